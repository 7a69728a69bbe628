/*
 * Follows a drawing from SVG text to pixels: reading its size, choosing a raster size, drawing it,
 * caching the result on disk and loading a catalogue with recoloured variants. The build tests
 * share one pattern: a first ArtBuild fills a cache in a temporary folder, then a second one over
 * the same cache shows by its Rasterised and FromCache counts what was reused. The remaining tests
 * call the size reader, the rasteriser, the recolouring and the catalogue directly. Tests share no
 * mutable state, since each makes its own folder.
 */
using TinyOven.Desktop.Art;
using TinyOven.Desktop.Tests.Window;

namespace TinyOven.Desktop.Tests.Art;

public sealed class ArtPipelineTests
{
    /// <summary>
    /// The tests lean on these numbers: 40 by 20, brown for x below 20 and cream from there on. The
    /// brown is painted second, over the cream.
    /// </summary>
    private const string Square = "<svg xmlns='http://www.w3.org/2000/svg' width='40' height='20'><rect width='40' height='20' fill='#FFF4D6'/><rect width='20' height='20' fill='#5B3A29'/></svg>";

    /// <summary>
    /// Two drawings that differ in content and size, so a full build counts 2. Replacing "40"
    /// touches just the two widths, which makes b 80 by 20; a changed text must keep "40" out of
    /// its colours and other attributes.
    /// </summary>
    private static List<ArtSource> Sources(string text = Square) =>
    [
        ArtSource.FromText("a", "a.svg", text),
        ArtSource.FromText("b", "b.svg", text.Replace("40", "80", StringComparison.Ordinal)),
    ];

    [Fact]
    public void Build_RasterisesOnceThenReadsTheSamePixelsFromTheCache()
    {
        using var dir = new TempFolder();
        var cache = new ArtCache(dir.Path);
        var cold = new ArtBuild(Sources(), 1f, cache);
        var first = cold.RunAll();
        Assert.Equal((2, 0), (cold.Rasterised, cold.FromCache));

        var warm = new ArtBuild(Sources(), 1f, cache);
        var second = warm.RunAll();
        // The counts belong to one ArtBuild, so the warm build starts from zero and shows its own
        // hits.
        Assert.Equal((0, 2), (warm.Rasterised, warm.FromCache));
        for (int i = 0; i < 2; i++)
        {
            Assert.True(second[i].FromCache);
            Assert.Equal(first[i].Pixels, second[i].Pixels);
        }
    }

    [Fact]
    public void Build_MissesTheCacheWhenTheContentOrTheSizeChanges()
    {
        using var dir = new TempFolder();
        var cache = new ArtCache(dir.Path);
        new ArtBuild(Sources(), 1f, cache).RunAll();

        // The brown is in both drawings, so this one edit changes both contents while their sizes
        // stay the same: two misses.
        var edited = new ArtBuild(Sources(Square.Replace("#5B3A29", "#E0245E", StringComparison.Ordinal)), 1f, cache);
        edited.RunAll();
        Assert.Equal(2, edited.Rasterised);

        // The contents here are already cached at scale 1, so the size alone must cause the
        // misses: 40 by 20 becomes 60 by 30.
        var bigger = new ArtBuild(Sources(), 1.5f, cache);
        bigger.RunAll();
        Assert.Equal(2, bigger.Rasterised);
    }

    [Fact]
    public void Build_TreatsATruncatedCacheFileAsAMissAndRewritesIt()
    {
        using var dir = new TempFolder();
        var cache = new ArtCache(dir.Path);
        var src = Sources();
        new ArtBuild(src, 1f, cache).RunAll();
        // The cache path depends on the content's hash and the raster size, which at scale 1 is
        // the drawing's own 40 by 20.
        string file = cache.PathFor(src[0].Hash, 40, 20);
        File.WriteAllBytes(file, new byte[10]);

        var again = new ArtBuild(src, 1f, cache);
        again.RunAll();
        // Only a's file was cut short; b must still come from the cache, so one bad file doesn't
        // cost the rest.
        Assert.Equal((1, 1), (again.Rasterised, again.FromCache));
        // A cache file is the bare pixels, four bytes each with no header: 40 * 20 * 4 = 3200
        // bytes. A length other than that gives the damage away.
        Assert.Equal(40 * 20 * 4, new FileInfo(file).Length);
    }

