using TinyOven.Platform.Data;

namespace TinyOven.Platform.Content;

/// <summary>One drawing file as the catalogue read it: its text (or why it could not be read) and its root tag.</summary>
public sealed class DrawingText
{
    internal DrawingText(string path, string? text, string? problem, SvgRootTag? root)
    {
        Path = path;
        Text = text;
        Problem = problem;
        Root = root;
    }

    /// <summary>Reads the drawing now, as the catalogue reads it (a regular file within <paramref name="maxBytes"/>).</summary>
    public static DrawingText Read(string path, long maxBytes = DrawingReader.MaxBytes)
    {
        var bytes = DataFile.ReadBytes(path, out string? problem, maxBytes);
        return bytes is null
            ? new DrawingText(path, null, problem, null)
            : new DrawingText(path, DataFile.Decode(bytes), null, SvgRootTag.Parse(bytes.AsSpan(0, Math.Min(bytes.Length, SvgRootTag.HeadBytes))));
    }

    /// <summary>A file no reader opens (a second drawing of an id).</summary>
    public static DrawingText Unread(string path) => new(path, null, null, null);

    public string Path { get; }

    /// <summary>Null when it could not be read (<see cref="Problem"/> says why) or was not read (a second file of an id).</summary>
    public string? Text { get; }

    public string? Problem { get; }

    /// <summary>The root tag as read from the first bytes, or null when only the XML reader can read it.</summary>
    internal SvgRootTag? Root { get; }
}

/// <summary>
/// The art folder as the catalogue read it, kept for the window: every drawing file in name order with its
/// text, and the variants file's text. The window's atlas takes its drawings from here, so a start opens
/// each file once.
/// </summary>
public sealed class ArtFolder
{
    internal ArtFolder(bool found, IReadOnlyList<DrawingText> drawings, FileText? variants)
    {
        Found = found;
        Drawings = drawings;
        Variants = variants;
    }

    /// <summary>False when there is no art folder.</summary>
    public bool Found { get; }

    /// <summary>Every *.svg under the folder, in ordinal order of path.</summary>
    public IReadOnlyList<DrawingText> Drawings { get; }

    /// <summary>variants.yaml, or null when there is none.</summary>
    public FileText? Variants { get; }
}
