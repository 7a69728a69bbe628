using TinyOven.Platform.Scripting;

namespace TinyOven;

/// <summary>
/// The start of a game from the command line: the content read, the engine made with what the command
/// line adds to it (a script, live reload, the scene editor) and the first scene built. Headless it runs
/// first; with a window it runs on another thread while the window opens. Either way it ends with the
/// host, or with the exit code of a start that failed, said on standard error.
/// </summary>
internal sealed class GameStart : IDisposable
{
    private GameStart(GameHost? host, LiveReload? watch, int? exit)
    {
        Host = host;
        Watch = watch;
        Exit = exit;
    }

    public GameHost? Host { get; }

    public LiveReload? Watch { get; }

    /// <summary>Set when the start failed: the process's exit code.</summary>
    public int? Exit { get; }

    public static GameStart Run(string content, CommandLine cl, HostOptions options, ScriptPlayer? script, TextWriter stderr)
    {
        GameHost host;
        try
        {
            host = GameHost.Create(content, options);
        }
        catch (Platform.Settings.SettingsRefusedException e)
        {
            stderr.WriteLine(e.Message);
            return new GameStart(null, null, App.ExitUsage);
        }
        if (script != null && cl.RealKeys)
        {
            script.RealKeys = new XKeys();
        }
        script?.AttachTo(host.Engine);
        string startScene = string.IsNullOrEmpty(cl.Scene) ? host.Engine.Project.FirstScene : cl.Scene;
        var watch = cl.Watch ? host.Engine.AddSystem(new LiveReload(host, startScene)) : null;
        if (cl.Edit)
        {
            host.Engine.AddSystem(new Editing.SceneEditor(host));
        }
        if (!host.Start(cl.Scene, cl.Cake))
        {
            if (watch is null || startScene.Length == 0)
            {
                watch?.Dispose();
                return new GameStart(null, null, App.ExitUsage);
            }
            // Watching, a broken start is one more save to wait for: its faults show until it is fixed.
            watch.Reload();
        }
        return new GameStart(host, watch, null);
    }

    public void Dispose() => Watch?.Dispose();
}
