using System.Diagnostics;

namespace TinyOven.Bench;

/// <summary>What a run of frames cost: per frame mean, median, p99 and max, and bytes allocated per frame.</summary>
public readonly record struct FrameFigures(double Mean, double Median, double P99, double Max, double BytesPerFrame)
{
    public override string ToString() =>
        $"mean {Mean:F1} us, median {Median:F1}, p99 {P99:F1}, max {Max:F1} us/frame, {BytesPerFrame:F1} bytes/frame";
}

/// <summary>Times a frame function in steady state: warm-up, then each frame's time and the bytes allocated.</summary>
public static class Measure
{
    public static FrameFigures Frames(Action frame, int warmup = 120, int frames = 600)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
        }
        GC.Collect();
        var each = new double[frames];
        // Everything is made before the byte count is read, so the timing's own allocation is not charged to the frames.
        var watch = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            each[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return Summarise(each, (double)bytes / frames);
    }

    public static FrameFigures Summarise(double[] micros, double bytesPerFrame = 0)
    {
        var sorted = (double[])micros.Clone();
        Array.Sort(sorted);
        return new FrameFigures(sorted.Average(), Stats.Quantile(sorted, 0.5), Stats.Quantile(sorted, 0.99), sorted[^1], bytesPerFrame);
    }

    public static void Print(string what, FrameFigures r) => Console.WriteLine($"{what}: {r}");
}
