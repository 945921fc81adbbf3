namespace Velmora.platform.ads;

/// <summary>A loaded rewarded interstitial ad. Its events and the reward callback may be raised on any thread.</summary>
public interface IRewardedInterstitialAd
{
    event Action<AdError>? FailedToPresent;
    event Action? Presented;
    event Action? Dismissed;
    event Action<AdValue>? Paid;

    /// <summary>Shows the ad; <paramref name="userEarnedReward"/> runs when the player has earned the reward.</summary>
    void Show(Action<AdReward> userEarnedReward);
}
