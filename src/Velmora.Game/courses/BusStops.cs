using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Velmora.platform.vehiclekit;

namespace Velmora.courses;

/// <summary>
/// The stops along the route of a running level (<see cref="Course.Stops"/>), with the passengers waiting at each.
/// When the bus stands (under <see cref="StandKmh"/>) with one of its doorways within <see cref="Reach"/> of a stop's
/// kerb and its doors open, the passengers walk to that doorway one after another and board; the doors shut by
/// themselves after the last. The bus may leave at any time: who has not boarded yet goes back to wait. A stop where
/// somebody boarded is served; one the bus's front doorway passes by <see cref="MissedPast"/> metres with nobody
/// boarded is missed. Stepped on the game clock in the physics steps; the passengers and their spots come from the
/// course's seed.
/// </summary>
public sealed class BusStops : Component
{
    /// <summary>How close a doorway must come to the stop's kerb for the passengers to board, metres.</summary>
    public const float Reach = 3f;
    /// <summary>The fastest the bus may roll while they board, km/h.</summary>
    public const float StandKmh = 3f;
    /// <summary>How far past a stop the bus's front doorway goes before a stop nobody boarded at is missed, metres.</summary>
    public const float MissedPast = 12f;
    /// <summary>How fast the passengers walk, m/s, and the time between one setting off to board and the next, s.</summary>
    public const float WalkSpeed = 1.4f, BoardInterval = 0.8f;

    /// <summary>One stop: where, what it is called, its passengers and how it went.</summary>
    public sealed class Stop
    {
        internal Stop(CourseStop place, string name, Vector3 kerb) { Place = place; Name = name; Kerb = kerb; }
        public CourseStop Place { get; }
        public string Name { get; }
        /// <summary>The kerb beside the stop, where the front doorway comes to a halt.</summary>
        public Vector3 Kerb { get; }
        internal readonly List<Passenger> People = new();
        /// <summary>How many boarded here.</summary>
        public int Boarded { get; internal set; }
        /// <summary>Passed with nobody boarded.</summary>
        public bool Missed { get; internal set; }
        public bool Served => Boarded > 0;
        /// <summary>How many still wait here.</summary>
        public int Waiting => People.Count(p => p.State != PassengerState.Aboard);
    }

    internal enum PassengerState { Waiting, Walking, Aboard }

    internal sealed class Passenger
    {
        public GameObject Go = null!;
        public Vector3 Spot, Pos;
        public float SpotYaw;
        public PassengerState State;
        public float Step;
    }

    /// <summary>The course whose stops these are.</summary>
    public Course? Course;

    readonly List<Stop> stops = new();
    BusVehicle? bus;
    IPassengerDoors? doors;
    float sinceLastSetOff;

    public IReadOnlyList<Stop> All => stops;
    /// <summary>Stops along the route.</summary>
    public int total => stops.Count;
    /// <summary>Stops where somebody boarded.</summary>
    public int served => stops.Count(s => s.Served);
    /// <summary>Stops passed with nobody boarded.</summary>
    public int missed => stops.Count(s => s.Missed);
    /// <summary>Passengers who boarded, at every stop together.</summary>
    public int passengers => stops.Sum(s => s.Boarded);

    /// <summary>The next stop still to serve (neither served nor missed), or null.</summary>
    public Stop? Next { get; private set; }
    /// <summary>How far the bus's front doorway is short of <see cref="Next"/> along the road, metres (negative past it).</summary>
    public float NextDistance { get; private set; }
    /// <summary>The bus stands with a doorway beside a stop where people wait.</summary>
    public bool AtStop { get; private set; }
    /// <summary>Passengers are walking in now.</summary>
    public bool Boarding { get; private set; }

    static readonly string[] Names =
    {
        "Market Cross", "Town Hall", "Library", "Post Office", "Clock Tower", "Mill Lane", "School Gate", "Fire Station",
        "Museum", "Park Gate", "Swan Inn", "Hospital", "Bakers Row", "Old Mill", "Chapel Green", "Fountain Square",
        "Corn Exchange", "Red Lion", "Bus Depot", "Weavers Yard",
    };

    static readonly Color[] Shirts = { Color.FromHex(0x3b6fb6), Color.FromHex(0xc0392b), Color.FromHex(0xe1b12c), Color.FromHex(0x27ae60), Color.FromHex(0x8e44ad), Color.FromHex(0xdfe6e9), Color.FromHex(0xe17055), Color.FromHex(0x16a085) };

