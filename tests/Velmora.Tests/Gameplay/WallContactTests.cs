using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Vehicle;

namespace Velmora.Tests.Gameplay;

/// <summary>
/// The bus against what stands beside the road, on real courses: the motorway rail of level 3, the house fronts of
/// level 4 and the hedge line at the level crossing of level 5, met at a table of angles. Driven on with the wheel
/// straight it slides along; steered away it drives off; braked at a standstill it backs out at once, a steering
/// key held or not. And however long it is driven into a hazard, that hazard counts once.
/// </summary>
[Collection(GameState.Name)]
public class WallContactTests
{
    /// <summary>Level <paramref name="level"/> with the bus <paramref name="along"/> metres down the road on the
    /// <paramref name="side"/> (1 right, −1 left), heading <paramref name="angle"/> degrees into that side's wall,
    /// the corner of its nose 1.5 m short of the wall, rolling at 23 km/h with full throttle held.</summary>
    static (GameplayFixture G, BusVehicle Bus, Centreline Line) Toward(int level, float along, float side, float angle)
    {
        TestBus.ResetInput();
        var g = new GameplayFixture(level).Play();
        g.Advance(0.5);
        var course = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!.Course!;
        var line = course.Centreline;
        float wall = CourseWalls.WallOffsetOf(new CourseFrame(course));
        float a = angle * MathF.PI / 180;
        float offset = side * (wall - 1.5f - (MathF.Sin(a) * 6f + MathF.Cos(a) * 1.3f));
        var d = line.DirectionAt(along); var r = line.RightAt(along);
        var h = d * MathF.Cos(a) + r * side * MathF.Sin(a);
        g.PlaceBus(course, along, offset, MathF.Atan2(h.X, h.Y) * 180 / MathF.PI);
        var bus = g.Level.player!;
        var body = bus.GetComponent<Rigidbody>()!;
        g.Frames(1);
        body.Velocity = new Vector3(h.X, 0, h.Y) * (23f / 3.6f);
        g.Engine.Input.SetKey(Key.Up, true);
        var vehicle = bus.GetComponent<BusVehicle>()!;
        // On until it leans on the wall.
        for (int i = 0; i < 300 && !vehicle.Scraping; i++) g.Frames(1);
        Assert.True(vehicle.Scraping, $"level {level}: the bus reached the wall at {angle}° (impacts {vehicle.ImpactCount}, at {bus.Transform.Position}, {vehicle.SpeedKmh:0} km/h, offset {offset:0.0} of wall {wall:0.0}, contacts {body.Contacts.Count}, reports {body.ReportContacts})");
        return (g, vehicle, line);
    }

    public static TheoryData<int, float, float, float> Straight => Table(10, 25, 45, 60);
    public static TheoryData<int, float, float, float> Away => Table(10, 25, 45, 70, 90);

    static TheoryData<int, float, float, float> Table(params float[] angles)
    {
        var t = new TheoryData<int, float, float, float>();
        foreach (var (level, along) in new[] { (3, 60f), (4, 60f), (5, 220f) })   // rail, house fronts, crossing posts
            foreach (var side in new[] { 1f, -1f })
                foreach (var a in angles) t.Add(level, along, side, a);
        return t;
    }

    [Theory]
    [MemberData(nameof(Straight))]
    public void Driven_on_with_the_wheel_straight_the_bus_slides_along_the_wall(int level, float along, float side, float angle)
    {
        var (g, bus, line) = Toward(level, along, side, angle);
        g.Advance(1.5);
        float from = line.Project(new Vector2(bus.Transform.Position.X, bus.Transform.Position.Z));
        double sum = 0; int n = 0;
        for (int i = 0; i < 180; i++) { g.Frames(1); sum += bus.SpeedKmh; n++; }
        float to = line.Project(new Vector2(bus.Transform.Position.X, bus.Transform.Position.Z));
        Assert.True(sum / n >= 5, $"level {level}, {angle}°: {sum / n:0.0} km/h along the wall");
        Assert.True(to - from > 4, $"level {level}, {angle}°: it moved {to - from:0.0} m along the road in 3 s");
    }

    [Theory]
    [MemberData(nameof(Away))]
    public void Steered_away_under_full_throttle_the_bus_drives_off_within_three_seconds(int level, float along, float side, float angle)
    {
        var (g, bus, _) = Toward(level, along, side, angle);
        g.Advance(1.5);
        g.Engine.Input.SetKey(side > 0 ? Key.Left : Key.Right, true);
        double reached = -1;
        for (int i = 0; i < 180 && reached < 0; i++) { g.Frames(1); if (bus.SpeedKmh >= 10) reached = (i + 1) * GameplayFixture.Dt; }
        Assert.True(reached >= 0, $"level {level}, {angle}°: {bus.SpeedKmh:0.0} km/h after 3 s of steering away");
    }

    [Theory]
    [InlineData(3, 60f, 1f, 90f)]
    [InlineData(4, 60f, -1f, 45f)]
    [InlineData(5, 220f, 1f, 70f)]
    public void At_a_standstill_against_the_wall_the_brake_backs_out_at_once_with_a_steering_key_held(int level, float along, float side, float angle)
    {
        var (g, bus, _) = Toward(level, along, side, angle);
        var input = g.Engine.Input;
        input.SetKey(Key.Up, false);
        for (int i = 0; i < 300 && bus.SpeedKmh > 0.5f; i++) g.Frames(1);
        input.SetKey(Key.Down, true);
        input.SetKey(side > 0 ? Key.Left : Key.Right, true);
        double engaged = -1;
        for (int i = 0; i < 30 && engaged < 0; i++) { g.Frames(1); if (bus.IsReversing) engaged = (i + 1) * GameplayFixture.Dt; }
        Assert.InRange(engaged, 0, 0.3);
        g.Advance(1.5);
        Assert.True(bus.ForwardSpeed < -0.4f, $"backing away ({bus.ForwardSpeed:0.00} m/s)");
    }

    /// <summary>The bus lined up 25 m before a hazard of each kind on a real course, driven straight at it at full
    /// throttle for 45 s: it enters that hazard's hit volume once, however it bounces, scrapes or pushes.</summary>
    [Theory]
    [InlineData(9, HazardKind.Roadworks)]    // the fenced pit stands firm
    [InlineData(48, HazardKind.ParkedCar)]
    [InlineData(15, HazardKind.Cones)]       // knocked aside
    [InlineData(15, HazardKind.Barrier)]
    public void Held_against_a_hazard_for_45_seconds_the_bus_enters_its_volume_once(int level, HazardKind kind)
    {
        TestBus.ResetInput();
        var g = new GameplayFixture(level).Play();
        var entries = g.Level.player!.AddComponent(new VolumeProbe());
        g.Advance(0.5);
        var builder = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!;
        var course = builder.Course!;
        var hazard = course.Hazards.OrderBy(h => h.At).First(h => h.Kind == kind);
        int index = course.Hazards.OrderBy(h => h.At).ToList().IndexOf(hazard);
        var volume = builder.Volumes("GameOver")[index];
        g.PlaceBus(course, hazard.At - 25, hazard.Offset);
        g.Engine.Input.SetKey(Key.Up, true);
        g.Advance(8);
        Assert.Contains(volume, entries.Entered);
        g.Advance(45);
        Assert.Equal(1, entries.Entered.Count(v => v == volume));
    }

    sealed class VolumeProbe : Velmora.Engine.Core.Component
    {
        public readonly List<Velmora.Engine.Core.GameObject> Entered = new();
        protected override void OnTriggerEnter(Collider other) => Entered.Add(other.GameObject);
    }
}
