using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.platform.vehiclekit;

namespace Velmora.courses;

/// <summary>A vehicle of the traffic as the autopilot sees it: where along the road (metres), how far right of the centre,
/// its speed along the road in the bus's direction (negative for oncoming traffic), length and width; whether it waits
/// (for the bus, at a barrier, behind a hazard or a queue) and whether it has pulled off the road.</summary>
public readonly record struct TrafficSighting(float S, float Offset, float Speed, float Length, float Width, bool Waiting, bool OffRoad);

/// <summary>
/// The traffic of a running level: cars, vans and the odd bus driving the course in their lanes (<see cref="TrafficPlan"/>),
/// each a solid body that carries a "GameOver" hit volume, so that touching one is a hit like any hazard. Each
/// keeps its distance to what is ahead in its lane (another vehicle, the bus, a hazard, a closed gate or crossing):
/// it follows at a gap that grows with speed and brakes to a stop where it must. A hazard in its lane it passes by
/// the other lane when that is clear, and back; a closed gate or crossing it waits at until it opens. On a
/// motorway a faster vehicle passes a slower one the same way. A vehicle that has left the stretch round the bus
/// comes back further along, out of sight. Stepped on the game clock in the physics steps, from the course's seed:
/// the same inputs give the same run. Lights are on at night (while the level's night set is shown).
/// </summary>
public sealed class Traffic : Component
{
    /// <summary>The course driven on.</summary>
    public Course? Course;
    /// <summary>The level's part of the night set: the vehicles' lamps are lit while it is shown.</summary>
    public GameObject? NightSet;

    sealed class Vehicle
    {
        public GameObject Go = null!;
        public GameObject? Lamps;
        public TrafficKind Kind;
        public float Length, Width;
        public bool Oncoming;
        public float S, Offset, Target, Speed, Cruise;
        public int Lane;
        public bool Passing;
        public float PassUntil;
        /// <summary>How long it has stood still, seconds.</summary>
        public float Standing;
        /// <summary>Pulled over onto the verge to let the bus by.</summary>
        public bool PulledOver;
        /// <summary>Seconds before it comes back onto the road, once it has left it.</summary>
        public float Away;
        /// <summary>The stretch round a hazard in the bus's lane it waits short of while the bus goes through (-1: none),
        /// and the one it was too close to stop for and drives on through (-1: none).</summary>
        public int HoldFor = -1, GoesThrough = -1;
        public int Dir => Oncoming ? -1 : 1;
    }

    readonly List<Vehicle> vehicles = new();
    readonly List<(float S0, float S1, float O0, float O1)> obstacles = new();
    readonly List<RoadBarrier> barriers = new();
    /// <summary>On a two-way road, the stretches where the bus goes round hazards in its own lane by the oncoming one:
    /// from a little before the first to a little past the last of a run of them, metres along the road.</summary>
    readonly List<(float S0, float S1)> busDetours = new();
    Random rng = new(1);
    BusVehicle? bus;

    /// <summary>Vehicles on the road now.</summary>
    public int count => vehicles.Count(v => v.Go.ActiveSelf);
    /// <summary>Vehicles driving faster than a walk.</summary>
    public int moving => vehicles.Count(v => v.Go.ActiveSelf && v.Speed > 1.5f);

    /// <summary>Each vehicle on the road, as the autopilot sees it.</summary>
    public IEnumerable<TrafficSighting> Vehicles =>
        vehicles.Where(v => v.Go.ActiveSelf).Select(v => new TrafficSighting(v.S, v.Offset, v.Speed * v.Dir, v.Length, v.Width,
            v.HoldFor >= 0 || v.Standing > 1f, Course != null && MathF.Abs(v.Offset) - v.Width / 2 > Course.RoadWidth / 2));

    /// <summary>Where vehicles are out in the other lane going round a hazard now: along the road, metres.</summary>
    public IEnumerable<float> Passing => vehicles.Where(v => v.Go.ActiveSelf && v.Passing).Select(v => v.S);


