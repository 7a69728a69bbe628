/*
 * Checks what happens when a component or an object is destroyed while frames are running. The
 * first test fills one shared journal from an update, a sequence, a delayed call, a contact,
 * pointer calls, an animation event and a button, then cuts the journal at the kill to see what
 * still arrives. The other two look at the engine's own lists, where a destroyed object stays
 * until the frame ends and then leaves without disturbing the order of its neighbours.
 */
using System.Collections;
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Scenes;

public class DestroyTests
{
    /// <summary>Writes every call that reaches it into a journal shared with the rest of the test.</summary>
    private sealed class Victim : Component, IContactReceiver
    {
        /// <summary>
        /// The test puts its own list here, so the order of the victim's entries relative to "kill"
        /// can be read from one place.
        /// </summary>
        public List<string> journal = [];

        protected internal override void Update() => journal.Add("Update");

        protected internal override void OnDisable() => journal.Add("OnDisable");

        protected internal override void OnPointerDrag() => journal.Add("Drag");

        protected internal override void OnPointerUp() => journal.Add("Up");

        public void OnContact(BoxCollider other) => journal.Add("Contact");

        public IEnumerator Steps()
        {
            // Has no end of its own, so a missing "Step" after the kill can only mean that the
            // engine dropped the sequence.
            while (true)
            {
                journal.Add("Step");
                yield return Wait.NextFrame;
            }
        }

        private void Late() => journal.Add("Late");

        /// <summary>
        /// Reached by name from the event at 0.05 s in the rig's looping "beat" animation.
        /// </summary>
        public void Ev(int _) => journal.Add("Ev");

        public void Clicked() => journal.Add("Clicked");
    }

    /// <summary>On its chosen frame, moves the mover onto the victim's trigger, then destroys what the test says.</summary>
    private sealed class Killer : Component
    {
        public long frame;
        /// <summary>
        /// Does nothing until the test replaces it, so the frame run during set-up can't destroy
        /// anything.
        /// </summary>
        public Action kill = () => { };

        protected internal override void Update()
        {
            if (Engine.Clock.FrameCount == frame)
            {
                kill();
            }
        }
    }

    /// <summary>
    /// The "nothing" case is the control: it shows that each kind of call would have arrived, which
    /// gives the silence in the other two cases its meaning.
    /// </summary>
    [Theory]
    [InlineData("nothing")]
    [InlineData("the component")]
    [InlineData("its object")]
    public void Destroyed_GetsOnDisable_ThenNoEntryPointOfAnyKind(string destroy)
    {
        var rig = new EngineRig();
        rig.AddCamera();
        var e = rig.Engine;
        var journal = new List<string>();
        var killer = e.CreateObject("killer").AddComponent<Killer>();
        var victimObj = e.CreateObject("victim");
        EngineRig.Collider(victimObj, trigger: true);
        var victim = new Victim { journal = journal };
        victimObj.Attach(victim);
        victimObj.Attach(new Animator { controller = "beat" });
        var child = e.CreateObject("child", victimObj.Transform);
        // Keeps its own journal, because entries from the child in the shared one would look like
        // calls to the destroyed victim.
        var childVictim = new Victim { journal = [] };
        child.Attach(childVictim);
        var mover = e.CreateObject("mover");
        // Four units away, one-unit boxes don't touch; the contact begins only when the kill moves
        // this object to the origin.
        mover.Transform.LocalPosition = new Vector3(4, 0, 0);
        EngineRig.Collider(mover);
        EngineRig.Button(e.CreateObject("button"), victimObj, nameof(Victim), nameof(Victim.Clicked));
        rig.World.Frame();

        // Due in the kill frame: the next sequence step, the delayed call, the contact; the press is held.
        killer.frame = e.Clock.FrameCount + 6;
        victim.StartSequence(victim.Steps());
        victim.Invoke("Late", 6 * Platform.Time.GameClock.FixedStep);
        killer.kill = () =>
        {
            mover.Transform.LocalPosition = Vector3.Zero;
            journal.Add("kill");
            if (destroy == "the component")
            {
                e.Destroy(victim);
            }
            else if (destroy == "its object")
            {
                e.Destroy(victimObj);
            }
        };
        // Press runs one frame and the next line eight more, so the kill falls within these nine
        // while the pointer is still held on the victim.
        rig.Press(rig.ScreenOf(Vector2.Zero));
        rig.World.Frames(8);
        rig.Release();
        // The button is a separate object that outlives the victim, so this click still tries to
        // reach Clicked on a destroyed target.
        rig.Click(EngineRig.ButtonCentre);
        rig.World.Frames(30);

        // If "kill" were never written, IndexOf would give -1 and the whole journal would be kept,
        // so the exact comparison below would fail on the earlier "Update" entries.
        var after = journal.Skip(journal.IndexOf("kill") + 1).ToList();
        if (destroy == "nothing")
        {
            Assert.Superset(new HashSet<string> { "Update", "Step", "Late", "Contact", "Drag", "Up", "Ev", "Clicked" }, after.ToHashSet());
            return;
        }
        Assert.Equal(["OnDisable"], after);
        // Destroying only the component leaves the child updating; destroying the object disables
        // the child too. Distinct keeps first appearances in order, so OnDisable must come after
        // the updates.
        Assert.Equal(destroy == "its object" ? ["Update", "OnDisable"] : ["Update"], childVictim.journal.Distinct());
        Assert.Equal(0, e.Faults.FaultCount);
    }

