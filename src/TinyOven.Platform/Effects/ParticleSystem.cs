/*
 * Drives the particles of the effects that are playing. ParticleEffect.Play calls Restart, which
 * finds the preset, readies and seeds the effect's pool and puts the effect on the playing list.
 * AfterUpdate then walks that list: Step ages the live particles, emits new ones, and effects with
 * nothing left to do are dropped. Particle state and timing live in each effect's pool; the flag
 * tracked on the effect mirrors its place on the list, and the two must change together.
 */
using System.Numerics;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Effects;

/// <summary>
/// Steps every playing effect after the frame's updates: emission (burst, then rate, per cycle), motion
/// under gravity, colour and size over each particle's life. Pools are made once per effect and preset
/// and then reused, so a playing scene allocates nothing here.
/// </summary>
public sealed class ParticleSystem : IFrameSystem
{
    /// <summary>
    /// Holds an effect at most once, in no lasting order, since Untrack moves entries.
    /// </summary>
    private readonly List<ParticleEffect> playing = [];
    private readonly Dictionary<string, Sprite> defaultSprites = [];
    /// <summary>
    /// Preset ids already logged as unknown, so an effect replayed often writes one line, not one
    /// per Play.
    /// </summary>
    private readonly HashSet<string> reportedMissing = [];

    public ParticleSystem(IReadOnlyDictionary<string, ParticlePreset>? presets = null)
    {
        Presets = presets ?? new Dictionary<string, ParticlePreset>();
    }

    /// <summary>
    /// A running pool keeps its own preset, so a new dictionary reaches an effect at its next
    /// Restart.
    /// </summary>
    public IReadOnlyDictionary<string, ParticlePreset> Presets { get; set; }

    /// <summary>Looks up a particle sprite by id; without one, a 1-unit square sprite of that id stands in.</summary>
    public Func<string, Sprite?>? SpriteResolver { get; set; }

    public int PlayingCount => playing.Count;

    internal void Restart(ParticleEffect fx)
    {
        var engine = fx.Engine;
        if (!Presets.TryGetValue(fx.preset, out var preset))
        {
            if (reportedMissing.Add(fx.preset))
            {
                engine.EngineLog.Write($"particles: unknown preset '{fx.preset}' on '{fx.Owner.Path}'");
            }
            // Takes back the flags Play has just set. An effect still on the list from an earlier
            // run is dropped by the next AfterUpdate.
            fx.IsEmitting = false;
            fx.IsPlaying = false;
            fx.pool?.Clear();
            return;
        }
        // Presets are compared by reference, so a reloaded preset gets a new pool even under the
        // same id.
        if (fx.pool is null || fx.pool.Preset != preset)
        {
            fx.pool = new ParticlePool(preset, ResolveSprite(preset.Sprite));
        }
        var pool = fx.pool;
        pool.Clear();
        uint seed = fx.seed != 0 ? (uint)fx.seed : Fnv(fx.Owner.Path) ^ Fnv(preset.Id);
        // PlayCount makes each replay differ while staying repeatable. The final OR keeps the
        // state from being zero, where xorshift would stay forever.
        pool.Random = (seed ^ (uint)(fx.PlayCount * 0x9E3779B9)) | 1u;
        // Adding a listed effect again would step it twice a frame.
        if (!fx.tracked)
        {
            fx.tracked = true;
            playing.Add(fx);
        }
    }

    private Sprite ResolveSprite(string id)
    {
        var s = SpriteResolver?.Invoke(id);
        if (s != null)
        {
            return s;
        }
        if (!defaultSprites.TryGetValue(id, out var d))
        {
            d = new Sprite(id, 64, 64, new Vector2(0.5f, 0.5f), 64f);
            defaultSprites[id] = d;
        }
        return d;
    }

