using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace TinyOven.Desktop.Text;

/// <summary>
/// The glyph atlas of the game's font, premultiplied, as one channel of coverage that the GPU reads into
/// all four (premultiplied white), with every mipmap level made on the CPU. Built once from
/// the font file and kept in the art cache folder, so a later start reads one file and uploads it, with no
/// glyph rasterising, no read-back from the GPU and no mipmaps made by the driver.
/// </summary>
internal static unsafe class FontAtlas
{
    private const string Magic = "TOFONT3";

    /// <summary>
    /// The font ready to draw, from <paramref name="read"/> (the cache file read beforehand) or the cache
    /// when it holds this file at this size, else made and stored.
    /// </summary>
    public static Font? Load(string file, int size, Func<int[]> wanted, string? cacheFolder, CachedFont? read = null)
    {
        string? path = cacheFolder is null ? null : Path.Combine(cacheFolder, $"font-{Key(file, size)}.bin");
        if ((read ?? (path is null ? null : TryRead(path))) is { } cached)
        {
            return cached.Upload();
        }
        var codepoints = wanted();
        if (codepoints.Length == 0)
        {
            return null;
        }
        int dataSize = 0;
        byte* data = Raylib.LoadFileData(file, ref dataSize);
        if (data == null || dataSize <= 0)
        {
            return null;
        }
        GlyphInfo* glyphs;
        try
        {
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, dataSize, size, cps, codepoints.Length, FontType.Default);
            }
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
        if (glyphs == null)
        {
            return null;
        }
        const int padding = 4;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 0);
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var levels = MipChain(new ReadOnlySpan<byte>(atlas.Data, atlas.Width * atlas.Height * 2), atlas.Width, atlas.Height, out int mipmaps);
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Texture = Upload(levels, atlas.Width, atlas.Height, mipmaps),
            Recs = recs,
            Glyphs = glyphs,
        };
        if (path != null)
        {
            Write(path, font, levels);
        }
        Raylib.UnloadImage(atlas);
        return font;
    }

    /// <summary>What the atlas depends on: the font file as it is on disk, the size, the wanted characters and this format.</summary>
    private static string Key(string file, int size)
    {
        var info = new FileInfo(file);
        string text = $"{Magic}|{Path.GetFullPath(file)}|{(info.Exists ? info.Length : -1)}|{(info.Exists ? info.LastWriteTimeUtc.Ticks : 0)}|{size}|{GameFont.WantedKey}";
        return Art.CacheKey.Of(text, 12);
    }

    /// <summary>
    /// Keeps the coverage alone (the glyphs are white, so premultiplied it is every channel) and appends each
    /// smaller level, averaging 2x2 blocks, which is right for premultiplied pixels.
    /// </summary>
    private static byte[] MipChain(ReadOnlySpan<byte> greyAlpha, int width, int height, out int mipmaps)
    {
        long total = 0;
        mipmaps = 0;
        for (int w = width, h = height; ; w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            total += (long)w * h;
            mipmaps++;
            if (w == 1 && h == 1)
            {
                break;
            }
        }
        var all = new byte[total];
        for (int i = 0; i < width * height; i++)
        {
            all[i] = greyAlpha[i * 2 + 1];
        }
        int offset = 0, pw = width, ph = height;
        for (int level = 1; level < mipmaps; level++)
        {
            int w = Math.Max(1, pw / 2), h = Math.Max(1, ph / 2);
            int next = offset + pw * ph;
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(ph - 1, y * 2), y1 = Math.Min(ph - 1, y * 2 + 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(pw - 1, x * 2), x1 = Math.Min(pw - 1, x * 2 + 1);
                    int sum = all[offset + y0 * pw + x0] + all[offset + y0 * pw + x1]
                        + all[offset + y1 * pw + x0] + all[offset + y1 * pw + x1];
                    all[next + y * w + x] = (byte)((sum + 2) / 4);
                }
            }
            offset = next;
            pw = w;
            ph = h;
        }
        return all;
    }

    private static Texture2D Upload(byte[] levels, int width, int height, int mipmaps)
    {
        fixed (byte* p = levels)
        {
            return Upload(p, width, height, mipmaps);
        }
    }

    /// <summary>
    /// One byte a pixel on the GPU, read as (c, c, c, c): half of what grey and alpha took (5.5 to 2.7 MB in a
    /// software GL driver). Where the channels cannot be routed so, each level goes up as grey and alpha.
    /// </summary>
    internal static Texture2D Upload(byte* levels, int width, int height, int mipmaps)
    {
        if (Rendering.DirectGl.Available)
        {
            try
            {
                uint single = Rlgl.LoadTexture(levels, width, height, PixelFormat.UncompressedGrayscale, mipmaps);
                if (single != 0)
                {
                    // Raylib routes grey to (c, c, c, 1); the alpha is the coverage too.
                    Rendering.DirectGl.BindTexture(Rendering.DirectGl.Texture2DTarget, single);
                    Rendering.DirectGl.TexParameteri(Rendering.DirectGl.Texture2DTarget, Rendering.DirectGl.SwizzleA, Rendering.DirectGl.Red);
                    Rendering.DirectGl.BindTexture(Rendering.DirectGl.Texture2DTarget, 0);
                    return new Texture2D { Id = single, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayscale };
                }
            }
            catch (Exception e) when (Rendering.DirectGl.Missing(e))
            {
                // Through Raylib alone, below.
            }
        }
        long count = 0;
        for (int level = 0, w = width, h = height; level < mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            count += (long)w * h;
        }
        var both = (byte*)NativeMemory.Alloc((nuint)(count * 2));
        try
        {
            for (long i = 0; i < count; i++)
            {
                both[i * 2] = levels[i];
                both[i * 2 + 1] = levels[i];
            }
            uint id = Rlgl.LoadTexture(both, width, height, PixelFormat.UncompressedGrayAlpha, mipmaps);
            return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = mipmaps, Format = PixelFormat.UncompressedGrayAlpha };
        }
        finally
        {
            NativeMemory.Free(both);
        }
    }

    private static void Write(string path, Font font, byte[] levels)
    {
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new BinaryWriter(stream))
            {
                w.Write(Magic);
                w.Write(font.BaseSize);
                w.Write(font.GlyphCount);
                w.Write(font.GlyphPadding);
                w.Write(font.Texture.Width);
                w.Write(font.Texture.Height);
                w.Write(font.Texture.Mipmaps);
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    var g = font.Glyphs[i];
                    var r = font.Recs[i];
                    w.Write(g.Value);
                    w.Write(g.OffsetX);
                    w.Write(g.OffsetY);
                    w.Write(g.AdvanceX);
                    w.Write(r.X);
                    w.Write(r.Y);
                    w.Write(r.Width);
                    w.Write(r.Height);
                }
                w.Write(levels.Length);
                w.Write(levels);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (IOException)
            {
                // Not cached: the atlas is made again next start.
            }
        }
    }

    /// <summary>The glyph atlas of this file at this size from the cache, read but not yet on the GPU; null when the cache has none.</summary>
    public static CachedFont? ReadCached(string file, int size, string cacheFolder) =>
        TryRead(Path.Combine(cacheFolder, $"font-{Key(file, size)}.bin"));

    private static CachedFont? TryRead(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14);
            using var r = new BinaryReader(stream);
            if (r.ReadString() != Magic)
            {
                return null;
            }
            int baseSize = r.ReadInt32(), count = r.ReadInt32(), padding = r.ReadInt32();
            int width = r.ReadInt32(), height = r.ReadInt32(), mipmaps = r.ReadInt32();
            if (count <= 0 || count > 65536 || width <= 0 || height <= 0 || width > 16384 || height > 16384 || mipmaps <= 0 || mipmaps > 32)
            {
                return null;
            }
            // Raylib frees these tables itself (UnloadFontData, MemFree), so they come from its allocator.
            var glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * count));
            var recs = (Rectangle*)Raylib.MemAlloc((uint)(sizeof(Rectangle) * count));
            try
            {
                for (int i = 0; i < count; i++)
                {
                    glyphs[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
                    recs[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                }
                int length = r.ReadInt32();
                if (length <= 0 || length != stream.Length - stream.Position)
                {
                    throw new EndOfStreamException("truncated");
                }
                // Read outside the managed heap and freed once uploaded, so the start keeps no copy of it.
                var levels = (byte*)NativeMemory.Alloc((nuint)length);
                try
                {
                    stream.ReadExactly(new Span<byte>(levels, length));
                }
                catch
                {
                    NativeMemory.Free(levels);
                    throw;
                }
                return new CachedFont(new Font
                {
                    BaseSize = baseSize,
                    GlyphCount = count,
                    GlyphPadding = padding,
                    Recs = recs,
                    Glyphs = glyphs,
                    Texture = new Texture2D { Width = width, Height = height, Mipmaps = mipmaps },
                }, levels);
            }
            catch (EndOfStreamException)
            {
                Raylib.MemFree(glyphs);
                Raylib.MemFree(recs);
                return null;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// A glyph atlas read from the art cache and not yet on the GPU: reading it needs no window, so it is read
/// while the window opens, and only its upload waits for the window.
/// </summary>
internal sealed unsafe class CachedFont : IDisposable
{
    private Font font;
    private byte* levels;

    public CachedFont(Font font, byte* levels)
    {
        this.font = font;
        this.levels = levels;
    }

    /// <summary>The font with its texture on the GPU; the pixels read are freed. Once only.</summary>
    public Font Upload()
    {
        font.Texture = FontAtlas.Upload(levels, font.Texture.Width, font.Texture.Height, font.Texture.Mipmaps);
        NativeMemory.Free(levels);
        levels = null;
        return font;
    }

    /// <summary>Frees what was read when it was never uploaded.</summary>
    public void Dispose()
    {
        if (levels == null)
        {
            return;
        }
        NativeMemory.Free(levels);
        levels = null;
        Raylib.MemFree(font.Glyphs);
        Raylib.MemFree(font.Recs);
    }
}
