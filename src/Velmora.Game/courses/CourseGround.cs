using System.Numerics;
using Velmora.platform.vehiclekit;

namespace Velmora.courses;

/// <summary>
/// The ground of a course under its road: tarmac where the road is, a gravel shoulder beside it on open roads, grass
/// beyond. Rolling is measured from the course's centre line, so it follows the road as its meshes do.
/// </summary>
public sealed class CourseGround : GroundSurface
{
    /// <summary>Rolling resistance on the gravel shoulder and on grass, as multiples of tarmac's.</summary>
    public const float Gravel = 2.5f, Grass = 6f;

    public Course? Course { get; set; }
    int hint;

    public override float RollingScaleAt(Vector3 point)
    {
        if (Course == null) return RollingScale;
        float off = MathF.Abs(Offset(point));
        float half = Course.RoadWidth / 2;
        if (off <= half) return 1f;
        if (Course.Setting != CourseSetting.Town && off <= half + 0.6f) return Gravel;
        return Grass;
    }

    /// <summary>Distance from the centre line, found near the last answer first (a wheel moves little per step).</summary>
    float Offset(Vector3 point)
    {
        var pts = Course!.Centreline.Samples;
        var p = new Vector2(point.X, point.Z);
        int n = pts.Count;
        hint = Math.Clamp(hint, 0, n - 1);
        // Walk downhill from the hint; fall back to a full search when the walk stalls far away.
        int best = hint; float bd = Vector2.DistanceSquared(pts[best], p);
        for (bool moved = true; moved;)
        {
            moved = false;
            foreach (int j in new[] { best - 1, best + 1 })
                if (j >= 0 && j < n) { float d = Vector2.DistanceSquared(pts[j], p); if (d < bd) { bd = d; best = j; moved = true; } }
        }
        if (bd > 40 * 40)
            for (int i = 0; i < n; i++) { float d = Vector2.DistanceSquared(pts[i], p); if (d < bd) { bd = d; best = i; } }
        hint = best;
        int k = Math.Min(best, n - 2);
        var dir = pts[k + 1] - pts[k];
        if (dir.LengthSquared() < 1e-8f) return MathF.Sqrt(bd);
        dir = Vector2.Normalize(dir);
        var rel = p - pts[best];
        return rel.X * dir.Y - rel.Y * dir.X;
    }
}
