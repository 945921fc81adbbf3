/*
 * Drives a simulated bus along a path with Autopilot and checks where it ends up. Both driving
 * tests build their scene inside the EngineFixture callback, hand the path to SetPath, advance
 * simulated time, and then read the bus's position and the pilot's state.
 * VehicleInput.AutopilotActive is static, so these tests reset the input first and end by
 * switching the pilot off and checking that the flag has dropped.
 */
using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.scenario;
using Velmora.Tests.Engine;
using Velmora.Tests.Physics;

namespace Velmora.Tests.Vehicle;

[Collection(GameState.Name)]
public class AutopilotTests
{
    /// <summary>40 m straight, a 90° right-hand curve of radius 50 m, 50 m straight.</summary>
    static List<Vector3> Course()
    {
        var pts = new List<Vector3>();
        // Stops at z = 35 because the arc's first point, at angle 0, is already (0, 0, 40); a
        // point here too would be a duplicate.
        for (int z = 0; z < 40; z += 5) pts.Add(new Vector3(0, 0, z));
        var centre = new Vector3(-50, 0, 40);
        for (int i = 0; i <= 18; i++)
        {
            float a = i * 5 * MathF.PI / 180;
            pts.Add(centre + new Vector3(50 * MathF.Cos(a), 0, 50 * MathF.Sin(a)));
        }
        for (int x = 5; x <= 50; x += 5) pts.Add(new Vector3(-50 - x, 0, 90));
        return pts;
    }

    static GameObject Volume(Scene s, string tag, Vector3 at, Vector3 size, out TriggerLog log)
    {
        var v = s.CreateObject(tag);
        v.Tag = tag;
        v.Transform.Position = at;
        v.AddComponent(new BoxCollider { Size = size, IsTrigger = true });
        log = v.AddComponent<TriggerLog>();
        return v;
    }

    [Theory]
    [InlineData(0f)]      // on the centreline
    [InlineData(1.5f)]    // a little left of it (the outside of the curve)
    [InlineData(-2f)]     // right of it (the inside)
    public void The_autopilot_drives_round_a_hazard_and_stops_in_the_finish(float hazardShift)
    {
        TestBus.ResetInput();
        var path = Course();
        float a = 45 * MathF.PI / 180;
        // The middle of the curve, about (-14.6, 0, 75.4). A shift of 1.5 puts the hazard 51.5 m
        // from the curve's centre, and -2 puts it at 48 m.
        var onCurve = new Vector3(-50 + 50 * MathF.Cos(a), 0, 40 + 50 * MathF.Sin(a));
        var outward = Vector3.Normalize(onCurve - new Vector3(-50, 0, 40));   // the curve's left, for a right-hander
        var hazardAt = onCurve + outward * hazardShift;
        TriggerLog? hit = null, finish = null;
        BusVehicle? bus = null; Autopilot? pilot = null;
        var f = new EngineFixture(b =>
        {
            var s = b.Scene;
            TestBus.Ground(s);
            bus = TestBus.Make(s, Buses.City.Tuning, new Vector3(0, 0.1f, 0));
            // Raised by 1 m, the 2 m cube stands on y = 0. The finish box is centred on the path's
            // last point and spans x -104 to -96.
            Volume(s, "GameOver", hazardAt + Vector3.UnitY, new Vector3(2, 2, 2), out hit);
            Volume(s, "finishline", new Vector3(-100, 1.5f, 90), new Vector3(8, 3, 12), out finish);
            // The pilot sits on an object of its own and is never handed the bus; the next test
            // puts it on the bus itself.
            var manager = s.CreateObject("autopilot");
            pilot = manager.AddComponent(new Autopilot());
            pilot.SetPath(path, new[] { new AutopilotHazard(hazardAt, 1f) }, roadHalfWidth: 6f);
        });
        float closest = float.MaxValue;
        // At most 900 steps of 0.1 s, so 90 simulated seconds. The distance is sampled once per
        // step, from the bus's root, with height ignored.
        for (int i = 0; i < 90 * 10 && !pilot!.Finished; i++)
        {
            f.Advance(0.1);
            closest = MathF.Min(closest, Vector3.Distance(Flat(bus!.Transform.Position), Flat(hazardAt)));
        }
        Assert.True(pilot!.Finished, $"finished; progress {pilot.Progress} of {pilot.PathLength}");
        Assert.Empty(hit!.Entries);
        Assert.NotEmpty(finish!.Entries);
        Assert.True(closest > 2.5f, $"kept clear of the hazard: {closest}");
        Assert.True(Vector3.Distance(Flat(bus!.Transform.Position), new Vector3(-100, 0, 90)) < 4f, $"stopped at the end: {bus.Transform.Position}");
        Assert.InRange(bus.SpeedKmh, 0, 1f);
        // Finishing does not release the controls: the flag stays set until Active is cleared.
        Assert.True(VehicleInput.AutopilotActive);
        pilot.Active = false;
        Assert.False(VehicleInput.AutopilotActive);
    }

    [Fact]
    public void A_bus_that_starts_part_way_along_drives_on_to_the_end_and_hands_back_when_turned_off()
    {
        TestBus.ResetInput();
        var path = Enumerable.Range(0, 41).Select(i => new Vector3(0, 0, i * 5f)).ToList();
        BusVehicle? bus = null; Autopilot? pilot = null;
        var f = new EngineFixture(b =>
        {
            TestBus.Ground(b.Scene);
            // Starts at z = 150 of a 200 m path and 2 m to the side, so the pilot must join it
            // midway and close the gap to within 1 m.
            bus = TestBus.Make(b.Scene, at: new Vector3(2, 0.1f, 150));
            pilot = bus.GameObject.AddComponent(new Autopilot());
            pilot.SetPath(path);
        });
        f.Advance(25);
        Assert.True(pilot!.Finished);
        Assert.InRange(bus!.Transform.Position.Z, 196f, 203f);
        Assert.InRange(bus.Transform.Position.X, -1f, 1f);
        pilot.Active = false;
        Assert.False(VehicleInput.AutopilotActive);
        f.Engine.Input.SetKey(Velmora.Engine.Input.Key.Up, true);   // the player drives again
        f.Advance(3);
        Assert.True(bus.SpeedKmh > 5);
        Assert.False(VehicleInput.AutopilotActive);
    }

    [Fact]
    public void A_course_needs_two_points()
    {
        // Two points are given but they coincide, so passing two entries is not enough for
        // SetPath.
        var p = new Autopilot();
        Assert.Throws<ArgumentException>(() => p.SetPath(new[] { Vector3.Zero, Vector3.Zero }));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
