using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;

namespace TinyOven.Platform.UI;

/// <summary>A sprite on the canvas, optionally partly filled (a loading bar, a radial timer).</summary>
public class Image : UIElement
{
    /// <summary>The picture drawn (a sprite id).</summary>
    public Sprite? sprite;
    /// <summary>Tint multiplied into the picture.</summary>
    public Colour color = Colour.White;
    /// <summary>Which way a fill amount below 1 cuts the picture.</summary>
    public FillMethod fillMethod = FillMethod.Horizontal;
    private float fill = 1f;

    /// <summary>Kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The scene-file spelling designers write; values outside 0..1 are clamped on the way in.</summary>
    public float fillAmount
    {
        get => fill;
        set => FillAmount = value;
    }

    /// <summary>The earlier scene-file spelling, still read; clamped like <see cref="fillAmount"/>.</summary>
    public float fillAmountValue
    {
        get => fill;
        set => FillAmount = value;
    }
}
