using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Velmora.Engine.Physics;

/// <summary>
/// A box whose four upright edges are rounded off with <see cref="Radius"/>: seen from above, a rectangle with round
/// corners; its top and bottom are flat. A body with such a hull glances off a post or round the end of a wall where a
/// sharp corner would catch. It is the sum of a box (the half extents less the radius across) and a flat disc of the
/// radius, so its support point is the two supports added.
/// </summary>
internal sealed class RoundedBoxShape : RigidBodyShape
{
    readonly JVector core;
    public float Radius { get; }
    public JVector HalfExtents { get; }

    public RoundedBoxShape(JVector halfExtents, float radius)
    {
        float r = Math.Clamp(radius, 0, Math.Min(halfExtents.X, halfExtents.Z));
        Radius = r;
        HalfExtents = halfExtents;
        core = new JVector(halfExtents.X - r, halfExtents.Y, halfExtents.Z - r);
        UpdateWorldBoundingBox();
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        result = new JVector(direction.X >= 0 ? core.X : -core.X, direction.Y >= 0 ? core.Y : -core.Y, direction.Z >= 0 ? core.Z : -core.Z);
        float flat = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        if (flat > 1e-9f)
        {
            result.X += Radius * direction.X / flat;
            result.Z += Radius * direction.Z / flat;
        }
    }

    public override void GetCenter(out JVector point) => point = JVector.Zero;

    /// <summary>Mass properties of the whole box round it (the rounding takes off little), at unit density.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        var size = HalfExtents * 2;
        mass = size.X * size.Y * size.Z;
        float f = mass / 12f;
        inertia = new JSymmetricMatrix(f * (size.Y * size.Y + size.Z * size.Z), 0, 0, f * (size.X * size.X + size.Z * size.Z), 0, f * (size.X * size.X + size.Y * size.Y));
        com = JVector.Zero;
    }
}
