using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Focus;

/// <summary>
/// Something drawn over the whole screen that takes every press while it is up (a full-screen ad card):
/// nothing under it can be used, so the focus offers only the place it says closes it.
/// </summary>
public interface IFocusOverlay : IFrameSystem
{
    /// <summary>True while it covers the screen.</summary>
    bool Covers { get; }

    /// <summary>Where a press closes it now (reference pixels, y down); false while it cannot be closed yet.</summary>
    bool CloseRect(out Vector4 rect);
}
