using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.level;
using Velmora.level.hud;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;
using Velmora.Tests.Gameplay;

namespace Velmora.Tests.Vehicle;

/// <summary>What the bus shows and sounds besides driving: its door leaves swinging with the doors, the horn and
/// the indicators, on the buses as the gameplay scene fits them.</summary>
[Collection(GameState.Name)]
public class BusSignalsTests
{
    public static TheoryData<int> Garage => new() { 0, 1, 2, 3 };

    /// <summary>Bus <paramref name="index"/> built and fitted on a large flat ground, free to drive.</summary>
    static (EngineFixture f, BusModel model, BusVehicle bus) Driving(int index = 0)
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
        bus!.GameObject.GetComponent<Rigidbody>()!.IsKinematic = false;
        f.Advance(0.5);   // settle on the springs
        return (f, model!, bus);
    }

    /// <summary>How far a leaf stands open about its hinge, degrees (its sign the way it swings).</summary>
    static float Angle(DoorLeaf leaf)
    {
        var q = leaf.Hinge.Transform.LocalRotation;
        return 2 * MathF.Atan2(q.Y, q.W) / MathUtil.Deg2Rad;
    }

    /// <summary>Where the leaf's free edge is, in the bus's own frame.</summary>
    static Vector3 FreeEdge(BusModel model, DoorLeaf leaf)
    {
        var hinge = leaf.Hinge.Transform;
        float toward = leaf.OpenAngle > 0 ? -1 : 1;   // the front leaf reaches back from its hinge, the rear one forward
        var world = hinge.TransformPoint(new Vector3(0, 1, toward * 0.5f));
        return model.Transform.InverseTransformPoint(world);
    }

    [Theory]
    [MemberData(nameof(Garage))]
    public void The_door_leaves_follow_the_doors_open_outward_and_close_flush(int index)
    {
        var (f, model, bus) = Driving(index);
        var doors = bus.GameObject.GetComponent<BusDoors>()!;
        var leaves = model.DoorLeaves;
        Assert.Equal(2 * doors.Count, leaves.Count);
        Assert.Equal(Enumerable.Range(0, doors.Count).SelectMany(i => new[] { i, i }), leaves.Select(l => l.Doorway));
        float side = -model.Definition.Width / 2;
        Assert.All(leaves, l => Assert.Equal(0f, Angle(l), 3));
        Assert.All(leaves, l => Assert.InRange(FreeEdge(model, l).X, side - 0.06f, side + 0.06f));   // shut: in the side

        Assert.True(doors.Open());
        var seen = new List<(float Amount, float Angle)>();
        while (!doors.IsOpen)
        {
            f.Frames(1);
            seen.Add((doors.Amount, MathF.Abs(Angle(leaves[0]))));
            Assert.All(leaves, l => Assert.Equal(MathF.Abs(Angle(leaves[0])), MathF.Abs(Angle(l)), 3));   // all together
            Assert.True(seen.Count < 200, "the doors never opened");
        }
        Assert.InRange(seen.Count, BusDoors.SwingSeconds * 60 - 3, BusDoors.SwingSeconds * 60 + 3);
        for (int i = 1; i < seen.Count; i++)   // wider with every physics step that opened the doors further
            Assert.True(seen[i].Amount > seen[i - 1].Amount && seen[i].Amount < 0.999f ? seen[i].Angle > seen[i - 1].Angle : seen[i].Angle >= seen[i - 1].Angle,
                $"frame {i}: {seen[i - 1]} then {seen[i]}");
        Assert.All(leaves, l => Assert.Equal(l.OpenAngle, Angle(l), 3));
        // Open, every leaf stands out from the side, clear of its doorway.
        Assert.All(leaves, l => Assert.True(FreeEdge(model, l).X < side - 0.4f, $"leaf of doorway {l.Doorway} at x {FreeEdge(model, l).X}"));

        doors.Close();
        f.Advance(BusDoors.SwingSeconds * 0.5);
        Assert.InRange(MathF.Abs(Angle(leaves[0])), 1f, MathF.Abs(leaves[0].OpenAngle) - 1f);
        f.Advance(BusDoors.SwingSeconds * 0.6);
        Assert.True(doors.IsShut);
        Assert.All(leaves, l => Assert.Equal(0f, Angle(l), 3));
    }

    [Fact]
    public void The_doors_hiss_as_they_start_to_open_and_to_shut()
    {
        var (f, _, bus) = Driving();
        var doors = bus.GameObject.GetComponent<BusDoors>()!;
        var sound = bus.GameObject.GetComponent<BusDoorLeaves>()!.Sound!;
        Assert.Equal(0, sound.PlayCount);
        doors.Open();
        f.Frames(1);
        Assert.Equal((1, 1f), (sound.PlayCount, sound.Pitch));
        doors.Open();                       // asked again while opening: no second hiss
        f.Advance(1.5);
        Assert.Equal(1, sound.PlayCount);
        doors.Close();
        f.Frames(1);
        Assert.Equal((2, BusDoorLeaves.ShutPitch), (sound.PlayCount, sound.Pitch));
    }

    [Fact]
    public void The_horn_sounds_while_held_on_its_key_or_the_pad_and_stops_when_let_go()
    {
        var (f, _, bus) = Driving();
        var horn = bus.GameObject.GetComponent<BusHorn>()!;
        var sound = horn.Sound!;
        Assert.True(sound.Loop);
        f.Frames(5);
        Assert.False(sound.IsPlaying);

        f.Engine.Input.SetKey(Key.H, true);
        f.Frames(1);
        Assert.True(sound.IsPlaying);
        Assert.True(sound.Volume < BusHorn.Volume, "the horn swells in");
        f.Advance(BusHorn.AttackSeconds + 0.05);
        Assert.Equal(BusHorn.Volume, sound.Volume, 3);
        f.Advance(2);                        // held: it goes on sounding
        Assert.True(sound.IsPlaying);
        Assert.Equal(1, sound.PlayCount);

        f.Engine.Input.SetKey(Key.H, false);
        f.Frames(1);
        Assert.True(sound.IsPlaying && sound.Volume < BusHorn.Volume, "the horn dies away");
        f.Advance(BusHorn.ReleaseSeconds + 0.05);
        Assert.False(sound.IsPlaying);
        Assert.Equal(0f, sound.Volume);

        f.Engine.Input.SetPad(PadButton.RightStickPress, true);
        f.Advance(0.2);
        Assert.True(sound.IsPlaying);
        // Out of play (the pause takes the bus out) it falls silent at once, held or not.
        bus.GameObject.SetActive(false);
        Assert.False(sound.IsPlaying);
        f.Engine.Input.SetPad(PadButton.RightStickPress, false);
        bus.GameObject.SetActive(true);
        f.Advance(0.2);
        Assert.False(sound.IsPlaying);
    }

    static void Tap(EngineFixture f, Key key)
    {
        f.Engine.Input.SetKey(key, true);
        f.Frames(1);
        f.Engine.Input.SetKey(key, false);
        f.Frames(1);
    }

    [Fact]
    public void The_indicators_blink_steadily_on_their_own_side_and_a_second_press_stops_them()
    {
        var (f, model, bus) = Driving();
        var ind = bus.GameObject.GetComponent<BusIndicators>()!;
        var lights = new List<(double T, bool Lit)>();
        ind.Blinked += lit => lights.Add((f.Engine.Clock.TimeD, lit));
        Assert.Equal(IndicatorSide.Off, ind.Side);
        Assert.False(model.IndicatorLeft.ActiveSelf || model.IndicatorRight.ActiveSelf);

        f.Engine.Input.SetKey(Key.Q, true);
        f.Frames(1);
        Assert.Equal((IndicatorSide.Left, true), (ind.Side, ind.Lit));   // lit at once
        Assert.True(model.IndicatorLeft.ActiveSelf);
        f.Engine.Input.SetKey(Key.Q, false);
        for (int i = 0; i < 6 * 60; i++)
        {
            f.Frames(1);
            Assert.Equal(ind.Lit, model.IndicatorLeft.ActiveSelf);
            Assert.False(model.IndicatorRight.ActiveSelf);
        }
        // Nine blinks in six seconds, each lit half of its beat, the beats even to a frame.
        var on = lights.Where(l => l.Lit).Select(l => l.T).ToList();
        var off = lights.Where(l => !l.Lit).Select(l => l.T).ToList();
        Assert.Equal(9, on.Count);
        double beat = 1 / BusIndicators.BlinkHz;
        for (int i = 1; i < on.Count; i++) Assert.Equal(beat, on[i] - on[i - 1], 1.5 / 60);
        for (int i = 0; i < off.Count; i++) Assert.Equal(beat / 2, off[i] - on[i], 1.5 / 60);
        Assert.Equal(lights.Count, ind.Tick!.PlayCount);   // the relay ticks at each change

        Tap(f, Key.R);                                     // the other side's key switches over
        Assert.Equal((IndicatorSide.Right, true), (ind.Side, ind.Lit));
        Assert.True(model.IndicatorRight.ActiveSelf);
        Assert.False(model.IndicatorLeft.ActiveSelf);
        Tap(f, Key.R);                                     // and pressed again, it stops
        Assert.Equal((IndicatorSide.Off, false), (ind.Side, ind.Lit));
        f.Advance(2);
        Assert.False(model.IndicatorLeft.ActiveSelf || model.IndicatorRight.ActiveSelf);

        f.Engine.Input.SetPad(PadButton.DPadLeft, true);   // the pad's D-pad works them too
        f.Frames(1);
        f.Engine.Input.SetPad(PadButton.DPadLeft, false);
        f.Frames(1);
        Assert.Equal(IndicatorSide.Left, ind.Side);
    }

    /// <summary>Turns the bus by holding one way until its heading has changed <paramref name="degrees"/>, then lets
    /// the wheel come back.</summary>
    static void Turn(EngineFixture f, BusVehicle bus, bool left, float degrees)
    {
        float Heading() => MathF.Atan2(bus.Transform.Forward.X, bus.Transform.Forward.Z) / MathUtil.Deg2Rad;
        float start = Heading(), turned = 0, last = start;
        VehicleInput.LeftHeld = left;
        VehicleInput.RightHeld = !left;
        for (int i = 0; i < 60 * 30 && turned < degrees; i++)
        {
            f.Frames(1);
            float h = Heading();
            turned += MathF.Abs(MathUtil.Wrap360(h - last + 180) - 180);
            last = h;
        }
        Assert.True(turned >= degrees, $"the bus turned only {turned:0}°");
        VehicleInput.LeftHeld = VehicleInput.RightHeld = false;
    }

    [Fact]
    public void An_indicator_cancels_itself_once_the_turn_it_shows_is_made_and_the_wheel_is_back()
    {
        var (f, _, bus) = Driving();
        var ind = bus.GameObject.GetComponent<BusIndicators>()!;
        VehicleInput.GasHeld = true;
        f.Advance(3);
        Assert.True(bus.SpeedKmh > 10, $"{bus.SpeedKmh:0} km/h");

        // Indicating left, a turn to the right and a drive straight on leave it blinking.
        Tap(f, Key.Q);
        Turn(f, bus, left: false, 60);
        f.Advance(2);
        Assert.Equal(IndicatorSide.Left, ind.Side);

        // The turn to the left: on while the wheel is still turned, off once it is back.
        Turn(f, bus, left: true, BusIndicators.CancelAfterDegrees + 65);
        Assert.Equal(IndicatorSide.Left, ind.Side);
        f.Advance(2);
        Assert.Equal(IndicatorSide.Off, ind.Side);
        Assert.False(ind.Lit);

        // A slight bend the indicated way is no turn.
        Tap(f, Key.R);
        Turn(f, bus, left: false, 15);
        f.Advance(2);
        Assert.Equal(IndicatorSide.Right, ind.Side);
        TestBus.ResetInput();
    }
}

