using System.Collections;
using System.Globalization;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.menu;
using Velmora.platform.vehiclekit;
using Velmora.services;
using Velmora.view;
using static Velmora.frame.StepGuard;

namespace Velmora.level;

/// <summary>
/// The run controller of the gameplay scene: it releases the bus at the start, runs pause, resume, restart, next
/// and home, shows the complete and fail screens, pays the coins and unlocks the next level, and switches the
/// brake and reverse sounds. Nearly every operation drops any failure silently (a reference the scene left empty
/// ends the operation at that step); <see cref="Dummy_Loading_off"/> is the one without such a guard.
/// </summary>
public class GameManager : Component
{
    public GameObject? completeSound;
    public GameObject? levelCompleteMenu;
    public GameObject? levelFailMenu;
    public GameObject? loadingPanel;
    public GameObject? pauseMenu;
    /// <summary>"This route could not be loaded", with the way back to the level map.</summary>
    public GameObject? routeErrorMenu;
    public GameObject? BrakeAudio;
    public GameObject? ReverseAudio;
    public GameObject? NextBtn;
    public GameObject? LeftBtn;
    public GameObject? RightBtn;
    public GameObject? SterrWheel;
    public GameObject? GasBtn;
    public GameObject? HomeBtn;
    public GameObject? VehicleCamera;
    public GameObject? EngineOff;
    public GameObject? EngineOn;
    public GameObject? SeatBeltOn;
    public GameObject? SeatBeltOff;
    public GameObject? SelectControls;
    public int levelNumber;
    public Slider? BrakeSlider;
    public Text? coin_collect;
    public Text? Lvl_num;
    public static GameManager? instance;
    public static int totalLevel;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() { instance = null; totalLevel = 0; }

    public SceneLoad? sync;

    /// <summary>Seconds the loading panel stays up before a scene change starts.</summary>
    public const float LeaveDelay = 2.8f;

