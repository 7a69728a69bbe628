/*
 * Builds a headless host on a settings file named after the process id, attaches the walkthrough
 * script to its engine before the first scene starts, and lets HeadlessRunner play until it
 * returns an exit code. Figures are printed only for a run that ends with ExitOk. A first scene
 * that does not load, or another exit code, throws BenchFailure, which Program turns into exit 1.
 */
using System.Diagnostics;
using System.Globalization;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;

namespace TinyOven.Bench;

/// <summary>
/// The whole pizza mode played headless by its walkthrough (content/scripts/pizza_b_mode.txt) from a fresh
/// settings file: how long it takes on the wall against the game time it covers, and the memory it peaks at.
/// </summary>
public static class PizzaWalkthroughBench
{
    public static void Run()
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");
        var settings = Path.Combine(Path.GetTempPath(), "tinyoven-bench-pizza-" + Environment.ProcessId + ".json");
        File.Delete(settings);
        // Started before the host exists, so the wall figure covers host creation, script loading
        // and the first scene as well as the play.
        var watch = Stopwatch.StartNew();
        var host = GameHost.Create(content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = Log.Silent() });
        var player = ScriptPlayer.Load(Path.Combine(content, "scripts", "pizza_b_mode.txt"), out var errors)
            ?? throw new InvalidOperationException(string.Join("\n", errors));
        player.AttachTo(host.Engine);
        if (!host.Start(null))
        {
            throw new BenchFailure("the first scene could not be loaded");
        }
        var err = new StringWriter();
        int code = HeadlessRunner.Run(host.Engine, 600, player, err);
        watch.Stop();
        BenchFailure.Unless(code == HeadlessRunner.ExitOk, $"the walkthrough did not play to its end (exit {code}): {err.ToString().Trim()}");
        using var self = Process.GetCurrentProcess();
        // The factor is game time over wall time: 300 s of game in 6 s on the wall prints 50x.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"pizza mode walkthrough headless: played to its end; {host.Engine.Clock.Time:F1} s of game time in {watch.Elapsed.TotalSeconds:F2} s on the wall ({host.Engine.Clock.Time / watch.Elapsed.TotalSeconds:F0}x); ended in '{host.Engine.Scenes.Active.Name}'; peak working set {self.PeakWorkingSet64 / 1048576.0:F0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:F0} MB"));
        File.Delete(settings);
    }
}
