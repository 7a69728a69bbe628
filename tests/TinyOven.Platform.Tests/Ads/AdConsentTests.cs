/*
 * Checks that the ad service holds back calls until the settings store has 1 under the consent
 * key, then carries them out in order. Tests create an AdWorld that is not initialised, make the
 * start-up calls themselves and write the key into the engine's settings at a chosen moment. The
 * results are read from the event log and engine lines that AdWorld gathers, and in one test
 * compared with a reference world that needs no consent. Shifted and Untimed strip the differences
 * in absolute time so that two such runs can be compared.
 */
using System.Numerics;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Rendering;

namespace TinyOven.Platform.Tests.Ads;

/// <summary>Nothing of the network before the player's consent is stored; everything asked meanwhile, in order, after.</summary>
public class AdConsentTests
{
    private const string ConsentKey = "privacy";

    /// <summary>
    /// Non-zero latencies make start-up and loading take visible time, so a timer that wrongly ran
    /// from the call instead of from consent would show up in the event times.
    /// </summary>
    private static readonly AdSettings WithConsent = AdWorld.Base with
    {
        ConsentKey = ConsentKey,
        InitLatencySeconds = 0.5f,
        LoadLatencySeconds = 1f,
    };

    /// <summary>The start-up the ad manager makes, in its order: key, initialise, loads, views, banner shown.</summary>
    private static void StartUp(AdService ads)
    {
        ads.SetSdkKey(AdWorld.Key);
        ads.Initialise();
        ads.LoadRewarded("r");
        ads.CreateMediumRectangle("m", AdViewPosition.Centered);
        ads.LoadInterstitial("i");
        ads.CreateBanner("b", BannerPosition.TopCenter);
        ads.LoadAppOpen("a");
        ads.ShowBanner("b");
        ads.ShowMediumRectangle("m");
    }

    /// <summary>
    /// Leaves initialising to the test, because SetSdkKey and Initialise are themselves among the
    /// held calls. No render system is stepped here, so the list holds only what the ads draw and
    /// is not cleared between frames.
    /// </summary>
    private static (AdWorld w, DrawList list) World(AdSettings settings)
    {
        var list = new DrawList();
        var w = new AdWorld(settings, initialise: false);
        w.Ads.DrawTarget = list;
        return (w, list);
    }

    [Fact]
    public void BeforeConsent_NothingIsRequested_DrawnOrTappable()
    {
        var (w, list) = World(WithConsent);
        w.Frame();
        StartUp(w.Ads);
        w.Ads.ShowRewarded("r");
        // Far longer than both latencies together, so a request that slipped through would have
        // produced an event by now.
        w.Seconds(30);

        Assert.False(w.Ads.HasConsent);
        Assert.Null(w.InitialisedAt);
        Assert.Empty(w.Events);
        Assert.All(w.Ads.DescribeAdUnits(), u => Assert.Equal(AdUnitState.NotLoaded, u.State));
        Assert.DoesNotContain(w.World.EngineLines, l => l.StartsWith("ads: load ", StringComparison.Ordinal) || l.StartsWith("ads: initialising", StringComparison.Ordinal));
        Assert.False(w.Ads.IsBannerOnScreen("b"));
        Assert.Equal(0, list.Ui.Length);
        // The banner has a rectangle even while it is not on screen; a press at its centre must
        // still be left to the game.
        var banner = w.Ads.BannerRect("b");
        Assert.False(w.Ads.HandlePress(new Vector2(banner.X + banner.Z / 2, banner.Y + banner.W / 2)));
        // StartUp makes nine calls and the ShowRewarded after it is the tenth. A show call is held
        // like a load.
        Assert.Equal(10, w.Ads.HeldCallCount);
    }

    /// <summary>
    /// The same start-up with consent given at once and with consent given 7 s later: every event comes in the
    /// same order and the same time after consent as it came after the start, and the service writes the same
    /// lines, so a caller's timings are kept.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(7.0)]
    public void HeldCalls_AreCarriedOutInOrder_WithTheirTimingsCountedFromConsent(double consentAfter)
    {
        // The same latencies but no consent key, so these calls run at once and give the timings
        // to match.
        var (reference, _) = World(AdWorld.Base with { InitLatencySeconds = 0.5f, LoadLatencySeconds = 1f });
        reference.Frame();
        double referenceStart = reference.Time;
        StartUp(reference.Ads);
        reference.Seconds(5);

        var (w, list) = World(WithConsent);
        w.Frame();
        StartUp(w.Ads);
        w.Seconds(consentAfter);
        // Stored between frames, as a write from outside the frame would be: the service's next frame opens.
        w.World.Engine.Settings.SetInt(ConsentKey, 1);
        w.Frame();
        double consentAt = w.Time;
        w.Seconds(5);

        Assert.True(w.Ads.HasConsent);
        Assert.Equal(0, w.Ads.HeldCallCount);
        Assert.Equal(reference.Events, w.Events);
        // Each log is moved so that its own starting point is zero; equal lists then mean equal
        // order and equal delays.
        Assert.Equal(Shifted(reference.Timed, -referenceStart), Shifted(w.Timed, -consentAt));
        Assert.Equal(reference.InitialisedAt!.Value - referenceStart, w.InitialisedAt!.Value - consentAt, 3);
        // Lines about consent are dropped because the reference run, which has no consent key, has
        // no counterpart for them.
        Assert.Equal(Untimed(reference.World.EngineLines), Untimed(w.World.EngineLines.Where(l => !l.Contains("consent", StringComparison.Ordinal))));
        Assert.True(w.Ads.IsBannerOnScreen("b"));
        Assert.True(w.Ads.IsMediumRectangleOnScreen("m"));
        Assert.NotEqual(0, list.Ui.Length);
    }

