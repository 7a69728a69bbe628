/*
 * Checks what the ad service draws into a draw list and which presses it takes, for banners,
 * medium rectangles, full-screen ads and the mediation debugger. A test builds an AdWorld, asks
 * the service for an ad, lets game time run past the load latency, then reads the list or sends a
 * press. The World helper steps FakeRender ahead of the service, so a frame first resets the list
 * to one game item and the cards are added behind it. Two tests use a real RenderSystem or
 * PointerSystem instead. Rectangles are Vector4 values holding left, top, width and height on a
 * 1920 by 1080 canvas.
 */
using System.Numerics;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Drawing;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Ads;

public class AdCardTests
{
    /// <summary>Stands in for the render system: clears the list and puts one game item in it at frame end.</summary>
    private sealed class FakeRender(DrawList list) : IFrameSystem
    {
        public void FrameEnd(Engine engine)
        {
            // Clearing here, before the ad service steps, leaves exactly one frame's items in the
            // list; a card can then be told from the game by count and by position.
            list.Clear();
            ref var item = ref list.AddUi();
            item.Kind = DrawKind.UiText;
            item.Text = "game";
        }
    }

    /// <summary>
    /// Without settings the world uses AdWorld.Base, with no start-up latency and one second per
    /// load. With badge false no sprite lookup is set, and the "Ad" mark is drawn as text.
    /// </summary>
    private static (AdWorld w, DrawList list) World(AdSettings? settings = null, bool badge = false)
    {
        var list = new DrawList();
        var w = new AdWorld(settings, before: new FakeRender(list));
        w.Ads.DrawTarget = list;
        if (badge)
        {
            // Only the badge id resolves to a sprite; null for other ids leaves the rest of the
            // card without pictures.
            w.Ads.SpriteLookup = id => id == "ad_badge" ? new Sprite("ad_badge", 72, 40, new Vector2(0.5f)) : null;
        }
        return (w, list);
    }

    /// <summary>
    /// Copies the items out, because the list is cleared and refilled by later frames.
    /// </summary>
    private static List<DrawItem> Ui(DrawList list) => [.. list.Ui.ToArray()];

    /// <summary>
    /// The strip is 960 by 120, so centring gives x = (1920 - 960) / 2 = 480 and y = (1080 - 120) /
    /// 2 = 480, while the right and bottom edges give 1920 - 960 = 960 and 1080 - 120 = 960.
    /// </summary>
    [Theory]
    [InlineData(BannerPosition.TopLeft, 0f, 0f)]
    [InlineData(BannerPosition.TopCenter, 480f, 0f)]
    [InlineData(BannerPosition.Centered, 480f, 480f)]
    [InlineData(BannerPosition.BottomCenter, 480f, 960f)]
    [InlineData(BannerPosition.BottomRight, 960f, 960f)]
    public void Banner_IsAStripAtItsPosition_MarkedAd_DrawnAfterTheGame(BannerPosition position, float x, float y)
    {
        var (w, list) = World();
        w.Ads.CreateBanner("b", position);
        w.Ads.ShowBanner("b");
        // Runs just past the one-second load latency, since a banner that is still loading has
        // nothing to show.
        w.Seconds(1.1);

        var items = Ui(list);
        // The game's item must stay first: later items are drawn over earlier ones, so the ad has
        // to follow it.
        Assert.Equal("game", items[0].Text);
        Assert.Equal(new Vector4(x, y, 960, 120), items[1].Rect);
        Assert.Equal(DrawKind.UiRect, items[1].Kind);
        Assert.Contains(items, i => i.Kind == DrawKind.UiText && i.Text == "Ad");
        Assert.Equal(new Vector4(x, y, 960, 120), w.Ads.BannerRect("b"));

        w.Ads.HideBanner("b");
        w.Frame();
        // FakeRender adds its one item again in this frame, so a single item means the hidden
        // banner added none.
        Assert.Single(Ui(list));
    }

