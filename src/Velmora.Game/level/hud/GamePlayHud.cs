using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.menu;
using Velmora.platform.vehiclekit;
using Velmora.view;
using Velmora.view.actors;
using Velmora.view.cameras;
using static Velmora.ui.UiKit;

namespace Velmora.level.hud;

/// <summary>
/// Builds the gameplay HUD and screens, the run controller, the camera cycle, the dashboard view and a trigger
/// handler on every bus. Layout (1280×720): level and hits top-left, course progress and pause top-right, camera
/// and dashboard buttons under it, the speedometer low on the right above the pedals, steering controls
/// bottom-left; the middle of the screen, where the road ahead is, stays clear.
/// </summary>
public static class GamePlayHud
{
    static readonly Vector2 TL = new(0, 0), TR = new(1, 0), BL = new(0, 1), BR = new(1, 1), Mid = new(0.5f, 0.5f);

    /// <summary>Builds the HUD into the gameplay scene and hooks it into <paramref name="targets"/>; call it after the
    /// level builder, the buses and the kit's camera rig are made. The pieces made are filled into the same wiring,
    /// which is returned.</summary>
    public static HudWiring Build(Scene scene, HudWiring targets)
    {
        var gmObject = scene.CreateObject("GameManager");
        var gm = gmObject.AddComponent<GameManager>();
        var camObject = scene.CreateObject("CameraChange");
        var cams = camObject.AddComponent<CameraChange>();
        var dashObject = scene.CreateObject("DashboardView");
        var dash = dashObject.AddComponent<DashboardView>();

        var root = scene.CreateObject("GamePlayHud");
        root.AddComponent<Canvas>().SortOrder = 10;

        // Cut-scene bars lie under the rest of the HUD.
        var bars = Fill(root, "CutSceneBars");
        var top = Box(bars, "Top", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(4000, 84));
        Plain(top, Color.Black, 0f).BlocksPointer = false;
        var bottom = Box(bars, "Bottom", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(4000, 84));
        Plain(bottom, Color.Black, 0f).BlocksPointer = false;
        bars.SetActive(false);

        // ---- information: level, hits, seat belt, course progress, speed ----
        var info = Fill(root, "HudInfo");
        var levelBadge = Box(info, "LevelBadge", TL, TL, new Vector2(20, 18), new Vector2(150, 64));
        Chip(levelBadge, 16f);
        var levelCaption = Caption(levelBadge, "Caption", "LEVEL", 18f, color: Soft);
        levelCaption.VerticalAlign = 0.12f;
        var lvlNum = Caption(levelBadge, "Lvl_num", "1", 34f);
        lvlNum.VerticalAlign = 0.8f;

        var hitsBadge = Box(info, "HitsBadge", TL, TL, new Vector2(180, 18), new Vector2(150, 64));
        var hitsChip = Chip(hitsBadge, 16f);
        var hitsCaption = Caption(hitsBadge, "Caption", "HITS", 18f, color: Soft);
        hitsCaption.VerticalAlign = 0.12f;
        var hits = Caption(hitsBadge, "HitsCout", "0", 34f, color: Color.FromHex(0xffd0c8));
        hits.VerticalAlign = 0.8f;
        hits.GameObject.GetComponent<UiRect>()!.OffsetMax = new Vector2(-34, 0);
        var ofThree = Caption(hitsBadge, "OfThree", "/ 3", 22f, TextAlign.Right, Soft);
        ofThree.VerticalAlign = 0.8f;
        ofThree.GameObject.GetComponent<UiRect>()!.OffsetMax = new Vector2(-14, 0);
        hitsBadge.AddComponent(new HitBadgeFlash { badge = hitsChip, count = hits });

        var seatBelt = Box(info, "SeatBeltOn", TL, TL, new Vector2(340, 18), new Vector2(64, 64));
        var sb = Chip(seatBelt, 16f, GameIcons.Seatbelt);
        sb.IconColor = Good; sb.IconScale = 0.7f; sb.BlocksPointer = false;

        var progressBox = Box(info, "CourseProgress", TR, TR, new Vector2(-100, 26), new Vector2(300, 48));
        Chip(progressBox, 24f).BlocksPointer = false;
        var courseBar = Bar(progressBox, "Track", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(252, 16));
        var track = courseBar.GameObject;
        var flag = Box(track, "Flag", new Vector2(1, 0.5f), Mid, new Vector2(4, 0), new Vector2(30, 30));
        var flagImg = flag.AddComponent<Image>(); flagImg.Color = Color.Clear; flagImg.Icon = GameIcons.Flag; flagImg.IconScale = 1f;
        var busMark = Box(track, "Bus", new Vector2(0, 0.5f), Mid, new Vector2(4, 0), new Vector2(30, 30));
        var busImg = busMark.AddComponent<Image>(); busImg.Color = Color.Clear; busImg.Icon = GameIcons.Bus; busImg.IconScale = 1f;
        var progress = progressBox.AddComponent<CourseProgressBar>();
        progress.bar = courseBar; progress.marker = busMark; progress.width = 252f;

        var speedo = BuildSpeedometer(info);

        // ---- driving controls (hidden by the end-of-level sequences) ----
        var controlsRoot = Fill(root, "Controls");
        var pauseBtn = Button(controlsRoot, "PauseButton", "GameManager.OnPauseClick", gm.OnPauseClick, TR, TR, new Vector2(-20, 18), new Vector2(64, 64), GameIcons.Pause);
        // The camera action (C, pad Y) steps through the views and the dashboard action (V, pad X) toggles the
        // dashboard, like the buttons.
        var camBtn = Button(controlsRoot, "CameraButton", "CameraChange.ChangeCamera", cams.ChangeCamera, TR, TR, new Vector2(-20, 96), new Vector2(64, 64), GameIcons.Camera);
        camBtn.ShortcutAction = ControlBindings.Camera;
        var dashOpen = Button(controlsRoot, "DashboardButton", "DashboardView.openDashboard", () => { }, TR, TR, new Vector2(-20, 174), new Vector2(64, 64), GameIcons.Dashboard);
        var dashClose = Button(controlsRoot, "DashboardCloseButton", "DashboardView.closeDashboard", () => { }, TR, TR, new Vector2(-20, 174), new Vector2(64, 64), GameIcons.Dashboard, style: ButtonStyle.Primary);
        dashClose.GameObject.SetActive(false);
        dashOpen.ShortcutAction = ControlBindings.Dashboard;
        dashClose.ShortcutAction = ControlBindings.Dashboard;
        dashOpen.OnClick = () => { dash.openDashboard(); dashOpen.GameObject.SetActive(false); dashClose.GameObject.SetActive(true); };
        dashClose.OnClick = () => { dash.closeDashboard(); dashClose.GameObject.SetActive(false); dashOpen.GameObject.SetActive(true); };

        var gas = BuildGasPedal(controlsRoot);
        var brake = Button(controlsRoot, "BrakePedal", "GameManager.reverseAudioDown", () => { }, BR, BR, new Vector2(-150, -24), new Vector2(104, 130), GameIcons.Brake, "BRAKE", ButtonStyle.Danger);
        bool braking = false;
        brake.OnPress = () =>
        {
            VehicleInput.BrakeHeld = true;
            if (!braking) { braking = true; gm.reverseAudioDown(); }
        };
        brake.OnRelease = () =>
        {
            VehicleInput.BrakeHeld = false;
            if (braking) { braking = false; gm.reverseSoundOff(); }
        };

        var buttonsSet = Fill(controlsRoot, "ButtonsSet");
        var leftBtn = Button(buttonsSet, "SteerLeftButton", "VehicleInput.LeftHeld", () => { }, BL, BL, new Vector2(24, -24), new Vector2(120, 120), GameIcons.SteerLeft);
        leftBtn.OnPress = () => VehicleInput.LeftHeld = true;
        leftBtn.OnRelease = () => VehicleInput.LeftHeld = false;
        var rightBtn = Button(buttonsSet, "SteerRightButton", "VehicleInput.RightHeld", () => { }, BL, BL, new Vector2(160, -24), new Vector2(120, 120), GameIcons.SteerRight);
        rightBtn.OnPress = () => VehicleInput.RightHeld = true;
        rightBtn.OnRelease = () => VehicleInput.RightHeld = false;

        var tiltSet = Fill(controlsRoot, "TiltSet");
        var tiltBox = Box(tiltSet, "TiltIndicator", BL, BL, new Vector2(24, -24), new Vector2(200, 90));
        Chip(tiltBox, 20f);
        var tiltIcon = Box(tiltBox, "Icon", new Vector2(0.5f, 0.36f), Mid, Vector2.Zero, new Vector2(46, 46));
        var ti = tiltIcon.AddComponent<Image>(); ti.Color = Color.Clear; ti.Icon = GameIcons.Tilt; ti.IconScale = 1f;
        var tiltTrack = Box(tiltBox, "Track", new Vector2(0.5f, 0.8f), Mid, Vector2.Zero, new Vector2(160, 6));
        Plain(tiltTrack, new Color(1, 1, 1, 0.25f), 3f).BlocksPointer = false;
        var dot = Box(tiltBox, "Dot", new Vector2(0.5f, 0.8f), Mid, Vector2.Zero, new Vector2(22, 22));
        Plain(dot, Accent, 11f).BlocksPointer = false;
        tiltBox.AddComponent<TiltIndicator>().dot = dot;
        tiltSet.SetActive(false);

        var wheelSet = Fill(controlsRoot, "WheelSet");
        var wheelBtn = Button(wheelSet, "SteeringWheel", "VehicleInput.WheelSteer", () => { }, BL, BL, new Vector2(24, -24), new Vector2(170, 170), GameIcons.Wheel);
        wheelBtn.CornerRadius = 85f; wheelBtn.IconScale = 0.8f;
        var rim = Box(wheelBtn.GameObject, "Marker", Mid, Mid, new Vector2(0, -52), new Vector2(18, 18));
        Plain(rim, Accent, 9f).BlocksPointer = false;
        var drag = wheelBtn.GameObject.AddComponent<SteeringWheelDrag>();
        drag.marker = rim;
        wheelBtn.OnPress = drag.Press;
        wheelBtn.OnRelease = drag.Release;
        wheelSet.SetActive(false);

        // The driving controls are worked by their keys and the pad, never by the menu focus; each shows its key.
        KeyCap(pauseBtn, ControlBindings.Pause);
        KeyCap(camBtn, ControlBindings.Camera);
        KeyCap(dashOpen, ControlBindings.Dashboard);
        KeyCap(dashClose, ControlBindings.Dashboard);
        KeyCap(gas.GetComponent<Button>()!, ControlBindings.Accelerate);
        KeyCap(brake, ControlBindings.Brake);
        KeyCap(leftBtn, ControlBindings.SteerLeft);
        KeyCap(rightBtn, ControlBindings.SteerRight);
        KeyCap(wheelBtn, ControlBindings.SteerLeft, ControlBindings.SteerRight);

        // ---- the end-of-level fade ----
        var fade = Fill(root, "FadePanel");
        var fadeP = fade.AddComponent<Panel>(); fadeP.Color = new Color(0, 0, 0, 0.5f); fadeP.CornerRadius = 0;
        fade.SetActive(false);

        // ---- screens ----
        var complete = Screen(root, "LevelCompleteMenu", "LEVEL COMPLETE", Good, out var completeCard);
        var coins = Box(completeCard, "Coins", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(300, 60));
        Chip(coins, 30f);
        var coinIcon = Box(coins, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(44, 44));
        var ci = coinIcon.AddComponent<Image>(); ci.Color = Color.Clear; ci.Icon = GameIcons.Coin; ci.IconScale = 1f; ci.IconColor = Theme.Gold;
        Caption(coins, "Reward", "+300", 34f, color: Accent);
        var balance = Caption(completeCard, "Balance", "0", 22f, color: Soft);
        balance.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 254), new Vector2(300, 28));
        var summary = complete.AddComponent<CompleteSummary>();
        summary.balance = balance;
        for (int s = 0; s < 3; s++)
        {
            var star = Box(completeCard, "Star" + s, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((s - 1) * 92, s == 1 ? 84 : 96), new Vector2(s == 1 ? 96 : 80, s == 1 ? 96 : 80));
            var sp = star.AddComponent<Image>(); sp.Color = Color.Clear; sp.Icon = GameIcons.Star; sp.IconScale = 1f; sp.IconColor = Accent;
            summary.stars.Add(sp);
        }
        var homeBtn = WideButton(completeCard, "CompleteHomeButton", "GameManager.OnHomeClick", gm.OnHomeClick, new Vector2(-250, -28), "HOME", GameIcons.Home, ButtonStyle.Secondary, 220);
        var completeRestart = WideButton(completeCard, "CompleteRestartButton", "GameManager.OnRestartClick", gm.OnRestartClick, new Vector2(0, -28), "RESTART", GameIcons.Restart, ButtonStyle.Secondary, 220);
        var nextBtn = WideButton(completeCard, "NextButton", "GameManager.OnNextClick", gm.OnNextClick, new Vector2(250, -28), "NEXT", GameIcons.Next, ButtonStyle.Go, 220);
        nextBtn.DefaultFocus = true;                      // Enter presses NEXT; without a next level the focus falls to RESTART
        completeRestart.DefaultFocus = true;

        var fail = Screen(root, "LevelFailMenu", "LEVEL FAILED", Bad, out var failCard);
        var failText = Caption(failCard, "Reason", "Three hits: the bus is out of service.", 28f, color: Soft);
        failText.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(640, 80));
        var failIcon = Box(failCard, "Icon", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(90, 90));
        var fi = failIcon.AddComponent<Image>(); fi.Color = Color.Clear; fi.Icon = GameIcons.Close; fi.IconScale = 1f; fi.IconColor = Bad;
        WideButton(failCard, "FailHomeButton", "GameManager.OnHomeClick", gm.OnHomeClick, new Vector2(-130, -28), "HOME", GameIcons.Home, ButtonStyle.Secondary, 230);
        WideButton(failCard, "FailRestartButton", "GameManager.OnRestartClick", gm.OnRestartClick, new Vector2(130, -28), "RESTART", GameIcons.Restart, ButtonStyle.Primary, 230).DefaultFocus = true;

        var pause = Screen(root, "PauseMenu", "PAUSED", Accent, out var pauseCard);
        var pauseHint = Caption(pauseCard, "Hint", "The level waits for you. Esc resumes.", 24f, color: Soft);
        pauseHint.Bold = false;
        pauseHint.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 80), new Vector2(640, 40));
        WideButton(pauseCard, "ResumeButton", "GameManager.OnResumeClick", gm.OnResumeClick, new Vector2(0, -250), "RESUME", GameIcons.Play, ButtonStyle.Go, 300).DefaultFocus = true;
        WideButton(pauseCard, "RestartButton", "GameManager.OnRestartClick", gm.OnRestartClick, new Vector2(-160, -170), "RESTART", GameIcons.Restart, ButtonStyle.Secondary, 300);
        WideButton(pauseCard, "HomeButton", "GameManager.OnHomeClick", gm.OnHomeClick, new Vector2(160, -170), "HOME", GameIcons.Home, ButtonStyle.Secondary, 300);

        var routeError = Screen(root, "RouteErrorMenu", "ROUTE CLOSED", Bad, out var routeCard);
        var routeText = Caption(routeCard, "Reason", "This route could not be loaded", 30f, color: Soft);
        routeText.GameObject.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(680, 80));
        var routeIcon = Box(routeCard, "Icon", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(90, 90));
        var ri = routeIcon.AddComponent<Image>(); ri.Color = Color.Clear; ri.Icon = GameIcons.Close; ri.IconScale = 1f; ri.IconColor = Bad;
        WideButton(routeCard, "RouteMapButton", "GameManager.OnLevelMapClick", gm.OnLevelMapClick, new Vector2(0, -28), "LEVEL MAP", GameIcons.Back, ButtonStyle.Primary, 300);

        var schemeHost = Fill(root, "SchemeHost");
        var controls = ControlSchemePanel.BuildPanel(schemeHost, inMenu: false, btn1: buttonsSet, tilt1: tiltSet, steering1: wheelSet);
        var schemePanel = controls.settingpanel!;
        schemePanel.SetActive(false);
        WideButton(pauseCard, "ControlsButton", "GameManager.OnControlsClick", gm.OnControlsClick, new Vector2(-160, -90), "CONTROLS", GameIcons.Buttons, ButtonStyle.Primary, 300);
        WideButton(pauseCard, "SettingsButton", "GameManager.OnSettingsClick", gm.OnSettingsClick, new Vector2(160, -90), "SETTINGS", GameIcons.Settings, ButtonStyle.Primary, 300);

        BuildPictureSliders(pause, targets.VehicleMainCamera?.GetComponentInChildren<MobileBloom>(includeInactive: true));
        ControlsCard.Build(pause);

        var loading = BuildLoadingPanel(root);

        // ---- sounds ----
        var sounds = scene.CreateObject("RunSounds");
        var completeSound = HudSounds.Object(sounds, "completeSound", GameSounds.CompleteFanfare, false, 0.8f);
        var compsound = HudSounds.Object(sounds, "compsound", GameSounds.FinishLine, false, 0.8f);
        var failsound = HudSounds.Object(sounds, "failsound", GameSounds.FailCue, false, 0.8f);
        var brakeAudio = HudSounds.Object(sounds, "BrakeAudio", GameSounds.BrakeHiss, false, 0.6f);
        var reverseAudio = HudSounds.Object(sounds, "ReverseAudio", GameSounds.ReverseBeep, true, 0.35f);

        // ---- cameras ----
        var lastView = scene.CreateObject("LastView");
        lastView.AddComponent(new Camera { Depth = -100 });
        lastView.AddComponent<LastViewCamera>().follow = targets.VehicleCamera;

        // The complete screen's view: a camera circling the bus at its stop while the screen shows.
        var orbitFocus = scene.CreateObject("CompleteViewFocus");
        var completeView = scene.CreateObject("CompleteView");
        completeView.AddComponent(new Camera { Depth = 5, FieldOfView = 50f });
        completeView.AddComponent(new BusOrbitView { focus = orbitFocus });
        completeView.AddComponent(new CameraRotate { target = orbitFocus, speedMod = 0.5f });
        completeView.SetActive(false);
        complete.AddComponent(new ShowWhileActive { other = completeView });

        var animCam = scene.CreateObject("AnimCam");
        var ac = animCam.AddComponent<Camera>(); ac.Depth = 10; ac.FieldOfView = 50f;
        animCam.SetActive(false);

        var spare = scene.CreateObject("SpareViews");
        var views = new GameObject?[12];
        var bodies = new List<GameObject>();
        var handlers = new List<PlayerCollision>();
        var dashboardObjects = new List<GameObject>();
        for (int k = 0; k < 4; k++)
        {
            var bus = k < targets.Buses.Count ? targets.Buses[k] : null;
            var host = bus ?? spare;
            float h = targets.BusHalfLength;
            // First view: high over the bus's rear left quarter (off the follow camera's line), looking along it;
            // second: low by the front bumper, looking ahead.
            var high = targets.FirstView(k) ?? new Vector3(0, 5.5f, -h - 7.5f);
            var firstAt = new Vector3(5.5f, high.Y + 1f, high.Z + 2.5f);
            views[2 * k] = View(host, $"View1_Bus{k}", firstAt, new Vector3(-0.5f, 1.2f, h * 0.7f));
            var secondAt = targets.SecondView(k) ?? new Vector3(-1.6f, 1.1f, h + 0.2f);
            views[2 * k + 1] = View(host, $"View2_Bus{k}", secondAt, secondAt + new Vector3(0.25f, -0.05f, 12f));
            var eye = targets.DriverEye(k);
            views[8 + k] = View(host, $"Interior_Bus{k}", eye, eye + new Vector3(0, -0.1f, 10f));
            bodies.Add(k < targets.BusBodies.Count ? targets.BusBodies[k] : spare.CreateChild($"Body{k}"));
            if (bus == null) continue;

            // At the driver's eye, looking over the dashboard at the road.
            var dashCam = View(bus, "DashboardCam", eye + new Vector3(0, 0.08f, -0.02f), eye + new Vector3(0, -1.5f, 6f));
            dashCam.GetComponent<Camera>()!.Depth = 20;
            dashboardObjects.Add(dashCam);

            var trigger = bus.CreateChild("Bus_Body_Trigger");
            var box = trigger.AddComponent<BoxCollider>();
            box.Size = new Vector3(2.4f, 3f, h * 2f); box.Center = new Vector3(0, 1.6f, 0);
            box.Enabled = false;

            var handler = bus.AddComponent<PlayerCollision>();
            handler.fadepanel = fade; handler.failsound = failsound; handler.compsound = compsound;
            handler.Controls = controlsRoot; handler.fadeImage = bars; handler.Bus_Body_Trigger = trigger;
            handlers.Add(handler);
        }
        cams.Camera = views.Select(v => v!).ToList();
        cams.BusBody = bodies;
        cams.VehicleMainCamera = targets.VehicleMainCamera;
        cams.AnimCam = animCam;
        dash.mesh = targets.ExteriorMeshes.ToList();
        dash.dashboard = dashboardObjects.Concat(targets.Interiors).ToList();

        gm.completeSound = completeSound; gm.levelCompleteMenu = complete; gm.levelFailMenu = fail;
        gm.loadingPanel = loading; gm.pauseMenu = pause; gm.routeErrorMenu = routeError; gm.BrakeAudio = brakeAudio; gm.ReverseAudio = reverseAudio;
        gm.NextBtn = nextBtn.GameObject; gm.LeftBtn = leftBtn.GameObject; gm.RightBtn = rightBtn.GameObject;
        gm.SterrWheel = wheelBtn.GameObject; gm.GasBtn = gas; gm.HomeBtn = homeBtn.GameObject;
        gm.VehicleCamera = targets.VehicleCamera; gm.SeatBeltOn = seatBelt; gm.SelectControls = schemePanel;
        gm.Lvl_num = lvlNum; gm.coin_collect = balance;
        if (targets.Level != null) targets.Level.HitsCout = hits;

        targets.GameManager = gm; targets.CameraChange = cams; targets.DashboardView = dash; targets.Controls = controls;
        targets.Canvas = root; targets.ControlsRoot = controlsRoot; targets.HitsLabel = hits; targets.Handlers = handlers;
        targets.FadePanel = fade; targets.CutSceneBars = bars; targets.AnimCam = animCam; targets.SchemePanel = schemePanel;
        targets.Speedometer = speedo; targets.Progress = progress;
        return targets;
    }

    /// <summary>Makes <paramref name="b"/> a driving control (no menu focus) and puts the key of
    /// <paramref name="actions"/> on a small cap at its top-left corner.</summary>
    static void KeyCap(Button b, params string[] actions)
    {
        b.Focusable = false;
        var cap = Box(b.GameObject, "KeyCap", new Vector2(0, 0), new Vector2(0.5f, 0.5f), new Vector2(6, 6), new Vector2(actions.Length > 1 ? 44 : 34, 24));
        var chip = Plain(cap, new Color(0.04f, 0.06f, 0.13f, 0.82f), 6f);
        chip.OutlineColor = new Color(1, 1, 1, 0.55f); chip.OutlineWidth = 1.5f; chip.BlocksPointer = false; chip.ShadowSize = 0;
        var text = Caption(cap, "Key", "", 15f);
        text.Shadow = false;
        var label = cap.AddComponent<KeyCapLabel>();
        label.actions = actions; label.text = text;
    }

    /// <summary>A fixed camera view under <paramref name="host"/>, at <paramref name="at"/> looking at
    /// <paramref name="lookAt"/> (both in the host's space), inactive until chosen.</summary>
    static GameObject View(GameObject host, string name, Vector3 at, Vector3 lookAt)
    {
        var go = host.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.Transform.LocalRotation = CameraChange.LookRotation(lookAt - at);
        var cam = go.AddComponent<Camera>();
        cam.Depth = 5; cam.FieldOfView = 62f;
        go.SetActive(false);
        return go;
    }

    static GameObject BuildGasPedal(GameObject parent)
    {
        var gas = Button(parent, "GasPedal", "VehicleInput.GasHeld", () => { }, BR, BR, new Vector2(-24, -24), new Vector2(112, 170), GameIcons.Gas, "GAS", ButtonStyle.Go);
        gas.OnPress = () => VehicleInput.GasHeld = true;
        gas.OnRelease = () => VehicleInput.GasHeld = false;
        var baseColor = gas.Color;
        var anim = gas.GameObject.AddComponent<Animator>();
        // "startrace": the pedal glows a few times to invite the first press, then settles.
        anim.AddState("startrace", (go, t) =>
        {
            float glow = t < 3f ? 0.5f + 0.5f * MathF.Sin(t * 6f) : 0f;
            go.GetComponent<Button>()!.Color = Color.Lerp(baseColor, Good, glow * 0.6f);
        });
        // "stoprace": a short dim after the brake is let go.
        anim.AddState("stoprace", (go, t) =>
        {
            float dim = t < 0.35f ? 1f - t / 0.35f : 0f;
            go.GetComponent<Button>()!.Color = Color.Lerp(baseColor, baseColor.Scale(0.5f), dim);
        });
        // Child 1: the first level's hint, left of the brake pedal: "Hold W / ↑ or RT to drive" (the bound keys).
        var hint = Box(gas.GameObject, "Hint", new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-134, 24), new Vector2(330, 60));
        var img = hint.AddComponent<Image>();
        img.Color = Accent; img.CornerRadius = 14f; img.ShadowSize = 6f;
        var caption = Caption(hint, "Text", "Hold to drive", 24f, color: Ink.WithAlpha(1f));
        caption.Shadow = false;
        caption.GameObject.AddComponent<HintCaption>().driveHint = true;
        img.Enabled = false;
        return gas.GameObject;
    }

    static Speedometer BuildSpeedometer(GameObject parent)
    {
        var dial = Box(parent, "Speedometer", BR, BR, new Vector2(-24, -214), new Vector2(176, 176));
        var face = Chip(dial, 88f);
        face.GradientBottom = new Color(0.02f, 0.03f, 0.06f, 0.85f);
        face.OutlineColor = new Color(1, 1, 1, 0.2f); face.OutlineWidth = 3f; face.BlocksPointer = false;
        var meter = dial.AddComponent<Speedometer>();
        const int count = 24;
        for (int n = 0; n < count; n++)
        {
            float a = (-135f + 270f * n / (count - 1)) * MathF.PI / 180f;
            var seg = Box(dial, "Seg" + n, Mid, Mid, new Vector2(70f * MathF.Sin(a), -70f * MathF.Cos(a)), new Vector2(10, 10));
            var p = Plain(seg, Speedometer.Unlit, 5f);
            p.ShadowSize = 0; p.BlocksPointer = false;
            meter.segments.Add(p);
        }
        meter.figures = Caption(dial, "Speed", "0", 46f);
        var unit = Caption(dial, "Unit", "km/h", 18f, color: Soft);
        unit.VerticalAlign = 0.78f;
        return meter;
    }

    /// <summary>A full-screen screen: a dim backdrop and a centred card with a coloured title strip.</summary>
    static GameObject Screen(GameObject root, string name, string title, Color tint, out GameObject card)
    {
        var screen = Fill(root, name);
        var dim = screen.AddComponent<Panel>(); dim.Color = new Color(0, 0, 0, 0.45f); dim.CornerRadius = 0;
        card = Box(screen, "Card", Mid, Mid, Vector2.Zero, new Vector2(780, 440));
        var c = card.AddComponent<Panel>();
        StylePanel(c, PanelStyle.Window, UiPlace.Fill());
        var strip = Box(card, "Title", new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 70));
        var ribbon = strip.AddComponent<Panel>();
        StylePanel(ribbon, PanelStyle.Ribbon, UiPlace.Fill());
        ribbon.Color = tint; ribbon.GradientBottom = tint.Scale(0.75f); ribbon.CornerRadius = 35f;
        Caption(strip, "Text", title, 36f);
        screen.SetActive(false);
        return screen;
    }

    /// <summary>Glow and blur of the driving view, under the pause card; bound to the bloom's two sliders.</summary>
    static void BuildPictureSliders(GameObject pauseScreen, MobileBloom? bloom)
    {
        if (bloom == null) return;
        var strip = Panel(pauseScreen, "PictureSettings", UiPlace.Bottom(28, 780, 92), PanelStyle.Card);
        void One(string name, string caption, float dx, float value, Action<Slider> bind)
        {
            var label = Label(strip.GameObject, name + "Label", caption, 22, UiPlace.Left(28 + dx, 110, 40), TextAlign.Left);
            label.Bold = true;
            var slider = Slider(strip.GameObject, name, 0f, 4f, UiPlace.Left(130 + dx, 220, 26), value);
            slider.OnValueChanged = bind;
        }
        One("GlowSlider", "GLOW", 0, bloom.BloomAmount, bloom.Blum);
        One("BlurSlider", "BLUR", 380, bloom.BlurAmount, bloom.Blor);
    }

    static GameObject BuildLoadingPanel(GameObject root)
    {
        var loading = LoadingOverlay(root, "loadingPanel", "LOADING");
        loading.Overlay.GameObject.AddComponent(new LoadingBar { bar = loading.Bar, busIcon = loading.BusIcon });
        return loading.Overlay.GameObject;
    }
}
