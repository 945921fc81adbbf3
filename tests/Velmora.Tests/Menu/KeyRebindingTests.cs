using Velmora.app;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.menu;
using Velmora.view;

namespace Velmora.Tests.Menu;

/// <summary>The keys tab of the settings page: a key button waits for the next key, a key another action has is
/// refused, Esc keeps the old key without closing the page, and the table is kept in the settings.</summary>
[Collection(GameState.Name)]
public class KeyRebindingTests
{
    static (MenuFixture F, SettingsService Settings, DesktopSettingsPage Page) OpenKeys()
    {
        var settings = SettingsService.InMemory();
        var f = new MenuFixture(settings: settings).ToMainPanel();
        f.Click("SettingsButton");
        f.Click("SettingsTabKEYS");
        return (f, settings, f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!);
    }

    static void Tap(MenuFixture f, Key key)
    {
        f.Engine.Input.SetKey(key, true);
        f.Frames(1);
        f.Engine.Input.SetKey(key, false);
        f.Frames(1);
    }

    static IReadOnlyList<Key> KeysOf(MenuFixture f, string action) => ControlBindings.Of(f.Engine.Input).KeysOf(action);

    [Fact]
    public void A_key_is_taken_a_taken_key_refused_and_Esc_keeps_the_old_one()
    {
        var (f, settings, page) = OpenKeys();
        Assert.Equal(new[] { Key.W, Key.Up }, KeysOf(f, ControlBindings.Accelerate));

        f.Click("Keyaccelerate0");
        Assert.Equal("…", page.KeyLabels[(ControlBindings.Accelerate, 0)].Value);
        Tap(f, Key.J);
        Assert.Equal(new[] { Key.J, Key.Up }, KeysOf(f, ControlBindings.Accelerate));
        Assert.Equal("J", page.KeyLabels[(ControlBindings.Accelerate, 0)].Value);
        Assert.Equal(new[] { "J", "Up", "Pad.RightTrigger" }, settings.Current.KeyBindings[ControlBindings.Accelerate]);

        f.Click("Keyaccelerate1");
        Tap(f, Key.D);                                    // steer right has it
        Assert.Equal(new[] { Key.J, Key.Up }, KeysOf(f, ControlBindings.Accelerate));
        Assert.Equal(new[] { Key.D, Key.Right }, KeysOf(f, ControlBindings.SteerRight));
        Assert.Equal("D is already used for Steer right: nothing changed", page.KeysStatus!.Value);
        Assert.Null(page.CaptureAction);

        f.Click("Keycamera0");
        Tap(f, Key.Escape);
        Assert.Equal(new[] { Key.C }, KeysOf(f, ControlBindings.Camera));
        Assert.Null(page.CaptureAction);
        Assert.True(MenuFixture.Active(f.Gui.settingPanel));   // Esc answered the key button, not DONE
        Tap(f, Key.Escape);
        Assert.False(MenuFixture.Active(f.Gui.settingPanel));  // now it closes the page

        f.Click("SettingsButton");
        f.Click("SettingsTabKEYS");
        f.Click("ResetKeysButton");
        Assert.Equal(new[] { Key.W, Key.Up }, KeysOf(f, ControlBindings.Accelerate));
        Assert.Empty(settings.Current.KeyBindings);
    }

    /// <summary>A key pressed as the keyboard does it: down, held for <paramref name="frames"/> frames, up; with 0
    /// frames, down and up between the same two frames (a tap).</summary>
    static void Press(MenuFixture f, Key key, int frames)
    {
        f.Engine.Input.QueueKey(key, true);
        if (frames == 0) f.Engine.Input.QueueKey(key, false);
        f.Frames(Math.Max(1, frames));
        if (frames > 0) f.Engine.Input.QueueKey(key, false);
        f.Frames(2);
    }

