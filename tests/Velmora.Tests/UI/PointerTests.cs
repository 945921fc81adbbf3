/*
 * Checks how the UI system turns pointer and key input into hits, hovers, presses, clicks and
 * slider values. Tests build a small canvas through UiFixture, drive its mouse and keys, and
 * compare counters, logs or the element under the pointer. Pointer handlers run as frames are
 * stepped, so the expected counts depend on how many frames each helper runs. Positions are
 * reference pixels on the fixture's 1280 by 720 screen. Scripted clicks appear where they must
 * obey the same cover, lock and error rules.
 */
using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Tests.UI;

public class PointerTests
{
    static readonly Vector2 Mid = new(640, 360);

    [Theory]
    [InlineData(false, false, "B")]   // the later sibling draws on top
    [InlineData(true, false, "A")]    // hidden B lets A take the pointer
    [InlineData(false, true, "A")]    // B's element disabled: same
    public void Hit_test_picks_the_top_most_visible_element(bool hideB, bool disableB, string expected)
    {
        Panel b = null!;
        var u = new UiFixture(root =>
        {
            UiFixture.Add(root, "A", UiPlace.Center(300, 300), new Panel());
            b = UiFixture.Add(root, "B", UiPlace.Center(200, 200), new Panel());
            // The last sibling and the largest, 440 to 840 by 160 to 560, so it lies over Mid and
            // would win the hit test if text took the pointer.
            UiFixture.Add(root, "Label", UiPlace.Center(400, 400), new Text { Value = "lets the pointer through" });
        });
        // No frame runs between these changes and the hit test, so the result has to follow the
        // current active and enabled state, not one kept from the last frame.
        if (hideB) b.GameObject.SetActive(false);
        if (disableB) b.Enabled = false;
        Assert.Equal(expected, u.Ui.HitTest(u.Ui.ReferenceToWindow(Mid))?.GameObject.Name);
        Assert.Null(u.Ui.HitTest(u.Ui.ReferenceToWindow(new Vector2(10, 10))));
    }

    [Fact]
    public void Children_draw_over_their_parent_and_higher_canvases_over_lower_ones()
    {
        var u = new UiFixture(root =>
        {
            var a = UiFixture.Add(root, "A", UiPlace.Center(300, 300), new Panel());
            UiFixture.Add(a.GameObject, "AChild", UiPlace.Fill(50), new Panel());
            UiFixture.Add(root, "B", UiPlace.TopLeft(0, 0, 100, 100), new Panel());
        });
        Assert.Equal("AChild", u.Ui.HitTest(u.Ui.ReferenceToWindow(Mid))?.GameObject.Name);

        var top = u.F.Scene.CreateObject("Top");
        top.AddComponent(new Canvas { SortOrder = 10 });
        UiFixture.Add(top, "TopPanel", UiPlace.Center(20, 20), new Panel());
        // a lower sort order built later still draws underneath
        var low = u.F.Scene.CreateObject("Low");
        low.AddComponent(new Canvas { SortOrder = -1 });
        // Fills the screen and is built last, so it would take Mid if build order decided. No
        // other panel reaches (1200, 700), so there it is hit.
        UiFixture.Add(low, "LowPanel", UiPlace.Fill(), new Panel());
        Assert.Equal("TopPanel", u.Ui.HitTest(u.Ui.ReferenceToWindow(Mid))?.GameObject.Name);
        Assert.Equal("LowPanel", u.Ui.HitTest(u.Ui.ReferenceToWindow(new Vector2(1200, 700)))?.GameObject.Name);
    }

