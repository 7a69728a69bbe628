using System.Globalization;
using TinyOven.Platform.Ads;

namespace TinyOven.Platform.Tests.Ads;

/// <summary>A test world with the ad service added and every event it raises written down with its game time.</summary>
internal sealed class AdWorld
{
    public const string Key = "test-key-0123456789abcdef";

    public static readonly AdSettings Base = new()
    {
        SdkKey = Key,
        BannerUnitId = "b",
        MediumRectangleUnitId = "m",
        InterstitialUnitId = "i",
        RewardedUnitId = "r",
        AppOpenUnitId = "a",
        InitLatencySeconds = 0f,
        LoadLatencySeconds = 1f,
        CloseButtonDelaySeconds = 3f,
        RewardedSeconds = 10f,
    };

    /// <param name="before">A system stepped before the ad service (the render system, in the app).</param>
    public AdWorld(AdSettings? settings = null, bool initialise = true, TinyOven.Platform.Scenes.IFrameSystem? before = null)
    {
        if (before != null)
        {
            World.Engine.AddSystem(before);
        }
        Ads = World.Engine.AddSystem(new AdService(World.Engine, settings ?? Base));
        foreach (AdFormat f in Enum.GetValues<AdFormat>())
        {
            var ev = Ads.EventsOf(f);
            string n = AdService.Name(f);
            ev.Loaded += (id, _) => Note($"{n} loaded");
            ev.LoadFailed += (id, e) => Note($"{n} load failed {e.Code}");
            ev.Displayed += (id, _) => Note($"{n} displayed");
            ev.Clicked += (id, _) => Note($"{n} clicked");
            ev.RevenuePaid += (id, _) => Note($"{n} revenue");
            ev.Hidden += (id, _) => Note($"{n} hidden");
            ev.DisplayFailed += (id, e, _) => Note($"{n} display failed {e.Code}");
            if (ev is RewardedAdEvents r)
            {
                r.RewardReceived += (id, _, _) => Note($"{n} reward");
            }
        }
        Ads.Initialised += _ => InitialisedAt = Time;
        if (initialise)
        {
            Ads.SetSdkKey((settings ?? Base).SdkKey);
            Ads.Initialise();
        }
    }

    public TestWorld World { get; } = new();

    public AdService Ads { get; }

    /// <summary>"what" lines in the order the handlers ran.</summary>
    public List<string> Events { get; } = [];

    /// <summary>The same, each with the game time at which its handler ran.</summary>
    public List<string> Timed { get; } = [];

    public double? InitialisedAt { get; private set; }

    public double Time => World.Engine.Clock.Time;

    private void Note(string what)
    {
        Events.Add(what);
        Timed.Add(string.Create(CultureInfo.InvariantCulture, $"{Time:0.00} {what}"));
    }

    public void Frame() => World.Frame();

    public void Seconds(double s) => World.Seconds(s);

    /// <summary>Loads and waits for the outcome.</summary>
    public void LoadAndWait(AdFormat format, string id)
    {
        Ads.Load(format, id);
        Seconds(Ads.Settings.LoadLatencySeconds + 0.05);
    }
}
