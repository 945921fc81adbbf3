using System.Numerics;

namespace Velmora.Engine.Physics;

/// <summary>
/// Many solid boxes that stand still together: one static body in the simulation however many boxes it holds
/// (the walls, kerbs and props of a stretch of road). Boxes are in the object's local space. It blocks bodies and
/// ray casts like box colliders do; it is never a trigger, and on an object under a <see cref="Rigidbody"/> it
/// takes no part. Boxes added after it joined the simulation rebuild its body at the next step.
/// </summary>
public sealed class CompoundCollider : Collider
{
    /// <summary>One box: its centre, full size and rotation, in the object's local space, and optionally the one face
    /// (<see cref="Face"/>, a unit axis of the box, e.g. −X) that bodies touch: a wall cut in pieces presents one
    /// smooth face, and a body sliding along it is never caught on the end of the next piece.</summary>
    public readonly record struct Box(Vector3 Center, Vector3 Size, Quaternion Rotation, Vector3 Face = default);

    readonly List<Box> boxes = new();

    public IReadOnlyList<Box> Boxes => boxes;
    /// <summary>Surface friction against bodies (low: a bus scrapes along a wall instead of catching on it).</summary>
    public float Friction { get; set; } = 0.3f;
    /// <summary>Changes each time a box is added or the boxes are cleared.</summary>
    public int ShapeVersion { get; private set; }

    public void Add(Vector3 center, Vector3 size) => Add(center, size, Quaternion.Identity);

    public void Add(Vector3 center, Vector3 size, Quaternion rotation) => Add(center, size, rotation, Vector3.Zero);

    /// <summary>A box that bodies only ever touch on its face <paramref name="face"/> (a unit axis of the box, in its own
    /// frame): whatever part of it a body meets, the body is pushed out through that face, as from one long wall.</summary>
    public void Add(Vector3 center, Vector3 size, Quaternion rotation, Vector3 face)
    {
        if (face != Vector3.Zero && !IsAxis(face))
            throw new ArgumentOutOfRangeException(nameof(face), "a face is one of the box's six axis directions");
        if (!(size.X > 0 && size.Y > 0 && size.Z > 0) || !float.IsFinite(size.X + size.Y + size.Z + center.X + center.Y + center.Z))
            throw new ArgumentOutOfRangeException(nameof(size), "a box needs a positive, finite size and a finite centre");
        boxes.Add(new Box(center, size, Quaternion.Normalize(rotation), face));
        ShapeVersion++;
        World?.MarkDirty();
    }

    static bool IsAxis(Vector3 v) =>
        (MathF.Abs(MathF.Abs(v.X) - 1) < 1e-4f && MathF.Abs(v.Y) < 1e-4f && MathF.Abs(v.Z) < 1e-4f)
        || (MathF.Abs(v.X) < 1e-4f && MathF.Abs(MathF.Abs(v.Y) - 1) < 1e-4f && MathF.Abs(v.Z) < 1e-4f)
        || (MathF.Abs(v.X) < 1e-4f && MathF.Abs(v.Y) < 1e-4f && MathF.Abs(MathF.Abs(v.Z) - 1) < 1e-4f);

    public void Clear() { boxes.Clear(); ShapeVersion++; World?.MarkDirty(); }

    internal override (Vector3, Vector3) LocalShapeKey => (new Vector3(ShapeVersion, boxes.Count, 0), Vector3.Zero);

    /// <summary>The box round all the boxes, aligned with the object.</summary>
    internal override void GetWorldBox(out Vector3 center, out Quaternion rotation, out Vector3 halfExtents)
    {
        var t = Transform;
        rotation = t.Rotation;
        var s = t.LossyScale;
        if (boxes.Count == 0) { center = t.Position; halfExtents = Vector3.Zero; return; }
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var b in boxes)
        {
            var h = b.Size * 0.5f;
            var ext = Vector3.Abs(Vector3.Transform(Vector3.UnitX, b.Rotation)) * h.X + Vector3.Abs(Vector3.Transform(Vector3.UnitY, b.Rotation)) * h.Y
                + Vector3.Abs(Vector3.Transform(Vector3.UnitZ, b.Rotation)) * h.Z;
            min = Vector3.Min(min, b.Center - ext); max = Vector3.Max(max, b.Center + ext);
        }
        center = t.TransformPoint((min + max) / 2);
        halfExtents = Vector3.Abs((max - min) * s) * 0.5f;
    }
}
