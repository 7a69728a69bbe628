using System.Runtime.InteropServices;

namespace TinyOven.Desktop.Art;

/// <summary>
/// One atlas page's RGBA pixels outside the managed heap, zeroed (transparent) when made: pages pass through
/// here on their way from the disk cache or the rasteriser to the GPU, and are freed as soon as they are up.
/// </summary>
public sealed unsafe class PixelBuffer : IDisposable
{
    private byte* pixels;

    public PixelBuffer(int width, int height)
    {
        Width = width;
        Height = height;
        pixels = (byte*)NativeMemory.AllocZeroed((nuint)Length);
    }

    public int Width { get; }

    public int Height { get; }

    public int Length => Width * Height * 4;

    public byte* Pointer => pixels;

    public Span<byte> Span => new(pixels, Length);

    /// <summary>Copies a sprite's rows into the page with its top-left corner at (x, y).</summary>
    public void Blit(ReadOnlySpan<byte> sprite, int x, int y, int width, int height)
    {
        var page = Span;
        int row = width * 4;
        for (int r = 0; r < height; r++)
        {
            sprite.Slice(r * row, row).CopyTo(page.Slice(((y + r) * Width + x) * 4, row));
        }
    }

    public void Dispose()
    {
        if (pixels != null)
        {
            NativeMemory.Free(pixels);
            pixels = null;
        }
    }
}
