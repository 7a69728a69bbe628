using System.Diagnostics;
using Raylib_cs;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Desktop.Audio;

/// <summary>
/// Plays the platform's audio sources on the sound device. Music streams are fed from a thread of their
/// own, every few milliseconds, so a long frame (a scene's art loading) never leaves the device without
/// samples; what the game decides (play, stop, levels) still comes from the main thread each frame, and
/// one lock keeps the two apart. Nothing the player hears jumps: a stop fades over a few milliseconds,
/// the sound switch over a few tens, and a tune whose scene goes fades out, or plays on without a break
/// when the next scene plays the same tune; a different tune starts once the old one has faded. A
/// one-shot whose scene goes plays to its end.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>A sub-buffer of each music stream, in frames (two make a stream's whole buffer).</summary>
    internal const int StreamFrames = 8192;

    /// <summary>How long a tune takes to fade out when its scene goes.</summary>
    internal const double TuneFadeSeconds = 0.4;

    /// <summary>A sound stopped by the game: gone almost at once, but without a step.</summary>
    internal const double StopFadeSeconds = 0.015;

    /// <summary>The sound switch: muting and unmuting over this.</summary>
    internal const double MuteFadeSeconds = 0.04;

    private const int PumpMilliseconds = 5;

    private readonly AudioSystem system;
    private readonly ClipSet clips;
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> all = [];
    private readonly List<AudioSource> gone = [];
    private readonly object gate = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Thread pump;
    private Fade global = new();
    private double lastPump;
    private volatile bool stopping;
    private bool disposed;

    private RaylibAudioBackend(AudioSystem system, IReadOnlyDictionary<string, SoundDefinition> sounds, Log log)
    {
        this.system = system;
        clips = new ClipSet(log);
        clips.Follow(sounds, LetGo);
        global.Set(system.GlobalVolume);
        pump = new Thread(PumpLoop) { IsBackground = true, Name = "audio pump", Priority = ThreadPriority.AboveNormal };
        pump.Start();
    }

    /// <summary>Clips synthesised again because their definition changed while the game ran (live reload).</summary>
    public int Resynthesised
    {
        get
        {
            lock (gate)
            {
                return clips.Resynthesised;
            }
        }
    }

    public int ClipCount
    {
        get
        {
            lock (gate)
            {
                return clips.Count;
            }
        }
    }

    /// <summary>
    /// Opens the sound device and attaches to the engine's audio system, handing it what the scene has
    /// already started; null (with one log line) when there is no audio system or no device, and the game
    /// runs silent.
    /// </summary>
    public static RaylibAudioBackend? TryOpen(Engine engine, string contentRoot, Log log)
    {
        var system = engine.GetSystem<AudioSystem>();
        if (system is null)
        {
            return null;
        }
        var sounds = system.Sounds;
        if (sounds is null)
        {
            var faults = new Platform.Data.ContentFaults();
            sounds = SoundLoader.LoadFolder(Path.Combine(contentRoot, "sounds"), faults);
            foreach (var f in faults)
            {
                log.Write(f);
            }
        }
        // Without a device the sound libraries say so in many lines of their own; the game says it in one.
        using (Window.RaylibLog.Hold())
        {
            QuietStderr.Run(Raylib.InitAudioDevice);
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            log.Write("audio: no sound device; the game runs silent");
            return null;
        }
        // The device's mixer takes samples in chunks of its own size; a stream buffer of a thirtieth of a
        // second (the library's default) ran dry between two of them now and then, a tick in the music.
        Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        var backend = new RaylibAudioBackend(system, sounds, log);
        system.Attach(backend);
        return backend;
    }

    public void Play(AudioSource source)
    {
        lock (gate)
        {
            FollowEngine();
            if (!clips.TryGet(source.clip, out var clip))
            {
                return; // the audio system names unknown clips
            }
            double now = clock.Elapsed.TotalSeconds;
            if (voices.TryGetValue(source, out var voice) && (voice.Clip != clip || voice.Looping != source.loop))
            {
                Retire(voice);
                voices.Remove(source);
                voice = null;
            }
            if (source.loop && voice is not { Sounding: true } && OrphanTune(clip) is { } heir)
            {
                // The last scene's tune, still playing: this scene's source carries it on.
                if (voice != null)
                {
                    Retire(voice);
                }
                heir.Source = source;
                heir.StopWhenSilent = false;
                heir.Level = system.SourceLevel(source);
                heir.Fade.To(1f, TuneFadeSeconds);
                voices[source] = heir;
                return;
            }
            if (voice is null)
            {
                voice = new Voice(clip, source.loop, source);
                voices[source] = voice;
                all.Add(voice);
            }
            voice.Level = system.SourceLevel(source);
            voice.Start(global.Level, now, source.loop ? TunesFadedBy(now) : now);
        }
    }

    public void Stop(AudioSource source)
    {
        lock (gate)
        {
            if (!voices.TryGetValue(source, out var voice) || !voice.Sounding)
            {
                return;
            }
            if (source.IsDestroyed)
            {
                // Gone with its scene (or its object): a one-shot plays to its end, a tune fades out
                // unless the next scene takes it over.
                voices.Remove(source);
                voice.Source = null;
                if (!voice.Looping)
                {
                    return;
                }
            }
            if (voice.Pending)
            {
                voice.Halt();
                return;
            }
            voice.StopWhenSilent = true;
            voice.Fade.To(0f, voice.Source is null ? TuneFadeSeconds : StopFadeSeconds);
        }
    }

    public void Update(float globalVolume)
    {
        lock (gate)
        {
            FollowEngine();
            if (global.Target != globalVolume)
            {
                global.To(globalVolume, MuteFadeSeconds);
            }
            foreach (var (source, voice) in voices)
            {
                if (source.IsDestroyed)
                {
                    gone.Add(source);
                    continue;
                }
                voice.Level = system.SourceLevel(source);
                if (!voice.Looping && !voice.Sounding && source.IsPlaying)
                {
                    source.IsPlaying = false; // the one-shot ran out
                }
            }
            foreach (var source in gone)
            {
                Retire(voices[source]);
                voices.Remove(source);
            }
            gone.Clear();
        }
    }

    /// <summary>A tune that went with its scene and still sounds, playing <paramref name="clip"/>.</summary>
    private Voice? OrphanTune(Clip clip)
    {
        foreach (var v in all)
        {
            if (v.Source is null && v.Looping && v.Sounding && v.Clip == clip)
            {
                return v;
            }
        }
        return null;
    }

    /// <summary>When every tune that is fading out will be silent.</summary>
    private double TunesFadedBy(double now)
    {
        double end = now;
        foreach (var v in all)
        {
            if (v.Source is null && v.Looping && v.Sounding && v.StopWhenSilent)
            {
                end = Math.Max(end, now + v.Fade.Remaining);
            }
        }
        return end;
    }

    private void PumpLoop()
    {
        while (!stopping)
        {
            lock (gate)
            {
                if (stopping)
                {
                    return;
                }
                PumpOnce();
            }
            Thread.Sleep(PumpMilliseconds);
        }
    }

    private void PumpOnce()
    {
        double now = clock.Elapsed.TotalSeconds;
        double elapsed = now - lastPump;
        lastPump = now;
        global.Advance(elapsed);
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var v = all[i];
            if (!v.Pump(now, elapsed, global.Level) && v.Source is null)
            {
                v.Unload();
                all[i] = all[^1];
                all.RemoveAt(all.Count - 1);
            }
        }
    }

    private void Retire(Voice voice)
    {
        voice.Unload();
        all.Remove(voice);
    }

    /// <summary>A clip is about to go (live reload): the voices playing it go first.</summary>
    private void LetGo(Clip clip)
    {
        foreach (var (source, voice) in voices)
        {
            if (voice.Clip == clip)
            {
                gone.Add(source);
            }
        }
        foreach (var source in gone)
        {
            voices.Remove(source);
        }
        gone.Clear();
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (all[i].Clip == clip)
            {
                all[i].Unload();
                all.RemoveAt(i);
            }
        }
    }

    private void FollowEngine()
    {
        if (system.Sounds is { } sounds && !ReferenceEquals(sounds, clips.Known))
        {
            clips.Follow(sounds, LetGo);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        stopping = true;
        pump.Join();
        lock (gate)
        {
            if (ReferenceEquals(system.Backend, this))
            {
                system.Backend = null;
            }
            foreach (var voice in all)
            {
                voice.Unload();
            }
            all.Clear();
            voices.Clear();
            clips.Clear();
            Raylib.CloseAudioDevice();
        }
    }
}
