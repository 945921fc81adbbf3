/*
 * Checks how actions map to keys and pad buttons: the defaults, rebinding with refusal of
 * conflicts, storing and loading, and the texts that show the bound keys. Fresh supplies an
 * InputState with the table ControlBindings.Of returns for it, and tests load a saved table into
 * another fresh one to see what survives. Stored tables map an action's name to key names, with
 * pad buttons written with the prefix "Pad.". Two tests stand apart: one filters gamepad mapping
 * lines by platform, the other runs an engine fixture to watch a key label follow the table frame
 * by frame.
 */
using Velmora.Engine.Input;
using Velmora.Engine.Raylib;
using Velmora.level.hud;
using Velmora.Tests.Engine;
using Velmora.view;

namespace Velmora.Tests.View;

/// <summary>The binding table the driving and camera actions go through.</summary>
public class ControlBindingsTests
{
    /// <summary>
    /// Both halves are needed: presses are set on the input, rebinding goes through the table, and
    /// the hint and label helpers take the input and must see what was changed in its table. Each
    /// call makes a new InputState, so rebinding in one table does not reach the next.
    /// </summary>
    static (InputState input, InputBindings b) Fresh()
    {
        var input = new InputState();
        return (input, ControlBindings.Of(input));
    }

    [Fact]
    public void The_defaults_are_the_keys_and_buttons_the_game_always_had()
    {
        var (input, b) = Fresh();
        Assert.Equal(new[] { Key.W, Key.Up }, b.KeysOf(ControlBindings.Accelerate));
        Assert.Equal(new[] { PadButton.North }, b.ButtonsOf(ControlBindings.Camera));
        Assert.Equal("W / ↑", ControlBindings.Keys(input, ControlBindings.Accelerate));
        Assert.Equal("Hold W / ↑ or RT to drive", HintCaption.DriveHint(input));
        // Up is the second of the two default keys, so this shows that any key in the list
        // triggers the action, not just the first. No frame passes in between, so the action
        // counts as held and as newly pressed.
        input.SetKey(Key.Up, true);
        Assert.True(b.Held(input, ControlBindings.Accelerate));
        Assert.True(b.Pressed(input, ControlBindings.Accelerate));
        Assert.False(b.Held(input, ControlBindings.Brake));
    }

    [Fact]
    public void Rebinding_refuses_a_key_of_another_action_and_reset_brings_the_defaults_back()
    {
        var (input, b) = Fresh();
        // The number is the slot in the action's key list. W already drives, so the call returns
        // false, names the owner in conflict and leaves both actions as they were.
        Assert.False(b.TryBindKey(ControlBindings.Camera, 0, Key.W, out var conflict));
        Assert.Equal(ControlBindings.Accelerate, conflict);
        Assert.True(b.TryBindKey(ControlBindings.Camera, 0, Key.K, out _));
        input.SetKey(Key.K, true);
        Assert.True(b.Pressed(input, ControlBindings.Camera));
        Assert.Equal("Hold W / ↑ or RT to drive", HintCaption.DriveHint(input));
        Assert.True(b.TryBindKey(ControlBindings.Accelerate, 1, Key.I, out _));
        Assert.Equal("Hold W / I or RT to drive", HintCaption.DriveHint(input));
        b.ResetToDefaults();
        Assert.Equal(new[] { Key.C }, b.KeysOf(ControlBindings.Camera));
    }

