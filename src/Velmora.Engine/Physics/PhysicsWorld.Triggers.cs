using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Trigger volumes are tested here, box against box, after each step, over pairs of colliders of which one is a
    // trigger and one moves with a body. An entry is a listener starting to overlap something: a collider's own
    // object hears when the collider starts to overlap another body (all its colliders together) or a lone
    // collider; a body's object hears when any of its colliders starts to overlap one, so a bus whose body box and
    // body trigger both reach a volume in one step, or one after the other, enters that volume once. A collider
    // that stops taking part (disabled, hidden, destroyed) leaves all its overlaps, so taking part again while
    // still overlapping is a new entry.
    HashSet<long> overlaps = new();
    /// <summary>How far a body must be clear of a trigger volume it was in before it has left it, metres.</summary>
    public const float ExitSlack = 0.3f;
    HashSet<long> nextOverlaps = new();
    readonly List<Delivery> pending = new();
    readonly List<(Collider C, Obb Box)> live = new();

    /// <summary>An oriented box in world space.</summary>
    internal readonly struct Obb
    {
        public readonly Vector3 Center, X, Y, Z, Half, Min, Max;
        public Obb(Vector3 center, Quaternion rot, Vector3 half)
        {
            Center = center; Half = half;
            X = Vector3.Transform(Vector3.UnitX, rot);
            Y = Vector3.Transform(Vector3.UnitY, rot);
            Z = Vector3.Transform(Vector3.UnitZ, rot);
            var ext = Vector3.Abs(X) * half.X + Vector3.Abs(Y) * half.Y + Vector3.Abs(Z) * half.Z;
            Min = center - ext; Max = center + ext;
        }
        Obb(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half)
        {
            Center = center; Half = half; X = x; Y = y; Z = z;
            var ext = Vector3.Abs(X) * half.X + Vector3.Abs(Y) * half.Y + Vector3.Abs(Z) * half.Z;
            Min = center - ext; Max = center + ext;
        }
        /// <summary>The same box, <paramref name="by"/> larger on every side.</summary>
        public Obb Grown(float by) => new(Center, X, Y, Z, Half + new Vector3(by));
        public Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;
        public float HalfOn(Vector3 axis) => MathF.Abs(Vector3.Dot(X, axis)) * Half.X + MathF.Abs(Vector3.Dot(Y, axis)) * Half.Y + MathF.Abs(Vector3.Dot(Z, axis)) * Half.Z;
    }

    /// <summary>Separating-axis test of two oriented boxes (touching faces count as overlapping).</summary>
    internal static bool Overlap(in Obb a, in Obb b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y || a.Max.Z < b.Min.Z || b.Max.Z < a.Min.Z)
            return false;
        var d = b.Center - a.Center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(a.Axis(i), a, b, d)) return false;
            if (Separated(b.Axis(i), a, b, d)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(a.Axis(i), b.Axis(j));
                if (axis.LengthSquared() < 1e-10f) continue; // parallel edges: covered by the face axes
                if (Separated(axis, a, b, d)) return false;
            }
        return true;
    }

    static bool Separated(Vector3 axis, in Obb a, in Obb b, Vector3 d)
        => MathF.Abs(Vector3.Dot(d, axis)) > a.HalfOn(axis) + b.HalfOn(axis) + 1e-6f;

    /// <summary>"Listener <paramref name="listener"/> overlaps participant <paramref name="other"/>" (ids of colliders and
    /// bodies come from one counter, so they never clash).</summary>
    static long Directed(int listener, int other) => ((long)listener << 32) | (uint)other;

    /// <summary>Who an entry is about on one side: a collider moving with a body counts as its body.</summary>
    static int Participant(Collider c, Rigidbody? body) => body?.Id ?? c.Id;

    void DetectTriggers()
    {
        live.Clear();
        foreach (var c in active)
        {
            if (!c.Participates || c is CompoundCollider) continue;   // still standing scenery: no trigger is ever about it
            live.Add((c, c.WorldObb));
        }
        nextOverlaps.Clear();
        delivered.Clear();
        pending.Clear();
        owners.Clear();
        triggers.Clear();
        for (int i = 0; i < live.Count; i++)
        {
            owners.Add(AttachedBody(live[i].C));
            if (live[i].C.IsTrigger) triggers.Add(i);
        }
        // Every pair has a trigger on one side: a solid mover is tried against the triggers alone, a trigger that
        // moves against everything, in the same order as over all colliders.
        var boxes = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(live);
        var triggerIndex = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(triggers);
        int group = 0;
        for (int i = 0; i < boxes.Length; i++)
        {
            var mover = owners[i];
            if (mover == null) continue;
            ref readonly var a = ref boxes[i];
            bool all = a.C.IsTrigger;
            int count = all ? boxes.Length : triggerIndex.Length;
            for (int k = 0; k < count; k++)
            {
                int j = all ? k : triggerIndex[k];
                if (j == i) continue;
                var other = owners[j];
                if (other == mover) continue;            // parts of one body never trigger each other
                if (other != null && j < i) continue;    // a pair of two movers is tested once
                ref readonly var b = ref boxes[j];
                // A mover already inside a trigger leaves it only when it is clear of it by ExitSlack: a body
                // jostling on the edge of a volume enters it once.
                bool inside = overlaps.Contains(Directed(mover.Id, Participant(b.C, other))) || overlaps.Contains(Directed(a.C.Id, Participant(b.C, other)));
                if (!(inside && (a.C.IsTrigger || b.C.IsTrigger) ? Overlap(a.Box, b.C.IsTrigger ? b.Box.Grown(ExitSlack) : b.Box) : Overlap(a.Box, b.Box))) continue;
                group++;
                Listen(a.C, mover, b.C, other, group);
                Listen(b.C, other, a.C, mover, group);
            }
        }
        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
    }

    /// <summary>The listeners on <paramref name="self"/>'s side of an overlapping pair: the collider's own object,
    /// and its body's object when that is another object. Each hears an entry when it starts to overlap the other
    /// side's participant (a body as a whole, or a lone collider), once, with the other side's collider.</summary>
    void Listen(Collider self, Rigidbody? selfBody, Collider other, Rigidbody? otherBody, int group)
    {
        int q = Participant(other, otherBody);
        if (selfBody == null || selfBody.GameObject != self.GameObject)
            Note(Directed(self.Id, q), self.GameObject, self, other, group);
        if (selfBody != null)
            Note(Directed(selfBody.Id, q), selfBody.GameObject, self, other, group);
    }

    void Note(long key, GameObject target, Collider self, Collider other, int group)
    {
        nextOverlaps.Add(key);
        if (overlaps.Contains(key) || !delivered.Add(key)) return;
        pending.Add(new Delivery(target, self, other, group));
    }

    /// <summary>Reports this step's entries, pair by pair. A pair whose colliders stopped taking part (a handler hid
    /// one of them) before its turn reports nothing; once a pair has started, both of its sides hear it.</summary>
    void DispatchTriggers()
    {
        if (pending.Count == 0) return;
        var events = pending.ToArray();
        pending.Clear();
        int group = -1; bool live = false;
        foreach (var d in events)
        {
            if (disposed) return;
            if (d.Group != group)
            {
                group = d.Group;
                live = d.Self.Participates && d.Other.Participates;
            }
            if (live) DeliverTo(d.Target, d.Other);
        }
    }

    readonly record struct Delivery(GameObject Target, Collider Self, Collider Other, int Group);
    readonly HashSet<long> delivered = new();
    readonly List<Rigidbody?> owners = new();
    readonly List<int> triggers = new();

    void DeliverTo(GameObject target, Collider other)
    {
        if (!target.ActiveInHierarchy) return;
        var engine = Scene.Engine;
        foreach (var comp in target.Components.ToArray())
        {
            if (!comp.IsActiveAndEnabled || comp.State == ComponentState.Created) continue;
            if (!comp.GetOverrides().Trigger) continue;
            engine.Guard(comp, "OnTriggerEnter", () => comp.CallOnTriggerEnter(other));
        }
    }
}
