using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;

namespace Velmora.platform.vehiclekit;

/// <summary>
/// The kit's follow camera: a spring-damped chase view behind and above the bus, swinging round gradually as the
/// bus turns. It is framed from the bus's own body (<see cref="FrameToBody"/>): high enough that the road from a few
/// metres past the nose on lies in view over the roof (<see cref="RoadInViewFrom"/>), so a parked car ahead is seen,
/// and looking at the road ahead. A ray from the bus toward the camera keeps it on the bus's side of walls and
/// house fronts: the camera is pulled in at once to just short of what the ray meets, and eases back out once the
/// way is clear; wherever the spring or the pull-in would take it into the bus's body, it rises over the roof
/// instead. The view widens a little with speed. An impact of the bus gives it a short shake. The rig's
/// <see cref="KitCamera"/> sets the orbit angles. Runs after every frame's updates.
/// </summary>
public sealed class VehicleCamera : Component
{
    /// <summary>The object followed (the active bus).</summary>
    public GameObject? Target;
    /// <summary>Distance behind and height above the bus's origin when the bus has no body to frame from.</summary>
    public float Distance = 13f;
    public float Height = 4.2f;
    /// <summary>Frame the chase from the bus's body box: the camera stands <see cref="GapBehind"/> behind its tail,
    /// high enough to see the road from <see cref="RoadInViewFrom"/> metres past its nose, looking
    /// <see cref="LookPastNose"/> metres past it.</summary>
    public bool FrameToBody = true;
    public float GapBehind = 6f, RoadInViewFrom = 11f, LookPastNose = 16f;
    /// <summary>How close to the bus's body the camera may come, metres.</summary>
    public float BodyMargin = 0.45f;
    /// <summary>Vertical field of view at a standstill, and how much wider it gets at <see cref="WideAtKmh"/>, degrees.</summary>
    public float BaseFieldOfView = 60f, SpeedWidening = 7f, WideAtKmh = 75f;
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
    /// <summary>The camera stood over the roof this frame because the spring or a wall would have put it in the bus.</summary>
    public bool RaisedOverRoof { get; private set; }
    /// <summary>The shake's strength now, metres; it dies away in about a third of a second.</summary>
    public float ShakeAmount { get; private set; }

