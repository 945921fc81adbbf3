using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.platform.vehiclekit;

namespace Velmora.level.hud;

/// <summary>
/// The on-screen steering wheel: held with the mouse and dragged sideways it turns (−1 full left to 1 full right);
/// let go, it springs back to the centre. The marker on the rim shows the angle.
/// </summary>
public sealed class SteeringWheelDrag : Component
{
    public GameObject? marker;
    public float steer;
    bool held;
    float grabX, grabSteer;
    /// <summary>Most the wheel turns either way, degrees (for the marker).</summary>
    public const float MaxAngle = 120f;

    public void Press()
    {
        if (held) return;
        held = true;
        grabX = Pointer().X;
        grabSteer = steer;
    }

    public void Release() => held = false;

    Vector2 Pointer() => HudMath.ToReference(Engine.Input.MousePosition, Engine.Input.ScreenSize);

    protected override void Update()
    {
        if (held)
        {
            var box = GameObject.GetComponent<UiRect>()!.ComputeBox();
            steer = Math.Clamp(grabSteer + (Pointer().X - grabX) / (box.Size.X * 0.5f), -1f, 1f);
        }
        else steer = MathF.Sign(steer) * MathF.Max(0f, MathF.Abs(steer) - 3f * Clock.DeltaTime);
        VehicleInput.WheelSteer = steer;
        if (marker != null)
        {
            float a = steer * MaxAngle * MathF.PI / 180f, r = 52f;
            marker.GetComponent<UiRect>()!.Pin(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(r * MathF.Sin(a), -r * MathF.Cos(a)), new Vector2(18, 18));
        }
    }

    protected override void OnDisable()
    {
        held = false; steer = 0;
        VehicleInput.WheelSteer = 0;
    }
}
