/*
 * Measures what the game plays by recording it and lining the samples up with times the game
 * reports. Run starts the sound server and the recorder, launches Child in its own process through
 * RunChild, and hands the recording and the parsed events to Report. Child and RunChild share a
 * line format of three words, a kind, a name and wall-clock seconds, which must change on both
 * sides together. Report turns those times into sample positions. File_ works alone on a saved
 * recording and starts neither server nor game.
 */
using System.Diagnostics;
using System.Globalization;
using TinyOven.Desktop.Audio;
using TinyOven.Desktop.Tools.Sound;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Data;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scripting;

namespace TinyOven.Bench;

/// <summary>
/// What the game plays, as a parent hears it: the game runs in a window under a virtual screen and plays
/// into a private sound server's null sink, whose monitor is recorded. Prints when the first sound came,
/// every run of exact zeros inside the sound (a tick), how the music follows its rendered clip, and what
/// is heard at each scene change. The game runs in a child process (this program, mode sound-child), which
/// tells the wall-clock time of its launch and of each scene it loads.
/// </summary>
public static class SoundBench
{
    /// <summary>
    /// Numbers pass between the two processes as text, so both sides write and read them in this
    /// culture. With the machine's own culture, a decimal comma could break the parsing.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Returns 2 when no sound server can be started and 0 once the report is printed. The game's
    /// own exit code does not change this result; it appears in the first line of the report.
    /// </summary>
    public static int Run(string[] args)
    {
        string? scene = Option(args, "--scene");
        double seconds = double.Parse(Option(args, "--seconds") ?? "20", Inv);
        string? script = Option(args, "--script");
        string? clipId = Option(args, "--clip");
        string? wav = Option(args, "--wav");
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");
        if (SoundServer.Start(out string reason) is not { } server)
        {
            Console.Error.WriteLine($"no sound server: {reason}");
            return 2;
        }
        using (server)
        {
            // The random part keeps runs at the same time apart, and the new folder means the game
            // finds no settings file from an earlier run.
            string temp = Path.Combine(Path.GetTempPath(), "tinyoven-bench-sound-" + Guid.NewGuid().ToString("N")[..10]);
            Directory.CreateDirectory(temp);
            try
            {
                // Started before the child, so that the game's launch falls inside the recording.
                // Declared inside the try, it is disposed before the finally block deletes the
                // folder and before the server goes.
                using var recorder = Recorder.Start(server);
                var child = new List<string> { "sound-child", "--seconds", seconds.ToString(Inv), "--settings", Path.Combine(temp, "settings.json") };
                if (scene != null)
                {
                    child.AddRange(["--scene", scene]);
                }
                if (script != null)
                {
                    child.AddRange(["--script", Path.GetFullPath(script)]);
                }
                // --child: the game of another build (a copy of this program's output folder), measured the same way.
                var (events, exit) = RunChild(Option(args, "--child") ?? typeof(SoundBench).Assembly.Location, child, server, (int)seconds + 240);
                // Recording goes on for 300 ms after the child has ended, so sound still on its
                // way through the server can arrive.
                Thread.Sleep(300);
                var rec = recorder.Stop();
                // Written before the report, so the recording is kept even if the analysis throws.
                if (wav != null)
                {
                    rec.WriteWav(wav);
                }
                Report(rec, events, exit, content, clipId, Option(args, "--follow-from"), $"{scene ?? "the first scene"} for {seconds:0.#} s{(script is null ? "" : ", script " + Path.GetFileName(script))}");
            }
            finally
            {
                Directory.Delete(temp, recursive: true);
            }
        }
        return 0;
    }

