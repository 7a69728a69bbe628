namespace TinyOven.Desktop.Tools.Sound;

/// <summary>A stretch of a recording: its first sample and its length, in samples.</summary>
public readonly record struct Span(long Start, long Length);

/// <summary>Where the followed clip jumped: at which sample, and by how many samples (negative: it came late).</summary>
public readonly record struct Slip(long At, long Samples);

/// <summary>
/// How a recording follows a looping clip: the gain it was played at, the blocks that matched it sample for
/// sample, those that did not (something else playing over it, a fade, silence), and the places where it
/// went on from another point of the clip than the one it had reached (a drop-out delays it; a restart
/// jumps back to the start).
/// </summary>
public sealed record FollowResult(double Gain, int MatchedBlocks, IReadOnlyList<Span> Unmatched, IReadOnlyList<Slip> Slips, long Followed)
{
    public long UnmatchedSamples => Unmatched.Sum(s => s.Length);
}

/// <summary>Figures of a recording of the game's sound, as a parent would hear them.</summary>
public static class SoundMeasure
{
    /// <summary>The shortest run of exact zeros counted: 0.3 ms, less than one cycle of the highest note played.</summary>
    public const double MinZeroRunSeconds = 0.0003;

    public const int Block = 1024;

    /// <summary>Silence this long before a jump hides it (50 ms at the recording rate).</summary>
    private const int QuietBefore = SoundServer.Rate / 20;

    /// <summary>How many blocks back a restart of the clip is looked for.</summary>
    private const int RestartReach = 8;

