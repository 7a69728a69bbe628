/*
 * Parses SVG text into a recorded picture, then replays it into a pinned byte array that is
 * returned as the pixels. Parser errors, an empty picture area and a refused surface are reported
 * as InvalidDataException.
 */
using SkiaSharp;
using Svg.Skia;

namespace TinyOven.Desktop.Art;

/// <summary>Turns SVG text into premultiplied RGBA pixels at a given size.</summary>
public static class SvgRasteriser
{
    /// <summary>Rasterises <paramref name="svgText"/> to exactly <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    /// <exception cref="InvalidDataException">The SVG cannot be read or draws nothing.</exception>
    public static byte[] Rasterise(string svgText, int width, int height)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(svgText);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException(e.Message, e);
        }
        if (picture is null)
        {
            throw new InvalidDataException("the SVG could not be parsed");
        }
        var cull = picture.CullRect;
        if (cull.Width <= 0 || cull.Height <= 0)
        {
            throw new InvalidDataException("the SVG has no size");
        }

        var pixels = new byte[width * height * 4];
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        unsafe
        {
            // Skia writes through this raw pointer, so the array must stay pinned until the
            // surface is disposed at the end of the block.
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4)
                    ?? throw new InvalidDataException($"no drawing surface for {width}x{height}");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                // Canvas transforms apply last call first: the cull corner moves to the origin,
                // then each axis stretches separately, so proportions may change. A 50x100 cull at
                // (10, 20) drawn to 100x100 scales by 2 and 1, taking (60, 120) to (100, 100).
                canvas.Scale(width / cull.Width, height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        return pixels;
    }
}
