/*
 * Checks the ad manager against a simulated ad service: startup, retries, reward callbacks,
 * showing and hiding ads, and the waiting overlay. AdManagerWorld supplies the scene, the service
 * and the clock; Boot runs the start scene, and Seconds, Frame and Until move simulated time on. A
 * test usually adjusts the base settings, for example which loads fail, then calls the manager and
 * reads the service's state or log. Rewarded and interstitial ads share one failure counter, so
 * several tests depend on the exact order in which loads finish. The manager's static instance and
 * reward callback are shared too.
 */
using System.Reflection;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Scenes;

namespace TinyOven.Game.Tests.Shell;

/// <summary>
/// The shared collection keeps these tests from running at the same time, since each world
/// registers its manager in the static AdManager.instance.
/// </summary>
[Collection(AdManagerState.Name)]
public class AdManagerTests
{
    /// <summary>
    /// Lists the results of successive loads of one format, true for a fill. Loads beyond the end
    /// of the list fill, so a single false means one failure followed by success.
    /// </summary>
    private static Dictionary<AdFormat, IReadOnlyList<bool>> Outcomes(AdFormat format, params bool[] list) => new() { [format] = list };

    /// <summary>
    /// Keeps only the lines of the ad service, so other engine output does not disturb the
    /// comparison.
    /// </summary>
    private static List<string> ServiceLines(AdManagerWorld w) =>
        [.. w.EngineLines.Where(l => l.StartsWith("ads: ", StringComparison.Ordinal))];

    [Fact]
    public void DesignerFields_KeepTheirNamesAndOrder_AndBothPositionsNumberTheSameNineValues()
    {
        // Scene files bind the fields by exact name and the positions by number.
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Leaves out constants, readonly fields and names containing '<', such as those behind
        // auto-properties. Reflection promises no order, so the metadata token is used to sort the
        // fields as they are declared.
        var fields = typeof(AdManager).GetFields(Declared).Where(f => !f.IsLiteral && !f.IsInitOnly && !f.Name.Contains('<')).OrderBy(f => f.MetadataToken).ToList();

        Assert.Equal(
        [
            "bannerAD_ID", "interstitialAD_ID", "rewardedAD_ID", "bigBannerAD_ID", "appOpenAD_ID",
            "attemptReward_IfFailed", "BannerPosition", "BigBannerPosition", "loading", "instance", "NotifyReward",
        ], fields.Select(f => f.Name));
        Assert.Equal(["instance", "NotifyReward"], fields.Where(f => f.IsStatic).Select(f => f.Name));
        Assert.All(fields, f => Assert.True(f.IsPublic, f.Name));
        string[] positions =
        [
            "TopLeft", "TopCenter", "TopRight", "Centered", "CenterLeft", "CenterRight", "BottomLeft", "BottomCenter", "BottomRight",
        ];
        Assert.Equal(positions, Enum.GetValues<BannerPosition>().Select(p => p.ToString()));
        Assert.Equal(positions, Enum.GetValues<AdViewPosition>().Select(p => p.ToString()));
        // The numbers are checked as well as the names because a scene stores only the number: 3
        // must stay Centered and 7 BottomCenter, the two positions the startup log shows.
        Assert.Equal(Enumerable.Range(0, 9), Enum.GetValues<AdViewPosition>().Select(p => (int)p));
        Assert.Equal(Enumerable.Range(0, 9), Enum.GetValues<BannerPosition>().Select(p => (int)p));
    }

