using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Velmora.courses;

/// <summary>
/// Reads a course file strictly: unknown keys, missing fields, wrong types and impossible values (a road too narrow
/// for the bus, hazards off the road or leaving no way past, a finish before the start, fewer than two path points,
/// bends too tight to drive) are errors naming the file, the line and the field. A course with any error is not
/// returned: a level is built whole or not at all. A course must also stay within what a level can be built from
/// in well under a second (see the limits below, set from the bench's course figures: a 5 km road with a hazard
/// every 60 m builds in about 0.27 s and 60 MB, 10 km in 0.47 s, 40 km in 1.6 s and 485 MB); the longest shipped
/// course is 1.2 km of 18 points with 17 hazards.
/// </summary>
public static class CourseValidator
{
    public const float MinRoadWidth = 6f, MaxRoadWidth = 30f;
    /// <summary>The bus needs this much road after its start marker before anything stands on it.</summary>
    public const float ClearAfterStart = 30f;
    /// <summary>Hazards and events stand at least this far apart along the road.</summary>
    public const float MinSpacing = 20f;
    /// <summary>The tightest bend a bus takes (metres of radius).</summary>
    public const float MinBendRadius = 18f;
    /// <summary>Room beyond the bus stop to the road's end.</summary>
    public const float RoomAfterFinish = 10f;

    /// <summary>The most control points of a road.</summary>
    public const int MaxPathPoints = 1000;
    /// <summary>The longest road, metres.</summary>
    public const float MaxRoadLength = 5000f;
    /// <summary>The most hazards and the most events on one course.</summary>
    public const int MaxHazards = 200, MaxEvents = 50;
    /// <summary>The most stops along one course (besides the finish).</summary>
    public const int MaxStops = 10;
    /// <summary>How far from the origin a path point may lie (either coordinate, metres).</summary>
    public const float MaxCoordinate = 10000f;
    /// <summary>The largest course file, characters: a course at every limit above takes some 60,000; past this the
    /// file is not read at all (a 100,000-point path, some 1.2 million, is still read and refused by its points).</summary>
    public const int MaxFileChars = 2 * 1024 * 1024;

    static readonly string[] TopKeys = { "level", "name", "setting", "roadWidth", "seed", "path", "start", "finish", "hazards", "events", "stops" };
    static readonly string[] Required = { "level", "setting", "roadWidth", "path", "start", "finish", "hazards" };
    static readonly string[] HazardKeys = { "type", "at", "offset", "width" };
    static readonly string[] EventKeys = { "type", "at" };
    static readonly string[] StopKeys = { "at", "side" };

    public static string SettingName(CourseSetting s) => s switch { CourseSetting.Town => "town", CourseSetting.Countryside => "countryside", _ => "motorway" };
    public static string HazardName(HazardKind k) => k switch { HazardKind.Cones => "cones", HazardKind.Barrier => "barrier", HazardKind.ParkedCar => "parkedCar", _ => "roadworks" };
    public static string EventName(CourseEventKind k) => k switch { CourseEventKind.Crossing => "crossing", CourseEventKind.Gate => "gate", CourseEventKind.Bridge => "bridge", _ => "crowd" };

