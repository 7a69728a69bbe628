/*
 * Covers changing scenes, keeping survivors, finding objects by name and cloning them. Most scene
 * tests start from TwoScenes, which registers two good scenes and a faulty one and loads "A" at
 * once. A later Load only asks for a change, which is carried out at the end of the next frame, so
 * those tests run a frame before looking at the result. Marker logs Awake and OnDisable under the
 * object's name in a static list, which TwoScenes replaces for each test.
 */
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Scenes;

public class SceneLoadingTests
{
    private sealed class Marker : Component
    {
        public static List<string> Calls = [];

        protected internal override void Awake() => Calls.Add(Name + ".Awake");

        protected internal override void OnDisable() => Calls.Add(Name + ".OnDisable");
    }

    private static TestWorld TwoScenes()
    {
        Marker.Calls = [];
        var world = new TestWorld();
        // The builder runs on each load of "A", so a second visit makes new objects, including
        // another "keeper".
        world.Scenes.Add("A", (e, r) =>
        {
            foreach (var n in new[] { "a1", "keeper" })
            {
                var o = e.CreateStaged(n);
                o.Attach(new Marker());
                r.Roots.Add(o);
            }
        });
        world.Scenes.Add("B", (e, r) =>
        {
            var o = e.CreateStaged("b1");
            o.Attach(new Marker());
            r.Roots.Add(o);
        });
        // Reports a fault and adds no roots, as a scene file with an error would.
        world.Scenes.Add("Broken", (e, r) => r.Faults.Add("content/scenes/Broken.scene.yaml:3: unknown field 'x'"));
        // LoadNow changes the scene before it returns, without waiting for a frame.
        world.Engine.Scenes.LoadNow("A");
        return world;
    }

    [Fact]
    public void Load_HappensAtFrameEnd_OldObjectsDisabled_SurvivorsKept()
    {
        var world = TwoScenes();
        world.Engine.Find("keeper")!.SurviveSceneLoads();
        world.Frame();
        Marker.Calls.Clear();
        world.Engine.Scenes.Load("B");
        Assert.Equal("A", world.Engine.Scenes.Active.Name);
        world.Frame();
        Assert.Equal("B", world.Engine.Scenes.Active.Name);
        // The old scene is disabled before the new one wakes. The keeper appears in neither step,
        // since it survives.
        Assert.Equal(["a1.OnDisable", "b1.Awake"], Marker.Calls);
        Assert.NotNull(world.Engine.Find("keeper"));
        Assert.Null(world.Engine.Find("a1"));
        Assert.NotNull(world.Engine.Find("b1"));
    }

    [Fact]
    public void Survivor_KeepsItsChildrenAndState_AcrossTwoLoads_WithoutNewEntryPoints()
    {
        var world = TwoScenes();
        var keeper = world.Engine.Find("keeper")!;
        var child = world.Engine.CreateObject("pocket", keeper.Transform);
        child.Attach(new Marker());
        keeper.SurviveSceneLoads();
        world.Frame();
        Marker.Calls.Clear();
        foreach (var next in new[] { "B", "A" })
        {
            world.Engine.Scenes.Load(next);
            world.Frame();
            Assert.Equal(next, world.Engine.Scenes.Active.Name);
        }
        // Loading "B" gives the first two entries and loading "A" the other three. "keeper.Awake"
        // comes from the new object of that name; the surviving keeper and its "pocket" add
        // nothing.
        Assert.Equal(["a1.OnDisable", "b1.Awake", "b1.OnDisable", "a1.Awake", "keeper.Awake"], Marker.Calls);
        Assert.Same(keeper, world.Engine.Scenes.Survivors.Single());
        Assert.Same(child, world.Engine.Find("pocket"));
        // A survivor belongs to no scene.
        Assert.Null(keeper.Scene);
        // Scene A made a new "keeper" of its own, and the scene is searched before the survivors.
        Assert.NotSame(keeper, world.Engine.Find("keeper"));
        Assert.False(keeper.IsDestroyed);
    }

