/*
 * Runs particle effects in a small test world and checks their life from Play to the last dead
 * particle, then checks the loader that reads presets from YAML. The effect tests share two
 * presets, one that emits all at once and one that emits steadily, and get a fresh world from the
 * Effect helper. Calls such as Play and Stop are followed by simulated frames, and the counts
 * expected afterwards come from the presets' rate and lifetime. The loader tests use no world:
 * they pass text or a folder in and compare the collected faults.
 */
using System.Numerics;
using TinyOven.Platform.Data;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Effects;
using TinyOven.Platform.Mathx;
using TinyOven.Platform.Rendering;

namespace TinyOven.Platform.Tests.Effects;

public class ParticleTests
{
    /// <summary>
    /// Both ends of the lifetime range are equal, so every particle lives 0.5 seconds and the tests
    /// can tell exactly when the effect must be over.
    /// </summary>
    private static readonly ParticlePreset Burst = new()
    {
        Id = "burst",
        Burst = 10,
        Lifetime = new FloatRange(0.5f, 0.5f),
        Speed = 1f,
        Gravity = 1f,
    };

    /// <summary>
    /// A Duration of 0 sets no end here: the stream is still emitting after a full second. It
    /// levels off at rate times lifetime, 30 x 0.5 = 15 live particles.
    /// </summary>
    private static readonly ParticlePreset Stream = new()
    {
        Id = "stream",
        Rate = 30,
        Duration = 0,
        Lifetime = new FloatRange(0.5f, 0.5f),
        Speed = 1f,
    };

    /// <summary>
    /// Returns the effect set up but not started, so each test decides when Play is called. A name
    /// missing from the dictionary is allowed, which the unknown preset test relies on.
    /// </summary>
    private static (TestWorld w, ParticleEffect fx) Effect(string preset)
    {
        var w = new TestWorld();
        w.Engine.AddSystem(new ParticleSystem(new Dictionary<string, ParticlePreset> { ["burst"] = Burst, ["stream"] = Stream }));
        var fx = w.Engine.CreateObject("fx").AddComponent<ParticleEffect>();
        fx.preset = preset;
        return (w, fx);
    }

