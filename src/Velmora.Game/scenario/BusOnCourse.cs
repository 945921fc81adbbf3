using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.level;
using Velmora.platform.vehiclekit;

namespace Velmora.scenario;

/// <summary>
/// Where the active bus is on the running level's course, for scenario checks and dumps: its world position (the
/// course files' frame: x and z as in a course's path, y up), its speed, how far along the road it has come and how
/// far it stands to the right (positive) or left of the road's centre line. Reads the bus when asked; every value
/// is 0 while no level runs; the bus stays readable once the end-of-level screens hide it. Sits beside the level builder.
/// </summary>
public sealed class BusOnCourse : Component
{
    /// <summary>The level builder's bus; it stays readable while frozen and hidden under the complete or fail screen.</summary>
    static GameObject? Bus => LevelManager.instance is { IsDestroyed: false, player: { IsDestroyed: false } p } ? p : null;

    static Course? RunningCourse
    {
        get
        {
            var lm = LevelManager.instance;
            if (lm == null || lm.IsDestroyed) return null;
            int n = lm.levelNumber;
            return n >= 1 && n <= lm.levels.Length ? lm.levels[n - 1].GetComponent<CourseBuilder>()?.Course : null;
        }
    }

    /// <summary>World position of the active bus (zero with no bus).</summary>
    public static Vector3 Position => Bus?.Transform.Position ?? Vector3.Zero;
    public float x => Position.X;
    public float y => Position.Y;
    public float z => Position.Z;

    /// <summary>Speed over the ground, km/h.</summary>
    public static float SpeedKmh => Bus?.GetComponent<BusVehicle>()?.SpeedKmh ?? 0;
    public float speedKmh => SpeedKmh;

    /// <summary>Distance along the road's centre line of the point nearest the bus, metres.</summary>
    public float along => RunningCourse is { } c && Bus != null ? c.Centreline.Project(new Vector2(x, z)) : 0;

    /// <summary>Signed distance of the bus from the centre line, metres, positive to the right of the driving direction.</summary>
    public float offset
    {
        get
        {
            if (RunningCourse is not { } c || Bus == null) return 0;
            var p = new Vector2(x, z);
            float s = c.Centreline.Project(p);
            return Vector2.Dot(p - c.Centreline.PointAt(s), c.Centreline.RightAt(s));
        }
    }

    /// <summary>Half the width of the running course's road (0 with none), to compare <see cref="offset"/> with.</summary>
    public float roadHalfWidth => RunningCourse is { } c ? c.RoadWidth / 2 : 0;
}
