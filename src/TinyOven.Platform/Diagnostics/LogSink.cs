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

/// <summary>Keeps every line so tests can assert on what the player-facing log said.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<string> lines = [];

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line) => lines.Add(line);

    public bool Contains(string line) => lines.Contains(line);

    public void Clear() => lines.Clear();
}
