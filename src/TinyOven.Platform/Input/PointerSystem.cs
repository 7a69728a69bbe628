using System.Numerics;
using TinyOven.Platform.Runtime;

namespace TinyOven.Platform.Input;

/// <summary>
/// The one pointer (mouse or first touch) and the back key, as the window or a script sets them.
/// Routing presses to colliders and UI happens in BeforeUpdate.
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

    private bool backQueued;

    /// <summary>Queues a back-key press for the next frame.</summary>
    public void PressBack() => backQueued = true;

    internal bool TakeBack()
    {
        bool b = backQueued;
        backQueued = false;
        return b;
    }
}