    [Fact]
    public void Click_on_release_over_the_button_it_went_down_on_and_not_elsewhere()
    {
        int a = 0, b = 0;
        var u = new UiFixture(root =>
        {
            UiFixture.Add(root, "A", UiPlace.TopLeft(100, 100, 200, 100), new Button { OnClick = () => a++ });
            UiFixture.Add(root, "B", UiPlace.TopLeft(500, 100, 200, 100), new Button { OnClick = () => b++ });
        });
        u.ClickAt(new Vector2(200, 150));
        Assert.Equal((1, 0), (a, b));

        // down on A, release over B: nothing is clicked
        u.MoveTo(new Vector2(200, 150));
        u.Down();
        u.MoveTo(new Vector2(600, 150));
        // The press belongs to A, so B gets no click for a release alone, and A gets none because
        // the pointer has left it.
        u.Up();
        Assert.Equal((1, 0), (a, b));

        // down on empty space, release over B: nothing either
        u.MoveTo(new Vector2(1000, 600));
        u.Down();
        u.MoveTo(new Vector2(600, 150));
        u.Up();
        Assert.Equal((1, 0), (a, b));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        int clicks = 0;
        var u = new UiFixture(root => UiFixture.Add(root, "A", UiPlace.Center(200, 100), new Button { OnClick = () => clicks++ }));
        // Both edges are set before a single frame and MouseDown stays false, so the click has to
        // come from the edge flags; a check of the held state alone would miss it.
        u.Engine.Input.MousePosition = u.Ui.ReferenceToWindow(Mid);
        u.Engine.Input.MousePressed = true;
        u.Engine.Input.MouseReleased = true;
        u.F.Frames(1);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Held_button_runs_OnPress_every_frame_and_OnRelease_once_even_after_sliding_off()
    {
        int press = 0, release = 0, click = 0;
        Button pedal = null!;
        var u = new UiFixture(root => pedal = UiFixture.Add(root, "Gas", UiPlace.BottomRight(40, 40, 120, 160),
            new Button { OnPress = () => press++, OnRelease = () => release++, OnClick = () => click++ }));
        u.MoveTo(pedal.Box.Center);
        u.Down();
        Assert.True(pedal.IsPressed);
        u.Hold(9);
        // One press from the frame in Down and nine from Hold make 10. The move below adds the
        // eleventh, and the release frame adds none.
        Assert.Equal(10, press);
        u.MoveTo(new Vector2(100, 100));  // the thumb drifts off the pedal: still held
        Assert.True(pedal.IsPressed);
        Assert.Equal(11, press);
        u.Up();
        Assert.False(pedal.IsPressed);
        // No click, since the pointer is at (100, 100), outside the pedal, when the button goes
        // up.
        Assert.Equal((11, 1, 0), (press, release, click));
        u.Hold(5);
        Assert.Equal((11, 1), (press, release));
    }

    [Fact]
    public void Hiding_a_held_button_ends_the_hold()
    {
        int press = 0, release = 0;
        Button pedal = null!;
        var u = new UiFixture(root => pedal = UiFixture.Add(root, "Brake", UiPlace.Center(100, 100),
            new Button { OnPress = () => press++, OnRelease = () => release++ }));
        u.MoveTo(Mid);
        u.Down();
        // Hidden after one held frame with the mouse still down: OnRelease must still come, once,
        // or whatever OnPress switched on would stay on.
        pedal.GameObject.SetActive(false);
        u.Hold(3);
        Assert.Equal((1, 1), (press, release));
        Assert.False(pedal.IsPressed);
    }

    [Fact]
    public void Hover_enter_and_exit_fire_once_each()
    {
        var log = new List<string>();
        Panel area = null!;
        var u = new UiFixture(root =>
        {
            area = UiFixture.Add(root, "DragArea", UiPlace.TopLeft(50, 0, 600, 720), new Panel { Color = default });
            area.PointerEntered = () => log.Add("enter");
            area.PointerExited = () => log.Add("exit");
            UiFixture.Add(area.GameObject, "Inner", UiPlace.Center(100, 100), new Panel());
        });
        u.MoveTo(new Vector2(900, 300));
        Assert.Empty(log);
        u.MoveTo(new Vector2(100, 300));
        Assert.True(area.IsHovered);
        u.MoveTo(new Vector2(120, 320));
        u.MoveTo(new Vector2(300, 360));   // over the child: still inside the area
        u.Hold(3);
        // Inner is now the element under the pointer, yet its parent stays hovered: hover includes
        // the ancestors of the element hit, so no exit is logged.
        Assert.Equal(new[] { "enter" }, log);
        u.MoveTo(new Vector2(900, 300));
        u.Hold(3);
        Assert.Equal(new[] { "enter", "exit" }, log);
        Assert.False(area.IsHovered);
    }

    [Fact]
    public void Hiding_a_hovered_area_ends_its_hover()
    {
        var log = new List<string>();
        Panel area = null!;
        var u = new UiFixture(root =>
        {
            area = UiFixture.Add(root, "DragArea", UiPlace.Center(400, 400), new Panel());
            area.PointerEntered = () => log.Add("enter");
            area.PointerExited = () => log.Add("exit");
        });
        u.MoveTo(Mid);
        area.GameObject.SetActive(false);
        u.Hold(2);
        // The pointer has not moved, so the second enter comes from the area showing again under
        // it.
        area.GameObject.SetActive(true);
        u.Hold(1);
        Assert.Equal(new[] { "enter", "exit", "enter" }, log);
    }

    [Fact]
    public void An_overlay_takes_all_input_while_it_shows()
    {
        int clicks = 0, entered = 0;
        Panel overlay = null!;
        var u = new UiFixture(root =>
        {
            var b = UiFixture.Add(root, "Play", UiPlace.Center(200, 100), new Button { OnClick = () => clicks++, Shortcut = Key.Enter });
            b.PointerEntered = () => entered++;
            overlay = UiFixture.Add(root, "Loading", UiPlace.Fill(), new Panel());
        });
        u.ClickAt(Mid);
        // A key has no position, yet the overlay over Play must stop its shortcut as well as the
        // pointer.
        u.Engine.Input.SetKey(Key.Enter, true);
        u.F.Frames(1);
        u.Engine.Input.SetKey(Key.Enter, false);
        Assert.Equal((0, 0), (clicks, entered));
        Assert.False(u.Ui.Click("Play", out var why));
        Assert.Equal("'Play' is covered by 'Canvas/Loading'", why);

        overlay.GameObject.SetActive(false);
        u.ClickAt(Mid + new Vector2(1, 1));
        // One of each: the click and the key blocked earlier are not kept and delivered once the
        // overlay is gone.
        Assert.Equal((1, 1), (clicks, entered));
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_x()
    {
        var values = new List<float>();
        Slider s = null!;
        var u = new UiFixture(root => s = UiFixture.Add(root, "Blur", UiPlace.TopLeft(100, 100, 400, 40),
            new Slider { Min = 0, Max = 10, OnValueChanged = sl => values.Add(sl.Value) }));
        // the knob's centre travels from x = 120 to x = 480 (half the height inside each end)
        u.MoveTo(new Vector2(210, 120));
        u.Down();
        // (210 - 120) / 360 is 0.25 of the travel, so 2.5 on the 0 to 10 range; x = 390 gives 0.75
        // and so 7.5.
        Assert.Equal(2.5f, s.Value, 3);
        u.MoveTo(new Vector2(390, 140));
        Assert.Equal(7.5f, s.Value, 3);
        u.MoveTo(new Vector2(900, 500));   // past the end: clamped
        Assert.Equal(10f, s.Value, 3);
        u.Up();
        u.MoveTo(new Vector2(150, 120));   // not held any more
        Assert.Equal(10f, s.Value, 3);
        // One callback for each change: the release and the move after it add nothing. Rounding
        // absorbs float error.
        Assert.Equal(new[] { 2.5f, 7.5f, 10f }, values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_game_goes_on()
    {
        int updates = 0, other = 0;
        var u = new UiFixture(root =>
        {
            UiFixture.Add(root, "Bad", UiPlace.TopLeft(0, 0, 200, 100), new Button { OnClick = () => throw new InvalidOperationException("boom") });
            UiFixture.Add(root, "Good", UiPlace.TopLeft(300, 0, 200, 100), new Button { OnClick = () => other++ });
            root.AddComponent(new Counter { Tick = () => updates++ });
        });
        u.ClickAt(new Vector2(100, 50));
        Assert.Contains("Button.OnClick on 'Bad': InvalidOperationException: boom", u.Errors);
        int before = updates;
        u.Hold(3);
        Assert.Equal(before + 3, updates);
        u.ClickAt(new Vector2(400, 50));
        Assert.Equal(1, other);
        // Returns true although the handler throws: the result says that the click was delivered,
        // while the exception goes to the log as its second entry.
        Assert.True(u.Ui.Click("Bad", out _));   // the scripted click takes the same guarded path
        Assert.Equal(2, u.Errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void Not_interactable_button_blocks_but_does_not_click()
    {
        int under = 0, self = 0;
        var u = new UiFixture(root =>
        {
            UiFixture.Add(root, "Under", UiPlace.Center(400, 400), new Button { OnClick = () => under++ });
            // Drawn over Under, which also contains Mid. A locked button still takes the pointer,
            // so the click must not fall through to the button below.
            UiFixture.Add(root, "Locked", UiPlace.Center(100, 100), new Button { OnClick = () => self++, Interactable = false });
        });
        u.ClickAt(Mid);
        Assert.Equal((0, 0), (under, self));
        // Hovered gives the element under the pointer even when it is locked; HoveredControl
        // leaves it out.
        Assert.Equal("Locked", u.Ui.Hovered?.GameObject.Name);
        Assert.Null(u.Ui.HoveredControl);
        u.MoveTo(Mid + new Vector2(150, 150));
        Assert.Equal("Under", u.Ui.HoveredControl?.GameObject.Name);
        Assert.False(u.Ui.Click("Locked", out var why));
        Assert.Equal("'Locked' is not interactable", why);
    }

    [Fact]
    public void A_shortcut_key_clicks_the_top_most_visible_button_once_per_press()
    {
        int back1 = 0, back2 = 0, hidden = 0;
        var u = new UiFixture(root =>
        {
            UiFixture.Add(root, "Back1", UiPlace.TopLeft(0, 0, 100, 100), new Button { OnClick = () => back1++, Shortcut = Key.Escape });
            UiFixture.Add(root, "Back2", UiPlace.TopLeft(200, 0, 100, 100), new Button { OnClick = () => back2++, Shortcut = Key.Escape });
            // The last sibling, so it would win the key if hidden buttons counted; without it
            // Back2 is top-most. The buttons do not overlap, so sibling order decides, not
            // position.
            var h = UiFixture.Add(root, "Back3", UiPlace.TopLeft(400, 0, 100, 100), new Button { OnClick = () => hidden++, Shortcut = Key.Escape });
            h.GameObject.SetActive(false);
        });
        u.Engine.Input.SetKey(Key.Escape, true);
        u.F.Frames(3);   // held: one press only
        u.Engine.Input.SetKey(Key.Escape, false);
        u.F.Frames(1);
        Assert.Equal((0, 1, 0), (back1, back2, hidden));
    }

    /// <summary>
    /// Calls Tick on each update, which lets a test count frames; with no Tick set, an update does
    /// nothing.
    /// </summary>
    sealed class Counter : Velmora.Engine.Core.Component
    {
        public Action? Tick;
        protected override void Update() => Tick?.Invoke();
    }
}
