using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Input;
using TinyOven.Platform.Rendering;
using TinyOven.Platform.Time;
using TinyOven.Platform.UI;

namespace TinyOven.Tests.Walkthroughs;

/// <summary>
/// The shipped start-up: on a first launch the ad service carries out nothing until the consent panel's tick
/// is stored (no request, no banner on the splash or over the panel); then it carries out what the ad
/// manager asked, in the manager's order, with the manager's own log line after the service's start-up
/// time. On a later launch the calls go straight through from the first frame.
/// </summary>
[Collection(KitScenes.Name)]
public sealed class ConsentBeforeAdsTests : IDisposable
{
    private readonly string settings = Path.Combine(Path.GetTempPath(), "tinyoven-consent-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Log game = new();
    private readonly Log engineLog = new();

    public void Dispose() => File.Delete(settings);

    private GameHost Start()
    {
        var host = GameHost.Create(RepoPaths.Content, new HostOptions { Headless = true, SettingsPath = settings, GameLog = game, EngineLog = engineLog });
        Assert.True(host.Start(null), string.Join("\n", engineLog.Memory.Lines));
        return host;
    }

    private static void Seconds(GameHost host, double seconds)
    {
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            host.Engine.Step(GameClock.FixedStep);
        }
    }

    private List<string> AdLines => [.. engineLog.Memory.Lines.Where(l => l.StartsWith("ads: ", StringComparison.Ordinal))];

    [Fact]
    public void FirstLaunch_NothingOfTheAdsBeforeTheTick_ThenTheManagersCallsInOrder()
    {
        var host = Start();
        var engine = host.Engine;
        var ads = engine.System<AdService>();
        Seconds(host, 1);
        Assert.Equal("Splash", engine.Scenes.Active.Name);
        AssertNothingOfTheAds(ads);

        Seconds(host, 3);
        Assert.Equal("Loading", engine.Scenes.Active.Name);
        Assert.True(engine.Find("ConsentPanel")!.ActiveInHierarchy);
        AssertNothingOfTheAds(ads);

        var accept = engine.Scenes.FindByPath("ConsentPanel/Accept")!.GetComponent<Button>()!;
        var centre = UiLayout.Rect(accept, new Vector2(1920, 1080), UiLayout.ShiftAbove(accept));
        var pointer = engine.System<PointerSystem>();
        pointer.Position = engine.System<ScreenSystem>().Screen.ReferenceToWindow(new Vector2(centre.X + centre.Z / 2, centre.Y + centre.W / 2));
        pointer.IsDown = true;
        engine.Step(GameClock.FixedStep);
        pointer.IsDown = false;
        engine.Step(GameClock.FixedStep);
        Assert.Equal(1, engine.Settings.GetInt("privacy"));
        double consentAt = engine.Clock.Time;
        Seconds(host, 2);

        var lines = AdLines;
        int opened = lines.FindIndex(l => l.StartsWith("ads: consent stored at ", StringComparison.Ordinal));
        Assert.True(opened >= 0, string.Join("\n", lines));
        // What the manager's start-up asks, in its order: initialise, the rewarded load, the medium
        // rectangle, the interstitial, the banner, the app-open ad; then the loading screen's medium rectangle.
        var requests = lines.Skip(opened + 1)
            .Where(l => l.StartsWith("ads: initialising", StringComparison.Ordinal) || l.StartsWith("ads: load ", StringComparison.Ordinal))
            .Select(l => l.StartsWith("ads: initialising", StringComparison.Ordinal) ? "initialise" : l.Split('\'')[1])
            .Take(6);
        Assert.Equal(["initialise", "to-rewarded-1004", "to-mrec-1002", "to-interstitial-1003", "to-banner-1001", "to-appopen-1005"], requests);
        Assert.True(ads.IsBannerOnScreen("to-banner-1001"));

        // The manager's own line, once, when the service's initialisation is done (0.5 s in content/ads.yaml).
        Assert.Equal(["Ad SDK initialised, start loading ads"], game.Memory.Lines.Where(l => l.StartsWith("Ad ", StringComparison.Ordinal)));
        var initialised = lines.Single(l => l.StartsWith("ads: initialised at ", StringComparison.Ordinal));
        double at = double.Parse(initialised["ads: initialised at ".Length..^2], CultureInfo.InvariantCulture);
        Assert.Equal(consentAt + ads.Settings.InitLatencySeconds, at, 1);
    }

    [Fact]
    public void LaterLaunch_AsksForTheAdsOnTheFirstFrame()
    {
        File.WriteAllText(settings, """{"panelobj": 1, "privacy": 1}""");
        var host = Start();
        host.Engine.Step(GameClock.FixedStep);

        Assert.True(host.Engine.System<AdService>().HasConsent);
        Assert.DoesNotContain(AdLines, l => l.Contains("consent", StringComparison.Ordinal));
        Assert.Contains(AdLines, l => l.StartsWith("ads: load rewarded 'to-rewarded-1004' at 0.02 s", StringComparison.Ordinal));
    }

    private void AssertNothingOfTheAds(AdService ads)
    {
        Assert.False(ads.HasConsent);
        Assert.True(ads.HeldCallCount > 0);
        Assert.All(ads.DescribeAdUnits(), u => Assert.Equal(AdUnitState.NotLoaded, u.State));
        Assert.DoesNotContain(AdLines, l => l.StartsWith("ads: load ", StringComparison.Ordinal) || l.StartsWith("ads: initialising", StringComparison.Ordinal));
        Assert.DoesNotContain(game.Memory.Lines, l => l.StartsWith("Ad ", StringComparison.Ordinal));
    }
}
