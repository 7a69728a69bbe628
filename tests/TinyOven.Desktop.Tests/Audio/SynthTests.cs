/*
 * Renders sounds with Synth and judges the samples by length, loudness, silence and pitch. Pitch
 * is measured by counting sign changes, two for each cycle, so the limits leave room for a cycle
 * cut off at the edge of a window. The last test checks the bytes of the WAV form.
 */
using TinyOven.Desktop.Audio;
using TinyOven.Platform.Audio;

namespace TinyOven.Desktop.Tests.Audio;

public sealed class SynthTests
{
    private const int Rate = 8000;

    private static SoundDefinition Effect(Wave wave, float frequency = 440, float attack = 0.01f, float sustain = 0.2f, float decay = 0.1f) =>
        new() { Id = "t", Wave = wave, Frequency = frequency, Attack = attack, Sustain = sustain, Decay = decay };

    /// <summary>
    /// Zero counts as positive here, so going from a positive sample into silence adds no crossing,
    /// but going from a negative one does.
    /// </summary>
    private static int Crossings(ReadOnlySpan<short> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
        {
            if ((s[i - 1] < 0) != (s[i] < 0))
            {
                n++;
            }
        }
        return n;
    }

    [Theory]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Triangle)]
    [InlineData(Wave.Noise)]
    public void Effect_LastsItsLengthAndIsSilentOnlyAfterItsDecay(Wave wave)
    {
        var d = Effect(wave);
        var s = Synth.Render(d, Rate);
        Assert.Equal((int)MathF.Ceiling(d.Length * Rate), s.Length);
        // Loud through the sustain, never clipped.
        short peak = 0;
        for (int i = (int)(0.01f * Rate); i < (int)(0.21f * Rate); i++)
        {
            // Math.Abs throws for -32768, so a sample at the negative limit fails the test as
            // well.
            peak = Math.Max(peak, Math.Abs(s[i]));
        }
        Assert.InRange(peak, (short)20000, (short)28000);
        // The last few samples fade to nothing.
        Assert.All(s[^4..], v => Assert.InRange(v, (short)-200, (short)200));
    }

    [Theory]
    [InlineData(Wave.Sine, 440f, 0f)]
    [InlineData(Wave.Square, 300f, 0f)]
    [InlineData(Wave.Triangle, 600f, 0f)]
    [InlineData(Wave.Sine, 200f, 1f)]   // one octave up per second
    public void Pitch_StartsAtTheFrequencyAndSlidesInOctavesPerSecond(Wave wave, float frequency, float slide)
    {
        var d = Effect(wave, frequency, attack: 0, sustain: 1f, decay: 0);
        d.Slide = slide;
        var s = Synth.Render(d, Rate);
        // Two crossings per cycle; measure the first and the last tenth of a second.
        float first = Crossings(s.AsSpan(0, Rate / 10)) * 10 / 2f;
        float last = Crossings(s.AsSpan(s.Length - Rate / 10, Rate / 10)) * 10 / 2f;
        // A count over a tenth of a second gives the average pitch, so the expected value is taken
        // mid-window, at 0.05 s and 0.95 s. For 200 Hz rising one octave a second that is about
        // 207 and 386 Hz.
        float start = frequency * MathF.Pow(2, slide * 0.05f);
        // One crossing more or less shifts the measured pitch by 5 Hz, so low notes need the extra
        // 20.
        Assert.InRange(first, start * 0.92f, start * 1.08f + 20);
        float end = frequency * MathF.Pow(2, slide * 0.95f);
        Assert.InRange(last, end * 0.92f, end * 1.08f + 20);
    }

    [Fact]
    public void Repeats_AreSpacedByTheirGapWithSilenceBetween()
    {
        var d = Effect(Wave.Square, attack: 0, sustain: 0.05f, decay: 0);
        d.Repeat = 3;
        d.RepeatGap = 0.1f;
        d.RepeatPitch = 12;
        var s = Synth.Render(d, Rate);
        Assert.Equal((int)MathF.Ceiling((3 * 0.05f + 2 * 0.1f) * Rate), s.Length);
        // The first gap runs from 0.05 s to 0.15 s; 0.01 s is left out at each end to keep clear
        // of the edges.
        Assert.All(s[(int)(0.06f * Rate)..(int)(0.14f * Rate)], v => Assert.Equal(0, v));
        // Each repeat an octave higher: twice the crossings of the one before.
        int c0 = Crossings(s.AsSpan(0, (int)(0.05f * Rate)));
        int c1 = Crossings(s.AsSpan((int)(0.15f * Rate), (int)(0.05f * Rate)));
        Assert.InRange(c1, c0 * 2 - 3, c0 * 2 + 3);
    }

    [Fact]
    public void Tune_PlaysNotesInTurnWithRestsSilent()
    {
        var d = new SoundDefinition
        {
            Id = "tune",
            Kind = SoundKind.Tune,
            Wave = Wave.Sine,
            Tempo = 120,
            Attack = 0.01f,
            Sustain = 0.3f,
            Decay = 0.1f,
            Notes = [new Note(69, 1), new Note(-1, 1), new Note(81, 1)],
        };
        var s = Synth.Render(d, Rate);
        // At 120 beats a minute a beat lasts 0.5 s, so three one-beat entries, the rest included,
        // take 1.5 s or 12000 samples.
        Assert.Equal((int)(1.5f * Rate), s.Length);
        Assert.All(s[(int)(0.5f * Rate)..(int)(1.0f * Rate)], v => Assert.Equal(0, v));
        // The window from 0.1 s to 0.3 s lies after the attack and before the decay; 440 Hz over
        // 0.2 s gives 176 crossings.
        int a4 = Crossings(s.AsSpan((int)(0.1f * Rate), Rate / 5));
        int a5 = Crossings(s.AsSpan((int)(1.1f * Rate), Rate / 5));
        Assert.InRange(a4, 170, 182);  // 440 Hz over 0.2 s
        Assert.InRange(a5, 345, 359);  // 880 Hz
    }

    [Fact]
    public void Noise_IsTheSameAtEveryStart()
    {
        var d = Effect(Wave.Noise, 3000);
        Assert.Equal(Synth.Render(d, Rate), Synth.Render(d, Rate));
    }

    [Fact]
    public void Wav_HasAHeaderRaylibCanRead()
    {
        var wav = Synth.ToWav([1, -1, 300], 22050);
        // A 44-byte header is followed by three samples of 2 bytes. The rate is at byte 24, the
        // data size at byte 40, and the third sample at 44 + 4 = 48.
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(22050, BitConverter.ToInt32(wav, 24));
        Assert.Equal(6, BitConverter.ToInt32(wav, 40));
        Assert.Equal(300, BitConverter.ToInt16(wav, 48));
    }
}
