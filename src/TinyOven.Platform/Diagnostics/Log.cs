namespace TinyOven.Platform.Diagnostics;

/// <summary>
/// A log of plain lines. The game log carries the game's own lines exactly as given (standard output);
/// the engine log carries the engine's messages and faults (standard error).
/// </summary>
public sealed class Log
{
    private readonly List<ILogSink> sinks = [];
    private readonly MemoryLogSink memory = new();

    public Log(params ILogSink[] sinks)
    {
        this.sinks.AddRange(sinks);
        this.sinks.Add(memory);
    }

    /// <summary>Every line written since start-up (or the last <see cref="MemoryLogSink.Clear"/>).</summary>
    public MemoryLogSink Memory => memory;

    /// <summary>Raised after each line; scripted expectations wait on it.</summary>
    public event Action<string>? LineWritten;

    public void Write(string line)
    {
        // Every sink (terminal, file, memory) and every listener sees the line as it may be shown.
        line = PrintedText.Clean(line);
        foreach (var sink in sinks)
        {
            sink.Write(line);
        }
        LineWritten?.Invoke(line);
    }

    public void AddSink(ILogSink sink) => sinks.Add(sink);

    public static Log Standard() => new(new TextWriterSink(Console.Out));

    public static Log StandardError() => new(new TextWriterSink(Console.Error));

    public static Log Silent() => new();
}
