using System.Runtime.CompilerServices;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Content;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Scripting;

namespace TinyOven;

/// <summary>Wires the platform, the game and the window together from the command line.</summary>
public static class App
{
    public const int ExitOk = 0;
    /// <summary>
    /// Also returned for a refused settings file, contact sheet faults and a scene that will not
    /// start, so it means more than a mistyped option.
    /// </summary>
    public const int ExitUsage = 1;

    public static int Run(string[] args)
    {
        // The logs write to the console themselves: it too prints only cleaned lines.
        Console.SetOut(PrintedWriter.Over(Console.Out));
        Console.SetError(PrintedWriter.Over(Console.Error));
        return Run(args, Console.Out, Console.Error);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, HostOptions? hostOptions = null)
    {
        // Whatever is printed quotes what was typed or read; it reaches the terminal escaped, with the key masked.
        PrintedText.Hide(Environment.GetEnvironmentVariable(Platform.Ads.AdSettings.SdkKeyVariable));
        stdout = PrintedWriter.Over(stdout);
        stderr = PrintedWriter.Over(stderr);
        var cl = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            stderr.WriteLine(error);
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        if (cl.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitOk;
        }
        var content = ContentRoot.Find(cl.Content);
        if (content is null)
        {
            stderr.WriteLine(cl.Content is null
                ? "content folder not found: run from the repository (or next to the app), or give --content DIR"
                : $"{cl.Content}: no such content folder");
            return ExitUsage;
        }
        if (cl.ScreensPlan)
        {
            ScreenPlan.Print(ScreenPlan.For(content, cl.ShotScenes, new ContentValidator(content, GameHost.Registry()).PlayOrder()), stdout);
            return ExitOk;
        }
        if (cl.ContactSheet is { } folder)
        {
            return ContactSheet(content, cl, folder, stdout, stderr);
        }
        if (cl.Components)
        {
            var registry = ComponentRegistry.Of(typeof(Drag).Assembly);
            ComponentReference.Write(registry, FieldDocs.For([typeof(Drag).Assembly, typeof(Component).Assembly]), content, stdout);
            return ExitOk;
        }
        if (cl.Validate)
        {
            return ContentValidator.ValidateCommand(content, cl.ValidateFiles, stdout, [typeof(Drag).Assembly]);
        }

        ScriptPlayer? script = null;
        if (cl.Script != null)
        {
            script = LoadScript(cl.Script, out var scriptErrors);
            if (script is null)
            {
                foreach (var e in scriptErrors)
                {
                    stderr.WriteLine(e);
                }
                return HeadlessRunner.ExitBadScript;
            }
        }

        if (!cl.Headless && NoDisplay(stderr) is { } noDisplay)
        {
            return noDisplay;
        }

        using var logs = hostOptions is null ? RunLogs.For(cl, stdout, stderr) : null;
        var options = hostOptions ?? new HostOptions
        {
            SettingsPath = cl.Settings,
            PicturesFolder = cl.Pictures,
            BreakAfterSeconds = cl.BreakAfter,
            ScanSeconds = cl.Scan,
            Headless = cl.Headless,
            GameLog = logs!.Game,
            EngineLog = logs.Engine,
        };
        if (!cl.Headless)
        {
            return Windowed(content, cl, options, script, stderr);
        }
        using var start = GameStart.Run(content, cl, options, script, stderr);
        return start.Exit ?? HeadlessRunner.Run(start.Host!.Engine, cl.Seconds, script, stderr);
    }

    /// <summary>A script, or a chain of them (a .chain file: one script a line, played one after another).</summary>
    private static ScriptPlayer? LoadScript(string path, out List<string> errors)
    {
        if (!path.EndsWith(".chain", StringComparison.Ordinal))
        {
            return ScriptPlayer.Load(path, out errors);
        }
        return ScriptChain.Load(path, out errors)?.Player(path, out errors);
    }

    // The window's code lives in its own methods so that a headless run never loads the window's
    // assemblies (Raylib, Skia): each method's references are bound when it is first entered.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int? NoDisplay(TextWriter stderr)
    {
        if (DesktopWindow.HasDisplay())
        {
            return null;
        }
        stderr.WriteLine(DesktopWindow.NoDisplayMessage);
        return DesktopWindow.ExitNoDisplay;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Windowed(string content, CommandLine cl, HostOptions hostOptions, ScriptPlayer? script, TextWriter stderr)
    {
        // The window reads the content and builds the first scene on another thread while it opens.
        GameStart? start = null;
        var window = DesktopWindow.Open(() => (start = GameStart.Run(content, cl, hostOptions, script, stderr)).Host?.Engine, new DesktopOptions
        {
            ContentRoot = content,
            Art = () => start?.Host?.Data.Catalog.Art,
            ScriptedInput = script is { DrivesPointer: true },
            ContentReloads = cl.Watch ? () => start?.Watch?.Reloads ?? 0 : null,
        }, out int code);
        using (start)
        {
            if (window is null)
            {
                return start?.Exit ?? code;
            }
            using (window)
            {
                code = window.RunLoop(start!.Host!.Engine, cl.Seconds, cl.Screenshot, script is null ? null : () => script.Done);
            }
            var engine = start.Host.Engine;
            if (script is null)
            {
                return code;
            }
            // The window stops at the time limit, at the game's quit or when it is closed; a script not done by
            // then is a failed run, as it is headless.
            bool timeUp = cl.Seconds is { } s && engine.Clock.Time >= s - 1e-9;
            int verdict = HeadlessRunner.Verdict(script, engine.QuitRequested,
                timeUp ? $"{cl.Seconds:0.###} s of game time ran out" : "the window closed", stderr);
            return verdict != HeadlessRunner.ExitOk ? verdict : code;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ContactSheet(string content, CommandLine cl, string folder, TextWriter stdout, TextWriter stderr)
    {
        var shots = ScreenPlan.For(content, cl.ShotScenes, new ContentValidator(content, GameHost.Registry()).PlayOrder())
            .Select(s => (s.Name, Path.Combine(folder, s.Name + ".png"))).Where(s => File.Exists(s.Item2)).ToList();
        string sheet = Path.Combine(folder, "contact_sheet.png");
        var faults = TinyOven.Desktop.Tools.ContactSheet.Write(shots, sheet);
        foreach (var f in faults)
        {
            stderr.WriteLine(f);
        }
        stdout.WriteLine($"{sheet}: {shots.Count} pictures");
        return faults.Count == 0 ? ExitOk : ExitUsage;
    }
}
