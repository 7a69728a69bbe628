using System.Numerics;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Runtime;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Input;

/// <summary>
/// The one pointer (mouse or first touch) and the back key, as the window or a script sets them.
/// In BeforeUpdate a new press goes to the UI when <see cref="Ui"/> takes it, else to the object whose
/// collider is under it (see <see cref="ColliderSet.Pick"/>). That object's live components get
/// OnPointerDown, then OnPointerDrag on each later frame of the hold wherever the pointer is, then
/// OnPointerUp on the frame the pointer is seen up. A component destroyed or switched off during the
/// hold gets nothing more. Whatever sets <see cref="Position"/> and <see cref="IsDown"/> (the window, a
/// script player) should run before this system in the frame, or its input is seen one frame late.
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

    /// <summary>The canvas, asked first about every press; null when the scene has no UI.</summary>
    public IUiPointerTarget? Ui { get; set; }

    /// <summary>The object the current press went to, while it is held.</summary>
    public SceneObject? Pressed { get; private set; }

    /// <summary>The current press went to the UI.</summary>
    public bool UiHeld => uiHolder != null;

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
        BackPressed = TakeBack();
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
            if (uiHolder != null)
            {
                uiHolder.Drag(ReferencePoint(engine));
            }
            else if (Pressed != null)
            {
                Deliver(engine, Pressed, Phase.Drag);
            }
        }
        else if (!down && was)
        {
            EndPress(engine);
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
        var ui = Ui;
        if (ui != null && ui.Press(ReferencePoint(engine)))
        {
            uiHolder = ui;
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
            Deliver(engine, Pressed, Phase.Down);
        }
    }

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
