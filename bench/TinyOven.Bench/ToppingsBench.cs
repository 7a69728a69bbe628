using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TinyOven.Desktop.Window;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Input;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Bench;

/// <summary>
/// A child who taps for minutes: thousands of toppings placed on the pizza of "Scene06" by real taps, then
/// the frame cost of the topping scene with all of them, the loads that carry them into "Scene08" and
/// "Scene09", and the frame cost there (with bites taken, whose masks cut every topping).
/// </summary>
public static class ToppingsBench
{
    /// <param name="fullHd">A 1920x1080 window (under xvfb-run -s "-screen 0 1920x1080x24") instead of 1280x720.</param>
    /// <param name="shots">With a window: a folder for a picture of the last frame of each step measured, to compare builds by.</param>
    public static void Run(int count, bool windowed, bool fullHd = false, string? shots = null)
    {
        var content = TinyOven.ContentRoot.Find(null) ?? throw new DirectoryNotFoundException("run from the repository: content/ not found");
        var settings = Path.Combine(Path.GetTempPath(), "tinyoven-bench-toppings-" + Environment.ProcessId + ".json");
        File.Delete(settings);
        var engineLog = new Log();
        var host = GameHost.Create(content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = Log.Silent(), EngineLog = engineLog });
        if (!host.Start("Scene06"))
        {
            throw new BenchFailure("Scene06 could not be loaded");
        }
        var engine = host.Engine;
        DesktopWindow? window = null;
        if (windowed)
        {
            window = DesktopWindow.Open(engine, new DesktopOptions { ContentRoot = content, TargetFps = 0, VSync = false, Audio = false, ScriptedInput = true, Width = fullHd ? 1920 : 1280, Height = fullHd ? 1080 : 720 }, out int exit);
            if (window is null)
            {
                throw new BenchFailure($"no window (exit {exit}); run under xvfb-run -a");
            }
        }
        using (window)
        {
            var list = engine.System<RenderSystem>().DrawList;
            void Frame()
            {
                engine.Step(GameClock.FixedStep);
                window?.DrawFrame(list);
            }
            void Shoot(string name)
            {
                if (shots != null && window != null)
                {
                    engine.Step(GameClock.FixedStep);
                    window.DrawFrame(list, Path.Combine(shots, name + ".png"));
                }
            }
            string how = windowed ? "windowed" : "headless";
            // A drawn frame of thousands of sprites takes long on a software GL driver: fewer frames there.
            FrameFigures Still() => windowed ? Measure.Frames(Frame, warmup: 20, frames: 120) : Measure.Frames(Frame);
            Frame();
            var toppings = pizza.Scene6.instance ?? throw new InvalidOperationException("Scene06 has no pizza.Scene6");
            var pointer = engine.System<PointerSystem>();
            var camera = Camera.Main(engine)!;
            var centre = toppings.Transform.Position;
            var random = new Random(7);

            // Each topping is one tap: down on one frame, up on the next, at a random place on the pizza. The
            // window draws every 500th tap only, outside the time counted: the average is of game frames alone,
            // and the figures of drawn frames are the still frames measured after.
            // A topping chosen and the pointer put over a random place on the pizza, ready to go down there.
            void Aim(int i)
            {
                toppings.btn_fun(i % 7);
                float a = random.NextSingle() * MathF.Tau, r = MathF.Sqrt(random.NextSingle()) * 2.6f;
                var s = camera.WorldToScreenPoint(centre + new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), 0f));
                pointer.Position = new Vector2(s.X, s.Y);
            }
            var watch = Stopwatch.StartNew();
            long worstTicks = 0, worstWarmTicks = 0, gameTicks = 0, warmBytes = 0;
            for (int i = 0; i < count; i++)
            {
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                Aim(i);
                long t0 = Stopwatch.GetTimestamp();
                pointer.IsDown = true;
                engine.Step(GameClock.FixedStep);
                long took = Stopwatch.GetTimestamp() - t0;
                worstTicks = Math.Max(worstTicks, took);
                if (i >= 10)
                {
                    worstWarmTicks = Math.Max(worstWarmTicks, took);
                }
                pointer.IsDown = false;
                long t1 = Stopwatch.GetTimestamp();
                engine.Step(GameClock.FixedStep);
                gameTicks += took + (Stopwatch.GetTimestamp() - t1);
                if (i >= 10)
                {
                    warmBytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
                }
                if (i % 500 == 0)
                {
                    window?.DrawFrame(list);
                }
            }
            watch.Stop();
            var container = engine.Find("fruiteObj")!;
            BenchFailure.Unless(container.Transform.ChildCount == count, $"{count} taps placed {container.Transform.ChildCount} toppings");
            Console.WriteLine(Invariant($"placed {container.Transform.ChildCount} toppings in {watch.Elapsed.TotalSeconds:F1} s ({how}): the game frame {gameTicks * 1e6 / Stopwatch.Frequency / count / 2:F0} us on average (tap and release frames, not drawn), worst tap frame {worstTicks * 1000.0 / Stopwatch.Frequency:F2} ms ({worstWarmTicks * 1000.0 / Stopwatch.Frequency:F2} ms after the first ten); next sorting order {pizza.Scene6.sp_inc}"));
            // A tap makes a topping (its object, components and their lists): what it allocates beyond that is waste.
            Console.WriteLine(Invariant($"allocated per tap (its two frames, after the first ten taps, not drawn): {(count > 10 ? warmBytes / (count - 10) : 0)} bytes"));
            Measure.Print(Invariant($"Scene06 with {count} toppings, still ({how})"), Still());
            PrintBake(window);
            Shoot("scene06-still");

            // Tapping on: every frame drawn and timed, a tap every TapEvery frames (a quick child's pace), so
            // each new topping's sparkle and landing are in the frames, on a pizza already busy.
            var each = new double[Taps * TapEvery];
            // Bytes per tap with its frames; the median leaves out the taps where the draw list's arrays
            // grow (past 1,024 items), which the mean spreads over every tap.
            var tapBytes = new double[Taps];
            long tapBytes0 = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < each.Length; f++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                if (f % TapEvery == 0)
                {
                    Aim(count + f / TapEvery);
                    pointer.IsDown = true;
                }
                else
                {
                    pointer.IsDown = false;
                }
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                each[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                tapBytes[f / TapEvery] += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            long allBytes = GC.GetAllocatedBytesForCurrentThread() - tapBytes0;
            count += Taps;
            BenchFailure.Unless(container.Transform.ChildCount == count, $"{Taps} more taps left {container.Transform.ChildCount} toppings, not {count}");
            Array.Sort(tapBytes);
            Measure.Print(Invariant($"Scene06 while tapping {Taps} more toppings on, one every {TapEvery} frames ({how}; bytes per tap with its frames: median {Stats.Quantile(tapBytes, 0.5):F0}, mean {allBytes / Taps})"), Measure.Summarise(each, (double)allBytes / each.Length));
            PrintBake(window);
            Shoot("scene06-tapped");

            toppings.nxt_fun();
            var load08 = TimeLoad(engine, "Scene08", Frame);
            Frame();
            BenchFailure.Unless(container.Transform.ChildCount == count && !container.IsDestroyed, $"{container.Transform.ChildCount} of {count} toppings arrived in Scene08");
            Console.WriteLine(Invariant($"Scene06 -> Scene08 with the toppings carried: the loading frame took {load08:F2} ms; {container.Transform.ChildCount} toppings arrived"));
            Measure.Print(Invariant($"Scene08 with {count} toppings ({how})"), Still());
            PrintBake(window);
            Shoot("scene08");

            Scene8.instance!.btn_fun(3);
            Scene8.instance.nxt_fun();
            var load09 = TimeLoad(engine, "Scene09", Frame);
            Console.WriteLine(Invariant($"Scene08 -> Scene09: the loading frame took {load09:F2} ms"));
            Frame();
            var eating = Scene9.instance!;
            // The cuts roll across the pizza for three seconds; the bites come after.
            for (int i = 0; i < 200; i++)
            {
                Frame();
            }
            camera = Camera.Main(engine)!;
            // Each bite's frames timed, as the toppings' are while tapping: its masks cut the baked toppings.
            var biting = new double[20 * TapEvery];
            for (int f = 0; f < biting.Length; f++)
            {
                int i = f / TapEvery;
                if (f % TapEvery == 0)
                {
                    var s = camera.WorldToScreenPoint(eating.Transform.Position + new Vector3(-2f + 0.2f * i, (i % 5) - 2f, 0f));
                    pointer.Position = new Vector2(s.X, s.Y);
                }
                pointer.IsDown = f % TapEvery == 0;
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                biting[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                if (f == 10 * TapEvery)
                {
                    Shoot("scene09-bitten");
                }
            }
            Measure.Print(Invariant($"Scene09 with {count} toppings while taking 20 bites, one every {TapEvery} frames ({how})"), Measure.Summarise(biting));
            Measure.Print(Invariant($"Scene09 with {count} toppings and {Scene9.value} bites ({how})"), Still());
            PrintBake(window);
            Shoot("scene09");
            eating.nxt_fun();
            for (int i = 0; i < 70; i++)
            {
                Frame();
            }
            bool kept = engine.Scenes.Survivors.Any(o => o.Name == "fruiteObj" && !o.IsDestroyed);
            Console.WriteLine(Invariant($"after the home button: toppings container {(kept ? "still alive" : "gone")}, scene '{engine.Scenes.Active.Name}'"));
            BenchFailure.Unless(!kept && Scene9.value > 0, kept ? "the toppings outlived the pizza mode" : "no bite was taken in Scene09: its frames timed no eating");
            foreach (var line in engineLog.Memory.Lines.Take(5))
            {
                Console.WriteLine("engine: " + line);
            }
        }
        File.Delete(settings);
    }

    private const int Taps = 200;
    private const int TapEvery = 6;

    /// <summary>How the window drew the toppings so far: from the baked texture, and how often it baked them.</summary>
    private static void PrintBake(DesktopWindow? window)
    {
        if (window?.Renderer is { } r)
        {
            Console.WriteLine(Invariant($"  baked: {r.BakedFrames} frames drew the baked toppings, {r.Bakes} bakes from nothing, {r.SpritesBaked} sprites drawn into the bake in all"));
        }
    }

    private static double TimeLoad(Engine engine, string scene, Action frame)
    {
        for (int i = 0; i < 600 && engine.Scenes.Active.Name != scene; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            if (engine.Scenes.Active.Name == scene)
            {
                return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            }
        }
        throw new BenchFailure($"'{scene}' was not reached in 600 frames");
    }

    /// <summary>
    /// Taking a FormattableString keeps the text unformatted until here, so numbers come out with a
    /// decimal point whatever the machine's culture.
    /// </summary>
    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
