using System.Diagnostics;
using Raylib_cs;

namespace TinyOven.Bench;

/// <summary>
/// The yardstick for the game's window figures: a bare Raylib-cs window with nothing of the game in it.
/// Time it as a whole process beside the app (e.g. /usr/bin/time -v), in the same run, so that the
/// machine's load falls on both alike.
/// </summary>
public static class BareWindow
{
    /// <summary>Opens a 1280x720 window, presents one cleared frame and exits: the floor under the app's first frame.</summary>
    public static void FirstFrame()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(255, 233, 214, 255));
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        Console.WriteLine("bare window: opened, one frame presented, closed");
    }

    /// <summary>Empty frames at 60 fps for <paramref name="seconds"/>, Raylib's own frame limiter: the floor under a still scene's processor time.</summary>
    public static void Idle(double seconds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.SetTargetFPS(60);
        var pace = new FramePace((int)(seconds * 60) + 8);
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(255, 233, 214, 255));
            Raylib.EndDrawing();
            pace.Mark();
        }
        Raylib.CloseWindow();
        Console.WriteLine($"bare window idle at 60 fps for {seconds:0.#} s: {pace.Summary()}");
    }
}

/// <summary>Frame-to-frame intervals as they were presented: mean, spread, p99 and max.</summary>
public sealed class FramePace(int capacity)
{
    private readonly double[] gaps = new double[Math.Max(2, capacity)];
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last = double.NaN;
    private int count;

    public int Count => count;

    /// <summary>Gaps at the start, while the first frames warm up, that the figures leave out.</summary>
    public const int Skipped = 30;

    private int seen;

    public void Mark()
    {
        double now = watch.Elapsed.TotalMilliseconds;
        if (!double.IsNaN(last) && seen++ >= Skipped && count < gaps.Length)
        {
            gaps[count++] = now - last;
        }
        last = now;
    }

    public string Summary()
    {
        if (count == 0)
        {
            return "no frames";
        }
        var sorted = gaps[..count];
        Array.Sort(sorted);
        double mean = sorted.Average();
        double sd = Math.Sqrt(sorted.Sum(g => (g - mean) * (g - mean)) / count);
        return $"{count} frame gaps after the first {Skipped}, mean {mean:F2} ms, sd {sd:F2} ms, median {Stats.Quantile(sorted, 0.5):F2}, p99 {Stats.Quantile(sorted, 0.99):F2}, max {sorted[^1]:F2} ms";
    }
}

/// <summary>Quantiles of sorted samples.</summary>
public static class Stats
{
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 0)
        {
            return double.NaN;
        }
        int i = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }
}
