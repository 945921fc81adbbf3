using System.Numerics;
using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.platform.vehiclekit;

namespace Velmora.level;

/// <summary>
/// The driving assists, while the setting is on: lane keeping — while the driver gives no steering, the bus keeps to
/// the line across the road where the driver left it (within the road), round the bends — and a speed limiter at
/// <see cref="SpeedLimitKmh"/>. They steer and hold back the bus only; hits, the finish and the coins count as
/// ever, and a finish with them on earns two stars at most (<see cref="RunClock"/>).
/// </summary>
public sealed class DrivingAssist : Component
{
    public DesktopSettings? Settings;
    public const float SpeedLimitKmh = 50f;
    /// <summary>Room kept between the bus's side and the road's edge, metres.</summary>
    const float EdgeRoom = 0.4f;

    float? held;
    bool applied;

    public bool On => Settings?.DrivingAssists.Value == true;

    protected override void FixedUpdate()
    {
        var lm = LevelManager.instance;
        var bus = lm?.player?.GetComponent<BusVehicle>();
        var course = lm?.RunningCourse;
        if (!On || bus == null || !bus.IsActiveAndEnabled || course == null) { Release(); return; }
        applied = true;
        VehicleInput.SpeedLimit = SpeedLimitKmh / 3.6f;

        var t = bus.Transform;
        var line = course.Centreline;
        var here = new Vector2(t.Position.X, t.Position.Z);
        float s = line.Project(here);
        float offset = Vector2.Dot(here - line.PointAt(s), line.RightAt(s));
        float half = course.RoadWidth / 2, busHalf = bus.GameObject.GetComponent<Engine.Physics.BoxCollider>() is { } box ? box.Size.X / 2 : 1.3f;
        float reach = MathF.Max(0, half - busHalf - EdgeRoom);
        // The line to keep is wherever the driver last steered the bus to.
        if (held == null || bus.DriverSteering) held = Math.Clamp(offset, -reach, reach);

        // Steer for a point ahead on that line, from the rear axle.
        var fwd = new Vector2(t.Forward.X, t.Forward.Z);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector2.Normalize(fwd) : Vector2.UnitY;
        float v = MathF.Max(0, bus.ForwardSpeed);
        float look = Math.Clamp(5f + 0.55f * v, 7f, 20f);
        var rear = here - fwd * (bus.WheelBase * 0.5f);
        var goal = line.PointAt(s + look) + line.RightAt(s + look) * held.Value;
        var d = goal - rear;
        float dist = MathF.Max(1f, d.Length());
        var right = new Vector2(-fwd.Y, fwd.X);
        float alpha = MathF.Atan2(Vector2.Dot(d, right), Vector2.Dot(d, fwd));
        float wheel = MathF.Atan(2 * bus.WheelBase * MathF.Sin(alpha) / dist) * MathUtil.Rad2Deg;
        float lockAngle = bus.CurrentMaxSteerAngle > 1 ? bus.CurrentMaxSteerAngle : bus.Tuning.MaxSteerAngle;
        VehicleInput.AssistSteering = true;
        VehicleInput.AssistSteer = Math.Clamp(wheel / lockAngle, -1, 1);
    }

    void Release()
    {
        held = null;
        if (!applied) return;
        applied = false;
        VehicleInput.AssistSteering = false;
        VehicleInput.AssistSteer = 0;
        VehicleInput.SpeedLimit = 0;
    }

    protected override void OnDisable() => Release();
    protected override void OnDestroy() => Release();
}
