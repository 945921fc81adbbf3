namespace Velmora.platform.ads;

/// <summary>A loaded app-open ad of the local network: a welcome card for one of the game's buses that the player
/// can close at once. It can be shown once; a second show fails to present.</summary>
public sealed class LocalAppOpenAd : IAppOpenAd
{
    readonly LocalAdNetwork network;
    readonly AdCard featured;
    bool shown;

    internal LocalAppOpenAd(LocalAdNetwork network, string adUnit, AdCard featured)
    {
        this.network = network; AdUnit = adUnit; this.featured = featured;
    }

    public string AdUnit { get; }
    public event Action? Dismissed;
    public event Action<AdError>? FailedToPresent;
    public event Action? Presented;
    public event Action? ImpressionRecorded;
    public event Action<AdValue>? Paid;

    public void Show()
    {
        if (shown) { network.Guard(() => FailedToPresent?.Invoke(new AdError("The ad has already been shown"))); return; }
        if (network.Showing != null) { network.Guard(() => FailedToPresent?.Invoke(new AdError("Another ad is on screen"))); return; }
        shown = true;
        AdOverlay.Open(network, AdOverlayKind.AppOpen, featured, AdUnit,
            onReward: null,
            onClose: () => network.Guard(() => Dismissed?.Invoke()));
        network.Guard(() => Presented?.Invoke());
        network.Guard(() => ImpressionRecorded?.Invoke());
        network.Guard(() => Paid?.Invoke(new AdValue("EUR", 0)));
    }
}
