using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.level;
using Velmora.platform.vehiclekit;
using Velmora.scenario;
using Xunit.Abstractions;

namespace Velmora.Tests.Gameplay;

/// <summary>Notes the tags of the trigger volumes its object enters.</summary>
sealed class TriggerProbe : Component
{
    public readonly List<(string Tag, float Time)> Entered = new();
    protected override void OnTriggerEnter(Collider other) => Entered.Add((other.GameObject.Tag, Clock.Time));
}

[Collection(GameState.Name)]
public class DriveTests(ITestOutputHelper output)
{
    /// <summary>Builds level <paramref name="level"/>, lets the autopilot drive it and returns what the bus entered.</summary>
    internal static (TriggerProbe Probe, GameplayFixture Game, double Seconds) DriveLevel(int level, int bus = 0, double limit = 240, bool keysOnly = false)
    {
        var g = new GameplayFixture(level, bus).Play();
        var probe = g.Level.player!.AddComponent(new TriggerProbe());
        g.Advance(0.5); // the run controller releases the bus
        Assert.Null(GameplayScripting.DriveAutopilot(g.Engine, true, keysOnly));
        double t0 = g.Engine.Clock.TimeD;
        while (g.Engine.Clock.TimeD - t0 < limit && !probe.Entered.Any(e => e.Tag == "finishline")) g.Engine.RunFrames(30, 1.0 / 30);
        return (probe, g, g.Engine.Clock.TimeD - t0);
    }

    /// <summary>A sample of every setting, event and size by default (the first two, a crossing, a bridge, a crowd, a dry
    /// night, the last two); VELMORA_DRIVE_ALL=1 drives all 50 (about three minutes; the CI script sets it).</summary>
    public static IEnumerable<object[]> Levels =>
        (Environment.GetEnvironmentVariable("VELMORA_DRIVE_ALL") == "1" ? Enumerable.Range(1, 50) : new[] { 1, 2, 5, 6, 22, 40, 49, 50 })
        .Select(l => new object[] { l });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_drives_the_course_to_the_bus_stop_without_a_hit(int level) => DrivesWithoutAHit(level, keysOnly: false);

    /// <summary>The same with nothing but the four driving keys, each up or down, at a human rate: every course can be
    /// driven from the keyboard.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_keys_alone_drive_the_course_to_the_bus_stop_without_a_hit(int level) => DrivesWithoutAHit(level, keysOnly: true);

    void DrivesWithoutAHit(int level, bool keysOnly)
    {
        var (probe, g, seconds) = DriveLevel(level, bus: level % 4, keysOnly: keysOnly);
        Assert.True(probe.Entered.Any(e => e.Tag == "finishline"), $"level {level}: no finish after {seconds:0} s; reached {g.Level.player!.Transform.Position}, entered {string.Join(",", probe.Entered.Select(e => e.Tag))}");
        Assert.DoesNotContain(probe.Entered, e => e.Tag == "GameOver");
        // Nor did it touch anything solid on the way (a wall, a post, a parked car): no impact was felt.
        var vehicle = g.Level.player!.GetComponent<BusVehicle>()!;
        Assert.True(vehicle.ImpactCount == 0, $"level {level}: the bus met something solid at {vehicle.LastImpactSpeed:0.0} m/s");
        Assert.True(g.Engine.Log.Contains("Finsish"));
        // Every stop on the way was served: the bus halted at it, the doors opened and its passengers boarded.
        var stops = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!.Content!.GetComponentInChildren<BusStops>()!;
        Assert.True(stops.missed == 0 && stops.served == stops.total, $"level {level}: {stops.served} of {stops.total} stops served, {stops.missed} missed");
        Assert.True(stops.All.All(st => st.Waiting == 0), $"level {level}: passengers left behind");
        int anims = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!.Course!.Events.Count;
        Assert.Equal(anims, probe.Entered.Count(e => e.Tag is "Anim" or "Animate"));
        // The run timer stopped at the bus stop; the autopilot makes par, and par is no easy target beside it.
        var clock = g.Level.GameObject.GetComponent<RunClock>()!;
        var par = clock.Par;
        output.WriteLine($"level {level} bus {level % 4} {(keysOnly ? "keys" : "autopilot")}: {clock.seconds:0.0} s, par {par.Seconds:0} s " +
            $"(driving {par.Driving:0.0}, hazards {par.Hazards:0.0}, events {par.Events:0.0}, stops {par.Stops:0.0}, traffic {par.Traffic:0.0}, slack {par.Slack:0.0}), ratio {par.Seconds / clock.seconds:0.00}");
        if (keysOnly) return;
        Assert.True(clock.Tenths <= par.Tenths, $"level {level}: the autopilot took {clock.seconds:0.0} s, over par {par.Seconds:0} s");
        Assert.True(par.Tenths <= 1.5f * clock.Tenths, $"level {level}: par {par.Seconds:0} s is more than 1.5 times the autopilot's {clock.seconds:0.0} s");
    }

