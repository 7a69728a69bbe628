namespace TinyOven.Platform.Diagnostics;

/// <summary>Where log lines end up: a stream, a list in memory, or both.</summary>
public interface ILogSink
{
    void Write(string line);
}

public sealed class TextWriterSink(TextWriter writer) : ILogSink
{
    public void Write(string line)
    {
        writer.WriteLine(line);
        writer.Flush();
    }
}

/// <summary>
/// Keeps the recent lines so tests and scripted expectations can ask what the log said. Bounded: a long
/// play keeps between <see cref="Capacity"/> and twice as many of the latest lines, not every line for ever.
/// </summary>
public sealed class MemoryLogSink : ILogSink
{
    public const int Capacity = 4096;

    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        // Dropping in blocks keeps the cost per line constant.
        if (lines.Count >= 2 * Capacity)
        {
            lines.RemoveRange(0, lines.Count - Capacity);
        }
        lines.Add(line);
    }

    public bool Contains(string line) => lines.Contains(line);

    public void Clear() => lines.Clear();
}
