using System.Buffers.Binary;
using System.IO.Compression;
using TinyOven.Platform.Rendering;

namespace TinyOven.Platform.Photos;

/// <summary>Why a file is not shown: it is not a picture the gallery can read, or it is too big to read safely.</summary>
public sealed class PictureRefused(string message) : Exception(message);

/// <summary>
/// Reads a PNG and scales it down while it is read, so a photo of any size costs two rows of its own
/// width and the small picture that comes out, never the whole image in memory. Only what a photo can
/// be is read (8 bits a channel, grey or colour, with or without alpha, not interlaced); everything is
/// checked against limits before it is allocated, and a file that ends early or says more than it
/// holds is refused with the reason, never a hang or a crash.
/// </summary>
public static class PngReader
{
    /// <summary>Bigger files are refused without being opened (a photo of the game's full-HD frame is 1 to 3 MB).</summary>
    public const long MaxFileBytes = 48L << 20;

    public const int MaxSide = 8192;

    public const long MaxPixels = 40_000_000;

    private const int MaxChunkBytes = 16 << 20;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads <paramref name="path"/> scaled to fit inside <paramref name="maxWidth"/> x <paramref name="maxHeight"/> (never enlarged).</summary>
    public static PicturePixels ReadScaled(string path, int maxWidth, int maxHeight)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new PictureRefused("the file is gone");
        }
        // A pipe or a device says it is empty: refusing by size means it is never opened, so it cannot block.
        if (info.Length < 67)
        {
            throw new PictureRefused($"{info.Length} bytes is too small for a picture");
        }
        if (info.Length > MaxFileBytes)
        {
            throw new PictureRefused($"{info.Length} bytes; at most {MaxFileBytes} are read");
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 64 << 10);
        return ReadScaled(file, maxWidth, maxHeight);
    }

    public static PicturePixels ReadScaled(Stream png, int maxWidth, int maxHeight)
    {
        Span<byte> head = stackalloc byte[8];
        ReadExactly(png, head, "the signature");
        if (!head.SequenceEqual(Signature))
        {
            throw new PictureRefused("not a PNG file");
        }
        var header = ReadHeader(png);
        var (outW, outH) = FitInside(header.Width, header.Height, maxWidth, maxHeight);
        using var idat = new ChunkDataStream(png);
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        return Decode(z, header, outW, outH);
    }

    /// <summary>The size a picture is scaled to: the largest that fits, keeping its shape, at least one pixel.</summary>
    public static (int Width, int Height) FitInside(int width, int height, int maxWidth, int maxHeight)
    {
        double k = Math.Min(1.0, Math.Min((double)maxWidth / width, (double)maxHeight / height));
        return (Math.Max(1, (int)Math.Round(width * k)), Math.Max(1, (int)Math.Round(height * k)));
    }

    private readonly record struct Header(int Width, int Height, int Channels);

    private static Header ReadHeader(Stream png)
    {
        Span<byte> chunkHead = stackalloc byte[8];
        ReadExactly(png, chunkHead, "the header");
        int length = BinaryPrimitives.ReadInt32BigEndian(chunkHead);
        if (!chunkHead[4..].SequenceEqual("IHDR"u8) || length != 13)
        {
            throw new PictureRefused("the PNG does not start with its header");
        }
        Span<byte> ihdr = stackalloc byte[17];
        ReadExactly(png, ihdr, "the header");
        int width = BinaryPrimitives.ReadInt32BigEndian(ihdr);
        int height = BinaryPrimitives.ReadInt32BigEndian(ihdr[4..]);
        byte depth = ihdr[8], colour = ihdr[9], interlace = ihdr[12];
        if (width <= 0 || height <= 0)
        {
            throw new PictureRefused($"a {width}x{height} picture");
        }
        if (width > MaxSide || height > MaxSide || (long)width * height > MaxPixels)
        {
            throw new PictureRefused($"{width}x{height} pixels; at most {MaxSide} a side and {MaxPixels / 1_000_000} million in all are read");
        }
        int channels = colour switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || interlace != 0 || ihdr[10] != 0 || ihdr[11] != 0)
        {
            throw new PictureRefused($"a kind of PNG photos are not saved as (depth {depth}, colour type {colour}, interlace {interlace})");
        }
        return new Header(width, height, channels);
    }

    // Rows are unfiltered one by one and added into the output row they fall in (a box filter): the source
    // is never held whole.
    private static PicturePixels Decode(Stream z, Header h, int outW, int outH)
    {
        int stride = h.Width * h.Channels;
        var row = new byte[stride + 1];
        var prior = new byte[stride];
        var current = new byte[stride];
        var sums = new long[outW * 4];
        var counts = new int[outW];
        var colOf = new int[h.Width];
        for (int x = 0; x < h.Width; x++)
        {
            colOf[x] = (int)((long)x * outW / h.Width);
        }
        var rgba = new byte[outW * outH * 4];
        int outRow = 0;
        for (int y = 0; y < h.Height; y++)
        {
            ReadExactly(z, row, "the pixels");
            Unfilter(row[0], row.AsSpan(1), prior, current, h.Channels);
            int target = (int)((long)y * outH / h.Height);
            if (target != outRow)
            {
                Flush(sums, counts, rgba, outRow, outW);
                outRow = target;
            }
            Accumulate(current, h.Channels, colOf, sums, counts);
            (prior, current) = (current, prior);
        }
        Flush(sums, counts, rgba, outRow, outW);
        return new PicturePixels(outW, outH, rgba);
    }

    private static void Unfilter(byte filter, Span<byte> raw, byte[] prior, byte[] into, int bpp)
    {
        switch (filter)
        {
            case 0:
                raw.CopyTo(into);
                return;
            case 1:
                for (int i = 0; i < raw.Length; i++)
                {
                    into[i] = (byte)(raw[i] + (i >= bpp ? into[i - bpp] : 0));
                }
                return;
            case 2:
                for (int i = 0; i < raw.Length; i++)
                {
                    into[i] = (byte)(raw[i] + prior[i]);
                }
                return;
            case 3:
                for (int i = 0; i < raw.Length; i++)
                {
                    into[i] = (byte)(raw[i] + (((i >= bpp ? into[i - bpp] : 0) + prior[i]) >> 1));
                }
                return;
            case 4:
                for (int i = 0; i < raw.Length; i++)
                {
                    int a = i >= bpp ? into[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
                    into[i] = (byte)(raw[i] + Paeth(a, b, c));
                }
                return;
            default:
                throw new PictureRefused($"a row with an unknown filter ({filter})");
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Accumulate(byte[] pixels, int channels, int[] colOf, long[] sums, int[] counts)
    {
        for (int x = 0, i = 0; x < colOf.Length; x++, i += channels)
        {
            int o = colOf[x];
            int r, g, b, a;
            switch (channels)
            {
                case 1: r = g = b = pixels[i]; a = 255; break;
                case 2: r = g = b = pixels[i]; a = pixels[i + 1]; break;
                case 3: r = pixels[i]; g = pixels[i + 1]; b = pixels[i + 2]; a = 255; break;
                default: r = pixels[i]; g = pixels[i + 1]; b = pixels[i + 2]; a = pixels[i + 3]; break;
            }
            // Summed premultiplied, as the renderer draws, so a transparent edge does not darken.
            sums[o * 4] += r * a;
            sums[o * 4 + 1] += g * a;
            sums[o * 4 + 2] += b * a;
            sums[o * 4 + 3] += a;
            counts[o]++;
        }
    }

    private static void Flush(long[] sums, int[] counts, byte[] rgba, int outRow, int outW)
    {
        int at = outRow * outW * 4;
        for (int o = 0; o < outW; o++, at += 4)
        {
            int n = counts[o];
            if (n > 0)
            {
                long n255 = n * 255L;
                rgba[at] = (byte)(sums[o * 4] / n255);
                rgba[at + 1] = (byte)(sums[o * 4 + 1] / n255);
                rgba[at + 2] = (byte)(sums[o * 4 + 2] / n255);
                rgba[at + 3] = (byte)(sums[o * 4 + 3] / n);
            }
            sums[o * 4] = sums[o * 4 + 1] = sums[o * 4 + 2] = sums[o * 4 + 3] = 0;
            counts[o] = 0;
        }
    }

    private static void ReadExactly(Stream s, Span<byte> into, string what)
    {
        try
        {
            s.ReadExactly(into);
        }
        catch (EndOfStreamException)
        {
            throw new PictureRefused($"the file ends inside {what}");
        }
        catch (InvalidDataException e)
        {
            throw new PictureRefused($"damaged pixel data ({e.Message})");
        }
    }

    /// <summary>The data of the IDAT chunks one after another, as one stream; other chunks are skipped.</summary>
    private sealed class ChunkDataStream(Stream png) : Stream
    {
        private int left;
        private bool ended;

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (left == 0)
            {
                if (ended || !NextData())
                {
                    ended = true;
                    return 0;
                }
            }
            int n = png.Read(buffer[..Math.Min(buffer.Length, left)]);
            if (n == 0)
            {
                throw new PictureRefused("the file ends inside the pixels");
            }
            left -= n;
            if (left == 0)
            {
                SkipExactly(4); // the chunk's CRC
            }
            return n;
        }

        private bool NextData()
        {
            Span<byte> head = stackalloc byte[8];
            if (png.ReadAtLeast(head, 8, throwOnEndOfStream: false) < 8)
            {
                throw new PictureRefused("the file ends before its last chunk");
            }
            int length = BinaryPrimitives.ReadInt32BigEndian(head);
            if (length < 0 || length > MaxChunkBytes)
            {
                throw new PictureRefused($"a chunk of {length} bytes");
            }
            var type = head[4..];
            if (type.SequenceEqual("IEND"u8))
            {
                return false;
            }
            if (type.SequenceEqual("IDAT"u8))
            {
                left = length;
                if (left == 0)
                {
                    SkipExactly(4);
                }
                return true;
            }
            SkipExactly(length + 4L);
            return true;
        }

        private void SkipExactly(long count)
        {
            Span<byte> sink = stackalloc byte[4096];
            while (count > 0)
            {
                int n = png.Read(sink[..(int)Math.Min(sink.Length, count)]);
                if (n == 0)
                {
                    throw new PictureRefused("the file ends inside a chunk");
                }
                count -= n;
            }
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
