using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;

namespace TinyOven.Platform.UI;

/// <summary>A string drawn on the canvas; the game reads and writes it.</summary>
public class Text : UIElement
{
    /// <summary>The words shown.</summary>
    public string text = "";
    /// <summary>Letter height, in reference pixels.</summary>
    public float fontSize = 48f;
    /// <summary>Colour of the letters.</summary>
    public Colour color = Colour.Black;
    /// <summary>Where the lines sit in the element's box.</summary>
    public TextAlignment alignment = TextAlignment.Center;

    public string Value { get => text; set => text = value ?? ""; }
}
