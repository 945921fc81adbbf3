using System.Collections;
using System.Globalization;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.services;
using static Velmora.frame.StepGuard;

namespace Velmora.menu;

/// <summary>
/// The menu controller: it holds every panel and widget of the main menu, runs the menu's start-up (loading overlay,
/// the app-open ad once per launch, the one-time coin reward, the level map) and offers the operations the menu's
/// buttons are bound to — dialogs, the sound switch, links, the bus garage and the level map. Which screen shows is
/// only which panels are active. Operations drop a failure at the step that fails (an empty reference, an index out
/// of range) and the menu goes on; the few that do not are said so. All of it runs on the main thread.
/// </summary>
public class GuiManager : Component
{
    /// <summary>The controller of the menu that woke last; never cleared.</summary>
    public static GuiManager? instance;
    /// <summary>True until the first menu of the launch asks for the app-open ad.</summary>
    public static bool showOpenAd = true;
    /// <summary>Set by a level that sends the player back to pick another: the menu then opens on the level map.</summary>
    public static bool openLevelMapOnReturn;
    /// <summary>The level count: locks on the level map plus one, set when the menu wakes.</summary>
    public static int totalLevel;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() { instance = null; showOpenAd = true; openLevelMapOnReturn = false; totalLevel = 0; }

    /// <summary>Coin prices of the buses by garage position.</summary>
    public static readonly int[] Prices = { 0, 2000, 3000, 4000 };

    // ---- menu panels ----
    public GameObject? loadPanel;
    public GameObject? MainPanel;
    public GameObject? MainMenu;
    public GameObject? RewardPanel;
    public GameObject? settingPanel;
    public GameObject? quitPanel;
    public GameObject? ModePanel;
    public GameObject? GarageCam;
    public Text? coin_collect;
    /// <summary>Shown while the sound is off.</summary>
    public GameObject? sound;
    /// <summary>Shown while the sound is on.</summary>
    public GameObject? mute;
    public GameObject? CoinsSound;
    public AudioSource? BGSound;
    /// <summary>The held gameplay load of the road to a level.</summary>
    public SceneLoad? sync;

    // ---- garage ----
    public GameObject? TrainPanel;
    public GameObject? selectBtn;
    public GameObject? purchaseBtn;
    public GameObject? purchaseWarning;
    public Text? Text1;
    public GameObject[]? Train;
    public GameObject[]? BusSpecs;
    public int currentTrain;
    /// <summary>An unlock by ad is pending; the ad service reads and clears it when a reward arrives.</summary>
    public bool purchased;

    // ---- level map ----
    public GameObject? LevelPanel;
    public GameObject[]? levels;
    public GameObject[]? locks;

    /// <summary>The device (network, URL opener), set by the scene builder.</summary>
    public GameContext? Context { get; set; }
    /// <summary>The three outside links.</summary>
    public GameLinks Links { get; set; } = GameLinks.Default;

