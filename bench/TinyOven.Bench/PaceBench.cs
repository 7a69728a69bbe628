using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Bench;

/// <summary>
/// The window's frame pace on a real scene at 60 fps: the interval between one loop turn and the next
/// (input, engine step, drawing or resting, sleeping) as the game runs it, with how many turns drew a
/// frame and how many found the frame unchanged and rested. Compare with `bare-idle` in the same run.
/// </summary>
public static class PaceBench
{
    public static void Run(string scene, double seconds)
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");
        var settings = Path.Combine(Path.GetTempPath(), "tinyoven-bench-settings.json");
        var host = GameHost.Create(content, new HostOptions { SettingsPath = settings, GameLog = Log.Silent(), EngineLog = Log.Silent() });
        if (!host.Start(scene))
        {
            throw new BenchFailure($"scene '{scene}' could not be loaded");
        }
        var window = DesktopWindow.Open(host.Engine, new DesktopOptions { ContentRoot = content, Audio = false, ScriptedInput = true }, out int exit);
        if (window is null)
        {
            throw new BenchFailure($"no window (exit {exit}); run under xvfb-run -a");
        }
        using (window)
        {
            var pace = new FramePace((int)(seconds * 60) + 8);
            window.RunLoop(host.Engine, seconds, scriptDone: () =>
            {
                pace.Mark();
                return false;
            });
            Console.WriteLine($"pace of '{scene}' in the window at 60 fps for {seconds:0.#} s: {pace.Summary()}");
            Console.WriteLine($"  turns that drew a frame: {window.Frames}, that rested (frame unchanged): {window.Resting}");
        }
    }
}
