using System.Runtime.InteropServices;
using Raylib_cs;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;

namespace TinyOven.Desktop.Audio;

/// <summary>A synthesised clip on the device: a sound for one-shots, and the same samples as a WAVE file for music streams.</summary>
internal sealed class Clip
{
    public Sound Sound;
    public IntPtr Wav;
    public int WavLength;
}

/// <summary>
/// Every clip of the engine's sound definitions, synthesised at start-up and again when a definition
/// changes (live reload). Not thread-safe: the backend calls it under its lock.
/// </summary>
internal sealed class ClipSet
{
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> printOf = new(StringComparer.Ordinal);
    private readonly Log log;

    public ClipSet(Log log)
    {
        this.log = log;
    }

    public IReadOnlyDictionary<string, SoundDefinition>? Known { get; private set; }

    public int Count => clips.Count;

    /// <summary>Clips synthesised again because their definition changed while the game ran.</summary>
    public int Resynthesised { get; private set; }

    public bool TryGet(string id, out Clip clip) => clips.TryGetValue(id, out clip!);

    /// <summary>
    /// Brings the clips in line with <paramref name="sounds"/>: a sound whose parameters changed is
    /// synthesised again, one that went is dropped, and the rest stay as they are. <paramref name="dropping"/>
    /// hears of each clip before it goes, so the voices playing it are let go first.
    /// </summary>
    public void Follow(IReadOnlyDictionary<string, SoundDefinition> sounds, Action<Clip> dropping)
    {
        bool first = Known is null;
        Known = sounds;
        int again = 0;
        foreach (var id in clips.Keys.Where(id => !sounds.ContainsKey(id)).ToList())
        {
            Drop(id, dropping);
        }
        foreach (var (id, def) in sounds)
        {
            string print = Fingerprint(def);
            if (printOf.TryGetValue(id, out var had) && had == print)
            {
                continue;
            }
            Drop(id, dropping);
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

    private void Drop(string id, Action<Clip> dropping)
    {
        if (!clips.Remove(id, out var clip))
        {
            return;
        }
        printOf.Remove(id);
        dropping(clip);
        Unload(clip);
    }

    public void Clear()
    {
        foreach (var clip in clips.Values)
        {
            Unload(clip);
        }
        clips.Clear();
        printOf.Clear();
    }

    private static void Unload(Clip clip)
    {
        Raylib.UnloadSound(clip.Sound);
        Marshal.FreeHGlobal(clip.Wav);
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

    /// <summary>Every parameter of a sound, as text: two definitions with the same print sound the same.</summary>
    private static string Fingerprint(SoundDefinition d) => string.Join('|', Parameters.Select(p => p.GetValue(d) switch
    {
        IEnumerable<Note> notes => string.Join(',', notes),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        var v => v?.ToString(),
    }));

    private static readonly System.Reflection.PropertyInfo[] Parameters = typeof(SoundDefinition).GetProperties()
        .Where(p => p.CanWrite).ToArray();
}
