/*
 * Tests the built-in ad network against a real engine without a window: load delays, the reward
 * countdown, closing, input blocking, house ad cards and delivery on a worker thread. Time moves
 * only when a test advances the engine, so delays and countdowns can be checked to within a few
 * frames. Most tests load an ad, show it, and then examine the overlay objects or the list of
 * events recorded by their handlers.
 */
using Velmora.art;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.platform.ads;
using Velmora.platform.device;
using Velmora.ui;

namespace Velmora.Tests.Ads;

public class LocalAdNetworkTests
{
    readonly GameEngine engine;
    readonly LocalAdNetwork net;
    const double Dt = 1.0 / 60.0;

    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own engine and network.
    /// </summary>
    public LocalAdNetworkTests()
    {
        engine = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        engine.Scenes.Register("Menu", _ => { });
        engine.Scenes.LoadNow("Menu");
        // Equal minimum and maximum fix the load delay at exactly one second. With worker delivery
        // off, completions arrive while the engine advances, so the tests need no waiting.
        net = new LocalAdNetwork(engine) { MinLoadDelay = 1f, MaxLoadDelay = 1f, DeliverOnWorker = false };
    }

    const string Unit = "vm-app-pub-4127093856120473/2298104765";

    /// <summary>
    /// Returns a rewarded ad that has finished loading, with its events written to the list in
    /// order. The handlers are attached before LoadAd so that "loaded" is recorded too, and 1.05 s
    /// takes the engine just past the one-second delay.
    /// </summary>
    IRewardedAd LoadedRewarded(List<string> events)
    {
        var ad = net.CreateRewardedAd(Unit);
        ad.Loaded += () => events.Add("loaded");
        ad.Opening += () => events.Add("opening");
        ad.UserEarnedReward += _ => events.Add("reward");
        ad.Closed += () => events.Add("closed");
        ad.FailedToShow += e => events.Add("failed: " + e.Message);
        ad.LoadAd(net.BuildRequest());
        engine.Advance(1.05, Dt);
        return ad;
    }

    /// <summary>
    /// Searches the Survivors scene, where the overlay lives. Inactive objects are found as well,
    /// which lets a test check that a hidden button exists; destroyed ones count as missing.
    /// </summary>
    GameObject? Find(string name) => engine.Survivors.AllObjects().FirstOrDefault(o => o.Name == name && !o.IsDestroyed);

    [Theory]
    [InlineData(0.9, false)]
    [InlineData(1.05, true)]
    public void A_load_completes_after_its_delay_of_game_time(double after, bool done)
    {
        IAppOpenAd? got = null;
        net.LoadAppOpenAd(Unit, AdOrientation.LandscapeLeft, net.BuildRequest(), (ad, _) => got = ad);
        // With a delay of 1 s, 0.9 s is still too early and 1.05 s is a few frames past it.
        engine.Advance(after, Dt);
        Assert.Equal(done, got != null);
    }

    [Fact]
    public void A_malformed_unit_fails_to_load_with_a_reason()
    {
        AdError? error = null;
        net.LoadRewardedInterstitialAd("ad-unit", net.BuildRequest(), (_, e) => error = e);
        // The error comes through the same delayed callback as a success, so the delay must pass
        // first.
        engine.Advance(1.05, Dt);
        Assert.Contains("ad-unit", error!.Message);
    }

