namespace Velmora.platform.ads;

/// <summary>A rewarded ad object for one ad unit: made first, then loaded, then shown once. Its events may be raised
/// on any thread.</summary>
public interface IRewardedAd
{
    string AdUnit { get; }
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    /// <summary>The ad is about to cover the screen.</summary>
    event Action? Opening;
    event Action<AdError>? FailedToShow;
    event Action<AdReward>? UserEarnedReward;
    event Action? Closed;

    /// <summary>Starts loading; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows.</summary>
    void LoadAd(AdRequest request);
    /// <summary>True from a successful load until the ad is shown, whether or not the show succeeds.</summary>
    bool IsLoaded();
    void Show();
}
