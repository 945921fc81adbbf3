/*
 * Replaces the ad SDK with one where nothing finishes until the test says so. Load requests keep
 * their completion callback, which the test invokes through LoadAppOpen, LoadInterstitial or the
 * stored Done. Rewarded ads are handed out at once as fakes and then driven with methods such as
 * CompleteLoad, Earn and Close. Events and callbacks run synchronously, so the subscribed handlers
 * have finished when the driving method returns.
 */
using Velmora.platform.ads;
using Velmora.platform.device;

namespace Velmora.Tests.Ads;

/// <summary>An advertising SDK that records every call and lets the test decide every outcome: loads complete,
/// fail or stay pending; shows present, fail or reward on demand.</summary>
sealed class RecordingAdSdk : IAdSdk, IAppStateNotifier
{
    public readonly List<string> Calls = new();
    /// <summary>
    /// Entries stay after completion, so the count is the number of requests made so far and the
    /// last entry is the newest request.
    /// </summary>
    public readonly List<AppOpenLoad> AppOpenLoads = new();
    public readonly List<FakeRewardedAd> Rewarded = new();
    public readonly List<InterstitialLoad> InterstitialLoads = new();
    /// <summary>
    /// When set, CreateRewardedAd notes the call and then throws this, so Rewarded gains no entry.
    /// </summary>
    public Exception? CreateRewardedFailure;
    /// <summary>
    /// An event without handlers is null and counts as 0; a handler subscribed twice counts as 2.
    /// </summary>
    public int AppStateSubscribers => AppStateChanged?.GetInvocationList().Length ?? 0;

    public sealed record AppOpenLoad(string Unit, AdOrientation Orientation, AdRequest Request, Action<IAppOpenAd?, AdError?> Done);
    public sealed record InterstitialLoad(string Unit, AdRequest Request, Action<IRewardedInterstitialAd?, AdError?> Done);

    /// <summary>
    /// Reading the property is itself recorded, so a test can see when the notifier was asked for.
    /// The SDK object is its own notifier.
    /// </summary>
    public IAppStateNotifier AppStateNotifier { get { Calls.Add("AppStateNotifier"); return this; } }
    public event Action<AppState>? AppStateChanged;
    public void RaiseAppState(AppState state) => AppStateChanged?.Invoke(state);

    /// <summary>
    /// Only the call is recorded; the completion callback is not invoked.
    /// </summary>
    public void Initialize(Action completed) => Calls.Add("Initialize");
    public AdRequest BuildRequest() => new();

    public void LoadAppOpenAd(string adUnit, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed)
    {
        Calls.Add("LoadAppOpenAd " + adUnit);
        AppOpenLoads.Add(new AppOpenLoad(adUnit, orientation, request, completed));
    }

    public IRewardedAd CreateRewardedAd(string adUnit)
    {
        Calls.Add("CreateRewardedAd " + adUnit);
        if (CreateRewardedFailure != null) throw CreateRewardedFailure;
        // The ad writes into the same list, so its "LoadRewarded" lines keep their place among the
        // SDK's calls.
        var ad = new FakeRewardedAd(adUnit, Calls);
        Rewarded.Add(ad);
        return ad;
    }

    public void LoadRewardedInterstitialAd(string adUnit, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> completed)
    {
        Calls.Add("LoadRewardedInterstitialAd " + adUnit);
        InterstitialLoads.Add(new InterstitialLoad(adUnit, request, completed));
    }

    /// <summary>Completes the latest app-open load with a new ad.</summary>
    public FakeAppOpenAd LoadAppOpen()
    {
        var ad = new FakeAppOpenAd();
        // Needs at least one earlier request, or the index throws. Calling it twice without a new
        // request completes the same one twice, with two different ads.
        AppOpenLoads[^1].Done(ad, null);
        return ad;
    }

    /// <summary>Completes the latest rewarded interstitial load with a new ad.</summary>
    public FakeInterstitialAd LoadInterstitial()
    {
        var ad = new FakeInterstitialAd();
        InterstitialLoads[^1].Done(ad, null);
        return ad;
    }
}

sealed class FakeRewardedAd : IRewardedAd
{
    readonly List<string> calls;
    bool loaded;
    public FakeRewardedAd(string unit, List<string> calls) { AdUnit = unit; this.calls = calls; }
    public string AdUnit { get; }
    public int LoadCalls, ShowCalls;
    public bool FailShow;
    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action<AdError>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;
    public event Action? Closed;
    /// <summary>
    /// An event's handlers can be inspected only inside the declaring class, so the fake exposes
    /// the answer.
    /// </summary>
    public bool HasLoadFailureHandler => FailedToLoad != null;
    public void LoadAd(AdRequest request) { calls.Add("LoadRewarded"); LoadCalls++; }
    public bool IsLoaded() => loaded;
    public void Show()
    {
        ShowCalls++;
        // Cleared before either outcome is raised, so handlers already see the ad as not loaded,
        // and a failed show uses it up just like a successful one.
        loaded = false;
        if (FailShow) FailedToShow?.Invoke(new AdError("not now"));
        else Opening?.Invoke();
    }
    /// <summary>
    /// The flag is set before the event, so a handler that asks IsLoaded gets true.
    /// </summary>
    public void CompleteLoad() { loaded = true; Loaded?.Invoke(); }
    public void Earn() => UserEarnedReward?.Invoke(new AdReward("bus", 1));
    public void Close() => Closed?.Invoke();
}

sealed class FakeAppOpenAd : IAppOpenAd
{
    public int ShowCalls;
    public event Action? Dismissed;
    public event Action<AdError>? FailedToPresent;
    public event Action? Presented;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;
    /// <summary>
    /// Counts only; the test picks the outcome afterwards with Present or FailPresent.
    /// </summary>
    public void Show() => ShowCalls++;
    public void Present() => Presented?.Invoke();
    public void Dismiss() => Dismissed?.Invoke();
    public void FailPresent(string why) => FailedToPresent?.Invoke(new AdError(why));
    public void Impression() => ImpressionRecorded?.Invoke();
    public void Pay(string currency, long value) => Paid?.Invoke(new AdValue(currency, value));
}

sealed class FakeInterstitialAd : IRewardedInterstitialAd
{
    public int ShowCalls;
    Action<AdReward>? reward;
    public event Action<AdError>? FailedToPresent;
    public event Action? Presented;
    public event Action? Dismissed;
    public event Action<AdValue>? Paid;
    /// <summary>
    /// True only when all four events have a handler; one missing subscription makes it false.
    /// </summary>
    public bool HasHandlers => FailedToPresent != null && Presented != null && Dismissed != null && Paid != null;
    /// <summary>
    /// The reward callback arrives with the show instead of through an event. It is kept for Earn,
    /// and a later show replaces it.
    /// </summary>
    public void Show(Action<AdReward> userEarnedReward) { ShowCalls++; reward = userEarnedReward; }
    /// <summary>
    /// Valid only after Show, since the callback is null until then.
    /// </summary>
    public void Earn() => reward!(new AdReward("bus", 1));
    public void Dismiss() => Dismissed?.Invoke();
}
