/*
 * Checks how the menu starts, what it writes to the store and how its basic buttons behave. The
 * fixture's constructor loads the scene, so an assertion placed before the first Frames or Advance
 * call sees the state right after the wake; later ones see the scheduled start-up steps.
 * ReturnFromLevel loads a second menu over the same store and the same static fields, which is how
 * the tests tell what lasts through a launch. Because those fields are shared by the process, a
 * new fixture resets them and takes the place of the one before it.
 */
using Velmora.Engine.Prefs;
using Velmora.frame;
using Velmora.menu;

namespace Velmora.Tests.Menu;

[Collection(GameState.Name)]
public class MenuStartTests
{
    [Fact]
    public void First_launch_on_an_empty_store_opens_on_the_reward_and_writes_sound_then_the_first_bus()
    {
        var f = new MenuFixture();
        // The wake has already run here, so this pins the writing of the key to the first frame
        // and not to the scene load.
        Assert.False(f.Store.HasKey("Sound"));
        f.Frames(1);
        Assert.True(MenuFixture.Active(f.Gui.RewardPanel));
        Assert.False(MenuFixture.Active(f.Gui.MainPanel));
        Assert.False(MenuFixture.Active(f.Gui.loadPanel));
        Assert.Equal("0", f.Gui.coin_collect!.Value);
        Assert.Equal(1, f.Store.GetInt("Sound"));
        // The first bus is stored by a later start-up step: absent after one frame, present within
        // a further 0.3 s.
        Assert.False(f.Store.HasKey("Player1"));
        f.Advance(0.3);
        Assert.Equal(1, f.Store.GetInt("Player1"));
        Assert.Equal(50, GuiManager.totalLevel);
        Assert.False(splashLoading.loading_setting);
        f.Advance(5);
        Assert.True(MenuFixture.Active(f.Gui.RewardPanel)); // it waits for the player
    }

    [Fact]
    public void The_reward_is_paid_once_and_the_next_menu_opens_on_the_main_panel()
    {
        var f = new MenuFixture();
        f.Frames(1);
        // The engine's own Click is used instead of the fixture's, which would run a frame and
        // hide that the payment is deferred.
        Assert.True(f.Engine.Ui.Click("ClaimRewardButton", out var error), error);
        Assert.Equal(0, f.Store.GetInt("coin_collect")); // paid on the next processing of scheduled calls
        f.Frames(1);
        Assert.Equal(150, f.Store.GetInt("coin_collect"));
        Assert.Equal(1, f.Store.GetInt("Reward"));
        Assert.Equal("150", f.Gui.coin_collect!.Value);
        Assert.False(MenuFixture.Active(f.Gui.RewardPanel));
        Assert.True(MenuFixture.Active(f.Gui.MainPanel) && MenuFixture.Active(f.Gui.MainMenu) && MenuFixture.Active(f.Gui.GarageCam));
        Assert.True(MenuFixture.Active(f.Gui.CoinsSound));

        // The second menu reads the stored Reward of 1, skips the gift and opens the main panel;
        // the balance must stay at 150, not grow to 300.
        f.ReturnFromLevel();
        f.Frames(1);
        Assert.False(MenuFixture.Active(f.Gui.RewardPanel));
        Assert.True(MenuFixture.Active(f.Gui.MainPanel) && MenuFixture.Active(f.Gui.GarageCam));
        Assert.Equal(150, f.Store.GetInt("coin_collect"));
    }

    [Fact]
    public void Dismissing_the_reward_writes_nothing_and_it_shows_again_next_time()
    {
        // ToMainPanel goes through CloseRewardButton here, since an empty store opens on the
        // reward. No Reward key is left behind, so the next menu offers the gift again.
        var f = new MenuFixture().ToMainPanel();
        Assert.False(f.Store.HasKey("Reward"));
        Assert.True(MenuFixture.Active(f.Gui.MainPanel));
        f.ReturnFromLevel();
        f.Frames(1);
        Assert.True(MenuFixture.Active(f.Gui.RewardPanel));
    }

    [Theory]
    [InlineData(true, false)]   // straight from the splash: no overlay
    [InlineData(false, true)]   // back from a level: the overlay shows until 0.4 s after the wake
    public void The_loading_overlay_shows_only_on_a_return_from_a_level(bool fromSplash, bool overlayAtWake)
    {
        var f = new MenuFixture(fromSplash);
        Assert.Equal(overlayAtWake, MenuFixture.Active(f.Gui.loadPanel));
        Assert.False(splashLoading.loading_setting);
        // The two advances bracket the 0.4 s limit: at 0.38 s the overlay must still be as it was
        // at the wake, and at about 0.43 s it must be gone.
        f.Advance(0.38);
        Assert.Equal(overlayAtWake, MenuFixture.Active(f.Gui.loadPanel));
        f.Advance(0.05);
        Assert.False(MenuFixture.Active(f.Gui.loadPanel));
    }

    [Fact]
    public void The_app_open_ad_is_asked_for_once_per_launch_at_the_first_menu()
    {
        var f = new MenuFixture();
        f.Frames(2);
        Assert.Equal(1, f.Ads!.AppOpenRequests);
        // The flag is static, so it stays false when the scene is loaded again, and the counter
        // stays at 1 after the second menu's frames.
        Assert.False(GuiManager.showOpenAd);
        f.ReturnFromLevel();
        f.Frames(2);
        Assert.Equal(1, f.Ads.AppOpenRequests);
    }

