using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;
using Velmora.Tests.UI;

namespace Velmora.Tests.Vehicle;

/// <summary>The tilt scheme driven by a mouse alone: its place across the window steers, its buttons are the pedals,
/// and reaching for the on-screen pedal does not steer.</summary>
[Collection(GameState.Name)]
public class TiltWithMouseTests
{
    [Fact]
    public void The_pointer_steers_the_buttons_drive_and_holding_the_on_screen_pedal_keeps_the_lean()
    {
        TestBus.ResetInput();
        BusVehicle? bus = null;
        var f = new EngineFixture(b =>
        {
            TestBus.Ground(b.Scene);
            bus = TestBus.Make(b.Scene, null);
            var canvas = b.CreateObject("Hud");
            canvas.AddComponent(new Canvas());
            // the gas pedal in the bottom-right corner, as the HUD has it
            var gas = UiFixture.Add(canvas, "GasPedal", UiPlace.BottomRight(24, 24, 112, 170), new Button());
            gas.OnPress = () => VehicleInput.GasHeld = true;
            gas.OnRelease = () => VehicleInput.GasHeld = false;
        });
        var input = f.Engine.Input;
        var size = input.ScreenSize;
        try
        {
            VehicleKit.Mode = MobileInputMode.Tilt;
            f.Advance(1.5);
            // lean left with the pointer, no pedal: the wheel turns, the bus stays
            input.MousePosition = new Vector2(size.X * 0.25f, size.Y * 0.4f);
            f.Advance(1.5);
            Assert.True(bus!.Steer < -0.3f, $"leaning left, got {bus.Steer}");
            Assert.True(bus.SpeedKmh < 1);

            // the pointer travels to the pedal in the bottom-right corner and holds it
            input.MousePosition = new Vector2(size.X - 60, size.Y - 100);
            f.Frames(1);
            input.QueueMouseButton(PointerButton.Left, true);
            f.Advance(3);
            Assert.True(VehicleInput.GasHeld);
            Assert.True(bus.SpeedKmh > 5, $"the pedal drives, got {bus.SpeedKmh}");
            Assert.True(bus.Steer < -0.3f, $"the lean is kept while the pedal is held, got {bus.Steer}");

            // let go, lean right over the road and hold the left button there: it is the gas
            input.QueueMouseButton(PointerButton.Left, false);
            f.Frames(2);
            input.MousePosition = new Vector2(size.X * 0.8f, size.Y * 0.4f);
            float before = bus.SpeedKmh;
            input.QueueMouseButton(PointerButton.Left, true);
            f.Advance(2);
            Assert.False(VehicleInput.GasHeld);
            Assert.True(bus.Steer > 0.3f, $"leaning right, got {bus.Steer}");
            Assert.True(bus.SpeedKmh > before - 1, "the left button over the road is the gas");
            Assert.True(bus.ThrottleInput > 0.99f);
        }
        finally
        {
            VehicleKit.Mode = MobileInputMode.Buttons;
            TestBus.ResetInput();
        }
    }
}
