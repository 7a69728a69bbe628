namespace TinyOven.Platform.Rendering;

/// <summary>How a partly filled image is cut (a loading bar, a radial timer); the draw list carries it to the backend.</summary>
public enum FillMethod
{
    Horizontal,
    Radial,
}
