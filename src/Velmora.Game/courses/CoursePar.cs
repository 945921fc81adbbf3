namespace Velmora.courses;

/// <summary>
/// A course's par, the time a good, careful driver takes from the start to the bus stop, in its named parts:
/// <see cref="Driving"/> (the length of the road and its bends), <see cref="Hazards"/> (slow passes by what stands on
/// the road), <see cref="Events"/> (the level crossing's stop and restart, a gate's boom, a crowd at a zebra),
/// <see cref="Stops"/> (halting at each bus stop along the way, the doors and the passengers boarding),
/// <see cref="Traffic"/> (waiting for what comes the other way before going round a hazard in the bus's lane) and
/// <see cref="Slack"/> (a driver is no machine). The run timer counts neither a cut-scene nor a pause, so par counts
/// neither either.
/// </summary>
public readonly record struct ParTime(float Driving, float Hazards, float Events, float Stops, float Traffic, float Slack)
{
    /// <summary>The par in tenths of a second, rounded up to a whole second.</summary>
    public int Tenths => (int)MathF.Ceiling(Driving + Hazards + Events + Stops + Traffic + Slack) * 10;
    public float Seconds => Tenths / 10f;
}

/// <summary>
/// Works out a course's par from the course alone (the same for every bus): a speed profile along the road from the
/// start marker to the bus stop — a heavy bus gaining speed as slowly as the slowest of the garage, keeping to a town
/// cruising speed, slowing in time for each bend so that it takes it within a comfortable sideways pull, for each
/// hazard that stands in its way and for the stop itself — with time allowed for the events, then some slack. Each
/// part is worked out on its own (the hazards and the events as the time they add to the profile), so that more
/// parts (traffic, stops along the way) add their own time beside them.
/// </summary>
public static class CoursePar
{
    /// <summary>The speed a careful driver keeps to between bends, m/s (60 km/h).</summary>
    public const float CruiseSpeed = 60f / 3.6f;
    /// <summary>Sideways pull a bend is taken with, m/s².</summary>
    public const float BendPull = 1.8f;
    /// <summary>Braking ahead of bends, hazards and the stop, m/s².</summary>
    public const float Braking = 1.5f;
    /// <summary>Speed past a hazard that the bus must swerve round, and between two close together on either side, m/s.</summary>
    public const float HazardSpeed = 25f / 3.6f, WeaveSpeed = 16f / 3.6f;
    /// <summary>A hazard is passed slowly from this far before it to this far after it, metres.</summary>
    public const float SlowBefore = 25f, SlowAfter = 10f;
    /// <summary>How near the middle of the bus's lane (the right-hand one) a hazard's hit volume may reach before the
    /// bus must swerve round it: half the widest bus and a metre of room.</summary>
    public const float SwerveRoom = 1.3f + 1.0f;
    /// <summary>The share of the drive (road and hazards) that the traffic of the busiest level adds: following slower
    /// vehicles, waiting for what comes the other way before going round a hazard in the bus's lane; it falls with
    /// the level's traffic.</summary>
    public const float TrafficShare = 0.34f;
    /// <summary>Two hazards on either side of the road closer than this are a weave.</summary>
    public const float WeaveSpan = 45f;
    /// <summary>Time a gate's rising boom and a crowd at a zebra crossing cost, seconds.</summary>
    public const float GateTime = 1.5f, CrowdTime = 1f;
    /// <summary>Time standing at a bus stop: the doors swing open, the most passengers a stop has walk over and board
    /// one after another, the doors swing shut (a second each way, as the bus's doors do).</summary>
    public const float StopTime = 2 * DoorSwing + (MostPassengers - 1) * BusStops.BoardInterval + 4f / BusStops.WalkSpeed;
    const float DoorSwing = 1f;
    /// <summary>The most passengers waiting at one stop.</summary>
    public const int MostPassengers = 6;
    /// <summary>How far behind the stop the bus's middle halts (its front doorway at the stop), metres.</summary>
    const float DoorAhead = 4.5f;
    /// <summary>The share of the profile's time a driver is allowed beyond it, and seconds on top.</summary>
    public const float SlackShare = 0.08f, SlackSeconds = 2f;
    /// <summary>Distance from the bus's middle to its nose, and how far before the stop the finish volume begins.</summary>
    const float NoseAhead = 6f, FinishReach = 1.5f;
    /// <summary>How far past the stop's line the bus is brought to a halt.</summary>
    const float StopBeyond = 4f;

    /// <summary>Speed the slowest bus gains per second at speed <paramref name="v"/> (m/s) with the pedal down.</summary>
    public static float Acceleration(float v) => MathF.Max(0.2f, 1.14f - 0.036f * v);