    [Fact]
    public void A_rewarded_ad_counts_down_on_scaled_time_rewards_at_zero_and_then_closes()
    {
        var events = new List<string>();
        var ad = LoadedRewarded(events);
        Assert.True(ad.IsLoaded());
        ad.Show();
        // Showing uses the ad up, so it no longer counts as loaded.
        Assert.False(ad.IsLoaded());
        var overlay = net.Showing!;
        Assert.Equal(AdOverlay.Sort, overlay.GameObject.GetComponent<Canvas>()!.SortOrder);
        Assert.True(Find("AdBackdrop")!.GetComponent<Panel>()!.BlocksPointer);
        Assert.Equal("Reward in 5", overlay.CountdownText);
        // The close button exists from the start but stays hidden until the reward is given.
        Assert.False(Find("AdCloseButton")!.ActiveSelf);

        engine.Clock.TimeScale = 0.5f;
        // Three of the five seconds pass in game time, which leaves 2 on the label; a countdown on
        // real time would already have ended.
        engine.RunFrames(360, Dt); // 6 real seconds, 3 of game time
        Assert.Equal("Reward in 2", overlay.CountdownText);
        engine.Clock.TimeScale = 1f;
        // Brings the total to 4.9 s, just short of the reward.
        engine.Advance(1.9, Dt);
        Assert.DoesNotContain("reward", events);
        overlay.Close(); // not closable yet
        Assert.False(overlay.IsClosed);

        // Brings the total to 5.1 s, past zero. The reward comes before closing, and the ad stays
        // up until the button is pressed.
        engine.Advance(0.2, Dt);
        Assert.Equal(new[] { "loaded", "opening", "reward" }, events);
        Assert.True(Find("AdCloseButton")!.ActiveSelf);
        Assert.True(engine.Ui.Click("AdCloseButton", out var err), err);
        Assert.Equal("closed", events[^1]);
        // The closed event fires with the click itself, while the overlay is checked one frame
        // later.
        engine.RunFrames(1, Dt);
        Assert.Null(Find("AdOverlay"));
        Assert.Null(net.Showing);
    }

    [Fact]
    public void An_ad_on_screen_takes_all_input_from_the_game_beneath()
    {
        var menu = UiKit.Canvas(engine.Scenes.Current!, "Menu", 10).GameObject;
        int clicks = 0;
        UiKit.Button(menu, "PlayButton", "Play", GameIcons.Play, UiPlace.Center(300, 90), () => clicks++);
        // Proves that the button works before the ad appears, so the refused click below can only
        // be due to the overlay.
        Assert.True(engine.Ui.Click("PlayButton", out _));
        LoadedRewarded(new List<string>()).Show();
        Assert.False(engine.Ui.Click("PlayButton", out var err));
        Assert.Contains("covered", err);
        // Still the single click from before the ad.
        Assert.Equal(1, clicks);
    }

