using System.Numerics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;
using TinyOven.Platform.UI;

namespace TinyOven.Game.Tests.Kit;

/// <summary>
/// Taps on the canvas through the engine's own pointer, and buttons wired to handlers by name the way a
/// scene file wires them, so a test reaches a handler exactly as the player does: the canvas picks the
/// button, the click binds the method and its argument, and a fault ends the call as in the game.
/// </summary>
/// <param name="engine">An engine with the pointer and UI systems, stepped on the fixed clock by each tap.</param>
/// <param name="obj">Makes a scene object of the fixture being built; needed only by <see cref="Buttons"/>.</param>
internal sealed class CanvasTaps(Engine engine, Func<string, SceneObject>? obj = null)
{
    private readonly Dictionary<(Component, string), Button> row = [];

    private PointerSystem Pointer => engine.GetSystem<PointerSystem>()!;

    /// <summary>A new fixture is being built: the buttons of the last one are gone.</summary>
    public void Forget() => row.Clear();

    /// <summary>
    /// Has a click of the button on <paramref name="on"/> (added when it has none) call a public method of
    /// <paramref name="target"/> by name, as a scene file's onClick does; build it inside the fixture.
    /// </summary>
    public static Button OnClick(SceneObject on, Component target, string method, string? argument = null)
    {
        var button = on.GetComponent<Button>() ?? on.AddComponent<Button>();
        button.onClick.Add(new ButtonHandler { target = target.Owner, component = target.GetType().FullName!, method = method, argument = argument });
        return button;
    }

    /// <summary>
    /// Lays buttons in columns down the left edge of the canvas, clear of the ads (a banner at the top or
    /// bottom centre, a medium rectangle in the middle) and of the world taps, one per handler of
    /// <paramref name="target"/>, written as in a scene file: a method and an optional argument
    /// ("btn_fun, 1"). Build them inside the fixture; <see cref="Click(Component, string)"/> taps one.
    /// </summary>
    public void Buttons(Component target, params string[] handlers)
    {
        ArgumentNullException.ThrowIfNull(obj);
        foreach (var h in handlers)
        {
            int k = row.Count;
            Assert.True(k < 27, "the left edge holds 27 buttons");
            int comma = h.IndexOf(',', StringComparison.Ordinal);
            var button = comma < 0
                ? OnClick(obj("button " + h), target, h)
                : OnClick(obj("button " + h), target, h[..comma].Trim(), h[(comma + 1)..].Trim());
            button.anchor = Vector2.Zero;
            button.position = new Vector2(100f + 120f * (k / 9), 200f + 100f * (k % 9));
            row[(target, h)] = button;
        }
    }

    /// <summary>Taps the button that <see cref="Buttons"/> laid for this handler of <paramref name="target"/>.</summary>
    public void Click(Component target, string handler) => Click(row[(target, handler)]);

    /// <summary>
    /// A tap on the middle of a button, routed by the pointer to the canvas like a finger's: the press
    /// must reach that button, its handlers run in the frame of the release, and each must find its method.
    /// </summary>
    public void Click(Button button)
    {
        var r = button.CanvasRect;
        Press(new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f));
        Assert.True(button.IsHeld, $"the tap on {button.Owner.Path} went to {(Pointer.UiHeld ? "another element of the canvas" : Pointer.Pressed?.Path ?? "nothing")}");
        Release();
        string unbound = $"ui: button '{button.Owner.Path}'";
        Assert.DoesNotContain(engine.EngineLog.Memory.Lines, l => l.StartsWith(unbound, StringComparison.Ordinal));
    }

    /// <summary>A tap at a point of the canvas (reference pixels); tells whether the canvas took the press.</summary>
    public bool Tap(Vector2 at)
    {
        Press(at);
        bool taken = Pointer.UiHeld;
        Release();
        return taken;
    }

    private void Press(Vector2 at)
    {
        var screen = engine.GetSystem<ScreenSystem>()?.Screen ?? new Screen();
        Pointer.Position = screen.ReferenceToWindow(at);
        Pointer.IsDown = true;
        engine.Step(GameClock.FixedStep);
    }

    private void Release()
    {
        Pointer.IsDown = false;
        engine.Step(GameClock.FixedStep);
    }
}
