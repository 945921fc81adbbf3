using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.menu;
using Velmora.platform.ads;
using Velmora.platform.device;

namespace Velmora.services;

/// <summary>
/// The ad service: keeps a rewarded, a rewarded interstitial and an app-open ad loaded ahead of use, shows the
/// rewarded ad (or the rewarded interstitial one) when the garage asks for a bus to be unlocked, hands the reward to
/// the garage, and shows the app-open ad at the first menu and whenever the game comes back to the foreground.
/// It sits disabled on its splash-scene object until the boot enables it; its object survives every scene change.
/// Everything here runs on the main thread; SDK completions and events from other threads are queued to it.
/// </summary>
public class Ads_Manager : Component
{
    /// <summary>The live service: the first one that woke. Never cleared.</summary>
    public static Ads_Manager? Instance;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => Instance = null;

    /// <summary>The ad network's published test unit for app-open ads.</summary>
    public const string TestAppOpenUnit = LocalAdNetwork.TestAppOpenUnit;

    // Settings: the game's own ad units, all of one publisher account.
    public string appOpnId = "vm-app-pub-4127093856120473/7301928456";
    public string rewardedID = "vm-app-pub-4127093856120473/2298104765";
    public string rewardedIntID = "vm-app-pub-4127093856120473/9056318827";
    public bool enableTestMode;

    public bool isAdInitialized;
    public bool isInternet;
    public bool reqRewardedAdVideo;
    public IRewardedAd? rewardedAd;
    public IRewardedInterstitialAd? rewardedInterstitialAd;
    public IAppOpenAd? adAppOpen;
    public bool isShowingAd;

    /// <summary>The advertising SDK (set by the scene builder).</summary>
    public IAdSdk? Sdk { get; set; }
    /// <summary>The device as the program describes it; its network report is the service's network check.</summary>
    public GameContext? Context { get; set; }

    int mainThreadId;
    bool appStateSubscribed;
    IAppOpenAd? subscribedAppOpen;

    /// <summary>True when <see cref="adAppOpen"/> holds an ad.</summary>
    public bool IsAdAvailable => adAppOpen != null;

    protected override void Awake()
    {
        mainThreadId = Environment.CurrentManagedThreadId;
        ScreenSleep.SleepTimeout = ScreenSleep.NeverSleep;
        if (Instance != null && Instance != this && !Instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }
        Instance = this;
        Engine.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        if (Instance != this) return; // a second copy, going away at the end of this frame
        if (enableTestMode) appOpnId = TestAppOpenUnit;
        isInternet = IsInternetConnection();
        if (isInternet) InitializeAds();
        else isAdInitialized = false;
    }

    // ---- initialization and loads ----

    void InitializeAds()
    {
        if (Sdk == null) { Log.Error("Ads_Manager: no advertising SDK is configured"); return; }
        LoadAd();
        if (!appStateSubscribed)
        {
            Sdk.AppStateNotifier.AppStateChanged += s => OnMain(() => OnAppStateChanged(s));
            appStateSubscribed = true;
        }
        isAdInitialized = true;
        Sdk.Initialize(() => { });
        reqRewardedAdVideo = true;
        try { RequestReward(); }
        catch (Exception e) { AdNote("Request Rewarded" + e.Message); }
        try { RequestRewardedInterstitial(); }
        catch (Exception e) { AdNote("Request Rewarded Int" + e.Message); }
    }

    /// <summary>Loads the app-open ad.</summary>
    void LoadAd()
    {
        Sdk!.LoadAppOpenAd(appOpnId, AdOrientation.LandscapeLeft, CreateAdRequest(),
            (ad, error) => OnMain(() => AppOpenLoaded(ad, error)));
    }

    void AppOpenLoaded(IAppOpenAd? ad, AdError? error)
    {
        if (error != null || ad == null)
        {
            AdNoteFormat("Failed to load the ad. (reason: {0})", error?.Message ?? "no ad");
            return;
        }
        adAppOpen = ad;
    }

    void RequestReward()
    {
        if (!reqRewardedAdVideo) return;
        try
        {
            rewardedAd = null;
            var ad = Sdk!.CreateRewardedAd(rewardedID);
            rewardedAd = ad;
            ad.Loaded += () => { };
            ad.Opening += () => { };
            ad.FailedToShow += e => OnMain(() => HandleRewardedAdFailedToShow(e));
            ad.UserEarnedReward += r => OnMain(() => HandleUserEarnedReward(r));
            ad.Closed += () => OnMain(HandleRewardedAdClosed);
            ad.LoadAd(CreateAdRequest());
            reqRewardedAdVideo = false;
        }
        catch (Exception e) { AdNote(e.Message); }
    }

    void RequestRewardedInterstitial()
    {
        try
        {
            Sdk!.LoadRewardedInterstitialAd(rewardedIntID, CreateAdRequest(),
                (ad, error) => OnMain(() => adLoadCallback(ad, error)));
        }
        catch (Exception e) { AdNote(e.Message); }
    }

    AdRequest CreateAdRequest() => Sdk!.BuildRequest();

    void adLoadCallback(IRewardedInterstitialAd? ad, AdError? error)
    {
        if (error != null || ad == null) return;
        rewardedInterstitialAd = ad;
        ad.Dismissed += () => OnMain(HandleAdDidDismiss);
        ad.FailedToPresent += _ => { };
        ad.Presented += () => { };
        ad.Paid += _ => { };
    }

    void HandleAdDidDismiss() => RequestRewardedInterstitial();

    // ---- rewarded ad events ----

    void HandleRewardedAdFailedToShow(AdError error) => reqRewardedAdVideo = true;

