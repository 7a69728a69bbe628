using Raylib_cs;
using TinyOven.Platform.Audio;

namespace TinyOven.Desktop.Audio;

/// <summary>
/// One clip playing on the device: a one-shot through its own alias of the clip (so two sources can play
/// one clip at once), or a looping clip streamed as gapless music. Its level is the source's, times its
/// own fade, times the global level. A voice whose source went with its scene is an orphan: a one-shot
/// plays to its end, a tune fades out unless the next scene's source of the same tune takes it over.
/// Every call comes under the backend's lock.
/// </summary>
internal sealed class Voice
{
    private Sound alias;
    private Music music;
    private float applied = -1;

    public Voice(Clip clip, bool looping, AudioSource source)
    {
        Clip = clip;
        Looping = looping;
        Source = source;
        if (looping)
        {
            unsafe
            {
                fixed (byte* ext = ".wav\0"u8)
                {
                    music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)clip.Wav, clip.WavLength);
                }
            }
            music.Looping = true;
        }
        else
        {
            alias = Raylib.LoadSoundAlias(clip.Sound);
        }
    }

    public Clip Clip { get; }

    public bool Looping { get; }

    /// <summary>The source it plays for; null once that source has gone with its scene.</summary>
    public AudioSource? Source { get; set; }

    /// <summary>Started and not yet stopped (or ended); a tune waiting for <see cref="StartAt"/> counts.</summary>
    public bool Sounding { get; private set; }

    /// <summary>A tune that starts once the tune before it has faded out (pump time, seconds); NaN when started.</summary>
    public double StartAt { get; private set; } = double.NaN;

    public bool Pending => !double.IsNaN(StartAt);

    /// <summary>The source's own level (its volume and its clip's), set from the main thread each frame.</summary>
    public float Level { get; set; } = 1f;

    public Fade Fade = new();

    /// <summary>Stop once the fade reaches silence.</summary>
    public bool StopWhenSilent { get; set; }

    /// <summary>From the start, now or at <paramref name="startAt"/> (pump time) when that is later than <paramref name="now"/>.</summary>
    public void Start(float global, double now, double startAt = double.NegativeInfinity)
    {
        Fade.Set(1f);
        StopWhenSilent = false;
        Sounding = true;
        Apply(global);
        if (Looping)
        {
            Raylib.StopMusicStream(music);
            StartAt = startAt > now ? startAt : double.NaN;
            if (!Pending)
            {
                Raylib.PlayMusicStream(music);
            }
        }
        else
        {
            Raylib.PlaySound(alias);
        }
    }

    /// <summary>Silent at once (the fade is for the caller to run first).</summary>
    public void Halt()
    {
        Sounding = false;
        StartAt = double.NaN;
        if (Looping)
        {
            Raylib.StopMusicStream(music);
        }
        else
        {
            Raylib.StopSound(alias);
        }
    }

    /// <summary>
    /// One turn of the pump: a waiting tune starts when its time comes, the fade moves on, a music stream
    /// gets the samples it needs, and the level reaches the device. False when the voice fell silent.
    /// </summary>
    public bool Pump(double now, double elapsed, float global)
    {
        if (!Sounding)
        {
            return false;
        }
        if (Pending)
        {
            if (now < StartAt)
            {
                return true;
            }
            StartAt = double.NaN;
            Raylib.PlayMusicStream(music);
        }
        Fade.Advance(elapsed);
        if (StopWhenSilent && Fade.Level <= 0f)
        {
            Halt();
            return false;
        }
        Apply(global);
        if (Looping)
        {
            Raylib.UpdateMusicStream(music);
            return true;
        }
        if (!Raylib.IsSoundPlaying(alias))
        {
            Sounding = false;
        }
        return Sounding;
    }

    private void Apply(float global)
    {
        float v = Level * Fade.Level * global;
        if (v == applied)
        {
            return;
        }
        applied = v;
        if (Looping)
        {
            Raylib.SetMusicVolume(music, v);
        }
        else
        {
            Raylib.SetSoundVolume(alias, v);
        }
    }

    public void Unload()
    {
        Halt();
        if (Looping)
        {
            Raylib.UnloadMusicStream(music);
        }
        else
        {
            Raylib.UnloadSoundAlias(alias);
        }
    }
}