/// <summary>The horn and the indicators in a running level, with the HUD's arrows and the pause screen.</summary>
[Collection(GameState.Name)]
public class BusSignalsInPlayTests
{
    [Fact]
    public void The_HUD_arrow_blinks_with_the_bus_and_the_pause_silences_the_horn()
    {
        var g = new GameplayFixture(3).Play();
        g.Advance(0.5);
        var bus = g.Level.player!;
        var ind = bus.GetComponent<BusIndicators>()!;
        var left = g.Engine.Find("IndicatorArrowLeft")!.GetComponent<Image>()!;
        var right = g.Engine.Find("IndicatorArrowRight")!.GetComponent<Image>()!;
        Assert.Equal(IndicatorLamps.Dark, left.IconColor);

        g.Engine.Input.SetKey(Key.Q, true);
        g.Frames(1);
        g.Engine.Input.SetKey(Key.Q, false);
        int litFrames = 0;
        for (int i = 0; i < 120; i++)
        {
            g.Frames(1);
            Assert.Equal(ind.Lit ? IndicatorLamps.Lit : IndicatorLamps.Dark, left.IconColor);
            Assert.Equal(IndicatorLamps.Dark, right.IconColor);
            if (ind.Lit) litFrames++;
        }
        Assert.InRange(litFrames, 50, 70);   // lit half the time

        var horn = bus.GetComponent<BusHorn>()!;
        g.Engine.Input.SetKey(Key.H, true);
        g.Advance(0.3);
        Assert.True(horn.Sounding);
        g.Engine.FindComponent<GameManager>()!.OnPauseClick();
        g.Frames(2);
        Assert.False(horn.Sounding);
        Assert.Equal(IndicatorLamps.Dark, left.IconColor);   // no bus in play: both dark
        g.Engine.Input.SetKey(Key.H, false);
    }
}
