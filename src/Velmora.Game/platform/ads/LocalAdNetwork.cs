using System.Text.RegularExpressions;
using Velmora.Engine.Core;
using Velmora.platform.device;

namespace Velmora.platform.ads;

/// <summary>
/// The desktop's advertising SDK: a local network of house advertisements that needs no internet. A load completes
/// after a short delay (<see cref="MinLoadDelay"/> to <see cref="MaxLoadDelay"/> seconds of game time), delivered
/// on a worker thread unless <see cref="DeliverOnWorker"/> is off (headless runs). A shown ad covers the screen with
/// a full-screen overlay in the survivor scene that takes all input: rewarded ads count down
/// <see cref="RewardSeconds"/> scaled seconds, grant the reward at zero and only then offer their close button;
/// app-open ads can be closed at once.
/// The app-state notifier reports the window being minimized (background) and restored (foreground): the host
/// calls <see cref="ReportAppState(GameEngine, bool)"/>.
/// Calls are made on the main thread.
/// </summary>
public sealed partial class LocalAdNetwork : IAdSdk, IAppStateNotifier
{
    static readonly List<WeakReference<LocalAdNetwork>> networks = new();
    readonly object gate = new();
    readonly Random random;
    Task deliveryTail = Task.CompletedTask;
    LocalAdTicker? ticker;
    int adsShown;

    public LocalAdNetwork(GameEngine engine, int seed = 7)
    {
        Engine = engine;
        random = new Random(seed);
        lock (networks)
        {
            networks.RemoveAll(w => !w.TryGetTarget(out _));
            networks.Add(new WeakReference<LocalAdNetwork>(this));
        }
    }

    public GameEngine Engine { get; }
    /// <summary>The player has never been here: the house card of the app-open ad welcomes them instead of welcoming
    /// them back. Set from the progress store as it was when the game started.</summary>
    public bool FirstVisit { get; init; }
    /// <summary>Shortest and longest time a load takes, seconds of game time.</summary>
    public float MinLoadDelay { get; init; } = 0.5f;
    public float MaxLoadDelay { get; init; } = 1.5f;
    /// <summary>Countdown of a rewarded ad before the reward is earned, scaled seconds.</summary>
    public float RewardSeconds { get; init; } = 5f;
    /// <summary>Load completions run on a worker thread (as a real network's would); off, they run on the main thread
    /// in the frame the load is due.</summary>
    public bool DeliverOnWorker { get; init; } = true;
    /// <summary>The cards of the buses the house advertisements show in turn (the game hands it its buses); none
    /// shows the game's own card.</summary>
    public IReadOnlyList<AdCard> Featured { get; init; } = Array.Empty<AdCard>();

    /// <summary>The bus a rewarded ad should feature when it is shown (the one the garage displays), or null to take
    /// the next of <see cref="Featured"/>. Read on the main thread.</summary>
    public Func<AdCard?>? Featuring { get; init; }

    /// <summary>True once <see cref="Initialize"/> ran.</summary>
    public bool IsInitialized { get; private set; }
    /// <summary>The ad overlay on screen, if any.</summary>
    public AdOverlay? Showing { get; internal set; }

    public IAppStateNotifier AppStateNotifier => this;
    public event Action<AppState>? AppStateChanged;

    /// <summary>The network's published test unit for app-open ads (shows a test ad, earns nothing).</summary>
    public const string TestAppOpenUnit = "vm-app-pub-1010101010101010/1000000001";

    /// <summary>Ad units look like "vm-app-pub-" + 16 digits + "/" + 10 digits.</summary>
    public static bool IsValidAdUnit(string? unit) => unit != null && AdUnitForm().IsMatch(unit);

    [GeneratedRegex(@"^vm-app-pub-\d{16}/\d{10}$")]
    private static partial Regex AdUnitForm();

    public void Initialize(Action completed)
    {
        IsInitialized = true;
        After(0.1f, () => Deliver(completed));
    }

    public AdRequest BuildRequest() => new();

