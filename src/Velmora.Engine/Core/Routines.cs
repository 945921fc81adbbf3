using System.Collections;

namespace Velmora.Engine.Core;

/// <summary>Wait of a stepwise routine: a number of scaled seconds.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) { Seconds = seconds; }
    public float Seconds { get; }
}

/// <summary>Wait of a stepwise routine until the end of the current frame (frame step 9).</summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Waits that a routine yields. <c>yield return null</c> waits one frame.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
}

/// <summary>A running stepwise routine owned by a component.</summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body) { Owner = owner; Body = body; }
    public Component Owner { get; }
    internal IEnumerator Body { get; }
    internal enum WaitKind { Frame, Time, EndOfFrame }
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long FrameYielded;
    public bool IsDone { get; internal set; }
    /// <summary>Ends the routine; its remaining steps never run.</summary>
    public void Stop() => IsDone = true;
}

/// <summary>
/// Runs stepwise routines: waits in scaled seconds and one-frame waits resume at frame step 6 (after the
/// scheduled calls), end-of-frame waits at frame step 9. A routine ends with its owner component or scene.
/// </summary>
public sealed class Routines
{
    readonly List<Routine> running = new();
    readonly GameEngine engine;
    readonly GameClock clock;

    internal Routines(GameEngine engine, GameClock clock) { this.engine = engine; this.clock = clock; }

    public int Count => running.Count(r => !r.IsDone);

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (owner.IsDestroyed) { r.IsDone = true; return r; }
        Step(r);
        if (!r.IsDone) running.Add(r);
        return r;
    }

    void Step(Routine r)
    {
        if (r.IsDone) return;
        if (r.Owner.IsDestroyed) { r.IsDone = true; return; }
        bool more = false;
        engine.Guard(r.Owner, "routine", () => more = r.Body.MoveNext());
        if (!more) { r.IsDone = true; return; }
        r.FrameYielded = clock.FrameCount;
        switch (r.Body.Current)
        {
            case WaitSeconds ws:
                r.Kind = Routine.WaitKind.Time;
                r.ResumeAt = clock.TimeD + Math.Max(0, ws.Seconds);
                break;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                break;
            default:
                r.Kind = Routine.WaitKind.Frame;
                break;
        }
    }

    /// <summary>Frame step 6: resumes routines whose wait in time or of one frame is over.</summary>
    internal void RunDue()
    {
        double now = clock.TimeD + 1e-9;
        long frame = clock.FrameCount;
        foreach (var r in running.ToArray())
        {
            if (r.IsDone) continue;
            bool due = r.Kind switch
            {
                Routine.WaitKind.Frame => r.FrameYielded < frame,
                Routine.WaitKind.Time => r.ResumeAt <= now,
                _ => false,
            };
            if (due) Step(r);
        }
        running.RemoveAll(r => r.IsDone);
    }

    /// <summary>Frame step 9: resumes routines waiting for the end of the frame.</summary>
    internal void RunEndOfFrame()
    {
        foreach (var r in running.ToArray())
            if (!r.IsDone && r.Kind == Routine.WaitKind.EndOfFrame) Step(r);
        running.RemoveAll(r => r.IsDone);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsDone = true;
    }

    internal void DropScene(Scene scene)
    {
        foreach (var r in running) if (r.Owner.GameObject.Scene == scene || r.Owner.IsDestroyed) r.IsDone = true;
        running.RemoveAll(r => r.IsDone);
    }
}
