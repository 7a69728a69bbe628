using System.Numerics;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;

namespace TinyOven.Platform.Effects;

internal struct Particle
{
    public Vector3 Position;
    public Vector2 Velocity;
    public float Age;
    public float Life;
    public float Rotation;
    public float Spin;
    public float Size;
    public Colour Colour;
    public Colour Tint;
}

/// <summary>
/// The live particles of one effect in a fixed-capacity array: a dead particle is replaced by the last
/// live one, and emission past the capacity is dropped rather than growing the array mid-effect.
/// </summary>
internal sealed class ParticlePool(ParticlePreset preset, Sprite? sprite)
{
    public readonly Particle[] Particles = new Particle[preset.Capacity];

    public ParticlePreset Preset { get; } = preset;

    public Sprite? Sprite { get; } = sprite;

    public int Count;
    public float Elapsed;
    public float RateCarry;
    public bool BurstDone;
    public uint Random;

    public void Clear()
    {
        Count = 0;
        Elapsed = 0;
        RateCarry = 0;
        BurstDone = false;
    }

    /// <summary>xorshift32: cheap, and the same seed gives the same effect on every machine.</summary>
    public float Next01()
    {
        uint x = Random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        Random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float Range(FloatRange r) => r.Min + (r.Max - r.Min) * Next01();
}
