/*
 * Tests PngReader on PNG files that are mostly built here byte by byte, so that the filter, the
 * header and the damage can be chosen. Png filters and compresses the rows and has Chunk wrap
 * them; Hostile takes its output, or Tamper's altered copy, for files that must be refused. The
 * reading tests compare pixels and sizes, while the refusal tests write into a temp folder and
 * expect PictureRefused within a time limit.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.IO.Compression;
using TinyOven.Platform.Photos;

namespace TinyOven.Platform.Tests.Photos;

/// <summary>Reading photos back for the gallery: every row filter, the scaling, and files that must be refused quickly.</summary>
public sealed class PngReaderTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("tinyoven-png-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>A PNG with every row written through one filter, so a slip in undoing it changes the pixels.</summary>
    internal static byte[] Png(int w, int h, int colourType, Func<int, int, int, byte> value, byte filter, int? claimW = null, int? claimH = null)
    {
        // Samples a pixel for each PNG colour type: grey, RGB, grey with alpha, RGBA. At 8 bits a
        // sample this is also the distance in bytes to the pixel on the left, which the filters
        // use.
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = w * channels;
        // The first row has nothing above it, and PNG filters count that missing row as zeros.
        var prior = new byte[stride];
        var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            var row = new byte[stride];
            for (int x = 0; x < w; x++)
            {
                for (int c = 0; c < channels; c++)
                {
                    row[x * channels + c] = value(x, y, c);
                }
            }
            raw.WriteByte(filter);
            for (int i = 0; i < stride; i++)
            {
                // Left, above and above-left, each a whole pixel away and taken from the
                // unfiltered rows; left of the first pixel they count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = prior[i], cc = i >= channels ? prior[i - channels] : 0;
                // An unknown filter such as 9 predicts 0 like filter 0, but its number has already
                // been written ahead of the row, and that is what the reader must refuse.
                int predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, cc),
                    _ => 0,
                };
                // The cast wraps at 256: value 10 with prediction 250 is stored as 16, and the
                // reader's 250 + 16 = 266 wraps back to 10.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            prior = row;
        }
        var deflated = new MemoryStream();
        // Disposing the stream writes out the last compressed data, so deflated is complete only
        // after this block.
        using (var z = new ZLibStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Width and height, then depth 8 and the colour type; the last three bytes stay 0 for
        // standard compression, standard filtering and no interlacing. The claimed sizes change
        // only this header, so a tiny file can announce a huge picture.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, claimW ?? w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), claimH ?? h);
        (ihdr[8], ihdr[9]) = (8, (byte)colourType);
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "tEXt", "Comment\0a chunk the reader skips"u8.ToArray());
        Chunk(png, "IDAT", deflated.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Returns the neighbour closest to a + b - c, ties going to a, then b. With a = 10, b = 20, c
    /// = 12 the target is 18, the distances are 8, 2 and 6, and b wins. Another tie order would not
    /// match what a PNG reader undoes.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        // The length counts the data alone, while the checksum covers the type and the data.
        var word = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var t = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(t);
        png.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, PngEncoder.Crc(t, data));
        png.Write(word);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryRowFilter_ReadsBackThePixelsAsWritten(byte filter)
    {
        // The values pass 255 on purpose of the check on wrapping: at x 6, y 4, c 2 the sum is 186
        // + 68 + 120 = 374, stored as 118.
        var png = Png(7, 5, 6, (x, y, c) => c == 3 ? (byte)255 : (byte)(x * 31 + y * 17 + c * 60), filter);

        // The limit is larger than the picture, which must come back at its own 7 x 5, so each
        // pixel can be compared exactly.
        var pixels = PngReader.ReadScaled(new MemoryStream(png), 100, 100);

        Assert.Equal((7, 5), (pixels.Width, pixels.Height));
        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 7; x++)
            {
                int i = (y * 7 + x) * 4;
                Assert.Equal(new byte[] { (byte)(x * 31 + y * 17), (byte)(x * 31 + y * 17 + 60), (byte)(x * 31 + y * 17 + 120), 255 }, pixels.Rgba[i..(i + 4)]);
            }
        }
    }

    [Fact]
    public void APhotoTheGameSaved_ScalesDownToTheAverageOfEachBlock_KeepingItsShape()
    {
        // The game's own writer: a 40 x 20 frame of 4 x 4 blocks, each one flat colour.
        var rgba = new byte[40 * 20 * 4];
        // Red and green are flat within a block but blue alternates, so a reader that picked one
        // pixel a block would give 200 or 100 and not the mean.
        for (int y = 0; y < 20; y++)
        {
            for (int x = 0; x < 40; x++)
            {
                int i = (y * 40 + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)(x / 4 * 20), (byte)(y / 4 * 40), (byte)((x + y) % 2 == 0 ? 200 : 100), 255);
            }
        }
        var png = PngEncoder.Encode(new FramePixels(40, 20, rgba));

        var small = PngReader.ReadScaled(new MemoryStream(png), 10, 10);

        Assert.Equal((10, 5), (small.Width, small.Height));
        // Block (3, 2): red 60, green 80, and the checkerboard's blue averages to 150.
        int at = (2 * 10 + 3) * 4;
        Assert.Equal(new byte[] { 60, 80, 150, 255 }, small.Rgba[at..(at + 4)]);
    }

    /// <summary>
    /// Each row is a label, the bytes and a part of the expected message. The offsets follow the
    /// layout: 8 signature bytes, 4 of length and 4 of type put the header data at 16, so 24 is the
    /// depth and 28 the interlace byte. After 13 data and 4 checksum bytes, 33 is the top byte of
    /// the next chunk's length.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile() => new()
    {
        { "not a PNG, with a photo's name", "GIF89a this is no photo, only words that go on long enough to look like a file"u8.ToArray(), "not a PNG" },
        { "cut off in its pixels", Png(64, 64, 2, (x, y, c) => (byte)(x ^ y), 0)[..120], "ends" },
        { "20000 x 20000", Png(2, 2, 2, (_, _, _) => 9, 0, claimW: 20000, claimH: 20000), "20000x20000 pixels" },
        { "a row filter that does not exist", Png(4, 4, 2, (_, _, _) => 1, 9), "filter" },
        { "16 bits a channel", Tamper(Png(4, 4, 2, (_, _, _) => 1, 0), 24, 16), "depth 16" },
        { "interlaced", Tamper(Png(4, 4, 2, (_, _, _) => 1, 0), 28, 1), "interlace 1" },
        { "a chunk that says it is 2 GB", Tamper(Png(4, 4, 2, (_, _, _) => 1, 0), 33, 0x7F), "chunk of" },
        { "empty, as a pipe or a device reads", [], "too small" },
    };

    private static byte[] Tamper(byte[] png, int at, byte value)
    {
        // Changes the array in place and leaves the chunk's checksum as it was, so the reader has
        // to name the bad field and not a checksum mismatch.
        png[at] = value;
        return png;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void AFileThatIsNoPhotoTheGameCanShow_IsRefusedWithItsReason_AtOnce(string what, byte[] bytes, string reason)
    {
        string path = Path.Combine(temp, "cake 2026-12-24 10.00.00.png");
        File.WriteAllBytes(path, bytes);
        var watch = Stopwatch.StartNew();

        var e = Assert.Throws<PictureRefused>(() => PngReader.ReadScaled(path, 448, 252));

        Assert.Contains(reason, e.Message);
        // Refusal must not cost work in step with what a file claims: 20000 x 20000 at three bytes
        // a pixel would be 1.2 GB.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"{what}: {watch.Elapsed}");
    }

    [Fact]
    public async Task APipeWithAPhotosName_IsRefusedWithoutEverBeingOpened()
    {
        if (OperatingSystem.IsWindows())
        {
            return; // no FIFOs there
        }
        string path = Path.Combine(temp, "cake 2026-12-24 10.00.00.png");
        using (var mk = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path } })!)
        {
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        // Opened for reading, a pipe with no writer blocks: the refusal must come from its size alone.
        var read = Task.Run(() => PngReader.ReadScaled(path, 448, 252));
        // Racing the read against a delay makes a blocked reader fail the test instead of hanging
        // the run.
        var first = await Task.WhenAny(read, Task.Delay(TimeSpan.FromSeconds(5)));

        Assert.True(first == read, "the reader blocked on a pipe");
        await Assert.ThrowsAsync<PictureRefused>(() => read);
    }
}