    /// <summary>sound-file WAV CLIP [FROM_S [STEP_S]]: where the clip is in a saved recording, second by second (offset, gain, what is left unexplained).</summary>
    public static int File_(string[] args)
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("content/ not found");
        var bytes = File.ReadAllBytes(args[1]);
        // Skips a 44-byte header and takes the rest as 16-bit samples: 96,044 bytes give 48,000
        // samples. The header is not read, so the file must hold a single channel at
        // SoundServer.Rate, as the times below are worked out from that rate. BlockCopy counts in
        // bytes, hence the doubling.
        var rec = new short[(bytes.Length - 44) / 2];
        Buffer.BlockCopy(bytes, 44, rec, 0, rec.Length * 2);
        var clip = Synth.Render(LoadSounds(content)[args[2]]);
        double from = args.Length > 3 ? double.Parse(args[3], Inv) : 0;
        double step = args.Length > 4 ? double.Parse(args[4], Inv) : 1;
        // Stops when no more than AnchorLength samples remain, so each anchor has its full length
        // to compare. The step must be above zero for the loop to advance.
        for (double t = from; t * SoundServer.Rate + SoundMeasure.AnchorLength < rec.Length; t += step)
        {
            long b = (long)(t * SoundServer.Rate);
            // The offset is added to the recording's position to get the clip's: at 3 s, an offset
            // worth -1 s puts the clip at 2 s. While it stays the same from row to row, recording
            // and clip run in step; a change means a jump.
            var (offset, gain) = SoundMeasure.Anchor(rec, clip, b);
            Console.WriteLine(FormattableString.Invariant($"{t,6:F1} s: clip at {(b + offset) / (double)SoundServer.Rate,8:F4} s, offset {offset,9}, gain {gain:F4}"));
        }
        return 0;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>
    /// What is "launch", "window" or "scene", and At is in seconds of the child's WallClock, not
    /// yet relative to the launch.
    /// </summary>
    private sealed record Event(string What, string Name, double At);

