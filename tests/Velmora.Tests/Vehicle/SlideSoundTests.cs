using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Vehicle;

/// <summary>What sliding sounds like: the body grinding along a wall, the tyres squealing when they slide sideways,
/// each silent otherwise and louder the faster the slide.</summary>
[Collection(GameState.Name)]
public class SlideSoundTests
{
    static (EngineFixture F, BusVehicle Bus) Bus(bool wall)
    {
        TestBus.ResetInput();
        BusVehicle bus = null!;
        var f = new EngineFixture(b =>
        {
            b.Scene.Physics.Substeps = 2;
            TestBus.Ground(b.Scene);
            bus = BusRig.Fit(BusModelBuilder.Build(b.Scene, null, Buses.Get(0)));
            bus.GameObject.GetComponent<Rigidbody>()!.IsKinematic = false;
            if (!wall) return;
            // A long wall 4 m to the bus's left, touched on its face toward the bus (local −X of the piece).
            var w = b.Scene.CreateObject("wall");
            w.Transform.Position = new Vector3(4.5f, 2, 60);
            w.AddComponent(new CompoundCollider { Friction = 0.05f }).Add(Vector3.Zero, new Vector3(1, 4, 140), Quaternion.Identity, -Vector3.UnitX);
        });
        f.Frames(3);
        return (f, bus);
    }

    [Fact]
    public void Grinding_along_a_wall_is_heard_louder_the_faster_it_slides()
    {
        var (f, bus) = Bus(wall: true);
        var input = f.Engine.Input;
        input.SetKey(Key.Up, true);
        f.Advance(3);
        Assert.Equal(0f, bus.ScrapeSound!.Volume);           // nothing touched yet
        input.SetKey(Key.A, true);                           // into the wall on the left
        for (int i = 0; i < 300 && !bus.Scraping; i++) f.Frames(1);
        input.SetKey(Key.A, false);
        f.Frames(6);
        Assert.True(bus.Scraping, "it leans on the wall");
        Assert.True(bus.ScrapeSpeed > 1f, $"sliding along it at {bus.ScrapeSpeed:0.0} m/s");
        Assert.Equal(BusVehicle.ScrapeVolume(bus.ScrapeSpeed), bus.ScrapeSound.Volume, 3);
        Assert.True(bus.ScrapeSound.Volume > 0.1f && bus.ScrapeSound.IsPlaying);
        Assert.True(BusVehicle.ScrapeVolume(8) > BusVehicle.ScrapeVolume(2));
        Assert.Equal(0f, BusVehicle.ScrapeVolume(0.1f));
    }

    [Fact]
    public void Tyres_squeal_only_when_they_slide_sideways()
    {
        var (f, bus) = Bus(wall: false);
        var body = bus.GameObject.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 0, 12);
        f.Frames(20);
        Assert.Equal(0f, bus.SquealSound!.Volume);            // rolling straight
        body.Velocity = new Vector3(7, 0, 12);                // knocked sideways
        f.Frames(2);
        Assert.True(bus.TyreSlip > 3, $"slip {bus.TyreSlip:0.0} m/s");
        Assert.True(bus.SquealSound.Volume > 0.2f, $"squeal {bus.SquealSound.Volume:0.00}");
    }
}
