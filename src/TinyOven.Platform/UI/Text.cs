using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;

namespace TinyOven.Platform.UI;

/// <summary>A string drawn on the canvas; the game reads and writes it.</summary>
public class Text : UIElement
{
    public string text = "";
    public float fontSize = 48f;
    public Colour color = Colour.Black;
    public TextAlignment alignment = TextAlignment.Center;

    public string Value { get => text; set => text = value ?? ""; }
}