    [Fact]
    public void ACallMadeInTheFrameConsentCameIn_GoesAfterTheHeldOnes()
    {
        // Zero latencies let everything settle within the few frames run below, so only the order
        // of the calls matters.
        var (w, _) = World(WithConsent with { InitLatencySeconds = 0f, LoadLatencySeconds = 0f });
        w.Frame();
        w.Ads.SetSdkKey(AdWorld.Key);
        w.Ads.Initialise();
        w.Ads.CreateBanner("b", BannerPosition.TopCenter);
        w.Ads.ShowBanner("b");
        w.Ads.HideBanner("b");
        w.Frame();

        // Consent lands and, before the service's next frame, the caller asks again: the banner it hid stays
        // hidden until it is shown again, so the held calls ran first.
        w.World.Engine.Settings.SetInt(ConsentKey, 1);
        // No frame has run since consent was stored, so the held calls are still pending when this
        // one arrives; it has to queue behind them or flush them first.
        w.Ads.LoadRewarded("r");
        Assert.True(w.Ads.HasConsent);
        w.World.Frames(3);

        Assert.False(w.Ads.IsBannerOnScreen("b"));
        Assert.Equal(AdUnitState.Loaded, w.Ads.StateOf(AdFormat.Banner, "b"));
        var lines = w.World.EngineLines.Where(l => l.StartsWith("ads: ", StringComparison.Ordinal)).ToList();
        int initialising = lines.FindIndex(l => l.StartsWith("ads: initialising", StringComparison.Ordinal));
        int rewarded = lines.FindIndex(l => l.StartsWith("ads: load rewarded", StringComparison.Ordinal));
        int banner = lines.FindIndex(l => l.StartsWith("ads: load banner", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line, so a first index of at least 0 and rising indexes
        // after it prove that all three lines exist, in this order.
        Assert.True(initialising >= 0 && initialising < banner && banner < rewarded, string.Join("\n", lines));
        w.Ads.ShowBanner("b");
        Assert.True(w.Ads.IsBannerOnScreen("b"));
    }

    /// <summary>
    /// Only the exact value 1 counts as consent; 0 and any other number, such as 5, keep the calls
    /// held.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void ConsentStoredBeforeTheFirstCall_LetsCallsStraightThrough_OnlyWhenTheKeyHoldsOne(int stored, bool through)
    {
        var (w, _) = World(WithConsent with { InitLatencySeconds = 0f });
        w.World.Engine.Settings.SetInt(ConsentKey, stored);
        w.Ads.SetSdkKey(AdWorld.Key);
        w.Ads.Initialise();
        w.Ads.LoadRewarded("r");

        // With no start-up latency the load begins inside the call, and its one-second latency
        // keeps the unit in Loading, so the state can be read without running a frame.
        Assert.Equal(through, w.Ads.StateOf(AdFormat.Rewarded, "r") == AdUnitState.Loading);
        Assert.Equal(through, !w.World.EngineLines.Any(l => l.Contains("waiting for the player's consent", StringComparison.Ordinal)));
    }

    [Fact]
    public void ABuildWithoutAConsentKey_AsksNone()
    {
        // The base settings name no consent key, which counts as consent given.
        var (w, _) = World(AdWorld.Base);
        w.Ads.SetSdkKey(AdWorld.Key);
        w.Ads.Initialise();
        w.Ads.LoadRewarded("r");
        Assert.True(w.Ads.HasConsent);
        Assert.Equal(AdUnitState.Loading, w.Ads.StateOf(AdFormat.Rewarded, "r"));
    }

    [Fact]
    public void ConsentKey_IsReadFromTheSettingsFile_AndTheShippedBuildAsksForIt()
    {
        Assert.Equal("privacy", AdSettings.Parse("consentKey: privacy", "ads.yaml", _ => null).ConsentKey);
        // A YAML list where a text is expected must be refused with a message naming the key, not
        // read as if no consent were needed.
        var fault = Assert.Throws<AdSettingsException>(() => AdSettings.Parse("consentKey: [a, b]", "ads.yaml", _ => null));
        Assert.Contains("consentKey: expected a text", fault.Message);
        var shipped = AdSettings.Load(Path.Combine(RepoPaths.Content, "ads.yaml"), _ => null);
        Assert.Equal("privacy", shipped.ConsentKey);
    }

    /// <summary>
    /// Moves the time at the head of each line by the given amount and keeps the rest: "8.52 banner
    /// loaded" moved by -7.02 becomes "1.50 banner loaded". The invariant culture matches how
    /// AdWorld writes the times, so the decimal point parses on any machine.
    /// </summary>
    private static List<string> Shifted(IEnumerable<string> timed, double by) =>
        [.. timed.Select(t =>
        {
            int space = t.IndexOf(' ', StringComparison.Ordinal);
            double at = double.Parse(t[..space], System.Globalization.CultureInfo.InvariantCulture) + by;
            return $"{at.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)}{t[space..]}";
        })];

    /// <summary>The service's lines without the times they carry.</summary>
    private static List<string> Untimed(IEnumerable<string> lines) =>
        [.. lines.Select(l => System.Text.RegularExpressions.Regex.Replace(l, "[0-9]+\\.[0-9]+ s", "T s"))];
}