    [Fact]
    public void FirstFrame_RegistersTheManager_SurvivesLoads_AndStartsTheServiceInOrder()
    {
        // One second of initialisation separates asking for an ad from receiving it, so the test
        // can see the requests on their own first.
        var w = new AdManagerWorld(AdManagerWorld.Base with { InitLatencySeconds = 1f }).Boot();

        Assert.Same(w.Manager, AdManager.instance);
        Assert.True(w.Manager.Owner.SurvivesSceneLoads);
        Assert.Equal(
        [
            "ads: initialising with SDK key ****2222 (from settings) at 0.02 s",
            "ads: load rewarded 'r' at 0.02 s",
            "ads: create medium rectangle 'm' at position 3",
            "ads: load medium rectangle 'm' at 0.02 s",
            "ads: load interstitial 'i' at 0.02 s",
            "ads: create banner 'b' at position 7",
            "ads: load banner 'b' at 0.02 s",
            "ads: load app-open 'a' at 0.02 s",
        ], ServiceLines(w));

        // The loads were asked for straight away; they finish once initialisation has (1 s) plus the latency.
        Assert.Empty(w.GameLines);
        // Slightly over one second, so that the initialisation callback has certainly run before
        // the log is read.
        w.Seconds(1.01);
        Assert.Equal(["Ad SDK initialised, start loading ads"], w.GameLines);
        // Another 0.5 s covers the load latency, which starts to count only after initialisation.
        w.Seconds(0.5);
        Assert.True(w.Ads.IsRewardedReady("r"));
        Assert.True(w.Ads.IsInterstitialReady("i"));
        Assert.True(w.Ads.IsAppOpenReady("a"));
        Assert.True(w.Ads.IsBannerOnScreen("b"));
        // The medium rectangle has been loaded too but stays hidden until it is asked for, while
        // the banner appears by itself.
        Assert.False(w.Ads.IsMediumRectangleOnScreen("m"));
        // The values are x, y, width and height: 480 + 960 / 2 puts the centre at 960, and 960 +
        // 120 puts the lower edge at 1080.
        Assert.Equal(new System.Numerics.Vector4(480, 960, 960, 120), w.Ads.BannerRect("b"));

        Assert.True(w.Engine.Scenes.LoadNow("Next"));
        w.Frame();
        Assert.False(w.Manager.IsDestroyed);
        Assert.Same(w.Manager, AdManager.instance);
    }

    [Fact]
    public void ASecondManager_IsDestroyed_AndDoesNotStartTheServiceAgain()
    {
        var w = new AdManagerWorld().Boot();
        AdManager? second = null;
        // Adds a scene with its own manager, as happens when the player returns to a scene that
        // contains one.
        w.Scenes.Add("WithAnother", (e, r) =>
        {
            var obj = e.CreateStaged("AdManager");
            second = obj.AddComponent<AdManager>();
            r.Roots.Add(obj);
        });
        Assert.True(w.Engine.Scenes.LoadNow("WithAnother"));
        w.Frame();

        Assert.True(second!.IsDestroyed);
        Assert.Same(w.Manager, AdManager.instance);
        // One initialisation and one rewarded load in the whole log show that the second manager
        // was stopped before it reached the service.
        Assert.Single(w.EngineLines, l => l.StartsWith("ads: initialising", StringComparison.Ordinal));
        Assert.Single(w.EngineLines, l => l.StartsWith("ads: load rewarded", StringComparison.Ordinal));
    }

    [Fact]
    public void RewardedReloadFailingAgainAndAgain_WaitsTwoFourEight_UpToSixtyFourSeconds()
    {
        // The first load fills (so the interstitial's success does not reset the counter in between);
        // after the ad is shown and closed, the reloads fail eight times and then fill.
        var w = new AdManagerWorld(AdManagerWorld.Base with
        {
            LoadOutcomes = Outcomes(AdFormat.Rewarded, true, false, false, false, false, false, false, false, false, true),
        }).Boot();
        // Just over the 0.5 s load latency, so the first rewarded ad is ready to show.
        w.Seconds(0.6);
        w.Manager.ShowRewarded_AD(() => { });
        w.Seconds(0.1);
        w.PressClose();
        w.Until(() => w.Ads.IsRewardedReady("r"));

        // The wait is 2 to the power of the failure count, with the power capped at 6: failure 5
        // waits 32 s, and failures 6, 7 and 8 each wait 64 s.
        Assert.Equal([2.0, 4.0, 8.0, 16.0, 32.0, 64.0, 64.0, 64.0], w.RetryWaits(AdFormat.Rewarded));
        // The successful load at the end sets the counter back to zero.
        Assert.Equal(0, w.Manager.attemptReward_IfFailed);
    }