    static void Show(GameObject? go) => go!.SetActive(true);
    static void Hide(GameObject? go) => go!.SetActive(false);
    static string Number(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---------------------------------------------------------------- start-up

    protected override void Awake()
    {
        instance = this;
        totalLevel = locks!.Length + 1;
        Guarded(() =>
        {
            Loading_show();
            Invoke(nameof(startSubMethod), 0.3f);
        });
    }

    /// <summary>The overlay shows only when the menu comes back from a level; the flag is then cleared.</summary>
    public void Loading_show() => Guarded(() =>
    {
        if (!splashLoading.loading_setting) Show(loadPanel);
        else Hide(loadPanel);
        splashLoading.loading_setting = false;
    });

    protected override void Start() => Guarded(() =>
    {
        currentTrain = 0;
        if (showOpenAd)
        {
            showOpenAd = false;
            if (IsLive(Ads_Manager.Instance)) Ads_Manager.Instance!.ShowAdIfAvailable();
        }
        if (Prefs.GetInt(PrefKeys.Reward) == 1) CloseRewardPanel();
        coin_collect!.Value = Number(Coins.Balance(Prefs));
        if (!Prefs.HasKey(PrefKeys.Sound)) Prefs.SetInt(PrefKeys.Sound, 1);
        ShowSoundState();
    });

    /// <summary>Shows the sound switch in the state in force: the stored switch was applied when the scene woke
    /// (<see cref="StoredSoundSwitch"/>), and the listener volume outlives the scenes of a launch.</summary>
    void ShowSoundState() => Guarded(() =>
    {
        bool on = StoredSoundSwitch.IsOn(Engine.Audio);
        sound!.SetActive(!on);
        mute!.SetActive(on);
    });

    static bool IsLive(Component? c) => c != null && !c.IsDestroyed;

    /// <summary>Second start-up step, 0.3 s after the wake.</summary>
    public void startSubMethod() => Guarded(() =>
    {
        Invoke(nameof(Dummy_Loading_off), 0.1f);
        Prefs.SetInt(PrefKeys.Player(1), 1);
        unlockLevels();
        if (openLevelMapOnReturn)
        {
            openLevelMapOnReturn = false;
            Hide(RewardPanel);
            Hide(MainPanel);
            Hide(ModePanel);
            openLevelPanel();
        }
    });

    /// <summary>Hides the loading overlay (no guard: a failure reaches the engine's log).</summary>
    public void Dummy_Loading_off() => Hide(loadPanel);

    // ---------------------------------------------------------------- one-time reward

    public void GetCoins() => Guarded(() => Invoke(nameof(ShowReward), 0f));

    public void ShowReward() => Guarded(() =>
    {
        Show(CoinsSound);
        coin_collect!.Value = Number(Coins.Add(Prefs, 150));
        CloseRewardPanel();
        Prefs.SetInt(PrefKeys.Reward, 1);
    });

    public void CloseRewardPanel() => Guarded(() =>
    {
        Hide(RewardPanel);
        Show(MainPanel);
        Show(MainMenu);
        Show(GarageCam);
    });

    // ---------------------------------------------------------------- dialogs and sound

    public void openSetting() => Guarded(() => { Show(settingPanel); Hide(MainMenu); });
    public void closeSetting() => Guarded(() => { Hide(settingPanel); Show(MainMenu); });

    public void soundOn() => Guarded(() => { StoredSoundSwitch.Set(Prefs, Engine.Audio, true); ShowSoundState(); });
    public void soundOff() => Guarded(() => { StoredSoundSwitch.Set(Prefs, Engine.Audio, false); ShowSoundState(); });

    /// <summary>Applies the stored sound switch to the listener volume and the two toggles.</summary>
    public void setSound() => Guarded(() => { if (StoredSoundSwitch.Apply(Prefs, Engine.Audio)) ShowSoundState(); });

    public void quit() => Guarded(() => { Show(quitPanel); Hide(MainMenu); });
    public void closeQuit() => Guarded(() => { Hide(quitPanel); Show(MainMenu); });

    /// <summary>Ends the game. The progress of this frame is committed first, so nothing is lost.</summary>
    public void quitGame() => Guarded(() =>
    {
        Prefs.Commit();
        Engine.Quit();
    });

    // ---------------------------------------------------------------- links

    public void rateUs() => Guarded(() => OpenLink(Links.RateUrl));
    public void privacy() => Guarded(() => OpenLink(Links.PrivacyUrl));
    public void moreGames() => Guarded(() => OpenLink(Links.MoreGamesUrl));

    void OpenLink(string url)
    {
        if (!Context!.Network.IsReachable) return;
        Context.Urls.Open(url);
    }

    // ---------------------------------------------------------------- mode panel

    public void openmodepanel() => Guarded(() =>
    {
        Show(ModePanel);
        Hide(TrainPanel);
        Hide(GarageCam);
        Show(loadPanel);
        Invoke(nameof(closeModeLoading), 2f);
    });

    public void closeModeLoading() => Guarded(() => Hide(loadPanel));

    public void closeModePanel() => Guarded(() =>
    {
        Hide(ModePanel);
        Show(TrainPanel);
        Show(GarageCam);
    });

    // ---------------------------------------------------------------- garage

    public void play() => Guarded(() =>
    {
        Hide(MainPanel);
        Show(GarageCam);
        currentTrain = 0;
        openTrainPanel();
    });

    public void openTrainPanel() => Guarded(() =>
    {
        Show(TrainPanel);
        currentTrain = 0;
        currentTrainStatus();
    });

    /// <summary>Back to the main panel, which then always shows the third bus.</summary>
    public void closeTrainPanel() => Guarded(() =>
    {
        Hide(TrainPanel);
        Show(MainPanel);
        Show(GarageCam);
        foreach (var t in Train!) Hide(t);
        Show(Train[2]);
    });

    public void nextTrain() => Guarded(() =>
    {
        if (currentTrain < Train!.Length - 1) currentTrain++;
        else currentTrain = 0;
        currentTrainStatus();
    });

    public void previousTrain() => Guarded(() =>
    {
        if (currentTrain > 0) currentTrain--;
        else currentTrain = Train!.Length - 1;
        currentTrainStatus();
    });

    /// <summary>Shows the bus and card of the current position, its price, and select or buy controls.</summary>
    public void currentTrainStatus() => Guarded(() =>
    {
        foreach (var t in Train!) Hide(t);
        Show(Train[currentTrain]);
        foreach (var c in BusSpecs!) Hide(c);
        Show(BusSpecs[currentTrain]);
        showPrice();
        if (Prefs.GetInt(PrefKeys.PlayerOwned(currentTrain)) == 1) { Show(selectBtn); Hide(purchaseBtn); }
        else { Hide(selectBtn); Show(purchaseBtn); }
    });

    public void showPrice() => Guarded(() => Text1!.Value = Number(_price()));

    /// <summary>The price of the bus at the current position (throws outside the price table).</summary>
    public int _price() => Prices[currentTrain];

    public void purchaseTrain() => Guarded(() =>
    {
        int c = Coins.Balance(Prefs);
        int p = _price();
        if (c < p)
        {
            Show(purchaseWarning);
            Invoke(nameof(closePurchaseWarning), 2f);
            return;
        }
        Prefs.SetInt(PrefKeys.CoinCollect, c - p);
        coin_collect!.Value = Number(c - p);
        Prefs.SetInt(PrefKeys.PlayerOwned(currentTrain), 1);
        Show(selectBtn);
        Hide(purchaseBtn);
    });

    public void closePurchaseWarning() => Guarded(() => Hide(purchaseWarning));

    /// <summary>Asks for a rewarded ad that unlocks the bus on display (no guard: a failure reaches the caller).</summary>
    public void Prchae_By_Ads()
    {
        purchased = true;
        Ads_Manager.Instance!.ShowRewardedVideoAd();
    }

    /// <summary>The ad service's reward: the bus on display becomes owned (no guard).</summary>
    public virtual void unlockTrain()
    {
        Prefs.SetInt(PrefKeys.PlayerOwned(currentTrain), 1);
        Show(selectBtn);
        Hide(purchaseBtn);
    }

    public void selectTrain() => Guarded(() =>
    {
        Prefs.SetInt(PrefKeys.CurrentPlayer, currentTrain);
        openmodepanel();
    });

    // ---------------------------------------------------------------- level map

    public void openLevelPanel() => Guarded(() =>
    {
        Hide(TrainPanel);
        Show(LevelPanel);
        Hide(GarageCam);
    });

    public void closeLevelPanel() => Guarded(() =>
    {
        Hide(LevelPanel);
        Show(TrainPanel);
        Show(GarageCam);
    });

    /// <summary>Shows the buttons of levels 1 to "LevelPlayed" + 1 and hides their locks.</summary>
    public void unlockLevels() => Guarded(() =>
    {
        int n = Prefs.GetInt(PrefKeys.LevelPlayed);
        for (int i = 1; i < levels!.Length; i++) Hide(levels[i]);
        for (int i = 0; i < n; i++)
        {
            if (i >= locks!.Length || i + 1 >= levels.Length) break;
            Hide(locks[i]);
            Show(levels[i + 1]);
        }
    });

    /// <summary>Stores the level, hides the map, shows the overlay and starts the road to the gameplay scene.</summary>
    public void selectLevel(int levelNumber) => Guarded(() =>
    {
        Prefs.SetInt(PrefKeys.LevelNumber, levelNumber);
        Hide(LevelPanel);
        Show(loadPanel);
        StartRoutine(loadScene());
        if (IsLive(Ads_Manager.Instance)) ANALYTICS.instance?.levelStartAnalytics();
    });

    /// <summary>The road from the menu to a level: 5.8 s, the held load of "GamePlay", 1 s after it is ready, the switch.</summary>
    public IEnumerator loadScene()
    {
        yield return Wait.Seconds(5.8f);
        sync = Engine.Scenes.LoadAsync("GamePlay", allowActivation: false);
        while (sync.Progress < 0.9f)
        {
            if (sync.Failed) yield break; // the scene could not be built: the menu stays, its overlay up
            yield return null;
        }
        yield return Wait.Seconds(1f);
        sync.AllowSceneActivation = true;
    }
}
