/*
 * Checks how AdSettings turns YAML text into settings and how it reports text it cannot accept.
 * Apart from the masking test, each test goes through Load or Parse and hands in a delegate for
 * looking up environment variables, so a key set on the machine that runs the tests cannot change
 * a result. One test reads the repository's own content/ads.yaml; the others use inline text and
 * pass "ads.yaml" only as the name that begins each fault. Bad input surfaces as one
 * AdSettingsException whose Faults list holds the messages.
 */
using TinyOven.Platform.Ads;

namespace TinyOven.Platform.Tests.Ads;

public class AdSettingsTests
{
    // From this source file rather than the output folder, which may lie outside the repository.
    private static string RepoFile(string relative, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
    {
        // The compiler fills in `here` with the path of the calling source file, so callers must
        // leave that argument out. The loop then climbs until a folder holds TinyOven.slnx.
        var dir = new DirectoryInfo(Path.GetDirectoryName(here)!);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "TinyOven.slnx")))
        {
            dir = dir.Parent;
        }
        // `dir` is null once the climb has passed the drive's root; throwing here keeps a bare
        // relative path from being resolved against the working directory.
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("repository root"), relative);
    }

    [Fact]
    public void TheBuildsFile_Reads_WithFiveUnitsAndNoInjectedFailures()
    {
        var s = AdSettings.Load(RepoFile("content/ads.yaml"), _ => null);
        Assert.NotEmpty(s.SdkKey);
        string[] ids = [s.BannerUnitId, s.MediumRectangleUnitId, s.InterstitialUnitId, s.RewardedUnitId, s.AppOpenUnitId];
        // Distinct runs before the count, so two formats that share an id give 4 and fail, just as
        // an empty id does.
        Assert.Equal(5, ids.Distinct().Count(id => id.Length > 0));
        Assert.Empty(s.FailNextLoads);
        Assert.Empty(s.LoadOutcomes);
        Assert.InRange(s.EffectiveCloseButtonDelay, 0f, 5f);
    }

    [Fact]
    public void EveryField_Binds()
    {
        const string yaml = """
            sdkKey: abc
            adUnits: {banner: b, mediumRectangle: m, interstitial: i, rewarded: r, appOpen: a}
            initLatencySeconds: 0.25
            loadLatencySeconds: 1.5
            fillRate: 0.75
            seed: 9
            closeButtonDelaySeconds: 4
            rewardedSeconds: 12
            bannerRetrySeconds: 20
            rewardEventsPerView: 2
            failNextLoads: {rewarded: 3}
            loadOutcomes: {interstitial: [fail, ok]}
            failNextShows: {appOpen: 1}
            """;
        var s = AdSettings.Parse(yaml, "ads.yaml", _ => null);
        Assert.Equal(("abc", "b", "m", "i", "r", "a"), (s.SdkKey, s.BannerUnitId, s.MediumRectangleUnitId, s.InterstitialUnitId, s.RewardedUnitId, s.AppOpenUnitId));
        // These fractions are exact in binary, so they can be compared without a tolerance.
        // FillRate is compared as a double, the seconds as floats.
        Assert.Equal((0.25f, 1.5f, 0.75, 9, 4f, 12f, 20f, 2), (s.InitLatencySeconds, s.LoadLatencySeconds, s.FillRate, s.Seed, s.CloseButtonDelaySeconds, s.RewardedSeconds, s.BannerRetrySeconds, s.RewardEventsPerView));
        Assert.Equal(3, s.FailNextLoads[AdFormat.Rewarded]);
        // Outcomes keep their order in the file, with 'fail' read as false and 'ok' as true.
        Assert.Equal([false, true], s.LoadOutcomes[AdFormat.Interstitial]);
        Assert.Equal(1, s.FailNextShows[AdFormat.AppOpen]);
    }

    [Fact]
    public void TheEnvironmentVariable_OverridesTheKey()
    {
        // The lookup answers to one name only, so the test also fixes which variable is asked for.
        var s = AdSettings.Parse("sdkKey: from-file", "ads.yaml", v => v == AdSettings.SdkKeyVariable ? "from-environment-1234" : null);
        Assert.Equal("from-environment-1234", s.SdkKey);
        Assert.Equal(AdSettings.SdkKeyVariable, s.SdkKeySource);
        Assert.Equal("****1234", s.MaskedSdkKey);
    }

    /// <summary>
    /// A short key becomes one asterisk per character and shows nothing of itself. The long one
    /// gets four asterisks however long it is, so the mask does not give its length away.
    /// </summary>
    [Theory]
    [InlineData("", "(none)")]
    [InlineData("short", "*****")]
    [InlineData("a-long-secret-key-wxyz", "****wxyz")]
    public void Mask_ShowsAtMostTheLastFourOfALongKey(string key, string masked) => Assert.Equal(masked, AdSettings.Mask(key));

    [Fact]
    public void Faults_AreAllReportedWithTheirLines()
    {
        const string yaml = """
            sdkKey: k
            fillRate: 1.5
            loadLatencySeconds: -1
            rewardSeconds: 5
            failNextLoads: {video: 2}
            loadOutcomes: {rewarded: [fail, maybe]}
            closeButtonDelaySeconds: 8
            """;
        // A single throw carries all six faults, and the list is compared whole, so their order by
        // line counts too. The unknown setting is quoted back in its fault, but the unknown format
        // 'video' is not.
        var e = Assert.Throws<AdSettingsException>(() => AdSettings.Parse(yaml, "ads.yaml", _ => null));
        Assert.Equal(
        [
            "ads.yaml:2: fillRate: expected a number from 0 to 1",
            "ads.yaml:3: loadLatencySeconds: expected seconds from 0 to 3600",
            "ads.yaml:4: unknown setting 'rewardSeconds' (did you mean 'rewardedSeconds'?)",
            "ads.yaml:5: failNextLoads: unknown format (its name is not shown, in case it is the SDK key; the formats are banner, mediumRectangle, interstitial, rewarded, rewardedInterstitial, appOpen)",
            "ads.yaml:6: loadOutcomes: each entry is 'ok' or 'fail'",
            "ads.yaml:7: closeButtonDelaySeconds: at most 5 seconds",
        ], e.Faults);
    }

    [Theory]
    [InlineData("sdkKey: k\nadUnits: {rewarded: r1\n", "ads.yaml:3: YAML syntax error")]
    [InlineData("sdkKey: k\n[a, b]: 3\n", "ads.yaml:2: a setting's name must be a plain word")]
    [InlineData("adUnits:\n  {x: 1}: r1\n", "ads.yaml:2: adUnits: a format's name must be a plain word")]
    [InlineData("- just\n- a list\n", "ads.yaml:1: expected a mapping")]
    public void UnreadableShapes_AreFaultsWithLines_NotCrashes(string yaml, string expected)
    {
        var e = Assert.Throws<AdSettingsException>(() => AdSettings.Parse(yaml, "ads.yaml", _ => null));
        Assert.Contains(e.Faults, f => f.StartsWith(expected, StringComparison.Ordinal));
    }
}
