/*
 * Runs photo requests through an engine and a temporary folder, then checks the files, the log and
 * the answer given to the requester. A request leaves a callback with the photo service; a step,
 * Develop and a second step follow, and the callback gets the saved path, or null when there is no
 * photo. A grabber that paints coordinates into its pixels takes the place of a window, and
 * ReadPng takes the written file apart so that the pixels can be compared with those coordinates.
 * xUnit builds a new instance per test, so engine, log and folder are not shared between tests.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Photos;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Platform.Tests.Photos;

/// <summary>Photos of the drawn frame: the PNG written, the files named, and saves that fail.</summary>
public sealed class PhotoTests : IDisposable
{
    /// <summary>
    /// A fixed time makes file names predictable and puts two photos in the same second. Its
    /// single-digit hour, minute and second show the zero padding, as in 01.02.03.
    /// </summary>
    private static readonly DateTime Taken = new(2026, 12, 24, 1, 2, 3);

    /// <summary>
    /// The GUID keeps tests that run at the same time out of each other's folder, which matters
    /// because some of them count the files in it.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "tinyoven-photos-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The two logs are separate, so the exact comparisons on EngineLog see just the lines written
    /// to that one.
    /// </summary>
    private readonly Engine engine = new(new EngineOptions { Clock = new GameClock(), GameLog = new Log(), EngineLog = new Log() });
    private readonly Component requester;

    public PhotoTests()
    {
        Directory.CreateDirectory(temp);
        requester = engine.CreateObject("Camera").AddComponent<PhotoRequester>();
    }

    /// <summary>
    /// Recursive, because the tests leave photos and other files behind.
    /// </summary>
    public void Dispose() => Directory.Delete(temp, recursive: true);

    private sealed class PhotoRequester : Component
    {
    }

    /// <summary>A frame whose every pixel tells where it is, so a swapped channel or row shows.</summary>
    private sealed class PatternGrabber(int width, int height) : IFrameGrabber
    {
        /// <summary>
        /// Lets a test prove that no frame was read at all.
        /// </summary>
        public int Grabs { get; private set; }

        public FramePixels Grab()
        {
            Grabs++;
            var rgba = new byte[width * height * 4];
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    // Four bytes per pixel, row after row. In a frame 200 wide, pixel (123, 45)
                    // starts at (45 * 200 + 123) * 4 = 36492 and holds 123, 45, 86, 255.
                    int i = (y * width + x) * 4;
                    (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)x, (byte)y, (byte)(x ^ y), 255);
                }
            }
            return new FramePixels(width, height, rgba);
        }
    }

    private PhotoService Service(string folder, IFrameGrabber? grabber)
    {
        // Adding the service to the engine lets engine.Step reach it. A null grabber stands for a
        // run without a window.
        var photos = engine.AddSystem(new PhotoService(folder) { Grabber = grabber, Now = () => Taken });
        return photos;
    }

    /// <summary>One request, the frame drawn and grabbed, and the next frame that hands over the outcome.</summary>
    private static string? TakeOne(Engine engine, PhotoService photos, Component by)
    {
        // Starts as a text and not as null, because null is a real answer meaning no photo.
        string? saved = "not answered";
        Assert.True(photos.Request(by, "cake", p => saved = p));
        engine.Step(GameClock.FixedStep);
        // No window runs here, so Develop is called by hand between the two steps.
        photos.Develop(engine);
        engine.Step(GameClock.FixedStep);
        return saved;
    }

    /// <summary>Reads a PNG as a viewer would: signature, chunks with their CRCs, the header, the inflated rows.</summary>
    private static (int width, int height, byte colourType, byte[] rows) ReadPng(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int at = 8, width = 0, height = 0;
        byte colourType = 0;
        var idat = new MemoryStream();
        bool ended = false;
        // Stops at IEND. A file without that chunk makes a read run past the end and throw, which
        // fails the test.
        while (!ended)
        {
            // A chunk is a big-endian length, a four-byte type, the data and a CRC. The length
            // counts the data alone.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = png.AsSpan(at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            // The CRC covers type and data but not the length.
            Assert.Equal(BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)), PngEncoder.Crc(type, data));
            switch (System.Text.Encoding.ASCII.GetString(type))
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    // Byte 8 of the header is the bit depth and byte 9 the colour type.
                    Assert.Equal(8, data[8]);
                    colourType = data[9];
                    break;
                case "IDAT":
                    // The IDAT chunks together form one zlib stream, so they are joined before
                    // inflating.
                    idat.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            // 12 is the length, the type and the CRC at 4 bytes each.
            at += 12 + length;
        }
        Assert.Equal(png.Length, at);
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var rows = new MemoryStream();
        z.CopyTo(rows);
        return (width, height, colourType, rows.ToArray());
    }

    [Fact]
    public void APhoto_IsAValidPngOfTheFramesSize_WithEveryPixelInPlace()
    {
        // Unequal sides, so that swapped width and height would show.
        var grabber = new PatternGrabber(200, 120);
        var photos = Service(temp, grabber);

        string? path = TakeOne(engine, photos, requester);

        Assert.Equal(Path.Combine(temp, "cake 2026-12-24 01.02.03.png"), path);
        var (width, height, colourType, rows) = ReadPng(File.ReadAllBytes(path!));
        Assert.Equal((200, 120, (byte)2), (width, height, colourType));
        // Colour type 2 is RGB without alpha: a row is one filter byte and 600 colour bytes, and
        // 120 rows of 601 make 72120.
        Assert.Equal(120 * (1 + 200 * 3), rows.Length);
        foreach (var (x, y) in new[] { (0, 0), (199, 0), (0, 119), (123, 45), (199, 119) })
        {
            // For (123, 45) the row starts at 45 * 601 = 27045 and the pixel at 27045 + 1 + 369 =
            // 27415.
            int row = y * (1 + 200 * 3);
            // Filter 0 stores the bytes unchanged, so they can be compared directly.
            Assert.Equal(0, rows[row]);
            Assert.Equal(new[] { (byte)x, (byte)y, (byte)(x ^ y) }, rows[(row + 1 + x * 3)..(row + 4 + x * 3)]);
        }
        Assert.Equal([$"photo: saved {path} (200x120)"], engine.EngineLog.Memory.Lines);
    }

    [Fact]
    public void TwoPhotosInOneSecond_GiveTwoFiles_AndTheFirstIsLeftAsItWas()
    {
        var photos = Service(temp, new PatternGrabber(40, 30));

        string first = TakeOne(engine, photos, requester)!;
        byte[] firstBytes = File.ReadAllBytes(first);
        // Takes the name the second photo would get next, so the service has to look at what is on
        // disk and go on to (3).
        File.WriteAllText(Path.Combine(temp, "cake 2026-12-24 01.02.03 (2).png"), "someone else's file");
        string second = TakeOne(engine, photos, requester)!;

        Assert.Equal(Path.Combine(temp, "cake 2026-12-24 01.02.03 (3).png"), second);
        Assert.Equal(firstBytes, File.ReadAllBytes(first));
        Assert.Equal("someone else's file", File.ReadAllText(Path.Combine(temp, "cake 2026-12-24 01.02.03 (2).png")));
        // The two photos and the foreign file, with no temporary file left over.
        Assert.Equal(3, Directory.GetFiles(temp).Length);
    }

    [Fact]
    public void AFolderThatCannotBeMade_IsOneLogLine_AndTheRequesterHearsNoPhoto()
    {
        // A plain file stands where a parent folder is needed, so creating the folder below it
        // fails.
        string blocker = Path.Combine(temp, "not-a-folder");
        File.WriteAllText(blocker, "");
        var photos = Service(Path.Combine(blocker, "Tiny Oven"), new PatternGrabber(8, 8));

        string? path = TakeOne(engine, photos, requester);

        Assert.Null(path);
        var line = Assert.Single(engine.EngineLog.Memory.Lines);
        // Just the start is compared, since the reason after it comes from the failure itself.
        Assert.StartsWith($"photo: could not save in {Path.Combine(blocker, "Tiny Oven")}: ", line);
        Assert.Equal(["not-a-folder"], Directory.GetFileSystemEntries(temp).Select(Path.GetFileName));
        // The next photo, somewhere writable, is taken as usual.
        Assert.NotNull(TakeOne(engine, engine.AddSystem(new PhotoService(temp) { Grabber = new PatternGrabber(8, 8) }), requester));
    }

    [Fact]
    public void WithoutAWindow_ARequestIsAnsweredWithNoPhoto_AndOneLine()
    {
        var photos = Service(temp, grabber: null);
        string? saved = "not answered";

        Assert.True(photos.Request(requester, "cake", p => saved = p));
        // Refused because the first request is still waiting for its answer.
        Assert.False(photos.Request(requester, "cake", _ => { }));
        engine.Step(GameClock.FixedStep);

        Assert.Null(saved);
        Assert.Equal(["photo: no window to take it from in this run"], engine.EngineLog.Memory.Lines);
        Assert.Empty(Directory.GetFiles(temp));
        // Once the first request has been answered, even with no photo, a new one is accepted.
        Assert.True(photos.Request(requester, "cake", _ => { }));
    }

    [Fact]
    public void APhotoAskedForByAComponentDestroyedBeforeTheFrameIsDrawn_IsNotTaken()
    {
        var grabber = new PatternGrabber(8, 8);
        var photos = Service(temp, grabber);
        bool answered = false;
        // A flag and not the path, because the callback must not run at all, not even with null.
        Assert.True(photos.Request(requester, "cake", _ => answered = true));

        // Destroyed after the request was accepted and before the step, so the pending request
        // must be dropped without a grab or a log line.
        engine.Destroy(requester.Owner);
        engine.Step(GameClock.FixedStep);
        photos.Develop(engine);
        engine.Step(GameClock.FixedStep);

        Assert.False(answered);
        Assert.Equal(0, grabber.Grabs);
        Assert.Empty(engine.EngineLog.Memory.Lines);
    }
}
