using TinyOven.Desktop.Tools.Sound;

namespace TinyOven.Desktop.Tests.Tools;

/// <summary>The figures of a recording, on recordings made up here: a tone with holes, delays and restarts.</summary>
public sealed class SoundMeasureTests
{
    private const int Rate = SoundServer.Rate;

    /// <summary>A tune-like clip: notes of changing pitch, each rising and falling, 2 s in all.</summary>
    private static short[] Clip()
    {
        var c = new short[2 * Rate];
        int note = Rate / 8;
        for (int i = 0; i < c.Length; i++)
        {
            int n = i / note, t = i % note;
            double f = 300 + 70 * (n * 7 % 11);
            double env = Math.Min(1, Math.Min(t, note - t) / 300.0);
            c[i] = (short)(20000 * env * Math.Sin(2 * Math.PI * f * i / Rate));
        }
        return c;
    }

    /// <summary>The clip looped at half level from <paramref name="start"/>, after <paramref name="lead"/> samples of silence.</summary>
    private static List<short> Played(short[] clip, int lead, int start, int length)
    {
        var r = new List<short>(new short[lead]);
        for (int i = 0; i < length; i++)
        {
            r.Add((short)(clip[(start + i) % clip.Length] / 2));
        }
        return r;
    }

    [Fact]
    public void Follow_AClipPlayedThrough_MatchesEveryBlockAtItsGain()
    {
        var clip = Clip();
        var rec = Played(clip, 1000, 0, 3 * Rate).ToArray();
        var follow = SoundMeasure.Follow(rec, clip);
        Assert.Empty(follow.Slips);
        Assert.Empty(follow.Unmatched);
        Assert.Equal(0.5, follow.Gain, 2);
        Assert.Empty(SoundMeasure.Ticks(rec, Rate));
    }

    [Fact]
    public void Follow_CarriedOnFromTheMiddle_IsFoundWhereItIs()
    {
        var clip = Clip();
        var rec = Played(clip, 500, Rate * 3 / 4 + 123, Rate).ToArray();
        var (offset, gain) = SoundMeasure.Anchor(rec, clip, 500);
        Assert.Equal(Rate * 3 / 4 + 123 - 500, offset);
        Assert.Equal(0.5, gain, 2);
        Assert.Empty(SoundMeasure.Follow(rec, clip).Slips);
    }

    [Theory]
    // a drop-out inside a note: zeros, then the clip goes on late by as much
    [InlineData("dropout", 88, -88)]
    // the tune starts again from its first note
    [InlineData("restart", 0, 0)]
    public void Follow_FindsTheJump(string kind, int zeros, int expectedSlip)
    {
        var clip = Clip();
        int at = Rate + Rate / 16;  // the middle of a note
        var rec = Played(clip, 0, 0, at);
        rec.AddRange(new short[zeros]);
        rec.AddRange(Played(clip, 0, kind == "restart" ? 0 : at, Rate));
        var follow = SoundMeasure.Follow(rec.ToArray(), clip);
        var slip = Assert.Single(follow.Slips);
        Assert.InRange(slip.At, at - SoundMeasure.Block, at + SoundMeasure.Block);
        Assert.Equal(kind == "restart" ? -at : expectedSlip, slip.Samples);
        if (zeros > 0)
        {
            var tick = Assert.Single(SoundMeasure.Ticks(rec.ToArray(), Rate));
            Assert.Equal(new Span(at, zeros), tick);
        }
    }

    [Fact]
    public void Ticks_AreZerosWhereSoundStopsAbruptly_NotQuietEndsOrSharpOnsets()
    {
        var s = new short[4000];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = (short)(i % 2 == 0 ? 3000 : -3000);
        }
        Array.Clear(s, 1000, 30);               // a hole in a loud note: a tick
        for (int i = 2000; i < 2100; i++)
        {
            s[i] = (short)(i % 2 == 0 ? 3 : -3);  // a note that has faded ...
        }
        Array.Clear(s, 2100, 40);               // ... then a rest, then a soft start
        for (int i = 2140; i < 2240; i++)
        {
            s[i] = (short)(i % 2 == 0 ? 5 : -5);
        }
        Array.Clear(s, 2240, 60);               // a sharp onset after silence: not a tick either
        Array.Clear(s, 3000, 5);                // shorter than 0.3 ms: not counted
        Assert.Equal([new Span(1000, 30)], SoundMeasure.Ticks(s, Rate));
        Assert.Equal([new Span(1000, 30), new Span(2100, 40), new Span(2240, 60)], SoundMeasure.ZeroRuns(s, Rate));
    }
}
