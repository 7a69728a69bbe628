/*
 * Plays a scripted walkthrough of the game from start to end and prints how long it took and how
 * much memory it used. Run clears the game's static state and calls RunOnce for each repeat;
 * RunOnce loads the chain, builds a host over a temporary folder, attaches the player, starts the
 * first scene and hands control to either the window's loop or the headless runner. Both paths
 * share the 900 s limit and are judged afterwards by the player's own state, before any figure is
 * printed. ParseLine serves the failure message.
 */
using System.Diagnostics;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;

namespace TinyOven.Bench;

/// <summary>
/// The whole dessert mode played by its walkthrough chain (content/scripts/dessert_b_full.chain) from the
/// splash with a fresh settings file: wall time against the game time simulated, and the process's peak
/// memory; headless at the fixed 60 Hz step, or in the window at its own pace. Each run's peak is its own:
/// the process's peak is reset before it (Linux), or the figure says it is the process's since its start.
/// </summary>
public static class DessertWalkthroughBench
{
    public static void Run(bool windowed, int runs = 1)
    {
        for (int run = 1; run <= runs; run++)
        {
            if (runs > 1)
            {
                Console.WriteLine($"run {run} of {runs}{(run == 1 ? " (cold: the code is compiled as the steps first need it)" : "")}:");
            }
            // A fresh process starts with the game's class-wide state as below; a later run in this one must too.
            AdManager.instance = null;
            AdManager.NotifyReward = null;
            TriggerScript.val = 0;
            EventFun.count = 0;
            GameManager.instance = null;
            RunOnce(windowed);
        }
    }

    private static void RunOnce(bool windowed)
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");
        var chainPath = Path.Combine(content, "scripts", "dessert_b_full.chain");
        var chain = ScriptChain.Load(chainPath, out var errors);
        // When the chain did not load, the null-conditional call is skipped and errors still holds
        // what Load reported; otherwise Player replaces it. One check below therefore reports both
        // kinds of failure.
        var player = chain?.Player(chainPath, out errors);
        if (chain is null || player is null)
        {
            throw new BenchFailure(string.Join("\n", errors));
        }
        string temp = Path.Combine(Path.GetTempPath(), "tinyoven-bench-dessert-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(temp);
        try
        {
            // Reset before the host is built, so the peak covers start-up as well as play; the
            // result decides how the figure is labelled.
            bool ownPeak = PeakMemory.Reset();
            var watch = Stopwatch.StartNew();
            var host = GameHost.Create(content, new HostOptions
            {
                Headless = !windowed,
                SettingsPath = Path.Combine(temp, "settings.json"),
                PicturesFolder = Path.Combine(temp, "pictures"),
                GameLog = Log.Silent(),
                EngineLog = Log.Silent(),
            });
            // Attached before Start, so the player is in place when the first scene loads.
            player.AttachTo(host.Engine);
            if (!host.Start(null))
            {
                throw new BenchFailure("the first scene could not be loaded");
            }
            var engine = host.Engine;
            double startGame = engine.Clock.Time;
            // Covers building the host and starting the first scene. In windowed mode the window
            // opens after this reading, so its opening counts as played time.
            double setUp = watch.Elapsed.TotalSeconds;
            int code;
            long frames;
            if (windowed)
            {
                var window = DesktopWindow.Open(engine, new DesktopOptions { ContentRoot = content, Audio = false, ScriptedInput = true }, out code);
                if (window is null)
                {
                    throw new BenchFailure($"no window (exit {code}); run under xvfb-run -a");
                }
                using (window)
                {
                    code = window.RunLoop(engine, 900, null, () => player.Done);
                    frames = window.Frames;
                }
            }
            else
            {
                code = HeadlessRunner.Run(engine, 900, player, Console.Error);
                // Headless frames are the clock's steps, while the windowed count above is of
                // frames the window drew; the two need not match for the same game time.
                frames = engine.Clock.FrameCount;
            }
            double wall = watch.Elapsed.TotalSeconds;
            double game = engine.Clock.Time - startGame;
            // The message is built before Unless looks at the condition, so ParseLine and Where
            // run on a successful walkthrough too. That is why ParseLine has to accept a null
            // failure and return a number instead of throwing.
            BenchFailure.Unless(!player.Failed, $"the walkthrough failed at {chain.Where(ParseLine(player.Failure))}: {player.Failure}");
            BenchFailure.Unless(player.Finished, $"the walkthrough did not finish in 900 s of game time ({player.Unfinished("the run ended")})");
            string outcome = "played to its end";
            Console.WriteLine($"dessert walkthrough, {(windowed ? "windowed" : "headless")}: {outcome}; ended in '{engine.Scenes.Active.Name}'");
            double played = wall - setUp;
            Console.WriteLine($"  game time {game:F1} s, {frames} frames; wall {wall:F2} s in all, {setUp:F2} s of it building the host and loading the splash");
            // With 300 s of game, 12 s of wall time and 2 s of set-up, this prints 30x, and 25x
            // with the start-up.
            Console.WriteLine($"  played: {played:F2} s wall for {game:F1} s of game, {game / played:F0}x real time ({game / wall:F0}x with the start-up)");
            Console.WriteLine($"  peak working set {PeakMemory.Now() / (1024.0 * 1024.0):F0} MiB {(ownPeak ? "in this run" : "since the process started")}, managed heap now {GC.GetTotalMemory(false) / (1024.0 * 1024.0):F0} MiB, {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)} gen0/1/2 collections");
        }
        finally
        {
            // Runs after a BenchFailure too, so a failed walkthrough also removes its settings and
            // pictures.
            Directory.Delete(temp, recursive: true);
        }
    }

    private static int ParseLine(string? failure)
    {
        // "file:LINE: message"
        var parts = (failure ?? "").Split(':');
        // Starts at 1 to pass over the file name, then takes the first part that is a whole
        // number: "a.chain:12: no button" gives 12. Scanning on also copes with a drive letter, as
        // in "C:\a.chain:7: text", where part 1 is the path and part 2 the line. With no number
        // the result is 0.
        for (int i = 1; i < parts.Length; i++)
        {
            if (int.TryParse(parts[i], out int line))
            {
                return line;
            }
        }
        return 0;
    }
}