    [Fact]
    public void Rasterise_GivesPremultipliedPixelsOfTheDrawing()
    {
        var px = SvgRasteriser.Rasterise(Square, 40, 20);
        Assert.Equal(40 * 20 * 4, px.Length);
        // Left half outline brown, right half vanilla; both opaque.
        Assert.Equal(new byte[] { 0x5B, 0x3A, 0x29, 0xFF }, px.AsSpan((10 * 40 + 5) * 4, 4).ToArray());
        // Pixels run row by row in R, G, B, A order, so row 10, column 35 starts at byte (10 * 40
        // + 35) * 4 = 1740.
        Assert.Equal(new byte[] { 0xFF, 0xF4, 0xD6, 0xFF }, px.AsSpan((10 * 40 + 35) * 4, 4).ToArray());
        // Opaque pixels look the same premultiplied or not, so half opacity is what tells them
        // apart: red must drop from 255 to about 128 along with alpha. The range leaves room for
        // rounding.
        var half = SvgRasteriser.Rasterise("<svg xmlns='http://www.w3.org/2000/svg' width='2' height='2'><rect width='2' height='2' fill='#FF0000' fill-opacity='0.5'/></svg>", 2, 2);
        Assert.InRange(half[0], 126, 129);
        Assert.InRange(half[3], 126, 129);
    }

    [Theory]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg' width='10' height='10'><rect", "could not be parsed|end of file")]
    [InlineData("<html/>", "root element")]
    [InlineData("<svg xmlns='http://www.w3.org/2000/svg'/>", "no width")]
    public void BrokenSvg_GivesAnErrorNotAnException(string text, string message)
    {
        var src = ArtSource.FromText("x", "x.svg", text);
        string? error = src.Error;
        // A fault may show when the size is read or not until the drawing is rasterised. Either
        // stage will do, as long as it ends in an error and no pixels.
        if (error is null)
        {
            using var dir = new TempFolder();
            var r = new ArtBuild([src], 1f, new ArtCache(dir.Path)).RunAll();
            error = r[0].Error;
            Assert.Null(r[0].Pixels);
        }
        Assert.NotNull(error);
        Assert.Matches("(?i)" + message, error);
    }

    /// <summary>
    /// 120.5 gives 121, so halves don't round to the even number, which is .NET's default.
    /// Percentages are no size of their own and fall to the viewBox, whose numbers may be parted by
    /// commas or spaces.
    /// </summary>
    [Theory]
    [InlineData("width='120' height='80'", 120, 80)]
    [InlineData("width='120.5px' height='80px'", 121, 80)]
    [InlineData("viewBox='0 0 300 150'", 300, 150)]
    [InlineData("width='100%' height='100%' viewBox='0,0,64,32'", 64, 32)]
    public void ReadSize_UsesWidthAndHeightElseTheViewBox(string attributes, int w, int h)
    {
        // The declaration and the comment stand before the tag, so the reader has to get past both
        // to find it.
        string text = $"<?xml version='1.0'?><!-- art --><svg xmlns='http://www.w3.org/2000/svg' {attributes}/>";
        Assert.Equal((w, h), ArtSource.ReadSize(text));
        Assert.Equal((w, h), ArtSource.ReadSizeByXml(text));
        // The same tag behind a DOCTYPE is the XML reader's to read, with the same answer.
        Assert.Equal((w, h), ArtSource.ReadSize("<!DOCTYPE svg>" + text[text.IndexOf("<svg", StringComparison.Ordinal)..]));
    }

