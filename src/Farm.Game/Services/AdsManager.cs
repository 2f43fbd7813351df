using Farm.Engine;
using Farm.Game.Data;

namespace Farm.Game.Services;

/// <summary>
/// The one entry point for adverts. Every request is counted for analytics and handed to the component
/// of its kind, each of which keeps one advert ready ahead of time and gets the next one as soon as the
/// current one has been shown. There is no advert network on a desktop: the adverts are cards of the
/// game's own (a tip or a feature of the farm) played by <see cref="AdvertOverlay"/>. Rewarded adverts
/// are what a player chooses to watch, so they stay; interstitials and the app-open advert are off
/// unless the tuning switches them on (<see cref="GameConfig.showInterstitialAds"/>,
/// <see cref="GameConfig.showAppOpenAds"/>), and their callers' flows go on as for an advert that
/// failed to load.
/// </summary>
public class AdsManager : MonoBehaviour
{
    public const float RewardedSeconds = 5f;
    public const float InterstitialSeconds = 3f;
    public const string NotReadyText = "Video Reward not ready, please try again...!";

    private static readonly StaticSlot<AdsManager> instanceSlot = new();
    private static readonly StaticSlot<Action<string>> noticeSlot = new();

    public MobileFullVideo? mobileFull;
    public MobileRewardVideoAd? mobileReward;
    public AppOpenAdManager? appOpenAd;
    public string app_id_Adnroid = "";
    public string app_id_Ios = "";

    /// <summary>The running manager; made on first use, with its three components, and kept across scenes.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (instanceSlot.Value is { IsAlive: true } m) return m;
            var go = new GameObject("AdsManager");
            DontDestroyOnLoad(go);
            return go.AddComponent<AdsManager>();
        }
    }

    public static AdsManager? instance => instanceSlot.Value is { IsAlive: true } m ? m : null;

    /// <summary>The advert on screen, if any.</summary>
    public static AdvertOverlay? Current => AdvertOverlay.Open;

    /// <summary>
    /// How a short notice reaches the player (the toast); set by the scene that has one. Takes the
    /// English catalogue text.
    /// </summary>
    public static Action<string>? ShowNotice { get => noticeSlot.Value; set => noticeSlot.Value = value; }

    public static bool InterstitialsOn => DataManager.GameConfig?.showInterstitialAds ?? false;
    public static bool AppOpenOn => DataManager.GameConfig?.showAppOpenAds ?? false;

    protected override void Awake()
    {
        instanceSlot.Value = this;
        mobileFull ??= GetComponent<MobileFullVideo>() ?? gameObject.AddComponent<MobileFullVideo>();
        mobileReward ??= GetComponent<MobileRewardVideoAd>() ?? gameObject.AddComponent<MobileRewardVideoAd>();
        appOpenAd ??= GetComponent<AppOpenAdManager>() ?? gameObject.AddComponent<AppOpenAdManager>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instanceSlot.Value, this)) instanceSlot.Value = null;
    }

    public static void ShowVideoAds(Action? onComplite, Action? onFailed) => ShowVideoAds(onComplite, null, onFailed);

    /// <summary>
    /// A rewarded advert: <paramref name="onComplite"/> when the player has earned the reward (watched to
    /// the end), then <paramref name="onClose"/>. <paramref name="onFailed"/> when none is ready, or when
    /// the player closes it before the end; a reward is never paid for an advert that was not watched.
    /// </summary>
    public static void ShowVideoAds(Action? onComplite, Action? onClose, Action? onFailed)
    {
        AnalyticsManager.LogEvent("video_reward_call");
        Instance.mobileReward!.ShowVideoAds(onComplite, onClose, onFailed);
    }

    /// <summary>An interstitial: <paramref name="onComplite"/> always runs, after <paramref name="onFailed"/> when none was shown.</summary>
    public static void ShowFullNormal(Action? onComplite, Action? onFailed)
    {
        AnalyticsManager.LogEvent("interstitial_call");
        Instance.mobileFull!.ShowFullNormal(onComplite, onFailed);
    }

    public static void ShowAdOpening()
    {
        AnalyticsManager.LogEvent("ad_opening_call");
        Instance.appOpenAd!.ShowAdIfAvailable();
    }

    internal static void Notice(string text)
    {
        if (ShowNotice is { } show) show(text);
        else Debug.LogWarning("[Ad] " + text);
    }

    /// <summary>Runs a caller's action so that a fault in it does not leave the advert flow half done.</summary>
    internal static void Run(Action? action, string tag)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception e) { Debug.LogError(tag + " " + e); }
    }
}

