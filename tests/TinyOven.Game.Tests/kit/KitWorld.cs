using System.Numerics;
using System.Text;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Data;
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
/// An engine on the fixed 60 Hz clock with logs in memory, a main camera, the tween, pointer, contact and
/// UI systems, and a fixture scene built in the test. "Next" and "Other" are empty scenes to load into.
/// Tests reach components the way the game does: presses, drags and releases through the pointer, drops
/// through the contact system, clicks through the canvas, and actions from a clip's key frames.
/// </summary>
internal sealed class KitWorld
{
    /// <summary>A fixture's emitter names no preset; in the game every one does, and it emits until stopped.</summary>
    private static readonly Dictionary<string, ParticlePreset> FixtureParticles = new()
    {
        [""] = new ParticlePreset { Id = "fixture stream", Rate = 30, Loop = true, Lifetime = new FloatRange(0.5f, 0.5f) },
    };

    private readonly CodeSceneSource scenes = new();
    private List<SceneObject>? building;
    private readonly AnimationLibrary keyframes = new();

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
        var systems = EngineSetup.Build(Engine, new EngineParts { Particles = FixtureParticles, Animations = keyframes });
        Tweens = systems.Tweens;
        Pointer = systems.Pointer;
        Contacts = systems.Contacts;
        Canvas = new CanvasTaps(Engine, name => Obj(name));
        scenes.Add("Next", (_, _) => { });
        scenes.Add("Other", (_, _) => { });
    }

    public Engine Engine { get; }

    public TweenSystem Tweens { get; }

    public PointerSystem Pointer { get; }

    public ContactSystem Contacts { get; }

    /// <summary>Buttons wired to handlers by name, and taps on the canvas through the pointer.</summary>
    public CanvasTaps Canvas { get; }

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
            Canvas.Forget();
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

    // A finger and a drop go through the engine's own routing, so what a test presses is what the pointer
    // would pick, every component of the object hears it, and a fault ends the call as it would in the game.

    /// <summary>
    /// The finger goes down on <paramref name="c"/>'s object, at a world point on its collider (the box's
    /// centre unless given), and the frame that routes it runs; the press must land on that object.
    /// </summary>
    public void Press(Component c, float? x = null, float? y = null)
    {
        var at = x is { } px && y is { } py ? new Vector2(px, py) : CentreOf(c.Owner);
        PressAt(at.X, at.Y);
        Assert.True(Pointer.Pressed == c.Owner, $"the press at {at} went to {Pointer.Pressed?.Path ?? "nothing"}, not {c.Owner.Path}");
    }

    /// <summary>A press on <paramref name="c"/>'s object (see <see cref="Press"/>) and its release in the next frame.</summary>
    public void Tap(Component c, float? x = null, float? y = null)
    {
        Press(c, x, y);
        Release();
    }

    /// <summary>The finger goes down at a world point, and the frame that routes it runs.</summary>
    public void PressAt(float x, float y)
    {
        PointAt(x, y);
        Pointer.IsDown = true;
        Frame();
    }

    /// <summary>The held finger moves to a world point, and one frame of the hold runs.</summary>
    public void DragTo(float x, float y)
    {
        PointAt(x, y);
        Frame();
    }

    /// <summary>The held finger moves to a world point in even steps, one frame each.</summary>
    public void DragTo(float x, float y, int frames)
    {
        var from = Camera.ScreenToWorldPoint(new Vector3(Pointer.Position, 0f));
        for (int i = 1; i <= frames; i++)
        {
            float t = (float)i / frames;
            DragTo(from.X + (x - from.X) * t, from.Y + (y - from.Y) * t);
        }
    }

    /// <summary>The finger comes up where it is, and the frame that routes the release runs.</summary>
    public void Release()
    {
        Pointer.IsDown = false;
        Frame();
    }

    /// <inheritdoc cref="CanvasTaps.Buttons"/>
    public void Buttons(Component target, params string[] handlers) => Canvas.Buttons(target, handlers);

    /// <inheritdoc cref="CanvasTaps.Click(Component, string)"/>
    public void Click(Component target, string handler) => Canvas.Click(target, handler);

    /// <inheritdoc cref="CanvasTaps.Click(Button)"/>
    public void Click(Button button) => Canvas.Click(button);

    /// <inheritdoc cref="CanvasTaps.OnClick"/>
    public Button OnClick(SceneObject obj, Component target, string method, string? argument = null) =>
        CanvasTaps.OnClick(obj, target, method, argument);

    /// <summary>
    /// Puts <paramref name="entering"/> on <paramref name="trigger"/> for one frame, so the contact system
    /// reports the pair, then takes it back where it was.
    /// </summary>
    public void Touch(SceneObject entering, SceneObject trigger)
    {
        var back = entering.Transform.Position;
        entering.Transform.Position = trigger.Transform.Position;
        Frame();
        entering.Transform.Position = back;
    }

    /// <summary>
    /// Gives <paramref name="obj"/>, while the fixture is built, an animator with one state per event, each
    /// calling a method of its components at its first frame: the way the scenes' clips reach their
    /// objects' actions. An event is written as in a clip, a method name and an optional argument
    /// ("oven_flag, 1"), and names its state. <see cref="Fire"/> plays one.
    /// </summary>
    public Animator Keyframes(SceneObject obj, params string[] events)
    {
        // A live object would wake its animator before it knows its controller.
        Assert.True(building != null, "key frames are given while the fixture is built");
        string id = $"keyframes {keyframes.Controllers.Count}";
        var yaml = new StringBuilder().Append('"').Append(id).Append("\":\n  default: idle\n  states:\n    idle:\n      length: 1\n");
        foreach (var ev in events)
        {
            yaml.Append("    \"").Append(ev).Append("\":\n      length: 1\n      events:\n        - [0, ").Append(ev).Append("]\n");
        }
        var faults = new ContentFaults();
        keyframes.Add(id + ".yaml", yaml.ToString(), faults);
        Assert.Empty(faults);
        var animator = obj.AddComponent<Animator>();
        animator.controller = id;
        return animator;
    }

    /// <summary>Plays the state of <paramref name="animator"/> that fires <paramref name="ev"/>, and the frame (of <paramref name="delta"/> seconds) whose animation step fires it.</summary>
    public void Fire(Animator animator, string ev, float delta = GameClock.FixedStep)
    {
        animator.Play(ev);
        Engine.Step(delta);
        Assert.Equal(ev, animator.CurrentState);
        Assert.DoesNotContain(EngineLines, l => l.Contains("found no component with that method", StringComparison.Ordinal));
    }

    private static Vector2 CentreOf(SceneObject obj)
    {
        var box = obj.GetComponent<BoxCollider>();
        Assert.True(box != null, $"{obj.Path} has no collider for the finger to land on");
        return WorldBox.Of(box).Center;
    }
}
