using System.Numerics;

namespace Velmora.courses;

/// <summary>
/// A road centre: a Catmull-Rom curve through control points on the ground, resampled at one-metre steps. Distances
/// are metres along the curve; "right" is the driver's right-hand side when heading along it.
/// </summary>
public sealed class Centreline
{
    readonly Vector2[] points;
    readonly float[] dist;

    public Centreline(IReadOnlyList<Vector2> control)
    {
        if (control.Count < 2) throw new ArgumentException("a centreline needs at least two points");
        var dense = new List<Vector2>();
        for (int i = 0; i < control.Count - 1; i++)
        {
            var p0 = i > 0 ? control[i - 1] : control[0] * 2 - control[1];
            var p1 = control[i];
            var p2 = control[i + 1];
            var p3 = i + 2 < control.Count ? control[i + 2] : control[^1] * 2 - control[^2];
            int n = Math.Max(4, (int)(Vector2.Distance(p1, p2) / 0.5f));
            for (int k = 0; k < n; k++) dense.Add(CatmullRom(p0, p1, p2, p3, k / (float)n));
        }
        dense.Add(control[^1]);
        // Resample at even steps of one metre.
        var pts = new List<Vector2> { dense[0] };
        var ds = new List<float> { 0 };
        float total = 0, carried = 0;
        for (int i = 1; i < dense.Count; i++)
        {
            var a = dense[i - 1]; var b = dense[i];
            float seg = Vector2.Distance(a, b);
            if (seg <= 0) continue;
            float pos = 1f - carried;
            while (pos <= seg)
            {
                pts.Add(Vector2.Lerp(a, b, pos / seg));
                ds.Add(total + pos);
                pos += 1f;
            }
            carried = seg - (pos - 1f);
            total += seg;
        }
        if (total - ds[^1] > 0.01f) { pts.Add(dense[^1]); ds.Add(total); }
        points = pts.ToArray();
        dist = ds.ToArray();
        Length = total;
    }

    static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }

    /// <summary>Length of the road, metres.</summary>
    public float Length { get; }
    /// <summary>The samples, one metre apart (the last one may be closer).</summary>
    public IReadOnlyList<Vector2> Samples => points;

    int Segment(float s, out float f)
    {
        s = Math.Clamp(s, 0, Length);
        int i = Math.Clamp((int)s, 0, points.Length - 2);
        while (i < points.Length - 2 && dist[i + 1] < s) i++;
        float span = dist[i + 1] - dist[i];
        f = span > 0 ? Math.Clamp((s - dist[i]) / span, 0, 1) : 0;
        return i;
    }

    /// <summary>The centre point <paramref name="s"/> metres along the road.</summary>
    public Vector2 PointAt(float s)
    {
        int i = Segment(s, out var f);
        return Vector2.Lerp(points[i], points[i + 1], f);
    }

    /// <summary>The unit direction of travel at <paramref name="s"/>.</summary>
    public Vector2 DirectionAt(float s)
    {
        float a = Math.Clamp(s - 1.5f, 0, Length), b = Math.Clamp(s + 1.5f, 0, Length);
        var d = PointAt(b) - PointAt(a);
        return d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitY;
    }

    /// <summary>The unit vector to the driver's right at <paramref name="s"/>.</summary>
    public Vector2 RightAt(float s) { var d = DirectionAt(s); return new Vector2(-d.Y, d.X); }

    /// <summary>A ground point (y = <paramref name="height"/>) <paramref name="offset"/> metres right of the centre at <paramref name="s"/>.</summary>
    public Vector3 WorldAt(float s, float offset = 0, float height = 0)
    {
        var p = PointAt(s) + RightAt(s) * offset;
        return new Vector3(p.X, height, p.Y);
    }

    /// <summary>Heading at <paramref name="s"/> as a turn about the up axis, degrees in [0, 360) (0 faces +Z).</summary>
    public float YawAt(float s)
    {
        var d = DirectionAt(s);
        float yaw = MathF.Atan2(d.X, d.Y) * 180f / MathF.PI;
        return yaw < 0 ? yaw + 360f : yaw;
    }

    /// <summary>Tightest bend: the smallest radius found along the road (metres), over 6-metre spans.</summary>
    public float MinRadius(out float where)
    {
        float min = float.PositiveInfinity; where = 0;
        for (float s = 3; s + 3 <= Length; s += 2)
        {
            var d0 = DirectionAt(s - 3); var d1 = DirectionAt(s + 3);
            float ang = MathF.Acos(Math.Clamp(Vector2.Dot(d0, d1), -1, 1));
            if (ang < 1e-4f) continue;
            float r = 6f / ang;
            if (r < min) { min = r; where = s; }
        }
        return min;
    }

    /// <summary>Distance along the road of the sample nearest to <paramref name="p"/> (ground x, z).</summary>
    public float Project(Vector2 p)
    {
        int best = 0; float bd = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector2.DistanceSquared(points[i], p);
            if (d < bd) { bd = d; best = i; }
        }
        return dist[best];
    }
}