    /// <summary>Validates the text of <paramref name="fileName"/>. Returns the course when there is no error.</summary>
    public static Course? Validate(string fileName, string text, List<CourseError> errors)
    {
        var file = Path.GetFileName(fileName);
        int before = errors.Count;
        void Err(int line, string field, string msg) => errors.Add(new CourseError(file, line, field, msg));
        if (text.Length > MaxFileChars)
        {
            Err(0, "(file)", $"is {text.Length} characters long; a course file has at most {MaxFileChars}");
            return null;
        }

        JsonTree root;
        try { root = JsonTree.Parse(text); }
        catch (JsonException e)
        {
            Err((int)(e.LineNumber ?? -1) + 1, "(file)", "not valid JSON: " + FirstSentence(e.Message));
            return null;
        }
        if (root.Kind != JsonValueKind.Object) { Err(root.Line, "(file)", "a course is a JSON object"); return null; }

        var top = Members(root, TopKeys, Required, "", Err);
        int level = (int)Num(top, "level", "level", Err, 1, Courses.Count, integer: true);
        string name = top.TryGetValue("name", out var nm) ? Str(nm, "name", Err) ?? "" : "";
        var setting = Enum(top, "setting", "setting", Err, new[] { "town", "countryside", "motorway" }) switch
        {
            0 => CourseSetting.Town,
            1 => CourseSetting.Countryside,
            _ => CourseSetting.Motorway,
        };
        float width = Num(top, "roadWidth", "roadWidth", Err, MinRoadWidth, MaxRoadWidth);
        int seed = top.ContainsKey("seed") ? (int)Num(top, "seed", "seed", Err, 0, int.MaxValue, integer: true) : level;
        float start = Num(top, "start", "start", Err, 0, 100000);
        float finish = Num(top, "finish", "finish", Err, 0, 100000);

        // The file name says which level it is (level07.json is level 7).
        var digits = new string(Path.GetFileNameWithoutExtension(file).Where(char.IsDigit).ToArray());
        if (top.TryGetValue("level", out var lvNode) && digits.Length > 0 && int.TryParse(digits, out var fileLevel) && fileLevel != level && errors.Count == before)
            Err(lvNode.Line, "level", $"is {level} but the file is for level {fileLevel}");

        var path = ReadPath(top, Err);
        var (hazards, hzNode) = ReadHazards(top, width, Err);
        var (events, evNode) = ReadEvents(top, Err);
        var (stops, stNode) = ReadStops(top, Err);

        if (errors.Count > before) return null;

        // The road's length from its points, before the centreline is sampled along it.
        double rough = 0;
        for (int i = 1; i < path.Count; i++) rough += Vector2.Distance(path[i - 1], path[i]);
        if (rough > MaxRoadLength * 1.05)
        {
            Err(LineOf(top, "path"), "path", $"is {rough / 1000:0.0} km long; a road is at most {MaxRoadLength / 1000:0.#} km");
            return null;
        }

        // Rules between fields, on the drivable road.
        CheckLayout(top, path, start, finish, hazards, hzNode, events, evNode, stops, stNode, Err);
        if (errors.Count > before) return null;
        return new Course(level, name, setting, width, seed, path, start, finish, hazards, events) { Stops = stops.OrderBy(st => st.At).ToArray() };
    }

    static List<Vector2> ReadPath(Dictionary<string, JsonTree> top, Action<int, string, string> Err)
    {
        var path = new List<Vector2>();
        if (top.TryGetValue("path", out var pathNode))
        {
            if (pathNode.Kind != JsonValueKind.Array) Err(pathNode.Line, "path", "must be a list of [x, z] points");
            else if (pathNode.Items.Count > MaxPathPoints)
                Err(pathNode.Line, "path", $"has {pathNode.Items.Count} points; a road has at most {MaxPathPoints}");
            else
            {
                for (int i = 0; i < pathNode.Items.Count; i++)
                {
                    var p = pathNode.Items[i];
                    if (p.Kind != JsonValueKind.Array || p.Items.Count != 2 || p.Items.Any(c => c.Kind != JsonValueKind.Number || !double.IsFinite(c.Number)))
                    { Err(p.Line, $"path[{i}]", "must be a point [x, z] of two numbers"); continue; }
                    if (Math.Abs(p.Items[0].Number) > MaxCoordinate || Math.Abs(p.Items[1].Number) > MaxCoordinate)
                    { Err(p.Line, $"path[{i}]", $"lies beyond {MaxCoordinate} m from the origin (at most {MaxCoordinate} m in x and z)"); continue; }
                    var v = new Vector2((float)p.Items[0].Number, (float)p.Items[1].Number);
                    if (path.Count > 0 && Vector2.Distance(path[^1], v) < 5f) Err(p.Line, $"path[{i}]", "is less than 5 m from the point before it");
                    path.Add(v);
                }
                if (pathNode.Items.Count < 2) Err(pathNode.Line, "path", $"has {pathNode.Items.Count} point(s); a road needs at least 2");
            }
        }
        return path;
    }