    // The press that starts the wait is never taken as the new key, however long it is held; Enter and Esc stay
    // the menus' and are refused as bindings, each with its word on the page.
    [Theory]
    [InlineData(8)]     // a person: Enter held over several frames
    [InlineData(0)]     // a tap let go within a frame
    public void Enter_on_a_key_button_waits_for_the_next_key_and_menu_keys_are_refused(int held)
    {
        var (f, settings, page) = OpenKeys();
        Press(f, Key.Down, held);                        // from the KEYS tab down to a key button
        var focused = Assert.IsType<Button>(f.Engine.Ui.Focused);
        Assert.StartsWith("Key", focused.GameObject.Name);
        var (action, slot) = page.KeyLabels.First(p => p.Value.GameObject.Parent == focused.GameObject).Key;
        var before = ControlBindings.Of(f.Engine.Input).Save()[action];

        Press(f, Key.Enter, held);
        Assert.Equal(action, page.CaptureAction);
        Assert.Equal("…", page.KeyLabels[(action, slot)].Value);
        Assert.StartsWith("Press a ", page.KeysStatus!.Value);

        Press(f, Key.Enter, held);                       // Enter again: refused, nothing changes
        Assert.Null(page.CaptureAction);
        Assert.Equal("Enter is kept for the menus: nothing changed", page.KeysStatus.Value);
        Assert.Equal(before, ControlBindings.Of(f.Engine.Input).Save()[action]);
        Assert.False(settings.Current.KeyBindings.ContainsKey(action));

        Press(f, Key.Enter, held);                       // the focus stayed on the button: wait again, and Esc keeps it
        Assert.Equal(action, page.CaptureAction);
        Press(f, Key.Escape, held);
        Assert.Null(page.CaptureAction);
        Assert.Equal("Nothing changed", page.KeysStatus.Value);
        Assert.True(MenuFixture.Active(f.Gui.settingPanel));

        Press(f, Key.Enter, held);
        Press(f, Key.G, held);
        Assert.Null(page.CaptureAction);
        if (slot == DesktopSettingsPage.PadSlot) Assert.Equal(before, ControlBindings.Of(f.Engine.Input).Save()[action]);   // a key waits no pad slot
        else Assert.Contains(Key.G, ControlBindings.Of(f.Engine.Input).KeysOf(action));
        Assert.DoesNotContain(Key.Enter, ControlBindings.Of(f.Engine.Input).Actions.SelectMany(a => ControlBindings.Of(f.Engine.Input).KeysOf(a)));
    }

    [Fact]
    public void A_pad_button_is_rebound_from_its_own_slot_and_pad_A_stays_the_menus()
    {
        var (f, settings, page) = OpenKeys();
        f.Click("Keycamera2");
        Assert.Equal("…", page.KeyLabels[(ControlBindings.Camera, DesktopSettingsPage.PadSlot)].Value);
        Press(f, Key.Q, 0);                                // a key is not a pad button: still waiting
        Assert.Equal(ControlBindings.Camera, page.CaptureAction);
        f.Engine.Input.QueuePad(PadButton.South, true); f.Engine.Input.QueuePad(PadButton.South, false); f.Frames(2);
        Assert.Equal("Pad A is kept for the menus: nothing changed", page.KeysStatus!.Value);
        f.Click("Keycamera2");
        f.Engine.Input.QueuePad(PadButton.Start, true); f.Engine.Input.QueuePad(PadButton.Start, false); f.Frames(2);
        Assert.Equal("Pad Start is already used for Pause: nothing changed", page.KeysStatus.Value);
        f.Click("Keycamera2");
        f.Engine.Input.QueuePad(PadButton.RightShoulder, true); f.Engine.Input.QueuePad(PadButton.RightShoulder, false); f.Frames(2);
        Assert.Equal("Change camera: Pad RB", page.KeysStatus.Value);
        Assert.Equal("Pad RB", page.KeyLabels[(ControlBindings.Camera, DesktopSettingsPage.PadSlot)].Value);
        Assert.Equal(new[] { "C", "Pad.RightShoulder" }, settings.Current.KeyBindings[ControlBindings.Camera]);
        Assert.Equal(new[] { PadButton.RightShoulder }, ControlBindings.Of(f.Engine.Input).ButtonsOf(ControlBindings.Camera));
    }

