using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>Where a ray met a solid collider: the point, the surface normal there, the distance along the ray.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;
    /// <summary>The body the hit collider moves with, if any.</summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
