using System.Numerics;
using TinyOven.Platform.Input;

namespace TinyOven.Platform.Ads;

/// <summary>
/// Puts the ads in front of the game's canvas for the pointer: each press is offered to the ads first, and
/// only a press they do not take goes on to the canvas (and, if it does not take it either, to the world).
/// Drags and the release follow whichever took the press.
/// </summary>
public sealed class AdPointerFront(AdService ads, IUiPointerTarget? behind) : IUiPointerTarget
{
    private IUiPointerTarget? holder;

    public bool Press(Vector2 referencePoint)
    {
        holder = null;
        if (ads.HandlePress(referencePoint))
        {
            holder = ads;
            return true;
        }
        if (behind != null && behind.Press(referencePoint))
        {
            holder = behind;
            return true;
        }
        return false;
    }

    public void Drag(Vector2 referencePoint) => holder?.Drag(referencePoint);

    public bool PressWasDead => holder?.PressWasDead ?? false;

    public void Release(Vector2 referencePoint)
    {
        var h = holder;
        holder = null;
        h?.Release(referencePoint);
    }
}

public sealed partial class AdService
{
    /// <summary>The pointer target to install: the ads, then <paramref name="canvas"/> (the UI system).</summary>
    public IUiPointerTarget InFrontOf(IUiPointerTarget? canvas) => new AdPointerFront(this, canvas);
}
