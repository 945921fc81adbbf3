using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.courses;

namespace Velmora.CourseGen;

/// <summary>
/// Lays out the 50 courses deterministically from their level numbers: town, countryside and motorway in turn,
/// along the curve of <see cref="Curve"/> — longer, bendier, narrower and busier toward level 50. Its output is
/// committed as the course files; a test checks that regenerating gives the same files. Change a course here, then
/// run this tool to rewrite the files.
/// </summary>
public static class CourseGenerator
{

    static readonly string[] TownNames = { "Market Street", "High Street", "Station Road", "Church Lane", "Mill Street", "Harbour Road", "Castle Hill", "Queens Avenue", "Bridge Street", "Park Row", "Chapel Street", "Union Square", "Garden Walk", "Kings Parade", "Old Town Loop", "Victoria Road", "Cathedral Close" };
    static readonly string[] CountryNames = { "Meadow Lane", "Orchard Way", "Willow Bend", "Hollow Road", "Fenwick Drove", "Barley Hill", "Stonebridge Lane", "Heather Moor", "Foxglove Lane", "Millpond Road", "Oakfield Track", "Riverside Lane", "Thistle Down", "Copper Beech Way", "Lark Rise", "Ashby Common", "Far Pastures" };
    static readonly string[] MotorwayNames = { "Ring Road", "North Expressway", "Airport Link", "Coast Highway", "Valley Bypass", "East Motorway", "Harbour Link", "Canal Flyover", "Western Bypass", "Junction Run", "Long Straight", "Southern Loop", "Interchange", "River Crossing", "Summit Motorway", "Night Express", "Grand Tour" };

    /// <summary>One tier of ten levels of the curve: each figure at the tier's first and at its last level, the
    /// levels between taking their share. Length is the road's (metres); bend the sharpest turn at one of the road's
    /// corners in town and countryside (degrees; motorways turn <see cref="MotorwayBends"/> of it); width the share
    /// of the setting's widest road; hazards how many stand on the road; weave the least distance between two
    /// hazards on either side of the road, which send the bus from one side to the other (metres).</summary>
    public readonly record struct Tier(int First, int Last, float LengthFrom, float LengthTo, float BendFrom, float BendTo,
        float WidthFrom, float WidthTo, int HazardsFrom, int HazardsTo, float WeaveFrom, float WeaveTo);

    /// <summary>The curve over the 50 levels (README shows the same table).</summary>
    public static readonly Tier[] Curve =
    {
        new(1, 10, 330, 480, 12, 26, 1.00f, 0.94f, 1, 4, 60, 50),
        new(11, 20, 495, 650, 27, 32, 0.93f, 0.88f, 5, 8, 48, 42),
        new(21, 30, 665, 820, 33, 37, 0.87f, 0.83f, 9, 12, 40, 36),
        new(31, 40, 835, 990, 38, 42, 0.82f, 0.78f, 12, 15, 35, 32),
        new(41, 50, 1005, 1160, 43, 46, 0.77f, 0.74f, 16, 19, 31, 28),
    };

    /// <summary>Share of a corner's turn on a motorway (long sweeping bends).</summary>
    public const float MotorwayBends = 0.45f;
    /// <summary>The widest road of each setting, metres.</summary>
    static float WidestRoad(CourseSetting s) => s switch { CourseSetting.Town => 11f, CourseSetting.Countryside => 10f, _ => 14f };

    /// <summary>The figures of the curve at level <paramref name="level"/>: length, bend, width share, hazards, weave.</summary>
    public static (float Length, float Bend, float Width, int Hazards, float Weave) CurveAt(int level)
    {
        var tier = Curve.First(t => level >= t.First && level <= t.Last);
        float u = (level - tier.First) / (float)(tier.Last - tier.First);
        return (Lerp(tier.LengthFrom, tier.LengthTo, u), Lerp(tier.BendFrom, tier.BendTo, u), Lerp(tier.WidthFrom, tier.WidthTo, u),
            (int)MathF.Round(Lerp(tier.HazardsFrom, tier.HazardsTo, u)), Lerp(tier.WeaveFrom, tier.WeaveTo, u));
    }

