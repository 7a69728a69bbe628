using System.Globalization;
using System.Numerics;
using TinyOven.Platform.Focus;
using TinyOven.Platform.Scenes;

namespace TinyOven.Platform.Ads;

/// <summary>
/// The simulated advertising SDK. It behaves like a network-backed one: it is initialised with the SDK key,
/// loads take time and may fail (latency, fill rate and injected failures come from <see cref="AdSettings"/>),
/// shown ads are our own cards on the canvas, and every outcome is reported as an event. Nothing leaves the
/// machine.
///
/// Threads: calls come from the main thread. Events are queued when they happen and delivered in
/// <see cref="BeforeUpdate"/>, before any component's update, so handlers run on the main thread between
/// frames. An event raised by a handler waits for the next frame. Posting to the queue is locked, so a
/// backend that completes work on another thread may post too.
///
/// Time: game time of the engine clock (the fixed clock in tests).
///
/// Consent: when the build names a consent key, every call waits until the player's consent is stored and is
/// then carried out in order (AdService.Consent.cs).
/// </summary>
public sealed partial class AdService : IFocusOverlay
{
    // A wait of n seconds must not miss its frame by float rounding at 60 Hz.
    private const double Slack = 1e-5;
    private const string NetworkName = "Tiny Oven house ads";

    private readonly Engine engine;
    private readonly Random random;
    private readonly Dictionary<AdFormat, int> failLoadsLeft;
    private readonly Dictionary<AdFormat, int> failShowsLeft;
    private readonly Dictionary<AdFormat, int> outcomeCursor = [];
    private readonly List<AdUnit> units = [];
    private readonly object queueLock = new();
    private readonly AdDelivery delivery;
    private List<AdEvent> queue = [];
    private List<AdEvent> delivering = [];
    private string sdkKey = "";
    private InitState init;
    private double initReadyAt;
    private FullScreenAd? showing;
    private int version;

    public AdService(Engine engine, AdSettings settings)
    {
        this.engine = engine;
        Settings = settings;
        random = new Random(settings.Seed);
        failLoadsLeft = new Dictionary<AdFormat, int>(settings.FailNextLoads);
        failShowsLeft = new Dictionary<AdFormat, int>(settings.FailNextShows);
        delivery = new AdDelivery(engine.Faults);
        countdownTexts = BuildCountdownTexts(settings.RewardedSeconds);
    }

    public AdSettings Settings { get; }

    public bool IsInitialised => init == InitState.Ready;

    /// <summary>Raised once initialisation with a valid key has finished.</summary>
    public event Action<AdSdkConfiguration>? Initialised;

    public AdEvents Banner { get; } = new();

    public AdEvents MediumRectangle { get; } = new();

    public AdEvents Interstitial { get; } = new();

    public RewardedAdEvents Rewarded { get; } = new();

    public RewardedAdEvents RewardedInterstitial { get; } = new();

    public AdEvents AppOpen { get; } = new();

    private double Now => engine.Clock.Time;

    public AdEvents EventsOf(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.MediumRectangle => MediumRectangle,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.RewardedInterstitial => RewardedInterstitial,
        _ => AppOpen,
    };

    // ---- initialisation ----

    public void SetSdkKey(string key)
    {
        if (Held(new HeldCall(HeldKind.SdkKey, Text: key ?? "")))
        {
            return;
        }
        sdkKey = key ?? "";
    }

    /// <summary>
    /// Starts initialisation. A missing key, or one that differs from the build's, fails it: loads then fail
    /// with <see cref="AdErrorCode.NotInitialised"/>. Loads asked for meanwhile start when it is done.
    /// </summary>
    public void Initialise()
    {
        if (Off)
        {
            init = InitState.Failed;
            return;
        }
        if (Held(new HeldCall(HeldKind.Initialise)))
        {
            return;
        }
        if (init is InitState.Initialising or InitState.Ready)
        {
            Log($"ads: initialise asked again; already {(init == InitState.Ready ? "initialised" : "initialising")}");
            return;
        }
        if (sdkKey.Length == 0)
        {
            init = InitState.Failed;
            Log("ads: initialisation failed: no SDK key was set");
            return;
        }
        if (Settings.SdkKey.Length > 0 && sdkKey != Settings.SdkKey)
        {
            init = InitState.Failed;
            Log($"ads: initialisation failed: SDK key {AdSettings.Mask(sdkKey)} is not this build's key");
            return;
        }
        init = InitState.Initialising;
        initReadyAt = Now + Settings.InitLatencySeconds;
        Log($"ads: initialising with SDK key {AdSettings.Mask(sdkKey)} (from {Settings.SdkKeySource}) at {T(Now)} s");
    }