    // The arrows reach every key button of the grid, its left column too, and leave the grid for the page's own
    // buttons below it and the tabs above it.
    [Fact]
    public void The_arrows_reach_every_key_button_and_leave_the_grid_both_ways()
    {
        var (f, _, page) = OpenKeys();
        string Focused() => f.Engine.Ui.Focused?.GameObject.Name ?? "";
        var seen = new HashSet<string>();
        var trail = new List<string>();
        void Tap(MenuFixture f, Key k) { KeyRebindingTests.Tap(f, k); trail.Add(k + ">" + Focused()); }
        Tap(f, Key.Down);
        Assert.StartsWith("Key", Focused());
        // Row by row: right across the row and back left to its first button, then down to the next row.
        for (int row = 0; row < 16 && Focused().StartsWith("Key", StringComparison.Ordinal); row++)
        {
            string first = Focused();
            seen.Add(first);
            int moves = 0;
            for (; moves < 8; moves++)
            {
                string at = Focused();
                Tap(f, Key.Right);
                if (Focused() == at || !Focused().StartsWith("Key", StringComparison.Ordinal)) { if (Focused() != at) Tap(f, Key.Left); break; }
                seen.Add(Focused());
            }
            for (int i = 0; i < moves; i++) Tap(f, Key.Left);
            Assert.True(first == Focused(), string.Join(" ", trail));
            Tap(f, Key.Down);
        }
        var all = page.KeyLabels.Keys.Select(k => $"Key{k.Action}{k.Slot}").ToList();
        Assert.True(!all.Except(seen).Any(), string.Join(" ", trail));
        Assert.Contains(Focused(), new[] { "ResetKeysButton", "ResetSettingsButton", "CloseSettingsButton" });
        for (int i = 0; i < 20 && !Focused().StartsWith("SettingsTab", StringComparison.Ordinal); i++) Tap(f, Key.Up);
        Assert.StartsWith("SettingsTab", Focused());
    }