    [Fact]
    public void ReadSize_OfEveryShippedDrawing_IsQuickAndWhatTheXmlReaderSays()
    {
        // The window's start reads every drawing's size; a fall back to the XML reader brings its cost back.
        string art = ShippedArt();
        var files = Directory.GetFiles(art, "*.svg", SearchOption.AllDirectories);
        // Without this, a wrong folder with no drawings would pass the loop below unchecked.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            string text = File.ReadAllText(file);
            Assert.True(ArtSource.ReadsQuickly(text), $"{file} is read by the XML reader");
            Assert.Equal(ArtSource.ReadSizeByXml(text), ArtSource.ReadSize(text));
        }
    }

    /// <summary>The repository's content/art, found from this source file (builds may live anywhere).</summary>
    private static string ShippedArt([System.Runtime.CompilerServices.CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content", "art"));

    /// <summary>
    /// The longest side is capped at 2040 and the other follows in proportion. 1920 by 1080 at
    /// scale 2 would be 3840 by 2160; capped, the height is 1080 * 2040 / 1920 = 1147.5, rounded to
    /// 1148. The cap holds at scale 1 too, as 3000 by 100 shows.
    /// </summary>
    [Theory]
    [InlineData(500, 300, 0.5f, 250, 150)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1920, 1080, 2f, 2040, 1148)]
    [InlineData(3000, 100, 1f, 2040, 68)]
    public void RasterSize_ScalesAndCapsTheLongestSide(int w, int h, float scale, int rw, int rh)
    {
        var src = new ArtSource { Id = "x", File = "x.svg", Text = "<svg/>", Width = w, Height = h };
        Assert.Equal((rw, rh), ArtBuild.RasterSize(src, scale));
    }

    [Fact]
    public void Recolour_SwapsListedColoursInOnePassWhateverTheirCase()
    {
        // The two colours trade places. Replacing them one after the other would turn both into
        // the same colour, hence the single pass.
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["#FFF4D6"] = "#FF9EC4", ["#ff9ec4"] = "#FFF4D6" };
        // The last colour has eight digits and merely begins with a listed one, so it must stay
        // whole.
        string svg = "<a fill='#fff4d6' stroke='#FF9EC4'/><b fill='#5B3A29'/><c fill='#FFF4D6AA'/>";
        Assert.Equal("<a fill='#FF9EC4' stroke='#FFF4D6'/><b fill='#5B3A29'/><c fill='#FFF4D6AA'/>", ArtCatalogue.Recolour(svg, map));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Catalogue_FindsNestedSvgsAndVariantsAndNamesBadEntries(bool asTheContentReadIt)
    {
        using var dir = new TempFolder();
        string art = Path.Combine(dir.Path, "art");
        Directory.CreateDirectory(Path.Combine(art, "kitchen"));
        Directory.CreateDirectory(Path.Combine(art, "zz"));
        File.WriteAllText(Path.Combine(art, "kitchen", "cream.svg"), Square);
        // A second drawing of an id is named and never read.
        File.WriteAllText(Path.Combine(art, "zz", "cream.svg"), "<svg");
        // One good variant, one with an unknown base and one with a colour that isn't a hex value.
        // Each has its own line, because the messages are checked for the line number.
        File.WriteAllText(Path.Combine(art, "variants.yaml"),
            "cream_pink: {base: cream, colours: {\"#FFF4D6\": \"#FF9EC4\"}}\n" +
            "cream_ghost: {base: nothing}\n" +
            "cream_bad: {base: cream, colours: {red: blue}}\n");
        // A FIFO named like a drawing would block the read for ever: it is skipped, named once.
        using (var fifo = System.Diagnostics.Process.Start("mkfifo", [Path.Combine(art, "kitchen", "pipe.svg")])!)
        {
            fifo.WaitForExit();
            Assert.Equal(0, fifo.ExitCode);
        }
        var lines = new List<string>();
        // The window takes the drawings as the content's catalogue read them; without that it reads the folder, alike.
        var read = asTheContentReadIt ? Platform.Content.ContentData.Load(dir.Path, keepArt: true).Catalog.Art : null;
        var all = ArtCatalogue.Load(art, lines.Add, read);

        // Drawings come first, then variants in the order of their file. Bad variants keep their
        // ids in the list, while the pipe and the second cream add none.
        Assert.Equal(["cream", "cream_pink", "cream_ghost", "cream_bad"], all.Select(s => s.Id));
        Assert.Equal(Square, all[0].Text);
        Assert.Equal((40, 20), (all[0].Width, all[0].Height));
        // The hash must not depend on which of the two ways the drawing was read, or the same art
        // would miss its cached pixels.
        Assert.Equal(ArtSource.FromText("cream", "art/kitchen/cream.svg", Square).Hash, all[0].Hash);
        Assert.Contains("#FF9EC4", all[1].Text, StringComparison.Ordinal);
        Assert.DoesNotContain("#FFF4D6", all[1].Text, StringComparison.Ordinal);
        Assert.NotNull(all[2].Error);
        Assert.Contains(lines, l => l.Contains("variants.yaml:2", StringComparison.Ordinal) && l.Contains("'nothing'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("variants.yaml:3", StringComparison.Ordinal) && l.Contains("'red'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("pipe.svg", StringComparison.Ordinal) && l.Contains("not a regular file (a FIFO)", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("zz/cream.svg has the same sprite id 'cream'", StringComparison.Ordinal));
    }
}
