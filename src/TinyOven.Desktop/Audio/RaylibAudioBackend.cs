using System.Runtime.InteropServices;
using Raylib_cs;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Scenes;

namespace TinyOven.Desktop.Audio;

/// <summary>
/// Plays the platform's audio sources on the sound device. Every clip is synthesised at start-up, and again when its definition changes;
/// a one-shot plays through its own alias of the clip (so two sources can play one clip at once), a
/// looping source streams its clip as gapless music. Volumes follow the source, the clip and the global
/// volume every frame; a one-shot that ran out marks its source as no longer playing.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private sealed class Clip
    {
        public Sound Sound;
        public IntPtr Wav;
        public int WavLength;
    }

    private sealed class Voice
    {
        public required Clip Clip;
        public Sound Alias;
        public Music Music;
        public bool Looping;
        public bool Active;
        public float Volume = -1;
    }

    private readonly AudioSystem system;
    private readonly Log log;
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = [];
    private bool disposed;

    private RaylibAudioBackend(AudioSystem system, IReadOnlyDictionary<string, SoundDefinition> sounds, Log log)
    {
        this.system = system;
        this.log = log;
        Follow(sounds);
    }

    private static Clip Synthesise(SoundDefinition def)
    {
        var samples = Synth.Render(def);
        var clip = new Clip();
        unsafe
        {
            fixed (short* p = samples)
            {
                var wave = new Raylib_cs.Wave
                {
                    SampleCount = (uint)samples.Length,
                    SampleRate = Synth.SampleRate,
                    SampleSize = 16,
                    Channels = 1,
                    Data = p,
                };
                clip.Sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        // Music streams decode from this memory while they play, so it lives as long as the clip.
        var wav = Synth.ToWav(samples);
        clip.Wav = Marshal.AllocHGlobal(wav.Length);
        Marshal.Copy(wav, 0, clip.Wav, wav.Length);
        clip.WavLength = wav.Length;
        return clip;
    }

    private IReadOnlyDictionary<string, SoundDefinition>? known;
    private readonly Dictionary<string, string> printOf = new(StringComparer.Ordinal);

    /// <summary>Clips synthesised again because their definition changed while the game ran (live reload).</summary>
    public int Resynthesised { get; private set; }

    /// <summary>
    /// Brings the clips in line with <paramref name="sounds"/>: a sound whose parameters changed is
    /// synthesised again (the voices playing the old one are let go), one that went is dropped, and the
    /// rest stay as they are. Called with the engine's set whenever it is replaced (a save under --watch).
    /// </summary>
    private void Follow(IReadOnlyDictionary<string, SoundDefinition> sounds)
    {
        bool first = known is null;
        known = sounds;
        int again = 0;
        foreach (var id in clips.Keys.Where(id => !sounds.ContainsKey(id)).ToList())
        {
            Drop(id);
        }
        foreach (var (id, def) in sounds)
        {
            string print = Fingerprint(def);
            if (printOf.TryGetValue(id, out var had) && had == print)
            {
                continue;
            }
            Drop(id);
            clips[id] = Synthesise(def);
            printOf[id] = print;
            again++;
        }
        if (!first && again > 0)
        {
            Resynthesised += again;
            log.Write($"audio: {again} sound{(again == 1 ? "" : "s")} synthesised again");
        }
    }

    private void Drop(string id)
    {
        if (!clips.Remove(id, out var clip))
        {
            return;
        }
        printOf.Remove(id);
        foreach (var (source, voice) in voices)
        {
            if (voice.Clip == clip)
            {
                Release(voice);
                gone.Add(source);
            }
        }
        foreach (var source in gone)
        {
            voices.Remove(source);
        }
        gone.Clear();
        Raylib.UnloadSound(clip.Sound);
        Marshal.FreeHGlobal(clip.Wav);
    }

    /// <summary>Every parameter of a sound, as text: two definitions with the same print sound the same.</summary>
    private static string Fingerprint(SoundDefinition d) => string.Join('|', Parameters.Select(p => p.GetValue(d) switch
    {
        IEnumerable<Note> notes => string.Join(',', notes),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var v => v?.ToString(),
    }));

    private static readonly System.Reflection.PropertyInfo[] Parameters = typeof(SoundDefinition).GetProperties()
        .Where(p => p.CanWrite).ToArray();

    private void FollowEngine()
    {
        if (system.Sounds is { } sounds && !ReferenceEquals(sounds, known))
        {
            Follow(sounds);
        }
    }

    public int ClipCount => clips.Count;

    /// <summary>
    /// Opens the sound device and attaches to the engine's audio system; null (with one log line) when
    /// there is no audio system or no device, and the game runs silent.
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
        var backend = new RaylibAudioBackend(system, sounds, log);
        system.Backend = backend;
        return backend;
    }

    public void Play(AudioSource source)
    {
        FollowEngine();
        if (!clips.TryGetValue(source.clip, out var clip))
        {
            return; // the audio system names unknown clips
        }
        if (!voices.TryGetValue(source, out var voice) || voice.Clip != clip || voice.Looping != source.loop)
        {
            if (voice != null)
            {
                Release(voice);
            }
            voice = new Voice { Clip = clip, Looping = source.loop };
            if (source.loop)
            {
                unsafe
                {
                    fixed (byte* ext = ".wav\0"u8)
                    {
                        voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, (byte*)clip.Wav, clip.WavLength);
                    }
                }
                voice.Music.Looping = true;
            }
            else
            {
                voice.Alias = Raylib.LoadSoundAlias(clip.Sound);
            }
            voices[source] = voice;
        }
        voice.Volume = -1;
        ApplyVolume(source, voice);
        if (voice.Looping)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            Raylib.PlaySound(voice.Alias);
        }
        voice.Active = true;
    }

    public void Stop(AudioSource source)
    {
        if (voices.TryGetValue(source, out var voice) && voice.Active)
        {
            voice.Active = false;
            if (voice.Looping)
            {
                Raylib.StopMusicStream(voice.Music);
            }
            else
            {
                Raylib.StopSound(voice.Alias);
            }
        }
    }

    public void Update(float globalVolume)
    {
        FollowEngine();
        foreach (var (source, voice) in voices)
        {
            if (source.IsDestroyed)
            {
                gone.Add(source);
                continue;
            }
            if (!voice.Active)
            {
                continue;
            }
            ApplyVolume(source, voice);
            if (voice.Looping)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
            else if (!Raylib.IsSoundPlaying(voice.Alias))
            {
                voice.Active = false;
                source.IsPlaying = false;
            }
        }
        foreach (var source in gone)
        {
            Release(voices[source]);
            voices.Remove(source);
        }
        gone.Clear();
    }

    private void ApplyVolume(AudioSource source, Voice voice)
    {
        float v = system.EffectiveVolume(source);
        if (v == voice.Volume)
        {
            return;
        }
        voice.Volume = v;
        if (voice.Looping)
        {
            Raylib.SetMusicVolume(voice.Music, v);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Alias, v);
        }
    }

    private static void Release(Voice voice)
    {
        if (voice.Looping)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Alias);
            Raylib.UnloadSoundAlias(voice.Alias);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        if (ReferenceEquals(system.Backend, this))
        {
            system.Backend = null;
        }
        foreach (var voice in voices.Values)
        {
            Release(voice);
        }
        voices.Clear();
        foreach (var clip in clips.Values)
        {
            Raylib.UnloadSound(clip.Sound);
            Marshal.FreeHGlobal(clip.Wav);
        }
        clips.Clear();
        Raylib.CloseAudioDevice();
        _ = log;
    }
}