    /// <summary>Room between a vehicle's body and the edge of its hit volume, metres: touching it is a hit, passing
    /// close by is not.</summary>
    public const float HitMargin = 0.1f;

    // How each vehicle drives: the most it accelerates and brakes comfortably (m/s²), the time gap it keeps (s),
    // the gap it leaves standing (m), how fast it moves across for a lane change (m/s).
    const float Accel = 1.4f, Comfort = 2.5f, Headway = 1.3f, StandGap = 3.5f, LaneRate = 1.3f;

    /// <summary>Makes the traffic of <paramref name="c"/> under <paramref name="parent"/>.</summary>
    internal static Traffic Build(CourseFrame f, CourseArt art, GameObject parent, GameObject? nightSet)
    {
        var c = f.Course;
        var root = parent.CreateChild("Traffic");
        var traffic = root.AddComponent(new Traffic { Course = c, NightSet = nightSet });
        traffic.rng = new Random(c.Seed * 977 + 3);
        // The lamps' own colours (white ahead, red behind) drawn at full brightness, a little glow on top at night.
        var lampMaterial = new Material("Traffic lamps") { Shader = ShaderKind.Emissive, Color = Color.FromHex(0xffffff), NightEmission = Color.FromHex(0x262626) };
        int i = 0;
        foreach (var s in TrafficPlan.For(c))
        {
            var (length, width) = TrafficPlan.Size(s.Kind);
            var go = root.CreateChild($"{s.Kind} {i++}");
            var body = new MeshBuilder(); var lamps = new MeshBuilder();
            var paint = Paints[s.Paint % Paints.Length];
            switch (s.Kind)
            {
                case TrafficKind.Car: PropShapes.Car(body, body, Matrix4x4.Identity, paint); break;
                case TrafficKind.Van: PropShapes.Van(body, Matrix4x4.Identity, paint); break;
                default: PropShapes.TrafficBus(body, Matrix4x4.Identity, paint); break;
            }
            PropShapes.VehicleLamps(lamps, length, width);
            go.AddComponent(new MeshRenderer { Mesh = body.Build($"Traffic {s.Kind}"), Material = art.Paint });
            float height = s.Kind == TrafficKind.Bus ? 3.0f : s.Kind == TrafficKind.Van ? 2.2f : 1.5f;
            go.AddComponent(new Rigidbody { IsKinematic = true, Friction = ChunkSolids.SurfaceFriction });
            go.AddComponent(new BoxCollider { Center = new Vector3(0, height / 2 + 0.1f, 0), Size = new Vector3(width, height - 0.2f, length), CornerRadius = 0.3f });
            var hit = go.CreateChild("Hit volume");
            hit.Tag = "GameOver";
            hit.AddComponent(new BoxCollider { IsTrigger = true, Center = new Vector3(0, 1f, 0), Size = new Vector3(width + 2 * HitMargin, 2f, length + 2 * HitMargin) });
            var lampGo = go.CreateChild("Lamps");
            lampGo.AddComponent(new MeshRenderer { Mesh = lamps.Build("Traffic lamps"), Material = lampMaterial });
            lampGo.SetActive(false);
            var v = new Vehicle
            {
                Go = go, Lamps = lampGo, Kind = s.Kind, Length = length, Width = width, Oncoming = s.Oncoming, Lane = s.Lane,
                S = s.At, Offset = TrafficPlan.LaneOffset(c, s.Lane), Cruise = s.SpeedKmh / 3.6f,
            };
            v.Target = v.Offset;
            v.Speed = v.Cruise;
            traffic.vehicles.Add(v);
            traffic.Place(v, 0);
        }
        return traffic;
    }

    static readonly Color[] Paints = { Color.FromHex(0xb3202a), Color.FromHex(0x2a5db0), Color.FromHex(0xe8e8e8), Color.FromHex(0x2b2b2e), Color.FromHex(0x3d8c4a), Color.FromHex(0xd9a521), Color.FromHex(0x7a8a99), Color.FromHex(0x8a3b7a) };

