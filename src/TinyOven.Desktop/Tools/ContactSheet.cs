/*
 * Draws the shots in list order, row by row, on one in-memory Skia surface, then encodes it as a
 * PNG file. FontFinder picks the typeface for the names, with Skia's default when it finds none. A
 * shot without a usable picture becomes a returned fault, while an IO error on the output reaches
 * the caller as an exception.
 */
using SkiaSharp;
using TinyOven.Desktop.Text;

namespace TinyOven.Desktop.Tools;

/// <summary>
/// Joins screenshots into one picture, a grid of thumbnails with each one's name under it, so every
/// scene can be seen at a glance. Runs without a window.
/// </summary>
public static class ContactSheet
{
    /// <summary>Writes the sheet of <paramref name="shots"/> (name, PNG file) to <paramref name="output"/>; the faults, if any.</summary>
    public static IReadOnlyList<string> Write(IReadOnlyList<(string Name, string File)> shots, string output, int columns = 4, int thumbWidth = 480)
    {
        var faults = new List<string>();
        if (shots.Count == 0)
        {
            return ["no screenshots to join"];
        }
        int thumbHeight = thumbWidth * 9 / 16, label = 44, gap = 16;
        // Clamp throws if its maximum is below its minimum, so the empty list must have returned
        // before this.
        columns = Math.Clamp(columns, 1, shots.Count);
        // Rounds up so a partly filled last row counts: 5 shots in 4 columns give (5 + 3) / 4 = 2
        // rows, and at the default width a sheet of 2000 by 676.
        int rows = (shots.Count + columns - 1) / columns;
        int width = gap + columns * (thumbWidth + gap), height = gap + rows * (thumbHeight + label + gap);
        using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x5B, 0x3A, 0x29));
        using var typeface = FontFinder.Find() is { } f ? SKTypeface.FromFile(f.File) : SKTypeface.Default;
        using var font = new SKFont(typeface, 26);
        using var ink = new SKPaint { Color = new SKColor(0xFF, 0xF4, 0xD6), IsAntialias = true };
        using var missing = new SKPaint { Color = new SKColor(0x9E, 0x4A, 0x3A) };
        using var sampling = new SKPaint { IsAntialias = true };
        for (int i = 0; i < shots.Count; i++)
        {
            var (name, file) = shots[i];
            float x = gap + i % columns * (thumbWidth + gap), y = gap + i / columns * (thumbHeight + label + gap);
            var box = SKRect.Create(x, y, thumbWidth, thumbHeight);
            // A file that is absent and one that Skia cannot decode both end as null, and the cell
            // keeps its place and name.
            using var image = File.Exists(file) ? SKImage.FromEncodedData(file) : null;
            if (image is null)
            {
                faults.Add($"{file}: no picture to join");
                canvas.DrawRect(box, missing);
            }
            else
            {
                // The picture is stretched to the 16:9 box, whatever its own proportions.
                canvas.DrawImage(image, box, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), sampling);
            }
            canvas.DrawText(name, x + thumbWidth / 2f, y + thumbHeight + 32, SKTextAlign.Center, font, ink);
        }
        using var snapshot = surface.Snapshot();
        using var png = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath comes first so that a bare file name still yields a folder.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        using (var fs = File.Create(output))
        {
            png.SaveTo(fs);
        }
        return faults;
    }
}