    // ---- loading ----

    public void LoadInterstitial(string adUnitId) => Load(AdFormat.Interstitial, adUnitId);

    public void LoadRewarded(string adUnitId) => Load(AdFormat.Rewarded, adUnitId);

    public void LoadRewardedInterstitial(string adUnitId) => Load(AdFormat.RewardedInterstitial, adUnitId);

    public void LoadAppOpen(string adUnitId) => Load(AdFormat.AppOpen, adUnitId);

    public bool IsInterstitialReady(string adUnitId) => IsReady(AdFormat.Interstitial, adUnitId);

    public bool IsRewardedReady(string adUnitId) => IsReady(AdFormat.Rewarded, adUnitId);

    public bool IsRewardedInterstitialReady(string adUnitId) => IsReady(AdFormat.RewardedInterstitial, adUnitId);

    public bool IsAppOpenReady(string adUnitId) => IsReady(AdFormat.AppOpen, adUnitId);

    public bool IsReady(AdFormat format, string adUnitId) => Off ? NoneWithoutAds(format) : Find(format, adUnitId) is { IsReady: true };

    /// <summary>
    /// Asks for one ad of the unit. The outcome comes later as a loaded or load-failed event. A unit holds one
    /// ad: asking again while it is loading or loaded does nothing.
    /// </summary>
    public void Load(AdFormat format, string adUnitId)
    {
        if (Off)
        {
            return;
        }
        if (Held(new HeldCall(HeldKind.Load, format, adUnitId)))
        {
            return;
        }
        var u = GetOrAdd(format, adUnitId);
        string since = double.IsNaN(u.FailedAt) ? "" : $" ({T(Now - u.FailedAt)} s after its failure)";
        Log($"ads: load {Name(format)} '{adUnitId}' at {T(Now)} s{since}");
        if (u.IsLoading || u.IsReady)
        {
            Log($"ads: {Name(format)} '{adUnitId}' is already {(u.IsLoading ? "loading" : "loaded")}; request ignored");
            return;
        }
        if (init is InitState.NotStarted or InitState.Failed)
        {
            FailLoad(u, AdErrorCode.NotInitialised, "the ad service is not initialised");
            return;
        }
        u.StartLoading(Math.Max(Now, initReadyAt) + Settings.LoadLatencySeconds);
        version++;
    }

    private void ResolveLoad(AdUnit u)
    {
        var owner = Settings.FormatOf(u.Id);
        if (owner != u.Format)
        {
            FailLoad(u, AdErrorCode.InvalidAdUnit, owner is null
                ? "the ad unit id is not one of this build's"
                : $"the ad unit is for {Name(owner.Value)} ads");
            return;
        }
        if (failLoadsLeft.TryGetValue(u.Format, out int left) && left > 0)
        {
            failLoadsLeft[u.Format] = left - 1;
            FailLoad(u, AdErrorCode.Injected, "failure injected by the build's settings");
            return;
        }
        bool filled;
        if (Settings.LoadOutcomes.TryGetValue(u.Format, out var outcomes)
            && outcomeCursor.GetValueOrDefault(u.Format) is int at && at < outcomes.Count)
        {
            outcomeCursor[u.Format] = at + 1;
            filled = outcomes[at];
            if (!filled)
            {
                FailLoad(u, AdErrorCode.Injected, "failure from the build's list of outcomes");
                return;
            }
        }
        else
        {
            filled = random.NextDouble() < Settings.FillRate;
        }
        if (!filled)
        {
            FailLoad(u, AdErrorCode.NoFill, "no fill");
            return;
        }
        u.Loaded(new AdInfo(u.Id, u.Format, NetworkName, null, 0.0));
        version++;
        Log($"ads: {Name(u.Format)} '{u.Id}' loaded at {T(Now)} s");
        Post(new AdEvent(AdEventKind.Loaded, u.Format, u.Id, Info: u.Info));
    }