    public void AfterUpdate(Engine engine)
    {
        float dt = engine.Clock.DeltaTime;
        // Runs backwards because Untrack fills slot i with the last entry. Of three effects,
        // dropping index 1 moves the already visited index 2 into its place, and the loop goes on
        // to 0.
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var fx = playing[i];
            if (fx.IsDestroyed || fx.pool is null || !fx.IsPlaying)
            {
                Untrack(i);
                continue;
            }
            // An effect told to play while inactive keeps its place and begins once it is active.
            if (!fx.IsActiveAndEnabled)
            {
                continue;
            }
            Step(fx, fx.pool, dt, ReduceMotion ? ReducedShare : 1f);
            fx.IsPlaying = fx.IsEmitting || fx.pool.Count > 0;
            if (!fx.IsPlaying)
            {
                Untrack(i);
            }
        }
    }

    private void Untrack(int i)
    {
        // The flag must be cleared before the slot is overwritten.
        playing[i].tracked = false;
        playing[i] = playing[^1];
        playing.RemoveAt(playing.Count - 1);
    }

    public void ComponentDestroyed(Component component)
    {
        if (component is ParticleEffect { tracked: true } fx)
        {
            fx.tracked = false;
            playing.Remove(fx);
        }
    }

    /// <summary>
    /// The grown-ups' "reduce motion": confetti and sparkles throw a quarter of their pieces, and those fly
    /// at half speed. An effect plays for as long as it would, so nothing that waits on one waits longer.
    /// </summary>
    public bool ReduceMotion { get; set; }

    private const float ReducedShare = 0.25f;

    /// <summary>
    /// Ageing comes before emission, so new particles show their first frame at the start position
    /// with age 0.
    /// </summary>
    private static void Step(ParticleEffect fx, ParticlePool pool, float dt, float share)
    {
        var p = pool.Preset;
        Age(pool, dt);
        if (!fx.IsEmitting)
        {
            return;
        }
        var origin = fx.Transform.Position;
        if (!pool.BurstDone)
        {
            pool.BurstDone = true;
            // A reduced burst keeps at least one particle: 1 gives 0.25, rounds to 0 and is raised
            // to 1, while 20 gives 5.
            int burst = share < 1f && p.Burst > 0 ? Math.Max(1, (int)MathF.Round(p.Burst * share)) : p.Burst;
            for (int i = 0; i < burst; i++)
            {
                Emit(pool, origin, share);
            }
        }
        float cycleEnd = p.Duration;
        float before = pool.Elapsed;
        pool.Elapsed += dt;
        if (p.Rate > 0)
        {
            // Counts only the part of the frame inside the cycle. With a duration of 1, a frame
            // from 0.95 to 1.05 emits for 0.05 seconds. Without a duration the whole frame counts.
            float emitting = cycleEnd > 0 ? MathF.Min(pool.Elapsed, cycleEnd) - MathF.Min(before, cycleEnd) : dt;
            // The carry keeps fractions between frames: at 0.32 particles a frame, the first
            // appears on the fourth.
            pool.RateCarry += emitting * p.Rate * share;
            while (pool.RateCarry >= 1f)
            {
                pool.RateCarry -= 1f;
                Emit(pool, origin, share);
            }
        }
        // A rate without a duration goes on until Stop; a burst without either ends in its first
        // step.
        if (pool.Elapsed >= cycleEnd && (cycleEnd > 0 || p.Rate <= 0))
        {
            if (p.Loop && cycleEnd > 0)
            {
                // Subtracting, rather than zeroing, carries the overshoot into the next cycle and
                // keeps loops in time.
                pool.Elapsed -= cycleEnd;
                pool.BurstDone = false;
            }
            else
            {
                fx.IsEmitting = false;
            }
        }
    }

    private static void Age(ParticlePool pool, float dt)
    {
        var preset = pool.Preset;
        var parts = pool.Particles;
        int i = 0;
        while (i < pool.Count)
        {
            ref var q = ref parts[i];
            q.Age += dt;
            if (q.Age >= q.Life)
            {
                // The index stays put, because the particle moved into this slot has yet to be
                // aged.
                parts[i] = parts[--pool.Count];
                continue;
            }
            q.Velocity.Y -= preset.Gravity * dt;
            q.Position.X += q.Velocity.X * dt;
            q.Position.Y += q.Velocity.Y * dt;
            q.Rotation += q.Spin * dt;
            float t = q.Age / q.Life;
            q.Size = preset.StartSize + (preset.EndSize - preset.StartSize) * t;
            q.Colour = Tinted(Mathx.Colour.Lerp(preset.StartColour, preset.EndColour, t), q.Tint);
            i++;
        }
    }

    /// <summary>
    /// The order and number of random draws are part of the look: adding or moving one changes
    /// every seeded effect.
    /// </summary>
    private static void Emit(ParticlePool pool, Vector3 origin, float share)
    {
        if (pool.Count == pool.Particles.Length)
        {
            return;
        }
        var preset = pool.Preset;
        // Spread is centred on the direction: 90 with a spread of 90 gives angles from 45 up to
        // 135 degrees.
        float angle = (preset.Direction + (pool.Next01() - 0.5f) * preset.Spread) * (MathF.PI / 180f);
        float speed = pool.Range(preset.Speed) * (share < 1f ? 0.5f : 1f);
        var start = origin;
        if (preset.Shape == EmissionShape.Circle && preset.Radius > 0)
        {
            float a = pool.Next01() * MathF.Tau;
            // The square root spreads particles evenly over the disc's area; without it they would
            // crowd the centre.
            float r = preset.Radius * MathF.Sqrt(pool.Next01());
            start.X += MathF.Cos(a) * r;
            start.Y += MathF.Sin(a) * r;
        }
        ref var q = ref pool.Particles[pool.Count++];
        q.Position = start;
        q.Velocity = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
        q.Age = 0;
        // The floor keeps Age from dividing by zero.
        q.Life = MathF.Max(0.01f, pool.Range(preset.Lifetime));
        q.Rotation = pool.Next01() * MathF.Tau;
        q.Spin = pool.Range(preset.Spin) * (MathF.PI / 180f);
        q.Size = preset.StartSize;
        var palette = preset.Palette;
        // With three tints, a draw of 0.7 gives 2.1 and so index 2.
        q.Tint = palette.Count == 0 ? Mathx.Colour.White : palette[Math.Min(palette.Count - 1, (int)(pool.Next01() * palette.Count))];
        q.Colour = Tinted(preset.StartColour, q.Tint);
    }

    private static Mathx.Colour Tinted(Mathx.Colour c, Mathx.Colour tint) =>
        new(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);

    /// <summary>
    /// Stable between runs, unlike string.GetHashCode, so derived seeds repeat.
    /// </summary>
    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h = (h ^ c) * 16777619;
        }
        return h;
    }
}
