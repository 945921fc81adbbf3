/*
 * Checks what the player sees through and steers with: the camera button, the dashboard view, the
 * control schemes and the pedals. The tests build a RunFixture, let it run a frame or more so the
 * scene starts, then call the component or the button's own delegate and read back active flags,
 * stored preferences and static state. Controls, VehicleKit.Mode, VehicleInput and
 * DashboardView.instance are static and outlive a fixture, so the class shares a collection with
 * the other tests of game state and does not run beside them.
 */
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;
using Velmora.view;
using Velmora.view.cameras;

namespace Velmora.Tests.Run;

[Collection(GameState.Name)]
public class ViewTests
{
    /// <summary>
    /// True while the rig's camera orbits the bus, which the cycle below expects only when it is
    /// back at the start.
    /// </summary>
    static bool Orbit(RunFixture f) => f.Rig.GetComponent<KitCamera>()!.orbitInThirdPerson;

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void Camera_button_cycles_first_view_second_view_and_back(int bus)
    {
        var f = new RunFixture(bus: bus);
        f.Frames(2);
        var cc = f.Hud.CameraChange;
        // The list holds two outside cameras for each of four buses, then one inside camera for
        // each. Bus 2 has entries 4, 5 and 10.
        var first = cc.Camera[2 * bus]; var second = cc.Camera[2 * bus + 1]; var inside = cc.Camera[8 + bus];
        var rigChild = f.Rig.GetChild(0);
        // These three are set opposite to what the return to the start must leave, so the checks
        // after the third press prove that it resets them.
        inside.SetActive(true);
        f.Bus.GetChild(0).SetActive(true);
        cc.BusBody[bus].SetActive(false);

        cc.ChangeCamera();
        Assert.Equal((1, true, false, false, false), (cc.i, first.ActiveSelf, second.ActiveSelf, rigChild.ActiveSelf, Orbit(f)));
        cc.ChangeCamera();
        // The index goes 1, 3, 0 and skips 2, so it is a state number and not a position in the
        // camera list.
        Assert.Equal((3, false, true, false), (cc.i, first.ActiveSelf, second.ActiveSelf, rigChild.ActiveSelf));
        cc.ChangeCamera();
        Assert.Equal((0, false, false, true, true), (cc.i, first.ActiveSelf, second.ActiveSelf, rigChild.ActiveSelf, Orbit(f)));
        Assert.False(inside.ActiveSelf);
        Assert.True(cc.BusBody[bus].ActiveSelf);
        Assert.False(f.Bus.GetChild(0).ActiveSelf);
        cc.ChangeCamera();
        Assert.True(first.ActiveSelf);
        Assert.Equal(12, cc.Camera.Count);
        Assert.Equal(12, cc.Camera.Distinct().Count());
    }

