using System.Collections;
using TinyOven.Platform.Ads;
using TinyOven.Platform.Scenes;

/// <summary>
/// The game's one gateway to the ad service, reached by every other component through <see cref="instance"/>.
/// On its first frame it registers itself, survives every later scene load and starts the service; it keeps
/// one interstitial and one rewarded ad loaded (reloading after each show, retrying failed loads after 2, 4,
/// 8 … 64 seconds on one counter shared by both kinds) and hands a finished rewarded ad to the caller's
/// <see cref="RewardUserDelegate"/>. Service events arrive on the main thread between frames, so the handlers
/// and the reward callbacks may touch scene objects and the settings store directly.
/// </summary>
public partial class AdManager : Component
{
    /// <summary>The unlock a rewarded ad pays for, bound by the caller to one of its own methods.</summary>
    public delegate void RewardUserDelegate();

    /// <summary>Ad unit id of the banner.</summary>
    public string bannerAD_ID = "banner ad unit id";
    /// <summary>Ad unit id of the interstitial.</summary>
    public string interstitialAD_ID = "interstitial ad unit id";
    /// <summary>Ad unit id of the rewarded ad.</summary>
    public string rewardedAD_ID = "rewarded ad unit id";
    /// <summary>Ad unit id of the medium rectangle.</summary>
    public string bigBannerAD_ID = "medium rectangle (big banner) ad unit id";
    /// <summary>Ad unit id of the app-open ad.</summary>
    public string appOpenAD_ID = "app-open ad unit id";

    /// <summary>Consecutive load failures, interstitial and rewarded together.</summary>
    public int attemptReward_IfFailed;
    /// <summary>Where the banner shows on the screen.</summary>
    public BannerPosition BannerPosition;

    /// <summary>Kept for the scene data; the medium rectangle is always created centred.</summary>
    public AdViewPosition BigBannerPosition;
    /// <summary>The overlay shown while an interstitial is on its way.</summary>
    public SceneObject? loading;

    public static AdManager? instance;

    /// <summary>The callback of the latest rewarded request; replaced by each request, never cleared.</summary>
    public static RewardUserDelegate? NotifyReward;

    private AdService Ads => Engine.System<AdService>();

