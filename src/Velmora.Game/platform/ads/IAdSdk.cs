using Velmora.platform.device;
namespace Velmora.platform.ads;

/// <summary>
/// The advertising SDK as the ad service uses it. Completions and events may arrive on any thread; the caller hands
/// them to the main thread before touching game state.
/// </summary>
public interface IAdSdk
{
    /// <summary>Starts the SDK; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>An empty ad request: no keywords, no targeting, no extras.</summary>
    AdRequest BuildRequest();

    /// <summary>Loads an app-open ad; <paramref name="completed"/> receives the ad, or null and the load error.</summary>
    void LoadAppOpenAd(string adUnit, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed);

    /// <summary>Makes a rewarded-ad object for <paramref name="adUnit"/>; nothing loads until it is asked to.</summary>
    IRewardedAd CreateRewardedAd(string adUnit);

    /// <summary>Loads a rewarded interstitial ad; <paramref name="completed"/> receives the ad, or null and the error.</summary>
    void LoadRewardedInterstitialAd(string adUnit, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> completed);

    /// <summary>Tells of the app going to the background and coming back.</summary>
    IAppStateNotifier AppStateNotifier { get; }
}
