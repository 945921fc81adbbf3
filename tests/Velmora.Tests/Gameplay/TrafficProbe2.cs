/*
 * Drives a bus into the left-hand wall of level 4 at 45 degrees, lets it come to rest there, then
 * reverses it with the wheel turned away and logs how it gets clear. The phases depend on each
 * other: each waits for the bus to scrape or slow down, up to a limit of frames. Nothing is
 * asserted; the log is the result.
 */
using System.Numerics;
using Velmora.courses;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Vehicle;
using Xunit.Abstractions;

namespace Velmora.Tests.Gameplay;

[Collection(GameState.Name)]
public class TrafficProbe2
{
    readonly ITestOutputHelper o;
    public TrafficProbe2(ITestOutputHelper o) { this.o = o; }

    [Fact]
    public void Wall4()
    {
        int level = 4; float along = 60, side = -1, angle = 45;
        TestBus.ResetInput();
        var g = new GameplayFixture(level).Play();
        g.Advance(0.5);
        var b = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!;
        var course = b.Course!;
        var tr = b.Content!.GetComponentInChildren<Traffic>()!;
        var line = course.Centreline;
        float wall = CourseWalls.WallOffsetOf(new CourseFrame(course));
        float a = angle * MathF.PI / 180;
        // Starts the nose corner 1.5 m short of the wall: at 45 degrees the corner reaches 4.24 +
        // 0.92 = 5.16 m sideways from the bus's position, so the offset is 6.66 m less than the
        // wall's, negated for the left side.
        float offset = side * (wall - 1.5f - (MathF.Sin(a) * 6f + MathF.Cos(a) * 1.3f));
        var d = line.DirectionAt(along); var r = line.RightAt(along);
        var h = d * MathF.Cos(a) + r * side * MathF.Sin(a);
        var bus = g.Level.player!;
        bus.Transform.Position = line.WorldAt(along, offset, 0.05f);
        // The heading is a vector on the ground plane whose Y is world Z, hence Atan2(X, Y) for
        // the yaw.
        bus.Transform.EulerAngles = new Vector3(0, MathF.Atan2(h.X, h.Y) * 180 / MathF.PI, 0);
        var body = bus.GetComponent<Rigidbody>()!;
        body.IsKinematic = true; body.IsKinematic = false;
        g.Frames(1);
        body.Velocity = new Vector3(h.X, 0, h.Y) * (23f / 3.6f);
        g.Engine.Input.SetKey(Key.Up, true);
        var vehicle = bus.GetComponent<BusVehicle>()!;
        for (int i = 0; i < 300 && !vehicle.Scraping; i++) g.Frames(1);
        var input = g.Engine.Input;
        input.SetKey(Key.Up, false);
        for (int i = 0; i < 300 && vehicle.SpeedKmh > 0.5f; i++) g.Frames(1);
        input.SetKey(Key.Down, true);
        // Steers away from the wall: side is -1 here, so the right key is held.
        input.SetKey(side > 0 ? Key.Left : Key.Right, true);
        for (int i = 0; i < 150; i++)
        {
            g.Frames(1);
            if (i % 10 == 0) o.WriteLine($"{i} fwd {vehicle.ForwardSpeed:0.00} rev {vehicle.IsReversing} contacts {string.Join(",", body.Contacts.Select(c => c.Other?.GameObject.Name))} traffic {tr.DebugState(60, 100)} band {tr.DebugBus}");
        }
    }
}
