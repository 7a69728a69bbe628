using System.Numerics;
using TinyOven.Game.Tests.Kit;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Audio;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Input;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Settings;
using TinyOven.Platform.Time;
using TinyOven.Platform.Tweens;
using TinyOven.Platform.UI;
using TinyOven.Platform.Web;

namespace TinyOven.Game.Tests.Shell;

/// <summary>
/// An engine on the fixed 60 Hz clock with the UI, tweens and the simulated ad service; "Start" holds the
/// ad manager (unless left out), and the fixture scene is built in the test. Passing the same settings
/// store to a second world is a restart of the app.
/// </summary>
internal sealed class ShellWorld
{
    public static readonly AdSettings Ads = new()
    {
        SdkKey = "shell-test-key-0000",
        BannerUnitId = "b",
        MediumRectangleUnitId = "m",
        InterstitialUnitId = "i",
        RewardedUnitId = "r",
        AppOpenUnitId = "a",
        LoadLatencySeconds = 0.5f,
        CloseButtonDelaySeconds = 3f,
        RewardedSeconds = 10f,
    };

    private readonly CodeSceneSource scenes = new();
    private List<SceneObject>? building;

    public ShellWorld(AdSettings? ads = null, SettingsStore? settings = null, bool withManager = true)
    {
        ClassWideState.Reset();
        Engine = new Engine(new EngineOptions
        {
            Clock = new GameClock(),
            GameLog = Log.Silent(),
            EngineLog = Log.Silent(),
            Settings = settings ?? SettingsStore.InMemory(),
        });
        Engine.Scenes.AddSource(scenes);
        var systems = EngineSetup.Build(Engine, new EngineParts { Ads = ads ?? Ads, Links = new OutsideLinks(Links) });
        Tweens = systems.Tweens;
        Ui = systems.Ui;
        Service = systems.Ads!;
        Audio = systems.Audio;
        Canvas = new CanvasTaps(Engine, name => Obj(name));
        scenes.Add("Start", (e, r) =>
        {
            if (!withManager)
            {
                return;
            }
            var obj = e.CreateStaged("AdManager");
            var m = obj.AddComponent<AdManager>();
            (m.bannerAD_ID, m.bigBannerAD_ID, m.interstitialAD_ID, m.rewardedAD_ID, m.appOpenAD_ID) = ("b", "m", "i", "r", "a");
            var loading = e.CreateStaged("loading");
            loading.Transform.SetParent(obj.Transform, keepWorld: false);
            loading.SetActive(false);
            m.loading = loading;
            r.Roots.Add(obj);
        });
        foreach (var name in new[] { "Next", "Scene1", "MainSelection", "CakeSelection", "Scene01" })
        {
            scenes.Add(name, (_, _) => { });
        }
        Assert.True(Engine.Scenes.LoadNow("Start"));
        Frame();
        if (withManager)
        {
            Seconds(1);
        }
    }

    /// <summary>The build's links in the fixtures; a headless run only logs what it would open.</summary>
    public static readonly Dictionary<string, string> Links = new()
    {
        ["moreGames"] = "https://example.test/more",
        ["rateUs"] = "https://example.test/rate",
        ["privacyPolicy"] = "https://example.test/privacy",
        ["promoGameOne"] = "https://example.test/one",
        ["promoGameTwo"] = "https://example.test/two",
    };

    public Engine Engine { get; }

    public AudioSystem Audio { get; }

    /// <summary>The addresses opened so far, in order.</summary>
    public List<string> Opened => [.. Engine.EngineLog.Memory.Lines
        .Where(l => l.StartsWith("links: no browser in this run; would open ", StringComparison.Ordinal))
        .Select(l => l["links: no browser in this run; would open ".Length..])];


    public TweenSystem Tweens { get; }

    public UISystem Ui { get; }

    /// <summary>Buttons wired to handlers by name, and taps on the canvas through the pointer.</summary>
    public CanvasTaps Canvas { get; }

    public AdService Service { get; }

    public SettingsStore Settings => Engine.Settings;

    public IReadOnlyList<string> GameLines => Engine.GameLog.Memory.Lines;

    public IEnumerable<string> Faults => Engine.EngineLog.Memory.Lines.Where(l => l.StartsWith("fault:", StringComparison.Ordinal));

    public string SceneName => Engine.Scenes.Active.Name;

    /// <summary>Builds the fixture scene, loads it and runs its first frame.</summary>
    public void Load(Action build, string name = "Fixture")
    {
        scenes.Add(name, (_, roots) =>
        {
            building = roots.Roots;
            Canvas.Forget();
            build();
            building = null;
        });
        Assert.True(Engine.Scenes.LoadNow(name));
        Frame();
    }

    public SceneObject Obj(string name, SceneObject? parent = null, bool active = true)
    {
        var obj = Engine.CreateStaged(name);
        if (parent != null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }
        else
        {
            building!.Add(obj);
        }
        obj.SetActive(active);
        return obj;
    }

    /// <summary>An object with a UI button, as the scenes' item buttons are.</summary>
    public SceneObject ButtonObj(string name, SceneObject? parent = null)
    {
        var obj = Obj(name, parent);
        obj.AddComponent<Button>();
        return obj;
    }

    public void Frame() => Engine.Step(GameClock.FixedStep);

    public void Seconds(double seconds)
    {
        double end = Engine.Clock.Time + seconds - 1e-6;
        while (Engine.Clock.Time < end)
        {
            Frame();
        }
    }

    /// <summary>Sits through the rewarded ad on screen to its reward and closes it, as a child would.</summary>
    public void WatchAd()
    {
        Assert.Equal(AdFormat.Rewarded, Service.ShowingFormat);
        Seconds(Ads.RewardedSeconds + 0.1);
        Assert.True(Service.CloseFullScreen());
        Frame();
    }

    /// <summary>Closes the rewarded ad as soon as its close button shows, before the reward.</summary>
    public void SkipAd()
    {
        Assert.Equal(AdFormat.Rewarded, Service.ShowingFormat);
        Seconds(Ads.CloseButtonDelaySeconds + 0.1);
        Assert.True(Service.CloseFullScreen());
        Frame();
    }

    public static Vector3 X(float x) => new(x, 0, 0);
}

