/*
 * Checks how BusVehicle drives, steers, brakes, reverses and sounds by running it in a simulated
 * engine. Most tests call Start for a settled bus, set keys or the static VehicleInput fields,
 * advance simulated time and compare the bus's state with a tolerance band. Inputs stay as set
 * until changed, so one held key can span several Advance calls. VehicleInput and VehicleKit.Mode
 * are static and outlive a test, which is why input is reset before a scene is built.
 */
using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Vehicle;

[Collection(GameState.Name)]
public class BusVehicleTests
{
    /// <summary>
    /// Resets the input before building, so a test must set its own VehicleInput fields after this
    /// call. Simulated time already stands at 1.5 s when it returns.
    /// </summary>
    static (EngineFixture f, BusVehicle bus) Start(VehicleTuning? tuning = null)
    {
        TestBus.ResetInput();
        BusVehicle? bus = null;
        var f = new EngineFixture(b => { TestBus.Ground(b.Scene); bus = TestBus.Make(b.Scene, tuning); });
        f.Advance(1.5);   // settle on the springs
        return (f, bus!);
    }

    /// <summary>
    /// Indices into Buses.All, written out by hand: a bus added at index 4 is tested only once it
    /// is listed here.
    /// </summary>
    public static TheoryData<int> BusIndices => new() { 0, 1, 2, 3 };

    [Theory]
    [MemberData(nameof(BusIndices))]
    public void Each_bus_starts_slowly_and_reaches_a_top_speed_in_its_band(int index)
    {
        var tuning = Buses.All[index].Tuning;
        var (f, bus) = Start(tuning);
        Assert.InRange(bus.SpeedKmh, 0, 0.5f);
        f.Engine.Input.SetKey(Key.Up, true);
        f.Advance(3);
        Assert.InRange(bus.SpeedKmh, 5f, 30f);          // a heavy bus: no sports-car launch
        f.Advance(57);
        Assert.InRange(tuning.TopSpeedKmh, 60f, 90f);
        // After 60 s in all, the speed must be within 3% below the governed figure and 0.5 km/h
        // above it: for 80 km/h, from 77.6 to 80.5.
        Assert.InRange(bus.SpeedKmh, tuning.TopSpeedKmh * 0.97f, tuning.TopSpeedKmh + 0.5f);
        Assert.True(bus.Transform.Position.Z > 500, "it drove forward");
        Assert.InRange(bus.Transform.Position.X, -0.5f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(BusIndices))]
    public void Full_lock_at_top_speed_slides_wide_but_stays_on_its_wheels(int index)
    {
        var (f, bus) = Start(Buses.All[index].Tuning);
        f.Engine.Input.SetKey(Key.Up, true);
        f.Advance(40);
        // Even indices steer left and odd ones right, so both directions are covered across the
        // four buses.
        f.Engine.Input.SetKey(index % 2 == 0 ? Key.Left : Key.Right, true);
        float minUp = 1;
        for (int i = 0; i < 80; i++) { f.Advance(0.1); minUp = MathF.Min(minUp, bus.Transform.Up.Y); }
        // Up.Y is the cosine of the tilt, so 0.93 allows about 21.6°. The lowest value over the 8
        // s counts, not just the final one.
        Assert.True(minUp > 0.93f, $"tilted to {MathF.Acos(minUp) * MathUtil.Rad2Deg:F1}°");
        Assert.True(bus.GroundedWheels >= 3);
    }

    [Fact]
    public void A_bus_driven_into_a_wall_stops_at_it()
    {
        TestBus.ResetInput();
        BusVehicle? bus = null;
        var f = new EngineFixture(b =>
        {
            TestBus.Ground(b.Scene);
            bus = TestBus.Make(b.Scene);
            var wall = b.Scene.CreateObject("wall");
            wall.Transform.Position = new Vector3(0, 2, 80);
            wall.AddComponent(new BoxCollider { Size = new Vector3(20, 4, 1) });
        });
        f.Engine.Input.SetKey(Key.Up, true);
        f.Advance(20);
        var t = bus!.Transform;
        // The wall is 1 m thick and centred at z = 80, so its near face is at 79.5 and the root is
        // at 73.8 when the nose touches. The upper bound leaves 0.5 m for overlap, the lower one
        // 3.8 m for rebound, with the gas held throughout.
        Assert.InRange(t.Position.Z, 70f, 74.3f);          // the nose (5.7 m ahead of the root) rests at the wall
        Assert.True(t.Up.Y > 0.95f, "still upright");
        Assert.InRange(t.Position.Y, -0.5f, 0.5f);
        Assert.True(bus.SpeedKmh < 3f);
    }