    static (List<Hazard> Hazards, JsonTree? Node) ReadHazards(Dictionary<string, JsonTree> top, float width, Action<int, string, string> Err)
    {
        var hazards = new List<Hazard>();
        if (top.TryGetValue("hazards", out var hzNode))
        {
            if (hzNode.Kind != JsonValueKind.Array) Err(hzNode.Line, "hazards", "must be a list");
            else if (hzNode.Items.Count > MaxHazards) Err(hzNode.Line, "hazards", $"has {hzNode.Items.Count} hazards; a course has at most {MaxHazards}");
            else for (int i = 0; i < hzNode.Items.Count; i++)
            {
                var h = hzNode.Items[i]; string f = $"hazards[{i}]";
                if (h.Kind != JsonValueKind.Object) { Err(h.Line, f, "must be an object"); continue; }
                var m = Members(h, HazardKeys, HazardKeys, f + ".", Err);
                var kind = (HazardKind)Math.Max(0, Enum(m, "type", f + ".type", Err, new[] { "cones", "barrier", "parkedCar", "roadworks" }));
                float at = Num(m, "at", f + ".at", Err, 0, 100000);
                float off = Num(m, "offset", f + ".offset", Err, -100, 100);
                float w = Num(m, "width", f + ".width", Err, 0.5f, MaxRoadWidth);
                hazards.Add(new Hazard(kind, at, off, w));
                int line = m.TryGetValue("offset", out var on) ? on.Line : h.Line;
                if (float.IsNaN(width) || float.IsNaN(off) || float.IsNaN(w)) continue;
                float half = width / 2;
                if (MathF.Abs(off) + w / 2 > half + 1e-3f) Err(line, f + ".offset", $"puts the hazard off the road (it reaches {MathF.Abs(off) + w / 2:0.##} m from the centre of a {width:0.##} m road)");
                else
                {
                    float gap = MathF.Max(off - w / 2 + half, half - (off + w / 2));
                    if (gap < Course.RequiredGap - 1e-3f) Err(m.TryGetValue("width", out var wn) ? wn.Line : h.Line, f + ".width", $"leaves a gap of {gap:0.##} m; the bus needs {Course.RequiredGap:0.##} m");
                }
            }
        }
        return (hazards, hzNode);
    }

    static (List<CourseEvent> Events, JsonTree? Node) ReadEvents(Dictionary<string, JsonTree> top, Action<int, string, string> Err)
    {
        var events = new List<CourseEvent>();
        if (top.TryGetValue("events", out var evNode))
        {
            if (evNode.Kind != JsonValueKind.Array) Err(evNode.Line, "events", "must be a list");
            else if (evNode.Items.Count > MaxEvents) Err(evNode.Line, "events", $"has {evNode.Items.Count} events; a course has at most {MaxEvents}");
            else for (int i = 0; i < evNode.Items.Count; i++)
            {
                var e = evNode.Items[i]; string f = $"events[{i}]";
                if (e.Kind != JsonValueKind.Object) { Err(e.Line, f, "must be an object"); continue; }
                var m = Members(e, EventKeys, EventKeys, f + ".", Err);
                var kind = (CourseEventKind)Math.Max(0, Enum(m, "type", f + ".type", Err, new[] { "crossing", "gate", "bridge", "crowd" }));
                events.Add(new CourseEvent(kind, Num(m, "at", f + ".at", Err, 0, 100000)));
            }
        }
        return (events, evNode);
    }

    static (List<CourseStop> Stops, JsonTree? Node) ReadStops(Dictionary<string, JsonTree> top, Action<int, string, string> Err)
    {
        var stops = new List<CourseStop>();
        if (!top.TryGetValue("stops", out var stNode)) return (stops, null);
        if (stNode.Kind != JsonValueKind.Array) { Err(stNode.Line, "stops", "must be a list"); return (stops, stNode); }
        if (stNode.Items.Count > MaxStops) { Err(stNode.Line, "stops", $"has {stNode.Items.Count} stops; a course has at most {MaxStops}"); return (stops, stNode); }
        for (int i = 0; i < stNode.Items.Count; i++)
        {
            var e = stNode.Items[i]; string f = $"stops[{i}]";
            if (e.Kind != JsonValueKind.Object) { Err(e.Line, f, "must be an object"); continue; }
            var m = Members(e, StopKeys, StopKeys, f + ".", Err);
            // The doors are on the bus's right, so a stop stands at the right-hand kerb.
            int side = Enum(m, "side", f + ".side", Err, new[] { "right" });
            stops.Add(new CourseStop(Num(m, "at", f + ".at", Err, 0, 100000), side == 0 ? 1 : 0));
        }
        return (stops, stNode);
    }

