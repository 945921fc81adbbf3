using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Vehicle;

/// <summary>How the wheel answers the keys, the stick and the mouse's tilt: dosed by how long a key is held, less
/// lock the faster the bus goes, the stick closely and the tilt softly.</summary>
[Collection(GameState.Name)]
public class SteeringFeelTests
{
    /// <summary>The city bus as the garage builds it, on flat ground, rolling straight along +Z at <paramref name="kmh"/>.</summary>
    static (EngineFixture F, BusVehicle Bus) Rolling(float kmh)
    {
        TestBus.ResetInput();
        BusVehicle bus = null!;
        var f = new EngineFixture(b =>
        {
            b.Scene.Physics.Substeps = 2;
            TestBus.Ground(b.Scene);
            bus = BusRig.Fit(BusModelBuilder.Build(b.Scene, null, Buses.Get(0)));
            bus.GameObject.GetComponent<Rigidbody>()!.IsKinematic = false;
        });
        f.Frames(3);
        // Up to speed with the throttle, then held there.
        var body = bus.GameObject.GetComponent<Rigidbody>()!;
        body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        f.Frames(30);
        body.Velocity = new Vector3(0, 0, kmh / 3.6f);
        return (f, bus);
    }

    static float Heading(BusVehicle bus) { var fw = bus.Transform.Forward; return MathF.Atan2(fw.X, fw.Z) * 180 / MathF.PI; }

    [Fact]
    public void A_held_key_turns_the_wheel_in_over_half_a_second_and_it_comes_back_faster()
    {
        var (f, bus) = Rolling(5);
        var input = f.Engine.Input;
        input.SetKey(Key.D, true);
        f.Advance(0.25);
        Assert.InRange(bus.Steer, 0.35f, 0.65f);        // half way in a quarter of a second
        f.Advance(0.3);
        Assert.Equal(1f, bus.Steer);                    // full after about half a second
        input.SetKey(Key.D, false);
        f.Advance(0.15);
        Assert.InRange(bus.Steer, 0f, 0.5f);            // back faster than it went in
        f.Advance(0.15);
        Assert.Equal(0f, bus.Steer);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(43f)]
    [InlineData(70f)]
    public void Full_lock_falls_with_speed_so_the_sideways_pull_stays_moderate(float kmh)
    {
        var (_, bus) = Rolling(kmh);
        float v = kmh / 3.6f;
        float lockDeg = bus.MaxSteerAngleAt(v);
        float pull = v * v * MathF.Tan(lockDeg * MathF.PI / 180) / bus.WheelBase;
        Assert.True(pull <= bus.Tuning.SteerLateralAccel + 0.01f, $"{kmh} km/h: full lock {lockDeg:0.0}° pulls {pull:0.0} m/s²");
        Assert.True(lockDeg <= bus.Tuning.MaxSteerAngle);
        if (kmh <= 10) Assert.True(lockDeg > 25, $"a tight turn at walking pace ({lockDeg:0.0}°)");
    }

    [Fact]
    public void A_short_tap_at_town_speed_moves_the_bus_about_one_lane()
    {
        var (f, bus) = Rolling(43);
        var input = f.Engine.Input;
        input.SetKey(Key.Up, true);
        float x0 = bus.Transform.Position.X, h0 = Heading(bus);
        input.SetKey(Key.A, true);
        f.Advance(0.7);
        input.SetKey(Key.A, false);
        f.Advance(0.8);
        float turned = MathF.Abs(Heading(bus) - h0), moved = MathF.Abs(bus.Transform.Position.X - x0);
        // A lane is 3.5 m: a tap swings the bus a few degrees and moves it over about that far in a second and a half
        // (before it moved more than a whole street across).
        Assert.InRange(turned, 5f, 14f);
        Assert.InRange(moved, 1.5f, 4.5f);
    }

    [Fact]
    public void The_stick_turns_the_wheel_as_far_as_it_is_pushed_at_once_on_the_same_speed_scale()
    {
        var (f, bus) = Rolling(43);
        var input = f.Engine.Input;
        input.GamepadConnected = true;
        input.LeftStick = new Vector2(0.5f, 0);
        f.Advance(0.2);
        Assert.InRange(bus.Steer, 0.49f, 0.51f);
        Assert.InRange(bus.SteerAngle, 0.49f * bus.CurrentMaxSteerAngle, 0.51f * bus.CurrentMaxSteerAngle);
        input.LeftStick = Vector2.Zero;
        f.Advance(0.2);
        Assert.Equal(0f, bus.Steer);
    }

    [Theory]
    [InlineData(640f, 0f)]        // the middle of a 1280-wide window
    [InlineData(660f, 0f)]        // inside the dead zone
    [InlineData(720f, 0.0, 0.05)] // 80 px off: a touch
    [InlineData(896f, 0.25, 0.45)] // half way out: about a third
    [InlineData(1152f, 1f)]       // 80 % of the way to the edge: full
    [InlineData(1280f, 1f)]
    [InlineData(128f, -1f)]
    public void Tilt_by_mouse_has_a_small_dead_zone_and_a_soft_curve(float x, double low, double high = double.NaN)
    {
        var input = new InputState { ScreenSize = new Vector2(1280, 720), MousePosition = new Vector2(x, 360), Focused = true };
        float t = BusVehicle.TiltFromMouse(input);
        if (double.IsNaN(high)) Assert.Equal((float)low, t, 3);
        else Assert.InRange(t, low, high);
    }
}
