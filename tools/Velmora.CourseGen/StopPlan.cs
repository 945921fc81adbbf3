using Velmora.courses;

namespace Velmora.CourseGen;

/// <summary>
/// The stops along a course: town courses from level 6 on have one to three (one up to level 20, two up to 35, three
/// after), spread along the route in the longest stretches free of hazards and events, where the bus can pull up
/// and leave again with nothing in its way. Their own random numbers from the course's seed: adding stops leaves
/// everything else of a course as it was.
/// </summary>
public static class StopPlan
{
    /// <summary>Room kept free before and after a stop (to a hazard, an event, the start, the finish), metres, where the
    /// course has it.</summary>
    public const float Clear = 40f;

    public static IReadOnlyList<CourseStop> For(Course c)
    {
        if (c.Setting != CourseSetting.Town || c.Level < 6) return Array.Empty<CourseStop>();
        int want = c.Level <= 20 ? 1 : c.Level <= 35 ? 2 : 3;
        var rng = new Random(c.Seed * 31 + 7);
        var stops = new List<CourseStop>();
        for (int k = 0; k < want; k++)
        {
            // The free stretches: between the things on the road, trimmed by the room kept round each (less room on a
            // busy course, never under what the course files allow).
            var taken = c.Hazards.Select(h => h.At).Concat(c.Events.Select(e => e.At)).Concat(stops.Select(s => s.At))
                .Append(c.Start + CourseValidator.ClearAfterStart).Append(c.Finish).OrderBy(a => a).ToList();
            (float A, float B)? best = null;
            foreach (float room in new[] { Clear, 32f, 25f })
            {
                for (int i = 1; i < taken.Count; i++)
                {
                    float a = taken[i - 1] + room, b = taken[i] - room;
                    if (b >= a && (best == null || b - a > best.Value.B - best.Value.A)) best = (a, b);
                }
                if (best != null) break;
            }
            if (best is not { } free) break;
            float at = MathF.Round(free.A + (free.B - free.A) * (0.35f + 0.3f * (float)rng.NextDouble()));
            stops.Add(new CourseStop(at, 1));
        }
        return stops.OrderBy(s => s.At).ToArray();
    }
}