    /// <summary>No level is won by holding the gas alone for two minutes: a bus driven straight on from the start
    /// slides along the house fronts, the hedge or the rail round the first bend and runs into the parked car or the
    /// roadworks standing where it comes back over the road, or against a wall, and stays.</summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Holding_the_gas_alone_wins_no_level(int level)
    {
        var g = new GameplayFixture(level, bus: level % 4).Play();
        var probe = g.Level.player!.AddComponent(new TriggerProbe());
        g.Advance(0.5);
        g.Engine.Input.HoldKey(Velmora.Engine.Input.Key.Up, true);
        for (int i = 0; i < 120 && !probe.Entered.Any(e => e.Tag == "finishline"); i++) g.Engine.RunFrames(30, 1.0 / 30);
        g.Engine.Input.HoldKey(Velmora.Engine.Input.Key.Up, false);
        Assert.False(probe.Entered.Any(e => e.Tag == "finishline"), $"level {level}: the gas alone reached the bus stop");
    }

    /// <summary>A town course with traffic and a stop, driven twice: the bus, every vehicle and every passenger end
    /// exactly where they did the first time.</summary>
    [Fact]
    public void The_same_drive_from_the_same_start_ends_in_the_same_place()
    {
        (Vector3 Bus, List<TrafficSighting> Traffic, int Boarded) Drive()
        {
            var g = new GameplayFixture(19, 2).Play();
            g.Advance(0.5);
            Assert.Null(GameplayScripting.DriveAutopilot(g.Engine, true));
            g.Advance(40);
            var content = g.Level.levels[18].GetComponent<CourseBuilder>()!.Content!;
            return (g.Level.player!.Transform.Position, content.GetComponentInChildren<Traffic>()!.Vehicles.ToList(),
                content.GetComponentInChildren<BusStops>()!.passengers);
        }
        var a = Drive();
        var b = Drive();
        Assert.Equal(a.Bus, b.Bus);
        Assert.Equal(a.Traffic, b.Traffic);
        Assert.Equal(a.Boarded, b.Boarded);
        Assert.True(a.Bus.Z > 100, $"the bus drove on ({a.Bus})");
        Assert.NotEmpty(a.Traffic);
    }

    [Fact]
    public void Drive_off_hands_the_bus_back()
    {
        var g = new GameplayFixture(3).Play();
        g.Advance(0.5);
        Assert.Null(GameplayScripting.DriveAutopilot(g.Engine, true));
        g.Advance(3);
        Assert.True(VehicleInput.AutopilotActive);
        Assert.Null(GameplayScripting.DriveAutopilot(g.Engine, false));
        g.Frames(2);
        Assert.False(VehicleInput.AutopilotActive);
    }

    [Fact]
    public void Touch_puts_the_bus_in_the_nth_volume_and_the_physics_reports_it()
    {
        var g = new GameplayFixture(5).Play();
        var probe = g.Level.player!.AddComponent(new TriggerProbe());
        g.Advance(0.5);
        Assert.Null(GameplayScripting.Touch(g.Engine, "GameOver", 1));
        g.Engine.RunFrames(3);
        Assert.Contains(probe.Entered, e => e.Tag == "GameOver");
        var builder = g.Level.levels[4].GetComponent<CourseBuilder>()!;
        var second = builder.Volumes("GameOver")[1].Transform.Position;
        Assert.True(Vector2.Distance(new(second.X, second.Z), new(g.Level.player.Transform.Position.X, g.Level.player.Transform.Position.Z)) < 3f);
        Assert.Equal("level 5 has 2 active 'GameOver' volume(s); there is no number 7", GameplayScripting.Touch(g.Engine, "GameOver", 7));
        Assert.Equal("level 5 has no active 'Animate' volume", GameplayScripting.Touch(g.Engine, "Animate", 0));
    }

    [Fact]
    public void Without_a_running_level_the_commands_say_so()
    {
        var g = new GameplayFixture(null).Play();
        Assert.Equal("no level is running", GameplayScripting.DriveAutopilot(g.Engine, true));
        Assert.Equal("no level is running", GameplayScripting.Touch(g.Engine, "finishline", 0));
    }
}
