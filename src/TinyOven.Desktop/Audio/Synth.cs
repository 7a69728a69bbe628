using TinyOven.Platform.Audio;

namespace TinyOven.Desktop.Audio;

/// <summary>
/// The game's tiny synthesiser: one voice with a square, saw, sine, triangle or noise wave, an
/// attack-sustain-decay envelope, a pitch that slides in octaves per second and wobbles with vibrato.
/// Effects may repeat, each time higher; tunes play their notes one after another with the envelope
/// squeezed into each note. Output is mono 16-bit PCM at full scale: volume is applied at playback.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>Peak level, a little under full scale so the wave shapes never clip.</summary>
    private const float Peak = 0.85f * short.MaxValue;

    public static short[] Render(SoundDefinition d, int sampleRate = SampleRate)
    {
        int total = (int)MathF.Ceiling(d.Length * sampleRate);
        var samples = new short[Math.Max(total, 1)];
        uint noise = (0x2545F491u ^ Fnv(d.Id)) | 1u;
        if (d.Kind == SoundKind.Tune)
        {
            double t = 0;
            float beat = 60f / d.Tempo;
            foreach (var note in d.Notes)
            {
                float length = note.Beats * beat;
                if (!note.IsRest)
                {
                    float env = d.Attack + d.Sustain + d.Decay;
                    float squeeze = env > 0 ? length / env : 1f;
                    Voice(samples, sampleRate, (int)(t * sampleRate), d, note.Frequency,
                        d.Attack * squeeze, d.Sustain * squeeze, d.Decay * squeeze, ref noise);
                }
                t += length;
            }
            return samples;
        }
        int repeats = Math.Max(1, d.Repeat);
        float one = d.Attack + d.Sustain + d.Decay;
        for (int r = 0; r < repeats; r++)
        {
            float start = r * (one + d.RepeatGap);
            float f = d.Frequency * MathF.Pow(2f, r * d.RepeatPitch / 12f);
            Voice(samples, sampleRate, (int)(start * sampleRate), d, f, d.Attack, d.Sustain, d.Decay, ref noise);
        }
        return samples;
    }

    private static void Voice(short[] output, int sampleRate, int offset, SoundDefinition d, float frequency,
        float attack, float sustain, float decay, ref uint noise)
    {
        int count = (int)MathF.Ceiling((attack + sustain + decay) * sampleRate);
        double phase = 0;
        float noiseValue = NextNoise(ref noise);
        float dt = 1f / sampleRate;
        for (int i = 0; i < count && offset + i < output.Length; i++)
        {
            float t = i * dt;
            float env = t < attack ? t / attack
                : t < attack + sustain ? 1f
                : decay > 0 ? MathF.Max(0f, 1f - (t - attack - sustain) / decay) : 0f;
            if (env <= 0f)
            {
                continue;
            }
            float f = frequency * MathF.Pow(2f, d.Slide * t);
            if (d.VibratoDepth > 0)
            {
                f *= 1f + d.VibratoDepth * MathF.Sin(MathF.Tau * d.VibratoRate * t);
            }
            f = Math.Clamp(f, 20f, sampleRate / 2f);
            phase += f / sampleRate;
            if (phase >= 1)
            {
                phase -= Math.Floor(phase);
                noiseValue = NextNoise(ref noise);
            }
            float p = (float)phase;
            float v = d.Wave switch
            {
                Wave.Square => p < 0.5f ? 1f : -1f,
                Wave.Saw => 2f * p - 1f,
                Wave.Sine => MathF.Sin(MathF.Tau * p),
                Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                _ => noiseValue,
            };
            int mixed = output[offset + i] + (int)(v * env * Peak);
            output[offset + i] = (short)Math.Clamp(mixed, short.MinValue, short.MaxValue);
        }
    }

    private static uint Fnv(string s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h = (h ^ c) * 16777619;
        }
        return h;
    }

    private static float NextNoise(ref uint state)
    {
        // xorshift32: cheap, and the same sound every start.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state & 0xFFFFFF) / (float)0x800000 - 1f;
    }

    /// <summary>The samples as a RIFF WAVE file in memory (Raylib streams looping music from that).</summary>
    public static byte[] ToWav(short[] samples, int sampleRate = SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);     // PCM
        w.Write((short)1);     // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            w.Write(s);
        }
        w.Flush();
        return bytes;
    }
}