    /// <summary>Level <paramref name="level"/>'s course.</summary>
    public static Course Generate(int level)
    {
        var rng = new Random(1000 + level);
        var setting = Courses.SettingOf(level);
        var (target, bend, share, count, weave) = CurveAt(level);
        float width = MathF.Round(WidestRoad(setting) * share * 10) / 10;
        string name = (setting switch { CourseSetting.Town => TownNames, CourseSetting.Countryside => CountryNames, _ => MotorwayNames })[(level - 1) / 3];
        var path = Road(level, setting, target, bend, rng);
        var line = new Centreline(path);
        float start = 10, finish = MathF.Round(line.Length - 25);
        var events = Events(level, setting, start, finish, rng);
        var hazards = Hazards(level, setting, width, count, weave, start, finish, events, line, rng);
        var course = new Course(level, name, setting, width, 1000 + level, path, start, finish, hazards, events);
        return course with { Stops = StopPlan.For(course) };
    }

    /// <summary>Control points: a straight run-up, then a corner every 55 to 85 metres (motorway: 80 to 110), each
    /// turning between half the tier's bend and all of it, back toward the way the road started when it has swung
    /// far; the road ends straight at the stop. Levels 1 and 2, driven without the on-screen steering, are a gentle
    /// S-bend (three corners of one size: out, straight on, back) that teaches steering.</summary>
    static List<Vector2> Road(int level, CourseSetting setting, float target, float bend, Random rng)
    {
        var path = new List<Vector2> { Vector2.Zero, new(0, 40) };
        float heading = 0, len = 40;
        int corner = 0;
        while (level <= 2 ? corner < 3 : len < target - 40)
        {
            float seg = level <= 2 ? (target - 85) / 3 : setting == CourseSetting.Motorway ? Range(rng, 80, 110) : Range(rng, 55, 85);
            float turn;
            if (level <= 2) turn = corner == 0 ? bend : -bend;
            else
            {
                float size = Range(rng, 0.45f, 1f) * bend * (setting == CourseSetting.Motorway ? MotorwayBends : 1f);
                float side = rng.Next(2) == 0 ? -1 : 1;
                if (MathF.Abs(heading) > 30 && rng.NextDouble() < 0.7) side = -MathF.Sign(heading);
                turn = side * size;
            }
            heading = Math.Clamp(heading + turn, -55, 55);
            var d = new Vector2(MathF.Sin(heading * MathF.PI / 180), MathF.Cos(heading * MathF.PI / 180));
            path.Add(Round(path[^1] + d * seg));
            len += seg;
            corner++;
        }
        var last = Vector2.Normalize(path[^1] - path[^2]);
        path.Add(Round(path[^1] + last * 45));
        return path;
    }

    /// <summary>Where a bus driven straight on from its start marker (the gas alone) runs into a car standing at one
    /// edge of the road: it runs straight until it meets the wall beyond the verge (house fronts, hedge, guard rail),
    /// slides along it (turning with it) and runs straight on again where the road turns away from that wall. Best is
    /// where its nose crosses the line of such a car on its way over the road (it strikes the car's end); else where
    /// it slides along a wall so near the road's edge that the car blocks its way. Returns the side (+1 right, −1 left)
    /// and the place, metres along; (0, 0) when there is none before <paramref name="to"/>.</summary>
    static (float Side, float At) StraightOn(Centreline line, CourseSetting setting, float width, float start, float from, float to)
    {
        float half = width / 2, wall = half + WallVerge(setting) - BusHalfWidth - 0.05f;
        float carLine = half - 0.3f - 1.15f, carOuter = half - 0.3f + 0.5f;
        // The bus stands in the right-hand lane, heading along the road.
        var p = line.PointAt(start) + line.RightAt(start) * (width / 4);
        var d = line.DirectionAt(start);
        (float Side, float At) blocked = (0, 0);
        for (int step = 0; step < 5000; step++)
        {
            p += d;
            float s = line.Project(p);
            var right = line.RightAt(s);
            float o = Vector2.Dot(p - line.PointAt(s), right);
            if (MathF.Abs(o) > wall)
            {
                // Held at the wall and turned along it.
                o = MathF.Sign(o) * wall;
                p = line.PointAt(s) + right * o;
                d = line.DirectionAt(s);
            }
            var nose = p + d * BusHalfLength;
            float sn = line.Project(nose), on = Vector2.Dot(nose - line.PointAt(sn), line.RightAt(sn));
            if (sn > to) break;
            if (sn < from) continue;
            if (MathF.Abs(MathF.Abs(on) - carLine) < 0.5f) return (MathF.Sign(on), MathF.Round(sn));
            // Sliding with its side past the car's outer edge, but held by the wall: the car fills the way.
            if (blocked.Side == 0 && MathF.Abs(o) >= wall - 0.01f && MathF.Abs(o) - BusHalfWidth < carOuter)
                blocked = (MathF.Sign(o), MathF.Round(sn + 8));
        }
        return blocked;
    }

