using System.Globalization;
using System.Numerics;
using System.Text;
using Velmora.courses;

namespace Velmora.CourseGen;

/// <summary>
/// Lays out the 50 courses deterministically from their level numbers: town, countryside and motorway in turn,
/// longer, narrower and busier toward level 50. Its output is committed as the course files; a test checks that
/// regenerating gives the same files. Change a course here, then run this tool to rewrite the files.
/// </summary>
public static class CourseGenerator
{

    static readonly string[] TownNames = { "Market Street", "High Street", "Station Road", "Church Lane", "Mill Street", "Harbour Road", "Castle Hill", "Queens Avenue", "Bridge Street", "Park Row", "Chapel Street", "Union Square", "Garden Walk", "Kings Parade", "Old Town Loop", "Victoria Road", "Cathedral Close" };
    static readonly string[] CountryNames = { "Meadow Lane", "Orchard Way", "Willow Bend", "Hollow Road", "Fenwick Drove", "Barley Hill", "Stonebridge Lane", "Heather Moor", "Foxglove Lane", "Millpond Road", "Oakfield Track", "Riverside Lane", "Thistle Down", "Copper Beech Way", "Lark Rise", "Ashby Common", "Far Pastures" };
    static readonly string[] MotorwayNames = { "Ring Road", "North Expressway", "Airport Link", "Coast Highway", "Valley Bypass", "East Motorway", "Harbour Link", "Canal Flyover", "Western Bypass", "Junction Run", "Long Straight", "Southern Loop", "Interchange", "River Crossing", "Summit Motorway", "Night Express", "Grand Tour" };

    /// <summary>Level <paramref name="level"/>'s course.</summary>
    public static Course Generate(int level)
    {
        float t = (level - 1) / (float)(Courses.Count - 1);
        var rng = new Random(1000 + level);
        var setting = Courses.SettingOf(level);
        float width = setting switch
        {
            CourseSetting.Town => Lerp(11f, 8f, t),
            CourseSetting.Countryside => Lerp(10f, 7.5f, t),
            _ => Lerp(14f, 10.5f, t),
        };
        width = MathF.Round(width * 10) / 10;
        float target = 320 + (level - 1) * 16f;
        string name = (setting switch { CourseSetting.Town => TownNames, CourseSetting.Countryside => CountryNames, _ => MotorwayNames })[(level - 1) / 3];

        // Control points: a straight run-up, then bends whose sharpness grows with the level, ending straight at the stop.
        var path = new List<Vector2> { Vector2.Zero };
        if (level <= 2)
        {
            path.Add(new Vector2(0, MathF.Round(target)));
        }
        else
        {
            float heading = 0, len = 40;
            path.Add(new Vector2(0, 40));
            float maxTurn = setting switch { CourseSetting.Town => 22 + 22 * t, CourseSetting.Countryside => 26 + 22 * t, _ => 8 + 10 * t };
            while (len < target - 40)
            {
                float seg = setting == CourseSetting.Motorway ? Range(rng, 80, 110) : Range(rng, 55, 85);
                heading = Math.Clamp(heading + Range(rng, -maxTurn, maxTurn), -55, 55);
                if (MathF.Abs(heading) > 45) heading *= 0.8f;
                var d = new Vector2(MathF.Sin(heading * MathF.PI / 180), MathF.Cos(heading * MathF.PI / 180));
                path.Add(Round(path[^1] + d * seg));
                len += seg;
            }
            var last = Vector2.Normalize(path[^1] - path[^2]);
            path.Add(Round(path[^1] + last * 45));
        }
        var line = new Centreline(path);
        float start = 10, finish = MathF.Round(line.Length - 25);

        // Events first, near the middle of the course; hazards keep clear of them.
        var events = new List<CourseEvent>();
        CourseEventKind? ev = setting switch
        {
            CourseSetting.Town when level >= 4 => level % 2 == 0 ? CourseEventKind.Crowd : CourseEventKind.Gate,
            CourseSetting.Countryside when level >= 5 => level % 2 == 1 ? CourseEventKind.Crossing : CourseEventKind.Gate,
            CourseSetting.Motorway when level >= 6 && level % 2 == 0 => CourseEventKind.Bridge,
            _ => null,
        };
        if (ev is { } kind) events.Add(new CourseEvent(kind, MathF.Round(Lerp(start, finish, Range(rng, 0.42f, 0.58f)))));

        var hazards = new List<Hazard>();
        int n = level <= 2 ? level : 1 + (int)MathF.Round(t * 16);
        float from = start + 45, to = finish - 35, step = (to - from) / n;
        var kinds = setting switch
        {
            CourseSetting.Town => new[] { HazardKind.ParkedCar, HazardKind.Cones, HazardKind.Roadworks, HazardKind.Barrier },
            CourseSetting.Countryside => new[] { HazardKind.Cones, HazardKind.Barrier, HazardKind.Roadworks, HazardKind.ParkedCar },
            _ => new[] { HazardKind.Cones, HazardKind.Roadworks, HazardKind.Barrier, HazardKind.ParkedCar },
        };
        float half = width / 2;
        for (int i = 0; i < n; i++)
        {
            float at = MathF.Round(from + step * (i + 0.5f) + Range(rng, -0.2f, 0.2f) * step);
            foreach (var e in events)
                if (MathF.Abs(e.At - at) < CourseValidator.MinSpacing + 4) at = e.At + (at < e.At ? -1 : 1) * (CourseValidator.MinSpacing + 4);
            var hk = kinds[rng.Next(kinds.Length)];
            float side = rng.Next(2) == 0 ? -1 : 1;
            float w;
            if (level <= 2) w = 2.2f;
            else if (hk == HazardKind.ParkedCar) w = 2.3f;
            else w = MathF.Round(Range(rng, 2.4f, MathF.Min(4.5f, width - Course.RequiredGap - 0.6f)) * 10) / 10;
            float off = side * MathF.Round((half - w / 2 - 0.3f) * 100) / 100;
            hazards.Add(new Hazard(hk, at, off, w));
        }
        var course = new Course(level, name, setting, width, 1000 + level, path, start, finish, hazards, events);
        return course with { Stops = StopPlan.For(course) };
    }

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