    [Fact]
    public void ManyDestroysInOneFrame_KeepTheOrderOfWhatStays_InRootsChildrenAndSurvivors()
    {
        var world = new TestWorld();
        var e = world.Engine;
        var roots = Enumerable.Range(0, 5).Select(i => e.CreateObject("r" + i)).ToList();
        var kids = Enumerable.Range(0, 6).Select(i => e.CreateObject("c" + i, roots[0].Transform)).ToList();
        var kept = Enumerable.Range(0, 3).Select(i => e.CreateObject("s" + i)).ToList();
        kept.ForEach(k => k.SurviveSceneLoads());
        // r3 is listed twice on purpose: a second destroy in the same frame must not remove a
        // neighbour or upset the lists.
        foreach (var o in new[] { roots[1], roots[3], kids[0], kids[2], kids[5], kept[1], roots[3] })
        {
            e.Destroy(o);
        }
        world.Frame();
        Assert.Equal(["r0", "r2", "r4"], e.Scenes.Active.Roots.Select(o => o.Name));
        Assert.Equal(["c1", "c3", "c4"], roots[0].Transform.Children.Select(t => t.Owner.Name));
        Assert.Equal(["s0", "s2"], e.Scenes.Survivors.Select(o => o.Name));
        // Changes the lists again after the removals: r5 and then the released c3 must go to the
        // end, and c3 must leave the roots once it has a parent again.
        e.CreateObject("r5");
        kids[3].Transform.SetParent(null);
        Assert.Equal(["r0", "r2", "r4", "r5", "c3"], e.Scenes.Active.Roots.Select(o => o.Name));
        kids[3].Transform.SetParent(roots[2].Transform);
        Assert.Equal(["r0", "r2", "r4", "r5"], e.Scenes.Active.Roots.Select(o => o.Name));
    }

    [Fact]
    public void DestroyedObject_TakesItsChildren_AtTheEndOfTheFrame()
    {
        var world = new TestWorld();
        var parent = world.Engine.CreateObject("Plate");
        world.Engine.CreateObject("Crumb", parent.Transform);
        world.Engine.Destroy(parent);
        // Until the frame ends the parent is still listed and its child can still be reached, yet
        // the child is already marked destroyed and Find passes over the parent.
        Assert.Same(parent, world.Engine.Scenes.Active.Roots.Single());
        Assert.True(world.Engine.Scenes.Active.Roots[0].Transform.GetChild(0).Owner.IsDestroyed);
        Assert.Null(world.Engine.Find("Plate"));
        world.Frame();
        Assert.Empty(world.Engine.Scenes.Active.Roots);
        Assert.Null(world.Engine.Find("Crumb"));
    }
}