    /// <summary>First frame: the obstacles of the course, the gates and crossings, the lights at night.</summary>
    protected override void Start()
    {
        if (Course == null) return;
        foreach (var h in Course.Hazards)
        {
            var (w, d) = CourseBuilder.HitVolume(h);
            obstacles.Add((h.At - d / 2, h.At + d / 2, h.Offset - w / 2, h.Offset + w / 2));
        }
        barriers.AddRange(GameObject.Parent?.GetComponentsInChildren<RoadBarrier>(true) ?? Enumerable.Empty<RoadBarrier>());
        if (!TrafficPlan.TwoWay(Course)) return;
        // Anything that reaches into the bus's half of the road (or near the middle) may send the bus into the other
        // lane; those close together make one stretch.
        foreach (var (s0, s1, o0, o1) in obstacles.Where(o => o.O1 > -0.5f && o.O0 < Course.RoadWidth / 2).OrderBy(o => o.S0))
        {
            if (busDetours.Count > 0 && s0 - busDetours[^1].S1 < DetourChain)
                busDetours[^1] = (busDetours[^1].S0, MathF.Max(busDetours[^1].S1, s1 + DetourAfter));
            else busDetours.Add((s0 - DetourBefore, s1 + DetourAfter));
        }
    }

    // How far before and after a hazard in its lane the bus may be out in the oncoming lane (metres), and the largest
    // gap between two such hazards that it goes round in one go.
    const float DetourBefore = 50f, DetourAfter = 30f, DetourChain = 60f;
    // How far ahead of a detour the bus is when the oncoming traffic starts to wait for it, metres.
    const float GiveWayFrom = 60f;

    /// <summary>Oncoming traffic gives the bus the way round a hazard in the bus's lane: as the bus comes up to the
    /// stretch, what has not yet reached it waits short of it until the bus is through; what is too close to stop
    /// comfortably drives on through.</summary>
    void GiveWay(Vehicle v, (float S0, float S1, float O0, float O1, float Speed, bool Live) busBand)
    {
        if (!v.Oncoming) return;
        if (v.HoldFor >= 0 && (!busBand.Live || busBand.S0 > busDetours[v.HoldFor].S1)) v.HoldFor = -1;
        if (v.GoesThrough >= 0 && (!busBand.Live || busBand.S0 > busDetours[v.GoesThrough].S1 || v.S < busDetours[v.GoesThrough].S0)) v.GoesThrough = -1;
        if (v.HoldFor >= 0 || !busBand.Live) return;
        for (int k = 0; k < busDetours.Count; k++)
        {
            var (d0, d1) = busDetours[k];
            if (k == v.GoesThrough || busBand.S1 < d0 - GiveWayFrom || busBand.S0 > d1) continue;
            float front = v.S - v.Length / 2;
            if (front < d1)
            {
                // Already in the stretch as the bus comes up to it: it pulls in onto the verge and lets the bus through,
                // unless it stands where the bus swings out furthest (beside a hazard in the bus's lane): there it drives
                // on through, and the bus waits for it.
                if (front > d0 && busBand.S1 < d0 && !v.Passing && !v.PulledOver && !BesideBusLaneHazard(v.S, 20f)) PullOver(v);
                continue;
            }
            if (front - d1 > v.Speed * v.Speed / (2 * GiveWayBraking) + 1f) { v.HoldFor = k; return; }
            v.GoesThrough = k;
        }
    }

    const float GiveWayBraking = 4f;
    /// <summary>How far short of the end of a stretch the bus goes round hazards in a vehicle waits for it (its front
    /// that far past the end, and the standing gap more), metres.</summary>
    const float HoldShort = 6f;

    bool lampsLit;