    [Fact]
    public void EachRewardedFailure_AlsoAsksForARewardedInterstitialOfTheFailedUnit()
    {
        var w = new AdManagerWorld(AdManagerWorld.Base with { LoadOutcomes = Outcomes(AdFormat.Rewarded, false, true) }).Boot();
        // The rewarded load fails after 0.5 s and the extra request needs another 0.5 s, so both
        // are over by 1.1 s. The rewarded retry, due 2 s after its failure, has not started yet.
        w.Seconds(1.1);
        Assert.Equal(AdUnitState.Failed, w.Ads.StateOf(AdFormat.RewardedInterstitial, "r"));
        Assert.Single(w.EngineLines, l => l.StartsWith("ads: load rewarded interstitial 'r'", StringComparison.Ordinal));
    }

    [Fact]
    public void FirstInterstitialFailure_RetriesAfterTwoSeconds()
    {
        var w = new AdManagerWorld(AdManagerWorld.Base with { LoadOutcomes = Outcomes(AdFormat.Interstitial, false) }).Boot();
        w.Until(() => w.Ads.IsInterstitialReady("i"));
        // Only the first load is set to fail, so there is exactly one wait, and it is 2 to the
        // power of 1.
        Assert.Equal([2.0], w.RetryWaits(AdFormat.Interstitial));
    }

    [Fact]
    public void FailuresOfBothKinds_AddUpOnTheSharedCounter_UntilASuccessResetsIt()
    {
        var w = new AdManagerWorld(AdManagerWorld.Base with
        {
            LoadOutcomes = new Dictionary<AdFormat, IReadOnlyList<bool>>
            {
                [AdFormat.Interstitial] = [false, false, false, false, false],
                [AdFormat.Rewarded] = [false, false, false],
            },
        }).Boot();
        w.Seconds(0.6);
        // Both first loads fail in the same frame, the rewarded one first (it was asked for first): 1, then 2.
        Assert.Equal(2, w.Manager.attemptReward_IfFailed);
        w.Until(() => w.Ads.IsRewardedReady("r") && w.Ads.IsInterstitialReady("i"));

        // Failures alternate and count 1 to 6; the rewarded success resets the counter, so the interstitial's
        // fourth failure waits 2 s again.
        Assert.Equal([2.0, 8.0, 32.0], w.RetryWaits(AdFormat.Rewarded));
        // These are failures 2, 4 and 6, giving 4, 16 and 64 s. The next one comes at about 86 s,
        // after the rewarded success, so it counts as 1 and the last as 2.
        Assert.Equal([4.0, 16.0, 64.0, 2.0, 4.0], w.RetryWaits(AdFormat.Interstitial));
    }

    [Fact]
    public void ARewardedSuccessAfterThreeInterstitialFailures_ResetsTheSharedCounter()
    {
        // The rewarded unit stays out of the way until the interstitial has failed three times.
        var w = new AdManagerWorld(AdManagerWorld.Base with
        {
            LoadOutcomes = new Dictionary<AdFormat, IReadOnlyList<bool>>
            {
                [AdFormat.Interstitial] = [false, false, false, true, false],
                [AdFormat.Rewarded] = [true, true],
            },
        }).Boot();
        w.Seconds(0.6);
        w.Manager.ShowRewarded_AD(() => { });
        // The rewarded ad stays open while the interstitial fails three times. Nothing reloads the
        // rewarded unit in that time, so no success can reset the counter early.
        w.Until(() => w.Manager.attemptReward_IfFailed == 3);
        // Closing starts the rewarded reload, which fills in 0.5 s. That is well within the 8 s
        // wait before the interstitial tries again, so the reset seen below comes from the
        // rewarded ad.
        w.PressClose();
        w.Until(() => w.Ads.IsRewardedReady("r"));
        Assert.Equal(0, w.Manager.attemptReward_IfFailed);

        w.Until(() => w.Ads.IsInterstitialReady("i"));
        w.Manager.ShowInterstitial_AD();
        w.Seconds(3.1);
        w.PressClose();
        // The interstitial's fifth load is set to fail, and the counter goes from 0 to 1.
        w.Until(() => w.Manager.attemptReward_IfFailed == 1);
        // Lets the 2 s wait run out, so that the retry itself is in the log that RetryWaits reads.
        w.Seconds(2.1);

        Assert.Equal([2.0, 4.0, 8.0, 2.0], w.RetryWaits(AdFormat.Interstitial));
    }

