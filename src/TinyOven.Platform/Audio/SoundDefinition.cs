namespace TinyOven.Platform.Audio;

public enum Wave
{
    Square,
    Saw,
    Sine,
    Noise,
    Triangle,
}

public enum SoundKind
{
    /// <summary>One synthesised sound: an envelope over a sliding tone.</summary>
    Effect,

    /// <summary>A melody: notes played one after another on one voice.</summary>
    Tune,
}

/// <summary>One note of a tune: a MIDI note number (60 = middle C), or a rest, lasting some beats.</summary>
public readonly record struct Note(int Midi, float Beats)
{
    public bool IsRest => Midi < 0;

    public float Frequency => IsRest ? 0f : 440f * MathF.Pow(2f, (Midi - 69) / 12f);
}

/// <summary>
/// A sound as parameters of a tiny synthesiser (content/sounds/*.yaml). Effects: the tone starts at
/// <see cref="Frequency"/> and slides by <see cref="Slide"/> octaves per second, wobbling by
/// <see cref="VibratoDepth"/> (a fraction of the frequency) <see cref="VibratoRate"/> times a second; its
/// loudness rises over <see cref="Attack"/>, holds for <see cref="Sustain"/> and falls over
/// <see cref="Decay"/> (seconds). <see cref="Repeat"/> plays it that many times, <see cref="RepeatGap"/>
/// apart, each <see cref="RepeatPitch"/> semitones higher. For noise the frequency is how often a new
/// random sample is drawn. Tunes: <see cref="Notes"/> at <see cref="Tempo"/> beats per minute, one after
/// another on one voice; each note's envelope is attack, sustain and decay scaled together so that they
/// fill the note's length exactly (a rest is silence of its length). Slide and vibrato apply per note.
/// </summary>
public sealed class SoundDefinition
{
    public string Id { get; set; } = "";

    public SoundKind Kind { get; set; }

    public Wave Wave { get; set; } = Wave.Square;

    public float Attack { get; set; } = 0.01f;

    public float Sustain { get; set; } = 0.1f;

    public float Decay { get; set; } = 0.1f;

    public float Frequency { get; set; } = 440f;

    public float Slide { get; set; }

    public float VibratoDepth { get; set; }

    public float VibratoRate { get; set; } = 6f;

    /// <summary>0..1, multiplied with the source's volume and the global volume.</summary>
    public float Volume { get; set; } = 0.5f;

    public int Repeat { get; set; } = 1;

    public float RepeatGap { get; set; }

    public float RepeatPitch { get; set; }

    public float Tempo { get; set; } = 120f;

    public IReadOnlyList<Note> Notes { get; set; } = [];

    /// <summary>Seconds from start to silence; a looping source starts over after this.</summary>
    public float Length
    {
        get
        {
            if (Kind == SoundKind.Tune)
            {
                float beats = 0;
                foreach (var n in Notes)
                {
                    beats += n.Beats;
                }
                return beats * 60f / Tempo;
            }
            int r = Math.Max(1, Repeat);
            return r * (Attack + Sustain + Decay) + (r - 1) * RepeatGap;
        }
    }
}
