using System.Numerics;
using Velmora.Engine.Input;
using Velmora.frame;
using Velmora.level.hud;
using Velmora.platform.ads;
using Velmora.platform.vehiclekit;
using Velmora.view;

namespace Velmora.Tests.Run;

/// <summary>A level played at a desk through the real game, headless: keys and mouse buttons pressed as a player
/// presses them.</summary>
[Collection(GameState.Name)]
public class DeskPlayTests
{
    // Settings → CONTROLS → a click on the scheme's button: the choice opens, and the press that opened it picks
    // nothing in it, be the click quick, slow or double.
    [Theory]
    [InlineData(0, false)]
    [InlineData(6, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    public void A_click_on_the_control_scheme_button_opens_the_choice_and_picks_nothing(int frames, bool twice)
    {
        using var g = new DeskGame().ToLevel(3);
        g.Key(Key.Escape);
        Assert.True(g.Gm.pauseMenu!.ActiveSelf);
        g.ClickOn("SettingsButton");
        g.ClickOn("SettingsTabCONTROLS");
        g.ClickOn("ChooseSchemeButton", frames);
        if (twice) g.Click(frames);
        g.Frames(2);
        Assert.True(g.Gm.SelectControls!.ActiveInHierarchy);
        Assert.Equal((1, 0, 0), (g.Engine.Prefs.GetInt(PrefKeys.Btns), g.Engine.Prefs.GetInt(PrefKeys.Tilt), g.Engine.Prefs.GetInt(PrefKeys.Steering)));
        Assert.Equal(MobileInputMode.Buttons, VehicleKit.Mode);
        g.Advance(0.5);
        g.ClickOn("SchemeTilt", frames);                 // a click of its own picks
        Assert.Equal(MobileInputMode.Tilt, VehicleKit.Mode);
    }

    // The app-open advertisement comes at every return to the foreground: a running level waits under it, and
    // whether the player closes it with Esc or with its button, the level shows its pause card after it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_level_waits_under_the_advertisement_and_shows_its_pause_card_after_it(bool withEsc)
    {
        using var g = new DeskGame(network: true).ToLevel(3);
        g.Advance(2);                                    // the next app-open advertisement has loaded
        g.KeyDown(Key.W);
        g.Advance(1);
        Assert.True(g.Bus.SpeedKmh > 3, "the bus drives");
        LocalAdNetwork.ReportAppState(g.Engine, true);
        g.Frames(3);
        var ad = g.Engine.Survivors.AllObjects().Select(o => o.GetComponent<AdOverlay>()).Single(a => a != null)!;
        Assert.True(g.Gm.pauseMenu!.ActiveSelf);
        Assert.False(g.Gm.IsRunning);
        g.KeyUp(Key.W);
        if (withEsc) g.Key(Key.Escape);
        else g.ClickOn("AdSkipButton");
        g.Frames(3);
        Assert.True(ad.IsClosed);
        Assert.True(g.Gm.pauseMenu.ActiveSelf, "the pause card is up after the advertisement");
        Assert.False(g.Gm.IsRunning);
        g.Key(Key.Escape);                               // and the next Esc resumes, as on any pause card
        Assert.True(g.Gm.IsRunning);
    }

    // AUTO: the pedals and steering buttons show while the pointer is used and step aside after a few seconds of
    // driving by keys; the pause and camera buttons stay. NEVER and ALWAYS hold whatever the hands do.
    [Theory]
    [InlineData(OnScreenControls.Auto)]
    [InlineData(OnScreenControls.Always)]
    [InlineData(OnScreenControls.Never)]
    public void Keys_driving_for_a_few_seconds_put_the_pedals_aside_and_the_pointer_brings_them_back(OnScreenControls mode)
    {
        using var g = new DeskGame(settings: s => s.OnScreenControls.Value = mode).ToLevel(3);
        var driving = g.Find("DrivingControls");
        Assert.Equal(mode != OnScreenControls.Never, driving.ActiveSelf);
        g.KeyDown(Key.W);
        g.Advance(DrivingControlsShown.HideAfterSeconds - 0.5);
        g.KeyDown(Key.A);
        g.Advance(1);
        Assert.Equal(mode == OnScreenControls.Always, driving.ActiveSelf);
        Assert.True(g.Find("PauseButton").ActiveInHierarchy && g.Find("CameraButton").ActiveInHierarchy);
        Assert.False(g.Find("GasPedal").ActiveInHierarchy && mode != OnScreenControls.Always);
        g.MoveTo(g.Engine.Input.MousePosition + new Vector2(40, -20));
        Assert.Equal(mode != OnScreenControls.Never, driving.ActiveSelf);
        g.KeyUp(Key.A);
        g.KeyUp(Key.W);
    }

    [Fact]
    public void A_pedal_held_with_the_mouse_never_steps_aside_under_it()
    {
        using var g = new DeskGame().ToLevel(3);
        g.MoveTo(g.CentreOf("GasPedal"));
        g.Down();
        g.KeyDown(Key.D);                                // steering by keys while the mouse holds the gas
        g.Advance(DrivingControlsShown.HideAfterSeconds + 1);
        Assert.True(g.Find("DrivingControls").ActiveSelf);
        Assert.True(VehicleInput.GasHeld);
        g.Up();
        g.KeyUp(Key.D);
        Assert.False(VehicleInput.GasHeld);
    }

    static void Scheme(DeskGame g, MobileInputMode mode)
    {
        var c = Controls.instance!;
        switch (mode)
        {
            case MobileInputMode.Tilt: c.selectTilt(); break;
            case MobileInputMode.SteeringWheel: c.selectSteering(); break;
            default: c.selectBtns(); break;
        }
        g.Frames(2);
    }

    /// <summary>A spot of the road with no control on it: the middle of the view, above the bus.</summary>
    static readonly Vector2 Road = new(640, 250);

    // In every scheme a mouse button held on the road is a pedal: the left the gas, the right the brake.
    [Theory]
    [InlineData(MobileInputMode.Buttons)]
    [InlineData(MobileInputMode.Tilt)]
    [InlineData(MobileInputMode.SteeringWheel)]
    public void The_mouse_buttons_are_the_pedals_where_no_control_is_in_every_scheme(MobileInputMode mode)
    {
        using var g = new DeskGame().ToLevel(3);
        Scheme(g, mode);
        g.MoveTo(Road);
        g.Down(PointerButton.Left);
        g.Advance(1);
        Assert.Equal(1f, g.Bus.ThrottleInput);
        Assert.True(g.Bus.SpeedKmh > 2, "the left button drove the bus");
        g.Up(PointerButton.Left);
        g.Down(PointerButton.Right);
        g.Frames(10);
        Assert.Equal(1f, g.Bus.BrakeInput);
        Assert.Equal(0f, g.Bus.ThrottleInput);
        g.Up(PointerButton.Right);
        g.Frames(5);
        Assert.Equal((0f, 0f), (g.Bus.ThrottleInput, g.Bus.BrakeInput));
    }

    // One hand on the mouse: the wheel dragged with the left button while the right brakes, and the steering
    // buttons pressed with one button while the other holds a pedal on the road.
    [Fact]
    public void One_button_holds_a_pedal_while_the_other_steers()
    {
        using var g = new DeskGame().ToLevel(3);
        Scheme(g, MobileInputMode.SteeringWheel);
        g.MoveTo(Road);
        g.Down(PointerButton.Right);                      // brake on the road
        var wheel = g.CentreOf("SteeringWheel");
        g.MoveTo(wheel);
        g.Down(PointerButton.Left);                       // grab the wheel and drag it right
        g.MoveTo(wheel + new Vector2(60, 0));
        g.Frames(5);
        Assert.Equal(1f, g.Bus.BrakeInput);
        Assert.True(g.Bus.Steer > 0.2f, $"the wheel steers: {g.Bus.Steer}");
        g.Up(PointerButton.Left);
        g.Up(PointerButton.Right);

        Scheme(g, MobileInputMode.Buttons);
        g.MoveTo(Road);
        g.Down(PointerButton.Left);                       // gas on the road
        g.MoveTo(g.CentreOf("SteerLeftButton"));
        g.Down(PointerButton.Right);                      // the right button presses the steering button
        g.Advance(0.6);
        Assert.Equal(1f, g.Bus.ThrottleInput);
        Assert.True(g.Bus.Steer < -0.5f, $"the left button steers: {g.Bus.Steer}");
        g.Up(PointerButton.Right);
        g.Up(PointerButton.Left);
        g.Frames(3);
        Assert.False(VehicleInput.LeftHeld);
        Assert.Equal(0f, g.Bus.ThrottleInput);
    }

    [Fact]
    public void The_first_levels_hint_goes_after_a_few_seconds_of_driving()
    {
        using var g = new DeskGame().ToLevel(1);
        var hint = g.Gm.GasBtn!.GetChild(1).GetComponent<Velmora.Engine.UI.Image>()!;
        Assert.True(hint.Enabled);
        g.Advance(HintCaption.DriveHintSeconds + 1);      // standing still: it stays
        Assert.True(hint.Enabled);
        g.KeyDown(Key.W);
        g.Advance(HintCaption.DriveHintSeconds + 0.5);
        Assert.False(hint.Enabled);
        g.KeyUp(Key.W);
    }

    // The cue of a hit is written on the screen while the captions are on, and nothing is while they are off.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hit_is_captioned_when_captions_are_on(bool on)
    {
        using var g = new DeskGame(settings: s => s.Captions.Value = on).ToLevel(3);
        var captions = g.Engine.Scenes.Current!.AllObjects().Select(o => o.GetComponent<SoundCaptions>()).Single(c => c != null)!;
        Assert.Equal("", captions.Shown);
        Assert.Null(scenario.GameplayScripting.Touch(g.Engine, "GameOver", 0));
        g.Frames(10);
        Assert.Equal(on ? "[CRASH] A hit" : "", captions.Shown);
        g.Advance(SoundCaptions.ShowSeconds + 0.5);
        Assert.Equal("", captions.Shown);
    }

    [Fact]
    public void Camera_shake_and_the_interface_scale_follow_their_settings()
    {
        using var g = new DeskGame(settings: s => { s.CameraShake.Value = false; s.InterfaceScale.Value = 125; }).ToLevel(3);
        Assert.Equal(1.25f, g.Engine.Ui.InterfaceScale);
        var cam = g.Engine.Scenes.Current!.AllObjects().Select(o => o.GetComponent<VehicleCamera>()).First(c => c != null)!;
        cam.Shake(0.3f);
        Assert.Equal(0f, cam.ShakeAmount);
        g.Settings.Change(s => { s.CameraShake.Value = true; s.InterfaceScale.Value = 150; });
        cam.Shake(0.3f);
        Assert.Equal(0.3f, cam.ShakeAmount);
        Assert.Equal(1.5f, g.Engine.Ui.InterfaceScale);
    }
}
