using System.Numerics;
using TinyOven.Platform.Animation;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Data;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Input;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;

namespace TinyOven.Platform.Tests.Scenes;

/// <summary>
/// Every frame system in the order the app adds them, on a 60 Hz test clock, with a main camera at the
/// origin (orthographic size 5 on a 1920 x 1080 window), one animation controller and one particle preset.
/// </summary>
public sealed class EngineRig
{
    public const string Animations = """
        beat:
          default: pulse
          states:
            pulse:
              length: 0.1
              loop: true
              tracks:
                "":
                  scale: { keys: [[0, [1, 1]], [0.05, [1.2, 1.2]], [0.1, [1, 1]]] }
              events:
                - [0.05, Ev, 2]
        """;

    public static readonly ParticlePreset Stream = new()
    {
        Id = "stream",
        Rate = 60,
        Lifetime = new FloatRange(0.5f, 0.5f),
        Speed = 1f,
    };

    public EngineRig(Screen? screen = null)
    {
        Screen = screen ?? new Screen();
        var library = new AnimationLibrary();
        var faults = new ContentFaults();
        library.Add("beat.yaml", Animations, faults);
        Assert.Empty(faults);
        var systems = EngineSetup.Build(Engine, new EngineParts
        {
            Screen = Screen,
            Animations = library,
            Particles = new Dictionary<string, ParticlePreset> { ["stream"] = Stream },
        });
        Pointer = systems.Pointer;
        Ui = systems.Ui;
        Tweens = systems.Tweens;
        Render = systems.Render;
    }

    public TestWorld World { get; } = new();

    public Platform.Scenes.Engine Engine => World.Engine;

    public Screen Screen { get; }

    public PointerSystem Pointer { get; }

    public UISystem Ui { get; }

    public TweenSystem Tweens { get; }

    public RenderSystem Render { get; }

    /// <summary>Adds the main camera to the current scene; call it after loading one.</summary>
    public Camera AddCamera()
    {
        var cam = Engine.CreateObject("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        return cam.AddComponent<Camera>();
    }

    public static BoxCollider Collider(SceneObject o, float size = 1f, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider>();
        c.size = new Vector3(size, size, 0);
        c.isTrigger = trigger;
        return c;
    }

    /// <summary>A button at the canvas's top-left corner, its centre at reference pixel (100, 100).</summary>
    public static Button Button(SceneObject o, SceneObject target, string component, string method)
    {
        var b = o.AddComponent<Button>();
        b.anchor = Vector2.Zero;
        b.position = new Vector2(100, 100);
        b.onClick.Add(new ButtonHandler { target = target, component = component, method = method });
        return b;
    }

    public static readonly Vector2 ButtonCentre = new(100, 100);

    /// <summary>The window point of a world point through the main camera.</summary>
    public Vector2 ScreenOf(Vector2 world)
    {
        var s = Camera.Main(Engine)!.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public void Press(Vector2 window)
    {
        Pointer.Position = window;
        Pointer.IsDown = true;
        World.Frame();
    }

    public void Release()
    {
        Pointer.IsDown = false;
        World.Frame();
    }

    public void Click(Vector2 window)
    {
        Press(window);
        Release();
    }
}
