/*
 * Checks sound playback and the loader that reads sound definitions from YAML. Playback tests
 * other than PlayOnAwake start from Source, which joins a test world, an audio system, a recording
 * device and one source; they then move the simulated clock with Seconds or Frame and compare the
 * source's state and the recorder's list of calls. The loader tests need no world: they pass text
 * or a folder to SoundLoader and compare the definitions and fault lines it fills in.
 */
using TinyOven.Platform.Audio;
using TinyOven.Platform.Data;

namespace TinyOven.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Writes down each start and stop in the order they arrive, so a test can compare the whole
    /// list. Update leaves no entry, which keeps the list independent of how many frames ran.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = [];

        public void Play(AudioSource source) => Calls.Add("play " + source.clip);

        public void Stop(AudioSource source) => Calls.Add("stop " + source.clip);

        public void Update(float globalVolume) { }
    }

    private static (TestWorld w, AudioSystem audio, RecordingBackend backend, AudioSource source) Source(string clip, bool loop = false)
    {
        var w = new TestWorld();
        // The length of blip is attack + sustain + decay = 0.1 + 0.2 + 0.2 = 0.5 s, and the waits
        // in the tests depend on it. An id other than blip has no definition here, which makes the
        // unknown-clip case.
        var sounds = new Dictionary<string, SoundDefinition>
        {
            ["blip"] = new() { Id = "blip", Attack = 0.1f, Sustain = 0.2f, Decay = 0.2f, Volume = 0.5f },
        };
        var backend = new RecordingBackend();
        var audio = w.Engine.AddSystem(new AudioSystem(sounds) { Backend = backend });
        var source = w.Engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.clip = clip;
        source.loop = loop;
        return (w, audio, backend, source);
    }

    [Fact]
    public void OneShot_EndsAfterTheClipLength_LoopGoesOn()
    {
        var (w, _, backend, once) = Source("blip");
        var looped = w.Engine.CreateObject("tune").AddComponent<AudioSource>();
        looped.clip = "blip";
        looped.loop = true;
        once.Play();
        looped.Play();
        // At 0.45 s the 0.5 s clip still sounds; the further 0.1 s brings the clock to 0.55 s,
        // past its end. Both sources share the clip, so only the loop flag separates their
        // outcomes.
        w.Seconds(0.45);
        Assert.True(once.IsPlaying);
        w.Seconds(0.1);
        Assert.False(once.IsPlaying);
        Assert.True(looped.IsPlaying);
        Assert.Equal(["play blip", "play blip", "stop blip"], backend.Calls);
    }

    [Fact]
    public void ADeviceAttachedLate_HearsWhatIsStillPlaying()
    {
        // The first scene is built before the window opens its sound device: its music and a chime that is
        // still sounding are handed over; what already ended or was stopped is not.
        var (w, audio, _, chime) = Source("blip");
        audio.Backend = null;
        var tune = w.Engine.CreateObject("tune").AddComponent<AudioSource>();
        tune.clip = "blip";
        tune.loop = true;
        var ended = w.Engine.CreateObject("ended").AddComponent<AudioSource>();
        ended.clip = "blip";
        var stopped = w.Engine.CreateObject("stopped").AddComponent<AudioSource>();
        stopped.clip = "blip";
        // Time counts without a device too: ended runs out its 0.5 s within the 0.6 s wait. tune
        // and chime start after that wait, so the chime has its whole length left when the late
        // device arrives.
        ended.Play();
        w.Seconds(0.6);
        tune.Play();
        chime.Play();
        stopped.Play();
        stopped.Stop();
        var late = new RecordingBackend();
        audio.Attach(late);
        // Entries carry only the clip, and all four sources use blip, so it is the count of two
        // that shows ended and stopped were not handed over.
        Assert.Equal(["play blip", "play blip"], late.Calls);
        Assert.Same(late, audio.Backend);
        Assert.True(tune.IsPlaying && chime.IsPlaying && !ended.IsPlaying);
    }

    [Fact]
    public void DisablingTheSourceOrItsObject_Stops()
    {
        var (w, audio, backend, source) = Source("blip", loop: true);
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
        source.Enabled = true;
        source.Play();
        source.Owner.SetActive(false);
        Assert.False(source.IsPlaying);
        w.Frame();
        Assert.Equal(0, audio.PlayingCount);
        Assert.Equal(["play blip", "stop blip", "play blip", "stop blip"], backend.Calls);
    }

    [Fact]
    public void PlayOnAwake_StartsWhenEnabled()
    {
        var w = new TestWorld();
        w.Engine.AddSystem(new AudioSystem());
        // Staging lets playOnAwake and loop be set before Commit enables the object. No frame runs
        // afterwards, so the start has to happen within Commit.
        var staged = w.Engine.CreateStaged("music");
        var source = staged.AddComponent<AudioSource>();
        source.playOnAwake = true;
        source.loop = true;
        w.Engine.Commit(staged);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void UnknownClip_IsOneLogLine_AndEndsAtOnce()
    {
        var (w, _, _, source) = Source("nope");
        source.Play();
        source.Play();
        w.Frame();
        Assert.False(source.IsPlaying);
        Assert.Single(w.EngineLines, l => l.Contains("unknown clip 'nope'"));
    }

    /// <summary>
    /// Values outside 0 to 1 go to the nearer bound. NaN needs a case of its own because a clamp
    /// made of plain comparisons lets it through, and it would then spoil the volume product.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(3f, 1f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void GlobalVolume_IsClamped_AndScalesEverySource(float set, float expected)
    {
        var (_, audio, _, source) = Source("blip");
        audio.GlobalVolume = set;
        Assert.Equal(expected, audio.GlobalVolume);
        source.volume = 0.5f;
        // Definition volume times source volume times global volume: a setting of 3 clamps to 1
        // and gives 0.5 * 0.5 * 1 = 0.25.
        Assert.Equal(0.5f * 0.5f * expected, audio.EffectiveVolume(source), 5);
    }

    [Fact]
    public void GameSounds_LoadWithoutFaults_WithLengths()
    {
        var faults = new ContentFaults();
        var sounds = SoundLoader.LoadFolder(Path.Combine(RepoPaths.Content, "sounds"), faults);
        Assert.Empty(faults);
        string[] needed = ["pop", "click", "whoosh", "pour", "crack", "sizzle", "ding", "crunch", "sparkle", "cheer", "splash", "partsnd", "tune_dessert", "tune_pizza"];
        Assert.All(needed, id => Assert.True(sounds.ContainsKey(id), id));
        Assert.All(sounds.Values, d => Assert.InRange(d.Length, 0.03f, 40f));
        Assert.Equal(SoundKind.Tune, sounds["tune_pizza"].Kind);
        // crunch: 3 * (0 + 0.03 + 0.07) + 2 * 0.05
        Assert.Equal(0.4f, sounds["crunch"].Length, 4);
    }

    [Fact]
    public void Notes_ParseNamesSharpsFlatsRestsAndBeats()
    {
        var sounds = new Dictionary<string, SoundDefinition>();
        var faults = new ContentFaults();
        // At tempo 60 a beat lasts one second, and a note without a colon takes one beat, so the
        // length is 1 + 2 + 0.5 + 1 = 4.5 s. Pitches are MIDI numbers (A4 is 69); a rest is -1.
        SoundLoader.LoadText("t.yaml", "t:\n  kind: tune\n  tempo: 60\n  notes: \"A4 C#5:2 Bb3:0.5 R\"\n", sounds, faults);
        Assert.Empty(faults);
        var t = sounds["t"];
        Assert.Equal([new Note(69, 1), new Note(73, 2), new Note(58, 0.5f), new Note(-1, 1)], t.Notes);
        Assert.Equal(440f, t.Notes[0].Frequency, 3);
        Assert.Equal(4.5f, t.Length, 4);
    }

    [Theory]
    [InlineData("a:\n  wave: organ\n", "s.yaml:2: 'wave' must be square, saw, sine, noise or triangle")]
    [InlineData("a:\n  sustain: 0.1\n  volume: 2\n", "s.yaml:3: 'volume' must lie between 0 and 1")]
    [InlineData("a:\n  sustain: 0.1\n  echo: 1\n", "s.yaml:3: sound 'a': unknown field 'echo'")]
    [InlineData("a:\n  attack: 0\n  sustain: 0\n  decay: 0\n", "s.yaml:2: sound 'a' is silent: give it an attack, sustain or decay")]
    [InlineData("a:\n  wave: triangle\n  attack: 0\n  sustain: 0.1\n", "s.yaml:2: sound 'a' starts at full level (a click): give a tone an attack of at least 0.001 s")]
    [InlineData("a:\n  kind: tune\n  notes: \"C5 H5\"\n", "s.yaml:3: 'notes': cannot read 'H5' (a note like C5, F#4 or Bb3, or R, then :beats)")]
    [InlineData("a:\n  kind: tune\n", "s.yaml:2: tune 'a' has no notes")]
    [InlineData("a:\n  frequency: high\n", "s.yaml:2: 'frequency' must be a number")]
    [InlineData("a:\n  attack: 0\n  decay: 0\n  sustain: 86400\n", "s.yaml:2: sound 'a' lasts 86400 s; at most 120 s")]
    [InlineData("a:\n  attack: 0\n  decay: 0\n  sustain: 120.08\n", "s.yaml:2: sound 'a' lasts 120.08 s; at most 120 s")]
    [InlineData("a:\n  attack: 0\n  decay: 0\n  sustain: 120.001\n", "s.yaml:2: sound 'a' lasts 120.001 s; at most 120 s")]
    [InlineData("a:\n  frequency: [440\n  volume: 1\n", "s.yaml:2: YAML syntax error: the parser stopped after this line (an unclosed bracket or quote?)")]
    public void Loader_ReportsFaultsWithFileAndLine(string yaml, string expected)
    {
        var sounds = new Dictionary<string, SoundDefinition>();
        var faults = new ContentFaults();
        SoundLoader.LoadText("s.yaml", yaml, sounds, faults);
        Assert.Equal([expected], faults);
        Assert.Empty(sounds);
    }
}