    /// <summary>Every frame: the lamps are lit while the night set is shown.</summary>
    protected override void Update()
    {
        bool night = NightSet != null && NightSet.ActiveInHierarchy;
        if (night == lampsLit) return;
        lampsLit = night;
        foreach (var v in vehicles) v.Lamps?.SetActive(night);
    }

    /// <summary>Held still while the game is paused.</summary>
    public bool Frozen;

    /// <summary>Every vehicle leaves the road for good (the bench drives a street with and without its traffic).</summary>
    public void TakeOffTheRoad()
    {
        foreach (var v in vehicles) { v.Go.SetActive(false); v.Away = 0; }
    }

    /// <summary>Each physics step: every vehicle decides its lane and speed and moves. Main thread.</summary>
    protected override void FixedUpdate()
    {
        if (Course == null || Frozen) return;
        float dt = GameEngine.FixedDeltaTime;
        if (bus == null || !bus.IsActiveAndEnabled) bus = Engine.FindComponent<BusVehicle>();
        var busBand = BusBand();
        foreach (var v in vehicles)
        {
            if (!v.Go.ActiveSelf)
            {
                if (v.Away > 0 && (v.Away -= dt) <= 0) Return(v, busBand);
                continue;
            }
            GiveWay(v, busBand);
            Steer(v, busBand);
            float gap = Gap(v, busBand, v.Offset, out float leaderSpeed);
            float want = v.PulledOver ? -8f : Math.Clamp(Idm(v.Speed, v.Cruise, gap, leaderSpeed), -8f, Accel);
            v.Speed = MathF.Max(0, v.Speed + want * dt);
            v.Standing = v.Speed < 0.3f ? v.Standing + dt : 0;
            v.S += v.Dir * v.Speed * dt;
            float before = v.Offset;
            // Across the road only where that does not take it into the bus's side.
            float across = MoveTowards(v.Offset, v.Target, LaneRate * dt);
            if (!Touches(v, across, busBand)) v.Offset = across;
            Place(v, (v.Offset - before) / dt);
            Recycle(v, busBand);
        }
    }

    /// <summary>Whether <paramref name="v"/> at <paramref name="offset"/> would stand within half a metre of the bus.</summary>
    static bool Touches(Vehicle v, float offset, (float S0, float S1, float O0, float O1, float Speed, bool Live) busBand)
    {
        if (!busBand.Live || offset == v.Offset) return false;
        const float room = 0.5f;
        bool along = v.S + v.Length / 2 + room > busBand.S0 && v.S - v.Length / 2 - room < busBand.S1;
        bool across = offset + v.Width / 2 + room > busBand.O0 && offset - v.Width / 2 - room < busBand.O1;
        bool now = v.Offset + v.Width / 2 + room > busBand.O0 && v.Offset - v.Width / 2 - room < busBand.O1;
        return along && across && (!now || MathF.Abs(offset - (busBand.O0 + busBand.O1) / 2) < MathF.Abs(v.Offset - (busBand.O0 + busBand.O1) / 2));
    }

    /// <summary>The intelligent-driver rule: as fast as the vehicle likes on a free road, falling off to keep a gap
    /// that grows with speed and with how fast it closes on what is ahead.</summary>
    static float Idm(float v, float v0, float gap, float leader)
    {
        float closing = v - leader;
        float wanted = StandGap + MathF.Max(0, v * Headway + v * closing / (2 * MathF.Sqrt(Accel * Comfort)));
        float free = 1 - MathF.Pow(v / MathF.Max(v0, 0.1f), 4);
        return Accel * (free - (wanted * wanted) / MathF.Max(gap * gap, 0.01f));
    }

