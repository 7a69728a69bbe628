/*
 * Makes one exception escape from a chosen kind of engine call and checks that it is logged once,
 * with its place and scene, while the game keeps running. Bomb throws from component calls and
 * ThrowingSystem from a frame system; Heartbeat and the system's run counter show that later
 * frames are complete. The test loads a scene holding the bomb, sets off the chosen call if it
 * doesn't come by itself, then compares counts over ten further frames.
 */
using System.Collections;
using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Scenes;

public class FaultTests
{
    /// <summary>Throws once, from the kind of call the test names; every other call just counts.</summary>
    private sealed class Bomb : Component, IContactReceiver
    {
        public string throwIn = "";
        public int calls;
        private bool thrown;

        /// <summary>
        /// Sets the flag before throwing, so a call that comes round again, such as Update, gives
        /// one fault and not one per frame.
        /// </summary>
        private void Maybe(string kind)
        {
            calls++;
            if (kind == throwIn && !thrown)
            {
                thrown = true;
                throw new InvalidOperationException("boom in " + kind);
            }
        }

        protected internal override void Start() => Maybe("entry point");

        protected internal override void Update() => Maybe("update");

        protected internal override void OnPointerDown() => Maybe("pointer handler");

        public void OnContact(BoxCollider other) => Maybe("contact");

        public void Ev(int _) => Maybe("animation event");

        public void Clicked() => Maybe("button handler");

        private void Late() => Maybe("delayed call");

        public IEnumerator Steps()
        {
            // The fault under test sits after the yield, so it is thrown when the engine resumes
            // the sequence and not on its first step.
            Maybe("first step");
            yield return Wait.NextFrame;
            Maybe("sequence step");
        }
    }

    private sealed class ThrowingSystem : IFrameSystem
    {
        public bool armed;
        public int runs;

        public void AfterUpdate(Engine engine)
        {
            runs++;
            if (armed)
            {
                // Disarmed before the throw; otherwise the system would fail in each later frame
                // and the fault count would not stay at 1.
                armed = false;
                throw new InvalidOperationException("boom in frame system");
            }
        }
    }

    private sealed class Heartbeat : Component
    {
        public int beats;

        protected internal override void Update() => beats++;
    }

    [Theory]
    [InlineData("entry point", "Bomb.Start on 'Bowl'")]
    [InlineData("update", "Bomb.Update on 'Bowl'")]
    [InlineData("button handler", "Bomb.Clicked (onClick[0] of button 'button') on 'Bowl'")]
    [InlineData("animation event", "Bomb.animation event Ev on 'Bowl'")]
    [InlineData("delayed call", "Bomb.Late on 'Bowl'")]
    [InlineData("sequence step", "Bomb.Steps on 'Bowl'")]
    [InlineData("contact", "Bomb.OnContact on 'Bowl'")]
    [InlineData("pointer handler", "Bomb.OnPointerDown on 'Bowl'")]
    [InlineData("frame system", "fault: ThrowingSystem.AfterUpdate")]
    public void FaultInAnyKindOfCall_IsLoggedWithComponentObjectAndScene_AndTheGameGoesOn(string kind, string where)
    {
        var rig = new EngineRig();
        var system = rig.Engine.AddSystem(new ThrowingSystem());
        // Both are filled in by the scene builder, which LoadNow runs before it returns, so they
        // can be used right after the load.
        Bomb bomb = null!;
        Heartbeat heart = null!;
        rig.World.Scenes.Add("Kitchen", (e, r) =>
        {
            // The bowl is built as part of "Kitchen" so that the fault line has that scene to
            // name.
            var bowl = e.CreateStaged("Bowl");
            bomb = new Bomb { throwIn = kind };
            bowl.Attach(bomb);
            bowl.Attach(new BoxCollider { isTrigger = true });
            bowl.Attach(new Animator { controller = "beat" });
            heart = new Heartbeat();
            bowl.Attach(heart);
            r.Roots.Add(bowl);
        });
        rig.Engine.Scenes.LoadNow("Kitchen");
        rig.AddCamera();
        var mover = rig.Engine.CreateObject("mover");
        mover.Transform.LocalPosition = new Vector3(4, 0, 0);
        EngineRig.Collider(mover);
        var button = rig.Engine.CreateObject("button");
        EngineRig.Button(button, bomb.Owner, nameof(Bomb), nameof(Bomb.Clicked));
        rig.World.Frame();

        // Start, Update and the animation event need no case here, as running frames is enough to
        // bring them about.
        switch (kind)
        {
            case "button handler": rig.Click(EngineRig.ButtonCentre); break;
            // 0.05 s is three frames at 60 Hz, well inside the ten that follow.
            case "delayed call": bomb.Invoke("Late", 0.05f); break;
            case "sequence step": bomb.StartSequence(bomb.Steps()); break;
            case "contact": mover.Transform.LocalPosition = Vector3.Zero; break;
            case "pointer handler": rig.Click(rig.ScreenOf(Vector2.Zero)); break;
            case "frame system": system.armed = true; break;
        }
        rig.World.Frames(10);
        // The fault has happened by now, so the next ten frames measure only what goes on after
        // it.
        int beats = heart.beats;
        int runs = system.runs;
        rig.World.Frames(10);

        var fault = Assert.Single(rig.World.EngineLines, l => l.StartsWith("fault:", StringComparison.Ordinal));
        Assert.Contains(where, fault);
        Assert.Contains("in scene 'Kitchen'", fault);
        Assert.Contains("boom in " + kind, fault);
        Assert.Equal(1, rig.Engine.Faults.FaultCount);
        // Exactly ten more beats means that no frame was lost or cut short for the bowl's other
        // component.
        Assert.Equal(beats + 10, heart.beats);
        Assert.Equal(runs + 10, system.runs);
        // A fault does not switch off the component that threw.
        Assert.True(bomb.IsActiveAndEnabled);
    }
}
