using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.frame;
using Velmora.platform.vehiclekit;

namespace Velmora.level;

/// <summary>What a finish earned and kept: its outcome, stars and why, its time against par, and the records after it.</summary>
public sealed record RunResult(RunOutcome Outcome, int Stars, string Why, int Tenths, int ParTenths, LevelRecords.Kept Kept);

/// <summary>
/// The run timer of a level and what the run did beside its hits: from the driver's first gas it counts the scaled
/// seconds in which the bus is in play (released and driving, no pause, no loading panel, no cut-scene, no end
/// sequence), notes whether a driving
/// assist was on at any moment of them, and holds the course's par. At the finish it works out the stars and keeps
/// the level's best stars and best time (<see cref="LevelRecords"/>); it changes nothing the finish itself does.
/// </summary>
public sealed class RunClock : Component
{
    /// <summary>Seconds of the run so far.</summary>
    public float seconds;
    /// <summary>A driving assist was on while the bus was in play.</summary>
    public bool assistsUsed;
    /// <summary>Bus stops along the way that the bus drove past without stopping (taken from the running level's stops
    /// at the finish).</summary>
    public int missedStops;
    /// <summary>The running level's par, in its parts; zero when the level has no course.</summary>
    public ParTime Par;
    /// <summary>What the finish earned, once the level is complete.</summary>
    public RunResult? Result { get; private set; }

    /// <summary>The run so far in tenths of a second.</summary>
    public int Tenths => (int)MathF.Round(seconds * 10);
    public int ParTenths => Par.Tenths;

    protected override void Start()
    {
        if (LevelManager.instance?.RunningCourse is { } course) Par = CoursePar.Of(course);
    }

    /// <summary>True while the bus is in play and the clock runs.</summary>
    public bool Counting =>
        Result == null && GameManager.instance is { IsRunning: true } &&
        LevelManager.instance?.player?.GetComponent<Rigidbody>() is { IsKinematic: false };

    /// <summary>The driver has given gas (or the bus has moved): the clock runs from then on, so the time spent
    /// reading the par at the start is no part of the run.</summary>
    public bool Started { get; private set; }

    protected override void Update()
    {
        if (!Counting) return;
        if (!Started)
        {
            var bus = LevelManager.instance?.player?.GetComponent<BusVehicle>();
            if (bus != null && bus.ThrottleInput < 0.01f && MathF.Abs(bus.ForwardSpeed) < 0.5f) return;
            Started = true;
        }
        seconds += Clock.DeltaTime;
        if (GameObject.GetComponent<DrivingAssist>() is { On: true }) assistsUsed = true;
    }

    /// <summary>The level <paramref name="level"/> is complete after <paramref name="hits"/> hits: the stars, and the
    /// level's records kept. Called once by the run controller's completion.</summary>
    public RunResult Complete(int level, int hits)
    {
        if (Result != null) return Result;
        int par = ParTenths;
        if (Engine.FindComponent<BusStops>() is { } stops) missedStops = stops.missed;
        var outcome = new RunOutcome(hits, par > 0 && Tenths > par, missedStops, assistsUsed);
        int stars = StarRule.Stars(outcome);
        var kept = LevelRecords.Keep(Prefs, level, stars, Tenths);
        Result = new RunResult(outcome, stars, StarRule.Why(outcome), Tenths, par, kept);
        Log.Info($"level {level} complete: {stars} star(s) in {LevelRecords.Format(Tenths)} (par {LevelRecords.Format(par)})");
        return Result;
    }
}
