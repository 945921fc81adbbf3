using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Vehicle;

/// <summary>A heavy bus against what stands in its way: walls stop it without a bounce, a launch or a pass
/// through, it backs out again, and the follow camera stays on its side of a wall.</summary>
[Collection(GameState.Name)]
public class SolidWorldTests
{
    sealed class Rig
    {
        public EngineFixture F = null!;
        public BusVehicle Bus = null!;
        public GameObject Wall = null!;
        public Rigidbody Body => Bus.GameObject.GetComponent<Rigidbody>()!;
        public Vector3 Pos => Bus.Transform.Position;
    }

    /// <summary>A bus of bus type <paramref name="busIndex"/> on flat ground and a wall <paramref name="thickness"/>
    /// thick across its way, its near face <paramref name="ahead"/> metres in front of the bus's nose.</summary>
    static Rig Make(int busIndex, float thickness, float ahead, float wallAngleDeg = 0)
    {
        TestBus.ResetInput();
        var r = new Rig();
        var tuning = Buses.Get(busIndex).Tuning;
        r.F = new EngineFixture(b =>
        {
            b.Scene.Physics.Substeps = 2;
            TestBus.Ground(b.Scene);
            r.Bus = TestBus.Make(b.Scene, tuning);
            r.Wall = b.Scene.CreateObject("barrier");
            r.Wall.Transform.Position = new Vector3(0, 1.5f, 5.7f + ahead + thickness / 2);
            r.Wall.Transform.EulerAngles = new Vector3(0, wallAngleDeg, 0);
            var cc = r.Wall.AddComponent(new CompoundCollider());
            cc.Add(Vector3.Zero, new Vector3(30, 3, thickness));
        });
        r.F.Frames(3);
        return r;
    }

    /// <summary>Puts the bus at <paramref name="kmh"/> straight ahead, full throttle held.</summary>
    static void Launch(Rig r, float kmh)
    {
        r.F.Engine.Input.SetKey(Key.Up, true);
        r.Body.Velocity = r.Bus.Transform.Forward * (kmh / 3.6f);
    }

    [Theory]
    [InlineData(0, 0.2f, 20f)]    // a city bus at walking-plus pace into a 20 cm barrier
    [InlineData(0, 0.2f, 72f)]    // … at its top speed
    [InlineData(1, 0.2f, 90f)]    // the coach, the fastest bus, at its top speed: no tunnelling
    [InlineData(3, 1.0f, 60f)]    // the double-decker into a thick wall
    public void A_bus_driven_into_a_wall_stops_at_it_without_bounce_launch_or_passing_through(int bus, float thickness, float kmh)
    {
        var r = Make(bus, thickness, ahead: 8f);
        float wallFace = r.Wall.Transform.Position.Z - thickness / 2;
        Launch(r, kmh);
        float maxY = r.Pos.Y, minZ = float.MaxValue, reboundSpeed = 0;
        bool touched = false;
        for (int i = 0; i < 240; i++)
        {
            r.F.Frames(1);
            maxY = MathF.Max(maxY, r.Pos.Y);
            float vz = r.Body.Velocity.Z;
            if (r.Pos.Z + 5.7f > wallFace - 0.3f) touched = true;
            if (touched) reboundSpeed = MathF.Max(reboundSpeed, -vz);
            minZ = MathF.Min(minZ, r.Pos.Z);
        }
        Assert.True(touched, "the bus reached the wall");
        // The nose (5.7 m ahead of the bus's origin, body 11 m centred 0.2 m forward) stays behind the wall's face.
        Assert.True(r.Pos.Z + 5.7f < wallFace + 0.15f, $"the bus went into or through the wall: nose at {r.Pos.Z + 5.7f}, face at {wallFace}");
        Assert.True(r.Bus.SpeedKmh < 5f, $"stopped at the wall ({r.Bus.SpeedKmh} km/h)");
        Assert.True(reboundSpeed < 1.5f, $"bounced back at {reboundSpeed} m/s");
        Assert.True(maxY < 0.6f, $"launched into the air to {maxY}");
        Assert.True(r.Pos.Y > -0.4f, $"sank to {r.Pos.Y}");
        Assert.True(r.Bus.LastImpactSpeed > 3f, $"the impact was heard ({r.Bus.LastImpactSpeed} m/s)");
    }

    [Fact]
    public void After_driving_into_a_wall_the_bus_reverses_out()
    {
        var r = Make(0, 0.5f, ahead: 6f);
        Launch(r, 40f);
        r.F.Advance(3);
        var stuck = r.Pos;
        r.F.Engine.Input.SetKey(Key.Up, false);
        r.F.Engine.Input.SetKey(Key.Down, true);   // hold the brake at a standstill: reverse
        r.F.Advance(6);
        Assert.True(r.Bus.IsReversing);
        Assert.True(stuck.Z - r.Pos.Z > 3f, $"backed out from {stuck} to {r.Pos}");
    }