    protected override void Start()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
        }
        else
        {
            // A second manager would register a second set of handlers and start the service again before
            // the engine removes it at the end of the frame, so it stops here.
            Engine.Destroy(Owner);
            return;
        }
        Owner.SurviveSceneLoads();

        var ads = Ads;
        ads.Initialised += OnSdkInitialised;
        ads.SetSdkKey(ads.Settings.SdkKey);
        ads.Initialise();

        rewardedAD_Initialization();
        bigBanner_Initialization();
        Interstitial_Initialization();
        BannerAD_Initialization();
        appOpenAD_Initialization();
        ShowBanner_AD();
    }

    private void OnSdkInitialised(AdSdkConfiguration configuration) =>
        Engine.GameLog.Write("Ad SDK initialised, start loading ads");

    // ---- set-up of each kind ----

    public void rewardedAD_Initialization()
    {
        var rewarded = Ads.Rewarded;
        rewarded.Loaded += OnRewardedAdLoadedEvent;
        rewarded.LoadFailed += OnRewardedAdLoadFailedEvent;
        rewarded.Displayed += OnRewardedAdDisplayedEvent;
        rewarded.Clicked += OnRewardedAdClickedEvent;
        rewarded.RevenuePaid += OnRewardedAdRevenuePaidEvent;
        rewarded.Hidden += OnRewardedAdHiddenEvent;
        rewarded.DisplayFailed += OnRewardedAdFailedToDisplayEvent;
        rewarded.RewardReceived += OnRewardedAdReceivedRewardEvent;
        LoadRewardedAd();
    }

    public void bigBanner_Initialization() => Ads.CreateMediumRectangle(bigBannerAD_ID, AdViewPosition.Centered);

    public void Interstitial_Initialization()
    {
        var interstitial = Ads.Interstitial;
        interstitial.Loaded += OnInterstitialLoadedEvent;
        interstitial.LoadFailed += OnInterstitialLoadFailedEvent;
        interstitial.Displayed += OnInterstitialDisplayedEvent;
        interstitial.Clicked += OnInterstitialClickedEvent;
        interstitial.Hidden += OnInterstitialHiddenEvent;
        interstitial.DisplayFailed += OnInterstitialAdFailedToDisplayEvent;
        LoadInterstitialAD();
    }

    public void BannerAD_Initialization() => Ads.CreateBanner(bannerAD_ID, BannerPosition);

    public void appOpenAD_Initialization() => Ads.LoadAppOpen(appOpenAD_ID);

    // ---- operations ----

    public void ShowBanner_AD() => Ads.ShowBanner(bannerAD_ID);

    public void HideBanner_AD() => Ads.HideBanner(bannerAD_ID);

    public void showBigBanner_AD() => Ads.ShowMediumRectangle(bigBannerAD_ID);

    public void hideBigBanner_AD() => Ads.HideMediumRectangle(bigBannerAD_ID);

    public void ShowInterstitial_AD()
    {
        if (Ads.IsInterstitialReady(interstitialAD_ID))
        {
            Ads.ShowInterstitial(interstitialAD_ID);
        }
    }

    public void ShowRewarded_AD(RewardUserDelegate _delegate)
    {
        NotifyReward = _delegate;
        if (Ads.IsRewardedReady(rewardedAD_ID))
        {
            Ads.ShowRewarded(rewardedAD_ID);
        }
    }

    public void showAppOpen_AD()
    {
        if (Ads.IsAppOpenReady(appOpenAD_ID))
        {
            Ads.ShowAppOpen(appOpenAD_ID);
        }
    }

    public void ShowMediationDebugger() => Ads.ShowMediationDebugger();

    /// <summary>Shows the loading overlay for three seconds (real seconds when <paramref name="pausePanel"/> is true); shows no ad.</summary>
    public void showInterstitial_Pause(bool pausePanel)
    {
        loading!.SetActive(true);
        StartSequence(pausePanel ? HideLoadingAfterRealSeconds() : HideLoadingAfterSeconds());
    }

    private IEnumerator HideLoadingAfterSeconds()
    {
        yield return Wait.Seconds(3f);
        loading!.SetActive(false);
    }

    private IEnumerator HideLoadingAfterRealSeconds()
    {
        double deadline = Engine.Clock.RealTime + 3.0;
        while (Engine.Clock.RealTime < deadline)
        {
            yield return null;
        }
        loading!.SetActive(false);
    }

    public void RewardVideoCompleted() => NotifyReward?.Invoke();

    public void LoadInterstitialAD() => Ads.LoadInterstitial(interstitialAD_ID);

    public void LoadRewardedAd() => Ads.LoadRewarded(rewardedAD_ID);

    // ---- interstitial events ----

    private void OnInterstitialLoadedEvent(string adUnitId, AdInfo adInfo) => attemptReward_IfFailed = 0;

    private void OnInterstitialLoadFailedEvent(string adUnitId, AdError errorInfo) =>
        Invoke(nameof(LoadInterstitialAD), NextRetryDelay());

    private void OnInterstitialDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnInterstitialClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnInterstitialHiddenEvent(string adUnitId, AdInfo adInfo) => LoadInterstitialAD();

    private void OnInterstitialAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo) => LoadInterstitialAD();

    // ---- rewarded events ----

    private void OnRewardedAdLoadedEvent(string adUnitId, AdInfo adInfo) => attemptReward_IfFailed = 0;

    private void OnRewardedAdLoadFailedEvent(string adUnitId, AdError errorInfo)
    {
        Invoke(nameof(LoadRewardedAd), NextRetryDelay());
        Ads.LoadRewardedInterstitial(adUnitId);
    }

    private void OnRewardedAdDisplayedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdClickedEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdRevenuePaidEvent(string adUnitId, AdInfo adInfo) { }

    private void OnRewardedAdHiddenEvent(string adUnitId, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdFailedToDisplayEvent(string adUnitId, AdError errorInfo, AdInfo adInfo) => LoadRewardedAd();

    private void OnRewardedAdReceivedRewardEvent(string adUnitId, AdReward reward, AdInfo adInfo) => RewardVideoCompleted();

    /// <summary>Counts the failure and gives the wait before the next try: 2, 4, 8, 16, 32, then 64 seconds.</summary>
    private float NextRetryDelay()
    {
        attemptReward_IfFailed++;
        return (float)Math.Pow(2, Math.Min(6, attemptReward_IfFailed));
    }
}
