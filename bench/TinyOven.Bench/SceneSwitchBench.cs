using System.Diagnostics;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// How long the switch from one step to the next takes: each scene of the list is loaded after the one
/// before it, through the same scene load the game uses, up to its first frame (with --window, up to its
/// first drawn frame). Cold is that switch in a new process (the bench runs itself again for each pair:
/// `switch-cold FROM TO`), the scene never read nor its pictures drawn before; warm is the median of the
/// switches of later rounds in one process, after a first round that only warms it up.
/// </summary>
public static class SceneSwitchBench
{
    private const int WarmRounds = 20;

    public static void Run(string[] scenes, bool windowed)
    {
        for (int i = 1; i < scenes.Length; i++)
        {
            var args = new List<string> { "switch-cold", scenes[i - 1], scenes[i] };
            if (windowed)
            {
                args.Add("--window");
            }
            var (exit, stdout, stderr) = SelfProcess.Run(args);
            BenchFailure.Unless(exit == 0, $"the cold switch {scenes[i - 1]} -> {scenes[i]} failed (exit {exit}): {stderr.Trim()}");
            Console.WriteLine($"cold (a new process): {scenes[i - 1]} -> {scenes[i]} {stdout.Trim()}");
        }
        using var game = new Switcher(scenes[0], windowed);
        var times = scenes.ToDictionary(s => s, _ => new List<double>());
        for (int round = 0; round <= WarmRounds; round++)
        {
            for (int i = 1; i <= scenes.Length; i++)
            {
                string next = scenes[i % scenes.Length];
                double ms = game.Into(next);
                if (round > 0)
                {
                    times[next].Add(ms);
                }
            }
        }
        foreach (var (scene, list) in times)
        {
            var sorted = list.Order().ToArray();
            Console.WriteLine($"warm: into {scene}: median {Stats.Quantile(sorted, 0.5):F2} ms, max {sorted[^1]:F2} ms over {sorted.Length} switches");
        }
    }

    /// <summary>In a new process: starts at <paramref name="from"/>, then times one switch into <paramref name="to"/>; prints "MS ms".</summary>
    public static void Cold(string from, string to, bool windowed)
    {
        using var game = new Switcher(from, windowed);
        Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{game.Into(to):F2} ms"));
    }

    /// <summary>The game at a scene, headless or in a window, switched scene by scene.</summary>
    private sealed class Switcher : IDisposable
    {
        private readonly Engine engine;
        private readonly DesktopWindow? window;
        private readonly DrawList drawList;

        public Switcher(string first, bool windowed)
        {
            var content = TinyOven.ContentRoot.Find(null) ?? throw new BenchFailure("run from the repository: content/ not found");
            var settings = Path.Combine(Path.GetTempPath(), "tinyoven-bench-switch-settings-" + Environment.ProcessId + ".json");
            var host = GameHost.Create(content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = Log.Silent() });
            engine = host.Engine;
            BenchFailure.Unless(host.Start(first), $"scene '{first}' could not be loaded");
            if (windowed)
            {
                window = DesktopWindow.Open(engine, new DesktopOptions { ContentRoot = content, TargetFps = 0, VSync = false, Audio = false, ScriptedInput = true }, out int exit)
                    ?? throw new BenchFailure($"no window (exit {exit}); run under xvfb-run -a");
            }
            drawList = engine.System<RenderSystem>().DrawList;
            Frame();
        }

        private void Frame()
        {
            engine.Step(GameClock.FixedStep);
            window?.DrawFrame(drawList);
        }

        /// <summary>Milliseconds from the load of <paramref name="next"/> to the end of its first frame.</summary>
        public double Into(string next)
        {
            long t0 = Stopwatch.GetTimestamp();
            BenchFailure.Unless(engine.Scenes.LoadNow(next), $"scene '{next}' could not be loaded");
            Frame();
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            BenchFailure.Unless(engine.Scenes.Active.Name == next, $"the switch into '{next}' ended in '{engine.Scenes.Active.Name}'");
            return ms;
        }

        public void Dispose() => window?.Dispose();
    }
}
