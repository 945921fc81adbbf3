using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>
/// The physics of one scene: bodies, colliders, trigger-enter events and ray casts. Solid box colliders without a
/// body are static; the solid boxes under a <see cref="Rigidbody"/> make up that body's shape. Triggers are not
/// simulated: after each step the world tests them box against box and reports new overlaps. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> colliders = new();
    // Colliders that are enabled on active objects, in the order they became so; the rest cost nothing per step.
    readonly List<Collider> active = new();
    readonly List<Collider> retired = new();
    int bodyStamp;
    bool wakeAll;
    readonly Dictionary<RigidBodyShape, Collider> shapeOwner = new();
    int nextId = 1;
    bool synced;
    bool disposed;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        world = new World { Gravity = new JVector(0, -9.81f, 0) };
        world.NarrowPhaseFilter = new FaceFilter(this);
    }

    public Scene Scene { get; }

    /// <summary>Gravity, metres per second squared (default 9.81 down).</summary>
    public Vector3 Gravity { get => JConvert.ToV(world.Gravity); set => world.Gravity = JConvert.ToJ(value); }

    /// <summary>Sub-steps the solver takes inside each fixed step (1 = none); more keep heavy, fast bodies out of
    /// thin walls and stacks steady, at a cost.</summary>
    public int Substeps { get => world.SubstepCount; set => world.SubstepCount = Math.Clamp(value, 1, 16); }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }
    /// <summary>Wall-clock time spent in <see cref="Step"/> so far (for benchmarks).</summary>
    public TimeSpan StepTime => TimeSpan.FromTicks((long)(stepTicks * (TimeSpan.TicksPerSecond / (double)System.Diagnostics.Stopwatch.Frequency)));
    long stepTicks;

    /// <summary>A part of a body's compound shape: one box collider, its pose relative to the body's centre of mass.</summary>
    internal readonly record struct ShapePart(BoxCollider Collider, Vector3 Position, Quaternion Rotation, Vector3 Size);

    /// <summary>One fixed step of <paramref name="dt"/> seconds, then the trigger entries it produced. Frame step 4.</summary>
    public void Step(float dt)
    {
        if (disposed || dt <= 0) return;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        try { StepOnce(dt); }
        finally { stepTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0; }
    }

    void StepOnce(float dt)
    {
        if (!synced) SyncFromScene();
        ApplyForces(dt);
        NoteVelocities();
        world.Step(dt, false);
        StepCount++;
        MeasureContacts(dt);
        GatherContacts();
        WriteBack();
        synced = false;
        DetectTriggers();
        DispatchTriggers();
    }

    // ---- registration ----

    /// <summary>Something that changes who takes part happened: the next query or step reads the scene again.</summary>
    internal void MarkDirty() => synced = false;

    internal void Register(Collider c)
    {
        if (disposed || c.World == this) return;
        c.World = this;
        c.Id = nextId++;
        colliders.Add(c);
        if (c.Participates) Activate(c);
        synced = false;
    }

    /// <summary>The collider became enabled on an active object.</summary>
    internal void Activate(Collider c)
    {
        if (c.World != this || c.InActiveList) return;
        c.InActiveList = true;
        active.Add(c);
        synced = false;
    }

    /// <summary>The collider was disabled, hidden or destroyed: it leaves the simulation at the next sync.</summary>
    internal void Deactivate(Collider c)
    {
        if (c.World != this || !c.InActiveList) return;
        c.InActiveList = false;
        active.Remove(c);
        retired.Add(c);
        synced = false;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Deactivate(c);
        RemoveStatic(c);
        retired.Remove(c);
        colliders.Remove(c);
        c.World = null;
        synced = false;
    }

    internal void Register(Rigidbody rb)
    {
        if (disposed || rb.World == this) return;
        rb.World = this;
        rb.Id = nextId++;
        bodies.Add(rb);
        bodyStamp++;
        synced = false;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        RemoveBody(rb);
        bodies.Remove(rb);
        bodyStamp++;
        rb.World = null;
        synced = false;
    }

    /// <summary>Hands the bodies and colliders of a subtree that moved to another scene over to that scene's world.</summary>
    internal static void MoveObjects(GameObject root, Scene from, Scene to)
    {
        if (!from.HasPhysics) return;
        var old = from.Physics;
        foreach (var o in root.SelfAndDescendants())
            foreach (var c in o.Components)
            {
                if (c is Rigidbody rb && rb.World == old) { old.Unregister(rb); to.Physics.Register(rb); }
                else if (c is Collider col && col.World == old) { old.Unregister(col); to.Physics.Register(col); }
            }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var rb in bodies) { rb.Body = null; rb.World = null; rb.Parts.Clear(); }
        foreach (var c in colliders) { c.StaticBody = null; c.World = null; c.InActiveList = false; }
        bodies.Clear(); colliders.Clear(); active.Clear(); retired.Clear(); shapeOwner.Clear(); faces.Clear(); faceShapes.Clear();
        overlaps.Clear(); pending.Clear();
        world.Dispose();
    }

    // ---- ray casts ----

    /// <summary>The nearest solid collider along the ray within <paramref name="maxDistance"/>; triggers are never hit.
    /// <paramref name="ignore"/> skips colliders it returns true for.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Func<Collider, bool>? ignore = null)
    {
        hit = default;
        if (disposed || !(maxDistance > 0) || direction.LengthSquared() < 1e-12f) return false;
        if (!synced) SyncFromScene();
        var dir = Vector3.Normalize(direction);
        DynamicTree.RayCastFilterPre pre = proxy =>
            proxy is RigidBodyShape s && shapeOwner.TryGetValue(s, out var c) && (ignore == null || !ignore(c));
        if (!world.DynamicTree.RayCast(JConvert.ToJ(origin), JConvert.ToJ(dir), maxDistance, pre, null,
                out var found, out var normal, out var lambda))
            return false;
        if (found is not RigidBodyShape shape || !shapeOwner.TryGetValue(shape, out var col)) return false;
        hit = new RaycastHit { Point = origin + dir * lambda, Normal = JConvert.ToV(normal), Distance = lambda, Collider = col };
        return true;
    }

    /// <summary>As <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, Func{Collider, bool}?)"/>, skipping the
    /// colliders of <paramref name="ignoreBody"/> (a vehicle casting its own wheels).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, Rigidbody? ignoreBody)
        => Raycast(origin, direction, maxDistance, out hit, ignoreBody == null ? null : c => c.AttachedRigidbody == ignoreBody);

    // ---- scene to simulation ----

    /// <summary>Reads the scene into the simulation: which bodies and static boxes take part, their shapes, and the
    /// poses of static boxes, kinematic bodies and bodies moved from code.</summary>
    void SyncFromScene()
    {
        synced = true;
        foreach (var c in retired) if (!c.InActiveList) RemoveStatic(c);
        retired.Clear();
        foreach (var list in groups.Values) { list.Clear(); groupPool.Push(list); }
        groups.Clear();
        foreach (var c in active)
        {
            if (c is CompoundCollider compound)
            {
                if (c.Participates && AttachedBody(c) == null) SyncCompound(compound); else RemoveStatic(c);
                continue;
            }
            if (c is not BoxCollider box || c.IsTrigger || !c.Participates) { RemoveStatic(c); continue; }
            var rb = AttachedBody(c);
            if (rb != null)
            {
                RemoveStatic(c);
                if (!groups.TryGetValue(rb, out var list)) groups[rb] = list = groupPool.TryPop(out var kept) ? kept : new List<BoxCollider>();
                list.Add(box);
            }
            else SyncStatic(box);
        }
        foreach (var rb in bodies)
        {
            bool takesPart = !rb.IsDestroyed && rb.GameObject.ActiveInHierarchy;
            if (!takesPart) { if (rb.Body != null) { RemoveBody(rb); rb.ForgetMotion(); } continue; }
            groups.TryGetValue(rb, out var boxes);
            SyncBody(rb, boxes);
        }
        if (wakeAll)
        {
            wakeAll = false;
            foreach (var rb in bodies)
                if (rb.Body != null && !rb.IsKinematic && !rb.Body.IsActive) rb.Body.SetActivationState(true);
        }
    }

    readonly Dictionary<Rigidbody, List<BoxCollider>> groups = new();
    // The lists of groups and the parts of SyncBody, kept from sync to sync (a sync runs after every step).
    readonly Stack<List<BoxCollider>> groupPool = new();
    readonly List<ShapePart> scratchParts = new();

    /// <summary>The collider's body, remembered until the collider moves in the hierarchy or a body comes or goes.</summary>
    internal Rigidbody? AttachedBody(Collider c)
    {
        int v = c.Transform.Version;
        if (c.BodyVersion != v || c.BodyStamp != bodyStamp)
        {
            c.CachedBody = c.AttachedRigidbody;
            c.BodyVersion = v; c.BodyStamp = bodyStamp;
        }
        return c.CachedBody;
    }

    void SyncStatic(BoxCollider box)
    {
        var t = box.Transform;
        if (box.StaticBody != null && box.StaticVersion == t.Version && box.StaticCenter == box.Center && box.StaticLocalSize == box.Size) return;
        box.GetWorldBox(out var center, out var rot, out var half);
        var size = half * 2;
        if (box.StaticBody == null || box.StaticSize != size)
        {
            RemoveStatic(box);
            var body = world.CreateRigidBody();
            var shape = MakeBox(Vector3.Max(size, new Vector3(1e-3f)), box.CornerRadius);
            body.AddShape(shape);
            body.MotionType = MotionType.Static;
            body.Friction = 0.6f;
            body.Tag = box;
            shapeOwner[shape] = box;
            box.StaticBody = body;
        }
        box.StaticBody.Position = JConvert.ToJ(center);
        box.StaticBody.Orientation = JConvert.ToJ(rot);
        box.StaticSize = size;
        box.StaticCenter = box.Center;
        box.StaticLocalSize = box.Size;
        box.StaticVersion = t.Version;
    }

    /// <summary>One static body for all the boxes of a compound collider, rebuilt when its boxes or its pose change.</summary>
    void SyncCompound(CompoundCollider cc)
    {
        var t = cc.Transform;
        if (cc.StaticBody != null && cc.StaticVersion == t.Version && cc.StaticShapeVersion == cc.ShapeVersion) return;
        RemoveStatic(cc);
        if (cc.Boxes.Count == 0) return;
        var body = world.CreateRigidBody();
        var scale = t.LossyScale;
        foreach (var b in cc.Boxes)
        {
            var box = new BoxShape(JConvert.ToJ(Vector3.Max(Vector3.Abs(b.Size * scale), new Vector3(1e-3f))));
            var shape = new TransformedShape(box, JConvert.ToJ(b.Center * scale), JMatrix.CreateFromQuaternion(JConvert.ToJ(b.Rotation)));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            shapeOwner[shape] = cc;
            NoteFace(shape, b, scale, t.Position, t.Rotation);
        }
        body.MotionType = MotionType.Static;
        body.Friction = cc.Friction;
        body.Tag = cc;
        body.Position = JConvert.ToJ(t.Position);
        body.Orientation = JConvert.ToJ(t.Rotation);
        cc.StaticBody = body;
        cc.StaticVersion = t.Version;
        cc.StaticShapeVersion = cc.ShapeVersion;
    }

    void RemoveStatic(Collider c)
    {
        if (c.StaticBody == null) return;
        foreach (var s in c.StaticBody.Shapes) { shapeOwner.Remove(s); faces.Remove(s); faceShapes.Remove(s.ShapeId); }
        if (!world.IsDisposed) world.Remove(c.StaticBody);
        c.StaticBody = null;
        c.StaticVersion = -1;
        wakeAll = true;   // whatever rested on it must notice that it is gone
    }

    void RemoveBody(Rigidbody rb)
    {
        if (rb.Body == null) return;
        foreach (var s in rb.Body.Shapes) shapeOwner.Remove(s);
        if (!world.IsDisposed) world.Remove(rb.Body);
        rb.Body = null;
        rb.Parts.Clear();
        rb.ShapeDirty = true;
        rb.WrittenVersion = -1;
    }

    void SyncBody(Rigidbody rb, List<BoxCollider>? boxes)
    {
        var t = rb.Transform;
        var rot = t.Rotation;
        var inv = Quaternion.Inverse(rot);
        var com = rb.WorldCenterOfMass;
        bool created = false;
        if (rb.Body == null)
        {
            var body = world.CreateRigidBody();
            body.Tag = rb;
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
            body.Restitution = rb.Restitution;
            body.Damping = (0, 0);   // the body's own damping per second applies instead (step-rate independent)
            rb.Body = body;
            rb.ShapeDirty = true;
            created = true;
        }
        // The compound shape: every solid box of the body, relative to its centre of mass. A body at rest whose boxes
        // stand as they stood when it was last worked out (no transform of theirs or above changed) would get the
        // same parts again: that is skipped.
        bool reshaped = false;
        var parts = scratchParts;
        parts.Clear();
        bool partsStand = !rb.ShapeDirty && SameInputs(rb, boxes);
        if (!partsStand)
        {
            rb.PartInputs.Clear();
            rb.PartInputsVersion = t.Version;
            if (boxes != null)
                foreach (var b in boxes)
                {
                    b.GetWorldBox(out var c, out var r, out var half);
                    parts.Add(new ShapePart(b, Vector3.Transform(c - com, inv), Quaternion.Normalize(inv * r), half * 2));
                    rb.PartInputs.Add((b, b.Transform.Version, b.Center, b.Size));
                }
        }
        if (!partsStand && (rb.ShapeDirty || !SameParts(parts, rb.Parts)))
        {
            reshaped = true;
            var body = rb.Body;
            foreach (var s in body.Shapes) shapeOwner.Remove(s);
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            foreach (var p in parts)
            {
                var box = MakeBox(Vector3.Max(p.Size, new Vector3(1e-3f)), p.Collider.CornerRadius);
                var m = JMatrix.CreateFromQuaternion(JConvert.ToJ(p.Rotation));
                var shape = new TransformedShape(box, JConvert.ToJ(p.Position), m);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                shapeOwner[shape] = p.Collider;
            }
            body.SetMassInertia(rb.Mass);
            body.Friction = rb.Friction;
            rb.Parts.Clear();
            rb.Parts.AddRange(parts);
            rb.ShapeDirty = false;
        }
        if (created)
        {
            PlaceBodyFromTransform(rb);
            if (!rb.IsKinematic)
            {
                rb.Body.Velocity = JConvert.ToJ(rb.StoredVelocity);
                rb.Body.AngularVelocity = JConvert.ToJ(rb.StoredAngularVelocity);
            }
        }
        else if (rb.IsKinematic || reshaped || t.Version != rb.WrittenVersion)
            PlaceBodyFromTransform(rb);   // a new centre of mass moves the simulated body, not the object
    }

    /// <summary>A box of <paramref name="size"/>, its upright edges rounded with <paramref name="radius"/> if it is above 0.</summary>
    static RigidBodyShape MakeBox(Vector3 size, float radius) =>
        radius > 1e-4f ? new RoundedBoxShape(JConvert.ToJ(size * 0.5f), radius) : new BoxShape(JConvert.ToJ(size));

    static bool SameInputs(Rigidbody rb, List<BoxCollider>? boxes)
    {
        var inputs = rb.PartInputs;
        if (rb.PartInputsVersion != rb.Transform.Version || inputs.Count != (boxes?.Count ?? 0)) return false;
        for (int i = 0; i < inputs.Count; i++)
        {
            var (box, version, center, size) = inputs[i];
            var b = boxes![i];
            if (b != box || b.Transform.Version != version || b.Center != center || b.Size != size) return false;
        }
        return true;
    }

    static bool SameParts(List<ShapePart> a, List<ShapePart> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
        {
            var p = a[i]; var q = b[i];
            if (p.Collider != q.Collider) return false;
            if (Vector3.DistanceSquared(p.Position, q.Position) > 1e-8f) return false;
            if (Vector3.DistanceSquared(p.Size, q.Size) > 1e-8f) return false;
            if (MathF.Abs(Quaternion.Dot(p.Rotation, q.Rotation)) < 0.999999f) return false;
        }
        return true;
    }

    /// <summary>Puts the simulated body where its transform is.</summary>
    internal void PlaceBodyFromTransform(Rigidbody rb)
    {
        if (rb.Body == null) return;
        var t = rb.Transform;
        rb.Body.Position = JConvert.ToJ(rb.WorldCenterOfMass);
        rb.Body.Orientation = JConvert.ToJ(t.Rotation);
        rb.WrittenVersion = t.Version;
        if (rb.IsKinematic) { rb.Body.Velocity = default; rb.Body.AngularVelocity = default; }
    }

    void ApplyForces(float dt)
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null || rb.IsKinematic) { rb.ClearForces(); continue; }
            var f = rb.PendingForce; var tq = rb.PendingTorque;
            rb.ClearForces();
            bool push = f != Vector3.Zero || tq != Vector3.Zero;
            if (push && !body.IsActive) body.SetActivationState(true);
            var v = JConvert.ToV(body.Velocity);
            var w = JConvert.ToV(body.AngularVelocity);
            if (f != Vector3.Zero) v += f * (dt / body.Mass);
            if (tq != Vector3.Zero)
            {
                var jt = JConvert.ToJ(tq * dt);
                var dw = JVector.Transform(jt, body.Data.InverseInertiaWorld);
                w += JConvert.ToV(dw);
            }
            if (rb.LinearDamping > 0) v *= MathF.Max(0, 1 - rb.LinearDamping * dt);
            if (rb.AngularDamping > 0) w *= MathF.Max(0, 1 - rb.AngularDamping * dt);
            if (push || rb.LinearDamping > 0 || rb.AngularDamping > 0)
            {
                body.Velocity = JConvert.ToJ(v);
                body.AngularVelocity = JConvert.ToJ(w);
            }
        }
    }

    /// <summary>Each dynamic body's velocity as the step begins, forces applied.</summary>
    void NoteVelocities()
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            rb.WasActive = body != null && !rb.IsKinematic && body.IsActive;
            if (rb.WasActive) rb.PreStepVelocity = JConvert.ToV(body!.Velocity);
        }
    }

    /// <summary>What contacts did to each dynamic body this step: its change of velocity beyond gravity's.</summary>
    void MeasureContacts(float dt)
    {
        var g = Gravity * dt;
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (!rb.WasActive || body == null || rb.IsKinematic || !body.IsActive) { rb.ContactVelocityChange = Vector3.Zero; continue; }
            var dv = JConvert.ToV(body.Velocity) - rb.PreStepVelocity;
            if (body.AffectedByGravity) dv -= g;
            rb.ContactVelocityChange = body.Contacts.Count > 0 ? dv : Vector3.Zero;
        }
    }

    /// <summary>Dynamic bodies: their simulated pose goes back to their transforms (a sleeping body has not moved).</summary>
    void WriteBack()
    {
        foreach (var rb in bodies)
        {
            var body = rb.Body;
            if (body == null || rb.IsKinematic) continue;
            if (!body.IsActive && rb.WrittenVersion == rb.Transform.Version) continue;
            var t = rb.Transform;
            var rot = JConvert.ToQ(body.Orientation);
            var pos = JConvert.ToV(body.Position) - Vector3.Transform(rb.CenterOfMass * t.LossyScale, rot);
            t.Rotation = rot;
            t.Position = pos;
            rb.WrittenVersion = t.Version;
        }
    }
}