    [Fact]
    public void The_table_is_stored_by_name_and_a_bad_stored_table_keeps_the_defaults()
    {
        var (_, b) = Fresh();
        b.TryBindKey(ControlBindings.Handbrake, 0, Key.B, out _);
        var stored = b.Save();
        // Rebinding the key leaves the pad button alone, so one stored list holds the new key and
        // the default button.
        Assert.Equal(new[] { "B", "Pad.East" }, stored[ControlBindings.Handbrake]);

        var (_, other) = Fresh();
        // Load returns the problems it met, so an empty result means that the whole table was
        // accepted.
        Assert.Empty(other.Load(stored));
        Assert.Equal(new[] { Key.B }, other.KeysOf(ControlBindings.Handbrake));

        var (_, third) = Fresh();
        var problems = third.Load(new Dictionary<string, string[]>
        {
            [ControlBindings.Camera] = new[] { "W" },             // W drives: refused
            [ControlBindings.Dashboard] = new[] { "Nonsense", "G" },
            ["fly"] = new[] { "F" },
        });
        // One problem for each entry: W belongs to another action, "Nonsense" is no key, and "fly"
        // is no action. The G beside the unreadable name is still taken, while the camera, left
        // with nothing valid, keeps C.
        Assert.Equal(3, problems.Count);
        Assert.Equal(new[] { Key.C }, third.KeysOf(ControlBindings.Camera));
        Assert.Equal(new[] { Key.G }, third.KeysOf(ControlBindings.Dashboard));
    }

    /// <summary>A table kept before the horn and the indicators came: a key the player gave another action stays
    /// theirs (the new action gives it up), and the new actions keep their other defaults.</summary>
    [Fact]
    public void A_table_from_before_an_action_was_added_keeps_the_players_keys()
    {
        var (_, b) = Fresh();
        var old = b.Save();
        // Removing the entries imitates a table saved without these actions; Load has to tell a
        // missing action from one whose keys were changed.
        foreach (var a in new[] { ControlBindings.Horn, ControlBindings.IndicateLeft, ControlBindings.IndicateRight }) old.Remove(a);
        old[ControlBindings.Camera] = new[] { "Q", "Pad.North" };        // Q is now the left indicator's default

        var (_, loaded) = Fresh();
        Assert.Empty(loaded.Load(old));
        Assert.Equal(new[] { Key.Q }, loaded.KeysOf(ControlBindings.Camera));
        // The camera's stored Q wins over the default of an action the table does not mention, so
        // the left indicator ends up with no key instead of sharing one.
        Assert.Empty(loaded.KeysOf(ControlBindings.IndicateLeft));
        Assert.Equal(new[] { Key.R }, loaded.KeysOf(ControlBindings.IndicateRight));
        Assert.Equal(new[] { Key.H }, loaded.KeysOf(ControlBindings.Horn));
        Assert.Equal(new[] { PadButton.RightStickPress }, loaded.ButtonsOf(ControlBindings.Horn));

        // A key the old table names but loses (two actions asked for it) goes back to the new action it belongs to.
        old[ControlBindings.Camera] = new[] { "C" };
        old[ControlBindings.Dashboard] = new[] { "C", "R" };             // C is the camera's: the dashboard keeps V
        var (_, again) = Fresh();
        // The single problem is the dashboard's C, which the camera also asks for and keeps.
        Assert.Single(again.Load(old));
        // The conflict costs the dashboard its R as well: it falls back to V alone, which leaves R
        // free for the right indicator. Q is free too, since the camera now asks for C.
        Assert.Equal(new[] { Key.V }, again.KeysOf(ControlBindings.Dashboard));
        Assert.Equal(new[] { Key.R }, again.KeysOf(ControlBindings.IndicateRight));
        Assert.Equal(new[] { Key.Q }, again.KeysOf(ControlBindings.IndicateLeft));
    }

