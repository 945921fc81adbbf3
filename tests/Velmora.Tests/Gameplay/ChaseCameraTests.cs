using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Vehicle;

namespace Velmora.Tests.Gameplay;

/// <summary>The chase camera of a running level: never inside the bus nor beyond a wall, whatever the bus does, and
/// high enough to show what stands on the road ahead of its nose.</summary>
[Collection(GameState.Name)]
public class ChaseCameraTests
{
    static (Vector3 Centre, Vector3 Half) Hull(BusVehicle bus)
    {
        var b = bus.GameObject.Components.OfType<BoxCollider>().First(c => !c.IsTrigger);
        return (b.Center, b.Size / 2);
    }

    static bool InsideHull(BusVehicle bus, Vector3 p)
    {
        var (c, h) = Hull(bus);
        var l = bus.Transform.InverseTransformPoint(p) - c;
        return MathF.Abs(l.X) < h.X && MathF.Abs(l.Y) < h.Y && MathF.Abs(l.Z) < h.Z;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]   // the double-decker, the tallest
    public void Into_a_house_front_back_out_and_on_the_camera_stays_outside_the_bus_and_on_its_side_of_the_wall(int busIndex)
    {
        TestBus.ResetInput();
        var g = new GameplayFixture(4, busIndex).Play();
        g.Advance(0.5);
        var bus = g.Level.player!.GetComponent<BusVehicle>()!;
        var cam = g.Engine.FindComponent<VehicleCamera>()!;
        var input = g.Engine.Input;
        int frames = 0;
        void Run(double seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                g.Frames(1);
                frames++;
                var p = cam.Transform.Position;
                Assert.False(InsideHull(bus, p), $"frame {frames}: the camera is inside the bus ({bus.Transform.InverseTransformPoint(p)})");
                var pivot = bus.Transform.Position + Vector3.UnitY * cam.PivotHeight;
                var toCam = p - pivot;
                bool wall = g.Scene.Physics.Raycast(pivot, toCam, toCam.Length(), out var hit, c => c.AttachedRigidbody != null);
                Assert.False(wall, $"frame {frames}: a wall ({hit.Collider?.GameObject.Name}) stands between the bus and the camera");
            }
        }
        input.SetKey(Key.Up, true);
        Run(3);
        input.SetKey(Key.Right, true);            // into the house fronts on the right
        for (int i = 0; i < 240 && !bus.Scraping; i++) Run(1.0 / 60);
        Assert.True(bus.Scraping, "the bus reached the house fronts");
        Run(0.8);
        input.SetKey(Key.Right, false);
        Run(1.5);                                 // grinding along them
        input.SetKey(Key.Up, false);
        input.SetKey(Key.Down, true);             // brake, then back out
        Run(3.5);
        Assert.True(bus.IsReversing, "it backed out");
        input.SetKey(Key.Down, false);
        input.SetKey(Key.Up, true);
        input.SetKey(Key.Left, true);             // and drives on, away from the wall
        Run(2.5);
        input.SetKey(Key.Left, false);
        Run(2);
        Assert.True(bus.SpeedKmh > 10, $"on its way ({bus.SpeedKmh:0} km/h)");
        // A second after reversing ends, the camera is back behind the bus.
        var behind = Vector3.Dot(Vector3.Normalize(cam.Transform.Position - bus.Transform.Position), bus.Transform.Forward);
        Assert.True(behind < -0.6f, $"behind the bus ({behind:0.00})");
    }

    /// <summary>Stopped 15 m behind a parked car, every bus shows the car over its own roof in the chase view.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_parked_car_15_m_ahead_of_the_nose_is_in_view_over_the_roof(int busIndex)
    {
        TestBus.ResetInput();
        var g = new GameplayFixture(48, busIndex).Play();
        g.Advance(0.5);
        var builder = g.Level.levels[47].GetComponent<CourseBuilder>()!;
        var car = builder.Course!.Hazards.OrderBy(h => h.At).First(h => h.Kind == HazardKind.ParkedCar);
        var line = builder.Course.Centreline;
        var bus = g.Level.player!.GetComponent<BusVehicle>()!;
        var (hc, hh) = Hull(bus);
        float nose = hc.Z + hh.Z;
        // The car's tail 15 m ahead of the nose, in line with the bus.
        float at = car.At - 2.1f - 15f - nose;
        g.PlaceBus(builder.Course, at, car.Offset);
        var cam = g.Engine.FindComponent<VehicleCamera>()!;
        cam.Snap();
        g.Advance(3);
        var eye = cam.Transform.Position;
        var carTail = line.WorldAt(car.At - 2.1f, car.Offset, 0.7f);     // the middle of its tail
        // Nothing of the bus is in the way …
        var dir = carTail - eye;
        for (float f = 0; f <= 1; f += 0.01f)
            Assert.False(InsideHull(bus, eye + dir * f), $"bus {busIndex}: the bus hides the car ({bus.Transform.InverseTransformPoint(eye + dir * f)})");
        // … and the car is inside the picture.
        var camera = cam.GameObject.GetComponent<Camera>()!;
        float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(dir), cam.Transform.Forward)) * 180 / MathF.PI;
        Assert.True(angle < camera.FieldOfView / 2 - 2, $"bus {busIndex}: the car is {angle:0}° off the middle of a {camera.FieldOfView:0}° view");
    }
}
