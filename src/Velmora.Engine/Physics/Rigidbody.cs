using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>
/// A rigid body. A kinematic body is moved only by its transform and does not respond to forces or contacts;
/// making it dynamic again releases it where it stands, at rest. The box colliders on the body's object and below
/// it (down to the next body) make up its shape. The pose of a dynamic body is written to its transform after each
/// physics step; moving the transform from code places the body there (a teleport). A body whose object is
/// inactive takes no part and does not move; it starts again at rest when the object is shown.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool kinematic;
    bool freezeRotation;
    Vector3 velocity, angularVelocity;
    Vector3 centerOfMass;

    /// <summary>Mass in kilograms (positive).</summary>
    public float Mass
    {
        get => mass;
        set { if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "mass must be positive"); mass = value; ShapeDirty = true; }
    }

    public bool IsKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            // Frozen or released: either way the body starts from rest where it stands.
            velocity = angularVelocity = Vector3.Zero;
            ClearForces();
            if (Body != null)
            {
                Body.MotionType = value ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic;
                Body.Velocity = default; Body.AngularVelocity = default;
                if (!value) { World?.PlaceBodyFromTransform(this); Body.SetActivationState(true); }
            }
        }
    }

    /// <summary>The body translates but never rotates.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body != null) Body.AllowedMotion = value ? Jitter2.Dynamics.MotionAxes.Linear : Jitter2.Dynamics.MotionAxes.All; }
    }

    /// <summary>Centre of mass in the object's local space (default the object's origin).</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMass;
        set { centerOfMass = value; ShapeDirty = true; }
    }

    /// <summary>Extra linear damping per second (air drag of a simple kind); 0 by default.</summary>
    public float LinearDamping { get; set; }
    /// <summary>Extra angular damping per second; 0.05 by default.</summary>
    public float AngularDamping { get; set; } = 0.05f;

    /// <summary>Surface friction of the body's colliders against others (0..).</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>Bounciness of contacts, 0 (none, the default) to 1.</summary>
    public float Restitution { get => restitution; set { restitution = Math.Clamp(float.IsFinite(value) ? value : 0, 0, 1); if (Body != null) Body.Restitution = restitution; } }
    float restitution;

    /// <summary>How much contacts changed the body's velocity in the last physics step, metres per second (zero when it
    /// touched nothing, slept or is kinematic). Its length is the speed of an impact.</summary>
    public Vector3 ContactVelocityChange { get; internal set; }

    /// <summary>Keep <see cref="Contacts"/> after each step (off by default: it costs a little per body).</summary>
    public bool ReportContacts { get; set; }
    /// <summary>Where the body touched something in the last physics step, with <see cref="ReportContacts"/> on.</summary>
    public IReadOnlyList<BodyContact> Contacts => ContactList;
    internal readonly List<BodyContact> ContactList = new();

    /// <summary>World velocity of the centre of mass, metres per second. Always zero for a kinematic body.</summary>
    public Vector3 Velocity
    {
        get => Body != null && !kinematic ? JConvert.ToV(Body.Velocity) : velocity;
        set
        {
            if (kinematic) return;
            velocity = value;
            if (Body != null) { Body.Velocity = JConvert.ToJ(value); Body.SetActivationState(true); }
        }
    }

    /// <summary>World angular velocity, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null && !kinematic ? JConvert.ToV(Body.AngularVelocity) : angularVelocity;
        set
        {
            if (kinematic) return;
            angularVelocity = value;
            if (Body != null) { Body.AngularVelocity = JConvert.ToJ(value); Body.SetActivationState(true); }
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Transform.TransformPoint(centerOfMass);

    /// <summary>Velocity of a world point that moves with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Adds a force (newtons) through the centre of mass for the next physics step. Ignored while kinematic.</summary>
    public void AddForce(Vector3 force)
    {
        if (kinematic || !IsFinite(force)) return;
        PendingForce += force;
    }

    /// <summary>Adds a force (newtons) acting at a world point for the next physics step. Ignored while kinematic.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint)
    {
        if (kinematic || !IsFinite(force) || !IsFinite(worldPoint)) return;
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Adds a torque (newton metres, world axes) for the next physics step. Ignored while kinematic.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (kinematic || !IsFinite(torque)) return;
        PendingTorque += torque;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal void ClearForces() { PendingForce = PendingTorque = Vector3.Zero; }

    // ---- bookkeeping of the scene's physics world ----
    internal PhysicsWorld? World;
    internal int Id;
    internal Jitter2.Dynamics.RigidBody? Body;
    internal Vector3 PendingForce, PendingTorque;
    internal Vector3 PreStepVelocity;
    internal bool WasActive;
    internal bool ShapeDirty = true;
    internal int WrittenVersion = -1;
    internal readonly List<PhysicsWorld.ShapePart> Parts = new();
    /// <summary>What the parts were last worked out from: each box with its transform's version and its local box.</summary>
    internal readonly List<(BoxCollider Box, int Version, Vector3 Center, Vector3 Size)> PartInputs = new();
    internal int PartInputsVersion = -1;
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    /// <summary>Remembers the velocity of a body leaving the simulation (it comes back at rest).</summary>
    internal void ForgetMotion() { velocity = angularVelocity = Vector3.Zero; ClearForces(); }

    /// <summary>Joins the scene's physics when the object first wakes. Main thread.</summary>
    protected override void Awake()
    {
        if (GameObject.Scene != null) GameObject.Scene.Physics.Register(this);
    }

    /// <summary>Takes part again from the next query or step. Main thread.</summary>
    protected override void OnEnable() => World?.MarkDirty();
    /// <summary>Stops taking part from the next query or step. Main thread.</summary>
    protected override void OnDisable() => World?.MarkDirty();

    /// <summary>Leaves the scene's physics. Main thread.</summary>
    protected override void OnDestroy()
    {
        World?.Unregister(this);
    }
}