    /// <summary>Where the bus stands on the road: its span along it and across it, and its speed along it.</summary>
    (float S0, float S1, float O0, float O1, float Speed, bool Live) BusBand()
    {
        if (bus == null || Course == null || !bus.IsActiveAndEnabled) return default;
        var line = Course.Centreline;
        var t = bus.Transform;
        var hull = bus.GameObject.Components.OfType<BoxCollider>().FirstOrDefault(b => !b.IsTrigger);
        var half = hull != null ? hull.Size / 2 : new Vector3(1.25f, 1.5f, 6f);
        var centre = hull?.Center ?? Vector3.Zero;
        var p = t.Position;
        float sMid = line.Project(new Vector2(p.X, p.Z));
        float s0 = float.MaxValue, s1 = float.MinValue, o0 = float.MaxValue, o1 = float.MinValue;
        var o = line.PointAt(sMid); var d = line.DirectionAt(sMid); var r = line.RightAt(sMid);
        for (int i = 0; i < 4; i++)
        {
            var corner = t.TransformPoint(centre + new Vector3((i & 1) == 0 ? -half.X : half.X, 0, (i & 2) == 0 ? -half.Z : half.Z));
            var q = new Vector2(corner.X, corner.Z) - o;
            float along = sMid + Vector2.Dot(q, d), across = Vector2.Dot(q, r);
            s0 = MathF.Min(s0, along); s1 = MathF.Max(s1, along); o0 = MathF.Min(o0, across); o1 = MathF.Max(o1, across);
        }
        var vel = bus.GameObject.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
        return (s0, s1, o0, o1, Vector2.Dot(new Vector2(vel.X, vel.Z), d), true);
    }

    /// <summary>The free road ahead of <paramref name="v"/> in the band of its body at <paramref name="offset"/>: to the
    /// nearest vehicle, the bus, hazard or closed barrier in the way, and how fast that goes its way.</summary>
    float Gap(Vehicle v, (float S0, float S1, float O0, float O1, float Speed, bool Live) busBand, float offset, out float leaderSpeed)
    {
        float best = 400f, lead = v.Cruise;
        float lo = offset - v.Width / 2 - 0.5f, hi = offset + v.Width / 2 + 0.5f;
        float front = v.S + v.Dir * v.Length / 2;
        void Consider(float near, float speed)
        {
            float g = v.Dir * (near - front);
            if (g < -1f || g >= best) return;
            best = MathF.Max(g, 0.05f); lead = speed;
        }
        foreach (var o in vehicles)
        {
            if (o == v || !o.Go.ActiveSelf) continue;
            if (o.Offset + o.Width / 2 < lo || o.Offset - o.Width / 2 > hi) continue;
            float near = o.S - v.Dir * o.Length / 2;
            if (v.Dir * (o.S - v.S) <= 0) continue;
            Consider(near, o.Dir == v.Dir ? o.Speed : 0);
        }
        // The bus stops it only where its body stands in the vehicle's own width (not a hand's breadth beside it).
        if (busBand.Live && busBand.O1 > lo + 0.3f && busBand.O0 < hi - 0.3f)
        {
            float near = v.Dir > 0 ? busBand.S0 : busBand.S1, far = v.Dir > 0 ? busBand.S1 : busBand.S0;
            float rear = v.S - v.Dir * v.Length / 2;
            // Alongside it (the bus has come across into the vehicle's way, or leans on its side), it stands.
            if (v.Dir * (near - front) < 0 && v.Dir * (far - rear) > 0) { best = 0.05f; lead = 0; }
            else if (v.Dir * (near - v.S) > 0) Consider(near, MathF.Max(0, busBand.Speed * v.Dir));
        }
        foreach (var (s0, s1, o0, o1) in obstacles)
        {
            if (o1 < lo || o0 > hi) continue;
            Consider(v.Dir > 0 ? s0 : s1, 0);
        }
        foreach (var b in barriers)
        {
            if (!b.Closed) continue;
            Consider(b.At - v.Dir * b.Reach, 0);
        }
        // Waiting for the bus: short of the stretch, or where it stands if it ran a little past the line.
        if (v.HoldFor >= 0) { float g = MathF.Max(0.05f, front - (busDetours[v.HoldFor].S1 + HoldShort)); if (g < best) { best = g; lead = 0; } }
        leaderSpeed = lead;
        return best;
    }