    /// <summary>Shakes the camera by up to <paramref name="metres"/> (an impact); a stronger shake replaces a weaker one.</summary>
    public void Shake(float metres)
    {
        if (float.IsFinite(metres) && VehicleKit.CameraShake) ShakeAmount = Math.Clamp(MathF.Max(ShakeAmount, metres), 0, 1f);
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

    /// <summary>The followed body's box in its own frame (centre, half size), or null when it has none.</summary>
    (Vector3 Centre, Vector3 Half)? BodyBox()
    {
        if (Target == null) return null;
        foreach (var c in Target.Components)
            if (c is BoxCollider { IsTrigger: false } b) return (b.Center, b.Size * 0.5f);
        return null;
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

        // Where to stand, from the body: far enough behind the tail, high enough to see over the roof.
        var box = FrameToBody ? BodyBox() : null;
        float distance = Distance, height = Height, lookAhead = LookAhead;
        if (box is { } b)
        {
            float roof = b.Centre.Y + b.Half.Y, nose = b.Centre.Z + b.Half.Z, tail = -(b.Centre.Z - b.Half.Z);
            distance = tail + GapBehind;
            height = roof + roof * (distance + nose) / MathF.Max(1f, RoadInViewFrom);
            lookAhead = nose + LookPastNose;
        }

        var pivot = tt.Position + Vector3.UnitY * PivotHeight;
        float pitch = Math.Clamp(OrbitPitch, -20f, 60f) * MathUtil.Deg2Rad;
        Vector3 OffsetAt(float yawDeg)
        {
            var back = Vector3.Transform(-heading, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathUtil.Deg2Rad));
            var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, back));
            return Vector3.Transform(back * distance + Vector3.UnitY * (height - PivotHeight), Quaternion.CreateFromAxisAngle(side, -pitch));
        }
        // Where a wall stands behind the bus (a bus angled into the house fronts), the camera swings round toward the
        // open side, as far as it must, before it comes in closer.
        float dodge = AvoidWalls && GameObject.Scene != null ? WallDodge(pivot, OffsetAt) : 0;
        wallYaw += (dodge - wallYaw) * (1 - MathF.Exp(-(MathF.Abs(dodge) > MathF.Abs(wallYaw) ? 6f : 2f) * dt));
        if (!placed || placedFor != Target) wallYaw = dodge;
        var offset = OffsetAt(OrbitYaw + wallYaw);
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
        desired = OutOfBody(desired, box, out _);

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
        // The spring lags: wherever it has got to, the camera never stands beyond what the ray from the bus meets,
        // nor inside the bus (a bus backing toward it, or swinging round, passes under it).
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
        pos = OutOfBody(pos, box, out bool raised);
        RaisedOverRoof = raised;
        if (raised) { chase = pos; velocity.Y = MathF.Max(velocity.Y, 0); }
        if (ShakeAmount > 1e-4f)
        {
            shakeTime += dt;
            float a = ShakeAmount;
            pos += new Vector3(MathF.Sin(shakeTime * 71f), MathF.Sin(shakeTime * 53f + 1.3f) * 0.7f, MathF.Sin(shakeTime * 63f + 2.1f)) * a;
            ShakeAmount = a * MathF.Exp(-dt / 0.12f);
            if (ShakeAmount < 0.002f) ShakeAmount = 0;
        }
        t.Position = pos;
        var look = tt.Position + heading * lookAhead + Vector3.UnitY * (PivotHeight * 0.4f);
        t.LookAt(look, Vector3.UnitY);
        WidenWithSpeed(dt);
    }

    float wallYaw;
    static readonly float[] DodgeAngles = { 0, 12, -12, 24, -24, 36, -36, 48, -48 };

    /// <summary>The least turn of the chase direction (degrees) that leaves the camera clear of walls at almost its full
    /// distance; none when no turn does.</summary>
    float WallDodge(Vector3 pivot, Func<float, Vector3> offsetAt)
    {
        foreach (float a in DodgeAngles)
        {
            var o = offsetAt(OrbitYaw + a);
            float len = o.Length();
            if (len < 1e-3f) return 0;
            if (ClearDistance(pivot, o / len, len) >= len * 0.9f) return a;
        }
        return 0;
    }

    /// <summary>A point inside the bus's body (grown by <see cref="BodyMargin"/>) is lifted straight up over its roof.</summary>
    Vector3 OutOfBody(Vector3 point, (Vector3 Centre, Vector3 Half)? box, out bool raised)
    {
        raised = false;
        if (box is not { } b || Target == null) return point;
        var tt = Target.Transform;
        var local = tt.InverseTransformPoint(point) - b.Centre;
        var half = b.Half + new Vector3(BodyMargin);
        if (MathF.Abs(local.X) >= half.X || MathF.Abs(local.Z) >= half.Z || local.Y >= half.Y || local.Y <= -half.Y - 2f) return point;
        raised = true;
        return tt.TransformPoint(b.Centre + new Vector3(local.X, half.Y, local.Z));
    }

    float fovSpeed;

    /// <summary>The view widens a little as the bus goes faster, so speed is felt.</summary>
    void WidenWithSpeed(float dt)
    {
        var cam = GameObject.GetComponent<Camera>();
        if (cam == null) return;
        float kmh = Target?.GetComponent<BusVehicle>() is { } v ? v.SpeedKmh : 0;
        fovSpeed += (Math.Clamp(kmh / WideAtKmh, 0, 1) - fovSpeed) * (1 - MathF.Exp(-2f * dt));
        cam.FieldOfView = BaseFieldOfView + SpeedWidening * fovSpeed * fovSpeed;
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