    [Fact]
    public void MediumRectangle_IsCentred_AndOnlyDrawnWhileShown()
    {
        var (w, list) = World();
        w.Ads.CreateMediumRectangle("m", AdViewPosition.Centered);
        w.Seconds(1.1);
        // The load time has passed by now, so only the missing show call keeps the card off the
        // screen.
        Assert.Single(Ui(list));
        w.Ads.ShowMediumRectangle("m");
        w.Frame();
        // A 600 by 500 card centred on the canvas: (1920 - 600) / 2 = 660 and (1080 - 500) / 2 =
        // 290.
        Assert.Contains(Ui(list), i => i.Kind == DrawKind.UiRect && i.Rect == new Vector4(660, 290, 600, 500));
        Assert.True(w.Ads.IsMediumRectangleOnScreen("m"));
    }

    [Fact]
    public void Badge_UsesTheAdBadgeSprite_WhenThereIsOne()
    {
        var (w, list) = World(badge: true);
        w.Ads.CreateBanner("b", BannerPosition.TopLeft);
        w.Ads.ShowBanner("b");
        w.Seconds(1.1);
        Assert.Contains(Ui(list), i => i.Kind == DrawKind.UiImage && i.Sprite?.Id == "ad_badge");
        Assert.DoesNotContain(Ui(list), i => i.Text == "Ad");
    }

    /// <summary>
    /// Every card shows its made-up toy or app: the picture whole (4:3, inside the card's face), clear of the
    /// "Ad" badge, of the close button and of the lines of text, with its line of text under or beside it.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.MediumRectangle)]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    [InlineData(AdFormat.AppOpen)]
    public void EachCard_ShowsItsCreative_MarkedAd_AndClearOfItsControls(AdFormat format)
    {
        var (w, list) = World();
        // Any id gets a 4:3 sprite, so both the creative's picture and the badge are drawn as
        // images and can be found by their sprite ids.
        w.Ads.SpriteLookup = id => new Sprite(id, 400, 300, new Vector2(0.5f));
        Vector4 card;
        switch (format)
        {
            case AdFormat.Banner:
                w.Ads.CreateBanner("b", BannerPosition.TopCenter);
                w.Ads.ShowBanner("b");
                w.Seconds(1.1);
                card = w.Ads.BannerRect("b");
                break;
            case AdFormat.MediumRectangle:
                w.Ads.CreateMediumRectangle("m", AdViewPosition.Centered);
                w.Ads.ShowMediumRectangle("m");
                w.Seconds(1.1);
                card = w.Ads.MediumRectangleRect("m");
                break;
            default:
                // The ids are the ones AdWorld.Base configures for each format. The load has to
                // finish before Show, hence the wait.
                w.LoadAndWait(format, format == AdFormat.AppOpen ? "a" : format == AdFormat.Rewarded ? "r" : "i");
                w.Ads.Show(format, format == AdFormat.AppOpen ? "a" : format == AdFormat.Rewarded ? "r" : "i");
                // Goes past the three-second close button delay, so the card is checked with its
                // close button present.
                w.Seconds(3.5);
                card = w.Ads.FullScreenRect;
                Assert.True(w.Ads.IsCloseButtonVisible);
                break;
        }

        var creative = AdCreative.For(format);
        var items = Ui(list);
        // Assert.Single returns the match, so this also fails when the picture is missing or drawn
        // twice.
        var picture = Assert.Single(items, i => i.Kind == DrawKind.UiImage && i.Sprite?.Id == creative.SpriteId).Rect;
        var badge = Assert.Single(items, i => i.Kind == DrawKind.UiImage && i.Sprite?.Id == "ad_badge").Rect;
        // Z is the width and W the height; they are compared to three decimals to absorb float
        // rounding.
        Assert.Equal(AdCreative.Aspect, picture.Z / picture.W, 3);
        Assert.True(picture.X >= card.X && picture.Y >= card.Y && picture.X + picture.Z <= card.X + card.Z && picture.Y + picture.W <= card.Y + card.W, $"{picture} outside {card}");
        Assert.True(picture.W >= 100, $"picture only {picture.W} px high");
        Assert.False(TouchTargets.Overlap(picture, badge));
        // The close button is compared only for the formats whose card is FullScreenRect.
        if (format is not (AdFormat.Banner or AdFormat.MediumRectangle))
        {
            Assert.False(TouchTargets.Overlap(picture, w.Ads.CloseButtonRect));
        }
        var texts = items.Where(i => i.Kind == DrawKind.UiText && i.Text != "X").ToList();
        Assert.Contains(texts, t => t.Text == creative.Text);
        Assert.All(texts, t => Assert.False(TouchTargets.Overlap(picture, t.Rect), $"'{t.Text}' at {t.Rect} overlaps the picture {picture}"));
    }