    private void FailLoad(AdUnit u, AdErrorCode code, string message)
    {
        u.LoadFailed(Now, Settings.BannerRetrySeconds);
        version++;
        Log($"ads: {Name(u.Format)} '{u.Id}' failed to load at {T(Now)} s: {message}");
        Post(new AdEvent(AdEventKind.LoadFailed, u.Format, u.Id, Error: new AdError(code, message)));
    }

    // ---- full-screen ads ----

    public void ShowInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Interstitial, adUnitId, placement, customData);

    public void ShowRewarded(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.Rewarded, adUnitId, placement, customData);

    public void ShowRewardedInterstitial(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.RewardedInterstitial, adUnitId, placement, customData);

    public void ShowAppOpen(string adUnitId, string? placement = null, string? customData = null) =>
        Show(AdFormat.AppOpen, adUnitId, placement, customData);

    /// <summary>Puts the loaded ad of the unit on screen; it is used up whether it displays or not.</summary>
    public void Show(AdFormat format, string adUnitId, string? placement = null, string? customData = null)
    {
        if (format is AdFormat.Banner or AdFormat.MediumRectangle)
        {
            throw new ArgumentException($"{Name(format)} ads are shown with their own show call", nameof(format));
        }
        if (Off)
        {
            return;
        }
        if (Held(new HeldCall(HeldKind.Show, format, adUnitId, Placement: placement, CustomData: customData)))
        {
            return;
        }
        var u = Find(format, adUnitId);
        var info = u?.Info is { } i ? i with { Placement = placement } : new AdInfo(adUnitId, format, NetworkName, placement, 0.0);
        if (u is null || !u.IsReady)
        {
            DisplayFailed(format, adUnitId, info, AdErrorCode.NotReady, "no ad is loaded");
            return;
        }
        if (showing != null)
        {
            DisplayFailed(format, adUnitId, info, AdErrorCode.AlreadyShowing, $"a {Name(showing.Unit.Format)} ad is on screen");
            return;
        }
        u.UseUp();
        version++;
        if (failShowsLeft.TryGetValue(format, out int left) && left > 0)
        {
            failShowsLeft[format] = left - 1;
            DisplayFailed(format, adUnitId, info, AdErrorCode.Injected, "display failure injected by the build's settings");
            return;
        }
        u.BeginShowing();
        bool rewarded = format is AdFormat.Rewarded or AdFormat.RewardedInterstitial;
        showing = new FullScreenAd(u, info, Now,
            closeAt: rewarded ? Now : Now + Settings.EffectiveCloseButtonDelay,
            rewardAt: rewarded ? Now + Settings.RewardedSeconds : double.NaN);
        Log($"ads: showing {Name(format)} '{adUnitId}' at {T(Now)} s");
        Post(new AdEvent(AdEventKind.Displayed, format, adUnitId, Info: info));
        Post(new AdEvent(AdEventKind.RevenuePaid, format, adUnitId, Info: info));
    }

    private void DisplayFailed(AdFormat format, string adUnitId, AdInfo info, AdErrorCode code, string message)
    {
        Log($"ads: {Name(format)} '{adUnitId}' failed to display at {T(Now)} s: {message}");
        Post(new AdEvent(AdEventKind.DisplayFailed, format, adUnitId, Info: info, Error: new AdError(code, message)));
    }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdFormat? ShowingFormat => showing?.Unit.Format;

    /// <summary>A full-screen ad or the debugger is up: it takes every press until it is closed.</summary>
    public bool Covers => showing != null || IsMediationDebuggerOpen;

    public bool CloseRect(out Vector4 rect)
    {
        rect = CloseButtonRect;
        return IsMediationDebuggerOpen || IsCloseButtonVisible;
    }

    public bool IsCloseButtonVisible => showing is { } s && Now + Slack >= s.CloseAt;

    /// <summary>Seconds left on a rewarded card's countdown; 0 once it has paid or when none is shown.</summary>
    public double RewardSecondsLeft => showing is { } s && !double.IsNaN(s.RewardAt) && !s.RewardSent
        ? Math.Max(0, s.RewardAt - Now) : 0;

    /// <summary>Closes the full-screen ad as its close button does; false when there is none or the button is not shown yet.</summary>
    public bool CloseFullScreen()
    {
        if (showing is not { } s || !IsCloseButtonVisible)
        {
            return false;
        }
        showing = null;
        s.Unit.EndShowing();
        version++;
        if (!double.IsNaN(s.RewardAt) && !s.RewardSent)
        {
            Log($"ads: {Name(s.Unit.Format)} '{s.Unit.Id}' closed after {T(Now - s.StartedAt)} of {T(Settings.RewardedSeconds)} s; no reward");
        }
        else
        {
            Log($"ads: {Name(s.Unit.Format)} '{s.Unit.Id}' closed at {T(Now)} s");
        }
        Post(new AdEvent(AdEventKind.Hidden, s.Unit.Format, s.Unit.Id, Info: s.Info));
        return true;
    }

    // ---- banners and the medium rectangle ----

    /// <summary>Creates the banner view (hidden) and starts loading it.</summary>
    public void CreateBanner(string adUnitId, BannerPosition position) => CreateView(AdFormat.Banner, adUnitId, (int)position);

    public void ShowBanner(string adUnitId) => SetViewVisible(AdFormat.Banner, adUnitId, true);

    public void HideBanner(string adUnitId) => SetViewVisible(AdFormat.Banner, adUnitId, false);

    public void CreateMediumRectangle(string adUnitId, AdViewPosition position) =>
        CreateView(AdFormat.MediumRectangle, adUnitId, (int)position);

    public void ShowMediumRectangle(string adUnitId) => SetViewVisible(AdFormat.MediumRectangle, adUnitId, true);

    public void HideMediumRectangle(string adUnitId) => SetViewVisible(AdFormat.MediumRectangle, adUnitId, false);

    /// <summary>Shown and loaded, so on screen.</summary>
    public bool IsBannerOnScreen(string adUnitId) => Find(AdFormat.Banner, adUnitId) is { IsOnScreen: true };

    public bool IsMediumRectangleOnScreen(string adUnitId) =>
        Find(AdFormat.MediumRectangle, adUnitId) is { IsOnScreen: true };

    private void CreateView(AdFormat format, string adUnitId, int position)
    {
        if (Off)
        {
            GetOrAdd(format, adUnitId).Create(position);
            return;
        }
        if (Held(new HeldCall(HeldKind.CreateView, format, adUnitId, position)))
        {
            return;
        }
        var u = GetOrAdd(format, adUnitId);
        if (!u.Create(position))
        {
            Log($"ads: {Name(format)} '{adUnitId}' already created");
            return;
        }
        Log($"ads: create {Name(format)} '{adUnitId}' at position {position}");
        Load(format, adUnitId);
    }

    private void SetViewVisible(AdFormat format, string adUnitId, bool visible)
    {
        if (Held(new HeldCall(HeldKind.ViewVisible, format, adUnitId, visible ? 1 : 0)))
        {
            return;
        }
        var u = Find(format, adUnitId);
        if (u is not { Created: true })
        {
            Log($"ads: {Name(format)} '{adUnitId}' was never created; {(visible ? "show" : "hide")} ignored");
            return;
        }
        u.Visible = visible;
        version++;
    }

    // ---- the frame ----

    /// <summary>Advances initialisation, loads and countdowns to the clock, then delivers the queued events.</summary>
    public void BeforeUpdate(Engine engine)
    {
        if (Off)
        {
            return;
        }
        if (!consentGiven && !OpenIfConsented())
        {
            return;
        }
        double now = Now + Slack;
        if (init == InitState.Initialising && now >= initReadyAt)
        {
            init = InitState.Ready;
            Log($"ads: initialised at {T(Now)} s");
            Post(new AdEvent(AdEventKind.Initialised, AdFormat.Banner, ""));
        }
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.LoadIsDue(now))
            {
                ResolveLoad(u);
            }
            else if (u.RetryIsDue(now))
            {
                Load(u.Format, u.Id);
            }
        }
        if (showing is { } s && !s.RewardSent && now >= s.RewardAt)
        {
            s.RewardSent = true;
            Log($"ads: {Name(s.Unit.Format)} '{s.Unit.Id}' ran to its end at {T(Now)} s; reward sent");
            var reward = new AdReward("reward", 1);
            for (int r = 0; r < Settings.RewardEventsPerView; r++)
            {
                Post(new AdEvent(AdEventKind.RewardReceived, s.Unit.Format, s.Unit.Id, Info: s.Info, Reward: reward));
            }
        }
        Deliver();
    }

    private void Post(AdEvent e)
    {
        lock (queueLock)
        {
            queue.Add(e);
        }
    }

    private void Deliver()
    {
        lock (queueLock)
        {
            if (queue.Count == 0)
            {
                return;
            }
            (queue, delivering) = (delivering, queue);
        }
        for (int i = 0; i < delivering.Count; i++)
        {
            var e = delivering[i];
            if (e.Kind == AdEventKind.Initialised)
            {
                var config = new AdSdkConfiguration(AdSettings.Mask(sdkKey), Simulated: true);
                delivery.Each(Initialised, h => h(config));
            }
            else
            {
                EventsOf(e.Format).Raise(e, delivery);
            }
        }
        delivering.Clear();
    }

    // ---- the mediation debugger ----

    /// <summary>Every unit the game has used, with what it is doing now.</summary>
    public IReadOnlyList<AdUnitStatus> DescribeAdUnits()
    {
        var list = new List<AdUnitStatus>(units.Count);
        foreach (var u in units)
        {
            list.Add(new AdUnitStatus(u.Id, u.Format, u.State));
        }
        return list;
    }

    public AdUnitState StateOf(AdFormat format, string adUnitId) => Find(format, adUnitId)?.State ?? AdUnitState.NotLoaded;

    public bool IsMediationDebuggerOpen { get; private set; }

    /// <summary>Opens a card over everything that lists the ad units and their state; its close button shuts it.</summary>
    public void ShowMediationDebugger()
    {
        IsMediationDebuggerOpen = true;
        Log("ads: mediation debugger opened");
    }

    public void HideMediationDebugger() => IsMediationDebuggerOpen = false;

    // ---- bookkeeping ----

    private AdUnit? Find(AdFormat format, string adUnitId)
    {
        for (int i = 0; i < units.Count; i++)
        {
            var u = units[i];
            if (u.Format == format && u.Id == adUnitId)
            {
                return u;
            }
        }
        return null;
    }

    private AdUnit GetOrAdd(AdFormat format, string adUnitId)
    {
        if (Find(format, adUnitId) is { } found)
        {
            return found;
        }
        var u = new AdUnit(adUnitId ?? "", format);
        units.Add(u);
        version++;
        return u;
    }

    private void Log(string line) => engine.EngineLog.Write(line);

    private static string T(double seconds) => seconds.ToString("0.00", CultureInfo.InvariantCulture);

    public static string Name(AdFormat format) => format switch
    {
        AdFormat.Banner => "banner",
        AdFormat.MediumRectangle => "medium rectangle",
        AdFormat.Interstitial => "interstitial",
        AdFormat.Rewarded => "rewarded",
        AdFormat.RewardedInterstitial => "rewarded interstitial",
        _ => "app-open",
    };

    private enum InitState
    {
        NotStarted,
        Initialising,
        Ready,
        Failed,
    }

    private sealed class FullScreenAd(AdUnit unit, AdInfo info, double startedAt, double closeAt, double rewardAt)
    {
        public readonly AdUnit Unit = unit;
        public readonly AdInfo Info = info;
        public readonly double StartedAt = startedAt;
        public readonly double CloseAt = closeAt;
        public readonly double RewardAt = rewardAt;
        public bool RewardSent = double.IsNaN(rewardAt);
    }
}