    [Fact]
    public void TheRewardCallback_IsPaidOncePerRewardEvent_AndOnlyWhenTheAdRanToItsEnd()
    {
        // Two reward events per view make it visible whether the callback runs per event or only
        // once per ad.
        var w = new AdManagerWorld(AdManagerWorld.Base with { RewardEventsPerView = 2 }).Boot();
        w.Seconds(0.6);
        int paid = 0;
        w.Manager.ShowRewarded_AD(() => paid++);
        // The ad runs for 10 s: at 9.9 s nothing is paid, and 0.2 s later both events have
        // arrived.
        w.Seconds(9.9);
        Assert.Equal(0, paid);
        w.Seconds(0.2);
        Assert.Equal(2, paid);
        w.PressClose();
        w.Seconds(0.6);
        Assert.Equal(2, paid);

        // The reload after closing is ready again; this time the player closes early.
        w.Manager.ShowRewarded_AD(() => paid += 100);
        w.Seconds(5);
        w.PressClose();
        // Waits past the ad's full length to show that no late reward arrives after an early
        // close.
        w.Seconds(10);
        Assert.Equal(2, paid);
        Assert.True(w.Ads.IsRewardedReady("r"));
    }

    [Fact]
    public void ShowRewarded_WithNothingReady_StoresTheCallback_AndALaterShowPaysOnlyTheLaterOne()
    {
        var w = new AdManagerWorld(AdManagerWorld.Base with { LoadOutcomes = Outcomes(AdFormat.Rewarded, false) }).Boot();
        var calls = new List<string>();
        AdManager.RewardUserDelegate first = () => calls.Add("first");
        // The first load has not finished yet, so no ad can open; the callback is stored all the
        // same.
        w.Manager.ShowRewarded_AD(first);
        Assert.Same(first, AdManager.NotifyReward);
        Assert.Null(w.Ads.ShowingFormat);
        w.Seconds(1);
        Assert.Empty(calls);

        w.Until(() => w.Ads.IsRewardedReady("r"));
        // Replaces the stored callback before the ad pays, so only "second" is recorded and the
        // first is dropped.
        w.Manager.ShowRewarded_AD(() => calls.Add("second"));
        w.Seconds(10.1);
        Assert.Equal(["second"], calls);
        Assert.DoesNotContain(w.EngineLines, l => l.StartsWith("fault:", StringComparison.Ordinal));
    }

    [Fact]
    public void ADisplayFailure_ReloadsAtOnce()
    {
        var w = new AdManagerWorld(AdManagerWorld.Base with
        {
            FailNextShows = new Dictionary<AdFormat, int> { [AdFormat.Rewarded] = 1, [AdFormat.Interstitial] = 1 },
        }).Boot();
        w.Seconds(0.6);
        w.Manager.ShowRewarded_AD(() => { });
        w.Manager.ShowInterstitial_AD();
        // One frame is enough to bring both units back to loading, so a display failure does not
        // go through the growing retry wait.
        w.Frame();
        Assert.Equal(AdUnitState.Loading, w.Ads.StateOf(AdFormat.Rewarded, "r"));
        Assert.Equal(AdUnitState.Loading, w.Ads.StateOf(AdFormat.Interstitial, "i"));
        // Covers the 0.5 s load but not a 2 s retry wait, so being ready here confirms the
        // immediate reload.
        w.Seconds(0.55);
        Assert.True(w.Ads.IsRewardedReady("r"));
        Assert.True(w.Ads.IsInterstitialReady("i"));
    }

