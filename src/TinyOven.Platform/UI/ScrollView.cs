using System.Numerics;

namespace TinyOven.Platform.UI;

/// <summary>
/// A viewport whose content is dragged and clamped so the content always covers the viewport (content
/// smaller than the viewport stays at its left or top edge). A disabled one ignores drags. Elements
/// below the content in the hierarchy move with it.
/// </summary>
public class ScrollView : UIElement
{
    /// <summary>The element that scrolls; a drag moves it.</summary>
    public UIElement? content;
    /// <summary>A drag scrolls left and right.</summary>
    public bool horizontal = true;
    /// <summary>A drag scrolls up and down.</summary>
    public bool vertical;

    /// <summary>Wherever code or a drag moves the content, the elements below it follow.</summary>
    protected internal override void Awake()
    {
        if (content != null)
        {
            content.scrollRest ??= content.position;
        }
    }

    /// <summary>Moves the content to <paramref name="desired"/> (a content position) within the bounds.</summary>
    public void ScrollTo(Vector2 desired)
    {
        if (content is null)
        {
            return;
        }
        content.scrollRest ??= content.position;
        var canvas = new Vector2(Engine.Project.ReferenceWidth, Engine.Project.ReferenceHeight);
        var view = UiLayout.Rect(this, canvas, UiLayout.ShiftAbove(this));
        var shiftAboveContent = UiLayout.ShiftAbove(content);
        var p = content.position;
        if (horizontal)
        {
            p.X = Clamp(desired.X, content.anchor.X * canvas.X + shiftAboveContent.X, content.size.X, view.X, view.Z);
        }
        if (vertical)
        {
            p.Y = Clamp(desired.Y, content.anchor.Y * canvas.Y + shiftAboveContent.Y, content.size.Y, view.Y, view.W);
        }
        content.position = p;
    }

    // Works on one axis: the content's near edge lies between (view end - content length) and view start.
    private static float Clamp(float position, float anchorAt, float length, float viewStart, float viewLength)
    {
        float nearMax = viewStart;
        float nearMin = MathF.Min(viewStart, viewStart + viewLength - length);
        float near = anchorAt + position - length * 0.5f;
        near = Math.Clamp(near, nearMin, nearMax);
        return near + length * 0.5f - anchorAt;
    }
}
