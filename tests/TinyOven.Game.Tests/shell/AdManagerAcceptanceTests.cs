using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.UI;
using Xunit.Abstractions;

namespace TinyOven.Game.Tests.Shell;

/// <summary>
/// The fixture for the ad manager's acceptance: a start scene with the manager and a locked item whose
/// unlock a rewarded ad pays for, on a simulated network whose rewarded reloads fail three times. The log
/// (written to the test output) shows the retries after 2, 4 and 8 seconds and one unlock per reward event.
/// </summary>
[Collection(AdManagerState.Name)]
public class AdManagerAcceptanceTests(ITestOutputHelper output)
{
    // The build settings of the fixture, in the form of content/ads.yaml.
    private const string FixtureSettings = """
        sdkKey: "fixture-sdk-key-5d1e-9b07"
        adUnits: {banner: b, mediumRectangle: m, interstitial: i, rewarded: r, appOpen: a}
        loadLatencySeconds: 0.5
        rewardedSeconds: 10
        rewardEventsPerView: 1
        # The first rewarded load fills; the three reloads after the ad is watched fail; the fourth fills.
        loadOutcomes: {rewarded: [ok, fail, fail, fail, ok]}
        """;

    /// <summary>A locked item: its unlock writes 5 under its key, as the game's reward unlocks do.</summary>
    private sealed class LockedItem : Component
    {
        public string ID = "";

        public void watch_fun()
        {
            var ads = AdManager.instance;
            if (ads != null && !ads.IsDestroyed)
            {
                ads.ShowRewarded_AD(unlock);
            }
        }

        private void unlock()
        {
            Engine.Settings.SetInt(ID, 5);
            Engine.GameLog.Write("unlocked " + ID);
        }
    }

    [Fact]
    public void FailingRewardedLoad_IsRetriedAfter2_4And8Seconds_AndEachRewardEventPaysTheCallbackOnce()
    {
        var settings = AdSettings.Parse(FixtureSettings, "fixture-ads.yaml", _ => null);
        LockedItem item = null!;
        Button cake = null!;
        var w = new AdManagerWorld(settings, (e, r) =>
        {
            var obj = e.CreateStaged("LockedCake");
            item = obj.AddComponent<LockedItem>();
            item.ID = "cake3";
            cake = CanvasTaps.OnClick(obj, item, nameof(LockedItem.watch_fun));
            r.Roots.Add(obj);
        });
        var canvas = new CanvasTaps(w.Engine);
        w.Boot();

        w.Seconds(1);
        canvas.Click(cake);        // the child taps the locked cake
        w.Seconds(10.5);           // watches the whole rewarded ad
        w.PressClose();
        w.Until(() => w.Ads.IsRewardedReady("r"));
        item.ID = "cake4";
        canvas.Click(cake);        // a second locked item, once the reload has come through
        w.Seconds(10.5);
        w.PressClose();
        w.Frame();

        foreach (var line in w.Both)
        {
            output.WriteLine(line);
        }

        Assert.Equal([2.0, 4.0, 8.0], w.RetryWaits(AdFormat.Rewarded));
        var retries = w.Both.Where(l => l.StartsWith("engine: ads: load rewarded 'r'", StringComparison.Ordinal) && l.Contains("after its failure")).ToList();
        Assert.Equal(3, retries.Count);
        Assert.EndsWith("(2.00 s after its failure)", retries[0]);
        Assert.EndsWith("(4.00 s after its failure)", retries[1]);
        Assert.EndsWith("(8.00 s after its failure)", retries[2]);

        int rewardEvents = w.Both.Count(l => l.StartsWith("engine: ads: rewarded 'r' ran to its end", StringComparison.Ordinal));
        var unlocks = w.GameLines.Where(l => l.StartsWith("unlocked ", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, rewardEvents);
        Assert.Equal(["unlocked cake3", "unlocked cake4"], unlocks);
        Assert.Equal(5, w.Engine.Settings.GetInt("cake3"));
        Assert.Equal(5, w.Engine.Settings.GetInt("cake4"));
        Assert.DoesNotContain(w.Both, l => l.Contains("fixture-sdk-key-5d1e-9b07"));
    }
}