/// <summary>
/// Rewarded adverts. One card is loaded ahead; showing it hands it to the overlay, and a new one is
/// loaded when it closes. The player earns the reward by watching to the end of the countdown.
/// </summary>
public class MobileRewardVideoAd : MonoBehaviour
{
    public const string Tag = "[Ad - reward]";

    public string IdRewardedVideoAndroid = "farm_rewarded";
    public string IdRewardedVideoIOs = "farm_rewarded";
    public string idTest = "farm_rewarded_test";
    public bool isTest;
    /// <summary>Seconds (real time) the player takes to have the next card ready; 0 = at once.</summary>
    public float loadSeconds;
    /// <summary>Stands for a network with no advert to give, so the "not ready" path can be seen in review and tests.</summary>
    public bool failLoads;

    public AdvertCard? rewardAd;
    public string adUnitId = "";
    public Action? onComplite, onClose, onFailed;
    public bool IsLoading { get; private set; }
    public bool IsLoaded => rewardAd is not null;

    // Loaded at creation, so a request in the first frame already finds one.
    protected override void Awake()
    {
        if (rewardAd is null && !IsLoading) RequestRewardedVideo();
    }

    public void RequestRewardedVideo()
    {
        adUnitId = isTest ? idTest : IdRewardedVideoAndroid;
        Debug.Log(Tag + " RequestRewardedVideo");
        if (IsLoading) return;
        IsLoading = true;
        if (loadSeconds > 0) Tween.DelayedCall(loadSeconds, OnLoadFinished, unscaled: true).SetTarget(this);
        else OnLoadFinished();
    }

    private void OnLoadFinished()
    {
        IsLoading = false;
        if (failLoads)
        {
            Debug.Log(Tag + " OnAdFailedToLoad");
            return;
        }
        rewardAd = AdvertCard.Next();
        Debug.Log(Tag + " OnAdLoaded");
    }

    public void ShowVideoAds(Action? onComplite, Action? onClose, Action? onFailed)
    {
        this.onComplite = onComplite;
        this.onClose = onClose;
        this.onFailed = onFailed;
        var card = rewardAd;
        if (card is not null && AdvertOverlay.Show(card, AdsManager.RewardedSeconds, rewarded: true, OnClosed) is not null)
        {
            rewardAd = null;
            return;
        }
        // Nothing ready, or another advert still on screen: the caller's failure, a word to the player.
        var failed = onFailed;
        Unsubscribe();
        AdsManager.Run(failed, Tag);
        AdsManager.Notice(AdsManager.NotReadyText);
        if (rewardAd is null) RequestRewardedVideo();
    }

    private void OnClosed(bool watched)
    {
        var (complete, close, failed) = (onComplite, onClose, onFailed);
        Unsubscribe();
        if (watched)
        {
            if (DataManager.UserData is { } u) u.TotalAdRewarded = u.TotalAdRewarded + 1;
            AdsManager.Run(complete, Tag);
        }
        else
        {
            Debug.Log(Tag + " closed before the end: no reward");
            AdsManager.Run(failed, Tag);
        }
        AdsManager.Run(close, Tag);
        RequestRewardedVideo();
    }

    private void Unsubscribe() => (onComplite, onClose, onFailed) = (null, null, null);
}

/// <summary>
/// Interstitials, shown between screens (level-up, exit, the end of a minigame). Off on a desktop unless
/// the tuning asks for them: the load fails, so every request goes straight on through its failure path.
/// </summary>
public class MobileFullVideo : MonoBehaviour
{
    public const string Tag = "[Ad - interstitial]";

    public string adUnitIdAndroid = "farm_interstitial";
    public string adUnitIdIos = "farm_interstitial";
    public string idTest = "farm_interstitial_test";
    public bool isTest;

