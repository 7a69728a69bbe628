/*
 * Picks a bench by the first argument and turns its outcome into the process exit code. Main wraps
 * Run, which parses each mode's own arguments and calls the bench. The code is 0 once a bench
 * returns, 1 for a BenchFailure and 2 for an unknown mode, while the sound modes return codes of
 * their own. Modes is only printed as help and the switch does not read it, so a new mode needs an
 * entry in both. Modes such as switch-cold and sound-child are started by other benches in a new
 * process and are not listed.
 */
namespace TinyOven.Bench;

/// <summary>
/// Benchmarks print figures; they never fail on a slow machine, but they do fail (exit 1, saying why) when
/// what they time did not do its job. Run one by name.
/// </summary>
public static class Program
{
    // One mode a line, so branches adding modes merge cleanly.
    private static readonly string[] Modes =
    [
        "frame",
        "contacts",
        "tweens",
        "drawlist [COUNT...]",
        "load",
        "with a display: sprites [COUNT] [PX] [--one-page]",
        "startup [--app TinyOven.dll|EXE] [--scene S] [--runs N] [--content DIR] [--bare BAREWINDOW_EXE]",
        "frame-alloc",
        "scene-drag [SCENE] [--window] [--before SCRIPT]",
        "step-switch [SCENE...] [--window]",
        "bare-frame",
        "bare-idle [SECONDS]",
        "pace [SCENE] [SECONDS]",
        "splash-startup [--app FILE] [--runs N]",
        "scene-switch",
        "dessert-walkthrough [--window] [--runs N]",
        "toppings [COUNT] [--window] [--full-hd] [--shots DIR]",
        "pizza-walkthrough",
        "sound [--scene S] [--seconds N] [--script FILE] [--clip ID [--follow-from SCENE]] [--wav FILE] [--child BENCH.dll]",
    ];

    /// <summary>
    /// Gives the word right after the first match of the name, or null when the name is absent or
    /// comes last: with "startup --runs 3", "--runs" gives "3". Callers supply their defaults with
    /// ??.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    public static int Main(string[] args)
    {
        // Turns only a BenchFailure into a short message and exit 1. Other exceptions, such as a
        // FormatException from a malformed number or a missing content folder, leave Main
        // unhandled with their stack trace.
        try
        {
            return Run(args);
        }
        catch (BenchFailure e)
        {
            Console.Error.WriteLine($"bench failed: {e.Message}");
            return 1;
        }
    }

    private static int Run(string[] args)
    {
        // Without arguments the mode is empty, matches no case and ends in the usage text.
        string mode = args.Length > 0 ? args[0] : "";
        switch (mode)
        {
            case "frame":
                FrameBench.Run();
                return 0;
            case "contacts":
                ContactBench.Run();
                return 0;
            case "tweens":
                TweenBench.Run();
                return 0;
            case "drawlist":
                // Each word after the mode is a count, so "drawlist 1000 2000" measures those two
                // in place of the defaults.
                DrawListBench.Run(args.Length > 1 ? args.Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [10_000, 50_000]);
                return 0;
            case "sprites":
                // COUNT and PX go by position, so PX can only follow a COUNT. The "--" test lets
                // "sprites 2000 --one-page" keep the size of 48 instead of parsing the option as a
                // number.
                WindowBench.Sprites(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5000,
                    args.Length > 2 && !args[2].StartsWith("--", StringComparison.Ordinal) ? float.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 48f,
                    args.Contains("--one-page"));
                return 0;
            case "startup":
                WindowBench.Startup(Option(args, "--app"), Option(args, "--scene") ?? "Scene1", int.Parse(Option(args, "--runs") ?? "7", System.Globalization.CultureInfo.InvariantCulture), Option(args, "--content"), Option(args, "--bare"));
                return 0;
            case "frame-alloc":
                WindowBench.FrameAlloc();
                return 0;
            case "scene-drag":
                SceneDragBench.Run(args.Length > 1 && !args[1].StartsWith("--", StringComparison.Ordinal) ? args[1] : "Scene1", args.Contains("--window"), Option(args, "--before"));
                return 0;
            case "step-switch":
                // Words that do not start with "--" are scenes, wherever they stand. The order
                // matters, since each scene is timed as a switch from the one before it: the five
                // defaults give four cold pairs.
                var steps = args.Skip(1).Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
                SceneSwitchBench.Run(steps.Length > 0 ? steps : ["Scene1", "Scene2", "Scene3", "Scene4", "Scene5"], args.Contains("--window"));
                return 0;
            case "splash-startup":
                // The way in starts at the splash: the start-up bench on the first scene.
                WindowBench.Startup(Option(args, "--app"), "Splash", int.Parse(Option(args, "--runs") ?? "7", System.Globalization.CultureInfo.InvariantCulture));
                return 0;
            // SceneSwitchBench.Run builds this command line and must pass both scene names. It
            // copies the child's standard output into its own result line, so this mode should
            // print nothing but the time.
            case "switch-cold":
                // One cold switch in this new process, for step-switch and scene-switch.
                SceneSwitchBench.Cold(args[1], args[2], args.Contains("--window"));
                return 0;
            case "scene-switch":
                // The way in, scene after scene, drawn in the window.
                SceneSwitchBench.Run(["Splash", "Loading", "MainMenu", "MainSelection", "CakeSelection", "Scene1"], windowed: true);
                return 0;
            case "pizza-walkthrough":
                PizzaWalkthroughBench.Run();
                return 0;
            case "toppings":
                // TryParse lets an option stand where the count would be: "toppings --window" runs
                // with 10,000.
                ToppingsBench.Run(args.Length > 1 && int.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out int count) ? count : 10_000, args.Contains("--window"), args.Contains("--full-hd"), Option(args, "--shots"));
                return 0;
            case "bare-frame":
                BareWindow.FirstFrame();
                return 0;
            case "bare-idle":
                BareWindow.Idle(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10);
                return 0;
            case "dessert-walkthrough":
                // The sequence is lazy, so only the word right after "--runs" is parsed, and later
                // words never are. Without "--runs" nothing is left and the default of 1 applies.
                DessertWalkthroughBench.Run(args.Contains("--window"),
                    args.SkipWhile(a => a != "--runs").Skip(1).Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).FirstOrDefault(1));
                return 0;
            case "pace":
                PaceBench.Run(args.Length > 1 ? args[1] : "Demo", args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 10);
                return 0;
            case "sound":
                // The sound modes get the whole array, mode name included, so their own positional
                // arguments start at args[1].
                return SoundBench.Run(args);
            case "sound-file":
                return SoundBench.File_(args);
            case "sound-child":
                return SoundBench.Child(args);
            case "load":
                LoadBench.Run();
                return 0;
            case "load-cold":
                // One cold load in this new process, for `load`.
                LoadBench.Cold(args.Length > 1 ? args[1] : "Scene1", Option(args, "--content"));
                return 0;
            default:
                Console.Error.WriteLine("usage: dotnet run --project bench/TinyOven.Bench -c Release -- <mode>");
                Console.Error.WriteLine("modes (those after 'with a display' need xvfb-run -a or a desktop):");
                foreach (string known in Modes)
                {
                    Console.Error.WriteLine("  " + known);
                }
                return 2;
        }
    }
}