    /// <summary>Par of <paramref name="course"/> in its parts.</summary>
    public static ParTime Of(Course course)
    {
        float road = Profile(course, hazards: false, events: false, stops: false);
        float withHazards = Profile(course, hazards: true, events: false, stops: false);
        float withEvents = Profile(course, hazards: true, events: true, stops: false);
        float withStops = Profile(course, hazards: true, events: true, stops: true);
        float allowances = 0;
        foreach (var e in course.Events)
            allowances += e.Kind switch { CourseEventKind.Gate => GateTime, CourseEventKind.Crowd => CrowdTime, _ => 0 };
        float hazardTime = withHazards - road, eventTime = withEvents - withHazards + allowances;
        float stopTime = withStops - withEvents + course.Stops.Count * StopTime;
        float trafficTime = (road + hazardTime) * TrafficShare * TrafficPlan.PerKm(course.Level) / TrafficPlan.PerKm(Courses.Count);
        float slack = (road + hazardTime + eventTime + stopTime + trafficTime) * SlackShare + SlackSeconds;
        return new ParTime(road, hazardTime, eventTime, stopTime, trafficTime, slack);
    }

    /// <summary>Seconds the profile takes from the start marker until the bus's nose reaches the finish volume, with
    /// or without the slow passes by the hazards, the events' stops and the halts at the bus stops.</summary>
    static float Profile(Course c, bool hazards, bool events, bool stops)
    {
        var line = c.Centreline;
        float from = c.Start, to = MathF.Max(from + 1, c.Finish - FinishReach - NoseAhead), halt = c.Finish + StopBeyond;
        int n = (int)MathF.Ceiling(to - from);
        float ds = (to - from) / n;
        var limit = new float[n + 1];
        for (int i = 0; i <= n; i++)
        {
            float s = from + i * ds;
            float v = MathF.Min(CruiseSpeed, MathF.Sqrt(2 * Braking * MathF.Max(0, halt - s)));
            float k = Curvature(line, s);
            if (k > 1e-4f) v = MathF.Min(v, MathF.Sqrt(BendPull / k));
            limit[i] = v;
        }
        if (hazards) SlowForHazards(c, limit, from, ds);
        // The level crossing's cut-scene holds the bus where its nose meets the trigger and lets it go from a standstill.
        var restarts = new HashSet<int>();
        if (events)
            foreach (var e in c.Events)
                if (e.Kind == CourseEventKind.Crossing) restarts.Add((int)MathF.Round((e.At - CourseEvents.TriggerLead(e.Kind) - 1.5f - NoseAhead - from) / ds));
        // At each bus stop the bus comes to a halt with its front doorway at the stop and sets off again.
        if (stops)
            foreach (var st in c.Stops)
            {
                int i = (int)MathF.Round((st.At - DoorAhead - from) / ds);
                if (i < 0 || i > n) continue;
                limit[i] = 0;
                restarts.Add(i);
            }
        // Braking in time for each limit ahead, then gaining speed no faster than the bus can.
        for (int i = n - 1; i >= 0; i--) limit[i] = MathF.Min(limit[i], MathF.Sqrt(limit[i + 1] * limit[i + 1] + 2 * Braking * ds));
        float time = 0, speed = 0;
        for (int i = 0; i < n; i++)
        {
            if (restarts.Contains(i)) speed = 0;
            float next = MathF.Min(limit[i + 1], MathF.Sqrt(speed * speed + 2 * Acceleration(speed) * ds));
            time += 2 * ds / MathF.Max(0.3f, speed + next);
            speed = next;
        }
        return time;
    }

    static void SlowForHazards(Course c, float[] limit, float from, float ds)
    {
        var sorted = c.Hazards.OrderBy(h => h.At).ToList();
        for (int i = 0; i < sorted.Count; i++)
        {
            var h = sorted[i];
            if (!InBusLane(c, h)) continue;
            bool weave = i + 1 < sorted.Count && sorted[i + 1].At - h.At < WeaveSpan && MathF.Sign(sorted[i + 1].Offset) != MathF.Sign(h.Offset);
            Cap(limit, from, ds, h.At - SlowBefore, SlowBefore + SlowAfter, weave ? WeaveSpeed : HazardSpeed);
        }
    }

    /// <summary>Whether the bus, keeping to its lane, must swerve round <paramref name="h"/>.</summary>
    static bool InBusLane(Course c, Hazard h) =>
        MathF.Abs(h.Offset - TrafficPlan.LaneOffset(c, 1)) - CourseBuilder.HitVolume(h).Width / 2 < SwerveRoom;

    static void Cap(float[] limit, float from, float ds, float start, float length, float speed)
    {
        int a = Math.Max(0, (int)MathF.Floor((start - from) / ds)), b = Math.Min(limit.Length - 1, (int)MathF.Ceiling((start + length - from) / ds));
        for (int i = a; i <= b; i++) limit[i] = MathF.Min(limit[i], speed);
    }

    /// <summary>How sharply the road turns at <paramref name="s"/>, radians a metre over the next 8 metres.</summary>
    static float Curvature(Centreline line, float s)
    {
        var a = line.DirectionAt(s);
        var b = line.DirectionAt(s + 8);
        return MathF.Acos(Math.Clamp(System.Numerics.Vector2.Dot(a, b), -1, 1)) / 8f;
    }
}
