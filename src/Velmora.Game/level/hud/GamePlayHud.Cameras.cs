using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.view.actors;
using Velmora.view.cameras;

namespace Velmora.level.hud;

public static partial class GamePlayHud
{
    /// <summary>The cameras: the twelve fixed views of the camera cycle (two outside and one inside for each bus), the
    /// bodies the cycle shows again, the cut-scene camera and each bus's dashboard camera.</summary>
    sealed record CameraParts(List<GameObject> Views, List<GameObject> Bodies, GameObject AnimCam, List<GameObject> Dashboards);

    static CameraParts BuildCameras(Scene scene, HudTargets targets, GameObject completeScreen)
    {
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
        completeScreen.AddComponent(new ShowWhileActive { other = completeView });

        var animCam = scene.CreateObject("AnimCam");
        var ac = animCam.AddComponent<Camera>(); ac.Depth = 10; ac.FieldOfView = 50f;
        animCam.SetActive(false);

        var spare = scene.CreateObject("SpareViews");
        var views = new GameObject?[12];
        var bodies = new List<GameObject>();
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
        }
        return new CameraParts(views.Select(v => v!).ToList(), bodies, animCam, dashboardObjects);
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
}
