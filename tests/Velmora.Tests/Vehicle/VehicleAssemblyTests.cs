/*
 * Turns a bare model hierarchy into a drivable bus with VehicleAssembly.MakeDrivable and follows
 * it through its states: frozen although the gas is held, driving on four wheels once its body is
 * released, and refused when it is assembled a second time.
 */
using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Vehicle;

[Collection("vehicle")]
public class VehicleAssemblyTests
{
    [Fact]
    public void A_bus_model_made_drivable_waits_frozen_then_drives_when_released()
    {
        TestBus.ResetInput();
        BusVehicle? bus = null;
        var f = new EngineFixture(b =>
        {
            TestBus.Ground(b.Scene);
            var root = b.Scene.CreateObject("model");
            var wheels = root.CreateChild("Wheels");
            GameObject W(string n, float x, float z) { var w = wheels.CreateChild(n); w.Transform.LocalPosition = new Vector3(x, 0.5f, z); w.CreateChild("Spin"); return w; }
            var fl = W("FL", 1.04f, 2.9f); var fr = W("FR", -1.04f, 2.9f); var rl = W("RL", 1.04f, -2.9f); var rr = W("RR", -1.04f, -2.9f);
            // the model's box reaches the ground: the collider is raised clear of it
            bus = VehicleAssembly.MakeDrivable(root, new Vector3(0, 1.5f, 0), new Vector3(2.5f, 3f, 11f), fl, fr, rl, rr,
                VehicleTuning.CityBus with { WheelRadius = 0.5f });
        });
        var body = bus!.GameObject.GetComponent<Rigidbody>()!;
        var box = bus.GameObject.GetComponent<BoxCollider>()!;
        Assert.True(body.IsKinematic);
        // The box asked for is 3 m high and centred at 1.5, which puts its bottom at 1.5 - 3 / 2 =
        // 0, on the ground. The collider's bottom must come out at MinClearance instead.
        Assert.Equal(VehicleAssembly.MinClearance, box.Center.Y - box.Size.Y / 2, 4);
        // The gas stays held through both phases, so releasing the body is the one change that can
        // explain why the bus moves later.
        VehicleInput.GasHeld = true;
        f.Advance(2);
        Assert.Equal(0f, bus.SpeedKmh);
        body.IsKinematic = false;
        f.Advance(6);
        Assert.True(bus.SpeedKmh > 15f);
        Assert.Equal(4, bus.GroundedWheels);
        TestBus.ResetInput();
        // The object still carries what the first call added, so a second assembly must throw.
        Assert.Throws<InvalidOperationException>(() => VehicleAssembly.MakeDrivable(bus.GameObject, Vector3.One, Vector3.One,
            bus.WheelFL!, bus.WheelFR!, bus.WheelRL!, bus.WheelRR!));
    }
}