    [Fact]
    public void Rewarded_ShowsItsCountdown_AndTheCloseButtonFromTheStart()
    {
        var (w, list) = World();
        w.LoadAndWait(AdFormat.Rewarded, "r");
        w.Ads.ShowRewarded("r");
        w.Seconds(2.5);
        var items = Ui(list);
        // A rewarded ad lasts 10 s in the base settings, so about 7.5 s are left after 2.5 s and
        // the label reads 8.
        Assert.Contains(items, i => i.Text == "Reward in 8 s");
        Assert.Contains(items, i => i.Kind == DrawKind.UiRect && i.Rect == w.Ads.CloseButtonRect);
        Assert.Contains(items, i => i.Kind == DrawKind.UiRect && i.Rect == w.Ads.FullScreenRect);
        // Brings the total to 10.5 s, past the 10 s needed for the reward.
        w.Seconds(8);
        Assert.Contains(Ui(list), i => i.Text == "Reward earned!");
    }

    [Fact]
    public void Interstitial_HasNoCloseButtonUntilTheDelay()
    {
        var (w, list) = World();
        w.LoadAndWait(AdFormat.Interstitial, "i");
        w.Ads.ShowInterstitial("i");
        // The two waits fall on either side of the three-second delay: 2.9 s is too early, 3.1 s
        // is late enough.
        w.Seconds(2.9);
        Assert.DoesNotContain(Ui(list), i => i.Rect == w.Ads.CloseButtonRect);
        w.Seconds(0.2);
        Assert.Contains(Ui(list), i => i.Rect == w.Ads.CloseButtonRect);
    }

    [Fact]
    public void Presses_OnABanner_AreClicks_ElsewhereTheyGoToTheGame()
    {
        var (w, _) = World();
        w.Ads.CreateBanner("b", BannerPosition.BottomCenter);
        w.Ads.ShowBanner("b");
        w.Seconds(1.1);
        // The banner covers x from 480 to 1440 and y from 960 to 1080. The first point lies
        // outside, and false leaves the press to the game; the second lies inside and is taken.
        Assert.False(w.Ads.HandlePress(new Vector2(100, 100)));
        Assert.True(w.Ads.HandlePress(new Vector2(960, 1000)));
        w.Frame();
        Assert.Contains("banner clicked", w.Events);
    }

