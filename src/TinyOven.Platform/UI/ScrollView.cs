namespace TinyOven.Platform.UI;

/// <summary>A viewport whose content is dragged and clamped; a disabled one ignores drags.</summary>
public class ScrollView : UIElement
{
    public UIElement? content;
    public bool horizontal = true;
    public bool vertical;
}
