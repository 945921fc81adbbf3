/*
 * Takes a rewarded ad from request to close with two flags: LoadAd holds loading until the
 * network's delayed callback ends in loaded or a failure, and Show spends loaded by opening the
 * overlay. Outcomes reach the caller as events, so handlers need to be attached before the call
 * whose result they wait for.
 */
namespace Velmora.platform.ads;

/// <summary>A rewarded ad of the local network: loads after a short delay, shows once with a countdown, grants its
/// reward at the end of the countdown and closes when the player closes it.</summary>
public sealed class LocalRewardedAd : IRewardedAd
{
    readonly LocalAdNetwork network;
    volatile bool loaded;
    volatile bool loading;

    internal LocalRewardedAd(LocalAdNetwork network, string adUnit) { this.network = network; AdUnit = adUnit; }

    public string AdUnit { get; }
    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action<AdError>? FailedToShow;
    public event Action<AdReward>? UserEarnedReward;
    public event Action? Closed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // A call during a load, or while a loaded ad still waits to be shown, is dropped without
        // an event.
        if (loading || loaded) return;
        loading = true;
        network.AfterLoadDelay(() =>
        {
            // Cleared before the ad unit check, so a failed load leaves both flags false and
            // LoadAd can run again.
            loading = false;
            if (!LocalAdNetwork.IsValidAdUnit(AdUnit))
            {
                var error = new AdError($"Invalid ad unit '{AdUnit}'");
                network.Deliver(() => FailedToLoad?.Invoke(error));
                return;
            }
            loaded = true;
            network.Deliver(() => Loaded?.Invoke());
        });
    }

    public bool IsLoaded() => loaded;

    public void Show()
    {
        if (!loaded) { network.Guard(() => FailedToShow?.Invoke(new AdError("The ad is not ready to be shown"))); return; }
        // Spent before the screen check, so a show refused because another ad is up also needs a
        // new LoadAd.
        loaded = false;
        if (network.Showing != null) { network.Guard(() => FailedToShow?.Invoke(new AdError("Another ad is on screen"))); return; }
        network.Guard(() => Opening?.Invoke());
        AdOverlay.Open(network, AdOverlayKind.Rewarded, network.FeaturedNow(), AdUnit,
            onReward: () => network.Guard(() => UserEarnedReward?.Invoke(new AdReward("bus", 1))),
            onClose: () => network.Guard(() => Closed?.Invoke()));
    }
}