    [Theory]
    [InlineData("Twin Deck", "Twin Deck")]
    [InlineData(null, "City Runner")]
    public void A_rewarded_ad_features_the_bus_it_is_asked_to(string? featuring, string shown)
    {
        // In the null case no card has a matching name, so Featuring returns null and the network
        // must choose from Featured itself.
        var cards = Buses.All.Select(b => b.AdCard).ToArray();
        var n = new LocalAdNetwork(engine)
        {
            MinLoadDelay = 1f, MaxLoadDelay = 1f, DeliverOnWorker = false, Featured = cards,
            Featuring = () => cards.FirstOrDefault(c => c.Name == featuring),
        };
        var ad = n.CreateRewardedAd(Unit);
        ad.LoadAd(n.BuildRequest());
        engine.Advance(1.05, Dt);
        ad.Show();
        Assert.Equal(shown, n.Showing!.Featured);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_house_ad_draws_the_card_it_was_handed_and_the_game_card_without_one(bool withCard)
    {
        var card = new AdCard("Test Liner", Color.FromHex(0x112233), Color.White, Seats: 40, TopSpeedKmh: 72);
        // An empty list stands for a network without bus cards, which then advertises the game
        // itself.
        var n = new LocalAdNetwork(engine) { MinLoadDelay = 1f, MaxLoadDelay = 1f, DeliverOnWorker = false, Featured = withCard ? [card] : [] };
        var ad = n.CreateRewardedAd(Unit);
        ad.LoadAd(n.BuildRequest());
        engine.Advance(1.05, Dt);
        ad.Show();
        Assert.Equal(withCard ? "Test Liner" : "Velmora", n.Showing!.Featured);
        Assert.Equal(withCard ? card.BodyColor : UiKit.Theme.Orange, Find("AdBusBody")!.GetComponent<Panel>()!.Color);
        // Without a card there is no stats label at all, so the lookup chain yields null instead
        // of an empty text.
        Assert.Equal(withCard ? "40 seats  \u2022  72 km/h top speed" : null, Find("AdStatsLabel")?.GetComponent<Text>()?.Value);
    }

    [Fact]
    public void A_second_show_of_a_rewarded_ad_fails()
    {
        var events = new List<string>();
        var ad = LoadedRewarded(events);
        ad.Show();
        // The second call reports its failure through FailedToShow and does not throw.
        ad.Show();
        Assert.StartsWith("failed: ", events[^1]);
    }

    [Fact]
    public void An_app_open_ad_can_be_closed_at_once_and_shows_only_once()
    {
        IAppOpenAd? ad = null;
        net.LoadAppOpenAd(Unit, AdOrientation.LandscapeLeft, net.BuildRequest(), (a, _) => ad = a);
        engine.Advance(1.05, Dt);
        var events = new List<string>();
        // Handlers are attached after loading but before Show, because presenting raises its
        // events at once, with no frame in between.
        ad!.Presented += () => events.Add("presented");
        ad.ImpressionRecorded += () => events.Add("impression");
        ad.Paid += v => events.Add("paid " + v.CurrencyCode);
        ad.Dismissed += () => events.Add("dismissed");
        ad.FailedToPresent += e => events.Add("failed");
        ad.Show();
        // Unlike a rewarded ad, this one has no countdown to sit through, and its button is
        // AdSkipButton.
        Assert.True(net.Showing!.CanClose);
        Assert.NotNull(Find("AdSkipButton"));
        Assert.True(engine.Ui.Click("AdSkipButton", out var err), err);
        ad.Show();
        // The last entry comes from the second Show: a dismissed ad cannot be presented again.
        Assert.Equal(new[] { "presented", "impression", "paid EUR", "dismissed", "failed" }, events);
    }

    [Fact]
    public void Escape_closes_a_rewarded_ad_only_once_its_reward_is_earned()
    {
        var events = new List<string>();
        var rewarded = LoadedRewarded(events);
        rewarded.Show();
        engine.Input.SetKey(Velmora.Engine.Input.Key.Escape, true);
        engine.RunFrames(1, Dt);
        // The key is released for a frame so that the later press counts as a new one.
        engine.Input.SetKey(Velmora.Engine.Input.Key.Escape, false);
        engine.RunFrames(1, Dt);
        Assert.DoesNotContain("closed", events);
        // Runs past the five-second countdown, after which the same key closes the ad.
        engine.Advance(5.1, Dt);
        engine.Input.SetKey(Velmora.Engine.Input.Key.Escape, true);
        engine.RunFrames(1, Dt);
        Assert.Equal("closed", events[^1]);
    }

    [Fact]
    public void App_state_reports_reach_the_notifier_of_that_engine()
    {
        var seen = new List<AppState>();
        net.AppStateNotifier.AppStateChanged += seen.Add;
        // False reports the background and true the foreground.
        LocalAdNetwork.ReportAppState(engine, false);
        LocalAdNetwork.ReportAppState(engine, true);
        // This report belongs to another engine and must not reach the notifier under test, so
        // only two states are expected.
        LocalAdNetwork.ReportAppState(new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null }), true);
        Assert.Equal(new[] { AppState.Background, AppState.Foreground }, seen);
    }

    [Fact]
    public void Worker_delivery_hands_completions_to_another_thread()
    {
        var worker = new LocalAdNetwork(engine) { MinLoadDelay = 0.1f, MaxLoadDelay = 0.1f, DeliverOnWorker = true };
        var done = new ManualResetEventSlim();
        int thread = 0;
        // The thread id is written before the event is set, so once Wait returns the test reads
        // the finished value.
        worker.LoadAppOpenAd(Unit, AdOrientation.LandscapeLeft, worker.BuildRequest(), (_, _) => { thread = Environment.CurrentManagedThreadId; done.Set(); });
        engine.Advance(0.2, Dt);
        // The time limit turns a completion that never comes into a failed test instead of a hang.
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
    }
}
