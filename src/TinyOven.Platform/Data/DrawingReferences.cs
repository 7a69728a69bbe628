using System.Buffers.Binary;
using System.Text;

namespace TinyOven.Platform.Data;

/// <summary>
/// What a drawing may name: its own elements (<c>#id</c>, <c>url(#id)</c>) and, in an image, data it
/// carries itself. Anything else (a file, a web address, a stylesheet to import) would reach outside the
/// content folder's drawings, so it is a fault, never a fetch.
/// </summary>
internal static class DrawingReferences
{
    /// <summary>An href: kept in <paramref name="refs"/> when it names an element; <paramref name="data"/> is an image's embedded content.</summary>
    public static DrawingFault? Href(string element, string value, int line, List<string> refs, out byte[]? data, out string? type)
    {
        data = null;
        type = null;
        var v = value.Trim();
        if (v.Length == 0)
        {
            return null;
        }
        if (v[0] == '#')
        {
            refs.Add(v[1..]);
            return null;
        }
        if (!v.StartsWith("data:", StringComparison.OrdinalIgnoreCase))
        {
            return new(line, $"<{element}> refers to '{Shorten(v)}', outside the drawing: only '#id' of this drawing or an image embedded as data: may be named");
        }
        if (element is not ("image" or "feImage"))
        {
            return new(line, $"<{element}> embeds data: only an <image> may");
        }
        return Decode(v, line, out data, out type);
    }

    /// <summary>Every url(...) in an attribute's value names an element of this drawing.</summary>
    public static DrawingFault? Urls(string value, int line, List<string> refs)
    {
        int at = 0;
        while ((at = value.IndexOf("url(", at, StringComparison.OrdinalIgnoreCase)) >= 0)
        {
            at += 4;
            int close = value.IndexOf(')', at);
            var target = (close < 0 ? value[at..] : value[at..close]).Trim().Trim('"', '\'').Trim();
            if (!target.StartsWith('#'))
            {
                return new(line, $"url({Shorten(target)}) refers outside the drawing: only url(#id) of this drawing may be named");
            }
            refs.Add(target[1..]);
        }
        return null;
    }

    /// <summary>A stylesheet (a &lt;style&gt; element or a style attribute): nothing imported, and no escapes that could spell an import.</summary>
    public static DrawingFault? Css(string css, int line, List<string> refs)
    {
        if (css.Contains('\\'))
        {
            return new(line, "a stylesheet with escapes (\\) is not read in a drawing");
        }
        if (css.Contains("@import", StringComparison.OrdinalIgnoreCase))
        {
            return new(line, "a stylesheet @import is not read: nothing from outside the drawing");
        }
        return Urls(css, line, refs);
    }

    /// <summary>A data: URI's content: base64 or percent-encoded.</summary>
    private static DrawingFault? Decode(string uri, int line, out byte[]? data, out string? type)
    {
        data = null;
        type = null;
        int comma = uri.IndexOf(',');
        if (comma < 0)
        {
            return new(line, "the embedded image is no data: URI (it has no comma before its data)");
        }
        var meta = uri[5..comma].Split(';', StringSplitOptions.TrimEntries);
        type = meta[0].ToLowerInvariant();
        bool base64 = meta.Skip(1).Any(p => p.Equals("base64", StringComparison.OrdinalIgnoreCase));
        string payload = uri[(comma + 1)..];
        try
        {
            data = base64 ? Convert.FromBase64String(payload) : Encoding.UTF8.GetBytes(Uri.UnescapeDataString(payload));
        }
        catch (FormatException)
        {
            return new(line, "the embedded image cannot be decoded (its base64 is broken)");
        }
        return null;
    }

    /// <summary>An embedded picture of a kind the rasteriser decodes, within the pixel limit.</summary>
    public static DrawingFault? Picture(byte[] bytes, string type, int line)
    {
        (long W, long H)? size = type switch
        {
            "image/png" => Png(bytes),
            "image/jpeg" or "image/jpg" => Jpeg(bytes),
            "image/gif" => Gif(bytes),
            _ => null,
        };
        if (type is not ("image/png" or "image/jpeg" or "image/jpg" or "image/gif"))
        {
            return new(line, $"only PNG, JPEG, GIF or SVG images may be embedded (this one is '{Shorten(type)}')");
        }
        if (size is not { } s)
        {
            return new(line, $"the embedded {type} image cannot be read");
        }
        if (s.W * s.H > DrawingReader.MaxImagePixels)
        {
            return new(line, $"the embedded image is {s.W} x {s.H} pixels; at most {DrawingReader.MaxImagePixels:N0} pixels");
        }
        return null;
    }

    private static (long, long)? Png(ReadOnlySpan<byte> b) =>
        b.Length >= 24 && b[..8].SequenceEqual(PngSignature) && b[12..16].SequenceEqual("IHDR"u8)
            ? (BinaryPrimitives.ReadUInt32BigEndian(b[16..]), BinaryPrimitives.ReadUInt32BigEndian(b[20..]))
            : null;

    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static (long, long)? Gif(ReadOnlySpan<byte> b) =>
        b.Length >= 10 && b[..4].SequenceEqual("GIF8"u8)
            ? (BinaryPrimitives.ReadUInt16LittleEndian(b[6..]), BinaryPrimitives.ReadUInt16LittleEndian(b[8..]))
            : null;

    /// <summary>The size from the first start-of-frame marker.</summary>
    private static (long, long)? Jpeg(ReadOnlySpan<byte> b)
    {
        if (b.Length < 4 || b[0] != 0xFF || b[1] != 0xD8)
        {
            return null;
        }
        int i = 2;
        while (i + 9 < b.Length)
        {
            if (b[i] != 0xFF)
            {
                return null;
            }
            byte marker = b[i + 1];
            if (marker == 0xFF)
            {
                i++;
                continue;
            }
            int length = BinaryPrimitives.ReadUInt16BigEndian(b[(i + 2)..]);
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                return (BinaryPrimitives.ReadUInt16BigEndian(b[(i + 7)..]), BinaryPrimitives.ReadUInt16BigEndian(b[(i + 5)..]));
            }
            if (length < 2)
            {
                return null;
            }
            i += 2 + length;
        }
        return null;
    }

    private static string Shorten(string s) => s.Length <= 80 ? s : s[..77] + "...";
}
