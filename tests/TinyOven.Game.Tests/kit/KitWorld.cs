using System.Numerics;
using System.Reflection;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Input;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

/// <summary>The kit's components share class-wide counters, so their tests never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class KitState
{
    public const string Name = "kit class-wide state";
}

/// <summary>
/// An engine on the fixed 60 Hz clock with logs in memory, a main camera, the tween and pointer systems,
/// and a fixture scene built in the test. "Next" and "Other" are empty scenes to load into.
/// </summary>
internal sealed class KitWorld
{
    private static readonly MethodInfo PointerDown = EntryPoint("OnPointerDown");
    private static readonly MethodInfo PointerDrag = EntryPoint("OnPointerDrag");
    private static readonly MethodInfo PointerUp = EntryPoint("OnPointerUp");

    /// <summary>A fixture's emitter names no preset; in the game every one does, and it emits until stopped.</summary>
    private static readonly Dictionary<string, ParticlePreset> FixtureParticles = new()
    {
        [""] = new ParticlePreset { Id = "fixture stream", Rate = 30, Loop = true, Lifetime = new FloatRange(0.5f, 0.5f) },
    };

    private readonly CodeSceneSource scenes = new();
    private List<SceneObject>? building;

    public KitWorld()
    {
        ClassWideState.Reset();
        Engine = new Engine(new EngineOptions
        {
            Clock = new GameClock(),
            GameLog = Log.Silent(),
            EngineLog = Log.Silent(),
        });
        Engine.Scenes.AddSource(scenes);
        var systems = EngineSetup.Build(Engine, new EngineParts { Particles = FixtureParticles });
        Tweens = systems.Tweens;
        Pointer = systems.Pointer;
        Contacts = systems.Contacts;
        scenes.Add("Next", (_, _) => { });
        scenes.Add("Other", (_, _) => { });
    }

    public Engine Engine { get; }

    public TweenSystem Tweens { get; }

    public PointerSystem Pointer { get; }

    public ContactSystem Contacts { get; }

    public Camera Camera { get; private set; } = null!;

    public IReadOnlyList<string> GameLines => Engine.GameLog.Memory.Lines;

    public IReadOnlyList<string> EngineLines => Engine.EngineLog.Memory.Lines;

    public IEnumerable<string> Faults => EngineLines.Where(l => l.StartsWith("fault:", StringComparison.Ordinal));

    public string SceneName => Engine.Scenes.Active.Name;

    /// <summary>Builds the fixture scene with <paramref name="build"/>, loads it and runs its first frame.</summary>
    public void Load(Action build, bool firstFrame = true)
    {
        scenes.Add("Fixture", (_, roots) =>
        {
            building = roots.Roots;
            var cam = Obj("Main Camera");
            cam.Tag = "MainCamera";
            cam.Transform.LocalPosition = new Vector3(0f, 0f, -10f);
            Camera = cam.AddComponent<Camera>();
            build();
            building = null;
        });
        Assert.True(Engine.Scenes.LoadNow("Fixture"));
        if (firstFrame)
        {
            Frame();
        }
    }

    /// <summary>A scene object of the fixture being built (staged), or a live one after loading.</summary>
    public SceneObject Obj(string name, SceneObject? parent = null, Vector3 at = default)
    {
        var obj = building is null && parent is null ? Engine.CreateObject(name) : Engine.CreateStaged(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            building?.Add(obj);
        }
        obj.Transform.LocalPosition = at;
        return obj;
    }

    public T With<T>(string name, SceneObject? parent = null) where T : Component, new() =>
        Obj(name, parent).AddComponent<T>();

    public void Frame() => Engine.Step(GameClock.FixedStep);

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Frame();
        }
    }

    /// <summary>Puts the pointer over a world point (at depth 0 in front of the camera).</summary>
    public void PointAt(float x, float y)
    {
        var screen = Camera.WorldToScreenPoint(new Vector3(x, y, Camera.Transform.Position.Z));
        Pointer.Position = new Vector2(screen.X, screen.Y);
    }

    /// <summary>Starts a slow move along x, so a test can see whether the object's tweens run.</summary>
    public void Drift(SceneObject obj) =>
        Tweens.Move(obj, new AxisTarget(obj.Transform.Position.X + 10f, null), new TweenOptions(10f));

    /// <summary>Starts a slow growth along x, for objects whose position the test itself moves.</summary>
    public void Grow(SceneObject obj) =>
        Tweens.Scale(obj, new AxisTarget(obj.Transform.LocalScale.X + 10f, null), new TweenOptions(10f));

    /// <summary>Runs one frame and tells whether the object's drift or growth went on in it.</summary>
    public bool Moves(SceneObject obj)
    {
        float x = obj.Transform.Position.X, sx = obj.Transform.LocalScale.X;
        Frame();
        return obj.Transform.Position.X != x || obj.Transform.LocalScale.X != sx;
    }

    // The engine's pointer and contact routing reaches these protected entry points; the tests reach them
    // the same way, inside the fault barrier, so a fault ends the call exactly as it would in the game.
    public void Press(Component c) => Run(c, PointerDown);

    public void DragTo(Component c, float x, float y)
    {
        PointAt(x, y);
        Run(c, PointerDrag);
    }

    public void Release(Component c) => Run(c, PointerUp);

    public void Contact(Component trigger, BoxCollider entering)
    {
        if (trigger is IContactReceiver receiver && !trigger.IsDestroyed)
        {
            Engine.Faults.Run(trigger, nameof(IContactReceiver.OnContact), () => receiver.OnContact(entering));
        }
    }

    private void Run(Component c, MethodInfo entry, params object[] args)
    {
        if (c.IsDestroyed)
        {
            return;
        }
        Engine.Faults.Run(c, entry.Name, () => entry.Invoke(c, args));
    }

    private static MethodInfo EntryPoint(string name) =>
        typeof(Component).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)
        ?? throw new MissingMethodException(nameof(Component), name);
}