    /// <summary>Lane changes: out round a hazard in the lane when the other lane is clear, back once past it; on a
    /// motorway, out past a slower vehicle the same way.</summary>
    void Steer(Vehicle v, (float S0, float S1, float O0, float O1, float Speed, bool Live) busBand)
    {
        if (Course == null) return;
        float own = TrafficPlan.LaneOffset(Course, v.Lane), other = TrafficPlan.LaneOffset(Course, -v.Lane);
        bool twoWay = TrafficPlan.TwoWay(Course);
        float toBus = busBand.Live ? v.Dir * ((busBand.S0 + busBand.S1) / 2 - v.S) : -1000f;
        bool busBehind = toBus < -(v.Length / 2 + 8f);
        if (v.PulledOver)
        {
            // Back into the lane once the bus has gone by.
            if (busBehind && OtherLaneClear(v, own, busBand, 15f)) { v.PulledOver = false; v.Target = own; }
            return;
        }
        if (v.Passing)
        {
            if (v.Dir * (v.S - v.PassUntil) > 0 && Gap(v, busBand, own, out _) > 25f && OtherLaneClear(v, own, busBand, 20f))
            {
                v.Passing = false;
                v.Target = own;
            }
            return;
        }
        // On a two-way road, held up (behind a hazard, a closed gate, a queue) as the bus comes along the other way, a
        // vehicle pulls over onto the verge out of the bus's way, and comes back once the bus has gone by.
        // Face to face with the bus in its own lane (the bus came out round a hazard and they met), it pulls over too.
        bool faceToFace = v.Standing > 3f && toBus > 0 && toBus < 40f && busBand.O1 > own - v.Width / 2 && busBand.O0 < own + v.Width / 2;
        // And any vehicle that has stood a while close by a bus that stands too (each waiting for the other) makes way.
        bool standOff = v.Standing > 6f && busBand.Live && MathF.Abs(busBand.Speed) < 0.5f && MathF.Abs(toBus) < 40f;
        if (v.HoldFor < 0 && (standOff || (twoWay && v.Standing > 2f && !busBehind && toBus < 90f && (toBus > v.Length / 2 + 20f || faceToFace))))
        {
            PullOver(v);
            return;
        }
        float gap = Gap(v, busBand, own, out float leader);
        // Only a hazard that is itself the first thing in the way is gone round (not the vehicles queued behind one).
        bool blockedStill = gap < 45f && leader < 0.5f && HazardAhead(v, own, gap + 2f);
        bool slowLeader = !twoWay && gap < 35f && leader < v.Cruise - 3f;
        if (!blockedStill && !slowLeader) return;
        // On a two-way road the other lane is the bus's: traffic goes round a hazard only once the bus has passed.
        if (twoWay && busBand.Live && !busBehind) return;
        float pastEnd = blockedStill ? HazardEndAhead(v, own) : v.S + v.Dir * (gap + 30f);
        if (float.IsNaN(pastEnd)) return;
        if (!OtherLaneClear(v, other, busBand, MathF.Abs(pastEnd - v.S) + 20f)) return;
        v.Passing = true;
        v.Target = other;
        v.PassUntil = pastEnd + v.Dir * (v.Length / 2 + 8f);
    }

    /// <summary>Off the road onto its own verge, well clear of the edge, so that the bus passing close by on its way
    /// round a hazard does not touch it; it stops there until the bus has gone by.</summary>
    void PullOver(Vehicle v)
    {
        if (Course == null) return;
        v.PulledOver = true;
        v.Target = MathF.Sign(TrafficPlan.LaneOffset(Course, v.Lane)) * (Course.RoadWidth / 2 + v.Width / 2 + 0.9f);
    }

    /// <summary>Whether <paramref name="s"/> is within <paramref name="within"/> metres of something that reaches into
    /// the bus's half of the road.</summary>
    bool BesideBusLaneHazard(float s, float within) =>
        obstacles.Any(o => o.O1 > -0.5f && o.O0 < (Course?.RoadWidth ?? 0) / 2 && s > o.S0 - within && s < o.S1 + within);

