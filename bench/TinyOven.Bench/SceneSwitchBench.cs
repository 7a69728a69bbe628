using System.Diagnostics;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// How long the switch from one step to the next takes: each scene of the list is loaded after the one
/// before it, through the same scene load the game uses, up to its first frame (with --window, up to its
/// first drawn frame). The first round is cold (its pictures not yet drawn at their size); the rounds
/// after it are warm.
/// </summary>
public static class SceneSwitchBench
{
    private const int WarmRounds = 20;

    public static void Run(string[] scenes, bool windowed)
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");
        var settings = Path.Combine(Path.GetTempPath(), "tinyoven-bench-switch-settings.json");
        var host = GameHost.Create(content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = Log.Silent() });
        var engine = host.Engine;
        if (!host.Start(scenes[0]))
        {
            Console.Error.WriteLine($"scene '{scenes[0]}' could not be loaded");
            return;
        }
        DesktopWindow? window = null;
        if (windowed)
        {
            window = DesktopWindow.Open(engine, new DesktopOptions { ContentRoot = content, TargetFps = 0, VSync = false, Audio = false, ScriptedInput = true }, out int exit);
            if (window is null)
            {
                Console.Error.WriteLine($"no window (exit {exit}); run under xvfb-run -a");
                return;
            }
        }
        using var _ = window;
        var drawList = engine.System<RenderSystem>().DrawList;
        void Frame()
        {
            engine.Step(GameClock.FixedStep);
            window?.DrawFrame(drawList);
        }
        Frame();
        var times = scenes.ToDictionary(s => s, _ => new List<double>());
        for (int round = 0; round <= WarmRounds; round++)
        {
            for (int i = 1; i <= scenes.Length; i++)
            {
                string next = scenes[i % scenes.Length];
                long t0 = Stopwatch.GetTimestamp();
                if (!engine.Scenes.LoadNow(next))
                {
                    Console.Error.WriteLine($"scene '{next}' could not be loaded");
                    return;
                }
                Frame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (round == 0)
                {
                    Console.WriteLine($"cold: into {next} {ms:F2} ms");
                }
                else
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
}
