using System.Numerics;
using Velmora.buses;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.level;
using Velmora.platform.vehiclekit;

namespace Velmora.scenario;

/// <summary>
/// What scenario files do inside a running level: let the autopilot drive the course, or put the bus inside a
/// trigger volume. Each returns null on success or the reason it could not act. Main thread, between frames.
/// </summary>
public static class GameplayScripting
{
    /// <summary>The autopilot drives this far past the bus stop's line, so that the bus is inside its volume when it stops.</summary>
    public const float PastFinish = 4f;

    /// <summary>Starts (<paramref name="on"/>) or stops the autopilot on the active bus, along the running level's course;
    /// <paramref name="keysOnly"/>, it drives with the four driving keys alone; without <paramref name="serveStops"/> it
    /// drives past the stops on the way instead of halting at each for its passengers.</summary>
    public static string? DriveAutopilot(GameEngine e, bool on, bool keysOnly = false, bool serveStops = true)
    {
        var running = Running(e, out var error);
        if (running == null) return error;
        var (lm, builder, bus) = running.Value;
        var pilot = lm.GameObject.GetComponent<Autopilot>();
        if (!on)
        {
            if (pilot != null) pilot.Active = false;
            return null;
        }
        var vehicle = bus.GetComponent<BusVehicle>();
        if (vehicle == null) return "the active bus has no vehicle controller";
        var c = builder.Course!;
        var line = c.Centreline;
        float end = Math.Min(line.Length, c.Finish + PastFinish);
        var points = new List<Vector3>();
        for (float s = 0; s < end; s += 2f) points.Add(line.WorldAt(s));
        points.Add(line.WorldAt(end));
        // Each hazard as far across as its hit volume reaches.
        var hazards = c.Hazards.Select(h => new AutopilotHazard(line.WorldAt(h.At, h.Offset), CourseBuilder.HitVolume(h).Width / 2, CourseBuilder.HitVolume(h).Depth));
        pilot ??= lm.GameObject.AddComponent(new Autopilot());
        if (pilot.KeysOnly != keysOnly) pilot.Active = false;   // lets go of whatever the other way held
        pilot.Vehicle = vehicle;
        pilot.BusHalfWidth = (bus.GetComponent<BusModel>()?.BodySize.X ?? Buses.All.Max(b => b.Width)) / 2;
        pilot.BusLength = bus.GetComponent<BusModel>()?.BodySize.Z ?? 12f;
        // It keeps to the right-hand lane, out of the way of what comes the other way, and minds the traffic.
        pilot.LaneOffset = TrafficPlan.LaneOffset(c, 1);
        pilot.Traffic = builder.Content?.GetComponentInChildren<Traffic>();
        pilot.Stops = serveStops ? builder.Content?.GetComponentInChildren<BusStops>() : null;
        // Keys steer less finely than a wheel: more room is kept from each hazard.
        pilot.Margin = keysOnly ? 1.5f : 1.0f;
        pilot.SlalomSpeedKmh = keysOnly ? 12f : 16f;
        pilot.CruiseSpeedKmh = 60f;
        pilot.SetPath(points, hazards, c.RoadWidth / 2 + 0.4f);
        pilot.KeysOnly = keysOnly;
        pilot.Active = true;
        return null;
    }

    /// <summary>Puts the active bus inside the <paramref name="n"/>-th trigger volume tagged <paramref name="tag"/> of the
    /// running level (in order along the road, from 0); the next physics step reports the entry.</summary>
    public static string? Touch(GameEngine e, string tag, int n)
    {
        var running = Running(e, out var error);
        if (running == null) return error;
        var (_, builder, bus) = running.Value;
        var volumes = builder.Volumes(tag).Where(v => v.ActiveInHierarchy).ToList();
        if (n < 0 || n >= volumes.Count)
            return volumes.Count == 0 ? $"level {builder.Course!.Level} has no active '{tag}' volume" : $"level {builder.Course!.Level} has {volumes.Count} active '{tag}' volume(s); there is no number {n}";
        var v = volumes[n].Transform;
        bus.Transform.Position = new Vector3(v.Position.X, 0.05f, v.Position.Z);
        bus.Transform.EulerAngles = new Vector3(0, v.EulerAngles.Y, 0);
        // A moving body is stopped and put where its object now stands (freezing and releasing it does both).
        var body = bus.GetComponent<Rigidbody>();
        if (body != null && !body.IsKinematic) { body.IsKinematic = true; body.IsKinematic = false; }
        return null;
    }

    internal static (LevelManager Level, CourseBuilder Builder, GameObject Bus)? Running(GameEngine e, out string? error)
    {
        error = null;
        var lm = LevelManager.instance;
        if (lm == null || lm.IsDestroyed || lm.GameObject.Scene != e.Scenes.Current) { error = "no level is running"; return null; }
        int ln = lm.levelNumber;
        var builder = ln >= 1 && ln <= lm.levels.Length ? lm.levels[ln - 1].GetComponent<CourseBuilder>() : null;
        if (builder == null || !builder.Built || lm.player == null || !lm.player.ActiveSelf) { error = "no level is running"; return null; }
        return (lm, builder, lm.player);
    }
}