    [Fact]
    public void Without_an_ad_service_the_first_menu_still_uses_up_the_request()
    {
        // Ads_Manager.Instance is null in this case. The flag must be cleared all the same and the
        // start-up must go on to the reward panel.
        var f = new MenuFixture(adsLive: false);
        f.Frames(1);
        Assert.False(GuiManager.showOpenAd);
        Assert.True(MenuFixture.Active(f.Gui.RewardPanel));
    }

    [Fact]
    public void The_sound_switch_writes_the_key_and_sets_the_listener_volume_for_the_whole_process()
    {
        // The prefs callback fills the store before the scene loads, so the wake already finds the
        // 0.
        var f = new MenuFixture(prefs: s => s.SetInt("Sound", 0)).ToMainPanel();
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume); // the stored 0 is in force from the wake
        // The two objects read the opposite way round from their names: sound is active while the
        // volume is 0, and mute is active while it is 1.
        Assert.True(f.Gui.sound!.ActiveSelf);   // and the switch shows OFF
        Assert.False(f.Gui.mute!.ActiveSelf);
        f.Click("SettingsButton");
        Assert.False(MenuFixture.Active(f.Gui.MainMenu));
        f.Click("SoundOnButton");
        Assert.Equal(1, f.Store.GetInt("Sound"));
        Assert.Equal(1f, f.Engine.Audio.ListenerVolume);
        Assert.True(MenuFixture.Active(f.Gui.mute));
        Assert.False(MenuFixture.Active(f.Gui.sound));
        f.Click("SoundOffButton");
        Assert.Equal(0, f.Store.GetInt("Sound"));
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);
        Assert.True(MenuFixture.Active(f.Gui.sound));
        Assert.False(MenuFixture.Active(f.Gui.mute));
        f.Click("CloseSettingsButton");
        Assert.True(MenuFixture.Active(f.Gui.MainMenu));
        Assert.False(MenuFixture.Active(f.Gui.settingPanel));
    }

    [Fact]
    public void Quit_asks_first_and_commits_progress_before_ending()
    {
        var f = new MenuFixture().ToMainPanel();
        f.Click("QuitButton");
        Assert.True(MenuFixture.Active(f.Gui.quitPanel));
        f.Click("QuitNoButton");
        Assert.False(f.Engine.QuitRequested);
        Assert.True(MenuFixture.Active(f.Gui.MainMenu));
        f.Click("QuitButton");
        f.Store.SetInt("coin_collect", 42);
        // The count is taken after the coin write, so the one commit expected below is the one
        // made by the quit button and it covers the 42 coins.
        int commits = f.Store.Commits;
        // No frame runs after this click, so both the quit request and the commit have to happen
        // inside the click handler.
        Assert.True(f.Engine.Ui.Click("QuitYesButton", out var error), error);
        Assert.True(f.Engine.QuitRequested);
        Assert.Equal(commits + 1, f.Store.Commits);
    }

    [Theory]
    [InlineData("RateButton", "https://market.velmora.games/store/apps/details?id=com.velmora.busdriver")]
    [InlineData("MoreGamesButton", "https://market.velmora.games/store/apps/developer?id=Velmora%20Games")]
    [InlineData("PrivacyButton", "https://velmora.games/privacy")]
    public void Links_open_their_page_online_and_do_nothing_offline(string button, string url)
    {
        // The offline half is finished before the online fixture is built, because the second
        // constructor resets the static fields and replaces GuiManager.instance, which Gui reads.
        var offline = new MenuFixture(network: false).ToMainPanel();
        offline.Click(button);
        Assert.Empty(offline.Opened);
        var online = new MenuFixture(network: true).ToMainPanel();
        online.Click(button);
        Assert.Equal(new[] { url }, online.Opened);
    }

    [Fact]
    public void Every_menu_control_has_its_own_name_and_runs_something()
    {
        var f = new MenuFixture();
        // Objects without a button give null from GetComponent, and OfType drops those nulls.
        var buttons = f.Engine.Scenes.Current!.AllObjects().Select(o => o.GetComponent<Velmora.Engine.UI.Button>()).OfType<Velmora.Engine.UI.Button>().ToList();
        // This floor keeps the checks below from passing on an empty or half-built scene.
        Assert.True(buttons.Count > 70);
        var names = buttons.Select(b => b.GameObject.Name).ToList();
        // The tests and scripts find a control by its name, so two buttons sharing one would make
        // a click ambiguous.
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.All(buttons, b => Assert.NotNull(b.OnClick));
    }

    [Fact]
    public void A_menu_without_locks_stops_its_wake_after_publishing_itself()
    {
        var store = new MemoryPreferenceStore();
        var engine = new Velmora.Engine.Core.GameEngine(store, new Velmora.Engine.Core.Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        GuiManager? gm = null;
        // The manager gets none of its references, so its wake fails at the locks after it has set
        // the static instance; the engine logs the exception and carries on.
        engine.Scenes.Register("Bare", b => gm = b.CreateObject("GuiManager").AddComponent(new GuiManager()));
        // Set to true by hand, since a finished wake turns it to false: finding it still true
        // afterwards shows where the wake stopped.
        splashLoading.loading_setting = true;
        engine.Scenes.LoadNow("Bare");
        Assert.Same(gm, GuiManager.instance);
        Assert.Contains(engine.Log.Lines, l => l.Level == Velmora.Engine.Core.LogLevel.Error && l.Text.Contains("GuiManager.Awake"));
        Assert.True(splashLoading.loading_setting); // untouched: the overlay step never ran
        // One second is well past the 0.3 s within which a healthy menu writes Player1.
        engine.Advance(1);
        Assert.False(store.HasKey("Player1"));       // nor did the start-up step
    }
}