    static GameObject Player => LevelManager.instance!.player!;
    static Rigidbody PlayerBody => Player.GetComponent<Rigidbody>()!;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // A pedal held while the last scene ended must not keep driving the new bus.
        VehicleInput.ResetOnScreen();
        // The level goes on without the missing piece.
        Guarded(() =>
        {
            sync = null;
            levelNumber = Prefs.GetInt(PrefKeys.LevelNumber);
            if (LevelManager.instance is { RouteBroken: true }) { ShowRouteError(); return; }
            Invoke(nameof(subStart), 0.1f);
            Lvl_num!.Value = levelNumber.ToString(CultureInfo.InvariantCulture);
        });
    }

    // ---- start sequence ----

    public void subStart()
    {
        Guarded(() =>
        {
            // Levels 1 and 2 drive straight ahead: no steering controls yet.
            if ((uint)(levelNumber - 1) < 2)
            {
                LeftBtn!.SetActive(false);
                RightBtn!.SetActive(false);
                SterrWheel!.SetActive(false);
            }
            StartEngine();
            StartBus();
            Invoke(nameof(Dummy_Loading_off), 0.1f);
        });
    }

    public void StartEngine()
    {
        Guarded(() =>
        {
            PlayerBody.IsKinematic = false;
            var vehicle = Player.GetComponent<IVehicleController>()!;
            vehicle.IdleEngineVolume = 0.056f;
            vehicle.MaxEngineVolume = 0.019f;
        });
    }

    public void StartBus()
    {
        Guarded(() =>
        {
            GasBtn!.GetComponent<Animator>()!.Play("startrace");
            GasBtn.GetChild(1).GetComponent<Image>()!.Enabled = levelNumber == 1;
        });
    }

    /// <summary>The level has no road: the bus stays still, the driving controls go, and the player is told and
    /// offered the level map instead of a level that can be neither finished nor lost.</summary>
    void ShowRouteError()
    {
        Guarded(() => PlayerCollision.instance?.Controls?.SetActive(false));
        Guarded(() => Lvl_num!.Value = levelNumber.ToString(CultureInfo.InvariantCulture));
        loadingPanel?.SetActive(false);
        routeErrorMenu?.SetActive(true);
    }

    /// <summary>Back to the menu, which opens on the level map.</summary>
    public void OnLevelMapClick()
    {
        Guarded(() =>
        {
            GuiManager.openLevelMapOnReturn = true;
            LeaveLevel(home);
        });
    }

    /// <summary>Hides the loading panel. Unguarded: a missing panel is an error in the log.</summary>
    public void Dummy_Loading_off() => loadingPanel!.SetActive(false);

    // ---- the bus in and out of play ----

    public void stopPlayer()
    {
        Guarded(() =>
        {
            Player.SetActive(false);
            PlayerBody.IsKinematic = true;
        });
    }

    /// <summary>Same as <see cref="stopPlayer"/>.</summary>
    public void brakePlayer() => stopPlayer();

    public void startPlayer()
    {
        Guarded(() =>
        {
            Clock.TimeScale = 1f;
            Player.SetActive(true);
            PlayerBody.IsKinematic = false;
        });
    }

    // ---- buttons ----

    public void OnPauseClick()
    {
        Guarded(() =>
        {
            VehicleInput.ResetOnScreen();
            VehicleCamera!.SetActive(false);
            pauseMenu!.SetActive(true);
            stopPlayer();
            HoldLife(true);
            Clock.TimeScale = 1f;
        });
    }

    public void OnResumeClick()
    {
        Guarded(() =>
        {
            Clock.TimeScale = 1f;
            pauseMenu!.SetActive(false);
            VehicleCamera!.SetActive(true);
            startPlayer();
            HoldLife(false);
        });
    }

    /// <summary>The traffic and the passengers of the running level stand still while the game is paused.</summary>
    void HoldLife(bool hold)
    {
        var traffic = Engine.FindComponent<Traffic>();
        if (traffic != null) traffic.Frozen = hold;
        var stops = Engine.FindComponent<BusStops>();
        if (stops != null) stops.Frozen = hold;
    }

    /// <summary>The doors button and the door key: opens the bus's doors where it stands, shuts them where they are open.</summary>
    public void OnDoorsClick()
    {
        Guarded(() => LevelManager.instance?.player?.GetComponent<buses.BusDoors>()?.Toggle());
    }

    public void OnRestartClick()
    {
        Guarded(() => LeaveLevel(restart));
    }

    /// <summary>Restart and Home: time scale 1, the loading panel up, every end screen down, then the routine that
    /// changes the scene. A missing object stops it at that step.</summary>
    void LeaveLevel(Func<IEnumerator> routine)
    {
        Clock.TimeScale = 1f;
        loadingPanel!.SetActive(true);
        levelCompleteMenu!.SetActive(false);
        levelFailMenu!.SetActive(false);
        pauseMenu!.SetActive(false);
        routeErrorMenu?.SetActive(false);
        StartRoutine(routine());
    }

    public void OnNextClick()
    {
        Guarded(() =>
        {
            Clock.TimeScale = 1f;
            loadingPanel!.SetActive(true);
            Prefs.SetInt(PrefKeys.LevelNumber, Prefs.GetInt(PrefKeys.LevelNumber) + 1);
            StartRoutine(restart());
        });
    }

    public void OnHomeClick()
    {
        Guarded(() => LeaveLevel(home));
    }

    /// <summary>Reloads the gameplay scene afresh after the loading panel has been up for a while.</summary>
    public IEnumerator restart()
    {
        yield return Wait.Seconds(LeaveDelay);
        sync = Engine.Scenes.LoadAsync("Gameplay");
    }

    /// <summary>Goes back to the menu after the loading panel has been up for a while.</summary>
    public IEnumerator home()
    {
        yield return Wait.Seconds(LeaveDelay);
        Engine.Scenes.LoadAsync("MainMenu");
    }

    // ---- end of the level ----

    /// <summary>The finish line was crossed a while ago: completion sound, then the complete screen.</summary>
    public void callComplete()
    {
        Guarded(() =>
        {
            completeSound!.SetActive(true);
            SeatBeltOn!.SetActive(false);
            Invoke(nameof(CoompleteAnim), 0.1f);
        });
    }

    public void CoompleteAnim()
    {
        Guarded(() =>
        {
            levelCompleteMenu!.SetActive(true);
            VehicleCamera!.SetActive(false);
            stopPlayer();
            Coins.Add(Prefs, 300);
            int level = Prefs.GetInt(PrefKeys.LevelNumber);
            if (level == Courses.Count)
            {
                NextBtn!.SetActive(false);
                HomeBtn!.SetActive(true);
            }
            if (level < GuiManager.totalLevel && Prefs.GetInt(PrefKeys.LevelPlayed) < level)
                Prefs.SetInt(PrefKeys.LevelPlayed, level);
            ANALYTICS.instance!.levelCompleteAnalytics();
        });
        // The stars and the best time add to the finish once its own steps are done; they change none of them.
        Guarded(() =>
        {
            var lm = LevelManager.instance!;
            lm.GameObject.GetComponent<RunClock>()?.Complete(Prefs.GetInt(PrefKeys.LevelNumber), lm.collisionCount);
        });
    }

    /// <summary>The third hit failed the level a while ago: the fail screen.</summary>
    public void CallFail()
    {
        Guarded(() =>
        {
            levelFailMenu!.SetActive(true);
            SeatBeltOn!.SetActive(false);
            VehicleCamera!.SetActive(false);
            stopPlayer();
            ANALYTICS.instance!.levelFailAnalytics();
        });
    }

    // ---- brake and reverse sounds ----

    public void reverseAudioDown()
    {
        Guarded(() =>
        {
            BrakeAudio!.SetActive(true);
            ReverseAudio!.SetActive(true);
            // There is no operation of this name: the call is scheduled and does nothing.
            Invoke("reverseSound", 2f);
        });
    }

    public void reverseSoundOff()
    {
        Guarded(() =>
        {
            BrakeAudio!.SetActive(false);
            ReverseAudio!.SetActive(false);
            // As above: nothing answers to this name.
            Invoke("reverseAudioUp", 2f);
            GasBtn!.GetComponent<Animator>()!.Play("stoprace");
            Invoke(nameof(DelayCollide), 5f);
        });
    }

    /// <summary>Turns the bus-body trigger on and arms hazard counting again.</summary>
    public void DelayCollide()
    {
        Guarded(() =>
        {
            var box = PlayerCollision.instance!.Bus_Body_Trigger!.GetComponent<BoxCollider>()!;
            box.Enabled = true;
            box.IsTrigger = true;
            PlayerCollision.instance.DelayCollide();
        });
    }

    // ---- desktop habits ----

    /// <summary>True while the bus is in play: no screen, no loading panel, no end sequence under way.</summary>
    public bool IsRunning
    {
        get
        {
            if (loadingPanel != null && loadingPanel.ActiveSelf) return false;
            if (pauseMenu != null && pauseMenu.ActiveSelf) return false;
            if (levelCompleteMenu != null && levelCompleteMenu.ActiveSelf) return false;
            if (levelFailMenu != null && levelFailMenu.ActiveSelf) return false;
            if (routeErrorMenu != null && routeErrorMenu.ActiveSelf) return false;
            var controls = PlayerCollision.instance?.Controls;
            if (controls != null && !controls.ActiveSelf) return false;
            var p = LevelManager.instance?.player;
            return p != null && p.ActiveInHierarchy;
        }
    }

    /// <summary>Opens the control-scheme choice over the pause screen.</summary>
    public void OnControlsClick()
    {
        Guarded(() => SelectControls!.SetActive(true));
    }

    /// <summary>The desktop settings page over the pause screen.</summary>
    public GameObject? SettingsPage;

    /// <summary>Opens the settings page over the pause screen.</summary>
    public void OnSettingsClick()
    {
        Guarded(() => SettingsPage!.SetActive(true));
    }

    /// <summary>Closes the settings page, back to the pause screen.</summary>
    public void OnSettingsClose()
    {
        Guarded(() => SettingsPage!.SetActive(false));
    }

    /// <summary>The window lost focus: a running level pauses.</summary>
    public void OnFocusLost()
    {
        // The class-wide instance may still name the run controller of a scene that has ended.
        if (IsDestroyed || GameObject.Scene is not { IsLive: true }) return;
        if (IsRunning) OnPauseClick();
    }

    /// <summary>Escape: closes the settings page or the control choice, resumes a paused level, or pauses a running one.</summary>
    public void OnEscape()
    {
        if (SettingsPage != null && SettingsPage.ActiveInHierarchy)
        {
            // While the page waits for a key, Esc is its answer "keep the old key".
            if (SettingsPage.GetComponent<DesktopSettingsPage>() is not { OwnsEscape: true }) OnSettingsClose();
        }
        else if (SelectControls != null && SelectControls.ActiveInHierarchy)
        {
            var scheme = Controls.instance;
            if (scheme != null && scheme.settingpanel == SelectControls) scheme.Back();
            else SelectControls.SetActive(false);
        }
        else if (routeErrorMenu != null && routeErrorMenu.ActiveSelf) OnLevelMapClick();
        else if (pauseMenu != null && pauseMenu.ActiveSelf) OnResumeClick();
        else if (IsRunning) OnPauseClick();
    }

    bool keyBraking, adOnScreen;

    /// <summary>An app-open advertisement is on the screen (it shows at every return to the foreground).</summary>
    static bool AdShowing => Ads_Manager.Instance is { IsDestroyed: false, isShowingAd: true };

    protected override void Update()
    {
        var input = Engine.Input;
        var keys = ControlBindings.Of(input);
        // A level waits under an advertisement and shows its pause card after it; the key or click that closed
        // the advertisement is its own and does not resume the level.
        bool ad = AdShowing;
        if (ad && IsRunning) OnPauseClick();
        bool adClosedNow = adOnScreen && !ad;
        if (ad && !adOnScreen) Log.Info($"level {levelNumber}: an advertisement is on the screen; the level waits under it");
        if (adClosedNow) Log.Info($"level {levelNumber}: the advertisement is closed; the level waits on its pause card");
        adOnScreen = ad;
        if (ad || adClosedNow) return;
        // Esc and the pause action pause, resume or close the control choice; pad B is the handbrake while
        // driving and goes back like Esc on the pause screen and the control choice.
        bool back = !IsRunning && input.GetPadDown(PadButton.East) && !(levelCompleteMenu?.ActiveSelf ?? false) && !(levelFailMenu?.ActiveSelf ?? false);
        if (input.GetKeyDown(Key.Escape) || keys.Pressed(input, ControlBindings.Pause) || back) OnEscape();

        // The door key (or the pad's left shoulder) opens the doors where the bus stands, and shuts them.
        if (IsRunning && keys.Pressed(input, ControlBindings.Doors)) OnDoorsClick();

        // The keyboard brake sounds like the on-screen brake pedal.
        bool braking = IsRunning && (keys.Held(input, ControlBindings.Handbrake) || keys.Held(input, ControlBindings.Brake));
        if (braking && !keyBraking) reverseAudioDown();
        else if (!braking && keyBraking) reverseSoundOff();
        keyBraking = braking;
    }
}
