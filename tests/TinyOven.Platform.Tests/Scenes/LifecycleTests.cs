/*
 * Pins down the order in which a component gets Awake, OnEnable, Start, Update and OnDisable as
 * its object is loaded, enabled, deactivated or destroyed. Recorder writes labelled entries to a
 * static list, which each test that uses it replaces first and then compares as a whole, so an
 * extra call fails as surely as a missing one. The last test uses Thrower instead, to show that a
 * component which fails in each frame is still called and logged in each frame.
 */
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Scenes;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders so that the order between objects shows. xUnit runs the tests of
        /// one class one after another, so they don't mix their entries.
        /// </summary>
        public static List<string> Calls = [];
        public string Label = "";

        protected internal override void Awake() => Calls.Add(Label + ".Awake");

        protected internal override void OnEnable() => Calls.Add(Label + ".OnEnable");

        protected internal override void Start() => Calls.Add(Label + ".Start");

        protected internal override void Update() => Calls.Add(Label + ".Update");

        protected internal override void OnDisable() => Calls.Add(Label + ".OnDisable");
    }

    private static Recorder Add(SceneObject obj, string label, bool enabled = true)
    {
        // Label and Enabled are set before Attach, so any entry point that attaching sets off
        // already sees them.
        var r = new Recorder { Label = label, Enabled = enabled };
        obj.Attach(r);
        return r;
    }

    /// <summary>
    /// Two frames are run per case, so "active" has one Start but two Updates. A disabled component
    /// on an active object still gets Awake; an inactive object gives its component not even that.
    /// </summary>
    public static TheoryData<string, string[]> Cases => new()
    {
        { "active", ["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"] },
        { "inactive object", [] },
        { "disabled component", ["a.Awake"] },
        { "child of inactive parent", [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FreshScene_EntryPointsRunInTheGuideOrder(string setup, string[] expected)
    {
        Recorder.Calls = [];
        var world = new TestWorld();
        world.Scenes.Add("S", (e, r) =>
        {
            var root = e.CreateStaged("root");
            var target = root;
            if (setup == "child of inactive parent")
            {
                target = e.CreateStaged("child");
                target.Transform.SetParent(root.Transform, false);
                // Only the parent is switched off; the child's own flag is untouched, so this case
                // tests the state that comes down from above.
                root.SetActive(false);
            }
            if (setup == "inactive object")
            {
                root.SetActive(false);
            }
            Add(target, "a", enabled: setup != "disabled component");
            r.Roots.Add(root);
        });
        world.Engine.Scenes.LoadNow("S");
        world.Frames(2);
        Assert.Equal(expected, Recorder.Calls);
    }

    /// <summary>
    /// The first frame gives only Awake. Enabling brings OnEnable, then Start and Update in the
    /// next frame; switching off and on again repeats OnEnable but not Start.
    /// </summary>
    [Fact]
    public void DisabledComponent_GetsStartWhenFirstEnabled_AndOnlyOnce()
    {
        Recorder.Calls = [];
        var world = new TestWorld();
        var obj = world.Engine.CreateObject("o");
        var r = Add(obj, "a", enabled: false);
        world.Frame();
        r.Enabled = true;
        world.Frame();
        r.Enabled = false;
        r.Enabled = true;
        world.Frame();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.OnDisable", "a.OnEnable", "a.Update"], Recorder.Calls);
    }

    [Fact]
    public void DestroyDuringFrame_DisablesAtFrameEnd_AndNothingAfter()
    {
        Recorder.Calls = [];
        var world = new TestWorld();
        var obj = world.Engine.CreateObject("o");
        var child = world.Engine.CreateObject("c", obj.Transform);
        Add(obj, "a");
        Add(child, "b");
        world.Frame();
        // Drops the start-up calls, so the list below holds only what the destroy caused.
        Recorder.Calls.Clear();
        world.Engine.Destroy(obj);
        // The second frame would reveal a late Update or a repeated OnDisable. The parent's
        // component is disabled before the child's.
        world.Frames(2);
        Assert.Equal(["a.OnDisable", "b.OnDisable"], Recorder.Calls);
        Assert.Null(world.Engine.Find("o"));
        Assert.Null(world.Engine.Find("c"));
    }

    [Fact]
    public void DeactivatingParent_DisablesChildren_ReactivatingEnablesThem()
    {
        Recorder.Calls = [];
        var world = new TestWorld();
        var parent = world.Engine.CreateObject("p");
        var child = world.Engine.CreateObject("c", parent.Transform);
        Add(child, "b");
        world.Frame();
        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A frame spent inactive must add no Update. After reactivation neither Awake nor Start
        // comes again.
        world.Frame();
        parent.SetActive(true);
        world.Frame();
        Assert.Equal(["b.OnDisable", "b.OnEnable", "b.Update"], Recorder.Calls);
    }

    private sealed class Thrower : Component
    {
        public int Updates;

        protected internal override void Update()
        {
            // Counted before the throw, so the number shows how often the engine called and not
            // how often the call succeeded.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void FaultInUpdate_IsLoggedWithComponentObjectAndScene_AndTheGameGoesOn()
    {
        var world = new TestWorld();
        world.Scenes.Add("Kitchen", (e, r) =>
        {
            var o = e.CreateStaged("Bowl");
            o.Attach(new Thrower());
            r.Roots.Add(o);
        });
        world.Engine.Scenes.LoadNow("Kitchen");
        world.Frames(3);
        var thrower = world.Engine.Find("Bowl")!.GetComponent<Thrower>()!;
        Assert.Equal(3, thrower.Updates);
        // Three frames give three updates and three log lines: repeated faults are neither merged
        // nor a reason to stop calling.
        Assert.Equal(3, world.EngineLines.Count(l => l.Contains("Thrower.Update on 'Bowl' in scene 'Kitchen'") && l.Contains("boom")));
    }
}
