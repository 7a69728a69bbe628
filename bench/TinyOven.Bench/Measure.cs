using System.Diagnostics;

namespace TinyOven.Bench;

/// <summary>Times a frame function in steady state: warm-up, then microseconds and bytes allocated per frame.</summary>
public static class Measure
{
    public static (double microsPerFrame, double bytesPerFrame) Frames(Action frame, int warmup = 120, int frames = 600)
    {
        for (int i = 0; i < warmup; i++)
        {
            frame();
        }
        GC.Collect();
        // The stopwatch is created before the byte count is read, so its own allocation is not charged to the frames.
        var watch = new Stopwatch();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        for (int i = 0; i < frames; i++)
        {
            frame();
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        return (watch.Elapsed.TotalMilliseconds * 1000.0 / frames, (double)bytes / frames);
    }

    public static void Print(string what, (double micros, double bytes) r) =>
        Console.WriteLine($"{what}: {r.micros:F1} us/frame, {r.bytes:F1} bytes/frame");
}