    void HandleRewardedAdClosed()
    {
        try
        {
            reqRewardedAdVideo = true;
            RequestReward();
        }
        catch (Exception e) { AdNote(e.Message); }
    }

    void HandleUserEarnedReward(AdReward reward)
    {
        try { getReward(); }
        catch (Exception e) { AdNote(e.Message); }
    }

    void userEarnedRewardCallback(AdReward reward) => getReward();

    /// <summary>Hands a reward to the garage: unlocks the bus on display when an unlock is pending, then clears it.
    /// A reward that arrives while no menu controller is live is dropped.</summary>
    void getReward()
    {
        var gui = GuiManager.instance;
        if (gui == null || gui.IsDestroyed) return;
        if (gui.purchased) gui.unlockTrain();
        gui.purchased = false;
    }

    // ---- showing ads ----

    /// <summary>Shows the rewarded ad, or else the rewarded interstitial ad; nothing when neither is ready. Before the
    /// service is initialized this call initializes it and shows nothing.</summary>
    public virtual void ShowRewardedVideoAd()
    {
        try
        {
            if (!isAdInitialized) { InitializeAds(); return; }
            if (rewardedAd == null) throw new InvalidOperationException("no rewarded ad was requested");
            if (rewardedAd.IsLoaded()) { rewardedAd.Show(); return; }
            if (rewardedInterstitialAd != null)
            {
                rewardedInterstitialAd.Show(r => OnMain(() => userEarnedRewardCallback(r)));
                RequestRewardedInterstitial();
            }
        }
        catch (Exception e) { AdNote("show rewarded ads" + e.Message); }
    }

    /// <summary>The rewarded ad only, after a network check; initializes the service when it is not yet.</summary>
    public void UserChoseToWatchAd()
    {
        try
        {
            isInternet = IsInternetConnection();
            if (!isInternet) return;
            if (!isAdInitialized) { InitializeAds(); return; }
            if (rewardedAd == null) throw new InvalidOperationException("no rewarded ad was requested");
            if (rewardedAd.IsLoaded()) rewardedAd.Show();
        }
        catch (Exception e) { AdNote(e.Message); }
    }

    /// <summary>The rewarded interstitial ad only, then the next one is requested.</summary>
    public void ShowRewardedInterstitialAd()
    {
        try
        {
            if (rewardedInterstitialAd == null) return;
            rewardedInterstitialAd.Show(r => OnMain(() => userEarnedRewardCallback(r)));
            RequestRewardedInterstitial();
        }
        catch (Exception e) { AdNote(e.Message); }
    }

    /// <summary>Shows the loaded app-open ad unless one is on screen.</summary>
    public virtual void ShowAdIfAvailable()
    {
        if (adAppOpen == null || isShowingAd) return;
        var ad = adAppOpen;
        if (subscribedAppOpen != ad)
        {
            // One set of handlers per ad, however often a show of it is attempted.
            subscribedAppOpen = ad;
            ad.Dismissed += () => OnMain(HandleAdDidDismissFullScreenContent);
            ad.FailedToPresent += e => OnMain(() => HandleAdFailedToPresentFullScreenContent(e));
            ad.Presented += () => OnMain(HandleAdDidPresentFullScreenContent);
            ad.ImpressionRecorded += () => OnMain(HandleAdDidRecordImpression);
            ad.Paid += v => OnMain(() => HandlePaidEventOpen(v));
        }
        ad.Show();
    }

    /// <summary>Same as <see cref="ShowAdIfAvailable"/>.</summary>
    public void ShowAppOpenAd() => ShowAdIfAvailable();

    void HandleAdDidPresentFullScreenContent()
    {
        AdNote("Displayed app open ad");
        isShowingAd = true;
    }

    void HandleAdDidDismissFullScreenContent()
    {
        AdNote("Closed app open ad");
        adAppOpen = null;
        isShowingAd = false;
        LoadAd();
    }

    void HandleAdFailedToPresentFullScreenContent(AdError error)
    {
        AdNoteFormat("Failed to present the ad (reason: {0})", error.Message);
        adAppOpen = null;
        LoadAd();
    }

    void HandleAdDidRecordImpression() => AdNote("Recorded ad impression");

    void HandlePaidEventOpen(AdValue value) =>
        AdNoteFormat("Received paid event. (currency: {0}, value: {1}", value.CurrencyCode, value.Value);

    // ---- app state, checks ----

    void OnAppStateChanged(AppState state)
    {
        if (state == AppState.Foreground) ShowAdIfAvailable();
    }

    /// <summary>True once initialized; otherwise starts the initialization and returns false.</summary>
    public bool CheckInitialization()
    {
        if (isAdInitialized) return true;
        InitializeAds();
        return false;
    }

    /// <summary>The network check: the device reports a network. Recorded in <see cref="isInternet"/>.</summary>
    public bool IsInternetConnection()
    {
        isInternet = Context?.Network.IsReachable ?? false;
        return isInternet;
    }

    /// <summary>Runs <paramref name="action"/> now on the main thread, or queues it to the next frame from any other.</summary>
    void OnMain(Action action)
    {
        if (Environment.CurrentManagedThreadId == mainThreadId || GameObject == null) { action(); return; }
        var engine = GameObject.Scene?.Engine;
        if (engine == null) return;
        engine.MainThread.Post(() => { if (!IsDestroyed) action(); });
    }

    // The ad layer's chatter (loads, impressions, paid events, failures) is for the log file, not the terminal a
    // player started the game from.
    void AdNote(string text) => Log.Write(LogLevel.Debug, text);
    void AdNoteFormat(string format, params object?[] args) =>
        AdNote(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
}
