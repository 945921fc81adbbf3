/*
 * Times two separate costs for synthetic courses and prints one line per size. Run asks Make for a
 * course, which also times CourseValidator on the course's JSON text, then hands the same course
 * to Build, which times a CourseBuilder waking in a fresh engine. Memory is read before Make and
 * again at the end of Build, so the printed difference covers the course as well as what was built
 * from it.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.Bench;

/// <summary>
/// What a course costs to check and to build as it grows: gently winding roads of a point every 20 m, from the
/// length of the longest shipped course to far beyond, with a hazard every 60 m. The validator's course limits
/// are set from these figures (a level must build in well under a second).
/// </summary>
public static class CourseBuildBench
{
    public static void Run(TextWriter output, params int[] pointCounts)
    {
        if (pointCounts.Length == 0) pointCounts = new[] { 60, 250, 500, 1000, 2000 };
        Build(60, 20);   // warm-up
        foreach (int n in pointCounts)
        {
            // Forces a collection first, so that garbage left by the previous size does not count
            // against this one.
            long before = GC.GetTotalMemory(true);
            var (course, validateMs) = Make(n, 20f);
            var (buildMs, peak) = Build(course);
            output.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "course of {0} points, {1:0.0} km, {2} hazards: validated in {3:0} ms, built in {4:0} ms, {5:0} MB held while built",
                n, course.Centreline.Length / 1000, course.Hazards.Count, validateMs, buildMs, (peak - before) / 1048576.0));
        }
    }

    static (Course, double) Make(int points, float spacing)
    {
        var path = new List<Vector2>();
        for (int i = 0; i < points; i++) { float z = i * spacing; path.Add(new Vector2(40f * MathF.Sin(z / 400f), z)); }
        // Provisional course without hazards, needed only to learn the centreline's length;
        // hazards and finish are placed from that length below.
        var course = new Course(1, "bench", CourseSetting.Town, 11, 1, path, 10, spacing * (points - 1) - 40, new List<Hazard>(), new List<CourseEvent>());
        float length = course.Centreline.Length;
        var hazards = new List<Hazard>();
        // Stops 80 m before the end, which leaves the last hazard more than 50 m ahead of the
        // finish set below. 60 points make a road of about 1180 m, with hazards at 60, 120 and so
        // on to 1080, 18 in all.
        for (float at = 60; at < length - 80; at += 60) hazards.Add(new Hazard(HazardKind.Cones, at, 3, 2));
        course = course with { Hazards = hazards, Finish = length - 30 };
        // Started before ToJson runs, so the figure includes writing the text.
        var sw = Stopwatch.StartNew();
        var errors = new List<CourseError>();
        CourseValidator.Validate("level01.json", ToJson(course), errors);
        return (course, sw.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// Written by hand with the invariant culture, since a decimal comma would break the JSON.
    /// Setting, width, start and the hazards' type, offset and width are literals that repeat the
    /// values in Make; change both together.
    /// </summary>
    static string ToJson(Course c) =>
        "{\"level\":1,\"setting\":\"town\",\"roadWidth\":11,\"start\":10,\"finish\":" + c.Finish.ToString(CultureInfo.InvariantCulture)
        + ",\"path\":[" + string.Join(",", c.Path.Select(p => $"[{p.X.ToString(CultureInfo.InvariantCulture)},{p.Y.ToString(CultureInfo.InvariantCulture)}]"))
        + "],\"hazards\":[" + string.Join(",", c.Hazards.Select(h => $"{{\"type\":\"cones\",\"at\":{h.At.ToString(CultureInfo.InvariantCulture)},\"offset\":3,\"width\":2}}")) + "]}";

    static (double Ms, long Peak) Build(int points, float spacing) => Build(Make(points, spacing).Item1);

    static (double Ms, long Peak) Build(Course course)
    {
        var engine = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        CourseBuilder? builder = null;
        engine.Scenes.Register("Bench", b =>
        {
            var level = b.Scene.CreateObject("Level 1");
            // Inactive before the builder is added, so that loading the scene leaves the geometry
            // for the timed activation below.
            level.SetActive(false);
            var day = b.Scene.CreateObject("Walls day");
            var night = b.Scene.CreateObject("Walls night");
            builder = level.AddComponent(new CourseBuilder { Course = course, Art = new CourseArt(), DayWalls = day, NightWalls = night });
        });
        engine.Scenes.LoadNow("Bench");
        var sw = Stopwatch.StartNew();
        builder!.GameObject.SetActive(true);
        double ms = sw.Elapsed.TotalMilliseconds;
        // Read without collecting, so garbage from the build counts too; KeepAlive below holds the
        // engine until after this reading.
        long peak = GC.GetTotalMemory(false);
        GC.KeepAlive(engine);
        return (ms, peak);
    }
}
