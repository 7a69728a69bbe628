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
        GameHost host;
        try
        {
            host = GameHost.Create(content, hostOptions ?? new HostOptions
            {
                SettingsPath = cl.Settings,
                PicturesFolder = cl.Pictures,
                BreakAfterSeconds = cl.BreakAfter,
                ScanSeconds = cl.Scan,
                Headless = cl.Headless,
                GameLog = logs!.Game,
                EngineLog = logs.Engine,
            });
        }
        catch (Platform.Settings.SettingsRefusedException e)
        {
            stderr.WriteLine(e.Message);
            return ExitUsage;
        }
        if (script != null && cl.RealKeys)
        {
            script.RealKeys = new XKeys();
        }
        script?.AttachTo(host.Engine);
        string startScene = string.IsNullOrEmpty(cl.Scene) ? host.Engine.Project.FirstScene : cl.Scene;
        using var watch = cl.Watch ? host.Engine.AddSystem(new LiveReload(host, startScene)) : null;
        if (cl.Edit)
        {
            host.Engine.AddSystem(new Editing.SceneEditor(host));
        }
        if (!host.Start(cl.Scene, cl.Cake))
        {
            if (watch is null || startScene.Length == 0)
            {
                return ExitUsage;
            }
            // Watching, a broken start is one more save to wait for: its faults show until it is fixed.
            watch.Reload();
        }
        if (cl.Headless)
        {
            return HeadlessRunner.Run(host.Engine, cl.Seconds, script, stderr);
        }
        return Windowed(host, content, cl, script, watch, stderr);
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
    private static int Windowed(GameHost host, string content, CommandLine cl, ScriptPlayer? script, LiveReload? watch, TextWriter stderr)
    {
        int code = DesktopWindow.Run(
            host.Engine,
            new DesktopOptions
            {
                ContentRoot = content,
                ScriptedInput = script is { DrivesPointer: true },
                ContentReloads = watch is null ? null : () => watch.Reloads,
            },
            cl.Seconds,
            cl.Screenshot,
            script is null ? null : () => script.Done);
        if (script is null)
        {
            return code;
        }
        // The window stops at the time limit, at the game's quit or when it is closed; a script not done by
        // then is a failed run, as it is headless.
        bool timeUp = cl.Seconds is { } s && host.Engine.Clock.Time >= s - 1e-9;
        int verdict = HeadlessRunner.Verdict(script, host.Engine.QuitRequested,
            timeUp ? $"{cl.Seconds:0.###} s of game time ran out" : "the window closed", stderr);
        return verdict != HeadlessRunner.ExitOk ? verdict : code;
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
