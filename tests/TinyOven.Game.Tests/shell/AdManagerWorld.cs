using System.Globalization;
using System.Text.RegularExpressions;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Diagnostics;
using TinyOven.Platform.Hosting;
using TinyOven.Platform.Scenes;
using TinyOven.Platform.Time;

namespace TinyOven.Game.Tests.Shell;

/// <summary><see cref="AdManager.instance"/> and <see cref="AdManager.NotifyReward"/> are class-wide, so these tests never run beside others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdManagerState
{
    public const string Name = "ad manager class-wide state";
}

/// <summary>
/// An engine on the fixed 60 Hz clock with the simulated ad service and a start scene "Start" that holds the
/// ad manager (with its inactive "loading" overlay as a child); "Next" is an empty scene to load into.
/// </summary>
internal sealed class AdManagerWorld
{
    public static readonly AdSettings Base = new()
    {
        SdkKey = "test-sdk-key-0000-1111-2222",
        BannerUnitId = "b",
        MediumRectangleUnitId = "m",
        InterstitialUnitId = "i",
        RewardedUnitId = "r",
        AppOpenUnitId = "a",
        InitLatencySeconds = 0f,
        LoadLatencySeconds = 0.5f,
        CloseButtonDelaySeconds = 3f,
        RewardedSeconds = 10f,
    };

    private readonly CodeSceneSource scenes = new();

    public AdManagerWorld(AdSettings? settings = null, Action<Engine, SceneBuildResult>? extraInStart = null)
    {
        ClassWideState.Reset();
        Clock = new GameClock();
        Engine = new Engine(new EngineOptions
        {
            Clock = Clock,
            GameLog = new Log(new ListSink(Both, "game")),
            EngineLog = new Log(new ListSink(Both, "engine")),
        });
        Engine.Scenes.AddSource(scenes);
        Ads = EngineSetup.Build(Engine, new EngineParts { Ads = settings ?? Base }).Ads!;
        scenes.Add("Start", (e, r) =>
        {
            var obj = e.CreateStaged("AdManager");
            Manager = obj.AddComponent<AdManager>();
            Manager.bannerAD_ID = "b";
            Manager.bigBannerAD_ID = "m";
            Manager.interstitialAD_ID = "i";
            Manager.rewardedAD_ID = "r";
            Manager.appOpenAD_ID = "a";
            Manager.BannerPosition = BannerPosition.BottomCenter;
            var loading = e.CreateStaged("loading");
            loading.Transform.SetParent(obj.Transform, keepWorld: false);
            loading.SetActive(false);
            Manager.loading = loading;
            r.Roots.Add(obj);
            extraInStart?.Invoke(e, r);
        });
        scenes.Add("Next", (_, _) => { });
    }

    public GameClock Clock { get; }

    public Engine Engine { get; }

    public AdService Ads { get; }

    public AdManager Manager { get; private set; } = null!;

    public SceneObject Loading => Manager.loading!;

    public IReadOnlyList<string> GameLines => Engine.GameLog.Memory.Lines;

    public IReadOnlyList<string> EngineLines => Engine.EngineLog.Memory.Lines;

    /// <summary>Both logs in the order written, each line prefixed "game: " or "engine: ".</summary>
    public List<string> Both { get; } = [];

    public CodeSceneSource Scenes => scenes;

    public double Time => Clock.Time;

    /// <summary>Loads "Start" and runs its first frame, in which the manager starts the service.</summary>
    public AdManagerWorld Boot()
    {
        Assert.True(Engine.Scenes.LoadNow("Start"));
        Frame();
        return this;
    }

    public void Frame() => Engine.Step(GameClock.FixedStep);

    public void Seconds(double seconds)
    {
        double end = Clock.Time + seconds - 1e-6;
        while (Clock.Time < end)
        {
            Frame();
        }
    }

    /// <summary>Steps until the condition holds (at most a simulated hour).</summary>
    public void Until(Func<bool> condition)
    {
        for (int i = 0; i < 60 * 3600 && !condition(); i++)
        {
            Frame();
        }
        Assert.True(condition(), "condition not reached within an hour of game time");
    }

    /// <summary>Presses the close button of the full-screen ad, as the player would.</summary>
    public void PressClose()
    {
        var c = Ads.CloseButtonRect;
        Assert.True(Ads.IsCloseButtonVisible);
        Assert.True(Ads.HandlePress(new System.Numerics.Vector2(c.X + c.Z / 2, c.Y + c.W / 2)));
    }

    /// <summary>
    /// The waits the log shows between a failed load of the format and the next load of the same unit,
    /// read from the service's "load … (N s after its failure)" lines.
    /// </summary>
    public List<double> RetryWaits(AdFormat format)
    {
        var waits = new List<double>();
        var pattern = new Regex($"^ads: load {Regex.Escape(AdService.Name(format))} '[^']*' at [0-9.]+ s \\(([0-9.]+) s after its failure\\)$");
        foreach (var line in EngineLines)
        {
            var m = pattern.Match(line);
            if (m.Success)
            {
                waits.Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            }
        }
        return waits;
    }

    private sealed class ListSink(List<string> into, string prefix) : ILogSink
    {
        public void Write(string line) => into.Add(prefix + ": " + line);
    }
}
