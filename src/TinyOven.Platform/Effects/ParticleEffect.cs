using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Effects;

/// <summary>
/// A particle emitter whose parameters come from a preset (by id). Play restarts emission; Stop ends
/// emission and lets live particles finish.
/// </summary>
public class ParticleEffect : Component
{
    public string preset = "";
    public bool playOnAwake;

    public bool IsPlaying { get; internal set; }

    public bool IsEmitting { get; internal set; }

    public int PlayCount { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        IsEmitting = true;
        PlayCount++;
        Restarted?.Invoke(this);
    }

    public void Stop()
    {
        IsEmitting = false;
    }

    internal event Action<ParticleEffect>? Restarted;

    protected internal override void Awake()
    {
        if (playOnAwake)
        {
            Play();
        }
    }
}
