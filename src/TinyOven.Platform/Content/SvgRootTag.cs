using System.Text;

namespace TinyOven.Platform.Content;

/// <summary>
/// The attributes of an SVG's root element, read from the first bytes of the file without an XML parser:
/// the start reads the size of every drawing, and the XML reader alone costs more than all of them. Only
/// the plain form a drawing program writes is read here (ASCII, an optional UTF-8 declaration, comments,
/// then <c>&lt;svg ...&gt;</c>); anything else (a DOCTYPE, an entity, another encoding, a prefix, a
/// carriage return, a tag past the first bytes) gives false, and the XML reader decides, in its own words.
/// </summary>
internal sealed class SvgRootTag
{
    /// <summary>A root tag longer than this is rare enough to leave to the XML reader.</summary>
    public const int HeadBytes = 4096;

    private readonly Dictionary<string, string> attributes = new(StringComparer.Ordinal);
    private readonly List<string> order = [];

    private SvgRootTag(int line) => Line = line;

    /// <summary>The line of the root element, counted as the XML reader counts it.</summary>
    public int Line { get; }

    public string? Attribute(string name) => attributes.GetValueOrDefault(name);

    /// <summary>The root tag of the file, or null when the XML reader must read it (or the file cannot be read).</summary>
    public static SvgRootTag? Read(string path)
    {
        Span<byte> head = stackalloc byte[HeadBytes];
        int n;
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            n = RandomAccess.Read(handle, head, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        return Parse(head[..n]);
    }

    public static SvgRootTag? Parse(ReadOnlySpan<byte> text)
    {
        int bom = text.StartsWith("\uFEFF"u8) ? 3 : 0, i = bom;
        if (text[i..].StartsWith("<?xml"u8))
        {
            i = Declaration(text, i + 5);
            if (i < 0)
            {
                return null;
            }
        }
        while (true)
        {
            i = SkipSpace(text, i);
            if (i < 0 || i >= text.Length || text[i] != '<')
            {
                return null;
            }
            if (text[i..].StartsWith("<!--"u8))
            {
                int end = text[(i + 4)..].IndexOf("--"u8);
                // "--" may only close a comment; inside one it is an XML error, which the reader reports.
                if (end < 0 || !text[(i + 4 + end)..].StartsWith("-->"u8))
                {
                    return null;
                }
                i += 4 + end + 3;
                continue;
            }
            break;
        }
        int line = 1 + text[..i].Count((byte)'\n');
        if (!text[(i + 1)..].StartsWith("svg"u8))
        {
            return null;
        }
        var tag = new SvgRootTag(line);
        int tagEnd = tag.ReadAttributes(text, i + 4);
        return tagEnd >= 0 && Plain(text[bom..], tagEnd - bom) && tag.PrefixesDeclared() ? tag : null;
    }

    /// <summary>
    /// Up to the end of the root tag only printable ASCII, spaces, tabs and line feeds (the lines are then
    /// counted as the reader counts them); the rest of the head valid UTF-8, as the reader would decode it.
    /// </summary>
    private static bool Plain(ReadOnlySpan<byte> text, int tagEnd)
    {
        foreach (byte b in text[..tagEnd])
        {
            if (b >= 0x7F || (b < 0x20 && b is not ((byte)'\t' or (byte)'\n')))
            {
                return false;
            }
        }
        // The head may end inside a character of several bytes.
        var rest = text[tagEnd..];
        for (int cut = 0; cut <= 3 && cut <= rest.Length; cut++)
        {
            if (System.Text.Unicode.Utf8.IsValid(rest[..^cut]))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Every prefixed name is xmlns:, xml: or declared on this tag, and no declaration is empty or reserved.</summary>
    private bool PrefixesDeclared()
    {
        foreach (var (name, value) in attributes)
        {
            int colon = name.IndexOf(':');
            if (colon < 0)
            {
                continue;
            }
            string prefix = name[..colon], local = name[(colon + 1)..];
            if (prefix.Length == 0 || local.Length == 0 || local.Contains(':'))
            {
                return false;
            }
            bool ok = prefix switch
            {
                "xmlns" => value.Length > 0 && local is not ("xml" or "xmlns"),
                "xml" => true,
                _ => attributes.ContainsKey("xmlns:" + prefix),
            };
            if (!ok)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Past "&lt;?xml": a version 1.0 declaration, in UTF-8 if it names an encoding; the index after "?&gt;" or -1.</summary>
    private static int Declaration(ReadOnlySpan<byte> text, int i)
    {
        var decl = new SvgRootTag(1);
        int end = decl.Attributes(text, i, out bool closedByQuestion);
        if (end < 0 || !closedByQuestion || decl.order.Count == 0 || decl.order[0] != "version" || decl.attributes["version"] != "1.0")
        {
            return -1;
        }
        // The reader wants them in this order: version, encoding, standalone.
        int rank = 0;
        foreach (var name in decl.order)
        {
            string value = decl.attributes[name];
            int at = name switch
            {
                "version" => 1,
                "encoding" when value.Equals("utf-8", StringComparison.OrdinalIgnoreCase) => 2,
                "standalone" when value is "yes" or "no" => 3,
                _ => 0,
            };
            if (at <= rank)
            {
                return -1;
            }
            rank = at;
        }
        return end;
    }

    /// <summary>The index after the root tag, or -1.</summary>
    private int ReadAttributes(ReadOnlySpan<byte> text, int i)
    {
        if (i >= text.Length || !(IsSpace(text[i]) || text[i] is (byte)'>' or (byte)'/'))
        {
            return -1;
        }
        int end = Attributes(text, i, out bool question);
        return question ? -1 : end;
    }

    /// <summary>name="value" pairs up to "&gt;", "/&gt;" or "?&gt;"; the index after it, or -1 for anything unusual.</summary>
    private int Attributes(ReadOnlySpan<byte> text, int i, out bool closedByQuestion)
    {
        closedByQuestion = false;
        while (true)
        {
            int spaced = SkipSpace(text, i);
            if (spaced < 0 || spaced >= text.Length)
            {
                return -1;
            }
            bool hadSpace = spaced > i;
            i = spaced;
            if (text[i] == '>')
            {
                return i + 1;
            }
            if (text[i] is (byte)'/' or (byte)'?')
            {
                closedByQuestion = text[i] == '?';
                return i + 1 < text.Length && text[i + 1] == '>' ? i + 2 : -1;
            }
            if (!hadSpace)
            {
                return -1;
            }
            int start = i;
            while (i < text.Length && IsNameByte(text[i], i == start))
            {
                i++;
            }
            if (i == start)
            {
                return -1;
            }
            string name = Encoding.ASCII.GetString(text[start..i]);
            i = SkipSpace(text, i);
            if (i < 0 || i >= text.Length || text[i] != '=')
            {
                return -1;
            }
            i = SkipSpace(text, i + 1);
            if (i < 0 || i >= text.Length || text[i] is not ((byte)'"' or (byte)'\''))
            {
                return -1;
            }
            byte quote = text[i];
            int close = text[(i + 1)..].IndexOf(quote);
            if (close < 0)
            {
                return -1;
            }
            var value = text.Slice(i + 1, close);
            // An entity, a '<' or a tab or line break (which the reader turns into spaces) is the reader's to read.
            if (value.IndexOfAny("&<\t\n\r"u8) >= 0 || !attributes.TryAdd(name, Encoding.ASCII.GetString(value)))
            {
                return -1;
            }
            order.Add(name);
            i += close + 2;
        }
    }

    /// <summary>Past spaces, tabs and line feeds; -1 at a carriage return or a byte outside ASCII.</summary>
    private static int SkipSpace(ReadOnlySpan<byte> text, int i)
    {
        while (i < text.Length && IsSpace(text[i]))
        {
            i++;
        }
        if (i < text.Length && (text[i] == '\r' || text[i] >= 0x80))
        {
            return -1;
        }
        return i;
    }

    private static bool IsSpace(byte b) => b is (byte)' ' or (byte)'\t' or (byte)'\n';

    private static bool IsNameByte(byte b, bool first) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or (byte)'_' or (byte)':'
        || (!first && b is >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'.');
}
