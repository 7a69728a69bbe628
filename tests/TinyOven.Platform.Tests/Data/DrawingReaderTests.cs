/*
 * Feeds DrawingReader SVG text that is too deep, too large, endless or pointing outside, and
 * checks the fault, its line, the time and the memory used. A row of Hostile holds only a label
 * and the start of the expected fault; Drawing turns the label into the SVG inside the test. Fine
 * and the shipped art check the other side, that ordinary drawings give no fault. Test cases that
 * need a named pipe make it in the temp folder, which belongs to one test instance and is deleted
 * by Dispose.
 */
using System.Diagnostics;
using System.Text;
using TinyOven.Platform.Data;
using Xunit.Abstractions;

namespace TinyOven.Platform.Tests.Data;

/// <summary>
/// Drawings made to take the window down, hold it, or reach outside the content folder: each is refused
/// at its line, within a second and a bounded allocation, before anything draws or opens it.
/// </summary>
public sealed class DrawingReaderTests(ITestOutputHelper output) : IDisposable
{
    private const string Open = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" width=\"100\" height=\"100\">";
    private const string Close = "</svg>";

    /// <summary>
    /// xUnit makes a new instance for each test case, so a case gets its own folder and never meets
    /// a pipe left by another.
    /// </summary>
    private readonly string temp = Directory.CreateTempSubdirectory("tinyoven-drawings-").FullName;

    public void Dispose() => Directory.Delete(temp, recursive: true);

    /// <summary>
    /// Insert with a count writes the n copies into a buffer already sized for them, so building
    /// the largest drawings stays cheap.
    /// </summary>
    private static string Repeat(string s, int n) => new StringBuilder(s.Length * n).Insert(0, s, n).ToString();

    /// <summary>Eight levels of ten uses of the level below: 10^8 rectangles from a few hundred bytes.</summary>
    private static string FanOut()
    {
        // g0 is one rectangle and each g{k} uses the level below ten times, so g1 draws 10, g2 100
        // and g8 10^8. Few elements are written, so only a count that follows the references can
        // refuse it.
        var s = new StringBuilder(Open).Append("<defs><rect id=\"g0\" width=\"1\" height=\"1\"/>");
        for (int k = 1; k <= 8; k++)
        {
            s.Append($"<g id=\"g{k}\">").Append(Repeat($"<use href=\"#g{k - 1}\"/>", 10)).Append("</g>");
        }
        // What is inside defs is not drawn by itself; this last use is what sets the whole fan
        // going.
        return s.Append("</defs><use href=\"#g8\"/>").Append(Close).ToString();
    }

