/*
 * Presents one ad through AdOverlay, at most once per instance. Show either raises FailedToPresent
 * and stops, or opens the overlay and then raises Presented and Paid. The reward goes to the
 * callback passed to Show, and closing the overlay raises Dismissed.
 */
namespace Velmora.platform.ads;

/// <summary>A loaded rewarded interstitial ad of the local network. It can be shown once; a second show fails to
/// present.</summary>
public sealed class LocalRewardedInterstitialAd : IRewardedInterstitialAd
{
    readonly LocalAdNetwork network;
    readonly AdCard featured;
    bool shown;

    internal LocalRewardedInterstitialAd(LocalAdNetwork network, string adUnit, AdCard featured)
    {
        this.network = network; AdUnit = adUnit; this.featured = featured;
    }

    public string AdUnit { get; }
    public event Action<AdError>? FailedToPresent;
    public event Action? Presented;
    public event Action? Dismissed;
    public event Action<AdValue>? Paid;

    public void Show(Action<AdReward> userEarnedReward)
    {
        ArgumentNullException.ThrowIfNull(userEarnedReward);
        if (shown) { network.Guard(() => FailedToPresent?.Invoke(new AdError("The ad has already been shown"))); return; }
        if (network.Showing != null) { network.Guard(() => FailedToPresent?.Invoke(new AdError("Another ad is on screen"))); return; }
        // Set only after both checks, so a show refused because another ad is on screen can be
        // tried again on this instance.
        shown = true;
        // The card given at construction is used only while network.Featuring is null; otherwise
        // the card is asked for now.
        AdOverlay.Open(network, AdOverlayKind.RewardedInterstitial, network.Featuring != null ? network.FeaturedNow() : featured, AdUnit,
            onReward: () => network.Guard(() => userEarnedReward(new AdReward("bus", 1))),
            onClose: () => network.Guard(() => Dismissed?.Invoke()));
        network.Guard(() => Presented?.Invoke());
        network.Guard(() => Paid?.Invoke(new AdValue("EUR", 0)));
    }
}