    /// <summary>The rules between fields: the road's length and bends, the stretch between start and finish, where the
    /// hazards, events and stops stand and how far apart.</summary>
    static void CheckLayout(Dictionary<string, JsonTree> top, List<Vector2> path, float start, float finish,
        List<Hazard> hazards, JsonTree? hzNode, List<CourseEvent> events, JsonTree? evNode, List<CourseStop> stops, JsonTree? stNode, Action<int, string, string> Err)
    {
        var line0 = new Centreline(path);
        if (line0.Length > MaxRoadLength)
            Err(LineOf(top, "path"), "path", $"is {line0.Length / 1000:0.0} km long; a road is at most {MaxRoadLength / 1000:0.#} km");
        if (finish <= start + ClearAfterStart) Err(LineOf(top, "finish"), "finish", $"is at {finish:0.#} m, not beyond the start at {start:0.#} m (at least {ClearAfterStart} m of road between them)");
        if (finish > line0.Length - RoomAfterFinish) Err(LineOf(top, "finish"), "finish", $"is at {finish:0.#} m but the road is only {line0.Length:0.#} m long (needs {RoomAfterFinish} m beyond the bus stop)");
        float r = line0.MinRadius(out var where);
        if (r < MinBendRadius) Err(LineOf(top, "path"), "path", $"bends too tightly at {where:0} m (radius {r:0.#} m; at least {MinBendRadius} m)");
        var spots = new List<(float At, string Field, int Line)>();
        for (int i = 0; i < hazards.Count; i++) spots.Add((hazards[i].At, $"hazards[{i}].at", hzNode!.Items[i].Line));
        for (int i = 0; i < events.Count; i++) spots.Add((events[i].At, $"events[{i}].at", evNode!.Items[i].Line));
        for (int i = 0; i < stops.Count; i++) spots.Add((stops[i].At, $"stops[{i}].at", stNode!.Items[i].Line));
        foreach (var sp in spots)
            if (sp.At < start + ClearAfterStart || sp.At > finish - MinSpacing)
                Err(sp.Line, sp.Field, $"is at {sp.At:0.#} m, outside the drivable stretch {start + ClearAfterStart:0.#}..{finish - MinSpacing:0.#} m");
        for (int i = 0; i < events.Count; i++)
        {
            float trigger = events[i].At - CourseEvents.TriggerLead(events[i].Kind);
            if (trigger < start + ClearAfterStart)
                Err(evNode!.Items[i].Line, $"events[{i}].at", $"puts its trigger at {trigger:0.#} m, before {start + ClearAfterStart:0.#} m where the bus has got going");
        }
        var sorted = spots.OrderBy(s => s.At).ToList();
        for (int i = 1; i < sorted.Count; i++)
            if (sorted[i].At - sorted[i - 1].At < MinSpacing)
                Err(sorted[i].Line, sorted[i].Field, $"is {sorted[i].At - sorted[i - 1].At:0.#} m from {sorted[i - 1].Field}; at least {MinSpacing} m apart");
    }

    static int LineOf(Dictionary<string, JsonTree> top, string key) => top.TryGetValue(key, out var n) ? n.Line : 0;

    static string FirstSentence(string s) { int i = s.IndexOf(" Path:", StringComparison.Ordinal); return i > 0 ? s[..i] : s; }

    static Dictionary<string, JsonTree> Members(JsonTree obj, string[] known, string[] required, string prefix, Action<int, string, string> err)
    {
        var map = new Dictionary<string, JsonTree>(StringComparer.Ordinal);
        foreach (var (key, line, value) in obj.Members)
        {
            if (!known.Contains(key)) { err(line, prefix + key, $"unknown key (expected one of {string.Join(", ", known)})"); continue; }
            if (map.ContainsKey(key)) { err(line, prefix + key, "appears twice"); continue; }
            map[key] = value;
        }
        foreach (var k in required)
            if (!map.ContainsKey(k)) err(obj.Line, prefix + k, "is missing");
        return map;
    }

    static float Num(Dictionary<string, JsonTree> m, string key, string field, Action<int, string, string> err, float min, float max, bool integer = false)
    {
        if (!m.TryGetValue(key, out var n)) return float.NaN;
        if (n.Kind != JsonValueKind.Number || !double.IsFinite(n.Number)) { err(n.Line, field, "must be a number"); return float.NaN; }
        if (integer && n.Number != Math.Floor(n.Number)) { err(n.Line, field, "must be a whole number"); return float.NaN; }
        if (n.Number < min || n.Number > max)
        {
            err(n.Line, field, $"is {n.Number.ToString(CultureInfo.InvariantCulture)}; it must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
            return float.NaN;
        }
        return (float)n.Number;
    }

    static string? Str(JsonTree n, string field, Action<int, string, string> err)
    {
        if (n.Kind != JsonValueKind.String) { err(n.Line, field, "must be a text"); return null; }
        return n.Text;
    }

    static int Enum(Dictionary<string, JsonTree> m, string key, string field, Action<int, string, string> err, string[] names)
    {
        if (!m.TryGetValue(key, out var n)) return -1;
        var s = Str(n, field, err);
        if (s == null) return -1;
        int i = Array.IndexOf(names, s);
        if (i < 0) err(n.Line, field, $"is \"{s}\"; expected one of {string.Join(", ", names)}");
        return i;
    }
}
