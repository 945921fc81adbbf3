using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Tests.UI;

/// <summary>The mouse as a desk player uses it: a press spent on the click that opened a panel, the right button
/// holding the controls that take it, and presses off the controls told to the game.</summary>
public class MouseButtonsTests
{
    static void Queue(UiFixture u, PointerButton b, bool down) => u.Engine.Input.QueueMouseButton(b, down);

    /// <summary>Down and up at the pointer as a mouse does it: over <paramref name="frames"/> frames, or within one.</summary>
    static void Click(UiFixture u, int frames = 1, PointerButton b = PointerButton.Left)
    {
        Queue(u, b, true);
        if (frames == 0) Queue(u, b, false);
        u.F.Frames(Math.Max(1, frames));
        if (frames > 0) Queue(u, b, false);
        u.F.Frames(1);
    }

    // A button opens a panel whose own button lies under the pointer: the second press of a double click (or of a
    // bouncing mouse button) is spent on the first click and picks nothing in the panel; a click made after it does.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_press_that_opens_a_panel_is_spent_on_it(int frames)
    {
        int opened = 0, picked = 0;
        Panel panel = null!;
        var u = new UiFixture(root =>
        {
            UiFixture.Add(root, "Open", UiPlace.Center(200, 80), new Button { OnClick = () => { opened++; panel.GameObject.SetActive(true); } });
            panel = UiFixture.Add(root, "Panel", UiPlace.Fill(), new Panel());
            UiFixture.Add(panel.GameObject, "Tile", UiPlace.Center(300, 300), new Button { OnClick = () => picked++ });
            panel.GameObject.SetActive(false);
        });
        u.MoveTo(new Vector2(640, 360));
        Click(u, frames);
        Click(u, frames);                               // the double click's second press
        Assert.Equal((1, 0), (opened, picked));
        Assert.True(panel.GameObject.ActiveSelf);
        u.F.Advance(UiSystem.SpentSeconds);
        Click(u, frames);
        Assert.Equal((1, 1), (opened, picked));
    }

    [Fact]
    public void A_quick_second_click_on_the_same_button_counts()
    {
        int steps = 0;
        var u = new UiFixture(root => UiFixture.Add(root, "Next", UiPlace.Center(60, 60), new Button { OnClick = () => steps++ }));
        u.MoveTo(new Vector2(640, 360));
        Click(u);
        Click(u);
        Assert.Equal(2, steps);
    }

    [Fact]
    public void The_right_button_holds_the_controls_that_take_it_while_the_left_holds_another()
    {
        int gas = 0, steer = 0, pause = 0;
        bool gasHeld = false, steerHeld = false;
        Button gasPedal = null!, steerButton = null!, pauseButton = null!;
        var u = new UiFixture(root =>
        {
            gasPedal = UiFixture.Add(root, "Gas", UiPlace.BottomRight(24, 24, 112, 170),
                new Button { RightButtonHolds = true, OnPress = () => { gas++; gasHeld = true; }, OnRelease = () => gasHeld = false });
            steerButton = UiFixture.Add(root, "Left", UiPlace.BottomLeft(24, 24, 120, 120),
                new Button { RightButtonHolds = true, OnPress = () => { steer++; steerHeld = true; }, OnRelease = () => steerHeld = false });
            pauseButton = UiFixture.Add(root, "Pause", UiPlace.TopRight(20, 18, 64, 64), new Button { OnClick = () => pause++ });
        });
        u.MoveTo(gasPedal.Box.Center);
        Queue(u, PointerButton.Right, true);
        u.F.Frames(1);
        Assert.True(gasHeld);
        Assert.Same(gasPedal, u.Ui.PressedByRightButton);
        u.MoveTo(steerButton.Box.Center);               // the right button keeps the gas wherever the pointer goes
        Queue(u, PointerButton.Left, true);
        u.F.Frames(3);
        Assert.True(gasHeld && steerHeld);
        Queue(u, PointerButton.Left, false);
        u.F.Frames(1);
        Assert.True(gasHeld);
        Assert.False(steerHeld);
        Queue(u, PointerButton.Right, false);
        u.F.Frames(1);
        Assert.False(gasHeld);
        Assert.Null(u.Ui.PressedByRightButton);

        u.MoveTo(pauseButton.Box.Center);               // a right click is no click
        Click(u, 1, PointerButton.Right);
        Assert.Equal(0, pause);
    }

    [Fact]
    public void A_press_where_no_control_is_is_told_to_the_game_until_it_is_let_go()
    {
        Button button = null!;
        Panel backdrop = null!;
        var u = new UiFixture(root =>
        {
            UiFixture.Add(root, "Badge", UiPlace.TopLeft(20, 18, 150, 64), new Panel());     // a picture of the view, no control
            button = UiFixture.Add(root, "Steer", UiPlace.BottomLeft(24, 24, 120, 120), new Button { RightButtonHolds = true });
            backdrop = UiFixture.Add(root, "Screen", UiPlace.Fill(), new Panel());
            backdrop.GameObject.SetActive(false);
        });
        var ui = u.Ui;
        u.MoveTo(new Vector2(640, 300));
        Queue(u, PointerButton.Left, true);
        u.F.Frames(1);
        Assert.True(ui.HeldOffControls(PointerButton.Left));
        u.MoveTo(button.Box.Center);                    // held off the controls: stays so over a control
        Assert.True(ui.HeldOffControls(PointerButton.Left));
        Queue(u, PointerButton.Right, true);            // the right button on the control holds the control
        u.F.Frames(1);
        Assert.False(ui.HeldOffControls(PointerButton.Right));
        Assert.Same(button, ui.PressedByRightButton);
        Queue(u, PointerButton.Left, false); Queue(u, PointerButton.Right, false);
        u.F.Frames(1);
        Assert.False(ui.HeldOffControls(PointerButton.Left));

        u.MoveTo(new Vector2(95, 50));                  // over the badge: not a control
        Queue(u, PointerButton.Right, true);
        u.F.Frames(1);
        Assert.True(ui.HeldOffControls(PointerButton.Right));
        Queue(u, PointerButton.Right, false);
        u.F.Frames(1);

        backdrop.GameObject.SetActive(true);            // a screen over the view: no press there is the game's
        u.F.Frames(1);
        Queue(u, PointerButton.Left, true);
        u.F.Frames(1);
        Assert.False(ui.HeldOffControls(PointerButton.Left));
    }
}
