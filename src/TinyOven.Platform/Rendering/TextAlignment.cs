namespace TinyOven.Platform.Rendering;

/// <summary>Where a text sits in its rectangle; the draw list carries it to the backend.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