    /// <summary>Room between the road's edge and the wall beside it, by setting (as the course builder stands them).</summary>
    static float WallVerge(CourseSetting s) => s switch { CourseSetting.Town => CourseWalls.TownVerge, CourseSetting.Countryside => CourseWalls.CountryVerge, _ => CourseWalls.MotorwayVerge };
    const float BusHalfWidth = 1.28f, BusHalfLength = 6f;

    /// <summary>One event near the middle of the course, by setting and level.</summary>
    static List<CourseEvent> Events(int level, CourseSetting setting, float start, float finish, Random rng)
    {
        var events = new List<CourseEvent>();
        CourseEventKind? ev = setting switch
        {
            CourseSetting.Town when level >= 4 => level % 2 == 0 ? CourseEventKind.Crowd : CourseEventKind.Gate,
            CourseSetting.Countryside when level >= 5 => level % 2 == 1 ? CourseEventKind.Crossing : CourseEventKind.Gate,
            CourseSetting.Motorway when level >= 6 && level % 2 == 0 => CourseEventKind.Bridge,
            _ => null,
        };
        if (ev is { } kind) events.Add(new CourseEvent(kind, MathF.Round(Lerp(start, finish, Range(rng, 0.42f, 0.58f)))));
        return events;
    }

    /// <summary>The hazards, spread evenly from 45 m after the start to 35 m before the stop, each at one edge of the
    /// road leaving the bus its gap; clear of the events; a hazard on the other side of the road from the one before
    /// it stands at least the tier's weave from it (else it takes the same side), and any two at least
    /// <see cref="SameSideSpacing"/> apart. The first stands solid (a parked car, on a motorway roadworks) at the
    /// edge where a bus driven straight on from the start would run into it (<see cref="StraightOn"/>): the gas
    /// alone wins no level. Levels 1 and 2 keep the middle of the road clear.</summary>
    static List<Hazard> Hazards(int level, CourseSetting setting, float width, int n, float weave, float start, float finish,
        List<CourseEvent> events, Centreline line, Random rng)
    {
        var hazards = new List<Hazard>();
        float from = start + 45, to = finish - 35, step = (to - from) / n;
        var kinds = setting switch
        {
            CourseSetting.Town => new[] { HazardKind.ParkedCar, HazardKind.Cones, HazardKind.Roadworks, HazardKind.Barrier },
            CourseSetting.Countryside => new[] { HazardKind.Cones, HazardKind.Barrier, HazardKind.Roadworks, HazardKind.ParkedCar },
            _ => new[] { HazardKind.Cones, HazardKind.Roadworks, HazardKind.Barrier, HazardKind.ParkedCar },
        };
        float half = width / 2, clear = CourseValidator.MinSpacing + 4;
        var (outside, blocked) = StraightOn(line, setting, width, start, from, from + 2 * step);
        for (int i = 0; i < n; i++)
        {
            float at = MathF.Round(from + step * (i + 0.5f) + Range(rng, -0.2f, 0.2f) * step);
            var hk = kinds[rng.Next(kinds.Length)];
            float side = rng.Next(2) == 0 ? -1 : 1;
            if (i == 0 && outside != 0)
            {
                hk = setting == CourseSetting.Motorway ? HazardKind.Roadworks : HazardKind.ParkedCar;
                side = outside;
                at = blocked;
            }
            float earliest = float.NegativeInfinity;
            if (hazards.Count > 0)
            {
                var prev = hazards[^1];
                if (MathF.Sign(prev.Offset) != side && at - prev.At < weave) side = MathF.Sign(prev.Offset);
                earliest = prev.At + (MathF.Sign(prev.Offset) == side ? SameSideSpacing : weave);
                at = MathF.Max(at, earliest);
            }
            foreach (var e in events)
                if (MathF.Abs(e.At - at) < clear) at = at < e.At && e.At - clear >= earliest ? e.At - clear : e.At + clear;
            if (at > to) throw new InvalidOperationException($"level {level}: no room for hazard {i + 1} of {n} before {to} m");
            float w;
            if (level <= 2) w = 2.2f;
            else if (hk == HazardKind.ParkedCar) w = 2.3f;
            else w = MathF.Round(Range(rng, 2.4f, MathF.Min(4.5f, width - Course.RequiredGap - 0.6f)) * 10) / 10;
            float off = side * MathF.Round((half - w / 2 - 0.3f) * 100) / 100;
            hazards.Add(new Hazard(hk, at, off, w));
        }
        return hazards;
    }

