namespace TinyOven.Platform.Scenes;

/// <summary>What a timed sequence yields: game seconds, real seconds, or one frame.</summary>
public sealed class Wait
{
    private Wait(WaitKind kind, float seconds)
    {
        Kind = kind;
        Seconds_ = seconds;
    }

    public WaitKind Kind { get; }

    internal float Seconds_ { get; }

    /// <summary>Resume at the next frame (yielding null means the same).</summary>
    public static readonly Wait NextFrame = new(WaitKind.Frame, 0);

    // A wait of NaN seconds (a 0 / 0 in game arithmetic) would never compare as due: it waits no time instead.
    public static Wait Seconds(float seconds) => new(WaitKind.GameSeconds, float.IsNaN(seconds) ? 0f : seconds);

    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, float.IsNaN(seconds) ? 0f : seconds);

    public override string ToString() => Kind switch
    {
        WaitKind.Frame => "next frame",
        WaitKind.GameSeconds => $"{Seconds_} s",
        _ => $"{Seconds_} real s",
    };
}

public enum WaitKind
{
    Frame,
    GameSeconds,
    RealSeconds,
}
