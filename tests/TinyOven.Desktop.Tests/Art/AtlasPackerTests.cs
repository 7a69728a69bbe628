/*
 * Checks that AtlasPacker puts rectangles on 2048-pixel pages with 2 pixels of padding, and that
 * it uses no more pages than expected. The results must come in the order of the input, as each is
 * compared with the size at the same index.
 */
using TinyOven.Desktop.Art;

namespace TinyOven.Desktop.Tests.Art;

public sealed class AtlasPackerTests
{
    /// <summary>
    /// Each case is a name for failure messages, the sizes and the expected page count. Four
    /// 500-pixel sprites with five gaps of 2 take 2010 pixels, so a page holds 16 and twenty need
    /// two pages.
    /// </summary>
    public static TheoryData<string, (int, int)[], int> Cases => new()
    {
        { "one small", [(10, 10)], 1 },
        { "mixed sizes on one page", [(300, 200), (120, 500), (64, 64), (700, 90), (256, 256), (10, 400)], 1 },
        { "a full-frame background and sprites", [(1920, 1080), (500, 500), (400, 300), (900, 200)], 1 },
        { "two backgrounds need two pages", [(1920, 1080), (1920, 1080)], 2 },
        { "many equal sprites spill over", Enumerable.Repeat((500, 500), 20).ToArray(), 2 },
        // Rows of shelves as tall as the tall one would leave most of the page empty and need a second.
        { "short sprites stack beside a tall one", [(100, 2000), .. Enumerable.Repeat((400, 100), 20)], 1 },
        { "a wide strip under a tall pair", [(1000, 1400), (1000, 1400), (2000, 600)], 1 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Pack_PlacesEveryRectangleInsideAPageWithoutOverlap(string name, (int, int)[] sizes, int pages)
    {
        var packer = new AtlasPacker(2048, padding: 2);
        var placed = packer.Pack(sizes, out int pageCount);
        Assert.True(pageCount == pages, $"{name}: {pageCount} pages, expected {pages}");
        for (int i = 0; i < placed.Length; i++)
        {
            var a = placed[i];
            Assert.Equal(sizes[i], (a.Width, a.Height));
            Assert.InRange(a.Page, 0, pageCount - 1);
            Assert.True(a.X >= 2 && a.Y >= 2 && a.X + a.Width <= 2046 && a.Y + a.Height <= 2046, $"{name}: item {i} at {a} leaves the page or its padding");
            // Starting at i + 1 compares each pair once. Two items are apart if they are on
            // different pages or have 2 free pixels between them along either axis.
            for (int j = i + 1; j < placed.Length; j++)
            {
                var b = placed[j];
                bool apart = a.Page != b.Page || a.X + a.Width + 2 <= b.X || b.X + b.Width + 2 <= a.X
                    || a.Y + a.Height + 2 <= b.Y || b.Y + b.Height + 2 <= a.Y;
                Assert.True(apart, $"{name}: items {i} {a} and {j} {b} overlap or touch");
            }
        }
    }

    /// <summary>
    /// With padding on both sides the longest side that fits is 2044, so 2047 is refused although
    /// it is less than the page.
    /// </summary>
    [Theory]
    [InlineData(2047, 10)]
    [InlineData(10, 2100)]
    [InlineData(0, 10)]
    public void Pack_RejectsSizesThatCannotBePlaced(int w, int h)
    {
        var packer = new AtlasPacker(2048, padding: 2);
        Assert.Throws<ArgumentException>(() => packer.Pack([(w, h)], out _));
    }
}
