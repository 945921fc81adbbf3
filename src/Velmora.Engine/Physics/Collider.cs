using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>A collider on a scene object. Solid colliders block bodies and ray casts; trigger colliders report
/// overlaps as trigger-enter events to the components of both objects. Enabled colliders of active objects take part.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports entries and blocks nothing.</summary>
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; World?.MarkDirty(); } }
    bool isTrigger;
    /// <summary>The body this collider moves with: its own object's, or the nearest parent's.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var go = GameObject; go != null; go = go.Parent)
            {
                var rb = go.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>Taking part in the physics: enabled, on an active object, not destroyed.</summary>
    public bool Participates => Enabled && !IsDestroyed && GameObject != null && GameObject.ActiveInHierarchy;

    // ---- bookkeeping of the scene's physics world ----
    internal PhysicsWorld? World;
    internal int Id;
    /// <summary>The static body standing for this collider when it moves with no body.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal int StaticVersion = -1;
    internal Vector3 StaticSize, StaticCenter, StaticLocalSize;
    internal int StaticShapeVersion = -1;
    internal bool InActiveList;
    internal Rigidbody? CachedBody;
    internal int BodyVersion = -1, BodyStamp = -1;

    /// <summary>The collider's box in world space (centre, rotation, half extents).</summary>
    internal abstract void GetWorldBox(out Vector3 center, out Quaternion rotation, out Vector3 halfExtents);

    /// <summary>What the collider's local box looks like now; a change means the world box must be worked out again.</summary>
    internal abstract (Vector3, Vector3) LocalShapeKey { get; }

    int boxVersion = -1;
    (Vector3, Vector3) boxKey;
    PhysicsWorld.Obb box;

    /// <summary>The world box, worked out again only when the transform or the box changed.</summary>
    internal ref readonly PhysicsWorld.Obb WorldObb
    {
        get
        {
            var key = LocalShapeKey;
            int v = Transform.Version;
            if (v != boxVersion || key != boxKey)
            {
                GetWorldBox(out var c, out var r, out var h);
                box = new PhysicsWorld.Obb(c, r, h);
                boxVersion = v; boxKey = key;
            }
            return ref box;
        }
    }

    /// <summary>Joins the scene's physics when the object first wakes. Main thread.</summary>
    protected override void Awake()
    {
        if (GameObject.Scene != null) GameObject.Scene.Physics.Register(this);
    }

    /// <summary>Takes part again from the next query or step. Main thread.</summary>
    protected override void OnEnable() => World?.Activate(this);
    /// <summary>Stops taking part from the next query or step. Main thread.</summary>
    protected override void OnDisable() => World?.Deactivate(this);

    /// <summary>Leaves the scene's physics. Main thread.</summary>
    protected override void OnDestroy()
    {
        World?.Unregister(this);
    }
}