    /// <summary>Makes the stops of <paramref name="f"/>'s course and their passengers under <paramref name="parent"/>.</summary>
    internal static BusStops Build(CourseFrame f, CourseArt art, GameObject parent)
    {
        var c = f.Course;
        var root = parent.CreateChild("Stops");
        var comp = root.AddComponent(new BusStops { Course = c });
        var rng = new Random(c.Seed * 613 + 11);
        int first = rng.Next(Names.Length);
        for (int i = 0; i < c.Stops.Count; i++)
        {
            var place = c.Stops[i];
            var stop = new Stop(place, Names[(first + i * 7) % Names.Length], f.Point(place.At, f.Half, 0));
            var go = root.CreateChild($"Stop {i + 1}");
            int count = 2 + rng.Next(5);
            for (int k = 0; k < count; k++)
            {
                var b = new MeshBuilder();
                PropShapes.Person(b, Matrix4x4.Identity, Shirts[rng.Next(Shirts.Length)], rng.Next(2) == 0 ? Color.FromHex(0x2c3e50) : Color.FromHex(0x6d4c41));
                var person = go.CreateChild($"Passenger {k + 1}");
                person.AddComponent(new MeshRenderer { Mesh = b.Build("Passenger"), Material = art.Props });
                float along = place.At - 4f + 5f * (k + (float)rng.NextDouble() * 0.6f) / count;
                var spot = f.Point(along, f.Half + 1.2f + (float)rng.NextDouble() * 0.8f, KerbTop(c));
                var p = new Passenger { Go = person, Spot = spot, Pos = spot, SpotYaw = f.Yaw(along) - 90f + (float)(rng.NextDouble() - 0.5) * 50f };
                stop.People.Add(p);
                person.Transform.Position = spot;
                person.Transform.EulerAngles = new Vector3(0, p.SpotYaw, 0);
            }
            comp.stops.Add(stop);
        }
        return comp;
    }

    static float KerbTop(Course c) => c.Setting == CourseSetting.Town ? 0.16f : 0.14f;

    /// <summary>Held still while the game is paused.</summary>
    public bool Frozen;

    protected override void FixedUpdate()
    {
        if (Course == null || stops.Count == 0 || Frozen) return;
        float dt = GameEngine.FixedDeltaTime;
        if (bus == null || !bus.IsActiveAndEnabled)
        {
            bus = Engine.FindComponent<BusVehicle>();
            doors = bus?.GameObject.Components.OfType<IPassengerDoors>().FirstOrDefault();
        }
        if (bus == null || doors == null || doors.Count == 0) return;
        var line = Course.Centreline;
        var front = doors.Doorway(0);
        float doorS = line.Project(new Vector2(front.X, front.Z));
        foreach (var s in stops)
            if (!s.Served && !s.Missed && doorS > s.Place.At + MissedPast) s.Missed = true;
        Next = stops.FirstOrDefault(s => !s.Served && !s.Missed);
        NextDistance = Next != null ? Next.Place.At - doorS : 0;

        // The stop at hand: the one a doorway stands beside, with people still waiting.
        Stop? here = null;
        int door = -1;
        bool standing = bus.SpeedKmh < StandKmh;
        foreach (var s in stops)
        {
            if (s.Waiting == 0 || MathF.Abs(s.Place.At - doorS) > 30f) continue;
            for (int i = 0; i < doors.Count; i++)
            {
                var d = doors.Doorway(i);
                if (Vector2.Distance(new Vector2(d.X, d.Z), new Vector2(s.Kerb.X, s.Kerb.Z)) <= Reach) { here = s; door = i; break; }
            }
            if (here != null) break;
        }
        AtStop = here != null && standing;
        bool open = AtStop && doors.IsOpen;
        Boarding = false;
        sinceLastSetOff += dt;
        foreach (var s in stops)
        {
            foreach (var p in s.People)
            {
                if (p.State == PassengerState.Aboard) continue;
                if (s == here && open)
                {
                    var target = doors.Doorway(door);
                    if (p.State == PassengerState.Waiting && sinceLastSetOff >= BoardInterval && !s.People.Any(o => o.State == PassengerState.Walking && Flat(o.Pos - target).Length() > 1.2f))
                    {
                        p.State = PassengerState.Walking;
                        sinceLastSetOff = 0;
                    }
                    if (p.State == PassengerState.Walking)
                    {
                        Boarding = true;
                        if (Walk(p, target, dt))
                        {
                            p.State = PassengerState.Aboard;
                            p.Go.SetActive(false);
                            s.Boarded++;
                            if (s.Waiting == 0) doors.Close();     // the last one is in: the doors shut
                        }
                    }
                }
                else
                {
                    // Not boarding (the doors shut, the bus left): back to the spot to wait.
                    if (p.State == PassengerState.Walking) p.State = PassengerState.Waiting;
                    if (Flat(p.Pos - p.Spot).Length() > 0.01f) Walk(p, p.Spot, dt);
                    else if (p.Step != 0) { p.Step = 0; p.Go.Transform.EulerAngles = new Vector3(0, p.SpotYaw, 0); p.Go.Transform.Position = p.Spot; }
                }
            }
        }
    }

    /// <summary>Walks <paramref name="p"/> toward <paramref name="to"/> for one step, facing the way; true on arrival.</summary>
    static bool Walk(Passenger p, Vector3 to, float dt)
    {
        var d = Flat(to - p.Pos);
        float len = d.Length(), step = WalkSpeed * dt;
        bool there = len <= step;
        p.Pos = there ? new Vector3(to.X, p.Pos.Y, to.Z) : p.Pos + d / len * step;
        p.Step += step;
        // A little bob in the stride.
        p.Go.Transform.Position = p.Pos + new Vector3(0, MathF.Abs(MathF.Sin(p.Step * 4f)) * 0.05f, 0);
        if (len > 0.05f) p.Go.Transform.EulerAngles = new Vector3(0, MathF.Atan2(d.X, d.Z) * 180f / MathF.PI, 0);
        return there;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