    [Fact]
    public void ShowInterstitial_ShowsOnlyWhenReady_AndReloadsAfterItIsClosed()
    {
        // The longer latency leaves time to call show while the ad is still loading.
        var w = new AdManagerWorld(AdManagerWorld.Base with { LoadLatencySeconds = 2f }).Boot();
        w.Manager.ShowInterstitial_AD();
        w.Frame();
        Assert.Null(w.Ads.ShowingFormat);
        // The early call must not reach the service as a failed show, which would mean the manager
        // had not checked for readiness.
        Assert.DoesNotContain(w.EngineLines, l => l.Contains("failed to display"));

        w.Seconds(2);
        w.Manager.ShowInterstitial_AD();
        Assert.Equal(AdFormat.Interstitial, w.Ads.ShowingFormat);
        w.Seconds(3);
        w.PressClose();
        w.Frame();
        Assert.Equal(AdUnitState.Loading, w.Ads.StateOf(AdFormat.Interstitial, "i"));
    }

    [Fact]
    public void BannerBigBannerAppOpenAndDebugger_ReachTheService()
    {
        var w = new AdManagerWorld().Boot();
        w.Seconds(0.6);
        w.Manager.showBigBanner_AD();
        Assert.True(w.Ads.IsMediumRectangleOnScreen("m"));
        // The rectangle is centred on the same point as the screen tests use: 660 + 600 / 2 = 960
        // and 290 + 500 / 2 = 540.
        Assert.Equal(new System.Numerics.Vector4(660, 290, 600, 500), w.Ads.MediumRectangleRect("m"));
        w.Manager.hideBigBanner_AD();
        Assert.False(w.Ads.IsMediumRectangleOnScreen("m"));
        w.Manager.HideBanner_AD();
        Assert.False(w.Ads.IsBannerOnScreen("b"));
        w.Manager.ShowBanner_AD();
        Assert.True(w.Ads.IsBannerOnScreen("b"));

        w.Manager.showAppOpen_AD();
        Assert.Equal(AdFormat.AppOpen, w.Ads.ShowingFormat);
        w.Seconds(3.1);
        w.PressClose();
        w.Frame();
        // The app-open ad is loaded once and not again after it is shown.
        w.Seconds(5);
        Assert.Equal(AdUnitState.NotLoaded, w.Ads.StateOf(AdFormat.AppOpen, "a"));
        w.Manager.showAppOpen_AD();
        // With no ad loaded, the second call shows nothing and the screen stays free.
        Assert.Null(w.Ads.ShowingFormat);

        w.Manager.ShowMediationDebugger();
        Assert.True(w.Ads.IsMediationDebuggerOpen);
    }

    [Fact]
    public void OverlayInGameTime_HidesThreeSecondsAfterTheFirstOfTwoCalls()
    {
        var w = new AdManagerWorld().Boot();
        w.Manager.showInterstitial_Pause(false);
        Assert.True(w.Loading.ActiveSelf);
        w.Seconds(1);
        w.Manager.showInterstitial_Pause(false);
        // 2.95 s after the first call the overlay is still up; the 0.1 s below passes the 3 s mark
        // of that call, although the second is only about 2 s old.
        w.Seconds(1.95);
        Assert.True(w.Loading.ActiveSelf);
        w.Seconds(0.1);
        Assert.False(w.Loading.ActiveSelf);
        // The second sequence still ends later and hides it again: nothing shows it in between.
        w.Seconds(1.1);
        Assert.False(w.Loading.ActiveSelf);
        // The overlay only covers the screen; showing it does not open an interstitial.
        Assert.Null(w.Ads.ShowingFormat);
    }

