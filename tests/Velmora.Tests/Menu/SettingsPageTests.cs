/*
 * Drives the settings page through its real buttons and sliders and follows each change three
 * ways: the text on the page, the Changed event and the JSON file. Open builds a SettingsService
 * on a file in a temporary folder, records what the event delivers and opens the page; Kept reads
 * the file afresh, so it sees just what was written. A change takes effect at once but reaches the
 * disk later, through Commit or CommitWhenSettled, and a test has to call one of them before it
 * reads Kept. Calling Open twice in one test acts as a second launch on the same file.
 */
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.menu;
using Velmora.Tests.Prefs;

namespace Velmora.Tests.Menu;

/// <summary>The desktop settings page of the menu: each control changes its setting at once, the change is kept in
/// the settings file, and the reset puts the file back to its defaults.</summary>
[Collection(GameState.Name)]
public class SettingsPageTests : IDisposable
{
    readonly TempFolder dir = new();
    public void Dispose() => dir.Dispose();

    string SettingsFile => dir["settings.json"];

    (MenuFixture Menu, SettingsService Settings, List<DesktopSettings> Applied) Open()
    {
        var settings = new SettingsService(DesktopSettings.Load(SettingsFile, new Log { Sink = null }), SettingsFile, new Log { Sink = null });
        var applied = new List<DesktopSettings>();
        // The values are copied at the moment of the event, so a recorded entry cannot shift if
        // the service goes on changing the object it handed over.
        settings.Changed += s => { var copy = new DesktopSettings(); copy.CopyFrom(s); applied.Add(copy); };
        var f = new MenuFixture(settings: settings).ToMainPanel();
        f.Click("SettingsButton");
        Assert.True(MenuFixture.Active(f.Gui.settingPanel));
        return (f, settings, applied);
    }

    /// <summary>
    /// Goes through the disk and not through the service, so a change that was shown but not yet
    /// written does not appear here.
    /// </summary>
    DesktopSettings Kept() => DesktopSettings.Load(SettingsFile, new Log { Sink = null });