    bool HazardWithin(Vehicle v, float within) => Course != null && HazardAhead(v, TrafficPlan.LaneOffset(Course, v.Lane), within);

    bool HazardAhead(Vehicle v, float offset, float within)
    {
        float lo = offset - v.Width / 2 - 0.5f, hi = offset + v.Width / 2 + 0.5f;
        foreach (var (s0, s1, o0, o1) in obstacles)
        {
            if (o1 < lo || o0 > hi) continue;
            float near = v.Dir > 0 ? s0 : s1;
            float g = v.Dir * (near - (v.S + v.Dir * v.Length / 2));   // from the vehicle's front, as the gap is
            if (g > -1f && g < within) return true;
        }
        return false;
    }

    /// <summary>The far end of the run of hazards in the lane ahead: the nearest one, and any that follow it within
    /// 20 m (two close together are passed in one go).</summary>
    float HazardEndAhead(Vehicle v, float offset)
    {
        float lo = offset - v.Width / 2 - 0.5f, hi = offset + v.Width / 2 + 0.5f;
        float end = float.NaN;
        for (int pass = 0; pass < 4; pass++)
            foreach (var (s0, s1, o0, o1) in obstacles)
            {
                if (o1 < lo || o0 > hi) continue;
                float near = v.Dir > 0 ? s0 : s1, far = v.Dir > 0 ? s1 : s0;
                if (v.Dir * (far - v.S) <= 0) continue;                                   // behind it
                if (float.IsNaN(end)) { if (pass == 0 && v.Dir * (near - v.S) < 60f) end = far; continue; }
                if (v.Dir * (near - end) < 20f && v.Dir * (far - end) > 0) end = far;
            }
        return end;
    }

    /// <summary>Nothing in the lane at <paramref name="offset"/> from just behind the vehicle to <paramref name="ahead"/>
    /// metres ahead of it: no vehicle, no hazard, no bus, with room for anything coming toward it.</summary>
    bool OtherLaneClear(Vehicle v, float offset, (float S0, float S1, float O0, float O1, float Speed, bool Live) busBand, float ahead)
    {
        float lo = offset - v.Width / 2 - 0.8f, hi = offset + v.Width / 2 + 0.8f;
        // Behind matters where the other lane runs the same way (a faster one may be coming up in it); on a two-way
        // road what is behind goes away from the vehicle.
        float behind = Course != null && TrafficPlan.TwoWay(Course) ? v.Length / 2 + 1f : v.Length + 12f;
        float from = v.S - v.Dir * behind, to = v.S + v.Dir * ahead;
        float a = MathF.Min(from, to), b = MathF.Max(from, to);
        foreach (var o in vehicles)
        {
            if (o == v || !o.Go.ActiveSelf) continue;
            if (o.Offset + o.Width / 2 < lo || o.Offset - o.Width / 2 > hi) continue;
            // What comes toward the vehicle needs room for the time the pass takes.
            float reach = o.Dir != v.Dir ? o.Speed * 6f : 0;
            if (o.S + o.Length / 2 + reach > a && o.S - o.Length / 2 - reach < b) return false;
        }
        foreach (var (s0, s1, o0, o1) in obstacles)
            if (o1 > lo && o0 < hi && s1 > a && s0 < b) return false;
        // The bus has the way: room for as far as it goes in the time the pass takes, and more; a bus standing still
        // a while (waiting for this very vehicle, perhaps) only needs the road it stands on.
        if (busBand.Live && busBand.O1 > lo && busBand.O0 < hi)
        {
            bool patient = v.Standing > 4f && MathF.Abs(busBand.Speed) < 0.5f;
            float reach = patient ? 2f : MathF.Abs(busBand.Speed) < 1f ? 10f : MathF.Abs(busBand.Speed) * 8f + 40f;
            if (busBand.S1 + reach > a && busBand.S0 - reach < b) return false;
        }
        return true;
    }