    /// <summary>
    /// Makes only the start of a PNG: after the IHDR name come the width at byte 16 and the height
    /// at byte 20, both big-endian as the format requires. The last nine bytes stay zero and no
    /// pixel data follows, so the size has to be judged from the header. At 100,000 x 100,000 that
    /// is 10^10 pixels, far over the 16,777,216 allowed.
    /// </summary>
    private static string Png(uint w, uint h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), h);
        return "data:image/png;base64," + Convert.ToBase64String(b);
    }

    /// <summary>
    /// Base64 hides the inner markup from a plain search of the outer text, so the reader must
    /// decode it and apply its rules again. Faults then give two lines: the image's in the outer
    /// drawing and the one inside the embedded drawing.
    /// </summary>
    private static string Embedded(string svg) => "data:image/svg+xml;base64," + Convert.ToBase64String(Encoding.UTF8.GetBytes(svg));

    /// <summary>
    /// The first value must match an arm of the switch in Drawing exactly, or the case ends in an
    /// ArgumentException. The second is only the start of the fault, as "line: message". Keeping
    /// labels here rather than the drawings keeps texts of millions of characters out of the test
    /// data. FIFO stands for a path that static data cannot know.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { "10,000-deep <g>", "1: elements nested more than 64 deep" },
        { "20,000 nested <svg>", "1: elements nested more than 64 deep" },
        { "100,000 nested groups", "1: elements nested more than 64 deep" },
        { "100,000 groups side by side", "1: more than 20,000 elements in the drawing" },
        { "<use> fanning out to 10^8", "1: draws more than 100,000 elements once its <use> and url(#id) references are unfolded" },
        { "<use> that holds itself", "1: <use> refers to '#a', which holds it: drawing it would never end" },
        { "<image href> to a FIFO", "1: <image> refers to 'FIFO', outside the drawing" },
        { "file:// in <image>", "1: <image> refers to 'file:///etc/passwd', outside the drawing" },
        { "file:// in <use>", "1: <use> refers to 'file:///tmp/other.svg#a', outside the drawing" },
        { "file:// in <?xml-stylesheet?>", "2: a stylesheet from outside the drawing (<?xml-stylesheet?>) is not read" },
        { "file:// in CSS @import", "2: a stylesheet @import is not read: nothing from outside the drawing" },
        { "@import spelt with a CSS escape", "2: a stylesheet with escapes (\\) is not read in a drawing" },
        { "file:// in a fill's url()", "1: url(file:///tmp/p.svg#paint) refers outside the drawing" },
        { "http:// in <image>", "1: <image> refers to 'http://127.0.0.1:9/x.png', outside the drawing" },
        { "DOCTYPE with growing entities", "1: a DOCTYPE is not read in a drawing" },
        { "embedded PNG of 100,000 x 100,000 pixels", "1: the embedded image is 100000 x 100000 pixels; at most 16,777,216 pixels" },
        { "embedded drawing that reaches outside", "1: the drawing embedded here, at its line 1: <image> refers to 'file:///etc/passwd', outside the drawing" },
        { "embedded drawing nested 10,000 deep", "1: the drawing embedded here, at its line 1: elements nested more than 64 deep" },
        { "data: on a <use>", "1: <use> embeds data: only an <image> may" },
    };

    private string Drawing(string row)
    {
        // The same path is put in place of FIFO in the expected fault, so the two must agree. Only
        // the chosen switch arm is evaluated, so mkfifo runs for the FIFO row alone.
        string fifo = Path.Combine(temp, "pipe");
        return row switch
        {
            "10,000-deep <g>" => Open + Repeat("<g>", 10_000) + Repeat("</g>", 10_000) + Close,
            "20,000 nested <svg>" => Open + Repeat("<svg>", 20_000) + Repeat("</svg>", 20_000) + Close,
            "100,000 nested groups" => Open + Repeat("<g><rect width='1' height='1'/>", 100_000) + Repeat("</g>", 100_000) + Close,
            "100,000 groups side by side" => Open + Repeat("<g><rect width='1' height='1'/></g>", 100_000) + Close,
            "<use> fanning out to 10^8" => FanOut(),
            "<use> that holds itself" => Open + "<g id='a'><g><use href='#b'/></g></g><g id='b'><use href='#a'/></g>" + Close,
            "<image href> to a FIFO" => Open + $"<image href='{MakeFifo(fifo)}' width='10' height='10'/>" + Close,
            "file:// in <image>" => Open + "<image xlink:href='file:///etc/passwd' width='10' height='10'/>" + Close,
            "file:// in <use>" => Open + "<use href='file:///tmp/other.svg#a'/>" + Close,
            "file:// in <?xml-stylesheet?>" => "<?xml version='1.0'?>\n<?xml-stylesheet type='text/css' href='file:///tmp/x.css'?>\n" + Open + Close,
            "file:// in CSS @import" => Open + "\n<style>@import url(file:///tmp/x.css); rect { fill: red }</style>" + Close,
            "@import spelt with a CSS escape" => Open + "\n<style>@\\69mport url(file:///tmp/x.css);</style>" + Close,
            "file:// in a fill's url()" => Open + "<rect width='1' height='1' fill='url(file:///tmp/p.svg#paint)'/>" + Close,
            "http:// in <image>" => Open + "<image href='http://127.0.0.1:9/x.png' width='10' height='10'/>" + Close,
            "DOCTYPE with growing entities" => "<!DOCTYPE svg [<!ENTITY a 'aaaaaaaaaa'><!ENTITY b '&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;'><!ENTITY c '&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;'>]>"
                + Open + "<text>&c;&c;&c;&c;</text>" + Close,
            "embedded PNG of 100,000 x 100,000 pixels" => Open + $"<image href='{Png(100_000, 100_000)}' width='10' height='10'/>" + Close,
            "embedded drawing that reaches outside" => Open + $"<image href='{Embedded(Open + "<image href='file:///etc/passwd'/>" + Close)}' width='10' height='10'/>" + Close,
            "embedded drawing nested 10,000 deep" => Open + $"<image href='{Embedded(Open + Repeat("<g>", 10_000) + Repeat("</g>", 10_000) + Close)}' width='10' height='10'/>" + Close,
            "data: on a <use>" => Open + $"<use href='{Embedded(Open + Close)}'/>" + Close,
            _ => throw new ArgumentException(row),
        };
    }

    /// <summary>
    /// Runs the system's mkfifo program and waits for it, so the pipe is there before a drawing
    /// refers to it. A pipe is a good trap: opening one to read blocks until something opens it to
    /// write.
    /// </summary>
    private static string MakeFifo(string path)
    {
        if (!File.Exists(path))
        {
            using var p = Process.Start("mkfifo", [path])!;
            p.WaitForExit();
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void HostileDrawing_IsRefusedAtItsLine_WithinASecondAndBoundedMemory(string row, string fault)
    {
        string svg = Drawing(row).Replace("FIFO", Path.Combine(temp, "pipe"), StringComparison.Ordinal);
        // The temp folder differs for each test instance, so the real path goes into the expected
        // text only now.
        fault = fault.Replace("FIFO", Path.Combine(temp, "pipe"), StringComparison.Ordinal);
        // The drawing is already built at this point, so its own large allocations stay out of the
        // measurement. The counter covers this thread only, which holds as long as Check does its
        // work on the calling thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var found = DrawingReader.Check(svg);
        clock.Stop();
        // Read before WriteLine, whose formatting allocates too. The limit further down is 64 MiB
        // plus 8 bytes for each character, four times the two bytes a character takes in a string:
        // a drawing of 3.5 million characters may add 28 million bytes.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{row}: {clock.Elapsed.TotalMilliseconds:0.0} ms, {allocated / 1024.0:N0} KiB allocated, {svg.Length:N0} chars");
        Assert.NotNull(found);
        // Compares the start only, so a message may go on after the expected words, but the line
        // number must be exact.
        Assert.StartsWith(fault, $"{found.Line}: {found.Message}", StringComparison.Ordinal);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"took {clock.Elapsed}");
        // The text itself is the only thing that may grow with the drawing: a few times its size at most.
        Assert.True(allocated < 64L * 1024 * 1024 + 8L * svg.Length, $"allocated {allocated:N0} bytes");
    }

    /// <summary>
    /// Several rows sit near a rule without breaking it. The 63 groups inside the root svg make
    /// exactly 64 levels, the deepest allowed, and 1,000 uses of a small group stay far below
    /// 100,000 drawn elements. A reference to a missing id and an empty href are no faults, and
    /// url() may point inside the drawing, quoted or not.
    /// </summary>
    public static TheoryData<string> Fine => new()
    {
        Open + "<defs><linearGradient id='g'><stop offset='0' stop-color='#fff'/></linearGradient></defs><rect width='10' height='10' fill='url(#g)' style='stroke: url(\"#g\")'/>" + Close,
        Open + "<defs><g id='a'><rect width='1' height='1'/></g></defs>" + Repeat("<use href='#a'/>", 1000) + Close,
        Open + $"<image href='{Png(64, 64)}' width='10' height='10'/>" + Close,
        Open + $"<image href='{Embedded(Open + "<circle r='3'/>" + Close)}' width='10' height='10'/>" + Close,
        Open + "<style>rect { fill: #FFCF4D }</style><rect width='1' height='1'/><use href='#missing'/><a href=''/>" + Close,
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<!-- made by hand -->\n" + Open + Repeat("<g>", 63) + Repeat("</g>", 63) + Close,
    };

    [Theory]
    [MemberData(nameof(Fine))]
    public void OrdinaryDrawing_PassesTheReader(string svg) => Assert.Null(DrawingReader.Check(svg));

    [Fact]
    public void EveryShippedDrawing_PassesTheReader()
    {
        var art = Directory.GetFiles(Path.Combine(RepoPaths.Content, "art"), "*.svg", SearchOption.AllDirectories);
        // Assert.All passes on an empty list, so without this a wrong folder would look like
        // success.
        Assert.NotEmpty(art);
        Assert.All(art, f => Assert.Null(DrawingReader.CheckFile(f, out _)));
    }

    [Fact]
    public void FileThatIsAFifo_IsRefusedWithoutOpeningIt()
    {
        var fifo = MakeFifo(Path.Combine(temp, "pipe.svg"));
        var clock = Stopwatch.StartNew();
        // Nothing ever writes to this pipe, so a reader that opened it would hang here and not
        // reach the time check below. The refusal has to come from the kind of file, and the text
        // is null because nothing was read.
        var fault = DrawingReader.CheckFile(fifo, out var text);
        Assert.Null(text);
        Assert.Equal("cannot read the SVG: not a regular file (a FIFO)", fault?.Message);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1));
    }
}
