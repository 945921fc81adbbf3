using System.Numerics;

namespace Velmora.Engine.Render;

/// <summary>How the picture shadows things: not at all, a soft patch under vehicles, or real shadows of the sun.</summary>
public enum ShadowMode { Off = 0, Simple = 1, Sun = 2 }

/// <summary>
/// The stretch that casts and takes sun shadows: a square <see cref="Radius"/> each way round a point on the ground
/// ahead of the camera, seen from the sun, deep enough to hold whatever stands up to <see cref="Height"/> above it.
/// The square moves in whole texels of the shadow image, so that the shadows' edges stay still while the camera
/// moves. Matrices are row-vector and map to OpenGL's clip cube (depth −1 to 1).
/// </summary>
public readonly struct ShadowBox
{
    /// <summary>Half the side of the shaded square, metres, and how far ahead of the camera its centre lies.</summary>
    public const float Radius = 56f, Ahead = 34f;
    /// <summary>How tall a caster may be and how far behind the square toward the sun it may stand, metres.</summary>
    public const float Height = 60f;
    /// <summary>Texels across the shadow image.</summary>
    public const int Resolution = 1024;

    public Matrix4x4 View { get; }
    public Matrix4x4 Projection { get; }
    public Matrix4x4 ViewProjection { get; }
    /// <summary>The square's centre on the ground.</summary>
    public Vector3 Centre { get; }

    ShadowBox(Matrix4x4 view, Matrix4x4 projection, Vector3 centre)
    {
        View = view; Projection = projection; ViewProjection = view * projection; Centre = centre;
    }

    /// <summary>The box for a camera at <paramref name="eye"/> looking along <paramref name="forward"/>, under sunlight
    /// travelling along <paramref name="sunDirection"/>; null when the sun is at or below the horizon.</summary>
    public static ShadowBox? Around(Vector3 eye, Vector3 forward, Vector3 sunDirection)
    {
        if (sunDirection.LengthSquared() < 1e-8f) return null;
        var d = Vector3.Normalize(sunDirection);
        if (d.Y > -0.05f) return null;
        var flat = new Vector3(forward.X, 0, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var centre = new Vector3(eye.X, 0, eye.Z) + flat * Ahead;
        var up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        // The sun's frame, its origin at the world's: snap the centre to whole texels in it.
        var look = Matrix4x4.CreateLookAt(Vector3.Zero, d, up);
        var c = Vector3.Transform(centre, look);
        float texel = 2 * Radius / Resolution;
        c.X = MathF.Round(c.X / texel) * texel; c.Y = MathF.Round(c.Y / texel) * texel;
        if (!Matrix4x4.Invert(look, out var back)) return null;
        centre = Vector3.Transform(c, back);
        // Back from the centre toward the sun far enough that a caster Height up and beside the square is in front.
        float back2 = Height / MathF.Max(-d.Y, 0.05f) + Radius;
        back2 = MathF.Min(back2, 600f);
        var view = Matrix4x4.CreateLookAt(centre - d * back2, centre, up);
        float near = 1f, far = back2 + Radius + 20f;
        var proj = new Matrix4x4(
            1f / Radius, 0, 0, 0,
            0, 1f / Radius, 0, 0,
            0, 0, -2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);
        return new ShadowBox(view, proj, centre);
    }

    /// <summary>Whether a world box (<paramref name="centre"/> ± <paramref name="extent"/>) can cast into the square:
    /// its outline seen from the sun overlaps the square, and it lies within the box's depth.</summary>
    public bool Reaches(Vector3 centre, Vector3 extent)
    {
        var m = ViewProjection;
        var c = Vector4.Transform(new Vector4(centre, 1), m);
        float ex = MathF.Abs(m.M11) * extent.X + MathF.Abs(m.M21) * extent.Y + MathF.Abs(m.M31) * extent.Z;
        float ey = MathF.Abs(m.M12) * extent.X + MathF.Abs(m.M22) * extent.Y + MathF.Abs(m.M32) * extent.Z;
        float ez = MathF.Abs(m.M13) * extent.X + MathF.Abs(m.M23) * extent.Y + MathF.Abs(m.M33) * extent.Z;
        return c.X - ex <= 1 && c.X + ex >= -1 && c.Y - ey <= 1 && c.Y + ey >= -1 && c.Z - ez <= 1 && c.Z + ez >= -1;
    }

    /// <summary>Whether a surface of <paramref name="m"/> is drawn into the shadows: lit, opaque, and standing up from
    /// the ground (not the ground, the road or a patch laid on them).</summary>
    public static bool Casts(Material m) => m.Shader == ShaderKind.Lit && !m.Transparent && !m.GroundShadow && m.CastsShadows;
}