    /// <summary>A vehicle far behind the bus, or at an end of the road, drives on into the distance: it comes back
    /// further along, out of sight, where its lane is free; where there is no room left it leaves the road.</summary>
    void Recycle(Vehicle v, (float S0, float S1, float O0, float O1, float Speed, bool Live) busBand)
    {
        if (Course == null) return;
        float len = Course.Centreline.Length;
        float busS = busBand.Live ? (busBand.S0 + busBand.S1) / 2 : Course.Start;
        // Held up behind a hazard while the bus comes and far enough off not to be watched, it turns off the road.
        bool heldUp = v.Standing > 3f && !v.Passing && !v.PulledOver && MathF.Abs(v.S - busS) > 90f && HazardWithin(v, 60f);
        bool gone = heldUp || v.S < 2f || v.S > len - 2f || (v.Oncoming && busS - v.S > 60f) || (!v.Oncoming && v.S - busS > 320f) || (!v.Oncoming && busS - v.S > 90f);
        if (!gone) return;
        // Off the road for a while (a side street, a car park), so that the traffic comes in bunches with gaps between.
        v.Go.SetActive(false);
        v.Away = 8f + (float)rng.NextDouble() * 17f;
    }

    /// <summary>A vehicle that left the road comes back further along, out of sight, where its lane is free; where
    /// there is no room left it stays off the road.</summary>
    void Return(Vehicle v, (float S0, float S1, float O0, float O1, float Speed, bool Live) busBand)
    {
        if (Course == null) return;
        float len = Course.Centreline.Length;
        float busS = busBand.Live ? (busBand.S0 + busBand.S1) / 2 : Course.Start;
        for (int attempt = 0; attempt < 6; attempt++)
        {
            float at = busS + 230f + (float)rng.NextDouble() * 120f;
            // Not in the middle of a stretch the bus is about to go round hazards in: beyond it, where it waits.
            if (v.Oncoming)
                foreach (var (d0, d1) in busDetours)
                    if (at > d0 && at < d1 + 40f && busS > d0 - GiveWayFrom - 20f) at = d1 + 40f + (float)rng.NextDouble() * 30f;
            if (at > len - 12f) break;
            if (!TrafficPlan.Clear(Course, at, v.Lane, v.Length)) continue;
            if (vehicles.Any(o => o != v && o.Go.ActiveSelf && MathF.Abs(o.S - at) < 25f && MathF.Abs(o.Offset - TrafficPlan.LaneOffset(Course, v.Lane)) < 2f)) continue;
            v.S = at;
            v.Offset = v.Target = TrafficPlan.LaneOffset(Course, v.Lane);
            v.Passing = v.PulledOver = false;
            v.HoldFor = v.GoesThrough = -1;
            v.Speed = v.Cruise;
            v.Standing = 0;
            v.Go.SetActive(true);
            Place(v, 0);
            return;
        }
        v.Away = 0;
    }

    /// <summary>Puts the vehicle's object where the vehicle is, facing its way, turned a little into a lane change.</summary>
    void Place(Vehicle v, float sideways)
    {
        if (Course == null) return;
        var line = Course.Centreline;
        bool onKerb = Course.Setting == CourseSetting.Town && MathF.Abs(v.Offset) > Course.RoadWidth / 2 + 0.2f;
        v.Go.Transform.Position = line.WorldAt(v.S, v.Offset, onKerb ? 0.17f : 0.02f);
        float drift = v.Speed > 0.5f ? MathF.Atan2(sideways, v.Speed) * 180f / MathF.PI : 0;
        v.Go.Transform.EulerAngles = new Vector3(0, line.YawAt(v.S) + (v.Oncoming ? 180f : 0) - v.Dir * drift, 0);
    }

    static float MoveTowards(float a, float b, float step) => MathF.Abs(b - a) <= step ? b : a + MathF.Sign(b - a) * step;
}
