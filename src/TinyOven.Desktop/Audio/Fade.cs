namespace TinyOven.Desktop.Audio;

/// <summary>
/// A level that moves to its target at a fixed speed instead of jumping there: a sound that stops, a tune
/// that gives way to the next one and the sound switch all go through one, since a step in the level while
/// a note sounds is heard as a click.
/// </summary>
public struct Fade
{
    public Fade()
    {
    }

    /// <summary>The level now, 0 to 1.</summary>
    public float Level { get; private set; } = 1f;

    public float Target { get; private set; } = 1f;

    /// <summary>Level per second.</summary>
    private float speed = float.PositiveInfinity;

    public readonly bool Moving => Level != Target;

    /// <summary>Seconds until the target is reached.</summary>
    public readonly double Remaining => Moving ? Math.Abs(Target - Level) / speed : 0;

    /// <summary>Heads for <paramref name="target"/>, taking <paramref name="seconds"/> for the whole way from 0 to 1 (0: at once).</summary>
    public void To(float target, double seconds)
    {
        Target = Math.Clamp(target, 0f, 1f);
        speed = seconds > 0 ? (float)(1 / seconds) : float.PositiveInfinity;
        if (float.IsPositiveInfinity(speed))
        {
            Level = Target;
        }
    }

    /// <summary>At <paramref name="level"/> at once, and staying there.</summary>
    public void Set(float level)
    {
        Level = Target = Math.Clamp(level, 0f, 1f);
    }

    public void Advance(double seconds)
    {
        if (!Moving || seconds <= 0)
        {
            return;
        }
        float step = (float)(speed * seconds);
        Level = Level < Target ? MathF.Min(Target, Level + step) : MathF.Max(Target, Level - step);
    }
}