    /// <summary>
    /// Valid buses are 0 to 3. Bus 4 matters most: 2 * 4 = 8 is still inside the list of twelve, so
    /// without a range check it would switch on the inside camera of bus 0 instead of failing.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    [InlineData(4)]
    public void Camera_button_does_nothing_for_an_unknown_bus(int bus)
    {
        var f = new RunFixture(bus: 0);
        f.Frames(2);
        // Changed after the fixture is built for bus 0, so the button has to go by the number
        // stored at the time of the press.
        f.Store.SetInt("CurrentPlayer", bus);
        var cc = f.Hud.CameraChange;
        // Four presses and not three: a working cycle is back at index 0 after three, which would
        // look the same as doing nothing.
        for (int n = 0; n < 4; n++) cc.ChangeCamera();
        Assert.Equal(0, cc.i);
        Assert.All(cc.Camera, c => Assert.False(c.ActiveSelf));
        Assert.True(f.Rig.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Dashboard_hides_the_exterior_and_shows_the_dashboard_camera()
    {
        var f = new RunFixture();
        f.Frames(2);
        var dv = f.Hud.DashboardView;
        var renderer = f.Body.GetComponent<MeshRenderer>()!;
        var cam = f.Bus.Children.Single(c => c.Name == "DashboardCam");
        Assert.Contains(cam, dv.dashboard);
        Assert.False(cam.ActiveSelf);
        dv.openDashboard();
        Assert.False(renderer.Enabled);
        Assert.True(cam.ActiveSelf);
        // The index is left at the length of the list after the cameras are switched.
        Assert.Equal(dv.dashboard.Count, dv.i);
        // A second open or close must repeat the same state and not toggle it.
        dv.openDashboard();
        Assert.False(renderer.Enabled);
        dv.closeDashboard();
        Assert.True(renderer.Enabled);
        Assert.False(cam.ActiveSelf);
        dv.closeDashboard();
        Assert.True(renderer.Enabled);
    }

    [Fact]
    public void Dashboard_with_empty_lists_does_nothing()
    {
        // A scene with only this component leaves its lists empty, so the index must stay at 0 and
        // neither call may throw.
        var e = new EngineFixture(b => b.CreateObject("D").AddComponent<DashboardView>());
        e.Frames(1);
        var dv = DashboardView.instance!;
        dv.openDashboard();
        Assert.Equal(0, dv.i);
        dv.closeDashboard();
        Assert.Equal(0, dv.i);
    }

    /// <summary>
    /// Tilt wins when btns is stored too, and btns is then cleared. Only the value 1 counts as a
    /// choice: a tilt of 2 applies nothing. The empty store gets btns written as 1, while a store
    /// with keys but no choice keeps btns at 0.
    /// </summary>
    public static TheoryData<string, (string, int)[], string, int> SchemeStores => new()
    {
        // store, expected current scheme (empty: nothing applied), expected "btns" afterwards
        { "empty", Array.Empty<(string, int)>(), "", 1 },
        { "tilt and btns", new[] { ("tilt", 1), ("btns", 1) }, "tilt", 0 },
        { "steering", new[] { ("steering", 1), ("btns", 0), ("tilt", 0) }, "steering", 0 },
        { "btns", new[] { ("btns", 1) }, "btns", 1 },
        { "none is 1", new[] { ("btns", 0) }, "", 0 },
        { "only tilt 2", new[] { ("tilt", 2) }, "", 0 },
    };

    [Theory]
    [MemberData(nameof(SchemeStores))]
    public void Controls_start_up_reapplies_the_stored_scheme(string name, (string, int)[] store, string applied, int btnsAfter)
    {
        _ = name;
        var f = new RunFixture(prefs: s => { foreach (var (k, v) in store) s.SetInt(k, v); });
        // No scheme selects Joystick, so finding it afterwards proves that nothing was applied. It
        // must be set before the first frame, when Controls starts up.
        VehicleKit.Mode = MobileInputMode.Joystick;
        f.Frames(1);
        var c = f.Hud.Controls;
        Assert.Same(c, Controls.instance);
        Assert.Equal(btnsAfter, f.Store.GetInt("btns"));
        var buttons = f.Find("ButtonsSet"); var tilt = f.Find("TiltSet"); var wheel = f.Find("WheelSet");
        switch (applied)
        {
            case "":
                // Scene state and the kit's mode stand.
                Assert.Equal((true, false, false), (buttons.ActiveSelf, tilt.ActiveSelf, wheel.ActiveSelf));
                Assert.Equal(MobileInputMode.Joystick, VehicleKit.Mode);
                // With an empty store the flag for buttons is set although the kit's mode is left
                // alone.
                Assert.Equal(name == "empty", Controls.btnsbool);
                Assert.False(Controls.tiltbool || Controls.steeringbool);
                break;
            case "tilt":
                Assert.Equal((false, true, false), (buttons.ActiveSelf, tilt.ActiveSelf, wheel.ActiveSelf));
                Assert.Equal((false, true, false), (c.btn!.ActiveSelf, c.tilt!.ActiveSelf, c.steering!.ActiveSelf));
                Assert.Equal(MobileInputMode.Tilt, VehicleKit.Mode);
                Assert.Equal((false, true, false), (Controls.btnsbool, Controls.tiltbool, Controls.steeringbool));
                break;
            case "steering":
                Assert.Equal((false, false, true), (buttons.ActiveSelf, tilt.ActiveSelf, wheel.ActiveSelf));
                Assert.Equal(MobileInputMode.SteeringWheel, VehicleKit.Mode);
                Assert.True(Controls.steeringbool);
                break;
            case "btns":
                Assert.Equal((true, false, false), (buttons.ActiveSelf, tilt.ActiveSelf, wheel.ActiveSelf));
                Assert.Equal(MobileInputMode.Buttons, VehicleKit.Mode);
                Assert.True(Controls.btnsbool);
                break;
        }
    }

    [Theory]
    [InlineData("selectBtns", "btns", MobileInputMode.Buttons)]
    [InlineData("selectTilt", "tilt", MobileInputMode.Tilt)]
    [InlineData("selectSteering", "steering", MobileInputMode.SteeringWheel)]
    public void Choosing_a_scheme_writes_all_three_keys_and_switches_both_sets(string op, string key, MobileInputMode mode)
    {
        var f = new RunFixture();
        f.Frames(1);
        var c = f.Hud.Controls;
        // The second pass chooses the scheme already in force, which must change nothing.
        for (int n = 0; n < 2; n++)
        {
            // Looked up by name, so the method must stay public and keep its name; a rename
            // compiles and only fails here at run time.
            typeof(Controls).GetMethod(op)!.Invoke(c, null);
            foreach (var k in new[] { "btns", "tilt", "steering" }) Assert.Equal(k == key ? 1 : 0, f.Store.GetInt(k));
            Assert.Equal(mode, VehicleKit.Mode);
            Assert.Equal((key == "btns", key == "tilt", key == "steering"), (c.btn!.ActiveSelf, c.tilt!.ActiveSelf, c.steering!.ActiveSelf));
            Assert.Equal((key == "btns", key == "tilt", key == "steering"), (c.btn1!.ActiveSelf, c.tilt1!.ActiveSelf, c.steering1!.ActiveSelf));
            Assert.Equal((key == "btns", key == "tilt", key == "steering"), (Controls.btnsbool, Controls.tiltbool, Controls.steeringbool));
        }
    }

    [Fact]
    public void Hand_markers_and_back()
    {
        var f = new RunFixture();
        f.Frames(1);
        var c = f.Hud.Controls;
        (bool, bool) Marks() => (c.leftHandBtn!.GetChild(1).ActiveSelf, c.Right_handBtn!.GetChild(1).ActiveSelf);
        Assert.Equal((false, true), Marks());
        // Called twice to show that it sets the left marker and does not toggle it.
        c.lefthandControl(); c.lefthandControl();
        Assert.Equal((true, false), Marks());
        c.OffBtn();
        Assert.Equal((false, true), Marks());

        // The panel is opened by way of the pause menu, because Back must return there and set the
        // time scale to 1 again.
        f.Gm.OnPauseClick();
        f.Gm.OnControlsClick();
        Assert.True(f.Hud.SchemePanel.ActiveInHierarchy);
        f.TimeScale = 0.5f;
        c.Back();
        Assert.False(f.Hud.SchemePanel.ActiveSelf);
        Assert.True(f.Gm.pauseMenu!.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void Steering_controls_stay_hidden_on_level_one_whatever_the_scheme()
    {
        var f = new RunFixture(level: 1);
        // Half a second is past the start sequence, which hides the steering controls on level 1.
        // Choosing a scheme afterwards switches its set on but must not bring them back.
        f.Advance(0.5);
        f.Hud.Controls.selectSteering();
        Assert.True(f.Find("WheelSet").ActiveSelf);
        Assert.False(f.Gm.SterrWheel!.ActiveInHierarchy);
        f.Hud.Controls.selectBtns();
        Assert.False(f.Gm.LeftBtn!.ActiveInHierarchy);
    }

    [Fact]
    public void Every_control_has_a_unique_name_and_runs_something()
    {
        var f = new RunFixture();
        // Controls are found by name in tests and scripts, so a duplicate name would make it
        // unclear which one is pressed.
        var buttons = f.Engine.Scenes.Current!.AllObjects().Select(o => o.GetComponent<Button>()).Where(b => b != null).ToList();
        var names = buttons.Select(b => b!.GameObject.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Pedals act on press and release and others on click, so either delegate is enough.
        Assert.All(buttons, b => Assert.True(b!.OnClick != null || b.OnPress != null, b.GameObject.Name));
        foreach (var n in new[] { "PauseButton", "ResumeButton", "RestartButton", "NextButton", "HomeButton", "CameraButton",
                     "DashboardButton", "GasPedal", "BrakePedal", "SteerLeftButton", "SteerRightButton", "ControlsButton",
                     "SchemeButtons", "SchemeTilt", "SchemeSteering", "SteeringWheel" })
            Assert.Contains(n, names);
    }

    [Fact]
    public void Pedals_and_steer_buttons_drive_the_vehicle_input()
    {
        var f = new RunFixture();
        f.Advance(0.5);
        Button B(string n) => f.Find(n).GetComponent<Button>()!;
        B("GasPedal").OnPress!(); Assert.True(VehicleInput.GasHeld);
        B("GasPedal").OnRelease!(); Assert.False(VehicleInput.GasHeld);
        B("SteerLeftButton").OnPress!(); Assert.True(VehicleInput.LeftHeld);
        B("SteerLeftButton").OnRelease!(); Assert.False(VehicleInput.LeftHeld);
        var brake = B("BrakePedal");
        // Pressed twice without a release between: one release must still end the braking and both
        // sounds.
        brake.OnPress!(); brake.OnPress!();
        Assert.True(VehicleInput.BrakeHeld);
        Assert.True(f.Gm.BrakeAudio!.ActiveSelf && f.Gm.ReverseAudio!.ActiveSelf);
        brake.OnRelease!();
        Assert.False(VehicleInput.BrakeHeld);
        Assert.False(f.Gm.BrakeAudio.ActiveSelf || f.Gm.ReverseAudio.ActiveSelf);
        // The release leaves the call that re-arms collisions pending instead of making it at
        // once.
        Assert.True(f.Gm.IsInvoking("DelayCollide"));
    }
}
