using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Audio;

/// <summary>
/// Knows which sources play, for how long, and the global volume; a backend (the window's sound device)
/// listens to it. Without a backend the game is silent and the playing state still follows Play, Stop and
/// the clips' lengths. Without sound definitions (<see cref="Sounds"/> null) a one-shot plays until stopped.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> playing = [];
    private readonly HashSet<string> reportedMissing = [];
    private float globalVolume = 1f;
    private float musicVolume = 1f;
    private float soundsVolume = 1f;

    public AudioSystem(IReadOnlyDictionary<string, SoundDefinition>? sounds = null)
    {
        Sounds = sounds;
    }

    public float GlobalVolume
    {
        get => globalVolume;
        set => globalVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The grown-ups' music volume (0 to 1): looping tunes, under the global volume.</summary>
    public float MusicVolume
    {
        get => musicVolume;
        set => musicVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The grown-ups' volume of every other sound (0 to 1), under the global volume.</summary>
    public float SoundsVolume
    {
        get => soundsVolume;
        set => soundsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Music is what is written as a tune; every other clip is a sound.</summary>
    public bool IsMusic(AudioSource source) => Definition(source)?.Kind == SoundKind.Tune;

    /// <summary>Clip definitions by id; the backend synthesises from them.</summary>
    public IReadOnlyDictionary<string, SoundDefinition>? Sounds { get; set; }

    /// <summary>The sound device, when there is one.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>
    /// Connects a sound device that opened after sounds were started (the first scene is built before the
    /// window and its device exist): whatever is still playing is handed to it, so the splash's chime and
    /// a first scene's music are heard rather than lost.
    /// </summary>
    public void Attach(IAudioBackend backend)
    {
        Backend = backend;
        foreach (var s in playing)
        {
            if (s.IsPlaying && !s.IsDestroyed)
            {
                backend.Play(s);
            }
        }
    }

    public int PlayingCount => playing.Count;

    /// <summary>The definition of a source's clip, or null when it has none.</summary>
    public SoundDefinition? Definition(AudioSource source) =>
        Sounds != null && Sounds.TryGetValue(source.clip, out var d) ? d : null;

    /// <summary>What the backend should play a source at: its volume, the clip's, and the global one.</summary>
    public float EffectiveVolume(AudioSource source) => SourceLevel(source) * globalVolume;

    /// <summary>A source's own level: its volume, its clip's and the grown-ups' music or sounds volume, before the global volume.</summary>
    public float SourceLevel(AudioSource source) =>
        source.Volume * (Definition(source)?.Volume ?? 1f) * (IsMusic(source) ? musicVolume : soundsVolume);

    internal void Started(AudioSource source)
    {
        if (Sounds != null && !Sounds.ContainsKey(source.clip) && reportedMissing.Add(source.clip))
        {
            source.Engine.EngineLog.Write($"audio: unknown clip '{source.clip}' on '{source.Owner.Path}'");
        }
        if (!source.tracked)
        {
            source.tracked = true;
            playing.Add(source);
        }
        Backend?.Play(source);
    }

    internal void Stopped(AudioSource source) => Backend?.Stop(source);

    public void AfterUpdate(Engine engine)
    {
        double now = engine.Clock.Time;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsPlaying && !s.loop && Sounds != null)
            {
                // An unknown clip lasts no time at all: the source reports silence at once.
                float length = Sounds.TryGetValue(s.clip, out var d) ? d.Length : 0f;
                if (now - s.startedAt >= length - 1e-6)
                {
                    s.IsPlaying = false;
                    Backend?.Stop(s);
                }
            }
            if (!s.IsPlaying || s.IsDestroyed)
            {
                s.tracked = false;
                playing[i] = playing[^1];
                playing.RemoveAt(playing.Count - 1);
            }
        }
        Backend?.Update(globalVolume);
    }

    public void ComponentDestroyed(Component component)
    {
        if (component is AudioSource { tracked: true } s)
        {
            s.tracked = false;
            playing.Remove(s);
        }
    }
}

public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Once a frame, after the platform has ended finished one-shots: apply the global volume.</summary>
    void Update(float globalVolume);
}