    /// <summary>The index of the first sample at or after <paramref name="from"/> louder than <paramref name="threshold"/>; -1 when none.</summary>
    public static long FirstSound(ReadOnlySpan<short> s, long from = 0, int threshold = 0)
    {
        for (long i = Math.Max(0, from); i < s.Length; i++)
        {
            if (Math.Abs((int)s[(int)i]) > threshold)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The last sample louder than <paramref name="threshold"/>; -1 when none.</summary>
    public static long LastSound(ReadOnlySpan<short> s, int threshold = 0)
    {
        for (int i = s.Length - 1; i >= 0; i--)
        {
            if (Math.Abs((int)s[i]) > threshold)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>
    /// Runs of samples no louder than <paramref name="threshold"/> (0: exact zeros) of at least
    /// <paramref name="minLength"/> samples with sound on both sides: the silence before the first sound
    /// and after the last is not a gap.
    /// </summary>
    public static List<Span> QuietRuns(ReadOnlySpan<short> s, long minLength, int threshold = 0)
    {
        var runs = new List<Span>();
        long first = FirstSound(s, 0, threshold), last = LastSound(s, threshold);
        if (first < 0)
        {
            return runs;
        }
        long start = -1;
        for (long i = first; i <= last; i++)
        {
            bool quiet = Math.Abs((int)s[(int)i]) <= threshold;
            if (quiet && start < 0)
            {
                start = i;
            }
            else if (!quiet && start >= 0)
            {
                if (i - start >= minLength)
                {
                    runs.Add(new Span(start, i - start));
                }
                start = -1;
            }
        }
        return runs;
    }

    /// <summary>Runs of exact zeros of at least 0.3 ms inside the sound (each one a tick in a note).</summary>
    public static List<Span> ZeroRuns(ReadOnlySpan<short> s, int rate) => QuietRuns(s, (long)Math.Ceiling(MinZeroRunSeconds * rate));

    /// <summary>Loud enough on one side of a run of zeros for the run to be heard as a tick: -42 dBFS.</summary>
    public const int TickFlank = 256;

    /// <summary>
    /// The zero runs heard as ticks: sound stops abruptly before them (the peak of the millisecond before
    /// reaches <see cref="TickFlank"/>): a drop-out inside a note, or a sound cut off. A note that ends on
    /// its decay leaves quiet zeros behind it, and a sound that starts sharply after silence is an onset,
    /// not a tick.
    /// </summary>
    public static List<Span> Ticks(ReadOnlySpan<short> s, int rate)
    {
        var ticks = new List<Span>();
        int flank = Math.Max(1, rate / 1000);
        foreach (var run in ZeroRuns(s, rate))
        {
            if (Peak(s, run.Start - flank, flank) >= TickFlank)
            {
                ticks.Add(run);
            }
        }
        return ticks;
    }

    /// <summary>The largest magnitude of <paramref name="length"/> samples from <paramref name="start"/> (clipped to the recording).</summary>
    public static int Peak(ReadOnlySpan<short> s, long start, long length)
    {
        int peak = 0;
        for (long i = Math.Max(0, start); i < Math.Min(s.Length, start + length); i++)
        {
            peak = Math.Max(peak, Math.Abs((int)s[(int)i]));
        }
        return peak;
    }

    /// <summary>
    /// Follows <paramref name="clip"/>, looping, through the recording from its first sound at or after
    /// <paramref name="from"/> to <paramref name="to"/>, block by block. A block matches when it is the
    /// clip at one gain to within <paramref name="tolerance"/> of its energy; a block that does not is
    /// looked for a little later in the clip (a drop-out) and at the clip's start (a restart).
    /// </summary>
    public static FollowResult Follow(ReadOnlySpan<short> recording, ReadOnlySpan<short> clip, long from = 0, long to = long.MaxValue, double tolerance = 0.01)
    {
        to = Math.Min(to, recording.Length);
        long r0 = FirstSound(recording, from), c0 = FirstSound(clip);
        var unmatched = new List<Span>();
        var slips = new List<Slip>();
        if (r0 < 0 || c0 < 0 || r0 + Block > to)
        {
            return new FollowResult(0, 0, unmatched, slips, 0);
        }
        // The clip may be under way already (a tune carried from the scene before): find where it is.
        var (offset, gain) = Anchor(recording, clip, r0);
        double sumRc = 0, sumCc = 0;
        int matched = 0;
        long maxDelay = (long)(0.25 * SoundServer.Rate);
        for (long b = r0; b + Block <= to; b += Block)
        {
            if (Error(recording, clip, b, offset, gain) < tolerance)
            {
                matched++;
                Accumulate(recording, clip, b, offset, ref sumRc, ref sumCc);
                gain = sumCc > 0 ? sumRc / sumCc : gain;
                continue;
            }
            // Lost: looked for a little later in the clip (a drop-out delays what follows), then from the
            // clip's start beginning anywhere in the last few blocks (a restart).
            long lostSince = unmatched.Count > 0 && unmatched[^1].Start + unmatched[^1].Length == b ? unmatched[^1].Start : b;
            long found = Search(recording, clip, b, offset - maxDelay, offset + 32, gain, tolerance);
            if (found == long.MinValue)
            {
                long earliest = Math.Max(lostSince - Block, b - RestartReach * Block);
                found = Search(recording, clip, b, c0 - b, c0 - earliest, gain, tolerance);
            }
            if (found != long.MinValue)
            {
                // Where the clip comes back after a stretch of silence, a jump is not heard (a rest a
                // millisecond shorter); elsewhere it is a tick or a restart.
                if (Peak(recording, b - QuietBefore, QuietBefore) >= TickFlank)
                {
                    slips.Add(new Slip(b, found - offset));
                }
                offset = found;
                matched++;
                continue;
            }
            if (unmatched.Count > 0 && unmatched[^1].Start + unmatched[^1].Length == b)
            {
                unmatched[^1] = unmatched[^1] with { Length = unmatched[^1].Length + Block };
            }
            else
            {
                unmatched.Add(new Span(b, Block));
            }
        }
        return new FollowResult(gain, matched, unmatched, slips, to - r0);
    }

    /// <summary>Recorded samples that <see cref="Anchor"/> compares: long enough that one phrase of a tune is not taken for another.</summary>
    public const int AnchorLength = 44100;

    private const int Coarse = 4;

    private const int FineReach = 600;

    /// <summary>
    /// Where in the clip the recording at <paramref name="b"/> is, and at what gain: the offset whose
    /// best-gain copy of the clip leaves the least of <see cref="AnchorLength"/> samples unexplained.
    /// Searched on quarter-rate copies of both, then sample by sample around the best.
    /// </summary>
    public static (long Offset, double Gain) Anchor(ReadOnlySpan<short> rec, ReadOnlySpan<short> clip, long b)
    {
        int n = clip.Length, len = (int)Math.Min(AnchorLength, rec.Length - b);
        var block = Decimate(rec.Slice((int)b, len), len, len);
        var ext = Decimate(clip, n + len, n);
        int at = BestOffset(block, ext, 0, n / Coarse, 1);
        var fineBlock = Decimate(rec.Slice((int)b, len), len, len, 1);
        // On the quarter-rate copies a sustained note matches itself a few periods off as well: the fine
        // search looks that far either side.
        var fineExt = Decimate(clip, n + len + FineReach * 2, n, 1);
        long start = ((long)at * Coarse - FineReach + n) % n;
        int best = BestOffset(fineBlock, fineExt, (int)start, (int)start + 2 * FineReach + 1, 1, out double gain);
        return (best % n - b, gain);
    }

    /// <summary>Averages of <paramref name="factor"/> samples, reading <paramref name="count"/> samples (wrapping at <paramref name="period"/>).</summary>
    private static float[] Decimate(ReadOnlySpan<short> s, int count, int period, int factor = Coarse)
    {
        period = Math.Max(1, Math.Min(period, s.Length));
        var o = new float[count / factor];
        for (int i = 0; i < o.Length; i++)
        {
            float sum = 0;
            for (int k = 0; k < factor; k++)
            {
                sum += s[(i * factor + k) % period];
            }
            o[i] = sum / factor;
        }
        return o;
    }

    private static int BestOffset(float[] block, float[] ext, int lo, int hi, int step) => BestOffset(block, ext, lo, hi, step, out _);

    private static int BestOffset(float[] block, float[] ext, int lo, int hi, int step, out double gain)
    {
        double rr = Dot(block, block);
        double best = double.PositiveInfinity;
        int at = lo;
        gain = 0;
        hi = Math.Min(hi, ext.Length - block.Length);
        for (int o = lo; o < hi; o += step)
        {
            var c = ext.AsSpan(o, block.Length);
            double cc = Dot(c, c);
            if (cc <= 0)
            {
                continue;
            }
            double rc = Dot(block, c);
            double left = rr - rc * rc / cc;
            if (rc > 0 && left < best)
            {
                best = left;
                at = o;
                gain = rc / cc;
            }
        }
        return at;
    }

    /// <summary>
    /// The first sample at or after <paramref name="from"/> where something other than the clip (at the
    /// offset and gain that <see cref="Anchor"/> found) is heard by more than <paramref name="threshold"/>:
    /// a sound that starts over the music. -1 when none.
    /// </summary>
    public static long Departure(ReadOnlySpan<short> rec, ReadOnlySpan<short> clip, long offset, double gain, long from, int threshold = 200)
    {
        for (long i = Math.Max(0, from); i < rec.Length; i++)
        {
            if (Math.Abs(rec[(int)i] - gain * clip[ClipIndex(i, offset, clip.Length)]) > threshold)
            {
                return i;
            }
        }
        return -1;
    }

    private static double Dot(ReadOnlySpan<float> x, ReadOnlySpan<float> y)
    {
        var sum = System.Numerics.Vector<float>.Zero;
        int w = System.Numerics.Vector<float>.Count, i = 0;
        for (; i + w <= x.Length; i += w)
        {
            sum += new System.Numerics.Vector<float>(x[i..]) * new System.Numerics.Vector<float>(y[i..]);
        }
        double total = System.Numerics.Vector.Sum(sum);
        for (; i < x.Length; i++)
        {
            total += x[i] * y[i];
        }
        return total;
    }

    private static long Search(ReadOnlySpan<short> rec, ReadOnlySpan<short> clip, long b, long lo, long hi, double gain, double tolerance)
    {
        double best = double.PositiveInfinity;
        long at = long.MinValue;
        for (long o = lo; o <= hi; o++)
        {
            double e = Error(rec, clip, b, o, gain);
            if (e < best)
            {
                best = e;
                at = o;
            }
        }
        return best < tolerance ? at : long.MinValue;
    }

    private static int ClipIndex(long recIndex, long offset, int length) => (int)(((recIndex + offset) % length + length) % length);

    private static double Gain(ReadOnlySpan<short> rec, ReadOnlySpan<short> clip, long b, long offset)
    {
        double rc = 0, cc = 0;
        Accumulate(rec, clip, b, offset, ref rc, ref cc);
        return cc > 0 ? rc / cc : 0;
    }

    private static void Accumulate(ReadOnlySpan<short> rec, ReadOnlySpan<short> clip, long b, long offset, ref double rc, ref double cc)
    {
        for (long i = b; i < b + Block; i++)
        {
            double c = clip[ClipIndex(i, offset, clip.Length)];
            rc += rec[(int)i] * c;
            cc += c * c;
        }
    }

    /// <summary>The energy of the difference, against the larger of the two blocks' energies (0 for two silences).</summary>
    private static double Error(ReadOnlySpan<short> rec, ReadOnlySpan<short> clip, long b, long offset, double gain)
    {
        double diff = 0, rr = 0, gg = 0;
        for (long i = b; i < b + Block; i++)
        {
            double r = rec[(int)i], c = gain * clip[ClipIndex(i, offset, clip.Length)];
            diff += (r - c) * (r - c);
            rr += r * r;
            gg += c * c;
        }
        double energy = Math.Max(rr, gg);
        // Below one step of the 16-bit scale per sample there is nothing to tell apart.
        return energy <= Block ? 0 : diff / energy;
    }
}
