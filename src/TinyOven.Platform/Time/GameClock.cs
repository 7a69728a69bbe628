namespace TinyOven.Platform.Time;

/// <summary>
/// Game time advances by the frame delta, clamped so that a stall does not make tweens jump;
/// real time is wall time since start-up (or a hand-stepped clock in tests).
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 1f / 60f;
    public const float MaxDelta = 0.1f;

    private readonly Func<double>? realTimeSource;
    private double manualRealTime;

    /// <param name="realTimeSource">Seconds of wall time; null means real time follows the frames (headless runs).</param>
    public GameClock(Func<double>? realTimeSource = null)
    {
        this.realTimeSource = realTimeSource;
    }

    public double Time { get; private set; }

    public float DeltaTime { get; private set; }

    public double RealTime => realTimeSource?.Invoke() ?? manualRealTime;

    public long FrameCount { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public void Advance(float rawDelta)
    {
        if (float.IsNaN(rawDelta) || rawDelta < 0f)
        {
            rawDelta = 0f;
        }
        manualRealTime += rawDelta;
        DeltaTime = Math.Min(rawDelta, MaxDelta) * TimeScale;
        Time += DeltaTime;
        FrameCount++;
    }

    public static GameClock Wall()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        return new GameClock(() => watch.Elapsed.TotalSeconds);
    }
}
