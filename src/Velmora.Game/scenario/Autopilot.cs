using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.platform.vehiclekit;
using Velmora.view;

namespace Velmora.scenario;

/// <summary>
/// Drives the active bus along a course: pure-pursuit steering along the course centreline, swerving round hazards
/// within the road's half-width, slowing for curves, hazards and the end of the course, and stopping at its end.
/// It drives through <see cref="VehicleInput"/>'s autopilot values (a smooth throttle, brake and wheel), or, with
/// <see cref="KeysOnly"/>, with nothing but what a keyboard player has: the gas, brake, steer-left and steer-right
/// keys of the binding table, each up or down, none changing more often than <see cref="KeyHoldTime"/>. Put it on
/// the bus or on any manager object; <see cref="Vehicle"/> left empty drives the active <see cref="BusVehicle"/> of
/// the scene.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>The bus to drive; empty: the first active bus of the live scenes.</summary>
    public BusVehicle? Vehicle;
    /// <summary>Half the road's width, metres: the swerve stays inside it.</summary>
    public float RoadHalfWidth = 5f;
    /// <summary>Half the bus's width, metres.</summary>
    public float BusHalfWidth = 1.3f;
    /// <summary>Extra room kept from a hazard, metres.</summary>
    public float Margin = 1.2f;
    public float CruiseSpeedKmh = 45f;
    /// <summary>Speed when passing a hazard, and when weaving between hazards close together on both sides.</summary>
    public float HazardSpeedKmh = 25f, SlalomSpeedKmh = 16f;
    /// <summary>Sideways acceleration allowed in curves, m/s².</summary>
    public float LateralAccel = 1.8f;
    /// <summary>Braking used when slowing ahead of curves, hazards and the end, m/s².</summary>
    public float Deceleration = 1.5f;
    /// <summary>Where across the road the bus keeps when nothing is in its way, metres right of the centre line (the
    /// middle of the right-hand lane where there is traffic).</summary>
    public float LaneOffset;
    /// <summary>The traffic of the course: the bus keeps its distance to what drives ahead in its way, and waits
    /// before a hazard that takes it into the oncoming lane while something comes the other way.</summary>
    public courses.Traffic? Traffic;
    /// <summary>The stops along the course: the bus halts with its front doorway at each, opens the doors (by the door
    /// key in <see cref="KeysOnly"/> driving), waits while the passengers board and goes on once the doors have shut.</summary>
    public courses.BusStops? Stops;
    /// <summary>Drive with the four driving keys only, as a keyboard player does.</summary>
    public bool KeysOnly;
    /// <summary>The shortest time a key stays down or up in <see cref="KeysOnly"/> driving, seconds.</summary>
    public float KeyHoldTime = 0.1f;

    // The four driving keys and the door key.
    static readonly string[] DrivingKeys = { ControlBindings.Accelerate, ControlBindings.Brake, ControlBindings.SteerLeft, ControlBindings.SteerRight, ControlBindings.Doors };
    const int DoorKey = 4;
    readonly bool[] keyHeld = new bool[5];
    readonly Key[] keyUsed = new Key[5];
    readonly float[] keyChanged = { float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity };

    readonly List<Vector3> path = new();
    readonly List<float> along = new();
    readonly List<(float S, float D, float R, float L)> hazards = new();
    float length;
    int segment;
    bool active = true;
    bool driving;
    BusVehicle? found;
    bool lost = true;

    /// <summary>Whether the autopilot drives. Turning it off hands the bus back to the player at once.</summary>
    public bool Active
    {
        get => active;
        set { active = value; if (!value) Release(); }
    }

    /// <summary>The bus reached the end of the course and stands still.</summary>
    public bool Finished { get; private set; }
    /// <summary>Distance driven along the course, metres.</summary>
    public float Progress { get; private set; }
    /// <summary>Length of the course, metres.</summary>
    public float PathLength => length;
    public IReadOnlyList<Vector3> Path => path;

    /// <summary>Sets the course: its centreline (at least two points, in driving order), the hazards on it and,
    /// optionally, the road half-width.</summary>
    public void SetPath(IEnumerable<Vector3> centreline, IEnumerable<AutopilotHazard>? hazardList = null, float? roadHalfWidth = null)
    {
        ArgumentNullException.ThrowIfNull(centreline);
        var pts = new List<Vector3>();
        foreach (var p in centreline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) throw new ArgumentException("course point is not finite", nameof(centreline));
            if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1], p) > 1e-6f) pts.Add(p);
        }
        if (pts.Count < 2) throw new ArgumentException("a course needs at least two distinct points", nameof(centreline));
        if (roadHalfWidth is { } w) RoadHalfWidth = w > 0 ? w : throw new ArgumentOutOfRangeException(nameof(roadHalfWidth));
        path.Clear(); path.AddRange(pts);
        along.Clear();
        float s = 0;
        along.Add(0);
        for (int i = 1; i < path.Count; i++) { s += Flat(path[i] - path[i - 1]).Length(); along.Add(s); }
        length = s;
        segment = 0;
        lost = true;
        Finished = false;
        hazards.Clear();
        if (hazardList != null)
            foreach (var h in hazardList)
            {
                var (hs, _, _) = Project(h.Position, 0, path.Count - 1);
                PointAt(hs, out var c, out var tan);
                float d = Vector3.Dot(Flat(h.Position - c), RightOf(tan));
                hazards.Add((hs, d, MathF.Max(0, h.Radius), h.Length > 0 ? h.Length : 2 * MathF.Max(0, h.Radius)));
            }
        hazards.Sort((a, b) => a.S.CompareTo(b.S));
    }

    /// <summary>Each physics step, before the bus reads its input. Main thread.</summary>
    protected override void FixedUpdate()
    {
        if (!active || path.Count < 2) { Release(); return; }
        var bus = Vehicle != null && Vehicle.IsActiveAndEnabled ? Vehicle
            : found != null && found.IsActiveAndEnabled ? found
            : found = Engine.FindComponent<BusVehicle>();
        if (bus == null || !bus.IsActiveAndEnabled) { Release(); return; }
        Drive(bus);
    }

    void Drive(BusVehicle bus)
    {
        var t = bus.Transform;
        var pos = t.Position;
        var fwd = Flat(t.Forward);
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        float v = MathF.Max(0, bus.ForwardSpeed);

        // Search near where the bus was; after a new course or a jump (a teleport), search the whole course.
        var (s, seg, gap) = Project(pos, Math.Max(0, segment - 2), Math.Min(path.Count - 2, segment + 25));
        if (lost || gap > 15f) (s, seg, _) = Project(pos, 0, path.Count - 2);
        lost = false;
        segment = seg;
        Progress = s;
        float remaining = length - s;

        float throttle, brake;
        float stopTarget = ServeStops(bus, s, v);
        if (remaining < 0.8f || Finished)
        {
            throttle = 0; brake = 1;
            if (v < 0.2f && remaining < 3f) Finished = true;
        }
        else
        {
            float target = MathF.Min(TargetSpeed(s, remaining, v), stopTarget);
            float err = target - v;
            throttle = Math.Clamp(err * 0.5f + (target > 0.5f ? 0.1f : 0), 0, 1);
            brake = err < -0.4f ? Math.Clamp(-err * 0.4f, 0, 1) : 0;
            if (brake > 0) throttle = 0;
        }

        // Pure pursuit from the rear axle toward a point ahead on the (offset) course.
        float look = Math.Clamp(5f + 0.55f * v, 7f, 20f);
        float rearZ = bus.WheelRL != null ? t.InverseTransformPoint(bus.WheelRL.Transform.Position).Z : -bus.WheelBase * 0.5f;
        var rear = pos + fwd * rearZ;
        float aim = s + look;
        PointAt(aim, out var c, out var tan);
        var goal = c + RightOf(tan) * OffsetAt(aim);
        var d = Flat(goal - rear);
        float dist = MathF.Max(1f, d.Length());
        var right = Vector3.Cross(fwd, Vector3.UnitY);
        float alpha = MathF.Atan2(Vector3.Dot(d, right), Vector3.Dot(d, fwd));
        float wheelAngle = MathF.Atan(2 * bus.WheelBase * MathF.Sin(alpha) / dist) * MathUtil.Rad2Deg;
        float lockAngle = bus.CurrentMaxSteerAngle > 1 ? bus.CurrentMaxSteerAngle : bus.Tuning.MaxSteerAngle;
        float steer = Math.Clamp(wheelAngle / lockAngle, -1, 1);

        driving = true;
        if (KeysOnly) { PressKeys(bus, throttle, brake, steer, v); SetKey(DoorKey, wantDoorKey); return; }
        VehicleInput.AutopilotActive = true;
        VehicleInput.AutoThrottle = throttle;
        VehicleInput.AutoBrake = brake;
        VehicleInput.AutoSteer = steer;
    }

    /// <summary>The wanted throttle, brake and wheel as keys: gas while slower than wanted, brake while much faster
    /// (let go at a standstill, where holding it would engage reverse), and the steering key of the side the wheel
    /// should turn to held until the wheel is a little past where it should be, then let go until it has come back
    /// a little short of it (it comes back by itself), so that it swings about the wanted turn; the other key only
    /// when the wheel is far to the wrong side.</summary>
    void PressKeys(BusVehicle bus, float throttle, float brake, float steer, float v)
    {
        if (VehicleInput.AutopilotActive) { VehicleInput.AutopilotActive = false; VehicleInput.AutoThrottle = VehicleInput.AutoBrake = VehicleInput.AutoSteer = 0; }
        SetKey(0, throttle > 0.15f && brake == 0);
        SetKey(1, brake > 0.1f && v > 0.4f);
        float wheel = bus.Steer;
        bool left = false, right = false;
        if (steer > 0.03f)
        {
            right = keyHeld[3] ? wheel < steer + 0.1f : wheel < steer - 0.04f;
            left = wheel > steer + 0.5f;
        }
        else if (steer < -0.03f)
        {
            left = keyHeld[2] ? wheel > steer - 0.1f : wheel > steer + 0.04f;
            right = wheel < steer - 0.5f;
        }
        SetKey(2, left);
        SetKey(3, right);
    }

    void SetKey(int i, bool down)
    {
        if (keyHeld[i] == down) return;
        float now = Clock.Time;
        if (now - keyChanged[i] < KeyHoldTime) return;
        var input = Engine.Input;
        if (down)
        {
            var keys = ControlBindings.Of(input).KeysOf(DrivingKeys[i]);
            if (keys.Count == 0) return;
            keyUsed[i] = keys[0];
        }
        input.HoldKey(keyUsed[i], down);
        keyHeld[i] = down;
        keyChanged[i] = now;
    }

    courses.BusStops.Stop? serving;
    bool wantDoorKey;

    /// <summary>The speed the next stop allows at <paramref name="s"/>: a smooth halt with the front doorway at the stop;
    /// there the doors open and the bus stands until the passengers are in and the doors have shut.</summary>
    float ServeStops(BusVehicle bus, float s, float v)
    {
        wantDoorKey = false;
        if (Stops == null) return float.MaxValue;
        var doors = bus.GameObject.Components.OfType<courses.IPassengerDoors>().FirstOrDefault();
        if (doors == null || doors.Count == 0) return float.MaxValue;
        if (serving != null)
        {
            // Standing at a stop: the doors open, the passengers board, the doors shut by themselves after the last.
            if (serving.Waiting > 0 || doors.Wanted || !doors.IsShut)
            {
                if (serving.Waiting > 0 && !doors.Wanted) OpenDoors(doors);
                return 0;
            }
            serving = null;
        }
        var next = Stops.Next;
        if (next == null) return float.MaxValue;
        var (doorS, _, _) = Project(doors.Doorway(0), Math.Max(0, segment - 2), Math.Min(path.Count - 2, segment + 25));
        float short_ = next.Place.At - doorS;                  // how far the front doorway still has to go
        if (short_ < -1.5f) return float.MaxValue;             // overshot: it will be missed
        if (MathF.Abs(short_) < 1.2f && v < 0.4f && Stops.AtStop)
        {
            serving = next;
            OpenDoors(doors);
            return 0;
        }
        return MathF.Sqrt(2 * Deceleration * MathF.Max(0, short_ - 0.3f)) + (short_ > 0.3f ? 0.3f : 0);
    }

    void OpenDoors(courses.IPassengerDoors doors)
    {
        if (KeysOnly) wantDoorKey = !keyHeld[DoorKey];   // a tap: down, then up again
        else doors.Open();
    }

    float TargetSpeed(float s, float remaining, float v)
    {
        float target = CruiseSpeedKmh / 3.6f;
        // Curves ahead: slow enough to take each one, braking in time.
        for (float ahead = 0; ahead <= 50f; ahead += 5f)
        {
            float k = CurvatureAt(s + ahead);
            if (k < 1e-4f) continue;
            float vc = MathF.Sqrt(LateralAccel / k);
            target = MathF.Min(target, MathF.Sqrt(vc * vc + 2 * Deceleration * ahead));
        }
        // Hazards ahead that need a swerve; slower where the next one is close behind on the other side.
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            float ahead = h.S - s;
            if (ahead < -10f || ahead > 60f) continue;
            if (MathF.Abs(h.D - LaneOffset) >= h.R + BusHalfWidth + Margin) continue;
            bool weave = (i + 1 < hazards.Count && hazards[i + 1].S - h.S < 45f && MathF.Sign(hazards[i + 1].D) != MathF.Sign(h.D))
                || (i > 0 && h.S - hazards[i - 1].S < 45f && MathF.Sign(hazards[i - 1].D) != MathF.Sign(h.D));
            float vh = (weave ? SlalomSpeedKmh : HazardSpeedKmh) / 3.6f;
            target = MathF.Min(target, MathF.Sqrt(vh * vh + 2 * Deceleration * MathF.Max(0, ahead - 25f)));
        }
        if (Traffic != null) target = MathF.Min(target, TrafficSpeed(s, v));
        // The end of the course.
        target = MathF.Min(target, MathF.Sqrt(2 * Deceleration * MathF.Max(0, remaining - 0.5f)));
        return target;
    }

    float CurvatureAt(float s)
    {
        PointAt(s, out _, out var a);
        PointAt(s + 8f, out _, out var b);
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1));
        return turn / 8f;
    }

    /// <summary>How far right of the centreline to drive at distance <paramref name="s"/>: in its lane, swerving round
    /// the hazards in its way (on whichever side of each leaves room).</summary>
    float OffsetAt(float s)
    {
        // Each hazard near s bounds the way across the road: the bus passes right of it (a bound from below) or left
        // of it (from above), eased in before it and out after it. Where two close hazards on either side disagree,
        // the way is shared between them by how near each is, so that it swings smoothly from one to the other.
        float lower = float.NegativeInfinity, upper = float.PositiveInfinity, lowerW = 0, upperW = 0;
        float limit = MathF.Max(0, RoadHalfWidth - BusHalfWidth - 0.3f);
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            float wanted = SwerveFor(h, limit);
            if (float.IsNaN(wanted)) continue;
            float w = Weight(s - h.S, RampIn(wanted));
            if (w <= 0) continue;
            float bound = LaneOffset + (wanted - LaneOffset) * w;
            if (wanted > h.D) { if (bound > lower) { lower = bound; lowerW = w; } }
            else if (bound < upper) { upper = bound; upperW = w; }
        }
        if (lower <= upper) return Math.Clamp(LaneOffset, lower, upper);
        return (lower * lowerW + upper * upperW) / (lowerW + upperW);
    }

    /// <summary>Where across the road to pass hazard <paramref name="h"/>, or NaN where it is not in the bus's way: beside
    /// it on the side nearer the bus's lane where both sides leave room within <paramref name="limit"/> of the middle,
    /// else on the side that does; where neither does with the full margin, on the side with more road, as close to
    /// the hazard as the road allows.</summary>
    float SwerveFor((float S, float D, float R, float L) h, float limit)
    {
        float clearance = h.R + BusHalfWidth + Margin;
        if (MathF.Abs(h.D - LaneOffset) >= clearance) return float.NaN;
        float right = h.D + clearance, left = h.D - clearance;
        bool rightFits = right <= limit, leftFits = left >= -limit;
        if (rightFits && leftFits) return MathF.Abs(right - LaneOffset) <= MathF.Abs(left - LaneOffset) ? right : left;
        if (rightFits) return right;
        if (leftFits) return left;
        return h.D >= 0 ? MathF.Max(left, -limit) : MathF.Min(right, limit);
    }

    /// <summary>The speed the traffic allows at <paramref name="s"/>: a gap kept to anything that drives in the bus's way
    /// ahead (a stop short of what comes toward it), and a wait before a hazard whose way round takes the bus into
    /// the oncoming lane while something comes the other way along it.</summary>
    float TrafficSpeed(float s, float v)
    {
        float target = float.MaxValue;
        float limit = MathF.Max(0, RoadHalfWidth - BusHalfWidth - 0.3f);
        foreach (var (vs, vo, speed, length, width, _, offRoad) in Traffic!.Vehicles)
        {
            if (offRoad) continue;                                                    // pulled over: the way stays in the road
            float ahead = vs - length / 2 - (s + BusLength / 2);
            if (ahead < -BusLength || ahead > 80f) continue;
            float path = OffsetAt(vs);
            // A standing vehicle is passed close by; a moving one is given room.
            if (MathF.Abs(vo - path) > width / 2 + BusHalfWidth + (MathF.Abs(speed) < 0.5f ? 0.7f : 1.0f)) continue;
            float room = MathF.Max(0, ahead - 6f);
            float allowed = speed > 0.5f ? MathF.Min(speed + room * 0.3f, MathF.Sqrt(speed * speed + 2 * Deceleration * room)) : MathF.Sqrt(2 * Deceleration * room);
            target = MathF.Min(target, allowed);
        }
        int wait = -1;
        for (int i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i];
            float ahead = h.S - s;
            if (ahead < -5f || ahead > 70f) continue;
            float wanted = SwerveFor(h, limit);
            if (float.IsNaN(wanted) || wanted - BusHalfWidth > -0.3f) continue;      // the way round stays in the bus's half
            // Where the bus waits: far enough back to swing round when the way is clear; once past there it goes on.
            float stopAt = h.S - 12f - RampIn(wanted);
            if (waiting != i && s > stopAt + 1f) continue;
            // The stretch the bus spends out in the oncoming lane: round this hazard, and round those that follow close
            // behind it on the same side (it goes round them in one go).
            float zoneEnd = h.S + h.L / 2 + 8f;
            for (int j = i + 1; j < hazards.Count; j++)
            {
                var n = hazards[j];
                float w2 = SwerveFor(n, limit);
                if (n.S - n.L / 2 - zoneEnd > 50f || float.IsNaN(w2) || w2 - BusHalfWidth > -0.3f) break;
                zoneEnd = n.S + n.L / 2 + 8f;
            }
            // It may go when nothing comes the other way in that stretch (what is further off waits for the bus), and
            // nothing is out in the bus's lane going round a hazard of its own.
            bool clear = !Traffic.Passing.Any(p => p > s && p < zoneEnd + 80f) && OncomingClear(s, zoneEnd + 24f);
            if (clear) continue;
            // Wait short of the hazard, in the lane.
            target = MathF.Min(target, MathF.Sqrt(2 * Deceleration * MathF.Max(0, stopAt - s)));
            if (wait < 0) wait = i;
        }
        waiting = wait;
        return target;
    }

    /// <summary>Whether the bus at <paramref name="s"/> may go out into the oncoming lane as far as <paramref name="to"/>:
    /// nothing comes the other way there, now or in the next few seconds; what waits (for the bus, at a barrier, in a
    /// queue) only matters where it stands in the bus's way.</summary>
    bool OncomingClear(float s, float to)
    {
        foreach (var t in Traffic!.Vehicles)
        {
            if (t.Speed > 0.5f || t.OffRoad) continue;                               // goes the bus's way, or off the road
            float front = t.S - t.Length / 2, rear = t.S + t.Length / 2;
            if (rear < s - BusLength / 2) continue;                                   // gone by
            if (t.Waiting)
            {
                if (front < to - 6f && MathF.Abs(t.Offset - OffsetAt(t.S)) < t.Width / 2 + BusHalfWidth + 0.7f) return false;
                continue;
            }
            if (front + t.Speed * 4f - 5f < to) return false;                         // t.Speed is negative: where it will be
        }
        return true;
    }

    int waiting = -1;

    /// <summary>The bus's length, metres (its half ahead of its origin is what meets things first).</summary>
    public float BusLength = 12f;

    /// <summary>0 far from a hazard, 1 while the bus (about 12 m long) passes it, ramping smoothly between: in over
    /// <paramref name="rampIn"/> metres, out over 16.</summary>
    static float Weight(float ds, float rampIn)
    {
        const float holdBefore = 10f, holdAfter = 10f, rampOut = 16f;
        if (ds < -holdBefore - rampIn || ds > holdAfter + rampOut) return 0;
        if (ds < -holdBefore) return Smooth((ds + holdBefore + rampIn) / rampIn);
        if (ds > holdAfter) return 1 - Smooth((ds - holdAfter) / rampOut);
        return 1;
    }

    /// <summary>The run-in to a swerve to <paramref name="wanted"/>, metres: longer the further it is from the bus's
    /// lane (right across the road from the right-hand lane takes about 40 m).</summary>
    float RampIn(float wanted) => MathF.Max(22f, 9f * MathF.Abs(wanted - LaneOffset));

    static float Smooth(float x) { x = Math.Clamp(x, 0, 1); return x * x * (3 - 2 * x); }

    /// <summary>The nearest point of the course to <paramref name="p"/> among segments first..last: its distance along.</summary>
    (float s, int seg, float gap) Project(Vector3 p, int first, int last)
    {
        float bestD = float.MaxValue, bestS = 0; int bestSeg = first;
        last = Math.Min(last, path.Count - 2);
        for (int i = first; i <= last; i++)
        {
            var a = path[i]; var ab = Flat(path[i + 1] - a);
            float l2 = ab.LengthSquared();
            float u = l2 > 0 ? Math.Clamp(Vector3.Dot(Flat(p - a), ab) / l2, 0, 1) : 0;
            var q = Flat(a + ab * u - p);
            float d = q.LengthSquared();
            if (d < bestD) { bestD = d; bestSeg = i; bestS = along[i] + MathF.Sqrt(l2) * u; }
        }
        // Past the last point: keep counting along the last direction.
        if (bestSeg == path.Count - 2)
        {
            var endTan = Vector3.Normalize(Flat(path[^1] - path[^2]));
            float beyond = Vector3.Dot(Flat(p - path[^1]), endTan);
            if (beyond > 0) bestS = length + beyond;
        }
        return (bestS, bestSeg, MathF.Sqrt(bestD));
    }

    /// <summary>The course point and flat unit direction at distance <paramref name="s"/> (straight on past the ends).</summary>
    void PointAt(float s, out Vector3 point, out Vector3 tangent)
    {
        if (s <= 0)
        {
            tangent = Vector3.Normalize(Flat(path[1] - path[0]));
            point = path[0] + tangent * s;
            return;
        }
        if (s >= length)
        {
            tangent = Vector3.Normalize(Flat(path[^1] - path[^2]));
            point = path[^1] + tangent * (s - length);
            return;
        }
        int i = along.BinarySearch(s);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, path.Count - 2);
        float segLen = along[i + 1] - along[i];
        float u = segLen > 0 ? (s - along[i]) / segLen : 0;
        var dir = Flat(path[i + 1] - path[i]);
        tangent = dir.LengthSquared() > 0 ? Vector3.Normalize(dir) : Vector3.UnitZ;
        point = Vector3.Lerp(path[i], path[i + 1], u);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    static Vector3 RightOf(Vector3 tangent) => Vector3.Normalize(Vector3.Cross(tangent, Vector3.UnitY));

    void Release()
    {
        for (int i = 0; i < keyHeld.Length; i++)
            if (keyHeld[i]) { Engine.Input.HoldKey(keyUsed[i], false); keyHeld[i] = false; keyChanged[i] = float.NegativeInfinity; }
        if (!driving) return;
        driving = false;
        VehicleInput.AutopilotActive = false;
        VehicleInput.AutoThrottle = VehicleInput.AutoBrake = VehicleInput.AutoSteer = 0;
    }

    /// <summary>Hands the bus back when the autopilot stops running. Main thread.</summary>
    protected override void OnDisable() => Release();
    protected override void OnDestroy() => Release();
}
