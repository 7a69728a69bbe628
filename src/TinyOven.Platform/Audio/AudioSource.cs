using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Audio;

/// <summary>Plays a sound clip (by id) once or looping. Disabling the source stops it.</summary>
public class AudioSource : Component
{
    public string clip = "";
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    internal double startedAt = double.NaN;

    /// <summary>True from Play until Stop, a disable, or (when not looping) the clip's end.</summary>
    public bool IsPlaying { get; internal set; }

    public void Play()
    {
        IsPlaying = true;
        startedAt = Engine.Clock.Time;
        PlayCount++;
        Engine.GetSystem<AudioSystem>()?.Started(this);
    }

    public void Stop()
    {
        if (!IsPlaying)
        {
            return;
        }
        IsPlaying = false;
        Engine.GetSystem<AudioSystem>()?.Stopped(this);
    }

    /// <summary>How many times Play was called; tests count sounds with it.</summary>
    public int PlayCount { get; private set; }

    protected internal override void Awake()
    {
        if (playOnAwake && Enabled)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
