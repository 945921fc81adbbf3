using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.platform.vehiclekit;

/// <summary>
/// The kit's follow camera: a spring-damped chase view behind and above the bus, looking a little ahead of it,
/// swinging round gradually as the bus turns. A ray from the bus toward the camera keeps it on the bus's side of
/// walls and house fronts: the camera is pulled in at once to just short of what the ray meets, and eases back out
/// once the way is clear. An impact of the bus gives it a short shake. The rig's <see cref="KitCamera"/> sets the
/// orbit angles. Runs after every frame's updates.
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
    /// <summary>How far short of a wall the camera stays, metres.</summary>
    public float WallMargin = 0.4f;
    /// <summary>How quickly a pulled-in camera eases back out, per second.</summary>
    public float EaseOut = 2.5f;

    /// <summary>The distance from the pivot the camera may have now (the full distance when nothing is in the way).</summary>
    public float AllowedDistance { get; private set; } = float.PositiveInfinity;
    /// <summary>The shake's strength now, metres; it dies away in about a third of a second.</summary>
    public float ShakeAmount { get; private set; }

    /// <summary>Shakes the camera by up to <paramref name="metres"/> (an impact); a stronger shake replaces a weaker one.</summary>
    public void Shake(float metres)
    {
        if (float.IsFinite(metres)) ShakeAmount = Math.Clamp(MathF.Max(ShakeAmount, metres), 0, 1f);
    }

    int impactsSeen = -1;
    float shakeTime;
    Vector3 chase;   // the spring's own position, without the shake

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
        var vehicle = Target.GetComponent<BusVehicle>();
        if (vehicle != null)
        {
            if (impactsSeen >= 0 && vehicle.ImpactCount != impactsSeen) Shake(Math.Clamp(vehicle.LastImpactSpeed * 0.035f, 0.05f, 0.4f));
            impactsSeen = vehicle.ImpactCount;
        }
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

        float full = offset.Length();
        bool fresh = !placed || placedFor != Target;
        if (AvoidWalls && GameObject.Scene != null && full > 1e-3f)
        {
            // In at once, out gently.
            float clear = ClearDistance(pivot, offset / full, full);
            if (fresh || clear < AllowedDistance) AllowedDistance = clear;
            else AllowedDistance = MathF.Min(clear, AllowedDistance + (full - AllowedDistance) * (1 - MathF.Exp(-EaseOut * dt)) + 0.5f * dt);
            desired = pivot + offset / full * MathF.Min(full, AllowedDistance);
        }
        else AllowedDistance = full;

        var t = Transform;
        if (!placed || placedFor != Target || Vector3.Distance(chase, desired) > 60f)
        {
            chase = desired;
            velocity = Vector3.Zero;
            placed = true;
            placedFor = Target;
        }
        else
        {
            // Spring-damped chase, integrated in small steps so long frames stay smooth.
            int n = Math.Max(1, (int)MathF.Ceiling(dt / 0.02f));
            float h = dt / n;
            var p = chase;
            for (int i = 0; i < n; i++)
            {
                var acc = (desired - p) * Stiffness - velocity * Damping;
                velocity += acc * h;
                p += velocity * h;
            }
            chase = p;
        }
        // The spring lags: wherever it has got to, the camera never stands beyond what the ray from the bus meets.
        var pos = chase;
        if (AvoidWalls && GameObject.Scene != null)
        {
            var toCam = pos - pivot;
            float d = toCam.Length();
            if (d > 1e-3f)
            {
                float clear = ClearDistance(pivot, toCam / d, d);
                if (clear < d) { pos = pivot + toCam / d * clear; chase = pos; velocity = Vector3.Zero; }
            }
        }
        if (ShakeAmount > 1e-4f)
        {
            shakeTime += dt;
            float a = ShakeAmount;
            pos += new Vector3(MathF.Sin(shakeTime * 71f), MathF.Sin(shakeTime * 53f + 1.3f) * 0.7f, MathF.Sin(shakeTime * 63f + 2.1f)) * a;
            ShakeAmount = a * MathF.Exp(-dt / 0.12f);
            if (ShakeAmount < 0.002f) ShakeAmount = 0;
        }
        t.Position = pos;
        var look = tt.Position + heading * LookAhead + Vector3.UnitY * (PivotHeight * 0.6f);
        t.LookAt(look, Vector3.UnitY);
    }

    /// <summary>How far along the ray from the pivot the camera may stand: short of the first solid that stands still
    /// (the bus itself and loose pieces such as cones are looked through), and never nearer the bus than half a metre.</summary>
    float ClearDistance(Vector3 pivot, Vector3 dir, float length)
    {
        if (!GameObject.Scene.Physics.Raycast(pivot, dir, length + WallMargin, out var hit, SeeThrough)) return length;
        return Math.Clamp(hit.Distance - WallMargin, MathF.Min(0.5f, length), length);
    }

    static readonly Func<Collider, bool> SeeThrough = c => c.AttachedRigidbody != null;
}
