using Velmora.Engine.Core;

namespace Velmora.platform.vehiclekit;

/// <summary>
/// The kit's camera component on the main camera rig (the game's VehicleMainCamera). Its child 0 is the camera
/// object with the follow camera. With <see cref="orbitInThirdPerson"/> on, dragging with the middle mouse button
/// or pushing the gamepad's right stick orbits the follow camera round the bus; it eases back behind the bus a
/// moment after the input stops. With it off there is no orbit and the camera sits straight behind.
/// </summary>
public sealed class KitCamera : Component
{
    /// <summary>Orbiting in the third-person view is allowed.</summary>
    public bool orbitInThirdPerson = true;
    /// <summary>Degrees of orbit per pixel of mouse drag.</summary>
    public float MouseOrbitSpeed = 0.35f;
    /// <summary>Degrees per second at full right-stick.</summary>
    public float StickOrbitSpeed = 120f;
    /// <summary>Seconds without orbit input before the camera swings back behind the bus.</summary>
    public float ReturnDelay = 1.5f;
    /// <summary>Degrees per second of the swing back.</summary>
    public float ReturnSpeed = 90f;

    float idle;

    /// <summary>The follow camera under child 0 (or anywhere below the rig).</summary>
    public VehicleCamera? Follow =>
        (GameObject.ChildCount > 0 ? GameObject.GetChild(0).GetComponentInChildren<VehicleCamera>(true) : null)
        ?? GameObject.GetComponentInChildren<VehicleCamera>(true);

    /// <summary>The bus the rig follows.</summary>
    public GameObject? Target => Follow?.Target;

    /// <summary>Follows <paramref name="bus"/> from now on, jumping straight behind it.</summary>
    public void SetTarget(GameObject? bus)
    {
        var f = Follow;
        if (f == null) return;
        f.Target = bus;
        f.OrbitYaw = f.OrbitPitch = 0;
        f.Snap();
    }

    /// <summary>Every frame: reads the orbit input. Main thread.</summary>
    protected override void Update()
    {
        var f = Follow;
        if (f == null) return;
        if (!orbitInThirdPerson)
        {
            f.OrbitYaw = f.OrbitPitch = 0;
            idle = 0;
            return;
        }
        var inp = Engine.Input;
        float dt = Clock.DeltaTime;
        float dYaw = 0, dPitch = 0;
        // the mouse buttons are the pedals: the middle one (the wheel pressed) turns the camera
        bool mouseOrbit = inp.MouseMiddleDown;
        if (mouseOrbit)
        {
            dYaw += inp.MouseDelta.X * MouseOrbitSpeed;
            dPitch += inp.MouseDelta.Y * MouseOrbitSpeed;
        }
        if (inp.GamepadConnected && inp.RightStick.LengthSquared() > 0.04f)
        {
            dYaw += inp.RightStick.X * StickOrbitSpeed * dt;
            dPitch += inp.RightStick.Y * StickOrbitSpeed * dt;
        }
        bool orbiting = mouseOrbit || dYaw != 0 || dPitch != 0;
        if (orbiting)
        {
            idle = 0;
            f.OrbitYaw = MathUtil.Wrap360(f.OrbitYaw + dYaw + 180f) - 180f;
            f.OrbitPitch = Math.Clamp(f.OrbitPitch + dPitch, -10f, 45f);
        }
        else
        {
            idle += dt;
            if (idle >= ReturnDelay)
            {
                float step = ReturnSpeed * dt;
                f.OrbitYaw = Toward(f.OrbitYaw, 0, step);
                f.OrbitPitch = Toward(f.OrbitPitch, 0, step);
            }
        }
    }

    static float Toward(float a, float b, float step) => MathF.Abs(b - a) <= step ? b : a + MathF.Sign(b - a) * step;
}