    [Fact]
    public void Pad_buttons_are_rebound_like_keys_and_a_swapped_table_comes_back_swapped()
    {
        var (input, b) = Fresh();
        Assert.False(b.TryBindButton(ControlBindings.Camera, PadButton.Start, out var conflict));   // the pause's
        Assert.Equal(ControlBindings.Pause, conflict);
        Assert.False(b.TryBindButton(ControlBindings.Camera, PadButton.LeftShoulder, out conflict));   // the doors'
        Assert.Equal(ControlBindings.Doors, conflict);
        // No slot is given here: the new button takes the place of North, which becomes free for
        // the dashboard further down.
        Assert.True(b.TryBindButton(ControlBindings.Camera, PadButton.RightShoulder, out _));
        Assert.Equal(new[] { PadButton.RightShoulder }, b.ButtonsOf(ControlBindings.Camera));
        input.SetPad(PadButton.RightShoulder, true);
        Assert.True(b.Pressed(input, ControlBindings.Camera));
        Assert.Equal("RB", ControlBindings.Pad(input, ControlBindings.Camera));

        // Camera and dashboard swap their keys and their pad buttons (a step at a time, through a free key).
        Assert.True(b.TryBindKey(ControlBindings.Camera, 0, Key.K, out _));
        // C can be taken only because the camera has just moved to K; in the same way this call
        // frees V for the next one.
        Assert.True(b.TryBindKey(ControlBindings.Dashboard, 0, Key.C, out _));
        Assert.True(b.TryBindKey(ControlBindings.Camera, 0, Key.V, out _));
        Assert.True(b.TryBindButton(ControlBindings.Dashboard, PadButton.North, out _));
        Assert.True(b.TryBindButton(ControlBindings.Camera, PadButton.West, out _));
        var (_, again) = Fresh();
        // In a fresh table V is still the dashboard's and C the camera's. Checking each stored key
        // against those defaults would refuse the swap, so Load must judge conflicts by the table
        // that results.
        Assert.Empty(again.Load(b.Save()));
        Assert.Equal((Key.V, Key.C), (again.KeysOf(ControlBindings.Camera)[0], again.KeysOf(ControlBindings.Dashboard)[0]));
        Assert.Equal((PadButton.West, PadButton.North), (again.ButtonsOf(ControlBindings.Camera)[0], again.ButtonsOf(ControlBindings.Dashboard)[0]));

        // A stored button another action has in the resulting table: that action keeps what it had.
        var (_, third) = Fresh();
        // Pause is not in the stored table but still owns Start, so the button is refused and the
        // camera keeps North.
        var problems = third.Load(new Dictionary<string, string[]> { [ControlBindings.Camera] = new[] { "C", "Pad.Start" } });
        Assert.Equal("'camera': Pad.Start is bound to another action", Assert.Single(problems));
        Assert.Equal(new[] { PadButton.North }, third.ButtonsOf(ControlBindings.Camera));
    }

    [Fact]
    public void Only_well_formed_mapping_lines_of_this_system_are_given_to_the_window_layer()
    {
        const string file = """
            # a comment
            03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,platform:Linux,
            03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,platform:Windows,
            not-a-guid,Broken,a:b0,platform:Linux,

            030000005e0400008e02000010010000,Pad without platform,a:b0,
            """;
        var lines = GamepadMappings.ForThisSystem(file, "Linux");
        // The two lines left are the Linux one and the one that names no platform; the comment,
        // the blank line, the Windows line and the one with a malformed id are dropped.
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.DoesNotContain("Windows", l));
    }

    [Fact]
    public void A_key_cap_shows_the_first_keys_of_its_actions_and_a_rebound_key_in_the_next_frame()
    {
        Velmora.Engine.UI.Text? text = null;
        var f = new EngineFixture(s =>
        {
            var cap = s.CreateObject("cap");
            text = cap.AddComponent(new Velmora.Engine.UI.Text());
            cap.AddComponent(new KeyCapLabel { actions = new[] { ControlBindings.SteerLeft, ControlBindings.SteerRight }, text = text });
        });
        // The same table the label reads, since both belong to the engine's input; a rebind here
        // needs no call to the label.
        var b = ControlBindings.Of(f.Engine.Input);
        f.Frames(1);
        // One key for each action, joined by a space: the label shows the first key of a list and
        // leaves out further ones.
        Assert.Equal("A D", text!.Value);
        Assert.True(b.TryBindKey(ControlBindings.SteerLeft, 0, Key.J, out _));
        f.Frames(1);
        Assert.Equal("J D", text.Value);
        text.Value = "something else";   // whatever else wrote there, the cap puts its keys back
        f.Frames(1);
        Assert.Equal("J D", text.Value);
        b.ResetToDefaults();
        f.Frames(1);
        Assert.Equal("A D", text.Value);
    }
}