    public void LoadAppOpenAd(string adUnit, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completed);
        AfterLoadDelay(() =>
        {
            if (!IsValidAdUnit(adUnit)) Deliver(() => completed(null, InvalidUnit(adUnit)));
            else { var ad = new LocalAppOpenAd(this, adUnit, NextFeatured()); Deliver(() => completed(ad, null)); }
        });
    }

    public IRewardedAd CreateRewardedAd(string adUnit) => new LocalRewardedAd(this, adUnit);

    public void LoadRewardedInterstitialAd(string adUnit, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> completed)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(completed);
        AfterLoadDelay(() =>
        {
            if (!IsValidAdUnit(adUnit)) Deliver(() => completed(null, InvalidUnit(adUnit)));
            else { var ad = new LocalRewardedInterstitialAd(this, adUnit, NextFeatured()); Deliver(() => completed(ad, null)); }
        });
    }

    /// <summary>Raises <see cref="AppStateChanged"/> on the calling thread.</summary>
    public void NotifyAppState(bool foreground)
    {
        var handlers = AppStateChanged;
        if (handlers == null) return;
        Guard(() => handlers(foreground ? AppState.Foreground : AppState.Background));
    }

    /// <summary>The host reports its window minimized (false) or restored (true) to every network of that engine.</summary>
    public static void ReportAppState(GameEngine engine, bool foreground)
    {
        foreach (var n in Live()) if (n.Engine == engine) n.NotifyAppState(foreground);
    }

    /// <summary>As <see cref="ReportAppState(GameEngine, bool)"/>, to every network of the process.</summary>
    public static void ReportAppState(bool foreground)
    {
        foreach (var n in Live()) n.NotifyAppState(foreground);
    }

    static List<LocalAdNetwork> Live()
    {
        var list = new List<LocalAdNetwork>();
        lock (networks)
            foreach (var w in networks) if (w.TryGetTarget(out var n)) list.Add(n);
        return list;
    }

    // ---- plumbing for the ad objects ----

    static AdError InvalidUnit(string? unit) => new($"Invalid ad unit '{unit}'");

    internal AdCard NextFeatured() => Featured.Count == 0 ? AdCard.House : Featured[adsShown++ % Featured.Count];

    /// <summary>The bus a rewarded ad features as it is shown.</summary>
    internal AdCard FeaturedNow()
    {
        AdCard? now = null;
        try { now = Featuring?.Invoke(); } catch (Exception e) { Engine.Log.Exception("ad network featuring", e); }
        return now ?? NextFeatured();
    }

    internal void AfterLoadDelay(Action action)
    {
        float lo = Math.Max(0f, Math.Min(MinLoadDelay, MaxLoadDelay)), hi = Math.Max(MinLoadDelay, MaxLoadDelay);
        float delay;
        lock (gate) delay = lo + (float)random.NextDouble() * (hi - lo);
        After(delay, action);
    }

    /// <summary>Runs <paramref name="action"/> on the main thread once <paramref name="seconds"/> of game time passed.</summary>
    void After(float seconds, Action action)
    {
        if (ticker == null || ticker.IsDestroyed)
        {
            var go = Engine.Survivors.CreateObject("LocalAdNetwork");
            ticker = go.AddComponent(new LocalAdTicker());
        }
        ticker.Add(Engine.Clock.TimeD + seconds, () => Guard(action));
    }

    /// <summary>Hands a completion to the SDK's delivery thread (in order), or runs it now.</summary>
    internal void Deliver(Action action)
    {
        if (!DeliverOnWorker) { Guard(action); return; }
        lock (gate) deliveryTail = deliveryTail.ContinueWith(_ => Guard(action), TaskScheduler.Default);
    }

    /// <summary>Raises an ad's event; a failing handler is logged and the network goes on.</summary>
    internal void Guard(Action action)
    {
        try { action(); }
        catch (Exception e) { Engine.Log.Exception("ad network callback", e); }
    }
}
