using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine.Core;

/// <summary>
/// Scheduled calls of a component's own operations by name, in scaled seconds. Due calls run at frame step 6,
/// by due time, then in the order they were scheduled. A call scheduled during a frame never runs in that
/// same frame, so a delay of 0 means "on a following frame". Calls end with their component (destroyed, or its
/// scene ended). An operation name the component does not have makes the call do nothing.
/// </summary>
public sealed class Scheduler
{
    sealed class Entry
    {
        public required Component Owner;
        public required string Method;
        public double Due;
        public float Rate; // < 0: once
        public long Seq;
        public long FrameScheduled;
        public bool Cancelled;
    }

    readonly List<Entry> entries = new();
    readonly GameClock clock;
    readonly GameEngine engine;
    long seq;
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();

    internal Scheduler(GameEngine engine, GameClock clock) { this.engine = engine; this.clock = clock; }

    internal void Schedule(Component owner, string method, float delay, float rate)
    {
        if (owner.IsDestroyed) return;
        if (!float.IsFinite(delay) || delay < 0) delay = 0;
        entries.Add(new Entry
        {
            Owner = owner, Method = method, Due = clock.TimeD + delay,
            Rate = rate, Seq = seq++, FrameScheduled = clock.FrameCount,
        });
    }

    internal void Cancel(Component owner, string? method)
    {
        foreach (var e in entries)
            if (e.Owner == owner && (method == null || e.Method == method)) e.Cancelled = true;
        entries.RemoveAll(e => e.Cancelled);
    }

    internal bool IsPending(Component owner, string method) =>
        entries.Exists(e => !e.Cancelled && e.Owner == owner && e.Method == method);

    /// <summary>Number of pending calls (for tests and the state dump).</summary>
    public int Count => entries.Count(e => !e.Cancelled && !e.Owner.IsDestroyed);

    /// <summary>Runs every call that is due now. Frame step 6.</summary>
    internal void RunDue()
    {
        double now = clock.TimeD + 1e-9;
        long frame = clock.FrameCount;
        while (true)
        {
            Entry? next = null;
            foreach (var e in entries)
            {
                if (e.Cancelled || e.Due > now || e.FrameScheduled >= frame) continue;
                if (next == null || e.Due < next.Due || (e.Due == next.Due && e.Seq < next.Seq)) next = e;
            }
            if (next == null) break;
            if (next.Rate >= 0 && !next.Owner.IsDestroyed)
            {
                next.Due += Math.Max(next.Rate, 1e-4);
                next.Seq = seq++;
            }
            else
            {
                next.Cancelled = true;
                entries.Remove(next);
            }
            if (next.Owner.IsDestroyed) { next.Cancelled = true; entries.Remove(next); continue; }
            Call(next.Owner, next.Method);
        }
        entries.RemoveAll(e => e.Cancelled || e.Owner.IsDestroyed);
    }

    void Call(Component owner, string method)
    {
        var mi = methods.GetOrAdd((owner.GetType(), method), k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null));
        if (mi == null) return;
        engine.Guard(owner, method, () =>
        {
            try { mi.Invoke(owner, null); }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
            }
        });
    }

    /// <summary>Drops every call whose owner belongs to <paramref name="scene"/>.</summary>
    internal void DropScene(Scene scene) => entries.RemoveAll(e => e.Owner.GameObject.Scene == scene || e.Owner.IsDestroyed);
}
