using TinyOven.Platform.Runtime;

namespace TinyOven.Platform.Audio;

/// <summary>
/// Knows which sources play and the global volume; a backend (the window's sound device) listens to it.
/// Without a backend the game is silent and the playing state still follows Play and Stop.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private float globalVolume = 1f;

    public float GlobalVolume
    {
        get => globalVolume;
        set => globalVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The sound device, when there is one.</summary>
    public IAudioBackend? Backend { get; set; }

    internal void Started(AudioSource source) => Backend?.Play(source);

    internal void Stopped(AudioSource source) => Backend?.Stop(source);

    public void AfterUpdate(Engine engine)
    {
        if (Backend is null)
        {
            return;
        }
        Backend.Update(globalVolume);
    }
}

public interface IAudioBackend
{
    void Play(AudioSource source);

    void Stop(AudioSource source);

    /// <summary>Once a frame: apply the volume and report finished one-shot sounds through <see cref="AudioSource.IsPlaying"/>.</summary>
    void Update(float globalVolume);
}