    [Theory]
    [InlineData(true, 3.0)]
    [InlineData(false, 6.0)]
    public void Overlay_WithPausePanel_CountsRealTime_OtherwiseGameTime(bool pausePanel, double realSecondsShown)
    {
        var w = new AdManagerWorld().Boot();
        // Game time runs at half speed; real time follows the frames (no wall clock in tests).
        w.Clock.TimeScale = 0.5f;
        double realStart = w.Clock.RealTime;
        w.Manager.showInterstitial_Pause(pausePanel);
        // The 20 s limit ends the loop if the overlay never closes, so the test fails at the range
        // check instead of hanging.
        while (w.Loading.ActiveSelf && w.Clock.RealTime - realStart < 20)
        {
            w.Frame();
        }
        // The overlay can only be seen to close at a frame boundary, so one frame of 1/60 s is
        // allowed above the expected time, with 1 ms for rounding on both sides.
        Assert.InRange(w.Clock.RealTime - realStart, realSecondsShown - 1e-3, realSecondsShown + 1 / 60.0 + 1e-3);
    }

    [Fact]
    public void ShowInterstitialAD_OnEnable_ShowsTheOverlay_AndCallingInterstitial_OnDisable_ShowsTheAd()
    {
        SceneObject breakObj = null!, callObj = null!;
        var w = new AdManagerWorld(extraInStart: (e, r) =>
        {
            breakObj = e.CreateStaged("adBreak");
            // Switched off before the component is added, so its OnEnable runs when the test
            // activates the object and not when the scene starts.
            breakObj.SetActive(false);
            breakObj.AddComponent<showInterstitialAD>();
            callObj = e.CreateStaged("caller");
            callObj.AddComponent<callingInterstitial>();
            r.Roots.Add(breakObj);
            r.Roots.Add(callObj);
        }).Boot();
        // Gives the interstitial time to load; otherwise disabling the caller below would have no
        // ad to show.
        w.Seconds(0.6);
        // At half speed the game-time overlay (pausePanel false) stays up for 6 real seconds, not 3.
        w.Clock.TimeScale = 0.5f;

        breakObj.SetActive(true);
        Assert.True(w.Loading.ActiveSelf);
        callObj.SetActive(false);
        Assert.Equal(AdFormat.Interstitial, w.Ads.ShowingFormat);
        // 360 frames are 6 real seconds, or 3 game seconds at half speed. After 359 the overlay
        // must still be up, and the one after the loop closes it.
        for (int i = 0; i < 359; i++)
        {
            w.Frame();
        }
        Assert.True(w.Loading.ActiveSelf);
        w.Frame();
        Assert.False(w.Loading.ActiveSelf);
    }

    [Fact]
    public void WithNoManager_TheTwoHelpersDoNothing()
    {
        // Boot is not called, so the start scene with its manager is never loaded and the bare
        // scene stands alone.
        var w = new AdManagerWorld();
        w.Scenes.Add("Bare", (e, r) =>
        {
            var a = e.CreateStaged("adBreak");
            a.AddComponent<showInterstitialAD>();
            var b = e.CreateStaged("caller");
            b.AddComponent<callingInterstitial>();
            r.Roots.Add(a);
            r.Roots.Add(b);
        });
        Assert.True(w.Engine.Scenes.LoadNow("Bare"));
        w.Frame();
        // Loading the scene has already run the first helper's OnEnable; switching the caller off
        // runs the second one's OnDisable. Both must cope with a missing manager.
        w.Engine.Find("caller")!.SetActive(false);
        w.Frame();
        Assert.Null(AdManager.instance);
        Assert.Equal(0, w.Engine.Faults.FaultCount);
        Assert.Empty(w.EngineLines);
    }

    [Fact]
    public void ADestroyedManager_IsNotLive_SoTheNextOneRegisters()
    {
        var w = new AdManagerWorld().Boot();
        var first = w.Manager;
        w.Engine.Destroy(first.Owner);
        // A frame passes so that the destruction is complete before another manager starts.
        w.Frame();
        // If the destroyed manager still counted as live, this new one would be removed as a
        // duplicate, as in the test with a second manager.
        var again = new AdManagerWorld().Boot();
        Assert.NotSame(first, AdManager.instance);
        Assert.Same(again.Manager, AdManager.instance);
    }
}
