using System.Xml;

namespace TinyOven.Platform.Data;

/// <summary>Why a drawing is not drawn, at the line of the file that breaks the rule.</summary>
public sealed record DrawingFault(int Line, string Message)
{
    public string At(string file) => $"{file}:{Math.Max(1, Line)}: {Message}";
}

/// <summary>
/// The one reading of a drawing (SVG) that decides whether it may be drawn, for the validator and the
/// window alike. A drawing stays inside itself: it may name its own elements (<c>#id</c>) and embed
/// images as <c>data:</c>, but never a file, a web address or a stylesheet from outside, so drawing it
/// opens nothing and asks nothing of the network. Its size is bounded so the rasteriser, which recurses
/// and copies, meets no drawing that takes the window down or holds it for minutes: the bytes, how
/// deep elements nest, how many there are, and how many are drawn once every <c>&lt;use&gt;</c> and
/// <c>url(#id)</c> is unfolded.
/// </summary>
public static class DrawingReader
{
    /// <summary>Far above any drawing of the game (the largest is under 20 KB).</summary>
    public const int MaxBytes = 8 << 20;

    /// <summary>The game's drawings nest 4 deep; the rasteriser recurses once per level.</summary>
    public const int MaxDepth = 64;

    /// <summary>The busiest drawing of the game has about 320 elements.</summary>
    public const int MaxElements = 20_000;

    /// <summary>Elements drawn with every reference unfolded: a few <c>&lt;use&gt;</c> of <c>&lt;use&gt;</c> multiply fast.</summary>
    public const long MaxDrawn = 100_000;

    /// <summary>Images embedded in embedded images: each level is a drawing of its own.</summary>
    public const int MaxEmbedding = 4;

    /// <summary>An embedded picture is decoded whole into memory: 4,096 x 4,096 is 64 MiB of pixels.</summary>
    public const long MaxImagePixels = 4096L * 4096;

    /// <summary>Reads the file (a regular file within <see cref="MaxBytes"/> only: a FIFO never blocks) and checks it.</summary>
    public static DrawingFault? CheckFile(string path, out string? text)
    {
        text = DataFile.ReadText(path, out string? problem, MaxBytes);
        return text is null ? new DrawingFault(1, $"cannot read the SVG: {problem}") : Check(text);
    }

    /// <summary>Null when the drawing may be drawn; else the first rule it breaks.</summary>
    public static DrawingFault? Check(string text)
    {
        if (text.Length > MaxBytes)
        {
            return new DrawingFault(1, $"cannot read the SVG: the drawing is too large (at most {MaxBytes:N0} bytes)");
        }
        try
        {
            return new DrawingWalk(new DrawingBudget(), 0).Read(text);
        }
        catch (XmlException e)
        {
            return new DrawingFault(e.LineNumber, $"cannot read the SVG: {e.Message}");
        }
    }

    /// <summary>The XML reader of a drawing: no DTD is acted on and nothing is fetched.</summary>
    public static XmlReaderSettings ReaderSettings() => new()
    {
        // A DOCTYPE is read only to be refused (its entities could grow without end or name files).
        DtdProcessing = DtdProcessing.Parse,
        XmlResolver = null,
        MaxCharactersFromEntities = 1024,
        MaxCharactersInDocument = MaxBytes,
        IgnoreComments = true,
        IgnoreWhitespace = true,
    };
}

/// <summary>What a drawing and the drawings embedded in it may still hold between them.</summary>
internal sealed class DrawingBudget
{
    public int Elements;
}
