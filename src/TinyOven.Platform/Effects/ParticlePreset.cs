using TinyOven.Platform.Mathx;

namespace TinyOven.Platform.Effects;

public enum EmissionShape
{
    /// <summary>Every particle starts at the emitter.</summary>
    Point,

    /// <summary>Particles start anywhere inside a disc of <see cref="ParticlePreset.Radius"/>.</summary>
    Circle,
}

/// <summary>
/// What an effect looks like, as data (content/particles/*.yaml). Times in seconds, distances in world
/// units, angles in degrees (0 = right, 90 = up), gravity in units per second squared pulling down.
/// </summary>
public sealed class ParticlePreset
{
    public string Id { get; set; } = "";

    public string Sprite { get; set; } = "particle_dot";

    /// <summary>"file:line" where the preset names its sprite; null when it keeps the default.</summary>
    public string? SpriteSource { get; set; }

    /// <summary>Particles emitted at once when the effect starts (and at each loop).</summary>
    public int Burst { get; set; }

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; }

    /// <summary>How long one cycle emits; 0 with no rate is a pure burst.</summary>
    public float Duration { get; set; }

    public bool Loop { get; set; }

    public FloatRange Lifetime { get; set; } = new(1f, 1f);

    public FloatRange Speed { get; set; } = new(1f, 1f);

    public float Direction { get; set; } = 90f;

    /// <summary>Width of the cone around <see cref="Direction"/>; 360 is every way.</summary>
    public float Spread { get; set; } = 360f;

    public float Gravity { get; set; }

    public EmissionShape Shape { get; set; }

    public float Radius { get; set; }

    public Colour StartColour { get; set; } = Colour.White;

    public Colour EndColour { get; set; } = Colour.White;

    /// <summary>When not empty, each particle picks one of these tints, multiplied into the start-to-end colour (confetti).</summary>
    public IReadOnlyList<Colour> Palette { get; set; } = [];

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.2f;

    /// <summary>Spin in degrees per second, picked per particle (either way round when Min is negative).</summary>
    public FloatRange Spin { get; set; }

    /// <summary>Most particles alive at once; 0 derives it from burst, rate and lifetime.</summary>
    public int Max { get; set; }

    public int Capacity
    {
        get
        {
            if (Max > 0)
            {
                return Max;
            }
            int steady = (int)MathF.Ceiling(Rate * Lifetime.Max) + 1;
            return Math.Clamp(Burst + steady, 1, 2048);
        }
    }
}