    /// <summary>
    /// Runs the program under xvfb-run, collects its events until it closes its output, and returns
    /// them with the exit code. The timeout is in seconds.
    /// </summary>
    private static (List<Event> Events, int Exit) RunChild(string program, List<string> args, SoundServer server, int timeout)
    {
        // The dotnet command line sets this variable to its own path for the processes it starts;
        // otherwise dotnet is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var psi = new ProcessStartInfo("xvfb-run") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // With -a, xvfb-run picks a free display number, and -s takes the screen options as one
        // argument. What follows is the command it runs.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1920x1080x24", dotnet, program })
        {
            psi.ArgumentList.Add(a);
        }
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // These variables lead the game to the private sound server. They are set for the child
        // only, so this process keeps its own environment.
        foreach (var (k, v) in server.Environment)
        {
            psi.Environment[k] = v;
        }
        // The desktop's displays must not be inherited, or the game could open its window there.
        // xvfb-run sets DISPLAY again for the screen it creates.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var events = new List<Event>();
        using var p = Process.Start(psi)!;
        // Read alongside standard output: if the error pipe filled up while the loop below waits,
        // the child would block on writing and neither side would go on.
        var err = p.StandardError.ReadToEndAsync();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            var parts = line.Split(' ');
            // Keeps lines such as "scene MainMenu 1234.5678" and passes over other output. Exactly
            // three words are required, so a reported name must not contain a space.
            if (parts.Length == 3 && parts[0] is "launch" or "window" or "scene" && double.TryParse(parts[2], Inv, out double at))
            {
                events.Add(new Event(parts[0], parts[1], at));
            }
        }
        if (!p.WaitForExit(timeout * 1000))
        {
            p.Kill(entireProcessTree: true);
        }
        foreach (var line in err.Result.Split('\n').Where(l => l.StartsWith("audio:", StringComparison.Ordinal)))
        {
            Console.WriteLine("  game: " + line);
        }
        return (events, p.ExitCode);
    }

    private static void Report(Recording rec, List<Event> events, int exit, string content, string? clipId, string? followFrom, string what)
    {
        var s = rec.Samples;
        // Printed times count from the launch. If the child never reported one, the start of the
        // recording takes its place.
        double launch = events.FirstOrDefault(e => e.What == "launch")?.At ?? rec.Start;
        double Rel(long index) => rec.TimeOf(index) - launch;
        double RelWall(double wall) => wall - launch;
        Console.WriteLine($"sound: {what} (game exit {exit}); recorded {rec.Seconds:F1} s");
        if (events.FirstOrDefault(e => e.What == "window") is { } opened)
        {
            Console.WriteLine($"  window open (art loaded) {RelWall(opened.At):F2} s after launch");
        }
        long first = SoundMeasure.FirstSound(s);
        Console.WriteLine(first < 0 ? "  first sound: none (digital silence throughout)" : $"  first sound {Rel(first):F2} s after launch");
        var zeros = SoundMeasure.ZeroRuns(s, rec.Rate);
        var sounds = LoadSounds(content);
        // An id that is not among the sounds leaves the clip null, and the part of the report that
        // follows the tune is left out.
        short[]? clip = clipId != null && sounds.TryGetValue(clipId, out var def) ? Synth.Render(def) : null;
        var ticks = SoundMeasure.Ticks(s, rec.Rate);
        // Setting this variable to a path saves the rendered clip there, to compare by ear or in
        // an editor with the recording.
        if (clip != null && Environment.GetEnvironmentVariable("TINYOVEN_CLIP_WAV") is { Length: > 0 } clipWav)
        {
            File.WriteAllBytes(clipWav, Synth.ToWav(clip));
        }
        double ms(long n) => n * 1000.0 / rec.Rate;
        Console.WriteLine($"  runs of exact zeros of 0.3 ms or more inside the sound: {zeros.Count}; heard as ticks (sound stops abruptly before the run): {ticks.Count}");
        // The line above gives the full count; the list stops at 40 to stay readable.
        foreach (var z in ticks.Take(40))
        {
            Console.WriteLine($"    at {Rel(z.Start):F3} s: {ms(z.Length):F1} ms");
        }
        if (clip != null)
        {
            // --follow-from SCENE: the tune is followed from half a second into that scene (the first sound else).
            long from = first < 0 ? 0 : first;
            // Uses the first load of that scene. If it was never loaded, following starts at the
            // first sound.
            if (followFrom != null && events.FirstOrDefault(e => e.What == "scene" && e.Name == followFrom) is { } since)
            {
                from = rec.IndexAt(since.At + 0.5);
            }
            var follow = SoundMeasure.Follow(s, clip, from);
            Console.WriteLine($"  {clipId}: followed {ms(follow.Followed) / 1000:F1} s at gain {follow.Gain:F3}; {follow.Slips.Count} jumps, {ms(follow.UnmatchedSamples):F0} ms not matching the clip");
            foreach (var j in follow.Slips.Take(20))
            {
                Console.WriteLine($"    jump at {Rel(j.At):F3} s by {ms(j.Samples):F1} ms");
            }
            foreach (var u in follow.Unmatched.Take(20))
            {
                Console.WriteLine($"    not the clip from {Rel(u.Start):F3} s for {ms(u.Length):F0} ms");
            }
        }
        var scenes = events.Where(e => e.What == "scene").ToList();
        for (int i = 0; i < scenes.Count; i++)
        {
            // A scene lasts from its load to the next one's, and the last runs to the end of the
            // recording. The upper bound is exclusive, so a tick right at a switch is counted
            // once, in the new scene.
            long lo = Math.Max(0, rec.IndexAt(scenes[i].At)), hi = i + 1 < scenes.Count ? rec.IndexAt(scenes[i + 1].At) : s.Length;
            int inScene = ticks.Count(t => t.Start >= lo && t.Start < hi);
            Console.WriteLine($"  in {scenes[i].Name} ({(hi - lo) / (double)rec.Rate:F1} s): {inScene} ticks");
        }
        foreach (var e in scenes)
        {
            long at = rec.IndexAt(e.At);
            // What is heard from a little before the switch until a second after it.
            long lo = Math.Clamp(at - rec.Rate / 4, 0, s.Length), hi = Math.Clamp(at + rec.Rate, 0, s.Length);
            var window = s.AsSpan((int)lo, (int)(hi - lo));
            var quiet = SoundMeasure.QuietRuns(window, rec.Rate / 1000, threshold: 16);
            // Max throws on an empty sequence, so a window without a quiet run gives 0 here.
            long longest = quiet.Count == 0 ? 0 : quiet.Max(q => q.Length);
            Console.WriteLine($"  scene {e.Name} at {RelWall(e.At):F2} s: longest near-silence within -0.25..+1 s: {ms(longest):F0} ms; level {Level(window):F1} dBFS before, {Level(s.AsSpan((int)at, (int)(hi - at))):F1} dBFS after");
        }
    }

    /// <summary>
    /// Mean power in decibels relative to full scale: a constant 16384 is half of 32768, a quarter
    /// of its power, and gives about -6.0. The floor of 1e-12 keeps the logarithm finite for pure
    /// zeros, at about -210, while an empty span gives negative infinity.
    /// </summary>
    private static double Level(ReadOnlySpan<short> s)
    {
        if (s.Length == 0)
        {
            return double.NegativeInfinity;
        }
        double sum = 0;
        foreach (var v in s)
        {
            sum += (double)v * v;
        }
        return 10 * Math.Log10(Math.Max(sum / s.Length, 1e-12) / (32768.0 * 32768.0));
    }

    private static Dictionary<string, SoundDefinition> LoadSounds(string content) =>
        SoundLoader.LoadFolder(Path.Combine(content, "sounds"), new ContentFaults());

    /// <summary>The game in this process's window, telling its launch and each scene it loads on standard output.</summary>
    public static int Child(string[] args)
    {
        // Process age taken off the current time, so the launch includes the runtime's own
        // start-up before this method. If the clock reads 1000.0 and the process is 0.4 s old, the
        // launch is 999.6.
        double launched = WallClock.Seconds() - (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.WriteLine(FormattableString.Invariant($"launch app {launched:F4}"));
        string? scene = Option(args, "--scene");
        double seconds = double.Parse(Option(args, "--seconds") ?? "20", Inv);
        string? scriptPath = Option(args, "--script");
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("content/ not found");
        ScriptPlayer? script = null;
        if (scriptPath != null)
        {
            // Either kind ends as a ScriptPlayer. A chain that does not load skips Player and
            // leaves the script null, which the check below reports.
            script = scriptPath.EndsWith(".chain", StringComparison.Ordinal)
                ? ScriptChain.Load(scriptPath, out var errors)?.Player(scriptPath, out errors)
                : ScriptPlayer.Load(scriptPath, out errors);
            if (script is null)
            {
                Console.Error.WriteLine(string.Join("\n", errors));
                return 2;
            }
        }
        var host = TinyOven.GameHost.Create(content, new TinyOven.HostOptions { SettingsPath = Option(args, "--settings"), GameLog = Log.Silent() });
        // Subscribed before Start, so that the first scene's load is reported too.
        host.Engine.Scenes.Loaded += s => Console.WriteLine(FormattableString.Invariant($"scene {s.Name} {WallClock.Seconds():F4}"));
        script?.AttachTo(host.Engine);
        if (!host.Start(scene))
        {
            return 2;
        }
        // Input is scripted only when a script is present and drives the pointer.
        var window = DesktopWindow.Open(host.Engine, new DesktopOptions { ContentRoot = content, ScriptedInput = script is { DrivesPointer: true } }, out int code);
        if (window is null)
        {
            return code;
        }
        Console.WriteLine(FormattableString.Invariant($"window open {WallClock.Seconds():F4}"));
        using (window)
        {
            // With a script, the loop is also given a check of whether the script is done; without
            // one it gets only the seconds.
            return window.RunLoop(host.Engine, seconds, null, script is null ? null : () => script.Done);
        }
    }
}