    [Fact]
    public void FindByName_SkipsInactiveAndDestroyedNamesakes_AndLooksAmongSurvivors()
    {
        var world = new TestWorld();
        var hidden = world.Engine.CreateObject("Spoon");
        hidden.SetActive(false);
        var gone = world.Engine.CreateObject("Spoon");
        // Destroyed but still listed until the frame ends, so Find has to check for it and not
        // rely on removal.
        world.Engine.Destroy(gone);
        var shown = world.Engine.CreateObject("Drawer");
        var spoon = world.Engine.CreateObject("Spoon", shown.Transform);
        var kept = world.Engine.CreateObject("Jar");
        kept.SurviveSceneLoads();
        // The first two spoons are passed over and the search goes down into Drawer's children.
        Assert.Same(spoon, world.Engine.Find("Spoon"));
        // Names must match exactly, down to the trailing space.
        Assert.Null(world.Engine.Find("Spoon "));
        Assert.Same(kept, world.Engine.Find("Jar"));
    }

    private sealed class Counter : Component
    {
        public int updates;

        protected internal override void Update() => updates++;
    }

    /// <summary>
    /// Creates an object at an awkward moment: its scene is being unloaded and the next one is not
    /// yet in place.
    /// </summary>
    private sealed class SpawnOnDisable : Component
    {
        public SceneObject? spawned;
        public Counter? counter;

        protected internal override void OnDisable()
        {
            spawned = Engine.CreateObject("puff");
            counter = spawned.AddComponent<Counter>();
        }
    }

    /// <summary>
    /// The load happens in the first of the three frames; the other two would update "puff" if it
    /// had slipped into "B" or stayed on the update list.
    /// </summary>
    [Fact]
    public void ObjectCreatedWhileTheOldSceneUnloads_GoesWithIt()
    {
        var world = TwoScenes();
        var spawner = world.Engine.Find("a1")!.AddComponent<SpawnOnDisable>();
        world.Frame();
        world.Engine.Scenes.Load("B");
        world.Frames(3);
        Assert.True(spawner.spawned!.IsDestroyed);
        Assert.Equal(0, spawner.counter!.updates);
        Assert.Equal(["b1"], world.Engine.Scenes.Active.Roots.Select(o => o.Name));
        Assert.Equal(0, world.Engine.Lifecycle.UpdatableCount);
    }

    private sealed class LifeRecorder : Component
    {
        public List<string> calls = [];

        protected internal override void Awake() => calls.Add("Awake");

        protected internal override void OnEnable() => calls.Add("OnEnable");

        protected internal override void Start() => calls.Add("Start");

        protected internal override void Update() => calls.Add("Update");
    }

    [Fact]
    public void Clone_UnderAParent_LandsAtTheWorldPlace_AndGetsItsOwnEntryPoints()
    {
        var world = new TestWorld();
        var tray = world.Engine.CreateObject("Tray");
        tray.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        tray.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 30);
        var cookie = world.Engine.CreateObject("Cookie");
        var life = cookie.AddComponent<LifeRecorder>();
        world.Frame();
        // A clone gets its own copy of a list field, so entries left here could turn up in the
        // copy's list.
        life.calls.Clear();

