/*
 * Drives Ads_Manager against the local ad network by stepping a headless engine in ticks of a
 * sixtieth of a second, so countdowns and reloads pass in simulated time. Launch loads a Splash
 * scene and enables the ads component; the tests then advance the engine, call the manager and
 * click the overlay's close button by name. The class sits in the GameState collection because
 * Launch resets class-wide values and tests replace GuiManager.instance, which other tests share.
 */
using Velmora.app;
using Velmora.content;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;
using Velmora.menu;
using Velmora.platform.ads;
using Velmora.platform.share;
using Velmora.services;

namespace Velmora.Tests.Ads;

/// <summary>The ad service as the splash scene builds it, on the local ad network, stepped headless.</summary>
[Collection(GameState.Name)]
public class LocalAdServiceTests
{
    const double Dt = 1.0 / 60.0;

    static (GameEngine engine, Ads_Manager ads) Launch(bool network)
    {
        ClassWide.Reset();
        var engine = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        // Lets the component be looked up directly after LoadNow, with no frames stepped in
        // between.
        engine.Scenes.BuildSynchronously = true;
        var context = GameContext.ForTests(network);
        engine.Scenes.Register("Splash", b => AdServiceSetup.Add(b, context));
        engine.Scenes.LoadNow("Splash");
        var ads = engine.FindComponent<Ads_Manager>(includeInactive: true)!;
        // The component has to start disabled, and 0.2 s pass before it is switched on, so the
        // tests see the same order as a boot.
        Assert.False(ads.Enabled);
        engine.Advance(0.2, Dt);
        ads.Enabled = true; // the boot's loadAds
        return (engine, ads);
    }

    [Fact]
    public void An_unlock_by_advertisement_runs_through_the_countdown_and_the_close_button()
    {
        var (engine, ads) = Launch(network: true);
        var gui = new TestGuiManager { currentBus = 1 };
        GuiManager.instance = gui;
        engine.Advance(2.0, Dt);
        Assert.True(ads.rewardedAd!.IsLoaded());
        Assert.NotNull(ads.adAppOpen);
        Assert.NotNull(ads.rewardedInterstitialAd);

        gui.purchased = true;
        ads.ShowRewardedVideoAd();
        // The reward must fall between 4.9 s and 5.1 s after the press, and it arrives while the
        // overlay is still open.
        engine.Advance(4.9, Dt);
        Assert.Empty(gui.Unlocked);
        engine.Advance(0.2, Dt);
        Assert.Equal(new[] { 1 }, gui.Unlocked);
        Assert.False(gui.purchased);

        // Taken before the click, because closing swaps in a new ad object at once. That object
        // still needs time to load, and 1.1 s is enough.
        var first = ads.rewardedAd;
        Assert.True(engine.Ui.Click("AdCloseButton", out var err), err);
        Assert.NotSame(first, ads.rewardedAd);
        engine.Advance(1.1, Dt);
        Assert.True(ads.rewardedAd!.IsLoaded());
        Assert.Null(engine.Find("AdOverlay"));
    }

    [Fact]
    public void The_splash_set_up_installs_the_share_bridge_on_the_links_of_the_context()
    {
        var engine = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        var context = GameContext.ForTests();
        engine.Scenes.Register("Splash", b => AdServiceSetup.Add(b, context));
        engine.Scenes.LoadNow("Splash");
        // Compares references: the bridge registered for this engine must hold the context's own
        // opener, not an equal one.
        Assert.Same(context.Urls, DesktopShareBridge.For(engine).Urls);
        Assert.Same(DesktopShareBridge.SystemClipboard, DesktopShareBridge.For(engine).Clipboard);
    }

    [Fact]
    public void Offline_the_first_menu_shows_nothing_and_the_first_press_initializes()
    {
        var (engine, ads) = Launch(network: false);
        engine.Advance(4.0, Dt);
        ads.ShowAdIfAvailable();
        Assert.Null(engine.Find("AdOverlay"));
        GuiManager.instance = new TestGuiManager { purchased = true };
        ads.ShowRewardedVideoAd();
        Assert.Null(engine.Find("AdOverlay"));
        // The earlier press showed nothing but began the initialization, so 1.6 s later the same
        // call finds an ad to show.
        engine.Advance(1.6, Dt);
        ads.ShowRewardedVideoAd();
        Assert.NotNull(engine.Find("AdOverlay"));
    }

    [Fact]
    public void The_app_open_ad_shows_on_return_to_the_foreground_and_closes_at_once()
    {
        var (engine, ads) = Launch(network: true);
        engine.Advance(2.0, Dt);
        LocalAdNetwork.ReportAppState(engine, false);
        // Going to the background shows nothing by itself; the return does.
        Assert.Null(engine.Find("AdOverlay"));
        LocalAdNetwork.ReportAppState(engine, true);
        Assert.True(ads.isShowingAd);
        Assert.True(engine.Log.Contains("Displayed app open ad"));
        // A second foreground report while the ad is up must not stack another overlay, hence
        // exactly one among the survivors.
        LocalAdNetwork.ReportAppState(engine, true);
        Assert.Single(engine.Survivors.AllObjects(), o => o.Name == "AdOverlay");
        Assert.True(engine.Ui.Click("AdCloseButton", out var err), err);
        Assert.False(ads.isShowingAd);
        Assert.True(engine.Log.Contains("Closed app open ad"));
    }
}
