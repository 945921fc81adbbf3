/*
 * Checks the built bus models and the list of bus definitions they come from. The first test
 * builds each of the four buses in an engine scene and compares its object tree, lights, wheels
 * and sizes with its definition; the second checks the list itself, without building anything.
 * Child order matters as much as names, since parts are also reached by index.
 */
using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Render;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Menu;

public class BusModelTests
{
    public static TheoryData<int> Indices => new() { 0, 1, 2, 3 };

    [Theory, MemberData(nameof(Indices))]
    public void Every_bus_keeps_the_hierarchy_that_the_cameras_and_the_vehicle_rely_on(int index)
    {
        BusModel? model = null;
        // The model is built inside the fixture's callback, which assigns the outer variable; it
        // is null until the callback has run.
        var fx = new EngineFixture(b => model = BusModelBuilder.Build(b.Scene, null, Buses.Get(index)));
        var root = model!.GameObject;
        // Order is compared as well as names, so adding, renaming or moving a top-level child
        // fails here.
        Assert.Equal(new[] { "Interior", "Body", "Wheels", "Lights (l)", "TailLights", "BrakeLights", "Indicators" }, root.Children.Select(c => c.Name));
        Assert.Same(root.GetChild(0), model.Interior);
        Assert.Equal(new[] { "WheelFL", "WheelFR", "WheelRL", "WheelRR" }, model.Wheels.Children.Select(c => c.Name));
        Assert.Same(model.LightsGroup.GetChild(0), model.HeadLights);
        Assert.Same(model.LightsGroup.GetChild(1), model.CabinLights);
        // A newly built bus has only its tail lights on out of these four groups.
        Assert.False(model.HeadLights.ActiveSelf);
        Assert.False(model.CabinLights.ActiveSelf);
        Assert.False(model.BrakeLights.ActiveSelf);
        Assert.True(model.TailLights.ActiveSelf);
        // Passing true includes inactive objects; the head lights start switched off, so their
        // lamps would otherwise not be found.
        Assert.Equal(2, model.HeadLights.GetComponentsInChildren<Light>(true).Count(l => l.Type == LightType.Spot));
        foreach (var spot in model.HeadLights.GetComponentsInChildren<Light>(true))
            Assert.True(spot.Transform.Forward.Z > 0.9f, "head lights shine forward");
        Assert.Single(model.CabinLights.GetComponentsInChildren<Light>(true), l => l.Type == LightType.Point);

        // Wheels stand on the ground at their axles; the left ones are on +X; each rolls through its child 0.
        var d = model.Definition;
        // Two diagonally opposite wheels cover both signs of X and both axles.
        Assert.Equal(new Vector3(d.Track / 2, d.WheelRadius, d.FrontAxleZ), model.WheelFL.Transform.LocalPosition);
        Assert.Equal(new Vector3(-d.Track / 2, d.WheelRadius, d.RearAxleZ), model.WheelRR.Transform.LocalPosition);
        Assert.All(new[] { model.WheelFL, model.WheelFR, model.WheelRL, model.WheelRR }, w => Assert.NotEmpty(w.GetChild(0).GetComponentsInChildren<MeshRenderer>(true)));
        Assert.NotNull(model.Interior.Transform.Find("SteeringWheel"));
        Assert.NotNull(model.Interior.Transform.Find("Driver"));

        // The driver's eye is inside the cab near the front; the body box holds everything but mirrors and bumpers.
        Assert.InRange(model.DriverEye.Z, d.Length / 2 - 3f, d.Length / 2);
        Assert.InRange(model.DriverEye.Y, d.GroundClearance + 0.8f, d.Height);
        Assert.Equal(new Vector3(d.Width, d.Height - d.GroundClearance, d.Length), model.BodySize);

        // One bus is a few dozen draw calls at most (each door leaf and each side's indicator lamps are their own).
        int renderers = root.GetComponentsInChildren<MeshRenderer>(true).Count();
        Assert.InRange(renderers, 10, 64);
        Assert.All(root.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.Mesh!.TriangleCount > 0));
        _ = fx;
    }

    [Fact]
    public void The_garage_lists_four_buses_in_order_with_card_figures_in_range()
    {
        Assert.Equal(new[] { BusStyle.City, BusStyle.Coach, BusStyle.School, BusStyle.DoubleDecker }, Buses.All.Select(b => b.Style));
        Assert.All(Buses.All, b =>
        {
            Assert.InRange(b.TopSpeedKmh, 60, 90);
            Assert.InRange(b.Handling, 1, 5);
            // The axles must fit the body: wheelbase shorter than the length, track narrower than
            // the width, and the rear axle ahead of the tail.
            Assert.True(b.Wheelbase < b.Length && b.Track < b.Width && b.RearAxleZ > -b.Length / 2);
        });
        // An index past the end of the list gives the first bus.
        Assert.Same(Buses.All[0], Buses.Get(7));
    }
}
