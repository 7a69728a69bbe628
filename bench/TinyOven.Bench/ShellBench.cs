/*
 * Times the way into the game in a real window, as two separate measurements. Startup runs this
 * program again as a child process, three times over one cache folder, and relays the line that
 * StartupChild prints about its first drawn frame. SceneSwitches stays in this process: it drives
 * one engine and one window through Transitions, and reports how long each load takes until the
 * new scene is drawn. Both build their game through Host, which needs the content folder that
 * Content finds.
 */
using System.Diagnostics;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Runtime;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// The way in, in a window (run under a display): start-up to the first drawn frame of the first scene
/// with a cold and a warm art cache (child processes), and the time from each load request of the
/// walkthrough to the new scene's first drawn frame, warm.
/// </summary>
public static class ShellBench
{
    // The walkthrough's scene changes, in its order.
    private static readonly (string From, string To)[] Transitions =
    [
        ("Splash", "Loading"), ("Loading", "MainMenu"), ("MainMenu", "MainSelection"), ("MainSelection", "MainMenu"),
        ("MainSelection", "CakeSelection"), ("CakeSelection", "Scene1"),
    ];

    private static string Content() => TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");

    /// <summary>
    /// The host itself stays headless: callers open the window on its engine afterwards, with their
    /// own window options.
    /// </summary>
    private static GameHost Host(string settings) =>
        GameHost.Create(Content(), new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = Log.Silent() });

    public static void Startup()
    {
        // The process id gives this run a folder of its own, so the first child finds no art in
        // it.
        string cache = Path.Combine(Path.GetTempPath(), "tinyoven-bench-splash-" + Environment.ProcessId);
        Directory.CreateDirectory(cache);
        try
        {
            // The order makes the difference, not the label: the first child fills the cache
            // folder and the two after it start with what it left there.
            foreach (var label in new[] { "cold", "warm", "warm" })
            {
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                string entry = Environment.GetCommandLineArgs()[0];
                // Through the dotnet host the program's dll is the first argument; through the apphost it is not.
                if (entry.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) && Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
                {
                    psi.ArgumentList.Add(entry);
                }
                psi.ArgumentList.Add("splash-startup-child");
                psi.ArgumentList.Add(cache);
                // The child looks for content/ by itself, so it has to start in the same directory
                // as this process.
                psi.WorkingDirectory = Directory.GetCurrentDirectory();
                using var p = Process.Start(psi)!;
                string output = p.StandardOutput.ReadToEnd();
                string errors = p.StandardError.ReadToEnd();
                p.WaitForExit();
                // A child that stops before printing its figure leaves standard output empty; the
                // last line of its error stream is then shown instead.
                string said = output.Trim().Length > 0 ? output.Trim() : "no figure: " + errors.Trim().Split('\n').LastOrDefault();
                Console.WriteLine($"splash-startup {label} art cache: {said}");
            }
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    public static void StartupChild(string cache)
    {
        // A stopwatch begun here can't see the time the runtime needed to reach this line. That
        // part comes from the process start time and is added to the stopwatch at the end: 0.12 s
        // before this line and 0.50 s after it make 620 ms.
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        var watch = Stopwatch.StartNew();
        string settings = Path.Combine(cache, "settings.json");
        var host = Host(settings);
        var engine = host.Engine;
        // The window opens before the first scene starts, and its art loading time is read
        // straight after, so the printed art share belongs to opening the window. The cache folder
        // passed here is what makes a run cold or warm.
        using var window = DesktopWindow.Open(engine, new DesktopOptions { ContentRoot = Content(), ArtCacheFolder = cache, Audio = false, ScriptedInput = true }, out int exit)
            ?? throw new InvalidOperationException($"no window (exit {exit}); run under xvfb-run -a");
        double art = window.ArtLoadSeconds;
        if (!host.Start(null))
        {
            throw new InvalidOperationException("the first scene could not be loaded");
        }
        engine.Step(GameClock.FixedStep);
        window.DrawFrame(engine.System<RenderSystem>().DrawList);
        double total = sinceStart.TotalSeconds + watch.Elapsed.TotalSeconds;
        Console.WriteLine($"first drawn frame of '{engine.Scenes.Active.Name}' {total * 1000:F0} ms after process start (of which art {art * 1000:F0} ms, {window.Atlas.SpriteCount} sprites)");
    }

    public static void SceneSwitches(int rounds = 15)
    {
        string settings = Path.Combine(Path.GetTempPath(), "tinyoven-bench-switch-" + Environment.ProcessId + ".json");
        // Written before the host is created on this path, so that the run begins with these two
        // values already set.
        File.WriteAllText(settings, "{\"panelobj\": 1, \"privacy\": 1}");
        try
        {
            var host = Host(settings);
            var engine = host.Engine;
            using var window = DesktopWindow.Open(engine, new DesktopOptions { ContentRoot = Content(), TargetFps = 0, VSync = false, Audio = false, ScriptedInput = true }, out int exit)
                ?? throw new InvalidOperationException($"no window (exit {exit}); run under xvfb-run -a");
            var list = engine.System<RenderSystem>().DrawList;
            // A step and then its drawing: when a step makes a new scene active, the same call
            // also draws it, and the timing loop below relies on that.
            void Frame()
            {
                engine.Step(GameClock.FixedStep);
                window.DrawFrame(list);
            }
            host.Start("Splash");
            Frame();
            Console.WriteLine($"scene switches, warm art cache, window 1280x720, median of {rounds} (min - max), load request to the new scene's first drawn frame:");
            foreach (var (from, to) in Transitions)
            {
                var times = new double[rounds];
                // One untimed round first, so every picture of both scenes is rasterised at its drawn size.
                for (int round = -1; round < rounds; round++)
                {
                    // Each round goes back to the starting scene, because the round before ended
                    // in the other one. The 30 frames let that load happen and the scene run a
                    // little before the clock starts.
                    engine.Scenes.Load(from);
                    for (int i = 0; i < 30; i++)
                    {
                        Frame();
                    }
                    // The clock starts before the request, so the request and each frame up to the
                    // change are counted. The loop runs at least one frame and waits for the name
                    // to change, so Transitions must name scenes that can be loaded.
                    var watch = Stopwatch.StartNew();
                    engine.Scenes.Load(to);
                    do
                    {
                        Frame();
                    }
                    while (engine.Scenes.Active.Name != to);
                    if (round >= 0)
                    {
                        // Round -1 is the untimed one; rounds 0 and up fill the array exactly.
                        times[round] = watch.Elapsed.TotalMilliseconds;
                    }
                }
                Array.Sort(times);
                // After sorting, the ends are the minimum and maximum and the middle is the
                // median: with 15 rounds index 7 has seven times on either side. An even number of
                // rounds takes the upper of the two middle times.
                Console.WriteLine($"  {from,-14} -> {to,-14} {times[rounds / 2],7:F2} ms  ({times[0]:F2} - {times[^1]:F2})");
            }
        }
        finally
        {
            // The window is closed when the try block ends, so the settings file goes only after
            // that.
            File.Delete(settings);
        }
    }
}
