using System.Numerics;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Input;
using TinyOven.Platform.Physics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// Frame cost of a real scene while the pointer holds one of its draggable ingredients and circles with
/// it: the whole game frame headless, and with the window drawing it. Either mode's drag counts. A script
/// given with --before is played first (headless), for a step whose draggable needs a tap before it can be
/// picked up.
/// </summary>
public static class SceneDragBench
{
    public static void Run(string scene, bool windowed, string? before = null)
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");
        var settings = Path.Combine(Path.GetTempPath(), "tinyoven-bench-settings.json");
        var host = GameHost.Create(content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = Log.Silent() });
        if (!host.Start(scene))
        {
            throw new BenchFailure($"scene '{scene}' could not be loaded");
        }
        var engine = host.Engine;
        if (before != null)
        {
            var script = TinyOven.Platform.Scripting.ScriptPlayer.Load(before, out var errors);
            if (script is null || TinyOven.Platform.Hosting.HeadlessRunner.Run(engine, 60, script, Console.Error) != TinyOven.Platform.Hosting.HeadlessRunner.ExitOk)
            {
                throw new BenchFailure($"the script before the drag did not play: {string.Join("; ", errors)}");
            }
        }
        // A step may wake its first ingredient a moment after it opens: wait for it, up to three seconds.
        SceneObject? held = null;
        for (int i = 0; i < 180 && held is null; i++)
        {
            engine.Step(GameClock.FixedStep);
            held = FirstDraggable(engine);
        }
        if (held is null)
        {
            throw new BenchFailure($"scene '{scene}' has no draggable object with an enabled collider");
        }
        // The window sets the screen's size, so the pick-up point is found after it opens.
        DesktopWindow? window = null;
        if (windowed)
        {
            window = DesktopWindow.Open(engine, new DesktopOptions { ContentRoot = content, TargetFps = 0, VSync = false, Audio = false, ScriptedInput = true }, out int exit);
            if (window is null)
            {
                throw new BenchFailure($"no window (exit {exit}); run under xvfb-run -a");
            }
        }
        var camera = Camera.Main(engine)!;
        var pointer = engine.System<PointerSystem>();
        var home = held.Transform.Position;
        var start = camera.WorldToScreenPoint(held.Transform.TransformPoint(held.GetComponent<BoxCollider>()!.center));
        pointer.Position = new Vector2(start.X, start.Y);
        pointer.IsDown = true;
        int frame = 0;
        void Step()
        {
            // Circle near the pick-up point: far enough to move, not far enough to reach a target.
            float a = frame++ * 0.05f;
            pointer.Position = new Vector2(start.X + 40f * MathF.Cos(a), start.Y + 40f * MathF.Sin(a));
            engine.Step(GameClock.FixedStep);
        }
        using (window)
        {
            var list = engine.System<RenderSystem>().DrawList;
            var r = window is null
                ? Measure.Frames(Step)
                : Measure.Frames(() =>
                {
                    Step();
                    window.DrawFrame(list);
                });
            Measure.Print($"{scene}, dragging '{held.Path}' ({(windowed ? "windowed" : "headless")})", r);
            // The figure means nothing unless the object really followed the pointer.
            Console.WriteLine($"  held object at {held.Transform.Position}, picked up at {home}; pointer held: {pointer.IsDown}");
            BenchFailure.Unless(pointer.IsDown && !held.IsDestroyed && held.Transform.Position != home,
                $"'{held.Path}' did not follow the pointer: the frames timed were no drag");
        }
    }

    private static SceneObject? FirstDraggable(TinyOven.Platform.Scenes.Engine engine)
    {
        foreach (var root in engine.Scenes.AllRoots())
        {
            var found = Search(root);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static SceneObject? Search(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy)
        {
            return null;
        }
        bool drags = obj.GetComponent<Drag>() != null || obj.GetComponent<pizza.Drag>() != null;
        if (drags && obj.GetComponent<BoxCollider>() is { Enabled: true })
        {
            return obj;
        }
        foreach (var child in obj.Transform.Children)
        {
            var found = Search(child.Owner);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }
}
