using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.UI;

/// <summary>A rectangle on the canvas, in reference pixels (1920 x 1080, y down), placed from an anchor.</summary>
public class UIElement : Component
{
    /// <summary>Anchor on the canvas as a fraction (0,0 top left, 1,1 bottom right).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    /// <summary>Offset of the element's centre from the anchor, in reference pixels.</summary>
    public Vector2 position;

    public Vector2 size = new(100, 100);
}