        var copy = world.Engine.Clone(cookie, new System.Numerics.Vector3(2, 3, 0), new System.Numerics.Vector3(0, 0, 45), tray.Transform);
        var copyLife = copy.GetComponent<LifeRecorder>()!;
        // Awake and OnEnable run inside Clone; Start waits for the next frame, just before the
        // first Update.
        Assert.Equal(["Awake", "OnEnable"], copyLife.calls);
        world.Frame();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], copyLife.calls);
        Assert.Equal(["Update"], life.calls);
        Assert.Same(tray.Transform, copy.Transform.Parent);
        Assert.Equal(2f, copy.Transform.Position.X, 4);
        Assert.Equal(3f, copy.Transform.Position.Y, 4);
        Assert.Equal(45f, copy.Transform.EulerAngles.Z, 3);
        // The angle given to Clone is a world angle: 45 under a tray turned by 30 leaves 15 as the
        // local one.
        Assert.Equal(15f, copy.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal("Cookie(Clone)", copy.Name);
    }

    [Fact]
    public void CloneOfATree_PutsEveryCopyInTheCurrentScene()
    {
        var world = TwoScenes();
        var a1 = world.Engine.Find("a1")!;
        world.Engine.CreateObject("crumb", a1.Transform);
        var copy = world.Engine.Clone(a1, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero);
        var inTray = world.Engine.Clone(a1, System.Numerics.Vector3.Zero, System.Numerics.Vector3.Zero, world.Engine.Find("keeper")!.Transform);
        // Checks the copied child as well as the copied root, with and without a parent, since
        // each object carries its own Scene.
        Assert.All(new[] { copy, copy.Transform.GetChild(0).Owner, inTray, inTray.Transform.GetChild(0).Owner }, o => Assert.Same(world.Engine.Scenes.Active, o.Scene));
    }

    [Fact]
    public void ThrowingLoadedListener_IsAFault_AndTheLoadStands()
    {
        var world = TwoScenes();
        // Throws after the new scene is in place; the load must not be undone, and the exception
        // must be logged as a fault.
        world.Engine.Scenes.Loaded += _ => throw new InvalidOperationException("listener");
        world.Engine.Scenes.Load("B");
        world.Frame();
        Assert.Equal("B", world.Engine.Scenes.Active.Name);
        Assert.Contains(world.EngineLines, l => l.StartsWith("fault: SceneManager.Loaded in scene 'B'", StringComparison.Ordinal) && l.Contains("listener"));
        // One more frame shows that the engine still runs after the fault.
        world.Frame();
    }

    /// <summary>
    /// A scene that can't be found or built must be turned down before "A" is unloaded, so a1 can
    /// still be found afterwards.
    /// </summary>
    [Theory]
    [InlineData("Nowhere", "scene 'Nowhere' not found")]
    [InlineData("Broken", "content/scenes/Broken.scene.yaml:3: unknown field 'x'")]
    public void UnknownOrFaultyScene_IsLogged_AndTheCurrentSceneStays(string name, string logged)
    {
        var world = TwoScenes();
        world.Engine.Scenes.Load(name);
        world.Frame();
        Assert.Equal("A", world.Engine.Scenes.Active.Name);
        Assert.NotNull(world.Engine.Find("a1"));
        Assert.Contains(world.EngineLines, l => l.Contains(logged));
    }

    [Fact]
    public void Clone_CopiesTreeAtPlace_AndRedirectsInnerReferences()
    {
        var world = new TestWorld();
        var root = world.Engine.CreateObject("Spot");
        var child = world.Engine.CreateObject("Crumb", root.Transform);
        var link = root.AddComponent<Linker>();
        link.inner = child;
        // Points at the cloned root itself, which is part of the copied tree, so it is redirected
        // like the child.
        link.outer = root;
        link.many = [child];
        var copy = world.Engine.Clone(root, new System.Numerics.Vector3(3, 4, 0), new System.Numerics.Vector3(0, 0, 90));
        var copyLink = copy.GetComponent<Linker>()!;
        var copyChild = copy.Transform.Find("Crumb")!.Owner;
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), copy.Transform.Position);
        Assert.Equal(90f, copy.Transform.EulerAngles.Z, 3);
        Assert.Same(copyChild, copyLink.inner);
        Assert.Same(copyChild, copyLink.many[0]);
        // The list is copied as well as its entries redirected; with a shared list, changing the
        // clone would change the source.
        Assert.NotSame(link.many, copyLink.many);
        Assert.Same(copy, copyLink.outer);
    }

    private sealed class Linker : Component
    {
        public SceneObject? inner;
        public SceneObject? outer;
        public List<SceneObject> many = [];
    }
}
