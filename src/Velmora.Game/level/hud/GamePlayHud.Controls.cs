using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.platform.vehiclekit;
using Velmora.view;
using Velmora.view.cameras;
using static Velmora.ui.UiKit;

namespace Velmora.level.hud;

public static partial class GamePlayHud
{
    /// <summary>The controls of the driving view (hidden by the end-of-level sequences): pause, camera and dashboard,
    /// and, in a group of their own that steps aside while keys or a pad drive (<see cref="DrivingControlsShown"/>),
    /// the pedals and the three steering sets, one for each control scheme.</summary>
    sealed record ControlParts(GameObject Root, GameObject Driving, GameObject ButtonsSet, GameObject TiltSet, GameObject WheelSet,
        GameObject Left, GameObject Right, GameObject Wheel, GameObject Gas);

    static ControlParts BuildControls(GameObject root, GameManager gm, CameraChange cams, DashboardView dash)
    {
        var controlsRoot = KeepRoom(Fill(root, "Controls"), HudRoom);
        var pauseBtn = Button(controlsRoot, "PauseButton", gm.OnPauseClick, TR, TR, new Vector2(-20, 18), new Vector2(64, 64), GameIcons.Pause);
        // The camera action (C, pad Y) steps through the views and the dashboard action (V, pad X) toggles the
        // dashboard, like the buttons.
        var camBtn = Button(controlsRoot, "CameraButton", cams.ChangeCamera, TR, TR, new Vector2(-20, 96), new Vector2(64, 64), GameIcons.Camera);
        camBtn.ShortcutAction = ControlBindings.Camera;
        var dashOpen = Button(controlsRoot, "DashboardButton", () => { }, TR, TR, new Vector2(-20, 174), new Vector2(64, 64), GameIcons.Dashboard);
        var dashClose = Button(controlsRoot, "DashboardCloseButton", () => { }, TR, TR, new Vector2(-20, 174), new Vector2(64, 64), GameIcons.Dashboard, style: ButtonStyle.Primary);
        dashClose.GameObject.SetActive(false);
        dashOpen.ShortcutAction = ControlBindings.Dashboard;
        dashClose.ShortcutAction = ControlBindings.Dashboard;
        dashOpen.OnClick = () => { dash.openDashboard(); dashOpen.GameObject.SetActive(false); dashClose.GameObject.SetActive(true); };
        dashClose.OnClick = () => { dash.closeDashboard(); dashClose.GameObject.SetActive(false); dashOpen.GameObject.SetActive(true); };

        // The doors, near a stop: above the speedometer, out of the road's way (E, pad LB, like the button). It is
        // not among the driving controls that step aside.
        var doorsBtn = Button(controlsRoot, "DoorsButton", "DOORS", GameIcons.Doors, UiPlace.BottomRight(24, 404, 176, 60), gm.OnDoorsClick, ButtonStyle.Secondary);
        doorsBtn.GameObject.SetActive(false);
        var driving = Fill(controlsRoot, "DrivingControls");
        var gas = BuildGasPedal(driving);
        var brake = BuildBrakePedal(driving, gm);
        var (buttonsSet, leftBtn, rightBtn) = BuildSteeringButtons(driving);
        var tiltSet = BuildTiltIndicator(driving);
        var (wheelSet, wheelBtn) = BuildSteeringWheel(driving);
        // One hand on the mouse: either button holds a pedal or a steering control, so one button can hold the gas
        // while the other steers.
        foreach (var held in new[] { gas.GetComponent<Button>()!, brake, leftBtn, rightBtn, wheelBtn }) held.RightButtonHolds = true;

        // The driving controls are worked by their keys and the pad, never by the menu focus; each shows its key.
        KeyCap(pauseBtn, ControlBindings.Pause);
        KeyCap(doorsBtn, ControlBindings.Doors);
        KeyCap(camBtn, ControlBindings.Camera);
        KeyCap(dashOpen, ControlBindings.Dashboard);
        KeyCap(dashClose, ControlBindings.Dashboard);
        KeyCap(gas.GetComponent<Button>()!, ControlBindings.Accelerate);
        KeyCap(brake, ControlBindings.Brake);
        KeyCap(leftBtn, ControlBindings.SteerLeft);
        KeyCap(rightBtn, ControlBindings.SteerRight);
        KeyCap(wheelBtn, ControlBindings.SteerLeft, ControlBindings.SteerRight);
        return new ControlParts(controlsRoot, driving, buttonsSet, tiltSet, wheelSet, leftBtn.GameObject, rightBtn.GameObject, wheelBtn.GameObject, gas);
    }

    static Button BuildBrakePedal(GameObject controlsRoot, GameManager gm)
    {
        var brake = Button(controlsRoot, "BrakePedal", () => { }, BR, BR, new Vector2(-150, -24), new Vector2(104, 130), GameIcons.Brake, "BRAKE", ButtonStyle.Danger);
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
        return brake;
    }

    static (GameObject Set, Button Left, Button Right) BuildSteeringButtons(GameObject controlsRoot)
    {
        var buttonsSet = Fill(controlsRoot, "ButtonsSet");
        var leftBtn = Button(buttonsSet, "SteerLeftButton", () => { }, BL, BL, new Vector2(24, -24), new Vector2(120, 120), GameIcons.SteerLeft);
        leftBtn.OnPress = () => VehicleInput.LeftHeld = true;
        leftBtn.OnRelease = () => VehicleInput.LeftHeld = false;
        var rightBtn = Button(buttonsSet, "SteerRightButton", () => { }, BL, BL, new Vector2(160, -24), new Vector2(120, 120), GameIcons.SteerRight);
        rightBtn.OnPress = () => VehicleInput.RightHeld = true;
        rightBtn.OnRelease = () => VehicleInput.RightHeld = false;
        return (buttonsSet, leftBtn, rightBtn);
    }

    static GameObject BuildTiltIndicator(GameObject controlsRoot)
    {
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
        return tiltSet;
    }

    static (GameObject Set, Button Wheel) BuildSteeringWheel(GameObject controlsRoot)
    {
        var wheelSet = Fill(controlsRoot, "WheelSet");
        var wheelBtn = Button(wheelSet, "SteeringWheel", () => { }, BL, BL, new Vector2(24, -24), new Vector2(170, 170), GameIcons.Wheel);
        wheelBtn.CornerRadius = 85f; wheelBtn.IconScale = 0.8f;
        var rim = Box(wheelBtn.GameObject, "Marker", Mid, Mid, new Vector2(0, -52), new Vector2(18, 18));
        Plain(rim, Accent, 9f).BlocksPointer = false;
        var drag = wheelBtn.GameObject.AddComponent<SteeringWheelDrag>();
        drag.marker = rim;
        wheelBtn.OnPress = drag.Press;
        wheelBtn.OnRelease = drag.Release;
        wheelSet.SetActive(false);
        return (wheelSet, wheelBtn);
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

    static GameObject BuildGasPedal(GameObject parent)
    {
        var gas = Button(parent, "GasPedal", () => { }, BR, BR, new Vector2(-24, -24), new Vector2(112, 170), GameIcons.Gas, "GAS", ButtonStyle.Go);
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
}
