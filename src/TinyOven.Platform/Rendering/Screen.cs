using System.Numerics;

namespace TinyOven.Platform.Rendering;

/// <summary>
/// The window's size and the letterboxed rectangle in which the reference frame (1920 x 1080) is shown.
/// Headless runs use a window of exactly the reference size.
/// </summary>
public sealed class Screen
{
    public Screen(int referenceWidth = 1920, int referenceHeight = 1080)
    {
        ReferenceWidth = referenceWidth;
        ReferenceHeight = referenceHeight;
        Width = referenceWidth;
        Height = referenceHeight;
    }

    public int ReferenceWidth { get; }

    public int ReferenceHeight { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Reference pixels to window pixels.</summary>
    public float Scale => MathF.Min((float)Width / ReferenceWidth, (float)Height / ReferenceHeight);

    /// <summary>Top-left corner of the letterboxed frame in window pixels.</summary>
    public Vector2 Offset => new((Width - ReferenceWidth * Scale) / 2f, (Height - ReferenceHeight * Scale) / 2f);

    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public Vector2 WindowToReference(Vector2 window) => (window - Offset) / Scale;

    public Vector2 ReferenceToWindow(Vector2 reference) => reference * Scale + Offset;
}
