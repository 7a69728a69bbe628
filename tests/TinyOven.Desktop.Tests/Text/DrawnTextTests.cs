using SkiaSharp;
using TinyOven.Desktop.Tests.Window;
using TinyOven.Desktop.Text;

namespace TinyOven.Desktop.Tests.Text;

/// <summary>
/// Reads the window's text back: each character drawn in its own cell is matched against every printable
/// character rendered by Skia from the same font file, at the same size. The window draws through Raylib's
/// glyph atlas, so a slip anywhere between a character and its glyph reads back as another character.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DrawnTextTests
{
    private static readonly SKColor Green = new(51, 153, 77);

    // The parent gate's kind of text: letters, digits and the sum's signs.
    [DrawnTextTheory]
    [InlineData("Sum 26+37=?")]
    [InlineData("Grown-ups:8")]
    public void EachCharacter_ReadsBackAsItself(string text)
    {
        var font = FontFinder.Find()!.Value;
        using var dir = new TempFolder();
        string png = Path.Combine(dir.Path, "text.png");
        var run = VirtualScreen.RunProbe([dir.Path, png, "1920", "1080"],
            environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_TEXT"] = text, ["TINYOVEN_PROBE_FONT"] = font.File });
        Assert.True(run.ExitCode == 0, $"probe exited {run.ExitCode}: {run.StdErr}");
        Assert.Contains($"text: font {Path.GetFileNameWithoutExtension(font.File)} ({font.File})", run.StdErr);
        using var shot = SKBitmap.Decode(png);

        var reader = new GlyphReader(font.File, WindowProbe.CellFontSize);
        var read = new char[text.Length];
        for (int i = 0; i < text.Length; i++)
        {
            var cell = Ink(shot, WindowProbe.CellLeft + i * WindowProbe.CellWidth, WindowProbe.CellTop, WindowProbe.CellWidth, WindowProbe.CellHeight);
            read[i] = reader.Read(cell);
        }
        Assert.Equal(text, new string(read));
    }

    /// <summary>The text's pixels in a cell: nearer the ink than the background.</summary>
    private static bool[,] Ink(SKBitmap shot, int x0, int y0, int w, int h)
    {
        var ink = new bool[w, h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var c = shot.GetPixel(x0 + x, y0 + y);
                // The ink is about 170 levels (summed) from the green; half of that is half covered.
                ink[x, y] = Math.Abs(c.Red - Green.Red) + Math.Abs(c.Green - Green.Green) + Math.Abs(c.Blue - Green.Blue) > 85;
            }
        }
        return ink;
    }

    /// <summary>Every printable character of a font file as Skia draws it, cropped to its ink; reads a cell as the best overlap.</summary>
    private sealed class GlyphReader
    {
        private readonly List<(char Char, bool[,] Mask)> glyphs = [];

        public GlyphReader(string fontFile, float pixelHeight)
        {
            using var typeface = SKTypeface.FromFile(fontFile);
            // Raylib sizes a font by its ascent-to-descent height, Skia by its em square.
            using var probe = new SKFont(typeface, 100);
            float em = pixelHeight * 100 / (probe.Metrics.Descent - probe.Metrics.Ascent);
            using var font = new SKFont(typeface, em) { Edging = SKFontEdging.Antialias };
            using var paint = new SKPaint { Color = SKColors.Black, IsAntialias = true };
            int size = (int)(pixelHeight * 2);
            for (char c = '!'; c <= '~'; c++)
            {
                using var bitmap = new SKBitmap(size, size);
                using (var canvas = new SKCanvas(bitmap))
                {
                    canvas.Clear(SKColors.White);
                    canvas.DrawText(c.ToString(), size / 4f, size * 0.7f, SKTextAlign.Left, font, paint);
                }
                var mask = new bool[size, size];
                for (int y = 0; y < size; y++)
                {
                    for (int x = 0; x < size; x++)
                    {
                        mask[x, y] = bitmap.GetPixel(x, y).Red < 128;
                    }
                }
                glyphs.Add((c, Crop(mask)));
            }
        }

        /// <summary>' ' for an empty cell, else the character whose glyph overlaps the cell's ink best.</summary>
        public char Read(bool[,] cell)
        {
            var ink = Crop(cell);
            if (ink.Length == 0)
            {
                return ' ';
            }
            char best = '\0';
            double bestScore = -1;
            foreach (var (c, mask) in glyphs)
            {
                double score = Overlap(ink, mask);
                if (score > bestScore)
                {
                    (best, bestScore) = (c, score);
                }
            }
            return best;
        }

        /// <summary>Shared over joint pixels, the two placed centre on centre at their own sizes.</summary>
        private static double Overlap(bool[,] a, bool[,] b)
        {
            int w = Math.Max(a.GetLength(0), b.GetLength(0)), h = Math.Max(a.GetLength(1), b.GetLength(1));
            int ax = (w - a.GetLength(0)) / 2, ay = (h - a.GetLength(1)) / 2, bx = (w - b.GetLength(0)) / 2, by = (h - b.GetLength(1)) / 2;
            int both = 0, either = 0;
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    bool inA = At(a, x - ax, y - ay), inB = At(b, x - bx, y - by);
                    both += inA && inB ? 1 : 0;
                    either += inA || inB ? 1 : 0;
                }
            }
            return either == 0 ? 0 : (double)both / either;
        }

        private static bool At(bool[,] m, int x, int y) => x >= 0 && y >= 0 && x < m.GetLength(0) && y < m.GetLength(1) && m[x, y];

        private static bool[,] Crop(bool[,] m)
        {
            int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
            for (int y = 0; y < m.GetLength(1); y++)
            {
                for (int x = 0; x < m.GetLength(0); x++)
                {
                    if (m[x, y])
                    {
                        (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
                    }
                }
            }
            if (x1 < 0)
            {
                return new bool[0, 0];
            }
            var crop = new bool[x1 - x0 + 1, y1 - y0 + 1];
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    crop[x - x0, y - y0] = m[x, y];
                }
            }
            return crop;
        }
    }
}

/// <summary>A theory that reads drawn text back; skipped, saying why, without a virtual screen or a system font to read it with.</summary>
public sealed class DrawnTextTheoryAttribute : TheoryAttribute
{
    public DrawnTextTheoryAttribute()
    {
        if (VirtualScreen.SkipReason is { } reason)
        {
            Skip = reason;
        }
        else if (FontFinder.Find() is null)
        {
            Skip = "no system font to read the drawn text back with: install fonts-dejavu-core";
        }
    }
}
