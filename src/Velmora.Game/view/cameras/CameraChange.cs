using System.Numerics;
using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.level;
using Velmora.platform.vehiclekit;

namespace Velmora.view.cameras;

/// <summary>
/// The camera button's cycle through the fixed views of the chosen bus and back to the follow camera, and the
/// cut-scene camera. For bus k, <see cref="Camera"/>[2k] is its first view, [2k + 1] its second and [8 + k] its
/// interior view from the driver's seat. Nothing here catches failures.
/// </summary>
public class CameraChange : Component
{
    public List<GameObject> Camera = new();
    public List<GameObject> BusBody = new();
    public GameObject? VehicleMainCamera;
    public GameObject? AnimCam;
    public GameObject? DashBoard;
    /// <summary>The step the next press performs.</summary>
    public int i;
    public static CameraChange? instance;

    /// <summary>Puts the class-wide values above back as a fresh start of the program has them (the tests and the
    /// bench start the game again in one process).</summary>
    internal static void ResetClassWide() => instance = null;

    /// <summary>Where the cut-scene camera sits relative to the animated scene it frames (that scene's space).</summary>
    public Vector3 CutSceneOffset = new(9f, 5f, -20f);

    protected override void Awake() => instance = this;

    protected override void Start() => i = 0;

    public void ChangeCamera()
    {
        int k = Prefs.GetInt(PrefKeys.CurrentPlayer);
        if ((uint)k > 3) return;
        int step = i;
        i = step + 1;
        var bus = LevelManager.instance?.player;
        switch (step)
        {
            case 0:
                VehicleMainCamera!.GetChild(0).SetActive(false);
                SetOrbit(false);
                Camera[2 * k].SetActive(true);
                break;
            case 1:
                VehicleMainCamera!.GetChild(0).SetActive(false);
                Camera[2 * k].SetActive(false);
                Camera[2 * k + 1].SetActive(true);
                i++;
                break;
            case 2:
                // The interior view; the cycle skips it (the second view advances past it).
                Camera[2 * k + 1].SetActive(false);
                Camera[8 + k].SetActive(true);
                BusBody[k].SetActive(false);
                bus!.GetChild(0).SetActive(true);
                break;
            case 3:
                Camera[2 * k + 1].SetActive(false);
                Camera[8 + k].SetActive(false);
                BusBody[k].SetActive(true);
                bus!.GetChild(0).SetActive(false);
                VehicleMainCamera!.GetChild(0).SetActive(true);
                SetOrbit(true);
                i = 0;
                break;
        }
    }

    /// <summary>Puts the cut-scene camera beside the animated scene of <paramref name="volume"/> (the volume's parent),
    /// looking at it. The scene's own animation may move the camera on from there.</summary>
    public void FrameCutScene(GameObject volume)
    {
        if (AnimCam == null) return;
        var t = (volume.Parent ?? volume).Transform;
        var target = t.Position + new Vector3(0, 1.5f, 0);
        var eye = t.TransformPoint(CutSceneOffset);
        AnimCam.Transform.Position = eye;
        AnimCam.Transform.Rotation = LookRotation(target - eye);
    }

    /// <summary>A rotation whose forward (+Z) points along <paramref name="dir"/>, up kept near +Y.</summary>
    public static Quaternion LookRotation(Vector3 dir)
    {
        if (dir.LengthSquared() < 1e-8f) return Quaternion.Identity;
        dir = Vector3.Normalize(dir);
        float yaw = MathF.Atan2(dir.X, dir.Z);
        float pitch = -MathF.Asin(Math.Clamp(dir.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0);
    }

    /// <summary>Switches the rig camera's option to orbit in the third-person mode. A rig without the kit's camera
    /// has no such option; the views still change.</summary>
    void SetOrbit(bool on)
    {
        var kit = VehicleMainCamera!.GetComponent<KitCamera>();
        if (kit != null) kit.orbitInThirdPerson = on;
    }
}
