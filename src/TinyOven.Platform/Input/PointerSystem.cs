using System.Numerics;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Input;

/// <summary>
/// The one pointer (mouse or first touch) and the back key. What the pointer did comes in through
/// <see cref="Events"/> (the window, scripts, anything that stands in for a finger), each press, release
/// and move with its own position, and is routed in order at the start of the next frame: a new press
/// goes to the UI when <see cref="Ui"/> takes it, else to the object whose collider is under it (see
/// <see cref="ColliderSet.Pick"/>). That object's live components get OnPointerDown, then OnPointerDrag
/// once on each later frame of the hold wherever the pointer is, then OnPointerUp at the release's own
/// place. A component destroyed or switched off during the hold gets nothing more.
///
/// One press begins per frame: a press queued behind another waits for the next frame, so handlers that
/// look at the frame (one bite, one count) see each tap, and quick taps are late by a frame, never lost. A
/// press and its release in one gap between frames (a touch screen's tap) are both delivered in one
/// frame, and a release followed by the next press in one gap are two taps.
///
/// Tests and tools may still set <see cref="Position"/> and <see cref="IsDown"/> directly: a frame with
/// nothing queued compares the button with the last frame's. Whatever feeds the pointer should run before
/// this system in the frame, or its input is seen one frame late.
/// What the frame's press and release did is kept for the play feel: whether anything answered the
/// press, and where the released object was drawn just before its release handlers moved it.
/// </summary>
public sealed partial class PointerSystem : IFrameSystem
{
    /// <summary>Window pixels, y down.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Held down now.</summary>
    public bool IsDown { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>The system back key went down this frame (Escape on the desktop).</summary>
    public bool BackPressed { get; internal set; }

    /// <summary>Offered each back-key press before the game sees it (the ads, over the game); null when nothing is.</summary>
    public IBackKeyTarget? BackFront { get; set; }

    /// <summary>The canvas, asked first about every press; null when the scene has no UI.</summary>
    public IUiPointerTarget? Ui { get; set; }

    /// <summary>The object the current press went to, while it is held.</summary>
    public SceneObject? Pressed { get; private set; }

    /// <summary>The current press went to the UI.</summary>
    public bool UiHeld => uiHolder != null;

    /// <summary>A press began this frame.</summary>
    public bool PressBegan { get; private set; }

    /// <summary>This frame's press went to a UI element that can be used now or to a component that takes presses.</summary>
    public bool PressAnswered { get; private set; }

    /// <summary>The object whose press ended this frame (its components got the release), else null.</summary>
    public SceneObject? Released { get; private set; }

    /// <summary>World position of <see cref="Released"/> just before its release handlers ran.</summary>
    public Vector3 ReleasedFrom { get; private set; }

    /// <summary>Presses, releases and moves not yet routed, oldest first.</summary>
    public PointerQueue Events { get; } = new();

    /// <summary>While set, every event goes to it instead of to the scene, and the back key is held back (play is off).</summary>
    public IPointerCapture? Capture { get; set; }

    /// <summary>The keys an editor listens to, when one is laid over the game (the window fills it).</summary>
    public EditorKeys? EditorKeys { get; set; }

    private bool backQueued;
    private bool wasDown;
    private IUiPointerTarget? uiHolder;

    /// <summary>Queues a back-key press for the next frame.</summary>
    public void PressBack() => backQueued = true;

    internal bool TakeBack()
    {
        bool b = backQueued;
        backQueued = false;
        return b;
    }

    public void BeforeUpdate(Engine engine)
    {
        // A press that whatever lies over the game takes (an ad card) never reaches the game's back button.
        BackPressed = TakeBack() && BackFront?.OfferBack() != true;
        PressBegan = false;
        PressAnswered = false;
        Released = null;
        if (Capture is { } capture)
        {
            Captured(engine, capture);
            return;
        }
        if (Events.Count > 0)
        {
            RouteQueued(engine);
            return;
        }
        bool down = IsDown;
        bool was = wasDown;
        // Noted first: a press whose routing throws is still one press, not a new one every frame it is held.
        wasDown = down;
        if (down && !was)
        {
            BeginPress(engine);
        }
        else if (down && was)
        {
            DragHeld(engine);
        }
        else if (!down && was)
        {
            EndPress(engine);
        }
    }

    private void Captured(Engine engine, IPointerCapture capture)
    {
        BackPressed = false;
        if (wasDown)
        {
            // A hold that began in play ends as a release, so nothing is left held when play comes back.
            wasDown = false;
            EndPress(engine);
        }
        while (Events.TryTake(out var e))
        {
            Position = e.Position;
            capture.Pointer(e);
        }
        // What the capture saw of the button is no press of the scene's when play comes back.
        wasDown = IsDown = false;
    }

    private void RouteQueued(Engine engine)
    {
        bool pressedNow = false;
        while (Events.TryPeek(out var e))
        {
            if (e.Kind == PointerEventKind.Press && pressedNow)
            {
                return; // the next frame's
            }
            Events.TryTake(out e);
            Position = e.Position;
            switch (e.Kind)
            {
                case PointerEventKind.Press:
                    if (wasDown)
                    {
                        // The release of the last press never came (the window lost it): end that one first.
                        wasDown = false;
                        EndPress(engine);
                    }
                    IsDown = wasDown = true;
                    pressedNow = true;
                    BeginPress(engine);
                    break;
                case PointerEventKind.Release:
                    // A release without a press of ours (the button went down before the window saw it) ends nothing.
                    IsDown = false;
                    if (wasDown)
                    {
                        wasDown = false;
                        EndPress(engine);
                    }
                    break;
            }
        }
        if (wasDown && !pressedNow)
        {
            DragHeld(engine);
        }
    }

    private void DragHeld(Engine engine)
    {
        if (uiHolder != null)
        {
            uiHolder.Drag(ReferencePoint(engine));
        }
        else if (Pressed != null)
        {
            Deliver(engine, Pressed, Phase.Drag);
        }
    }

    /// <summary>The pointer in reference pixels of the canvas.</summary>
    public Vector2 ReferencePoint(Engine engine) => ScreenOf(engine).WindowToReference(Position);

    /// <summary>The pointer as a world point on the plane <paramref name="depth"/> in front of the main camera; null without one.</summary>
    public Vector3? WorldPoint(Engine engine, float depth = 0f) =>
        Camera.Main(engine)?.ScreenToWorldPoint(new Vector3(Position, depth));

    private void BeginPress(Engine engine)
    {
        Pressed = null;
        uiHolder = null;
        PressBegan = true;
        var ui = Ui;
        if (ui != null && ui.Press(ReferencePoint(engine)))
        {
            uiHolder = ui;
            PressAnswered = !ui.PressWasDead;
            return;
        }
        if (WorldPoint(engine) is not { } world)
        {
            return;
        }
        var hit = engine.Colliders.Pick(new Vector2(world.X, world.Y), engine.Project);
        if (hit != null)
        {
            Pressed = hit.Owner;
            PressAnswered = AnyTakesPresses(Pressed);
            Deliver(engine, Pressed, Phase.Down);
        }
    }

    /// <summary>A live component on the object does something with a press (a trigger zone alone does not).</summary>
    public static bool AnyTakesPresses(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && TakesPressesType(c.GetType()))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The object is held by a live component that follows drags (what the play feel lifts).</summary>
    public static bool AnyFollowsDrags(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsDestroyed && c.IsActiveAndEnabled && Overrides(c.GetType(), nameof(Component.OnPointerDrag)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool TakesPressesType(Type t) =>
        Overrides(t, nameof(Component.OnPointerDown)) || Overrides(t, nameof(Component.OnPointerUp));

    private static bool Overrides(Type t, string method) => MethodBinder.Overrides(t, method);

    private void EndPress(Engine engine)
    {
        if (uiHolder != null)
        {
            var holder = uiHolder;
            uiHolder = null;
            holder.Release(ReferencePoint(engine));
        }
        else if (Pressed != null)
        {
            var obj = Pressed;
            Pressed = null;
            // A second release in one frame ends a press of that same frame, which never moved its object.
            if (Released is null)
            {
                Released = obj;
                ReleasedFrom = obj.Transform.Position;
            }
            Deliver(engine, obj, Phase.Up);
        }
    }

    private static void Deliver(Engine engine, SceneObject obj, Phase phase)
    {
        var comps = obj.Components;
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                switch (phase)
                {
                    case Phase.Down: c.OnPointerDown(); break;
                    case Phase.Drag: c.OnPointerDrag(); break;
                    default: c.OnPointerUp(); break;
                }
            }
            catch (Exception e)
            {
                engine.Faults.Report(e, c, phase switch
                {
                    Phase.Down => nameof(Component.OnPointerDown),
                    Phase.Drag => nameof(Component.OnPointerDrag),
                    _ => nameof(Component.OnPointerUp),
                });
            }
        }
    }

    private static Screen ScreenOf(Engine engine) => engine.GetSystem<ScreenSystem>()?.Screen ?? DefaultScreen;

    private static readonly Screen DefaultScreen = new();

    private enum Phase
    {
        Down,
        Drag,
        Up,
    }
}
