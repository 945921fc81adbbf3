using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>Space in which a rotation is applied.</summary>
public enum Space { Self, World }

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent, with the world pose derived from
/// the parent chain. Children are kept in order. Forward is local +Z, up is local +Y.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new();
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) { GameObject = owner; }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;

    /// <summary>Child <paramref name="index"/> in order; throws when there is none.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>Bumped whenever this transform or one above it changes: renderers and physics use it to skip work.</summary>
    public int Version { get; private set; }

    void Touch()
    {
        Version++;
        foreach (var c in children) c.Touch();
    }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }
    public Vector3 LocalEulerAngles { get => MathUtil.ToEuler(localRotation); set => LocalRotation = MathUtil.Euler(value); }

    // The world pose, worked out from the parent chain on first use and kept while Version stands (every change
    // here or above bumps it). A destroyed object is out of its parent's child list and hears no more changes from
    // above, so its pose is always worked out afresh.
    int positionVersion = -1, rotationVersion = -1, scaleVersion = -1, matrixVersion = -1;
    Vector3 worldPosition, worldScale;
    Quaternion worldRotation;
    Matrix4x4 worldMatrix;

    bool Cached(int version) => version == Version && !GameObject.IsDestroyed;

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return localPosition;
            if (Cached(positionVersion)) return worldPosition;
            worldPosition = Parent.TransformPoint(localPosition);
            positionVersion = Version;
            return worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return localRotation;
            if (Cached(rotationVersion)) return worldRotation;
            worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
            rotationVersion = Version;
            return worldRotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles { get => MathUtil.ToEuler(Rotation); set => Rotation = MathUtil.Euler(value); }

    /// <summary>Scale of the whole chain, component by component (exact for unrotated non-uniform scales).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (Parent == null) return localScale;
            if (Cached(scaleVersion)) return worldScale;
            worldScale = Parent.LossyScale * localScale;
            scaleVersion = Version;
            return worldScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    /// <summary>Local +X in world space. In this right-handed world +X is on the object's left.</summary>
    public Vector3 LocalX => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The object's right-hand side (local −X).</summary>
    public Vector3 Right => -LocalX;

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (Cached(matrixVersion)) return worldMatrix;
            var m = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
            worldMatrix = Parent == null ? m : m * Parent.LocalToWorld;
            matrixVersion = Version;
            return worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        return Matrix4x4.Invert(LocalToWorld, out var inv) ? Vector3.Transform(p, inv) : p - Position;
    }

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward points at <paramref name="worldPoint"/>, its up toward <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var f = worldPoint - Position;
        if (f.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(f, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDeg, Space space = Space.Self)
    {
        var q = MathUtil.Euler(eulerDeg);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by <paramref name="angleDeg"/> about <paramref name="axis"/> in the given space.</summary>
    public void Rotate(Vector3 axis, float angleDeg, Space space = Space.Self)
    {
        var q = MathUtil.AngleAxis(angleDeg, axis);
        if (space == Space.Self) LocalRotation = localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates position and orientation together about the world <paramref name="point"/> and <paramref name="axis"/>.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angleDeg)
    {
        var q = MathUtil.AngleAxis(angleDeg, axis);
        var p = Position;
        Position = point + Vector3.Transform(p - point, q);
        Rotation = Quaternion.Normalize(q * Rotation);
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null: to the scene root), at the end of the child list.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own descendant");
        var wp = Position; var wr = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;
        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Scene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent.children.Add(this);
        else GameObject.Scene?.AddRoot(GameObject);
        if (keepWorldPose) { Position = wp; Rotation = wr; } else Touch();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>Finds a direct or deeper child by name (depth first), active or not.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.Find(name);
            if (d != null) return d;
        }
        return null;
    }

    internal void RemoveChildInternal(Transform t) => children.Remove(t);
}
