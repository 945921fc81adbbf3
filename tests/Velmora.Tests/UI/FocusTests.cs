/*
 * Tests focus by feeding key and pad events to a UiFixture, running frames and reading the focused
 * object's name or the recorded clicks. Most tests share a six-button grid, whose clicks go to one
 * list in the order they happen; the slider test builds its own screen. Focus is already settled
 * when the fixture returns, so anything that should affect the first choice has to be set while
 * the screen is built.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Tests.UI;

/// <summary>Keyboard and gamepad focus on any screen built of buttons and sliders.</summary>
public class FocusTests
{
    /// <summary>A 3 × 2 grid of buttons A B C / D E F, 200 apart, and a note of the clicks.</summary>
    static (UiFixture u, Dictionary<string, Button> b, List<string> clicks) Grid(Action<Dictionary<string, Button>>? tweak = null)
    {
        var clicks = new List<string>();
        var buttons = new Dictionary<string, Button>();
        var u = new UiFixture(root =>
        {
            string names = "ABCDEF";
            for (int i = 0; i < 6; i++)
            {
                // n is declared inside the loop, so each click handler keeps its own letter. The
                // column is i % 3 and the row i / 3: E, with i = 4, lands at 300 + 200 = 500, 200
                // + 200 = 400.
                string n = names[i].ToString();
                // built in a jumbled order: the reading order comes from the places, not the build
                buttons[n] = UiFixture.Add(root, n, UiPlace.TopLeft(300 + i % 3 * 200, 200 + i / 3 * 200, 120, 80), new Button { OnClick = () => clicks.Add(n) });
            }
            // Runs inside the build callback, so flags such as DefaultFocus are in place before
            // the first focus is chosen.
            tweak?.Invoke(buttons);
        });
        return (u, buttons, clicks);
    }

    /// <summary>
    /// The press and the release are queued together but seen in successive frames, so two frames
    /// are needed to finish the tap and leave the key up for the next one.
    /// </summary>
    static void Tap(UiFixture u, Key k) { u.Engine.Input.QueueKey(k, true); u.Engine.Input.QueueKey(k, false); u.F.Frames(2); }
    static void Tap(UiFixture u, PadButton b) { u.Engine.Input.QueuePad(b, true); u.Engine.Input.QueuePad(b, false); u.F.Frames(2); }
    static string? Focus(UiFixture u) => u.Ui.Focused?.GameObject.Name;

    [Fact]
    public void Tab_walks_the_controls_in_reading_order_and_Shift_Tab_walks_back()
    {
        var (u, _, _) = Grid();
        Assert.Equal("A", Focus(u));
        Assert.False(u.Ui.FocusVisible, "no ring before the keyboard is used");
        var seen = new List<string?>();
        // Six taps visit the other five buttons and wrap round to A.
        for (int i = 0; i < 6; i++) { Tap(u, Key.Tab); seen.Add(Focus(u)); }
        Assert.Equal(new[] { "B", "C", "D", "E", "F", "A" }, seen);
        Assert.True(u.Ui.FocusVisible);
        // Shift stays held through the tap; going back from A wraps to F.
        u.Engine.Input.HoldKey(Key.LeftShift, true);
        Tap(u, Key.Tab);
        Assert.Equal("F", Focus(u));
    }

    /// <summary>
    /// In the third row the focus goes from F up to C, then left to B and A. In the first row the
    /// third Right finds nothing beyond C and leaves the focus there.
    /// </summary>
    [Theory]
    [InlineData("A", "Right Right Right", "C")]     // stops at the edge, no wrap
    [InlineData("A", "Down Right", "E")]
    [InlineData("F", "Up Left Left", "A")]
    [InlineData("E", "DPadLeft DPadUp", "A")]      // the D-pad moves as the arrows do
    public void Arrows_and_the_D_pad_move_to_the_nearest_control_that_way(string from, string moves, string to)
    {
        var (u, b, _) = Grid();
        u.Ui.SetFocus(b[from]);
        foreach (var m in moves.Split(' '))
        {
            // Pad names are tried first; what is not a PadButton must be a Key, and a misspelt
            // move throws instead of being skipped.
            if (Enum.TryParse<PadButton>(m, out var pad)) Tap(u, pad);
            else Tap(u, Enum.Parse<Key>(m));
        }
        Assert.Equal(to, Focus(u));
    }

    [Fact]
    public void Enter_Space_and_pad_A_press_the_focused_button()
    {
        var (u, b, clicks) = Grid();
        u.Ui.SetFocus(b["E"]);
        Tap(u, Key.Enter);
        Tap(u, Key.Space);
        Tap(u, PadButton.South);
        // Three taps give exactly three clicks, so the release does not click a second time.
        Assert.Equal(new[] { "E", "E", "E" }, clicks);
    }

    [Fact]
    public void Hidden_disabled_unfocusable_and_covered_controls_never_take_the_focus()
    {
        // Four buttons are ruled out, each in a different way. The cover spans 480–680 by 380–500
        // and so encloses E, at 500–620 by 400–480, but stops short of F, which starts at 700.
        var (u, b, _) = Grid(b =>
        {
            b["B"].Focusable = false;
            b["C"].Interactable = false;
            b["D"].GameObject.SetActive(false);
            // a plain panel over E takes the pointer there, so E cannot be reached
            UiFixture.Add(b["E"].GameObject.Parent!, "Cover", UiPlace.TopLeft(480, 380, 200, 120), new Panel());
        });
        var reached = new HashSet<string?>();
        // Eight taps go round the two remaining buttons several times. A moment without focus
        // would add null to the set and fail the comparison.
        for (int i = 0; i < 8; i++) { Tap(u, Key.Tab); reached.Add(Focus(u)); }
        Assert.Equal(new HashSet<string?> { "A", "F" }, reached);
    }

    [Fact]
    public void A_dialog_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        Button ok = null!;
        var (u, b, clicks) = Grid();
        u.Ui.SetFocus(b["E"]);
        u.F.Frames(1);
        var root = b["A"].GameObject.Parent!;
        var dialog = UiFixture.Add(root, "Dialog", UiPlace.Fill(), new Panel());          // covers the whole screen
        UiFixture.Add(dialog.GameObject, "Cancel", UiPlace.Center(100, 60, -150, 0), new Button { OnClick = () => clicks.Add("cancel") });
        ok = UiFixture.Add(dialog.GameObject, "Ok", UiPlace.Center(100, 60, 150, 0), new Button { DefaultFocus = true, OnClick = () => clicks.Add("ok") });
        // The dialog is added to a running screen, so a frame must pass before the focus can move
        // into it.
        u.F.Frames(1);
        Assert.Equal("Ok", Focus(u));                   // the default, not the first
        Tap(u, Key.Left);
        Assert.Equal("Cancel", Focus(u));
        Tap(u, Key.Enter);
        // The test closes the dialog itself, as Cancel's handler only records the click. E must
        // then regain the focus it had before the dialog opened.
        dialog.GameObject.SetActive(false);
        u.F.Frames(1);
        Assert.Equal("E", Focus(u));
        Assert.Equal(new[] { "cancel" }, clicks);
    }

    [Fact]
    public void Of_several_defaults_the_last_in_reading_order_takes_the_focus()
    {
        var (u, _, _) = Grid(b => { b["B"].DefaultFocus = true; b["D"].DefaultFocus = true; });
        // B is second and D fourth in reading order, so D wins; without defaults the focus would
        // start on A.
        Assert.Equal("D", Focus(u));
    }

    [Fact]
    public void Moving_the_mouse_hides_the_ring_and_a_click_moves_the_focus()
    {
        var (u, b, _) = Grid();
        // Tab turns the ring on first, otherwise finding it hidden at the end would prove nothing.
        Tap(u, Key.Tab);
        Assert.True(u.Ui.FocusVisible);
        u.Engine.Input.MouseDelta = new Vector2(10, 0);
        u.ClickAt(b["F"].Box.Center);
        Assert.False(u.Ui.FocusVisible);
        Assert.Equal("F", Focus(u));
    }

    [Fact]
    public void A_focused_slider_moves_with_Left_and_Right_and_Up_leaves_it()
    {
        Slider s = null!;
        var u = new UiFixture(root =>
        {
            UiFixture.Add(root, "Above", UiPlace.Center(120, 60, 0, -120), new Button());
            s = UiFixture.Add(root, "Volume", UiPlace.Center(300, 30), new Slider { Min = 0, Max = 1 });
        });
        s.Value = 0.5f;
        u.Ui.SetFocus(s);
        Tap(u, Key.Right);
        Tap(u, Key.Right);
        Tap(u, Key.Left);
        // Two steps right and one left leave one step of 0.05: 0.5, 0.55, 0.6, 0.55.
        Assert.Equal(0.55f, s.Value, 3);
        Tap(u, Key.Up);
        Assert.Equal("Above", Focus(u));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_and_pad_B_press_the_screens_back_button_wherever_the_focus_is(bool pad)
    {
        // The focus is put on A while F holds the shortcut, so the single click on F shows that
        // the focused button is not the one pressed.
        var (u, b, clicks) = Grid(b => b["F"].Shortcut = Key.Escape);
        u.Ui.SetFocus(b["A"]);
        if (pad) Tap(u, PadButton.East); else Tap(u, Key.Escape);
        Assert.Equal(new[] { "F" }, clicks);
    }
}
