namespace TinyOven.Platform.Mathx;

/// <summary>A value picked uniformly between two bounds (for each particle, say); a single number in data is Min = Max.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float v) => new(v, v);
}