    [Fact]
    public void Burst_EmitsAtOnce_AndFinishesAfterItsLifetime()
    {
        var (w, fx) = Effect("burst");
        fx.Play();
        w.Frame();
        Assert.Equal(10, fx.LiveCount);
        // A burst has nothing more to emit after its first frame, yet it counts as playing while
        // its particles live.
        Assert.False(fx.IsEmitting);
        Assert.True(fx.IsPlaying);
        w.Seconds(0.6);
        Assert.Equal(0, fx.LiveCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Stop_EndsEmission_LiveParticlesFinish()
    {
        var (w, fx) = Effect("stream");
        fx.Play();
        w.Seconds(1);
        int live = fx.LiveCount;
        // Fifteen are expected; one either way allows for where births and deaths fall against the
        // frame steps.
        Assert.InRange(live, 14, 16);
        fx.Stop();
        w.Frame();
        Assert.True(fx.IsPlaying);
        // After Stop the count may only fall: one frame can retire a particle or two but must not
        // add any, nor clear them all.
        Assert.InRange(fx.LiveCount, 1, live);
        w.Seconds(0.6);
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.LiveCount);
    }

    [Fact]
    public void Play_RestartsFromTheStart()
    {
        var (w, fx) = Effect("burst");
        fx.Play();
        w.Seconds(0.3);
        fx.Play();
        w.Frame();
        // Ten rather than twenty shows that the second Play drops the particles of the first.
        Assert.Equal(10, fx.LiveCount);
        // By now 0.7 seconds have passed since the first Play but only about 0.4 since the second.
        // With a lifetime of 0.5, the effect can still be playing only if its clock started again.
        w.Seconds(0.4);
        Assert.True(fx.IsPlaying);
    }

    [Fact]
    public void Disabling_ClearsTheEffect()
    {
        var (w, fx) = Effect("stream");
        fx.Play();
        w.Seconds(0.5);
        // No frame runs between this and the checks, so disabling must clear the particles at once
        // and not on the next update.
        fx.Enabled = false;
        Assert.False(fx.IsPlaying);
        Assert.Equal(0, fx.LiveCount);
    }

    [Fact]
    public void SameSeed_SameParticles_AndTheyAreDrawnAsSprites()
    {
        var (w1, a) = Effect("burst");
        var (w2, b) = Effect("burst");
        // Only the first world draws. The positions must still match the second world's, so
        // rendering must not disturb the simulation.
        var render = w1.Engine.AddSystem(new RenderSystem());
        a.Play();
        b.Play();
        w1.Frames(5);
        w2.Frames(5);
        Assert.Equal(a.pool!.Particles.Take(10).Select(p => p.Position), b.pool!.Particles.Take(10).Select(p => p.Position));
        Assert.Equal(10, render.DrawList.WorldCount);
        Assert.All(render.DrawList.World.ToArray(), i => Assert.Equal(DrawKind.Sprite, i.Kind));
    }

    [Fact]
    public void UnknownPreset_IsOneLogLine_AndPlaysNothing()
    {
        var (w, fx) = Effect("nope");
        fx.Play();
        // The second Play is there to show that a repeated failure does not add a second log line.
        fx.Play();
        w.Frame();
        Assert.False(fx.IsPlaying);
        Assert.Single(w.EngineLines, l => l.Contains("unknown preset 'nope'"));
    }

    [Fact]
    public void Playing_AllocatesNothingPerFrame()
    {
        var (w, fx) = Effect("stream");
        fx.Play();
        w.Engine.AddSystem(new RenderSystem());
        // A second of running first brings the stream to its steady count, so first-use
        // allocations are over before measuring. Particles are still born and die during the 30
        // measured frames. The counter covers this thread only, so tests on other threads do not
        // disturb it.
        w.Seconds(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(30);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void GamePresets_LoadWithoutFaults()
    {
        var faults = new ContentFaults();
        var presets = ParticleLoader.LoadFolder(Path.Combine(RepoPaths.Content, "particles"), faults);
        Assert.Empty(faults);
        // The first set is the required minimum, so content may add presets freely but may not
        // drop or rename one of these.
        Assert.Superset(new HashSet<string> { "sparkle", "flour_puff", "splash", "butter_pop", "finalpart", "steam" }, presets.Keys.ToHashSet());
        Assert.Equal(7, presets["finalpart"].Palette.Count);
    }

    [Theory]
    [InlineData("a:\n  burst: 3\n  wobble: 1\n", "fx.yaml:3: preset 'a': unknown field 'wobble'")]
    [InlineData("a:\n  burst: many\n", "fx.yaml:2: 'burst' must be a whole number")]
    [InlineData("a:\n  burst: 3\n  lifetime: [0, 1]\n", "fx.yaml:3: 'lifetime' must lie above 0 and at most 600 seconds")]
    [InlineData("a:\n  burst: 3\n  speed: [4, 1]\n", "fx.yaml:3: 'speed' range must run from the smaller to the larger number")]
    [InlineData("a:\n  burst: 3\n  start_colour: red\n", "fx.yaml:3: 'start_colour' must be a colour \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("a:\n  rate: 0\n", "fx.yaml:2: preset 'a' emits nothing: give it a burst or a rate")]
    [InlineData("a: 5\n", "fx.yaml:1: preset 'a' must be a mapping of fields")]
    [InlineData("- a\n", "fx.yaml:1: expected a mapping of ids to definitions")]
    [InlineData("a:\n  burst: [3\n  rate: 2\n", "fx.yaml:2: YAML syntax error: the parser stopped after this line (an unclosed bracket or quote?)")]
    public void Loader_ReportsFaultsWithFileAndLine(string yaml, string expected)
    {
        var faults = new ContentFaults();
        var presets = new Dictionary<string, ParticlePreset>();
        // LoadText adds to the dictionary it is given. Each row holds one mistake and must yield
        // exactly that one fault, and the preset that holds it must be left out altogether rather
        // than kept half read.
        ParticleLoader.LoadText("fx.yaml", yaml, presets, faults);
        Assert.Equal([expected], faults);
        Assert.Empty(presets);
    }
}
