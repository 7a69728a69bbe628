using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;

namespace TinyOven;

/// <summary>
/// Where a run's log lines go. Every run writes the game's and the engine's lines to the log file
/// (<see cref="LogFile.DefaultPath"/>). Runs that someone reads as they go (headless, scripted, watching,
/// or asked with --log) also print them as always: the game's on standard output, the engine's on
/// standard error, which the walkthroughs and their tests read. A plain start of the window is a child
/// playing: it prints only what is wrong, and the routine notes stay in the file.
/// </summary>
internal sealed class RunLogs : IDisposable
{
    private readonly LogFile? file;

    private RunLogs(Log game, Log engine, LogFile? file)
    {
        Game = game;
        Engine = engine;
        this.file = file;
    }

    public Log Game { get; }

    public Log Engine { get; }

    public static bool Echoes(CommandLine cl) => cl.Headless || cl.Script != null || cl.Watch || cl.Log;

    public static RunLogs For(CommandLine cl, TextWriter stdout, TextWriter stderr, string? logPath = null)
    {
        var file = LogFile.Open(logPath ?? LogFile.DefaultPath(), stderr);
        if (Echoes(cl))
        {
            return new RunLogs(new Log(new TextWriterSink(stdout), file), new Log(new TextWriterSink(stderr), file), file);
        }
        return new RunLogs(new Log(file), new Log(new ProblemsOnly(stderr), file), file);
    }

    public void Dispose() => file?.Dispose();

    /// <summary>The engine's lines that say something is wrong; its routine notes are left out.</summary>
    internal sealed class ProblemsOnly(TextWriter writer) : ILogSink
    {
        // What every start says as it goes well: the art cache's counts, the font chosen, a machine without
        // sound, the simulated ad SDK's progress (its loads that fail are the simulation's fill rate), a photo saved.
        private static readonly string[] Routine = ["art: ", "text: ", "audio: no sound device", "ads: ", "photo: saved "];

        public void Write(string line)
        {
            if (IsRoutine(line))
            {
                return;
            }
            writer.WriteLine(line);
            writer.Flush();
        }

        public static bool IsRoutine(string line)
        {
            if (line.StartsWith("ads: initialisation failed", StringComparison.Ordinal))
            {
                return false;
            }
            foreach (var prefix in Routine)
            {
                if (line.StartsWith(prefix, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }
}
