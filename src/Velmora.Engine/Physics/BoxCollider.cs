using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> in the object's local units, centred at <see cref="Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Rounds the box's four upright edges off with this radius (metres; 0, the default, keeps them sharp). A
    /// body whose hull is rounded glances off posts and wall ends instead of catching on them. It is read when the
    /// body's shape is made.</summary>
    public float CornerRadius { get => cornerRadius; set { cornerRadius = float.IsFinite(value) ? Math.Max(0, value) : 0; World?.MarkDirty(); } }
    float cornerRadius;

    internal override (Vector3, Vector3) LocalShapeKey => (Center, Size);

    internal override void GetWorldBox(out Vector3 center, out Quaternion rotation, out Vector3 halfExtents)
    {
        var t = Transform;
        center = t.TransformPoint(Center);
        rotation = t.Rotation;
        var s = t.LossyScale;
        halfExtents = Vector3.Abs(Size * s) * 0.5f;
    }
}
