/*
 * Works the game's screens by mouse and keyboard in a headless run. Named clicks go through the
 * UI, which refuses a covered or hidden control, while the wheel and brake tests set the input
 * state by hand. Frames must run after each input before its effect can be read. VehicleInput and
 * VehicleKit are static, so the class joins the GameState collection, whose tests do not run side
 * by side.
 */
using Velmora.platform.vehiclekit;

namespace Velmora.Tests.Run;

[Collection(GameState.Name)]
public class ClickTests
{
    static void Click(RunFixture f, string name)
    {
        // A refused click fails the test with the UI's own reason. The frame that follows lets the
        // game react before the next check.
        Assert.True(f.Engine.Ui.Click(name, out var error), error);
        f.Frames(1);
    }

    [Fact]
    public void The_loading_panel_takes_the_pointer_until_it_hides()
    {
        var f = new RunFixture();
        f.Frames(1);
        Assert.False(f.Engine.Ui.Click("PauseButton", out var error));
        // The error names the panel in the way, which shows that the button exists but is covered.
        Assert.Contains("loadingPanel", error);
        f.Advance(0.3);
        Click(f, "PauseButton");
        Assert.True(f.Gm.pauseMenu!.ActiveSelf);
    }

    [Fact]
    public void Every_screen_is_worked_with_the_mouse()
    {
        var f = new RunFixture(level: 4);
        f.Advance(0.3);
        Click(f, "CameraButton");
        Assert.Equal(1, f.Hud.CameraChange.i);
        Click(f, "DashboardButton");
        Assert.True(f.Find("DashboardCloseButton").ActiveSelf);
        Click(f, "DashboardCloseButton");
        Click(f, "SteerRightButton");
        // A click presses and releases, so the steering button must not remain held.
        Assert.False(VehicleInput.RightHeld);

        Click(f, "PauseButton");
        Click(f, "ControlsButton");
        Click(f, "SchemeSteering");
        Assert.Equal(MobileInputMode.SteeringWheel, VehicleKit.Mode);
        Click(f, "LeftHandButton");
        Click(f, "SchemeBackButton");
        Assert.False(f.Hud.SchemePanel.ActiveSelf);
        Click(f, "ResumeButton");
        Assert.True(f.Bus.ActiveSelf);
        Assert.True(f.Find("SteeringWheel").ActiveInHierarchy);
        // The wheel scheme is now chosen, so the steering buttons cannot be clicked.
        Assert.False(f.Engine.Ui.Click("SteerLeftButton", out _));

        f.Gm.callComplete();
        f.Advance(0.2);
        Click(f, "NextButton");
        Assert.Equal(5, f.Store.GetInt("levelNumber"));
        Assert.True(f.Gm.loadingPanel!.ActiveSelf);
    }

    [Theory]
    [InlineData("FailRestartButton", "Gameplay")]
    [InlineData("FailHomeButton", "MainMenu")]
    public void The_fail_screen_leads_on(string button, string scene)
    {
        var f = new RunFixture();
        f.Advance(0.3);
        for (int n = 0; n < 3; n++) { f.Enter("GameOver"); f.Advance(5.1); }
        Assert.True(f.Gm.levelFailMenu!.ActiveSelf);
        Click(f, button);
        f.Advance(2.9);
        Assert.Equal(scene, f.Engine.Scenes.Current!.Name);
    }

    [Fact]
    public void Holding_the_wheel_and_dragging_steers()
    {
        var f = new RunFixture();
        f.Advance(0.3);
        f.Hud.Controls.selectSteering();
        f.Frames(1);
        var wheel = f.Find("SteeringWheel");
        var box = wheel.GetComponent<Velmora.Engine.UI.UiRect>()!.ComputeBox();
        var input = f.Engine.Input;
        input.MousePosition = box.Center;
        // Both flags are set by hand: pressed marks the frame the button goes down, down that it
        // is held.
        input.MouseDown = true; input.MousePressed = true;
        f.Frames(1);
        // A quarter of the wheel's width to the right should give about half of full steering.
        input.MousePosition = box.Center + new System.Numerics.Vector2(box.Size.X * 0.25f, 0);
        f.Frames(2);
        Assert.InRange(VehicleInput.WheelSteer, 0.4f, 0.6f);
        input.MouseDown = false; input.MouseReleased = true;
        // The released wheel needs time to turn back, so it is read after a second.
        f.Advance(1);
        Assert.Equal(0f, VehicleInput.WheelSteer);
    }

    [Fact]
    public void The_keyboard_brake_sounds_like_the_pedal()
    {
        var f = new RunFixture();
        f.Advance(0.3);
        f.Engine.Input.SetKey(Velmora.Engine.Input.Key.Space, true);
        f.Frames(1);
        Assert.True(f.Gm.BrakeAudio!.ActiveSelf && f.Gm.ReverseAudio!.ActiveSelf);
        f.Engine.Input.SetKey(Velmora.Engine.Input.Key.Space, false);
        f.Frames(1);
        Assert.False(f.Gm.BrakeAudio.ActiveSelf);
        Assert.True(f.Gm.IsInvoking("DelayCollide"));
    }
}
