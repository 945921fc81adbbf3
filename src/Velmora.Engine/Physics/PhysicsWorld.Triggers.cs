using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Trigger volumes are tested here, box against box, after each step: an entry is a pair of colliders (one of
    // them a trigger, one of them moving with a body) that overlaps now and did not overlap after the step before.
    // A collider that stops taking part (disabled, hidden, destroyed) leaves all its pairs, so taking part again
    // while still overlapping is a new entry.
    HashSet<long> overlaps = new();
    HashSet<long> nextOverlaps = new();
    readonly List<(Collider A, Collider B)> pending = new();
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

    static long Key(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    void DetectTriggers()
    {
        live.Clear();
        foreach (var c in active)
        {
            if (!c.Participates) continue;
            live.Add((c, c.WorldObb));
        }
        nextOverlaps.Clear();
        pending.Clear();
        var owners = new Rigidbody?[live.Count];
        for (int i = 0; i < live.Count; i++) owners[i] = AttachedBody(live[i].C);
        for (int i = 0; i < live.Count; i++)
        {
            var mover = owners[i];
            if (mover == null) continue;
            var a = live[i];
            for (int j = 0; j < live.Count; j++)
            {
                if (j == i) continue;
                var other = owners[j];
                if (other == mover) continue;            // parts of one body never trigger each other
                if (other != null && j < i) continue;    // a pair of two movers is tested once
                var b = live[j];
                if (!a.C.IsTrigger && !b.C.IsTrigger) continue;
                if (!Overlap(a.Box, b.Box)) continue;
                long key = Key(a.C, b.C);
                if (!nextOverlaps.Add(key)) continue;
                if (!overlaps.Contains(key)) pending.Add((a.C, b.C));
            }
        }
        (overlaps, nextOverlaps) = (nextOverlaps, overlaps);
    }

    /// <summary>Reports this step's entries: to the components of each collider's own object and, when the collider
    /// moves with a body on another object, to that body's object too; each side is told the other collider.</summary>
    void DispatchTriggers()
    {
        if (pending.Count == 0) return;
        var events = pending.ToArray();
        pending.Clear();
        foreach (var (a, b) in events)
        {
            if (disposed) return;
            if (!a.Participates || !b.Participates) continue;
            Deliver(a, b);
            Deliver(b, a);
        }
    }

    void Deliver(Collider self, Collider other)
    {
        if (self.GameObject == null || self.IsDestroyed) return;
        var own = self.GameObject;
        DeliverTo(own, other);
        var rbObject = self.AttachedRigidbody?.GameObject;
        if (rbObject != null && rbObject != own) DeliverTo(rbObject, other);
    }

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
