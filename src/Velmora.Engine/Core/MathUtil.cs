using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>
/// Angle and rotation helpers. The world is Y-up with +Z as an object's forward; Euler angles are degrees,
/// applied roll (Z) first, then pitch (X), then yaw (Y), and read back in the range [0, 360).
/// </summary>
public static class MathUtil
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 57.29578f;

    /// <summary>The rotation with Euler angles (x = pitch, y = yaw, z = roll) in degrees.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), of a rotation.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float r02 = 2 * (x * z + y * w), r22 = 1 - 2 * (x * x + y * y);
        float r12 = 2 * (y * z - x * w);
        float r10 = 2 * (x * y + z * w), r11 = 1 - 2 * (x * x + z * z);
        float r00 = 1 - 2 * (y * y + z * z), r20 = 2 * (x * z - y * w);
        float sp = Math.Clamp(-r12, -1f, 1f);
        float pitch = MathF.Asin(sp);
        float yaw, roll;
        if (MathF.Abs(sp) < 0.99999f)
        {
            yaw = MathF.Atan2(r02, r22);
            roll = MathF.Atan2(r10, r11);
        }
        else
        {
            yaw = MathF.Atan2(-r20, r00);
            roll = 0;
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>The rotation of <paramref name="angleDeg"/> degrees about <paramref name="axis"/> (any length but zero).</summary>
    public static Quaternion AngleAxis(float angleDeg, Vector3 axis)
    {
        if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDeg * Deg2Rad);
    }

    /// <summary>The rotation whose forward (+Z) points along <paramref name="forward"/> with its up as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f)
        {
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // Columns x, y, z form the rotation matrix; System.Numerics matrices are row-vector, so rows here.
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Moves <paramref name="current"/> toward <paramref name="target"/> by at most <paramref name="maxDelta"/>, never past it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        if (len <= maxDelta || len < 1e-9f) return target;
        return current + d / len * maxDelta;
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;

    /// <summary>Normalised linear blend of two rotations.</summary>
    public static Quaternion Nlerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0) b = -b;
        return Quaternion.Normalize(Quaternion.Lerp(a, b, t));
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>The world box (its centre and half extent) of the box <paramref name="min"/>..<paramref name="max"/>
    /// under <paramref name="m"/>: the smallest axis-aligned box round the turned one.</summary>
    public static void WorldBounds(Vector3 min, Vector3 max, in Matrix4x4 m, out Vector3 centre, out Vector3 extent)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        centre = Vector3.Transform(c, m);
        extent = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
    }
}
