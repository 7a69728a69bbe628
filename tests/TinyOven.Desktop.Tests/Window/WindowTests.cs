using System.Numerics;
using SkiaSharp;
using TinyOven.Desktop.Rendering;
using TinyOven.Platform.Rendering;

namespace TinyOven.Desktop.Tests.Window;

/// <summary>
/// The probe frame (see <see cref="WindowProbe.Frame"/>) drawn in a real window under a virtual screen, and
/// its screenshot's pixels checked at the places the draw list puts things.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly SKColor Green = new(51, 153, 77);

    // The bars outside the 16:9 frame extend the scene's background colour (the probe's green).
    private static readonly SKColor Bar = Green;

    private static (SKBitmap Shot, VirtualScreen.Result Run) Shoot(TempFolder dir, int width, int height, string? cache = null,
        IReadOnlyDictionary<string, string>? environment = null, int? shotWidth = null, int? shotHeight = null)
    {
        WindowProbe.WriteArt(dir.Path);
        string png = Path.Combine(dir.Path, "shot.png");
        var args = new List<string> { dir.Path, png, width.ToString(), height.ToString() };
        if (cache != null)
        {
            args.Add(cache);
        }
        var run = VirtualScreen.RunProbe(args, environment: environment);
        Assert.True(run.ExitCode == 0, $"probe exited {run.ExitCode}: {run.StdErr}");
        var shot = SKBitmap.Decode(png);
        Assert.NotNull(shot);
        Assert.Equal(shotWidth ?? width, shot.Width);
        Assert.Equal(shotHeight ?? height, shot.Height);
        return (shot, run);
    }

    /// <summary>World point (camera at 0,0, half height 5) to window pixels through the letterbox.</summary>
    private static Vector2 WorldToWindow(Screen screen, float x, float y) =>
        screen.ReferenceToWindow(new Vector2(960 + x * 108, 540 - y * 108));

    private static void AssertColour(SKBitmap shot, Vector2 at, SKColor expected, string what, int tolerance = 12)
    {
        var c = shot.GetPixel((int)at.X, (int)at.Y);
        bool close = Math.Abs(c.Red - expected.Red) <= tolerance && Math.Abs(c.Green - expected.Green) <= tolerance
            && Math.Abs(c.Blue - expected.Blue) <= tolerance;
        Assert.True(close, $"{what} at ({at.X:0}, {at.Y:0}): expected {expected}, got {c}");
    }

    /// <summary>Some of the probe's text is drawn in its brown inside its rectangle.</summary>
    private static void AssertTextDrawn(SKBitmap shot, Screen screen)
    {
        bool textSeen = false;
        var tl = screen.ReferenceToWindow(new Vector2(560, 20));
        var br = screen.ReferenceToWindow(new Vector2(1360, 120));
        for (int y = (int)tl.Y; y < (int)br.Y && !textSeen; y++)
        {
            for (int x = (int)tl.X; x < (int)br.X; x++)
            {
                var c = shot.GetPixel(x, y);
                if (c.Red < 120 && c.Green < 90 && c.Blue < 70)
                {
                    textSeen = true;
                    break;
                }
            }
        }
        Assert.True(textSeen, "no text pixels in the text's rectangle");
    }

    [WindowFact]
    public void WithoutAUsableFont_TextFallsBackToTheBuiltInFontWithOneLogLine()
    {
        using var dir = new TempFolder();
        var (shot, run) = Shoot(dir, 960, 540, environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_FONT"] = "/nonexistent/font.ttf" });
        Assert.Single(run.StdErr.Split('\n'), l => l.StartsWith("text: ", StringComparison.Ordinal));
        Assert.Contains("text: the font /nonexistent/font.ttf could not be loaded; using the built-in font", run.StdErr);
        var screen = new Screen();
        screen.Resize(960, 540);
        AssertTextDrawn(shot, screen);
    }

    [WindowTheory]
    [InlineData(960, 540)]   // same aspect: no bars
    [InlineData(800, 600)]   // 4:3: bars above and below
    [InlineData(1280, 480)]  // wide: bars left and right
    public void Frame_DrawsWorldMasksAndUiWhereTheDrawListSays(int width, int height)
    {
        using var dir = new TempFolder();
        var (shot, _) = Shoot(dir, width, height);
        var screen = new Screen();
        screen.Resize(width, height);

        // Red is visible inside its mask (x -5..-3 world) and cut away outside it (-6..-5 and -3..-2).
        AssertColour(shot, WorldToWindow(screen, -4, -0.5f), SKColors.Red, "red inside its mask");
        AssertColour(shot, WorldToWindow(screen, -5.6f, 0), Green, "red outside its mask");
        AssertColour(shot, WorldToWindow(screen, -2.4f, 0), Green, "red outside its mask");
        // Blue is the other way round.
        AssertColour(shot, WorldToWindow(screen, 4, 0), Green, "blue inside its mask");
        AssertColour(shot, WorldToWindow(screen, 5.6f, 0), SKColors.Blue, "blue outside its mask");
        // Yellow does not interact with masks: whole both over the mask and beside it.
        AssertColour(shot, WorldToWindow(screen, -4, 0.8f), SKColors.Yellow, "unmasked sprite over a mask");
        AssertColour(shot, WorldToWindow(screen, -4, 1.35f), SKColors.Yellow, "unmasked sprite beyond a mask");
        // A recoloured variant, a missing sprite and a broken SVG.
        AssertColour(shot, WorldToWindow(screen, 0, -3), new SKColor(0xFF, 0x9E, 0xC4), "pink variant");
        AssertColour(shot, WorldToWindow(screen, 0, 3), SKColors.Magenta, "missing sprite placeholder");
        AssertColour(shot, WorldToWindow(screen, 2, 3), SKColors.Magenta, "broken SVG placeholder");
        // Flip mirrors the picture in place; rotation turns it about the pivot (left half ends up below).
        AssertColour(shot, WorldToWindow(screen, -6.5f, -2.5f), new SKColor(0xFF, 0x80, 0x00), "flipped sprite's left");
        AssertColour(shot, WorldToWindow(screen, -5.5f, -2.5f), SKColors.Cyan, "flipped sprite's right");
        AssertColour(shot, WorldToWindow(screen, 6, -3.2f), SKColors.Cyan, "turned sprite's bottom");
        AssertColour(shot, WorldToWindow(screen, 6, -1.8f), new SKColor(0xFF, 0x80, 0x00), "turned sprite's top");
        AssertColour(shot, WorldToWindow(screen, 6.7f, -2.5f), Green, "beside the turned sprite");
        // UI: the button where the canvas says, the bar filled halfway.
        AssertColour(shot, screen.ReferenceToWindow(new Vector2(1700, 960)), new SKColor(0xFF, 0xCF, 0x4D), "button face");
        AssertColour(shot, screen.ReferenceToWindow(new Vector2(1560, 960)), Green, "left of the button");
        AssertColour(shot, screen.ReferenceToWindow(new Vector2(150, 120)), SKColors.White, "filled half of the bar");
        AssertColour(shot, screen.ReferenceToWindow(new Vector2(450, 120)), Green, "empty half of the bar");
        AssertTextDrawn(shot, screen);


        // Letterbox bars fill what the reference frame does not cover.
        var off = screen.Offset;
        if (off.Y >= 2)
        {
            AssertColour(shot, new Vector2(width / 2f, off.Y / 2), Bar, "bar above", 3);
            AssertColour(shot, new Vector2(width / 2f, height - off.Y / 2), Bar, "bar below", 3);
        }
        if (off.X >= 2)
        {
            AssertColour(shot, new Vector2(off.X / 2, height / 2f), Bar, "bar left", 3);
            AssertColour(shot, new Vector2(width - off.X / 2, height / 2f), Bar, "bar right", 3);
        }
        AssertColour(shot, new Vector2(off.X + 3, off.Y + 3), Green, "frame corner");
    }

    /// <summary>
    /// The probe's start stays the same for frames on end, so the window draws it once and copies it; a
    /// sprite that then moves deep inside it must show where it went, and not where it was.
    /// </summary>
    [WindowFact]
    public void ASpriteMovingInsideAStillFrame_IsDrawnWhereItWent()
    {
        using var dir = new TempFolder();
        var (shot, _) = Shoot(dir, 1280, 720, environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_MOVE"] = "1" });
        var screen = new Screen();
        screen.Resize(1280, 720);

        AssertColour(shot, WorldToWindow(screen, 0, -4), new SKColor(0xFF, 0x9E, 0xC4), "the pink sprite where it went");
        AssertColour(shot, WorldToWindow(screen, 0, -3), Green, "where the pink sprite was");
        AssertColour(shot, WorldToWindow(screen, -4, -0.5f), SKColors.Red, "red inside its mask");
        AssertColour(shot, WorldToWindow(screen, 5.6f, 0), SKColors.Blue, "blue outside its mask");
    }

    private static readonly SKColor BakeRed = SKColors.Red;

    /// <summary>
    /// What the bake's fixture (see <see cref="WindowProbe.BakeFrame"/>) shows after each change, at the
    /// changed square's place (-2.5, 0), where it may have gone (1.5, 0), beside the new mask (-3, 0), and a
    /// square left alone (-4.5, -2); how often the window baked the squares from nothing, and how many
    /// squares it drew into its bakes in all.
    /// </summary>
    public static TheoryData<string, SKColor, SKColor, SKColor, int, int> BakeCases() => new()
    {
        { "none", BakeRed, Green, BakeRed, 1, 100 },
        // A topping that lands is drawn into the bake alone, over the 100 there.
        { "added", SKColors.Yellow, Green, BakeRed, 1, 101 },
        // Dropped and, once the squares are still again, baked anew as they are now.
        { "moved", Green, BakeRed, BakeRed, 2, 200 },
        { "hidden", Green, Green, BakeRed, 2, 199 },
        { "recoloured", SKColors.Blue, Green, BakeRed, 2, 200 },
        // The new mask cuts the baked squares as it would cut them one by one; the bake stays.
        { "bitten", Green, Green, Green, 1, 100 },
    };

    /// <summary>
    /// Something new between baked squares after the bake held a while: under the 70 squares after it, over
    /// the 30 before, and those 70 baked again at once (100 and 70 squares in the two bakes).
    /// </summary>
    [WindowFact]
    public void ASpriteComingBetweenBakedOnes_IsDrawnInItsPlace_AndTheRestBakedAgain()
    {
        using var dir = new TempFolder();
        var (shot, run) = Shoot(dir, 1280, 720, environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_BAKE"] = "between" });
        var screen = new Screen();
        screen.Resize(1280, 720);

        AssertColour(shot, WorldToWindow(screen, -2.5f, -1.5f), SKColors.Yellow, "over a square before it");
        AssertColour(shot, WorldToWindow(screen, -2.75f, -1.25f), SKColors.Yellow, "between squares");
        AssertColour(shot, WorldToWindow(screen, -2.5f, -1f), BakeRed, "under a square after it");
        AssertColour(shot, WorldToWindow(screen, -4.5f, 2f), BakeRed, "a square after it, far off");
        Assert.Contains("bake: 2 bakes, 170 sprites baked", run.StdOut);
    }

    [WindowTheory]
    [MemberData(nameof(BakeCases))]
    public void BakedSprites_ShowWhatTheDrawListSays_AfterAChange(string change, SKColor atTheOne, SKColor whereItMayGo, SKColor besideTheBite, int bakes, int baked)
    {
        using var dir = new TempFolder();
        var (shot, run) = Shoot(dir, 1280, 720, environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_BAKE"] = change });
        var screen = new Screen();
        screen.Resize(1280, 720);

        AssertColour(shot, WorldToWindow(screen, -2.5f, 0), atTheOne, "the changed square's place");
        AssertColour(shot, WorldToWindow(screen, 1.5f, 0), whereItMayGo, "where the square moves to");
        AssertColour(shot, WorldToWindow(screen, -3f, 0), besideTheBite, "under the new mask");
        AssertColour(shot, WorldToWindow(screen, -4.5f, -2f), BakeRed, "a square left alone");
        AssertColour(shot, WorldToWindow(screen, -4.75f, -2.25f), Green, "between squares");
        Assert.Contains($"bake: {bakes} bakes, {baked} sprites baked", run.StdOut);
    }

    [WindowFact]
    public void SizesSeenOnce_AreKept_SoTogglingBackAndForthRasterisesNothingAgain()
    {
        using var dir = new TempFolder();
        var (_, run) = Shoot(dir, 640, 360, environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_TOGGLE"] = "1280x720" }, shotWidth: 640, shotHeight: 360);
        var builds = run.StdErr.Split('\n').Where(l => l.StartsWith("art: ", StringComparison.Ordinal) && l.Contains(" sprites rasterised, ", StringComparison.Ordinal)).ToList();
        // Small, large, small, large, small: each size is rasterised the first time only.
        Assert.True(builds.Count == 5, string.Join("\n", builds));
        Assert.StartsWith("art: 7 sprites rasterised", builds[0], StringComparison.Ordinal);
        Assert.DoesNotContain("art: 0 sprites rasterised", builds[1], StringComparison.Ordinal);
        Assert.All(builds.Skip(2), b => Assert.StartsWith("art: 0 sprites rasterised, 7 from cache", b, StringComparison.Ordinal));
    }

    [WindowFact]
    public void ResizedToATallerShape_TheNewBarsCarryTheScenesBackgroundColour()
    {
        using var dir = new TempFolder();
        var (shot, _) = Shoot(dir, 640, 360, environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_RESIZE"] = "900x700" }, shotWidth: 900, shotHeight: 700);
        var screen = new Screen();
        screen.Resize(900, 700);
        var off = screen.Offset;
        Assert.True(off.Y > 40, $"no bars at 900 x 700 (offset {off})");
        AssertColour(shot, new Vector2(450, off.Y / 2), Bar, "bar above after the resize", 3);
        AssertColour(shot, new Vector2(450, 700 - off.Y / 2), Bar, "bar below after the resize", 3);
        AssertColour(shot, WorldToWindow(screen, 0, -3), new SKColor(0xFF, 0x9E, 0xC4), "the frame is still drawn inside");
    }

    [WindowFact]
    public void GrowingTheWindow_RasterisesTheArtAgainAtTheNewScaleAndDrawsIt()
    {
        using var dir = new TempFolder();
        var (shot, run) = Shoot(dir, 640, 360, environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_RESIZE"] = "1280x720" }, shotWidth: 1280, shotHeight: 720);
        Assert.Contains("atlas pages at scale 0.375)", run.StdErr);
        Assert.Contains("atlas pages at scale 0.75)", run.StdErr);
        var screen = new Screen();
        screen.Resize(1280, 720);
        AssertColour(shot, WorldToWindow(screen, -4, -0.5f), SKColors.Red, "red inside its mask after the resize");
        AssertColour(shot, screen.ReferenceToWindow(new Vector2(1700, 960)), new SKColor(0xFF, 0xCF, 0x4D), "button face after the resize");
    }

    [WindowFact]
    public void SpritesDrawnLargerThanTheirRaster_AreRasterisedAgainAtTheDrawnSize_AndReadFromTheCacheNextTime()
    {
        using var dir = new TempFolder();
        string cache = Path.Combine(dir.Path, "cache");
        var sharp = new Dictionary<string, string> { ["TINYOVEN_PROBE_SHARP"] = "1" };
        var (shot, run) = Shoot(dir, 1920, 1080, cache, environment: sharp);
        // 'half' is 200 x 100 px; drawn 2.4 times as large at scale 1 it is redone at the next step, 3x.
        Assert.Contains("art: sprite 'half' rasterised again at 600x300 px, the size it is drawn", run.StdErr);
        // The second start finds that size in the cache and says so.
        var (_, again) = Shoot(dir, 1920, 1080, cache, environment: sharp);
        Assert.Contains("art: sprite 'half' read from the cache at 600x300 px, the size it is drawn", again.StdErr);
        Assert.DoesNotContain("rasterised again", again.StdErr);
        // The new raster is what is drawn: the cyan-orange boundary takes at most two pixels (the stretched
        // 200 px raster blurs it over three or more at this size).
        var screen = new Screen();
        int y = (int)WorldToWindow(screen, -5.8f, 2.6f).Y;
        int mixed = 0;
        for (int x = (int)WorldToWindow(screen, -7.5f, 0).X; x < (int)WorldToWindow(screen, -4.1f, 0).X; x++)
        {
            var c = shot.GetPixel(x, y);
            bool cyan = c.Red <= 3 && c.Green >= 252 && c.Blue >= 252, orange = c.Red >= 252 && Math.Abs(c.Green - 0x80) <= 3 && c.Blue <= 3;
            mixed += cyan || orange ? 0 : 1;
        }
        Assert.InRange(mixed, 0, 2);
    }

    [WindowFact]
    public void Photo_IsTheFrameAsShown_UprightAndOpaque()
    {
        using var dir = new TempFolder();
        string folder = Path.Combine(dir.Path, "photos");
        var (shot, run) = Shoot(dir, 960, 540, environment: new Dictionary<string, string> { ["TINYOVEN_PROBE_PHOTO"] = folder });
        Assert.Contains("photo: saved", run.StdErr + run.StdOut);
        using var photo = SKBitmap.Decode(Assert.Single(Directory.GetFiles(folder, "probe *.png")));
        Assert.Equal((shot.Width, shot.Height), (photo.Width, photo.Height));
        int differing = 0;
        for (int y = 0; y < shot.Height; y += 3)
        {
            for (int x = 0; x < shot.Width; x += 3)
            {
                SKColor a = shot.GetPixel(x, y), b = photo.GetPixel(x, y);
                differing += a.Red != b.Red || a.Green != b.Green || a.Blue != b.Blue || b.Alpha != 255 ? 1 : 0;
            }
        }
        Assert.Equal(0, differing);
    }

    [WindowFact]
    public void SecondStart_TakesEveryRasterFromTheDiskCache()
    {
        using var dir = new TempFolder();
        string cache = Path.Combine(dir.Path, "cache");
        var (_, cold) = Shoot(dir, 640, 360, cache);
        var (_, warm) = Shoot(dir, 640, 360, cache);
        Assert.Contains("art: 7 sprites rasterised, 0 from cache", cold.StdErr);
        Assert.Contains("art: 0 sprites rasterised, 7 from cache", warm.StdErr);
    }

    [WindowFact]
    public void BrokenAndMissingArt_AreEachNamedOnceInTheEngineLog()
    {
        using var dir = new TempFolder();
        var (_, run) = Shoot(dir, 640, 360);
        Assert.Single(run.StdErr.Split('\n'), l => l.Contains("broken.svg could not be drawn", StringComparison.Ordinal));
        Assert.Single(run.StdErr.Split('\n'), l => l.Contains("no picture for sprite 'no_such_sprite'", StringComparison.Ordinal));
        Assert.DoesNotContain("raylib", run.StdOut, StringComparison.OrdinalIgnoreCase);
    }

    [LinuxFact]
    public void NoDisplay_ExitsWithCodeTwoAndSaysHowToGetOne()
    {
        using var dir = new TempFolder();
        var run = VirtualScreen.RunProbe([dir.Path, Path.Combine(dir.Path, "x.png"), "640", "360"], noDisplay: true);
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("no display: set DISPLAY or run under a virtual screen, e.g. xvfb-run -a", run.StdErr);
    }
}
