using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TinyOven.Desktop.Window;

/// <summary>
/// Holds the frame loop to its rate by sleeping until the next frame is due, rather than spinning on the
/// clock as a busy wait does: a still scene then leaves the processor alone. Deadlines follow a fixed
/// grid (each one a period after the last), so a late wake-up does not push every later frame back; a
/// frame that falls more than a period behind starts the grid again from now instead of racing to catch up.
/// </summary>
public sealed class FramePacer
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly double period;
    private double next = double.NaN;
    private double lastStart = double.NaN;

    /// <param name="fps">Frames per second; 0 or less runs unpaced (benchmarks).</param>
    public FramePacer(int fps)
    {
        period = fps > 0 ? 1.0 / fps : 0;
    }

    public double Period => period;

    /// <summary>Seconds since the pacer was made.</summary>
    public double Now => clock.Elapsed.TotalSeconds;

    /// <summary>
    /// Marks the start of a frame and returns the time since the previous frame started (the nominal period,
    /// or a 60th of a second when unpaced, for the first frame).
    /// </summary>
    public float BeginFrame()
    {
        double now = Now;
        double delta = double.IsNaN(lastStart) ? (period > 0 ? period : 1 / 60.0) : now - lastStart;
        lastStart = now;
        return (float)delta;
    }

    /// <summary>Sleeps until the next frame is due.</summary>
    public void WaitForNextFrame()
    {
        if (period <= 0)
        {
            return;
        }
        double now = Now;
        next = double.IsNaN(next) || now - next > period ? now + period : next + period;
        // Sleep to just short of the deadline, then give the processor back in tiny turns until it comes:
        // a wake-up from a sleep can be a fraction of a millisecond late, the last stretch is not.
        double wait = next - now - SpinMargin;
        if (wait > 0)
        {
            Sleep(wait);
        }
        while (Now < next)
        {
            Thread.Yield();
        }
    }

    /// <summary>The last part of the wait, spent yielding rather than asleep.</summary>
    private const double SpinMargin = 0.0005;

    /// <summary>Sleeps for <paramref name="seconds"/> with the system's fine-grained timer where there is one.</summary>
    public static void Sleep(double seconds)
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
        {
            long ns = (long)(seconds * 1e9);
            var request = new TimeSpec { Seconds = ns / 1_000_000_000, Nanoseconds = ns % 1_000_000_000 };
            try
            {
                // An interruption by a signal just ends this sleep a little early; the next frame evens it out.
                _ = NanoSleep(ref request, IntPtr.Zero);
                return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // Fall through to the coarse sleep.
            }
        }
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "nanosleep", SetLastError = false)]
    private static extern int NanoSleep(ref TimeSpec request, IntPtr remaining);
}