    [Fact]
    public void Steering_turns_the_bus_and_the_body_rolls()
    {
        var (f, bus) = Start();
        f.Engine.Input.SetKey(Key.Up, true);
        f.Advance(8);
        f.Engine.Input.SetKey(Key.Right, true);
        f.Advance(0.05);
        Assert.True(bus.Steer > 0 && bus.Steer < 0.2f, "the wheel turns gradually");
        f.Advance(2);
        float yaw = bus.Transform.EulerAngles.Y;
        // Angles wrap at 360, so a right turn from 0 reads downward from 360: the band means a
        // turn of 10° to 180°.
        Assert.InRange(yaw, 180f, 350f);                 // turning right is a turn toward −X: yaw decreases
        float roll = bus.Transform.EulerAngles.Z;
        // Brings the wrapped angle back to a signed one, so 358 becomes -2 and the size of the
        // roll can be compared.
        float rollDeg = roll > 180 ? roll - 360 : roll;
        Assert.True(MathF.Abs(rollDeg) > 0.8f, $"visible body roll, got {rollDeg}");
        Assert.True(bus.Transform.Position.X < -3f, "right is −X");
        Assert.True(bus.Transform.Up.Y > 0.95f, "still on its wheels");
    }

    [Theory]
    [InlineData(MobileInputMode.Buttons)]
    [InlineData(MobileInputMode.SteeringWheel)]
    [InlineData(MobileInputMode.Tilt)]
    public void The_kit_mode_picks_the_on_screen_steering_source(MobileInputMode mode)
    {
        var (f, bus) = Start();
        VehicleKit.Mode = mode;
        VehicleInput.GasHeld = true;
        VehicleInput.RightHeld = true;        // only the buttons mode reads these
        VehicleInput.WheelSteer = 1f;         // only the steering-wheel mode reads this
        var size = f.Engine.Input.ScreenSize;
        f.Engine.Input.MousePosition = new Vector2(size.X, size.Y / 2);  // tilt: far right
        if (mode == MobileInputMode.Tilt)
        {
            // the pointer steers in this mode, so the gas is the left button over the road, not the on-screen pedal
            VehicleInput.GasHeld = false;
            f.Engine.Input.MouseDown = true;
        }
        f.Advance(5);
        Assert.True(bus.SpeedKmh > 10, "the pedal works in every mode");
        Assert.True(bus.Steer > 0.9f, $"steering right in mode {mode}");
        // The sources set above still point right, so Steer falling to exactly 0 shows that this
        // mode reads none of them and that the wheel centres itself.
        VehicleKit.Mode = MobileInputMode.Joystick;   // none of the on-screen sources
        f.Advance(2);
        Assert.Equal(0f, bus.Steer);
        TestBus.ResetInput();
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_backs_up_and_the_gas_goes_forward_again()
    {
        var (f, bus) = Start();
        f.Engine.Input.SetKey(Key.Down, true);
        // Reverse does not engage at once: after 0.2 s the pedal still counts as a brake, and only
        // with longer holding does the bus back up.
        f.Advance(0.2);
        Assert.False(bus.IsReversing);
        Assert.True(bus.IsBraking);
        f.Advance(4);
        Assert.True(bus.IsReversing);
        Assert.True(bus.ForwardSpeed < -1f, "backing up");
        f.Engine.Input.SetKey(Key.Down, false);
        f.Engine.Input.SetKey(Key.Up, true);
        f.Advance(0.1);
        Assert.True(bus.IsReversing && bus.IsBraking, "gas while rolling back brakes first");
        f.Advance(4);
        Assert.False(bus.IsReversing);
        Assert.True(bus.ForwardSpeed > 1f);
    }

    [Fact]
    public void Space_holds_the_bus_without_engaging_reverse()
    {
        var (f, bus) = Start();
        // Down alone engages reverse within about 4 s, as the test above shows; with Space held as
        // well it must not.
        f.Engine.Input.SetKey(Key.Space, true);
        f.Engine.Input.SetKey(Key.Down, true);
        f.Advance(3);
        Assert.False(bus.IsReversing);
        Assert.InRange(bus.SpeedKmh, 0, 0.5f);
    }

    [Fact]
    public void A_kinematic_bus_and_a_hidden_bus_do_not_move()
    {
        var (f, bus) = Start();
        var body = bus.GameObject.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        var at = bus.Transform.Position;
        // The gas stays held through the kinematic, hidden and released stages, so only those
        // states can be what keeps the bus still. The position is compared exactly, with no
        // tolerance for creep.
        VehicleInput.GasHeld = true;
        f.Advance(3);
        Assert.Equal(at, bus.Transform.Position);
        body.IsKinematic = false;
        bus.GameObject.SetActive(false);
        f.Advance(3);
        Assert.Equal(at, bus.Transform.Position);
        bus.GameObject.SetActive(true);
        f.Advance(3);
        Assert.True(bus.Transform.Position.Z > at.Z + 2, "released, it drives off");
        TestBus.ResetInput();
    }

    [Fact]
    public void Engine_note_is_silent_with_zero_volumes_and_its_pitch_rises_with_speed()
    {
        var (f, bus) = Start();
        var sound = bus.EngineSound!;
        bus.IdleEngineVolume = 0; bus.MaxEngineVolume = 0;
        Assert.Equal(0f, sound.Volume);   // silent at once, not a frame later
        f.Frames(2);
        // Zero volume mutes the note without stopping it, so it can fade back in without a
        // restart.
        Assert.True(sound.IsPlaying);
        Assert.Equal(0f, sound.Volume);
        float idlePitch = sound.Pitch;
        Assert.InRange(idlePitch, 0.55f, 0.7f);
        bus.IdleEngineVolume = 0.056f; bus.MaxEngineVolume = 0.019f;
        f.Frames(2);
        Assert.Equal(0.056f, sound.Volume, 3);
        f.Engine.Input.SetKey(Key.Up, true);
        f.Advance(4);
        Assert.True(sound.Pitch > idlePitch + 0.3f, $"pitch {sound.Pitch}");
        Assert.InRange(sound.Pitch, 0.6f, 2.0f);
        // The upper bound is just under the idle volume of 0.056, so a volume that never moved
        // with the revs would fail.
        Assert.InRange(sound.Volume, 0.019f, 0.0559f);   // toward the (lower) full-revs volume
        Assert.True(bus.EngineRpm01 > 0.2f);
    }

    [Fact]
    public void The_same_inputs_give_the_same_drive()
    {
        static Vector3 Run()
        {
            var (f, bus) = Start();
            var inp = f.Engine.Input;
            inp.SetKey(Key.Up, true);
            // Twelve rounds of 2 s steering and 3 s straight make 60 s; rounds 0, 3, 6 and 9 go
            // left, the other eight right.
            for (int i = 0; i < 12; i++)
            {
                inp.SetKey(i % 3 == 0 ? Key.Left : Key.Right, true);
                f.Advance(2);
                inp.SetKey(Key.Left, false); inp.SetKey(Key.Right, false);
                f.Advance(3);
            }
            return bus.Transform.Position;
        }
        var a = Run();
        var b = Run();
        Assert.True(a.Length() > 200, "it drove somewhere");
        // Exact equality: randomness, wall-clock time or state left over from the first run would
        // show here. The length check above rules out two buses that merely stood still.
        Assert.Equal(a, b);
    }

    [Fact]
    public void A_bad_tuning_is_refused_with_its_reason()
    {
        var bus = new BusVehicle();
        // The setter must check before it assigns, because the bus has to keep the very same
        // Default instance after the throw.
        var e = Assert.Throws<ArgumentException>(() => bus.Tuning = VehicleTuning.Default with { Mass = -5 });
        Assert.Contains("Mass", e.Message);
        Assert.Same(VehicleTuning.Default, bus.Tuning);
    }
}
