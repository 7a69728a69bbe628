using System.Numerics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.UI;

/// <summary>
/// A rectangle on the canvas, in reference pixels (1920 x 1080, y down), placed from an anchor.
/// Anchors are fractions of the whole canvas, not of a parent element, so a scene file can place every
/// element on its own; the one exception is a scroll view's content, whose scroll offset moves every
/// element below it in the hierarchy.
/// </summary>
public class UIElement : Component
{
    /// <summary>Anchor on the canvas as a fraction (0,0 top left, 1,1 bottom right).</summary>
    public Vector2 anchor = new(0.5f, 0.5f);

    /// <summary>Offset of the element's centre from the anchor, in reference pixels.</summary>
    public Vector2 position;

    /// <summary>Width and height, in reference pixels.</summary>
    public Vector2 size = new(100, 100);

    /// <summary>A scroll view's content: its position before any scrolling.</summary>
    internal Vector2? scrollRest;

    /// <summary>Added to the rectangles of every element below this one: how far a scroll view's content has moved.</summary>
    internal Vector2 childShift => scrollRest is { } rest ? position - rest : Vector2.Zero;

    /// <summary>The element's rectangle now: x, y of the top-left corner, width, height in reference pixels.</summary>
    public Vector4 CanvasRect
    {
        get
        {
            var project = Engine.Project;
            return UiLayout.Rect(this, new Vector2(project.ReferenceWidth, project.ReferenceHeight), UiLayout.ShiftAbove(this));
        }
    }
}

/// <summary>Canvas geometry shared by the draw list and the pointer, so what is hit is what was drawn.</summary>
public static class UiLayout
{
    public static Vector4 Rect(UIElement e, Vector2 canvas, Vector2 shift)
    {
        var centre = e.anchor * canvas + e.position + shift;
        return new Vector4(centre.X - e.size.X * 0.5f, centre.Y - e.size.Y * 0.5f, e.size.X, e.size.Y);
    }

    /// <summary>The sum of the scroll shifts of the elements on the objects above <paramref name="e"/>'s own.</summary>
    public static Vector2 ShiftAbove(UIElement e)
    {
        var shift = Vector2.Zero;
        for (var t = e.Transform.Parent; t != null; t = t.Parent)
        {
            var comps = t.Owner.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is UIElement u && !u.IsDestroyed)
                {
                    shift += u.childShift;
                }
            }
        }
        return shift;
    }

    public static bool Contains(Vector4 rect, Vector2 p) =>
        p.X >= rect.X && p.Y >= rect.Y && p.X <= rect.X + rect.Z && p.Y <= rect.Y + rect.W;
}