    [Fact]
    public void Scraping_along_a_wall_at_a_shallow_angle_slows_the_bus_but_it_slides_on()
    {
        var r = Make(0, 1f, ahead: 5f, wallAngleDeg: 84);   // the wall runs nearly along the bus's way
        r.Wall.Transform.Position = new Vector3(-5f, 1.5f, 40f);
        r.F.Frames(2);
        Launch(r, 50f);
        float before = 0;
        for (int i = 0; i < 300 && r.Bus.ImpactCount == 0; i++) { before = r.Bus.SpeedKmh; r.F.Frames(1); }
        Assert.True(r.Bus.ImpactCount > 0, "it met the wall");
        r.F.Advance(1);
        Assert.True(r.Bus.SpeedKmh < before, "contact costs speed");
        Assert.True(r.Bus.SpeedKmh > 15f, $"it slides on along the wall ({r.Bus.SpeedKmh} km/h)");
    }

    [Theory]
    [InlineData(1f)]   // a wall just behind the bus: the camera comes right in
    [InlineData(3f)]
    [InlineData(4.5f)]
    public void The_follow_camera_never_stands_beyond_a_wall_and_eases_back_out_when_it_is_gone(float gapBehind)
    {
        TestBus.ResetInput();
        BusVehicle? bus = null; GameObject? wall = null, rig = null;
        var f = new EngineFixture(b =>
        {
            TestBus.Ground(b.Scene);
            bus = TestBus.Make(b.Scene);
            rig = VehicleRig.Build(b.Scene, bus.GameObject);
        });
        f.Advance(1);
        var follow = rig!.GetChild(0).GetComponent<VehicleCamera>()!;
        float free = (rig.GetChild(0).Transform.Position - (bus!.Transform.Position + Vector3.UnitY * follow.PivotHeight)).Length();
        // A house front appears behind the bus (5.3 m is the bus's tail).
        wall = f.Scene.CreateObject("house front");
        float face = -5.3f - gapBehind;
        wall.Transform.Position = new Vector3(0, 6, face - 2);
        wall.AddComponent(new CompoundCollider()).Add(Vector3.Zero, new Vector3(40, 12, 4));
        for (int i = 0; i < 60; i++)
        {
            f.Frames(1);
            Assert.True(rig.GetChild(0).Transform.Position.Z > face, $"frame {i}: the camera passed the wall ({rig.GetChild(0).Transform.Position.Z} behind {face})");
        }
        // Kept off the wall: swung round toward the open side, or pulled in.
        float Off() => MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(Flat(rig.GetChild(0).Transform.Position - bus.Transform.Position)), -Vector3.UnitZ), -1, 1)) * 180 / MathF.PI;
        float pulled = (rig.GetChild(0).Transform.Position - (bus.Transform.Position + Vector3.UnitY * follow.PivotHeight)).Length();
        Assert.True(pulled < free - 1f || Off() > 10f, $"kept off the wall: {pulled} of {free}, {Off():0}° round");
        f.Engine.Destroy(wall);
        f.Frames(2);
        float right = (rig.GetChild(0).Transform.Position - (bus.Transform.Position + Vector3.UnitY * follow.PivotHeight)).Length();
        Assert.True(right < free - 1f || Off() > 8f, "it eases back rather than jumping");
        f.Advance(4);
        float later = (rig.GetChild(0).Transform.Position - (bus.Transform.Position + Vector3.UnitY * follow.PivotHeight)).Length();
        Assert.True(Off() < 2f, $"straight behind again ({Off():0}°)");
        Assert.InRange(later, free - 0.3f, free + 0.3f);
    }

    [Fact]
    public void An_impact_shakes_the_follow_camera_briefly()
    {
        var r = Make(0, 0.5f, ahead: 4f);
        var rig = VehicleRig.Build(r.F.Scene, r.Bus.GameObject);
        var follow = rig.GetChild(0).GetComponent<VehicleCamera>()!;
        r.F.Frames(5);
        Assert.Equal(0f, follow.ShakeAmount);
        Launch(r, 30f);
        for (int i = 0; i < 200 && r.Bus.ImpactCount == 0; i++) r.F.Frames(1);
        r.F.Frames(1);
        Assert.True(follow.ShakeAmount > 0.05f, $"shaking ({follow.ShakeAmount})");
        r.F.Engine.Input.SetKey(Key.Up, false);
        r.F.Advance(1);
        Assert.Equal(0f, follow.ShakeAmount);
    }

    [Theory]
    [InlineData(0.5f, 0f)]
    [InlineData(0.9f, 0.15f)]
    [InlineData(5f, 0.5f)]
    [InlineData(10f, 1f)]
    [InlineData(25f, 1f)]
    public void The_crunch_grows_louder_with_the_impact_speed(float speed, float volume)
    {
        Assert.Equal(volume, BusVehicle.ImpactVolume(speed), 0.06f);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