    [Fact]
    public void Kept_keys_are_in_force_from_the_launch_and_a_broken_entry_keeps_its_defaults()
    {
        var settings = SettingsService.InMemory();
        settings.Current.KeyBindings[ControlBindings.Camera] = new[] { "G" };
        settings.Current.KeyBindings[ControlBindings.Handbrake] = new[] { "G" };   // the camera's now: refused
        var log = new Log { Sink = null };
        ClassWide.Reset();
        // A folder of its own: the player's progress (and a game that may be running on it) is not the test's.
        var data = Directory.CreateTempSubdirectory("velmora-keys-").FullName;
        var (engine, _) = GameSetup.Create(GameOptions.Parse(new[] { "--headless", "--offline", "--data-dir", data }), log, settings: settings);
        var keys = ControlBindings.Of(engine.Input);
        Assert.Equal(new[] { Key.G }, keys.KeysOf(ControlBindings.Camera));
        Assert.Equal(new[] { Key.Space }, keys.KeysOf(ControlBindings.Handbrake));
        Assert.Equal(new[] { Key.W, Key.Up }, keys.KeysOf(ControlBindings.Accelerate));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("settings: keys:"));
    }

    static UiBox Box(DesktopSettingsPage page, string name) =>
        page.GameObject.SelfAndDescendants().Single(o => o.Name == name).GetComponent<UiRect>()!.ComputeBox();

    static bool Overlap(UiBox a, UiBox b) =>
        MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X) > 0.5f && MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y) > 0.5f;

    /// <summary>Every action of the table has its card on the keys tab, inside the window and clear of the other
    /// cards and of the line and the button under them; every key button takes its click, and the horn and the
    /// indicators are rebound like the rest.</summary>
    [Fact]
    public void The_keys_tab_holds_every_action_and_the_new_ones_rebind_like_the_others()
    {
        var (f, settings, page) = OpenKeys();
        var keys = ControlBindings.Of(f.Engine.Input);
        Assert.Equal(keys.Actions.Order(), ControlBindings.Titles.Select(t => t.Action).Order());
        var tab = Box(page, "KEYSTab");
        var parts = ControlBindings.Titles.Select(t => Box(page, "Keys" + t.Action)).Append(Box(page, "KeysStatus")).Append(Box(page, "ResetKeysButton")).ToList();
        for (int i = 0; i < parts.Count; i++)
        {
            Assert.True(tab.Covers(parts[i]), $"part {i} at {parts[i]} is outside the tab {tab}");
            for (int j = i + 1; j < parts.Count; j++) Assert.False(Overlap(parts[i], parts[j]), $"parts {i} and {j} overlap");
        }
        foreach (var (action, _) in ControlBindings.Titles)
            for (int slot = 0; slot < 2; slot++)
            {
                f.Click($"Key{action}{slot}");
                Assert.Equal(action, page.CaptureAction);
                Tap(f, Key.Escape);
                Assert.Null(page.CaptureAction);
            }

        Assert.Equal("H", page.KeyLabels[(ControlBindings.Horn, 0)].Value);
        f.Click("Keyhorn0");
        Tap(f, Key.B);
        Assert.Equal(new[] { Key.B }, keys.KeysOf(ControlBindings.Horn));
        Assert.Equal(new[] { "B", "Pad.RightStickPress" }, settings.Current.KeyBindings[ControlBindings.Horn]);
        f.Click("Keyindicate-right0");
        Tap(f, Key.Q);                                     // the left indicator's
        Assert.Equal("Q is already used for Indicate left: nothing changed", page.KeysStatus!.Value);
        f.Click("Keyindicate-right1");
        Tap(f, Key.Period);
        Assert.Equal(new[] { Key.R, Key.Period }, keys.KeysOf(ControlBindings.IndicateRight));
        Assert.Equal(".", page.KeyLabels[(ControlBindings.IndicateRight, 1)].Value);
    }

    /// <summary>The keys tab holds every action of the table, however many: each card's key buttons lie inside the
    /// tab, in as many columns as its width holds, and those beyond its foot are reached by scrolling it.</summary>
    [Theory]
    [InlineData(1f, 2)]
    [InlineData(1.5f, 1)]
    public void The_keys_tab_holds_every_action_and_scrolls_to_those_beyond_its_foot(float scale, int columns)
    {
        var (f, _, page) = OpenKeys();
        f.Engine.Ui.InterfaceScale = scale;
        f.Frames(2);
        var area = f.Engine.Scenes.Current!.AllObjects().Single(o => o.Name == "KeysList").GetComponent<ScrollArea>()!;
        Assert.Equal(columns, area.Columns(area.GameObject.GetComponent<UiRect>()!.ComputeBox().Size.X));
        var seen = new HashSet<string>();
        for (int step = 0; step < 40; step++)
        {
            var nodes = f.Engine.Ui.Layout();
            var box = nodes.Single(n => n.Object.Name == "KeysList").Box;
            foreach (var n in nodes.Where(n => n.Object.Name.StartsWith("Key", StringComparison.Ordinal) && n.Object.GetComponent<Button>() != null && n.Object.Name != "KeysList"))
            {
                Assert.True(n.Box.Min.Y >= box.Min.Y - 0.5f && n.Box.Max.Y <= box.Max.Y + 0.5f, $"{n.Object.Name} {n.Box} outside {box}");
                seen.Add(n.Object.Name);
            }
            if (area.Offset >= area.MaxOffset) break;
            area.ScrollBy(1);
            f.Frames(1);
        }
        Assert.Empty(ControlBindings.Titles.SelectMany(t => Enumerable.Range(0, 3).Select(s => $"Key{t.Action}{s}")).Except(seen));
        Assert.Equal(12, ControlBindings.Titles.Length);
    }
}