    [Fact]
    public void MediationDebugger_ListsTheUnitsWithTheirState_AndItsCloseButtonShutsIt()
    {
        // Makes the next interstitial load fail once, so that the list can show a failed unit
        // beside loaded ones.
        var (w, list) = World(AdWorld.Base with { FailNextLoads = new Dictionary<AdFormat, int> { [AdFormat.Interstitial] = 1 } });
        w.Ads.CreateBanner("b", BannerPosition.TopLeft);
        w.Ads.ShowBanner("b");
        w.Ads.LoadInterstitial("i");
        w.Ads.LoadRewarded("r");
        w.Seconds(1.1);
        // Asked for only after the other loads have settled; the single frame that follows is far
        // shorter than the load latency, so this unit is still loading when it is listed.
        w.Ads.LoadAppOpen("a");
        w.Frame();
        w.Ads.ShowMediationDebugger();
        w.Frame();

        // The expected order is the order in which the units were first asked for.
        Assert.Equal(
        [
            new AdUnitStatus("b", AdFormat.Banner, AdUnitState.Showing),
            new AdUnitStatus("i", AdFormat.Interstitial, AdUnitState.Failed),
            new AdUnitStatus("r", AdFormat.Rewarded, AdUnitState.Loaded),
            new AdUnitStatus("a", AdFormat.AppOpen, AdUnitState.Loading),
        ], w.Ads.DescribeAdUnits());
        var texts = Ui(list).Select(i => i.Text).ToList();
        Assert.Contains("interstitial  'i'  Failed", texts);
        Assert.Contains("app-open  'a'  Loading", texts);

        var c = w.Ads.CloseButtonRect;
        // While the debugger is open it takes a press that misses its close button too, and stays
        // open.
        Assert.True(w.Ads.HandlePress(new Vector2(500, 500)));
        Assert.True(w.Ads.IsMediationDebuggerOpen);
        Assert.True(w.Ads.HandlePress(new Vector2(c.X + 1, c.Y + 1)));
        Assert.False(w.Ads.IsMediationDebuggerOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutATarget_CardsGoIntoTheRenderSystemsList_WhichMustBeSteppedFirst(bool renderFirst)
    {
        var render = new RenderSystem();
        var w = new AdWorld(before: renderFirst ? render : null);
        if (!renderFirst)
        {
            // Adding the render system after the AdWorld constructor puts it behind the ad service
            // in the stepping order, which is the wrong order this case is about.
            w.World.Engine.AddSystem(render);
        }
        w.Ads.CreateBanner("b", BannerPosition.TopLeft);
        w.Ads.ShowBanner("b");
        w.Seconds(1.1);

        bool drawn = Ui(render.DrawList).Exists(i => i.Kind == DrawKind.UiRect && i.Rect == w.Ads.BannerRect("b"));
        Assert.Equal(renderFirst, drawn);
        // The warning must come exactly once, although the wrong order lasts for more than a
        // second of frames.
        Assert.Equal(renderFirst ? 0 : 1, w.World.EngineLines.Count(l => l.Contains("stepped before the render system")));
    }

    /// <summary>
    /// Stands for the game's canvas and records which pointer calls reach it. Press returns true,
    /// so it claims each press it is given.
    /// </summary>
    private sealed class CanvasRecorder : TinyOven.Platform.Input.IUiPointerTarget
    {
        public List<string> Calls { get; } = [];

        public bool Press(Vector2 p)
        {
            Calls.Add("press");
            return true;
        }

        public void Drag(Vector2 p) => Calls.Add("drag");

        public void Release(Vector2 p) => Calls.Add("release");
    }

    [Fact]
    public void ThroughThePointer_AFullScreenAdTakesThePress_AndTheCanvasGetsItOnlyWhenNoAdIsUp()
    {
        var pointer = new TinyOven.Platform.Input.PointerSystem();
        var w = new AdWorld(before: pointer);
        var canvas = new CanvasRecorder();
        // The wrapper offers the pointer to the ads first and passes it on to the canvas only when
        // they leave it.
        pointer.Ui = w.Ads.InFrontOf(canvas);
        // Holds the pointer down for two frames, because the first yields the press and the second
        // the drag; the frame after letting go yields the release.
        void Tap(Vector2 at)
        {
            pointer.Position = at; // headless: the window is exactly the reference size
            pointer.IsDown = true;
            w.Frame();
            w.Frame();
            pointer.IsDown = false;
            w.Frame();
        }

        w.LoadAndWait(AdFormat.Interstitial, "i");
        w.Ads.ShowInterstitial("i");
        w.Seconds(3.1);
        var c = w.Ads.CloseButtonRect;
        Tap(new Vector2(c.X + c.Z / 2, c.Y + c.W / 2));
        Assert.Null(w.Ads.ShowingFormat);
        // The press closed the ad, yet the drag and release of the same tap must not reach the
        // canvas either, or the game would see the end of a gesture it never saw begin.
        Assert.Empty(canvas.Calls);

        // The same point again, using the rectangle saved while the ad was up; with no ad showing,
        // the whole gesture belongs to the canvas.
        Tap(new Vector2(c.X + c.Z / 2, c.Y + c.W / 2));
        Assert.Equal(["press", "drag", "release"], canvas.Calls);
    }

    [Fact]
    public void Drawing_InSteadyState_AllocatesNothing()
    {
        var (w, list) = World();
        w.Ads.CreateBanner("b", BannerPosition.TopLeft);
        w.Ads.ShowBanner("b");
        w.LoadAndWait(AdFormat.Rewarded, "r");
        w.Ads.ShowRewarded("r");
        // Lets first-time work, such as building texts, happen before the measurement starts.
        w.Seconds(1);
        // The counter is per thread, so tests running in parallel on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Steps the clock and the service by hand, so that only the service's own work is
            // measured. The 120 steps cover 2 s, in which the countdown label changes, so new
            // numbers must come without allocating as well.
            w.World.Engine.Clock.Advance(1 / 60f);
            w.Ads.BeforeUpdate(w.World.Engine);
            list.Clear();
            w.Ads.Draw(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
