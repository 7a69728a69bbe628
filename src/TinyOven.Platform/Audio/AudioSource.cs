using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Audio;

/// <summary>
/// Plays a sound clip (by id, content/sounds/*.yaml) once or looping. Play restarts it; a one-shot ends
/// by itself after the clip's length; disabling the source, or its object, stops it. Play is taken
/// even before the object is live (a scene being built), as scene set-up code relies on it.
/// With <see cref="playOnAwake"/> it starts each time it becomes enabled.
/// </summary>
public class AudioSource : Component
{
    /// <summary>The sound it plays (an id of content/sounds).</summary>
    public string clip = "";
    /// <summary>Loudness from 0 to 1, under the global volume.</summary>
    public float volume = 1f;
    /// <summary>Start again at the end, until stopped.</summary>
    public bool loop;
    /// <summary>Play as soon as the object is first active.</summary>
    public bool playOnAwake;

    internal double startedAt = double.NaN;
    internal bool tracked;

    /// <summary>True from Play until Stop, a disable, or (when not looping) the clip's end.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Kept within 0 to 1.</summary>
    public float Volume
    {
        get => Math.Clamp(float.IsNaN(volume) ? 0f : volume, 0f, 1f);
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public void Play()
    {
        PlayCount++;
        if (Owner is null || IsDestroyed)
        {
            return;
        }
        IsPlaying = true;
        startedAt = Engine.Clock.Time;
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

    protected internal override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();
}
