using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.view.cameras;
using static Velmora.ui.UiKit;

namespace Velmora.level.hud;

/// <summary>
/// Builds the gameplay HUD and screens, the run controller, the camera cycle and the dashboard view. Layout
/// (1280×720): level and hits top-left with the course map under them, the run timer and par top-centre, course
/// progress and pause top-right, camera and dashboard buttons under it, the speedometer low on the right above the
/// pedals, steering controls bottom-left; the middle of the screen, where the road ahead is, stays clear. One partial
/// file for each part: the information (GamePlayHud.Info), the run's timer, par and map (.Run), the driving controls
/// (.Controls), the screens (.Screens), the sounds (.Sounds) and the cameras (.Cameras).
/// </summary>
public static partial class GamePlayHud
{
    static readonly Vector2 TL = new(0, 0), TR = new(1, 0), BL = new(0, 1), BR = new(1, 1), Mid = new(0.5f, 0.5f);

    /// <summary>The room the driving view's corners need (the right-hand column of buttons above the speedometer
    /// above the pedals): at an interface scale that leaves less, the information and the controls are drawn as
    /// large as they fit.</summary>
    static readonly Vector2 HudRoom = new(1138, 640);

    /// <summary>Makes <paramref name="group"/> (a group over the whole canvas) keep at least <paramref name="room"/>,
    /// drawn smaller as a whole where the canvas is smaller.</summary>
    static GameObject KeepRoom(GameObject group, Vector2 room)
    {
        var r = group.GetComponent<UiRect>()!;
        r.FitsParent = true;
        r.MinSize = room;
        return group;
    }

    /// <summary>Builds the HUD into the gameplay scene and hooks it into <paramref name="targets"/>; call it after the
    /// level builder, the buses and the kit's camera rig are made, and fit the buses' trigger handlers after it
    /// (<see cref="BusTriggers.Fit"/>).</summary>
    public static HudParts Build(Scene scene, HudTargets targets)
    {
        var gm = scene.CreateObject("GameManager").AddComponent<GameManager>();
        var cams = scene.CreateObject("CameraChange").AddComponent<CameraChange>();
        var dash = scene.CreateObject("DashboardView").AddComponent<DashboardView>();

        var root = scene.CreateObject("GamePlayHud");
        root.AddComponent<Canvas>().SortOrder = 10;
        var bars = BuildCutSceneBars(root);
        var info = BuildInfo(root);
        var run = BuildRun(root);
        var controls = BuildControls(root, gm, cams, dash);
        var screens = BuildScreens(root, gm, controls, targets);
        var sounds = BuildSounds(scene);
        var desk = BuildDesk(root, controls, sounds, targets);
        var cameras = BuildCameras(scene, targets, screens.Complete);

        var stopLine = root.GetComponentInChildren<StopLine>(true);
        if (stopLine != null) stopLine.doorsButton = controls.Root.Transform.Find("DoorsButton")?.GameObject;
        cams.Camera = cameras.Views;
        cams.BusBody = cameras.Bodies;
        cams.VehicleMainCamera = targets.VehicleMainCamera;
        cams.AnimCam = cameras.AnimCam;
        dash.mesh = targets.ExteriorMeshes.ToList();
        dash.dashboard = cameras.Dashboards.Concat(targets.Interiors).ToList();

        gm.completeSound = sounds.Complete; gm.levelCompleteMenu = screens.Complete; gm.levelFailMenu = screens.Fail;
        gm.loadingPanel = screens.Loading; gm.pauseMenu = screens.Pause; gm.routeErrorMenu = screens.RouteError;
        gm.BrakeAudio = sounds.Brake; gm.ReverseAudio = sounds.Reverse;
        gm.NextBtn = screens.Next; gm.LeftBtn = controls.Left; gm.RightBtn = controls.Right;
        gm.SterrWheel = controls.Wheel; gm.GasBtn = controls.Gas; gm.HomeBtn = screens.Home;
        gm.VehicleCamera = targets.VehicleCamera; gm.SeatBeltOn = info.SeatBelt; gm.SelectControls = screens.SchemePanel;
        gm.Lvl_num = info.Level; gm.coin_collect = screens.Balance;
        if (targets.Level != null) targets.Level.HitsCout = info.Hits;

        return new HudParts
        {
            GameManager = gm, CameraChange = cams, DashboardView = dash, Controls = screens.Controls,
            Canvas = root, ControlsRoot = controls.Root, HitsLabel = info.Hits, FadePanel = screens.Fade, CutSceneBars = bars,
            AnimCam = cameras.AnimCam, SchemePanel = screens.SchemePanel, Speedometer = info.Speedometer,
            Progress = info.Progress, FailSound = sounds.Fail, FinishSound = sounds.Finish,
            DrivingControls = controls.Driving, DrivingControlsShown = desk.Shown, Captions = desk.Captions,
            RunTimer = run.Timer, CourseMap = run.Map,
        };
    }

    /// <summary>Cut-scene bars: they lie under the rest of the HUD.</summary>
    static GameObject BuildCutSceneBars(GameObject root)
    {
        var bars = Fill(root, "CutSceneBars");
        var top = Box(bars, "Top", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(4000, 84));
        Plain(top, Color.Black, 0f).BlocksPointer = false;
        var bottom = Box(bars, "Bottom", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(4000, 84));
        Plain(bottom, Color.Black, 0f).BlocksPointer = false;
        bars.SetActive(false);
        return bars;
    }
}
