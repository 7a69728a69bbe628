using SkiaSharp;
using Svg;
using Svg.Model;
using Svg.Skia;
using TinyOven.Platform.Data;

namespace TinyOven.Desktop.Art;

/// <summary>Turns SVG text into premultiplied RGBA pixels at a given size.</summary>
public static class SvgRasteriser
{
    static SvgRasteriser()
    {
        // The drawing reader lets no outside reference through; the SVG library is told the same, so that
        // even a reference the reader missed opens no file and asks nothing of the network.
        SvgDocument.ResolveExternalImages = ExternalType.None;
        SvgDocument.ResolveExternalElements = ExternalType.None;
        SvgDocument.ResolveExternalXmlEntites = ExternalType.None;
    }

    private static readonly SvgParameters Parameters = new(null, null, null, new SvgDocumentLoadOptions
    {
        ExternalResources = SvgExternalResourcePolicy.SameDocumentAndDataOnly,
    });

    /// <summary>Rasterises <paramref name="svgText"/> to exactly <paramref name="width"/> x <paramref name="height"/> pixels.</summary>
    /// <param name="file">The drawing's file, as faults name it.</param>
    /// <exception cref="DrawingRefusedException">The drawing breaks a rule of <see cref="DrawingReader"/>.</exception>
    /// <exception cref="InvalidDataException">The SVG cannot be read or draws nothing.</exception>
    public static byte[] Rasterise(string svgText, int width, int height, string file = "(drawing)")
    {
        if (DrawingReader.Check(svgText) is { } fault)
        {
            throw new DrawingRefusedException(fault, file);
        }
        using var svg = new SKSvg();
        svg.Settings.EnableJavaScript = false;
        svg.Settings.EnableExternalJavaScript = false;
        SKPicture? picture;
        try
        {
            using var text = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(svgText));
            picture = svg.Load(text, Parameters);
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
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, width * 4)
                    ?? throw new InvalidDataException($"no drawing surface for {width}x{height}");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(width / cull.Width, height / cull.Height);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        return pixels;
    }
}

/// <summary>A drawing that is not drawn because it breaks a rule; the message is the fault at its file and line, as the validator words it.</summary>
public sealed class DrawingRefusedException(DrawingFault fault, string file) : Exception(fault.At(file))
{
    public DrawingFault Fault { get; } = fault;
}
