/*
 * Checks the ad service's behaviour over simulated time: loading, initialisation, showing,
 * rewards, closing and retries. Each test builds an AdWorld with chosen settings, calls the
 * service, steps frames and compares the event strings the world recorded, in order. Calls only
 * queue their events, which are delivered at the start of a later frame, so a step is needed
 * between a call and its assertion. A full-screen ad must also be shown and closed before its unit
 * can load again, which shapes the loops here.
 */
using TinyOven.Platform.Ads;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Tests.Ads;

public class AdServiceTests
{
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.5f)]
    [InlineData(2.0f)]
    public void Load_OutcomeArrivesOnTheFirstFrameAtOrAfterTheLatency(float latency)
    {
        var w = new AdWorld(AdWorld.Base with { LoadLatencySeconds = latency });
        w.Frame();
        double askedAt = w.Time;
        w.Ads.LoadInterstitial("i");
        // Even with zero latency the call itself does not finish the load; the outcome needs a
        // frame.
        Assert.Equal(AdUnitState.Loading, w.Ads.StateOf(AdFormat.Interstitial, "i"));

        double? loadedAt = null;
        w.Ads.Interstitial.Loaded += (_, _) => loadedAt = w.Time;
        // 200 frames are about 3.3 s, enough for the longest latency of 2 s, and they end the loop
        // if the event never comes.
        for (int i = 0; i < 200 && loadedAt is null; i++)
        {
            Assert.False(w.Ads.IsInterstitialReady("i"));
            w.Frame();
        }

        Assert.NotNull(loadedAt);
        // Frames are 1/60 s apart, so the outcome may be up to one frame late but not early. The
        // 1e-4 absorbs rounding in the summed clock.
        Assert.InRange(loadedAt.Value - askedAt, latency - 1e-4, latency + 1 / 60.0 + 1e-4);
        Assert.True(w.Ads.IsInterstitialReady("i"));
    }

    [Fact]
    public void LoadsAskedForDuringInitialisation_StartWhenItIsDone()
    {
        var w = new AdWorld(AdWorld.Base with { InitLatencySeconds = 2f, LoadLatencySeconds = 1f });
        w.Ads.LoadRewarded("r");
        // The load's own 1 s starts when initialisation ends at 2 s, so it is due at about 3 s:
        // nothing at 2.9 s, loaded by 3.1 s.
        w.Seconds(2.9);
        // The -1 makes a missing initialisation fail the range check.
        Assert.InRange(w.InitialisedAt ?? -1, 2.0, 2.02);
        Assert.Empty(w.Events);
        w.Seconds(0.2);
        Assert.Equal(["rewarded loaded"], w.Events);
    }

    private sealed class UpdateRecorder : Component
    {
        /// <summary>
        /// Must be set before the first frame, since Update uses it unchecked.
        /// </summary>
        public List<string> Into = null!;

        protected internal override void Update() => Into.Add("update");
    }

    [Fact]
    public void Events_AreDeliveredBeforeTheFrameUpdates_AndEventsRaisedInAFrameWaitForTheNext()
    {
        var w = new AdWorld(AdWorld.Base with { LoadLatencySeconds = 0f });
        var order = new List<string>();
        w.World.Engine.CreateObject("rec").AddComponent<UpdateRecorder>().Into = order;
        w.Ads.Interstitial.Loaded += (_, _) => order.Add("loaded");
        w.Ads.Interstitial.Displayed += (_, _) => order.Add("displayed");
        w.Ads.LoadInterstitial("i");
        Assert.Empty(order);

        w.Frame();
        // The handler ran ahead of the component's Update in the same frame, so game code sees the
        // loaded ad in that frame's update.
        Assert.Equal(["loaded", "update"], order);

        w.Ads.ShowInterstitial("i");
        // Showing raises Displayed, but the handler has to wait for the next frame.
        Assert.Equal(["loaded", "update"], order);
        w.Frame();
        Assert.Equal(["loaded", "update", "displayed", "update"], order);
    }

    [Fact]
    public void AHandlerThatThrows_EndsInTheFaultBarrier_AndTheOthersStillRun()
    {
        var w = new AdWorld(AdWorld.Base with { LoadLatencySeconds = 0f });
        w.Ads.Rewarded.Loaded += (_, _) => throw new InvalidOperationException("boom");
        bool second = false;
        w.Ads.Rewarded.Loaded += (_, _) => second = true;
        w.Ads.LoadRewarded("r");
        w.Frame();
        // The throwing handler was subscribed first, so this proves that each handler is guarded
        // on its own and the fault does not stop the rest.
        Assert.True(second);
        Assert.Equal(1, w.World.Engine.Faults.FaultCount);
        Assert.Contains(w.World.EngineLines, l => l.StartsWith("fault:", StringComparison.Ordinal) && l.Contains("boom"));
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(1.0, 40)]
    public void FillRate_AtItsEnds_NeverOrAlwaysFills(double fill, int expectedLoaded)
    {
        var w = new AdWorld(AdWorld.Base with { FillRate = fill, LoadLatencySeconds = 0f });
        for (int i = 0; i < 40; i++)
        {
            w.Ads.LoadRewarded("r");
            w.Frame();
            if (w.Ads.IsRewardedReady("r"))
            {
                // A loaded unit ignores further loads, so the ad has to be used up before the next
                // round can count.
                w.Ads.ShowRewarded("r");
                w.Frame();
                w.Ads.CloseFullScreen();
            }
        }
        Assert.Equal(expectedLoaded, w.Events.Count(e => e == "rewarded loaded"));
        Assert.Equal(40 - expectedLoaded, w.Events.Count(e => e == $"rewarded load failed {AdErrorCode.NoFill}"));
    }

    /// <summary>
    /// Runs n loads one after another and returns which of them filled. The same seed must give the
    /// same list.
    /// </summary>
    private static List<bool> Outcomes(int seed, double fill, int n)
    {
        var w = new AdWorld(AdWorld.Base with { FillRate = fill, Seed = seed, LoadLatencySeconds = 0f });
        var got = new List<bool>();
        for (int i = 0; i < n; i++)
        {
            w.Ads.LoadInterstitial("i");
            w.Frame();
            got.Add(w.Ads.IsInterstitialReady("i"));
            if (got[^1])
            {
                w.Ads.ShowInterstitial("i");
                // An interstitial's close button comes after 3 s, so the run waits past that
                // before closing.
                w.Seconds(3.1);
                w.Ads.CloseFullScreen();
            }
        }
        return got;
    }

    [Fact]
    public void FillRate_InBetween_IsDeterministicForASeed_AndNearTheRate()
    {
        var a = Outcomes(seed: 42, fill: 0.3, n: 200);
        Assert.Equal(a, Outcomes(seed: 42, fill: 0.3, n: 200));
        Assert.NotEqual(a, Outcomes(seed: 43, fill: 0.3, n: 200));
        // 200 loads at 0.3 give 60 on average with a standard deviation of about 6.5, so 35 to 85
        // leaves nearly four deviations on either side.
        Assert.InRange(a.Count(x => x), 35, 85);
    }

    [Fact]
    public void FailNextLoads_FailsThatManyLoadsOfItsFormatOnly()
    {
        var w = new AdWorld(AdWorld.Base with
        {
            LoadLatencySeconds = 0f,
            FailNextLoads = new Dictionary<AdFormat, int> { [AdFormat.Rewarded] = 3 },
        });
        // The interstitial loads alongside the first failing rewarded ad, which shows that the
        // injected failures are counted per format.
        w.Ads.LoadInterstitial("i");
        for (int i = 0; i < 4; i++)
        {
            w.Ads.LoadRewarded("r");
            w.Frame();
        }
        Assert.Equal(
        [
            "interstitial loaded",
            "rewarded load failed Injected",
            "rewarded load failed Injected",
            "rewarded load failed Injected",
            "rewarded loaded",
        ], w.Events);
    }

    [Fact]
    public void LoadOutcomes_AreUsedInOrder_ThenTheFillRateDecides()
    {
        var w = new AdWorld(AdWorld.Base with
        {
            LoadLatencySeconds = 0f,
            FillRate = 0.0,
            LoadOutcomes = new Dictionary<AdFormat, IReadOnlyList<bool>> { [AdFormat.Interstitial] = [false, true] },
        });
        for (int i = 0; i < 3; i++)
        {
            w.Ads.LoadInterstitial("i");
            w.Frame();
            if (w.Ads.IsInterstitialReady("i"))
            {
                w.Ads.ShowInterstitial("i");
                w.Seconds(3.1);
                w.Ads.CloseFullScreen();
                // Delivers the hidden event before the next load is asked for, keeping the
                // expected order fixed.
                w.Frame();
            }
        }
        Assert.Equal(
        [
            "interstitial load failed Injected",
            "interstitial loaded",
            "interstitial displayed",
            "interstitial revenue",
            "interstitial hidden",
            "interstitial load failed NoFill",
        ], w.Events);
    }

    /// <summary>
    /// "r" belongs to the rewarded format alone; even rewarded interstitial must refuse it. A null
    /// expectation means that the load succeeds.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, "nope", AdErrorCode.InvalidAdUnit)]
    [InlineData(AdFormat.Interstitial, "r", AdErrorCode.InvalidAdUnit)]
    [InlineData(AdFormat.RewardedInterstitial, "r", AdErrorCode.InvalidAdUnit)]
    [InlineData(AdFormat.Rewarded, "r", null)]
    public void Load_OfAnIdThatIsNotThisFormatsUnit_Fails(AdFormat format, string id, AdErrorCode? expected)
    {
        var w = new AdWorld(AdWorld.Base with { LoadLatencySeconds = 0f });
        w.Ads.Load(format, id);
        w.Frame();
        string n = AdService.Name(format);
        Assert.Equal([expected is null ? $"{n} loaded" : $"{n} load failed {expected}"], w.Events);
    }

    [Theory]
    [InlineData("", "no SDK key was set")]
    [InlineData("someone-elses-key-99999", "is not this build's key")]
    public void Initialise_WithAMissingOrWrongKey_Fails_AndLoadsFailAsNotInitialised(string key, string why)
    {
        var w = new AdWorld(initialise: false);
        w.Ads.SetSdkKey(key);
        w.Ads.Initialise();
        w.Ads.LoadRewarded("r");
        w.Seconds(2);
        Assert.False(w.Ads.IsInitialised);
        // A failed initialisation does not leave waiting loads hanging: they are answered with
        // NotInitialised, while the cause is found only in the log.
        Assert.Equal(["rewarded load failed NotInitialised"], w.Events);
        Assert.Contains(w.World.EngineLines, l => l.Contains(why));
    }

    [Fact]
    public void TheSdkKey_NeverReachesTheLogInTheClear()
    {
        var w = new AdWorld();
        w.Ads.ShowMediationDebugger();
        var list = new TinyOven.Platform.Rendering.DrawList();
        // Draws the debugger card straight into a list, so that its texts can be searched along
        // with the logs.
        w.Ads.Draw(list);
        w.Seconds(1);
        var wrong = new AdWorld(initialise: false);
        wrong.Ads.SetSdkKey("a-wrong-key-that-is-secret");
        wrong.Ads.Initialise();

        var all = w.World.EngineLines.Concat(w.World.GameLines).Concat(wrong.World.EngineLines).ToList();
        all.AddRange(list.Ui.ToArray().Select(i => i.Text ?? ""));
        // Finding the masked tail proves that the key is mentioned in the searched text, so the
        // absence checks below have something to test.
        Assert.Contains(all, l => l.Contains("****cdef"));
        Assert.DoesNotContain(all, l => l.Contains(AdWorld.Key) || l.Contains("0123456789"));
        Assert.DoesNotContain(all, l => l.Contains("a-wrong-key-that-is-secret"));
        Assert.DoesNotContain(AdWorld.Key, w.Ads.Settings.ToString());
    }

    [Fact]
    public void Rewarded_RunToItsEnd_PaysOnce_ThenClosingHides()
    {
        var w = new AdWorld();
        w.LoadAndWait(AdFormat.Rewarded, "r");
        w.Ads.ShowRewarded("r");
        w.Seconds(9.9);
        Assert.DoesNotContain("rewarded reward", w.Events);
        // About 0.1 s of the 10 s is left; the wide range allows for frame rounding.
        Assert.InRange(w.Ads.RewardSecondsLeft, 0.05, 0.2);
        w.Seconds(0.2);
        // The ad stays up well past the end of its countdown, so a reward paid again on later
        // frames would be caught.
        w.Seconds(5);
        Assert.Single(w.Events, "rewarded reward");
        Assert.True(w.Ads.CloseFullScreen());
        w.Frame();
        Assert.Equal(["rewarded loaded", "rewarded displayed", "rewarded revenue", "rewarded reward", "rewarded hidden"], w.Events);
        Assert.Null(w.Ads.ShowingFormat);
    }

    [Fact]
    public void Rewarded_ClosedBeforeTheCountdownEnds_PaysNothing()
    {
        var w = new AdWorld();
        w.LoadAndWait(AdFormat.Rewarded, "r");
        w.Ads.ShowRewarded("r");
        w.Seconds(9.5);
        Assert.True(w.Ads.IsCloseButtonVisible);
        var c = w.Ads.CloseButtonRect;
        Assert.True(w.Ads.HandlePress(new(c.X + c.Z / 2, c.Y + c.W / 2)));
        // Runs past the 10 s mark, where a countdown still going after the close would pay out.
        w.Seconds(5);
        Assert.DoesNotContain("rewarded reward", w.Events);
        Assert.Contains("rewarded hidden", w.Events);
        Assert.Contains(w.World.EngineLines, l => l.Contains("no reward"));
    }

    [Fact]
    public void Rewarded_WithDuplicateRewardEventsConfigured_SendsThemAll()
    {
        var w = new AdWorld(AdWorld.Base with { RewardEventsPerView = 2 });
        w.LoadAndWait(AdFormat.Rewarded, "r");
        w.Ads.ShowRewarded("r");
        w.Seconds(10.1);
        Assert.Equal(2, w.Events.Count(e => e == "rewarded reward"));
    }

    /// <summary>
    /// The setting is capped at 5 s, so 9 becomes 5. Rewarded ads ignore it and show the button
    /// from the start.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Interstitial, 3f, 3f)]
    [InlineData(AdFormat.Interstitial, 9f, 5f)]
    [InlineData(AdFormat.AppOpen, 0f, 0f)]
    [InlineData(AdFormat.Rewarded, 5f, 0f)]
    public void CloseButton_AppearsAfterTheDelay_AtMostFiveSeconds(AdFormat format, float setting, float expected)
    {
        var w = new AdWorld(AdWorld.Base with { CloseButtonDelaySeconds = setting });
        string id = format switch { AdFormat.AppOpen => "a", AdFormat.Rewarded => "r", _ => "i" };
        w.LoadAndWait(format, id);
        w.Ads.Show(format, id);
        var c = w.Ads.CloseButtonRect;
        var onClose = new System.Numerics.Vector2(c.X + 10, c.Y + 10);
        if (expected > 0)
        {
            w.Seconds(expected - 0.05);
            Assert.False(w.Ads.IsCloseButtonVisible);
            // Before the button appears, a press on its spot is still taken by the ad: it counts
            // as a click and the ad stays up.
            Assert.True(w.Ads.HandlePress(onClose));
            Assert.Equal(format, w.Ads.ShowingFormat);
            w.Seconds(0.1);
        }
        Assert.True(w.Ads.IsCloseButtonVisible);
        Assert.True(w.Ads.HandlePress(onClose));
        w.Frame();
        Assert.Null(w.Ads.ShowingFormat);
        string n = AdService.Name(format);
        // Only the early press counts as a click. The press that closes the ad does not, so rows
        // without a delay expect none.
        Assert.Equal(expected > 0 ? 1 : 0, w.Events.Count(e => e == $"{n} clicked"));
        Assert.Contains($"{n} hidden", w.Events);
    }

    [Fact]
    public void Show_WhenNotReady_OrWhileAnotherShows_OrWithAnInjectedFailure_FailsToDisplay()
    {
        var w = new AdWorld(AdWorld.Base with
        {
            FailNextShows = new Dictionary<AdFormat, int> { [AdFormat.Rewarded] = 1 },
        });
        w.Ads.ShowInterstitial("i");
        w.Ads.LoadInterstitial("i");
        w.Ads.LoadRewarded("r");
        w.Seconds(1.1);
        // The injected failure uses up the loaded ad without occupying the screen: the
        // interstitial can show right after, and the rewarded unit has to be loaded again.
        w.Ads.ShowRewarded("r");
        w.Ads.ShowInterstitial("i");
        w.LoadAndWait(AdFormat.Rewarded, "r");
        w.Ads.ShowRewarded("r");
        w.Frame();
        Assert.Equal(
        [
            "interstitial display failed NotReady",
            "interstitial loaded",
            "rewarded loaded",
            "rewarded display failed Injected",
            "interstitial displayed",
            "interstitial revenue",
            "rewarded loaded",
            "rewarded display failed AlreadyShowing",
        ], w.Events);
        // Being refused because another ad is up does not use up the loaded ad, unlike the
        // injected failure.
        Assert.True(w.Ads.IsRewardedReady("r"));
    }

    [Fact]
    public void ALoadWhileLoadingOrLoaded_IsIgnored()
    {
        var w = new AdWorld();
        w.Ads.LoadInterstitial("i");
        w.Seconds(0.5);
        w.Ads.LoadInterstitial("i");
        // 1.1 s after the first request. Had the second one restarted the wait, the load would be
        // due only at 1.5 s; had it been queued, the later steps would add another event.
        w.Seconds(0.6);
        w.Ads.LoadInterstitial("i");
        w.Seconds(2);
        Assert.Equal(["interstitial loaded"], w.Events);
    }

    [Fact]
    public void Banner_FailedToLoad_TriesAgainByItself()
    {
        var w = new AdWorld(AdWorld.Base with
        {
            BannerRetrySeconds = 10f,
            FailNextLoads = new Dictionary<AdFormat, int> { [AdFormat.Banner] = 1 },
        });
        w.Ads.CreateBanner("b", BannerPosition.BottomCenter);
        w.Ads.ShowBanner("b");
        w.Seconds(1.1);
        Assert.False(w.Ads.IsBannerOnScreen("b"));
        // The load fails at about 1 s, the retry starts 10 s later at 11 s and takes 1 s more, so
        // the banner is due at about 12 s. The checks fall at 11.9 s and 12.2 s.
        w.Seconds(10.8);
        Assert.False(w.Ads.IsBannerOnScreen("b"));
        w.Seconds(0.3);
        // ShowBanner was called once, before the failure; the request to show outlives the failed
        // load.
        Assert.True(w.Ads.IsBannerOnScreen("b"));
        Assert.Equal(["banner load failed Injected", "banner loaded"], w.Events);
    }
}
