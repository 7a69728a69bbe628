/*
 * Runs the on-disk art cache against real files: which files pruning removes or keeps, and how
 * pages are written, replaced and read back. Each test opens its own ArtCache on a fresh
 * TempFolder, so nothing passes from one test to another. Age is set through file write times, and
 * the moment this start began is handed to Prune as an argument, so no test has to wait.
 */
using TinyOven.Desktop.Art;
using TinyOven.Desktop.Tests.Window;

namespace TinyOven.Desktop.Tests.Art;

public sealed class ArtCacheTests
{
    [Fact]
    public void Prune_DropsArtNoLongerInTheGameAndLeftoverTemporaries_KeepsTheRest()
    {
        using var dir = new TempFolder();
        var cache = new ArtCache(dir.Path);
        cache.Write("live", 2, 2, new byte[16]);
        cache.Write("gone", 2, 2, new byte[16]);
        cache.WritePage(1f, "all", 0, "k1", new byte[32]);
        File.WriteAllText(Path.Combine(dir.Path, "font-choice.txt"), "x");
        string oldTemp = Path.Combine(dir.Path, "live-2x2.rgba.1.1.tmp");
        File.WriteAllBytes(oldTemp, new byte[4]);
        // Backdated by a day, because age is what separates this leftover from newTemp below; the
        // two names have the same form.
        File.SetLastWriteTimeUtc(oldTemp, DateTime.UtcNow.AddDays(-1));
        string newTemp = Path.Combine(dir.Path, "live-4x4.rgba.2.2.tmp");
        File.WriteAllBytes(newTemp, new byte[4]); // another start may be writing it now

        var (files, bytes, removed) = cache.Prune(new HashSet<string> { "live" }, DateTime.UtcNow);

        Assert.Equal(2, removed);
        Assert.False(File.Exists(cache.PathFor("gone", 2, 2)));
        Assert.False(File.Exists(oldTemp));
        Assert.True(File.Exists(cache.PathFor("live", 2, 2)));
        Assert.True(File.Exists(newTemp));
        // Left are live (16 bytes), the page (32), font-choice.txt (1) and the new temporary (4):
        // 4 files and 53 bytes, so files that are not art count in the totals too.
        Assert.Equal(4, files);
        Assert.Equal(16 + 32 + 1 + 4, bytes);
    }

    [Fact]
    public void Prune_OverTheBudget_RemovesTheLeastRecentlyUsedFirst_AndSparesWhatThisStartUsed()
    {
        using var dir = new TempFolder();
        var cache = new ArtCache(dir.Path);
        var start = DateTime.UtcNow;
        string[] hashes = ["a", "b", "c"];
        for (int i = 0; i < 3; i++)
        {
            cache.Write(hashes[i], 4, 4, new byte[64]);
            // Makes a 10 days old, b 9 and c 8, so the order of removal is known.
            File.SetLastWriteTimeUtc(cache.PathFor(hashes[i], 4, 4), start.AddDays(i - 10));
        }
        cache.Write("d", 4, 4, new byte[64]); // written by this start

        // Four files of 64 bytes make 256. Dropping a leaves 192, still over 130, and dropping b
        // leaves 128, which fits, so c stays.
        var (files, bytes, removed) = cache.Prune(new HashSet<string>(hashes) { "d" }, start.AddSeconds(-1), budget: 130);

        Assert.Equal((2, 128L, 2), (files, bytes, removed));
        Assert.False(File.Exists(cache.PathFor("a", 4, 4)));
        Assert.False(File.Exists(cache.PathFor("b", 4, 4)));
        Assert.True(File.Exists(cache.PathFor("c", 4, 4)));
        Assert.True(File.Exists(cache.PathFor("d", 4, 4)));
    }

    [Fact]
    public void Pages_ReadBackWhatWasWritten_AndANewVersionOfAPageReplacesTheOld()
    {
        using var dir = new TempFolder();
        var cache = new ArtCache(dir.Path);
        var pixels = Enumerable.Range(0, 64).Select(i => (byte)i).ToArray();
        Assert.Null(cache.WritePage(0.75f, "s1", 0, "old", pixels));
        Assert.Null(cache.WritePage(0.75f, "s2", 0, "other", pixels)); // another scene's page at the same number
        Assert.Null(cache.WritePage(0.75f, "s1", 0, "new", pixels));

        var back = new byte[64];
        Assert.True(cache.TryReadPage(cache.PagePathFor(0.75f, "s1", 0, "new"), back));
        Assert.Equal(pixels, back);
        Assert.False(File.Exists(cache.PagePathFor(0.75f, "s1", 0, "old")));
        Assert.True(File.Exists(cache.PagePathFor(0.75f, "s2", 0, "other")));
        Assert.False(cache.TryReadPage(cache.PagePathFor(0.75f, "s1", 0, "new"), new byte[63]), "a page of another size is a miss");
    }
}
