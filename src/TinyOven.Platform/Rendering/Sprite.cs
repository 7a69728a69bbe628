using System.Numerics;

namespace TinyOven.Platform.Rendering;

/// <summary>A picture by asset id, with its size in pixels at reference resolution, pivot (0..1) and pixels per world unit.</summary>
public sealed class Sprite(string id, int pixelWidth, int pixelHeight, Vector2 pivot, float pixelsPerUnit = 100f)
{
    public string Id { get; } = id;

    public int PixelWidth { get; } = pixelWidth;

    public int PixelHeight { get; } = pixelHeight;

    public Vector2 Pivot { get; } = pivot;

    public float PixelsPerUnit { get; } = pixelsPerUnit;

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(PixelWidth / PixelsPerUnit, PixelHeight / PixelsPerUnit);

    public override string ToString() => Id;
}
