namespace Velmora.courses;

/// <summary>
/// The traffic a course starts with, all from its seed: how much (a table by level: none on the first two levels,
/// then rising with the levels), what (mostly cars, some vans, the odd bus), where, in which lane and how fast.
/// On a two-way road (town, country) the traffic comes the other way in the left half of the road, the bus's way
/// being the right half; on a motorway it goes the bus's way in both halves, some slower than the bus, some faster.
/// Nothing is placed in the first stretch ahead of the bus's start, beside a hazard in its lane or at an event.
/// </summary>
public static class TrafficPlan
{
    /// <summary>The most vehicles a level has.</summary>
    public const int MaxVehicles = 60;

    /// <summary>One vehicle at the start: along the road (metres), its lane (−1 left, 1 right), whether it comes the
    /// other way, the speed it likes, and its paint.</summary>
    public readonly record struct Spawn(TrafficKind Kind, bool Oncoming, int Lane, float At, float SpeedKmh, int Paint);

    /// <summary>Vehicles per kilometre of road on <paramref name="level"/>.</summary>
    public static float PerKm(int level) => level <= 2 ? 0 : MathF.Min(12f, 3f + (level - 3) * 9f / 47f);

    /// <summary>Whether the course's road carries traffic both ways.</summary>
    public static bool TwoWay(Course c) => c.Setting != CourseSetting.Motorway;

    /// <summary>The middle of lane <paramref name="lane"/> (−1 the left half of the road, 1 the right), metres right of
    /// the centre line.</summary>
    public static float LaneOffset(Course c, int lane) => lane * c.RoadWidth / 4f;

    /// <summary>Length and width of a vehicle of each kind, metres.</summary>
    public static (float Length, float Width) Size(TrafficKind k) => k switch
    {
        TrafficKind.Car => (4.2f, 1.8f),
        TrafficKind.Van => (5.2f, 2.0f),
        _ => (11.5f, 2.5f),
    };

    /// <summary>The speed range of the traffic of a setting, km/h.</summary>
    public static (float Low, float High) Speeds(CourseSetting s) => s switch
    {
        CourseSetting.Town => (28f, 40f),
        CourseSetting.Countryside => (40f, 58f),
        _ => (48f, 95f),
    };

    public static IReadOnlyList<Spawn> For(Course c)
    {
        var list = new List<Spawn>();
        float len = c.Centreline.Length;
        float from = c.Start + 70f, to = len - 12f;
        int n = Math.Min(MaxVehicles, (int)MathF.Round(PerKm(c.Level) * len / 1000f));
        if (n <= 0 || to <= from) return list;
        var rng = new Random(c.Seed * 7321 + 17);
        var (low, high) = Speeds(c.Setting);
        float step = (to - from) / n;
        for (int i = 0; i < n; i++)
        {
            float at = from + step * (i + (float)rng.NextDouble() * 0.8f);
            double roll = rng.NextDouble();
            var kind = roll < 0.75 ? TrafficKind.Car : roll < 0.93 ? TrafficKind.Van : TrafficKind.Bus;
            bool twoWay = TwoWay(c);
            int lane = twoWay ? -1 : rng.Next(2) == 0 ? -1 : 1;
            float speed = low + (high - low) * (float)rng.NextDouble();
            int paint = rng.Next(1000);
            if (!Clear(c, at, lane, Size(kind).Length)) continue;
            list.Add(new Spawn(kind, twoWay, lane, at, kind == TrafficKind.Bus ? MathF.Min(speed, low + 8) : speed, paint));
        }
        return list;
    }

    /// <summary>No hazard stands in the lane within reach of <paramref name="at"/>, and no event is near.</summary>
    public static bool Clear(Course c, float at, int lane, float length)
    {
        float o = LaneOffset(c, lane), band = c.RoadWidth / 4f;
        foreach (var h in c.Hazards)
        {
            var (w, d) = CourseBuilder.HitVolume(h);
            if (MathF.Abs(h.At - at) < d / 2 + length / 2 + 10f && MathF.Abs(h.Offset - o) < w / 2 + band) return false;
        }
        foreach (var e in c.Events)
            if (MathF.Abs(e.At - at) < 30f) return false;
        return MathF.Abs(c.Finish - at) > 20f;
    }
}
