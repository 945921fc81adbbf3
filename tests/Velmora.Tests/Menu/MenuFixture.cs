using Velmora.app;
using Velmora.content;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;
using Velmora.menu;
using Velmora.platform.device;
using Velmora.services;

namespace Velmora.Tests.Menu;

/// <summary>Stands in for the ad service: remembers what the menu asked of it.</summary>
sealed class RecordingAds : Ads_Manager
{
    public int AppOpenRequests, RewardedRequests;
    public override void ShowAdIfAvailable() => AppOpenRequests++;
    public override void ShowRewardedVideoAd() => RewardedRequests++;
}

/// <summary>Stands in for the analytics reporter.</summary>
sealed class RecordingAnalytics : ANALYTICS
{
    public List<int> LevelStarts = new();
    public IPreferenceStore? Store;
    public override void levelStartAnalytics() => LevelStarts.Add(Store!.GetInt("levelNumber"));
}

/// <summary>
/// The real menu scene on a headless engine with a memory store, a dummy "GamePlay" scene and recording stand-ins
/// for the ad service and analytics. The class-wide values are put back to their start-of-launch state.
/// </summary>
sealed class MenuFixture
{
    public const double Dt = 1.0 / 60.0;
    public readonly GameEngine Engine;
    public readonly MemoryPreferenceStore Store;
    public readonly GameContext Context;
    public readonly RecordingAds? Ads;
    public readonly RecordingAnalytics Analytics = new();

    public MenuFixture(bool fromSplash = true, bool adsLive = true, bool network = true, MemoryPreferenceStore? store = null, Action<MemoryPreferenceStore>? prefs = null, SettingsService? settings = null)
    {
        ClassWide.Reset();
        splashLoading.loading_setting = fromSplash;
        Ads = adsLive ? new RecordingAds() : null;
        Ads_Manager.Instance = Ads;
        Store = store ?? new MemoryPreferenceStore();
        prefs?.Invoke(Store);
        Analytics.Store = Store;
        ANALYTICS.instance = Analytics;
        Context = GameContext.ForTests(network, settings: settings);
        Engine = new GameEngine(Store, new Log { Sink = null });
        Engine.Scenes.BuildSynchronously = true;
        Engine.Scenes.Register("MainMenu", b => MainMenuScene.Build(b, Context));
        Engine.Scenes.Register("GamePlay", b => b.CreateObject("GamePlayMarker"));
        Engine.Scenes.LoadNow("MainMenu");
    }

    public GuiManager Gui => GuiManager.instance!;
    public string SceneName => Engine.Scenes.Current!.Name;
    public List<string> Opened => ((RecordingUrlOpener)Context.Urls).Opened;

    public void Frames(int n) => Engine.RunFrames(n, Dt);
    public void Advance(double s) => Engine.Advance(s, Dt);

    /// <summary>Clicks a named control through the UI, then lets one frame pass.</summary>
    public void Click(string name)
    {
        Assert.True(Engine.Ui.Click(name, out var error), error);
        Frames(1);
    }

    /// <summary>Claims nothing, closes the reward panel and lets the start-up finish.</summary>
    public MenuFixture ToMainPanel()
    {
        Frames(1);
        if (Gui.RewardPanel!.ActiveSelf) Click("CloseRewardButton");
        Advance(0.5);
        return this;
    }

    /// <summary>The menu comes back after a level: a fresh menu scene in the same launch.</summary>
    public void ReturnFromLevel()
    {
        splashLoading.loading_setting = false;
        Engine.Scenes.LoadNow("MainMenu");
    }

    public static bool Active(GameObject? go) => go != null && go.ActiveInHierarchy;
}
