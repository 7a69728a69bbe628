using System.Numerics;
using Raylib_cs;
using SkiaSharp;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.UI;

namespace TinyOven.Desktop.Text;

/// <summary>
/// The one font of the game, loaded large and drawn scaled. Only glyphs the font really has are loaded and
/// drawn, so a character it lacks is left out rather than shown as a box. The glyph texture is premultiplied
/// to match the sprites' blending.
/// </summary>
public sealed class GameFont : IDisposable
{
    public const int LoadSize = 80;

    private static readonly int[] Wanted = BuildWanted();

    /// <summary>Names the wanted set, so a cached atlas made for another set is not used.</summary>
    internal static string WantedKey => $"{Wanted.Length}:{Wanted.Sum()}";

    private readonly Dictionary<int, float> advances = [];
    private Font font;
    private readonly bool ownsFont;
    private Texture2D premultiplied;

    private GameFont(Font font, bool ownsFont, string family)
    {
        this.font = font;
        this.ownsFont = ownsFont;
        Family = family;
        unsafe
        {
            for (int i = 0; i < font.GlyphCount; i++)
            {
                var g = font.Glyphs[i];
                float adv = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width + g.OffsetX;
                advances[g.Value] = adv;
            }
        }
        if (ownsFont)
        {
            // Made by FontAtlas: premultiplied, with its mipmaps.
            premultiplied = font.Texture;
            Raylib.SetTextureFilter(premultiplied, TextureFilter.Trilinear);
        }
        else
        {
            // Raylib's built-in font is small: one read back from the GPU to premultiply it costs nothing worth saving.
            var image = Raylib.LoadImageFromTexture(font.Texture);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.ImageAlphaPremultiply(ref image);
            premultiplied = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(premultiplied, TextureFilter.Point);
        }
        this.font.Texture = premultiplied;
    }

    public string Family { get; }

    public int GlyphCount => advances.Count;

    public bool HasGlyph(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>The system's best font, or Raylib's built-in one (with one log line) when there is none.</summary>
    public static GameFont Load(Log log, (string File, string Family)? choice = null, string? rememberIn = null) =>
        Load(log, Choose(choice, rememberIn));

    /// <summary>
    /// The font to load, and its glyph atlas read from the cache if the cache has it: all of the loading that
    /// needs no window, so it runs while the window opens.
    /// </summary>
    internal static Chosen Choose((string File, string Family)? choice = null, string? rememberIn = null)
    {
        choice ??= rememberIn is null ? FontFinder.Find() : FontFinder.FindRemembered(rememberIn);
        string? cacheFolder = rememberIn is null ? null : Path.GetDirectoryName(rememberIn);
        var read = choice is { } c && cacheFolder != null ? FontAtlas.ReadCached(c.File, LoadSize, cacheFolder) : null;
        return new Chosen(choice, cacheFolder, read);
    }

    /// <summary>A font chosen and perhaps read from the cache, waiting for the window (<see cref="Load(Log, Chosen)"/>).</summary>
    internal sealed class Chosen((string File, string Family)? choice, string? cacheFolder, CachedFont? read) : IDisposable
    {
        internal (string File, string Family)? Choice { get; } = choice;

        internal string? CacheFolder { get; } = cacheFolder;

        internal CachedFont? Read { get; } = read;

        public void Dispose() => Read?.Dispose();
    }

    /// <summary>The chosen font on the GPU, or Raylib's built-in one (with one log line) when there is none.</summary>
    internal static GameFont Load(Log log, Chosen chosen)
    {
        if (chosen.Choice is { } c)
        {
            var f = FontAtlas.Load(c.File, LoadSize, () => SupportedBy(c.File), chosen.CacheFolder, chosen.Read);
            if (f is { } loaded && Raylib.IsFontValid(loaded) && loaded.GlyphCount > 0 && loaded.Texture.Id != 0)
            {
                log.Write($"text: font {c.Family} ({c.File})");
                return new GameFont(loaded, ownsFont: true, c.Family);
            }
            log.Write($"text: the font {c.File} could not be loaded; using the built-in font");
        }
        else
        {
            log.Write("text: no system font found (install a font package such as fonts-quicksand or fonts-dejavu-core); using the built-in font");
        }
        return new GameFont(Raylib.GetFontDefault(), ownsFont: false, "built-in");
    }

    /// <summary>The wanted characters that the font file has a glyph for.</summary>
    private static int[] SupportedBy(string file)
    {
        using var typeface = SKTypeface.FromFile(file);
        if (typeface is null)
        {
            return [];
        }
        using var skFont = new SKFont(typeface);
        var list = new List<int>(Wanted.Length);
        foreach (int cp in Wanted)
        {
            if (skFont.GetGlyph(cp) != 0)
            {
                list.Add(cp);
            }
        }
        return [.. list];
    }

    private static int[] BuildWanted()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }
        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2764, 0x266A, 0x266B, 0x263A, 0x00D7]);
        return [.. list.Distinct()];
    }

    /// <summary>Width of one line at <paramref name="size"/> pixels, skipping characters the font lacks.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size)
    {
        float scale = size / font.BaseSize, w = 0;
        foreach (var rune in line.EnumerateRunes())
        {
            if (advances.TryGetValue(rune.Value, out float adv))
            {
                w += adv * scale;
            }
        }
        return w;
    }

    /// <summary>
    /// Draws text inside a window rectangle (x, y, w, h), aligned horizontally and centred vertically; lines
    /// split at '\n'; shrinks to fit the rectangle's width rather than spilling out of it.
    /// </summary>
    public void Draw(string text, Vector4 rect, float size, TextAlignment alignment, Color tint)
    {
        if (string.IsNullOrEmpty(text) || size <= 0.5f)
        {
            return;
        }
        var span = text.AsSpan();
        int lines;
        float widest = 0;
        foreach (var line in span.EnumerateLines())
        {
            widest = MathF.Max(widest, MeasureLine(line, size));
        }
        lines = 0;
        foreach (var _ in span.EnumerateLines())
        {
            lines++;
        }
        if (widest > rect.Z && widest > 0)
        {
            size *= rect.Z / widest;
        }
        float lineHeight = size * 1.15f;
        float y = rect.Y + (rect.W - lineHeight * lines) / 2f + (lineHeight - size) / 2f;
        float scale = size / font.BaseSize;
        foreach (var line in span.EnumerateLines())
        {
            float w = MeasureLine(line, size);
            float x = alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Z - w,
                _ => rect.X + (rect.Z - w) / 2f,
            };
            foreach (var rune in line.EnumerateRunes())
            {
                if (!advances.TryGetValue(rune.Value, out float adv))
                {
                    continue;
                }
                if (rune.Value != ' ')
                {
                    Raylib.DrawTextCodepoint(font, rune.Value, new Vector2(x, y), size, tint);
                }
                x += adv * scale;
            }
            y += lineHeight;
        }
    }

    public void Dispose()
    {
        Raylib.UnloadTexture(premultiplied);
        if (ownsFont)
        {
            unsafe
            {
                // The texture went with premultiplied above: free the glyph tables only.
                Raylib.UnloadFontData(font.Glyphs, font.GlyphCount);
                Raylib.MemFree(font.Recs);
            }
        }
    }
}
