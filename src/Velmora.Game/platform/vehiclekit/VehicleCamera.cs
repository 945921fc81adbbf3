using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.platform.vehiclekit;

/// <summary>
/// The kit's follow camera: a spring-damped chase view behind and above the bus, looking a little ahead of it,
/// swinging round gradually as the bus turns, and pulled in front of walls that would come between it and the
/// bus. The rig's <see cref="KitCamera"/> sets the orbit angles. Runs after every frame's updates.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>The object followed (the active bus).</summary>
    public GameObject? Target;
    public float Distance = 13f;
    public float Height = 4.2f;
    /// <summary>How far ahead of the bus the camera looks.</summary>
    public float LookAhead = 6f;
    /// <summary>Height above the bus origin of the point the camera circles.</summary>
    public float PivotHeight = 2.2f;
    /// <summary>Spring and damper of the position, per second squared and per second.</summary>
    public float Stiffness = 28f, Damping = 10.5f;
    /// <summary>How quickly the chase direction swings round to the bus's heading, per second.</summary>
    public float HeadingSharpness = 2.5f;
    /// <summary>Orbit round the bus, degrees (yaw about the vertical, pitch up), set by the rig.</summary>
    public float OrbitYaw, OrbitPitch;
    /// <summary>Keep the camera on the bus's side of solid walls.</summary>
    public bool AvoidWalls = true;
    public float MinDistance = 3f;

    Vector3 velocity;
    Vector3 heading = Vector3.UnitZ;
    bool placed;
    GameObject? placedFor;

    /// <summary>Jumps to the chase pose at once on the next frame (after a retarget or a teleport).</summary>
    public void Snap() { placed = false; }

    /// <summary>With no target, or a hidden one, follow whichever bus is active (the game shows one of four).</summary>
    public bool AutoTarget = true;
    int searchCountdown;

    /// <summary>After all updates: follows the target. Main thread.</summary>
    protected override void LateUpdate()
    {
        if (AutoTarget && (Target == null || !Target.ActiveInHierarchy) && --searchCountdown <= 0)
        {
            searchCountdown = 10;   // a few times a second is enough while nothing is shown
            var bus = Engine.FindComponent<BusVehicle>();
            if (bus != null && bus.GameObject != Target) { Target = bus.GameObject; OrbitYaw = OrbitPitch = 0; Snap(); }
        }
        if (Target == null || Target.IsDestroyed) return;
        Follow(Clock.DeltaTime);
    }

    /// <summary>One frame of following, <paramref name="dt"/> seconds.</summary>
    public void Follow(float dt)
    {
        if (Target == null) return;
        var tt = Target.Transform;
        var fwd = tt.Forward; fwd.Y = 0;
        if (fwd.LengthSquared() > 1e-6f) fwd = Vector3.Normalize(fwd); else fwd = heading;
        if (!placed || placedFor != Target) { heading = fwd; }
        else
        {
            float a = 1 - MathF.Exp(-HeadingSharpness * dt);
            var h = Vector3.Lerp(heading, fwd, a);
            heading = h.LengthSquared() > 1e-6f ? Vector3.Normalize(h) : fwd;
        }

        var pivot = tt.Position + Vector3.UnitY * PivotHeight;
        var orbit = Quaternion.CreateFromAxisAngle(Vector3.UnitY, OrbitYaw * MathUtil.Deg2Rad);
        var back = Vector3.Transform(-heading, orbit);
        float pitch = Math.Clamp(OrbitPitch, -20f, 60f) * MathUtil.Deg2Rad;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back));
        var offset = Vector3.Transform(back * Distance + Vector3.UnitY * (Height - PivotHeight), Quaternion.CreateFromAxisAngle(side, -pitch));
        var desired = pivot + offset;

        if (AvoidWalls && GameObject.Scene != null)
        {
            float len = offset.Length();
            var body = Target.GetComponent<Rigidbody>();
            if (len > 1e-3f && GameObject.Scene.Physics.Raycast(pivot, offset, len, out var hit,
                    c => c.AttachedRigidbody != null && c.AttachedRigidbody == body))
                desired = pivot + offset / len * MathF.Max(MinDistance, hit.Distance - 0.4f);
        }

        var t = Transform;
        if (!placed || placedFor != Target || Vector3.Distance(t.Position, desired) > 60f)
        {
            t.Position = desired;
            velocity = Vector3.Zero;
            placed = true;
            placedFor = Target;
        }
        else
        {
            // Spring-damped chase, integrated in small steps so long frames stay smooth.
            int n = Math.Max(1, (int)MathF.Ceiling(dt / 0.02f));
            float h = dt / n;
            var p = t.Position;
            for (int i = 0; i < n; i++)
            {
                var acc = (desired - p) * Stiffness - velocity * Damping;
                velocity += acc * h;
                p += velocity * h;
            }
            t.Position = p;
        }
        var look = tt.Position + heading * LookAhead + Vector3.UnitY * (PivotHeight * 0.6f);
        t.LookAt(look, Vector3.UnitY);
    }
}