    /// <summary>The least distance between two hazards on the same side of the road, metres.</summary>
    public const float SameSideSpacing = CourseValidator.MinSpacing + 2;

    /// <summary>The file text of <paramref name="c"/>, in the committed layout.</summary>
    public static string ToJson(Course c)
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append($"  \"level\": {c.Level},\n");
        sb.Append($"  \"name\": \"{c.Name}\",\n");
        sb.Append($"  \"setting\": \"{CourseValidator.SettingName(c.Setting)}\",\n");
        sb.Append($"  \"roadWidth\": {F(c.RoadWidth)},\n");
        sb.Append($"  \"seed\": {c.Seed},\n");
        sb.Append($"  \"start\": {F(c.Start)},\n");
        sb.Append($"  \"finish\": {F(c.Finish)},\n");
        sb.Append("  \"path\": [\n");
        for (int i = 0; i < c.Path.Count; i++)
            sb.Append($"    [{F(c.Path[i].X)}, {F(c.Path[i].Y)}]{(i + 1 < c.Path.Count ? "," : "")}\n");
        sb.Append("  ],\n");
        sb.Append("  \"hazards\": [\n");
        for (int i = 0; i < c.Hazards.Count; i++)
        {
            var h = c.Hazards[i];
            sb.Append($"    {{ \"type\": \"{CourseValidator.HazardName(h.Kind)}\", \"at\": {F(h.At)}, \"offset\": {F(h.Offset)}, \"width\": {F(h.Width)} }}{(i + 1 < c.Hazards.Count ? "," : "")}\n");
        }
        sb.Append("  ],\n");
        sb.Append("  \"events\": [\n");
        for (int i = 0; i < c.Events.Count; i++)
            sb.Append($"    {{ \"type\": \"{CourseValidator.EventName(c.Events[i].Kind)}\", \"at\": {F(c.Events[i].At)} }}{(i + 1 < c.Events.Count ? "," : "")}\n");
        sb.Append(c.Stops.Count > 0 ? "  ],\n" : "  ]\n");
        if (c.Stops.Count > 0)
        {
            sb.Append("  \"stops\": [\n");
            for (int i = 0; i < c.Stops.Count; i++)
                sb.Append($"    {{ \"at\": {F(c.Stops[i].At)}, \"side\": \"right\" }}{(i + 1 < c.Stops.Count ? "," : "")}\n");
            sb.Append("  ]\n");
        }
        sb.Append("}\n");
        return sb.ToString();
    }

    /// <summary>Writes all 50 course files into <paramref name="dir"/>.</summary>
    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        for (int l = 1; l <= Courses.Count; l++) File.WriteAllText(Path.Combine(dir, Courses.FileName(l)), ToJson(Generate(l)));
    }

    static string F(float v) => MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
    static float Lerp(float a, float b, float t) => a + (b - a) * t;
    static float Range(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);
    static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 1), MathF.Round(v.Y, 1));
}
