using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Vehicle;

/// <summary>The garage's buses built and fitted for driving exactly as the gameplay scene does it.</summary>
[Collection(GameState.Name)]
public class BusRigTests
{
    public static TheoryData<int> Garage => new() { 0, 1, 2, 3 };

    /// <summary>Bus <paramref name="index"/> built, fitted with <see cref="BusRig.Fit"/> and standing on a large flat
    /// ground, still frozen.</summary>
    static (EngineFixture f, BusModel model, BusVehicle bus) Fitted(int index)
    {
        TestBus.ResetInput();
        BusModel? model = null;
        BusVehicle? bus = null;
        var f = new EngineFixture(b =>
        {
            TestBus.Ground(b.Scene, 6000);
            model = BusModelBuilder.Build(b.Scene, null, Buses.All[index]);
            model.GameObject.Transform.Position = new Vector3(0, 0.05f, 0);
            bus = BusRig.Fit(model);
        });
        return (f, model!, bus!);
    }

    [Theory]
    [MemberData(nameof(Garage))]
    public void A_fitted_bus_waits_frozen_then_drives_on_its_own_figures_when_released(int index)
    {
        var (f, model, bus) = Fitted(index);
        var def = Buses.All[index];
        var body = bus.GameObject.GetComponent<Rigidbody>()!;
        var box = bus.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(body.IsKinematic);
        Assert.Same(def.Tuning, bus.Tuning);
        Assert.Same(model.SteeringWheel, bus.SteeringWheel);
        // Only the wheels reach the road: the body box starts above the ground clearance.
        Assert.True(box.Center.Y - box.Size.Y / 2 > def.GroundClearance, $"body box bottom {box.Center.Y - box.Size.Y / 2}");
        VehicleInput.GasHeld = true;
        f.Advance(2);
        Assert.Equal(0f, bus.SpeedKmh);
        // Mass and centre of mass come from the tuning, set by the controller alone.
        Assert.Equal(def.Tuning.Mass, body.Mass);
        body.IsKinematic = false;
        f.Advance(6);
        Assert.True(bus.SpeedKmh > 15f);
        Assert.Equal(4, bus.GroundedWheels);
        TestBus.ResetInput();
        Assert.Throws<InvalidOperationException>(() => BusRig.Fit(model));
    }

    /// <summary>How far the garage card may be from what the bus does: the card shows the governed top speed, which
    /// the bus settles up to 1 km/h under; it shows the 0–50 km/h time to a tenth of a second, and the time is read
    /// here to a frame.</summary>
    const float TopSpeedToleranceKmh = 1f, SprintToleranceSeconds = 0.2f;

    [Theory]
    [MemberData(nameof(Garage))]
    public void The_garage_card_tells_the_top_speed_and_0_to_50_time_the_bus_drives(int index)
    {
        var (f, _, bus) = Fitted(index);
        var def = Buses.All[index];
        bus.GameObject.GetComponent<Rigidbody>()!.IsKinematic = false;
        f.Advance(1.5);   // settle on the springs
        Assert.InRange(bus.SpeedKmh, 0, 0.5f);
        f.Engine.Input.SetKey(Key.Up, true);
        double t0 = f.Engine.Clock.TimeD, sprint = double.NaN;
        while (f.Engine.Clock.TimeD - t0 < 75)
        {
            f.Frames(1);
            if (double.IsNaN(sprint) && bus.SpeedKmh >= 50) sprint = f.Engine.Clock.TimeD - t0;
        }
        float top = bus.SpeedKmh;
        Assert.Equal(4, bus.GroundedWheels);   // still on the flat: the speed is the bus's own
        Assert.True(Math.Abs(sprint - def.Acceleration) <= SprintToleranceSeconds,
            $"{def.Name}: 0-50 km/h in {sprint:0.00} s, the card says {def.Acceleration:0.0} s");
        Assert.True(Math.Abs(top - def.TopSpeedKmh) <= TopSpeedToleranceKmh,
            $"{def.Name}: top speed {top:0.0} km/h, the card says {def.TopSpeedKmh:0} km/h");
    }

    /// <summary>The doors: on the kerb side, the front one first (two on the city bus and the double-decker, one on the
    /// coach and the school bus); they open only while the bus stands, swing in a second, and shut by themselves as
    /// the bus drives off.</summary>
    [Theory]
    [MemberData(nameof(Garage))]
    public void The_doors_open_only_while_the_bus_stands_and_shut_as_it_drives_off(int index)
    {
        var (f, model, bus) = Fitted(index);
        var doors = bus.GameObject.GetComponent<BusDoors>()!;
        var def = Buses.All[index];
        Assert.Equal(def.Style is BusStyle.City or BusStyle.DoubleDecker ? 2 : 1, doors.Count);
        Assert.All(model.Doorways, d => Assert.True(d.Foot.X < -def.Width / 2, $"doorway at x {d.Foot.X}"));
        Assert.True(model.Doorways[0].Foot.Z > 0, "the first doorway is the front one");
        bus.GameObject.GetComponent<Rigidbody>()!.IsKinematic = false;
        f.Advance(0.5);
        Assert.True(doors.Open());
        f.Advance(BusDoors.SwingSeconds * 0.5);
        Assert.False(doors.IsOpen);
        f.Advance(BusDoors.SwingSeconds * 0.6);
        Assert.True(doors.IsOpen);
        VehicleInput.GasHeld = true;
        f.Advance(4);
        TestBus.ResetInput();
        Assert.True(bus.SpeedKmh > BusDoors.ShutAboveKmh);
        Assert.False(doors.Wanted);
        Assert.True(doors.IsShut);
        // Moving, they stay shut when asked.
        Assert.False(doors.Open());
        Assert.False(doors.Toggle());
    }
}