    /// <summary>
    /// A row holds the tab, the control to click, the text then shown, a reader for the setting and
    /// the value it must give. Rows start from default settings: with the cap at 60, Next gives 120
    /// and Previous 30. The antialiasing setting can be null, meaning the machine decides, and its
    /// reader turns null into a text so that it cannot pass for false.
    /// </summary>
    public static TheoryData<string, string, string, Func<DesktopSettings, object>, object> Controls => new()
    {
        { "DISPLAY", "FpsCapNext", "120", s => s.FpsCap.Value, 120 },
        { "DISPLAY", "FpsCapPrevious", "30", s => s.FpsCap.Value, 30 },
        { "DISPLAY", "VsyncToggle", "OFF", s => s.Vsync.Value, false },
        { "DISPLAY", "FullscreenToggle", "ON", s => s.Fullscreen.Value, true },
        { "DISPLAY", "WindowSizeNext", "1600 × 900", s => (s.WindowWidth.Value, s.WindowHeight.Value), (1600, 900) },
        { "DISPLAY", "WindowSizePrevious", "2560 × 1440", s => (s.WindowWidth.Value, s.WindowHeight.Value), (2560, 1440) },
        { "PICTURE", "RenderScaleNext", "50 %", s => s.RenderScale.Value, 0.5f },
        { "PICTURE", "RenderScalePrevious", "100 %", s => s.RenderScale.Value, 1f },
        { "PICTURE", "AntialiasingToggle", "OFF", s => s.Antialiasing.Value is bool b ? b : "the machine's", false },
        { "PICTURE", "BloomToggle", "OFF", s => s.Bloom.Value, false },
        { "PICTURE", "ShadowsNext", "OFF", s => s.Shadows.Value, 1 },
        { "PICTURE", "ShadowsPrevious", "SUN", s => s.Shadows.Value, 3 },
        { "DISPLAY", "InterfaceScaleNext", "125 %", s => s.InterfaceScale.Value, 125 },
        { "DISPLAY", "InterfaceScalePrevious", "150 %", s => s.InterfaceScale.Value, 150 },
        { "SOUND", "CaptionsToggle", "ON", s => s.Captions.Value, true },
        { "CONTROLS", "OnScreenControlsNext", "ALWAYS", s => s.OnScreenControls.Value, OnScreenControls.Always },
        { "CONTROLS", "OnScreenControlsPrevious", "NEVER", s => s.OnScreenControls.Value, OnScreenControls.Never },
        { "CONTROLS", "CameraShakeToggle", "OFF", s => s.CameraShake.Value, false },
        { "CONTROLS", "DrivingAssistsToggle", "ON", s => s.DrivingAssists.Value, true },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_applies_at_once_shows_its_value_and_is_kept(string tab, string control, string shown, Func<DesktopSettings, object> read, object expected)
    {
        var (f, settings, applied) = Open();
        f.Click("SettingsTab" + tab);
        f.Click(control);
        // Assert.Single also proves that one click raised one event, and hands that recorded copy
        // to the reader.
        Assert.Equal(expected, read(Assert.Single(applied)));    // put in force with the click
        // The object that shows the value is found from the name of the clicked one: FpsCapNext
        // and FpsCapPrevious both lead to FpsCapValue, while VsyncToggle carries its own label and
        // leads to itself.
        var value = f.Engine.Scenes.Current!.AllObjects().Single(o => o.Name == control.Replace("Next", "").Replace("Previous", "").Replace("Toggle", "") + (control.EndsWith("Toggle") ? "Toggle" : "Value"));
        Assert.Equal(shown, value.GetComponentInChildren<Text>()!.Value);
        f.Frames(2);
        // The first call after a change may hold the write back because the setting has just
        // moved; the second finds nothing new and writes.
        settings.CommitWhenSettled();
        settings.CommitWhenSettled();
        Assert.False(settings.HasUnsavedChanges);
        Assert.Equal(expected, read(Kept()));
    }

    [Fact]
    public void The_sliders_set_the_volumes_and_the_glow_and_the_page_opens_on_what_is_kept()
    {
        var (f, settings, _) = Open();
        var page = f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!;
        // Assigning Value stands in for a drag and goes through the slider's own change path, so
        // no click is needed to store it.
        page.Part<Slider>("MusicVolumeSlider").Value = 0.25f;
        page.Part<Slider>("EffectsVolumeSlider").Value = 0.5f;
        f.Click("SettingsTabPICTURE");
        page.Part<Slider>("GlowStrengthSlider").Value = 3f;
        page.Part<Slider>("GlowBlurSlider").Value = 0.5f;
        Assert.True(settings.Commit());
        var kept = Kept();
        // These numbers have exact binary forms, so the tuples can be compared without a tolerance
        // after their trip through the file.
        Assert.Equal((0.25f, 0.5f, 3f, 0.5f), (kept.MusicVolume.Value, kept.SfxVolume.Value, kept.BloomGlow.Value, kept.BloomBlur.Value));

        f.Click("CloseSettingsButton");
        f.ReturnFromLevel();
        // Open makes a new service and a new menu, so the values below can come from nowhere but
        // the file.
        var again = Open();
        var page2 = again.Menu.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!;
        Assert.Equal((0.25f, 0.5f, 3f, 0.5f), (page2.Part<Slider>("MusicVolumeSlider").Value, page2.Part<Slider>("EffectsVolumeSlider").Value, page2.Part<Slider>("GlowStrengthSlider").Value, page2.Part<Slider>("GlowBlurSlider").Value));
        // Filling the sliders from the settings must not count as a change, or opening the page
        // would mark the file for writing.
        Assert.Empty(again.Applied);   // showing the page changes nothing
    }

    // At every interface scale each tab's controls, the two buttons at the foot among them, lie inside the window.
    [Theory]
    [InlineData(1f)]
    [InlineData(1.25f)]
    [InlineData(1.5f)]
    public void Every_control_of_every_tab_lies_inside_the_window(float scale)
    {
        var (f, _, _) = Open();
        f.Engine.Ui.InterfaceScale = scale;
        // The new scale needs a frame before the boxes are measured.
        f.Frames(1);
        foreach (var tab in new[] { "SOUND", "DISPLAY", "PICTURE", "CONTROLS", "KEYS" })
        {
            f.Click("SettingsTab" + tab);
            var nodes = f.Engine.Ui.Layout();
            var window = nodes.Single(n => n.Object.Name == "SettingsWindow").Box;
            // The layout covers the whole screen, so the menu's other buttons are left out by
            // their ancestors.
            var controls = nodes.Where(n => n.Object.GetComponent<UiElement>() is Button or Slider
                && IsWithin(n.Object, "SettingsWindow")).ToList();
            // Proves the filter found the foot of the page; with an empty list the loop below
            // would pass without testing anything.
            Assert.Contains(controls, n => n.Object.Name == "ResetSettingsButton");
            // Half a unit of slack on each side allows for rounding in the scaled layout.
            foreach (var n in controls)
                Assert.True(n.Box.Min.X >= window.Min.X - 0.5f && n.Box.Max.X <= window.Max.X + 0.5f && n.Box.Min.Y >= window.Min.Y - 0.5f && n.Box.Max.Y <= window.Max.Y + 0.5f,
                    $"{tab} at {scale}: {n.Object.Name} {n.Box} outside the window {window}");
        }
    }

    static bool IsWithin(GameObject o, string name)
    {
        // The walk starts at the parent, so an object that bears the name itself does not count as
        // being within it.
        for (var p = o.Parent; p != null; p = p.Parent) if (p.Name == name) return true;
        return false;
    }

    // Left and Right move a slider; Up and Down leave it, the last one on a tab (the glow blur) too.
    [Fact]
    public void The_arrows_leave_the_last_slider_of_a_tab()
    {
        var (f, _, _) = Open();
        f.Click("SettingsTabPICTURE");
        var page = f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!;
        var blur = page.Part<Slider>("GlowBlurSlider");
        f.Engine.Ui.SetFocus(blur);
        // Press and release are queued together, and the two frames then let the interface act on
        // them before the next assertion.
        void Tap(Velmora.Engine.Input.Key k) { f.Engine.Input.QueueKey(k, true); f.Engine.Input.QueueKey(k, false); f.Frames(2); }
        float before = blur.Value;
        Tap(Velmora.Engine.Input.Key.Right);
        Assert.NotEqual(before, blur.Value);
        Assert.Same(blur, f.Engine.Ui.Focused);
        Tap(Velmora.Engine.Input.Key.Down);
        // Down may land on either button at the foot of the page; the test fixes just that focus
        // leaves the slider and that Up brings it back.
        Assert.Contains(f.Engine.Ui.Focused!.GameObject.Name, new[] { "ResetSettingsButton", "CloseSettingsButton" });
        Tap(Velmora.Engine.Input.Key.Up);
        Assert.Same(blur, f.Engine.Ui.Focused);
        Tap(Velmora.Engine.Input.Key.Up);
        Assert.Same(page.Part<Slider>("GlowStrengthSlider"), f.Engine.Ui.Focused);
    }

    [Fact]
    public void Reset_puts_the_settings_file_back_to_its_defaults_and_leaves_the_progress_alone()
    {
        // The stored file differs from the defaults in several sections, a key binding included,
        // so a reset that forgets one of them fails the text comparison below.
        var stored = new DesktopSettings { FpsCap = { Value = 144 }, Vsync = { Value = false }, MusicVolume = { Value = 0.1f }, RenderScale = { Value = 0.5f }, Bloom = { Value = false }, BloomGlow = { Value = 4f } };
        stored.KeyBindings["accelerate"] = new[] { "Q" };
        stored.Save(SettingsFile, new Log { Sink = null });
        var (f, settings, _) = Open();
        // This switch writes the Sound key in the progress store, not the settings file, which is
        // why the reset must leave it at 0.
        f.Click("SoundOffButton");
        f.Click("SettingsTabDISPLAY");
        Assert.Equal("144", f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!.Part<Text>("FpsCapValue").Value);
        f.Click("ResetSettingsButton");
        Assert.Equal("144", f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!.Part<Text>("FpsCapValue").Value);   // it asks first
        f.Click("ResetConfirmYesButton");
        Assert.Equal("60", f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!.Part<Text>("FpsCapValue").Value);
        settings.Commit();
        // The whole text is compared, so a leftover binding or an extra field would show up as
        // well as a wrong value.
        Assert.Equal(new DesktopSettings().ToJson(), File.ReadAllText(SettingsFile));
        Assert.Equal(0, f.Store.GetInt("Sound"));   // the sound switch is progress, kept where it is
        Assert.Equal(0f, f.Engine.Audio.ListenerVolume);
    }

    /// <summary>
    /// A window that reports fixed facts about the machine: the renderer kind, the monitor, and a
    /// size that falls back to 1280 × 720 when none is given.
    /// </summary>
    sealed class Window(bool software, (int Width, int Height)? monitor = null, (int Width, int Height)? size = null) : IWindowState
    {
        public (int Width, int Height) Size => size ?? (1280, 720);
        public bool Fullscreen => false;
        public bool SoftwareRenderer => software;
        public (int Width, int Height)? MonitorSize => monitor;
    }

    [Theory]
    [InlineData(true, "OFF", "ON", true)]    // software OpenGL: no edge pass until the player asks for it
    [InlineData(false, "ON", "OFF", false)]  // a graphics card: smooth edges until the player turns them off
    public void Smooth_edges_start_from_the_machine_and_a_click_turns_what_is_in_force(bool software, string shown, string afterClick, bool kept)
    {
        var (f, settings, applied) = Open();
        // With software rendering and nothing stored the label reads OFF; the click stores true
        // and shows ON; the reset stores null again and the label returns to OFF. The click turns
        // round what is in force, not the stored null.
        settings.Window = new Window(software);
        f.Click("SettingsTabPICTURE");
        var page = f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!;
        Assert.Equal(shown, page.Part<Text>("AntialiasingToggle").Value);
        f.Click("AntialiasingToggle");
        Assert.Equal(afterClick, page.Part<Text>("AntialiasingToggle").Value);
        Assert.Equal(kept, Assert.Single(applied).Antialiasing.Value);
        f.Click("ResetSettingsButton");
        f.Click("ResetConfirmYesButton");
        Assert.Null(settings.Current.Antialiasing.Value);   // back to the machine's choice
        Assert.Equal(shown, page.Part<Text>("AntialiasingToggle").Value);
    }

    [Fact]
    public void Reset_to_defaults_asks_first_and_cancel_or_Esc_change_nothing()
    {
        var (f, settings, applied) = Open();
        f.Click("SettingsTabDISPLAY");
        f.Click("FpsCapNext");
        // The cap was first moved to 120 so that a reset would be visible, and its own event is
        // dropped so that the list shows just what the question causes.
        applied.Clear();
        var page = f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!;
        f.Click("ResetSettingsButton");
        Assert.True(MenuFixture.Active(page.ResetConfirm));
        // The click must be refused, with a reason that names the cover, since the control lies
        // under the question.
        Assert.False(f.Engine.Ui.Click("CloseSettingsButton", out var covered));   // the question covers the page
        Assert.Contains("covered", covered);
        f.Click("ResetConfirmNoButton");
        Assert.False(MenuFixture.Active(page.ResetConfirm));
        f.Click("ResetSettingsButton");
        f.Engine.Input.QueueKey(Velmora.Engine.Input.Key.Escape, true);
        f.Engine.Input.QueueKey(Velmora.Engine.Input.Key.Escape, false);
        f.Frames(2);
        Assert.False(MenuFixture.Active(page.ResetConfirm));
        Assert.True(MenuFixture.Active(f.Gui.settingPanel));     // Esc answered the question, the page stays
        Assert.Equal(120, settings.Current.FpsCap.Value);
        Assert.Empty(applied);
    }

    // Only window sizes that fit the monitor the window is on are offered, beside the window's own size.
    [Theory]
    [InlineData(1280, 720, 1280, 720, "1280 × 720", "1280 × 720")]
    [InlineData(1920, 1080, 1280, 720, "1600 × 900", "1920 × 1080")]
    [InlineData(1280, 720, 1100, 600, "1280 × 720", "1280 × 720")]
    [InlineData(2560, 1440, 1280, 720, "1600 × 900", "2560 × 1440")]
    public void Window_sizes_are_those_that_fit_the_monitor(int monitorW, int monitorH, int ownW, int ownH, string next, string previous)
    {
        var (f, settings, _) = Open();
        settings.Window = new Window(false, (monitorW, monitorH), (ownW, ownH));
        f.Click("SettingsTabDISPLAY");
        f.Click("WindowSizeNext");
        Assert.Equal(next, DesktopSettingsPage.Size(settings.Current.WindowWidth.Value, settings.Current.WindowHeight.Value));
        // The window still reports its own size, and stepping starts from there, not from the size
        // just chosen. On a 1920 × 1080 monitor with a 1280 × 720 window, Next gives 1600 × 900,
        // and Previous then wraps to 1920 × 1080 instead of going back one step.
        settings.Window = new Window(false, (monitorW, monitorH), (ownW, ownH));
        f.Click("WindowSizePrevious");
        Assert.Equal(previous, DesktopSettingsPage.Size(settings.Current.WindowWidth.Value, settings.Current.WindowHeight.Value));
        // The window's own size is left out of the check because it is offered whether or not it
        // belongs to the usual list.
        Assert.All(DesktopSettingsPage.SizesFor((monitorW, monitorH), (ownW, ownH)).Where(z => z != (ownW, ownH)),
            z => Assert.True(z.Width <= monitorW && z.Height <= monitorH, $"{z} does not fit {monitorW}x{monitorH}"));
    }

    [Fact]
    public void A_row_shows_a_change_made_elsewhere_at_once_and_keeps_it()
    {
        var (f, settings, applied) = Open();
        f.Click("SettingsTabDISPLAY");
        var page = f.Gui.settingPanel!.GetComponent<DesktopSettingsPage>()!;
        // Writing to the value directly raises the event as well, which is why two changes are
        // counted below: this one, and the Change call that sets two values together.
        settings.Current.Vsync.Value = false;            // as another page, or the window, would
        Assert.Equal("OFF", page.Part<Text>("VsyncToggle").Value);
        settings.Change(s => { s.FpsCap.Value = 30; s.MusicVolume.Value = 0.4f; });
        Assert.Equal("30", page.Part<Text>("FpsCapValue").Value);
        Assert.Equal(0.4f, page.Part<Slider>("MusicVolumeSlider").Value);
        Assert.Equal(2, applied.Count);                  // one change each
        Assert.True(settings.HasUnsavedChanges);
        settings.Commit();
        Assert.Equal((false, 30), (Kept().Vsync.Value, Kept().FpsCap.Value));
    }

    [Fact]
    public void A_dragged_slider_is_written_once_it_rests()
    {
        using var d = new TempFolder();
        var s = new SettingsService(new DesktopSettings(), d["settings.json"], new Log { Sink = null });
        // Each pass changes the volume and then asks for a commit, so the service keeps seeing a
        // fresh change and writes nothing.
        for (int frame = 0; frame < 3; frame++)
        {
            s.Change(x => x.MusicVolume.Value = 0.1f * frame);
            s.CommitWhenSettled();
            Assert.False(File.Exists(d["settings.json"]));
        }
        // No change came since the last call, so the value counts as settled and the final 0.1 × 2
        // = 0.2 is written.
        s.CommitWhenSettled();
        Assert.Equal(0.2f, DesktopSettings.Load(d["settings.json"], new Log { Sink = null }).MusicVolume.Value, 3);
    }
}

/// <summary>
/// Looks through the page's whole subtree, hidden tabs included, so a test can read a control
/// without opening its tab. Single throws when the name is missing or used twice, which keeps a
/// test from reading the wrong control.
/// </summary>
static class SettingsPageParts
{
    /// <summary>The component <typeparamref name="T"/> of the page's control named <paramref name="name"/> (or of
    /// its children: a toggle's label).</summary>
    public static T Part<T>(this DesktopSettingsPage page, string name) where T : Component =>
        page.GameObject.SelfAndDescendants().Single(o => o.Name == name).GetComponentInChildren<T>(includeInactive: true)!;
}