    public AdvertCard? interstitial;
    public Action? onComplite;
    public string adUnitId = "";

    protected override void Awake() => RequestInterstitial();

    public void RequestInterstitial()
    {
        adUnitId = isTest ? idTest : adUnitIdAndroid;
        interstitial = null;
        Debug.Log(Tag + " RequestInterstitial");
        if (!AdsManager.InterstitialsOn)
        {
            Debug.Log(Tag + " OnAdFailedToLoad: adverts between screens are off on this build");
            return;
        }
        interstitial = AdvertCard.Next();
        Debug.Log(Tag + " OnAdLoaded");
    }

    public void ShowFullNormal(Action? onComplite, Action? onFail)
    {
        this.onComplite = onComplite;
        if (interstitial is { } card && AdvertOverlay.Show(card, AdsManager.InterstitialSeconds, rewarded: false, _ => OnClosed()) is not null)
        {
            interstitial = null;
            if (DataManager.UserData is { } u) u.TotalAdInterstitial = u.TotalAdInterstitial + 1;
            Debug.Log(Tag + " ShowVideoAds true");
            return;
        }
        this.onComplite = null;
        AdsManager.Run(onFail, Tag);
        AdsManager.Run(onComplite, Tag);
        Debug.Log(Tag + " ShowVideoAds false");
        // A load that failed is tried again here, so a tuning switched on later takes effect.
        if (interstitial is null) RequestInterstitial();
    }

    private void OnClosed()
    {
        var done = onComplite;
        onComplite = null;
        RequestInterstitial();
        AdsManager.Run(done, Tag);
        Debug.Log(Tag + " HandleOnAdClosed");
    }
}

/// <summary>
/// The advert shown when the farm first comes up. Off on a desktop unless the tuning asks for it; an
/// advert loaded more than <see cref="MaxAgeHours"/> hours ago is stale and is not shown.
/// </summary>
public class AppOpenAdManager : MonoBehaviour
{
    public const double MaxAgeHours = 4;

    public string AD_UNIT_ID_Android = "farm_app_open_test";
    public string AD_UNIT_ID_Ios = "farm_app_open_test";
    public string AD_UNIT_ID = "unexpected_platform";

    public AdvertCard? ad;
    public bool isShowingAd;
    public DateTime loadTime;

    /// <summary>The component of the running advert manager.</summary>
    public static AppOpenAdManager Instance => AdsManager.Instance.appOpenAd!;
    public static AppOpenAdManager? instance => AdsManager.instance?.appOpenAd;

    private static DateTime UtcNow => Util.WallClockNow.UtcDateTime;

    public bool IsAdAvailable => ad is not null && UtcNow - loadTime < TimeSpan.FromHours(MaxAgeHours);

    protected override void Awake()
    {
        if (ad is null) LoadAd();
    }

    public void LoadAd()
    {
        AD_UNIT_ID = AD_UNIT_ID_Android;
        if (!AdsManager.AppOpenOn)
        {
            Debug.Log(string.Format("Failed to load the ad. (reason: {0})", "the opening advert is off on this build"));
            return;
        }
        ad = AdvertCard.Next();
        loadTime = UtcNow;
    }

    public void ShowAdIfAvailable()
    {
        if (isShowingAd) return;
        if (!IsAdAvailable)
        {
            // A stale advert is replaced, so the next opening has a fresh one.
            if (ad is not null) { ad = null; LoadAd(); }
            return;
        }
        var card = ad!;
        if (AdvertOverlay.Show(card, AdsManager.InterstitialSeconds, rewarded: false, _ => OnDismissed()) is null)
        {
            Debug.Log(string.Format("Failed to present the ad (reason: {0})", "another advert is on screen"));
            ad = null;
            LoadAd();
            return;
        }
        Debug.Log("Displayed app open ad");
        Debug.Log("Recorded ad impression");
        isShowingAd = true;
    }

    private void OnDismissed()
    {
        Debug.Log("Closed app open ad");
        ad = null;
        isShowingAd = false;
        LoadAd();
    }
}
