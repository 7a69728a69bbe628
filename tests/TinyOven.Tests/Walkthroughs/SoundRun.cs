using TinyOven.Desktop.Audio;
using TinyOven.Desktop.Tools.Sound;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Data;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The app in a window, playing into a private sound server whose sink is recorded: what a parent hears.
/// Each run has a sink of its own, so runs side by side never hear each other.
/// </summary>
public static class SoundRun
{
    /// <summary>Why the recordings cannot be made here (no virtual screen, no PulseAudio, a daemon that will not start); null when they can.</summary>
    public static readonly string? SkipReason = WindowRun.SkipReason ?? Probe();

    private static string? Probe()
    {
        if (SoundServer.Unavailable() is { } missing)
        {
            return missing;
        }
        using var server = SoundServer.Start(out string reason);
        return server is null ? "the sound server would not start: " + reason : null;
    }

    public sealed record Heard(WindowRun.Result Run, Recording Recording, string Temp);

    /// <summary>Runs the app with <paramref name="args"/> (and a settings file of its own), recording all it plays.</summary>
    public static Heard App(IEnumerable<string> args, int timeoutSeconds = 180)
    {
        using var server = SoundServer.Start(out string reason) ?? throw new InvalidOperationException(reason);
        string temp = Temp();
        using var recorder = Recorder.Start(server);
        var run = WindowRun.App([.. args, "--content", RepoPaths.Content, "--settings", Path.Combine(temp, "settings.json")],
            timeoutSeconds, environment: server.Environment);
        // What the device holds is played out within its latency.
        Thread.Sleep(300);
        return new Heard(run, recorder.Stop(), temp);
    }

    /// <summary>
    /// Runs a bash script under the virtual screen (see <see cref="WindowRun.Drive"/>; $4 is a scratch folder)
    /// with the game's sound recorded.
    /// </summary>
    public static (WindowRun.Driven Run, Recording Recording, string Temp) Drive(string script, int timeoutSeconds = 120)
    {
        using var server = SoundServer.Start(out string reason) ?? throw new InvalidOperationException(reason);
        string temp = Temp();
        using var recorder = Recorder.Start(server);
        var run = WindowRun.Drive(script, RepoPaths.Content, temp, Path.Combine(temp, "out.txt"), timeoutSeconds, server.Environment);
        Thread.Sleep(300);
        return (run, recorder.Stop(), temp);
    }

    private static string Temp()
    {
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-sound-" + Guid.NewGuid().ToString("N")[..10]);
        Directory.CreateDirectory(temp);
        return temp;
    }

    private static readonly Lazy<Dictionary<string, SoundDefinition>> Sounds =
        new(() => SoundLoader.LoadFolder(Path.Combine(RepoPaths.Content, "sounds"), new ContentFaults()));

    /// <summary>The clip as the game synthesises it.</summary>
    public static short[] Clip(string id) => Synth.Render(Sounds.Value[id]);

    /// <summary>Milliseconds, for messages.</summary>
    public static double Ms(long samples) => samples * 1000.0 / SoundServer.Rate;
}

/// <summary>A test that records the game's sound; skipped, saying why, where no sound server (or, with <see cref="Mouse"/>, no xdotool) can be had.</summary>
public sealed class SoundFactAttribute : FactAttribute
{
    /// <summary>The test drives a real X pointer.</summary>
    public bool Mouse { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? SoundRun.SkipReason ?? (Mouse && SoundServer.Which("xdotool") is null
            ? "xdotool not found: install the xdotool package to click in the window" : null);
        set => base.Skip = value;
    }
}
