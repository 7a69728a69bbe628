namespace TinyOven;

/// <summary>
/// The drawings the window could not draw, caught from the art's lines on the engine log, for live
/// reload to show over the scene like every other fault. A drawing is forgotten once it is saved again
/// (the art draws it anew and says so again if it is still broken).
/// </summary>
internal sealed class BrokenDrawings(string contentRoot, Action changed)
{
    private const string Prefix = "art: ";
    private const string Broken = " could not be drawn";

    private readonly object gate = new();
    private readonly List<(string file, DateTime written, string line)> found = [];

    public string[] Lines
    {
        get
        {
            lock (gate)
            {
                return [.. found.Select(f => f.line)];
            }
        }
    }

    /// <summary>Every engine-log line; the art may write from the thread that rasterises.</summary>
    public void OnLine(string line)
    {
        int at = line.IndexOf(Broken, StringComparison.Ordinal);
        if (!line.StartsWith(Prefix, StringComparison.Ordinal) || at < 0)
        {
            return;
        }
        string file = line[Prefix.Length..at];
        lock (gate)
        {
            if (found.Any(f => f.file == file))
            {
                return;
            }
            // Named as every other fault names a content file: from the folder above the content folder.
            found.Add((file, WrittenAt(file), $"{Path.GetFileName(Path.GetFullPath(contentRoot).TrimEnd('/', '\\'))}/{file}:1: {line[(at + 1)..]}"));
        }
        changed();
    }

    /// <summary>After a save went in: drawings saved since they were found are drawn again, and judged again.</summary>
    public void ForgetChanged()
    {
        lock (gate)
        {
            found.RemoveAll(f => WrittenAt(f.file) != f.written);
        }
    }

    private DateTime WrittenAt(string file)
    {
        try
        {
            return File.GetLastWriteTimeUtc(Path.Combine(contentRoot, file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return DateTime.MinValue;
        }
    }
}
