using Velmora.app;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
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
        Tap(f, Key.Q);
        Assert.Equal(new[] { Key.Q, Key.Up }, KeysOf(f, ControlBindings.Accelerate));
        Assert.Equal("Q", page.KeyLabels[(ControlBindings.Accelerate, 0)].Value);
        Assert.Equal(new[] { "Q", "Up", "Pad.RightTrigger" }, settings.Current.KeyBindings[ControlBindings.Accelerate]);

        f.Click("Keyaccelerate1");
        Tap(f, Key.D);                                    // steer right has it
        Assert.Equal(new[] { Key.Q, Key.Up }, KeysOf(f, ControlBindings.Accelerate));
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
}
