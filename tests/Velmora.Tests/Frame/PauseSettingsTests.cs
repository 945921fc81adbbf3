/*
 * Drives a GameEngine frame by frame in this process, without a scenario script, so that the test
 * can hold the live components and compare them. The glow and blur values exist in several places
 * at once: the pause screen's sliders, the settings page's sliders, the MobileBloom component and
 * the SettingsService. The test changes them at one place, checks the others, then commits,
 * reloads the file and enters a second level. Advance and Tap are the helpers that let game time
 * pass, and nothing queued for a frame happens until one of them or engine.Frame runs.
 */
using Velmora.app;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.level;
using Velmora.menu;
using Velmora.Tests.Menu;
using Velmora.view;

namespace Velmora.Tests.Frame;

/// <summary>The settings page on the pause screen and the glow and blur sliders, through the real game, headless.</summary>
[Collection(GameState.Name)]
public class PauseSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-pause-").FullName;
    /// <summary>
    /// A folder that cannot be deleted because a file is still in use is left behind, so that the
    /// clean-up does not fail a test that passed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    static void Advance(GameEngine engine, double seconds)
    {
        // Rounds to the nearest whole number of frames; cutting off instead could lose a frame
        // when the division lands just below a whole number.
        for (int i = 0, n = (int)Math.Round(seconds / HeadlessRun.Step); i < n; i++) engine.Frame(HeadlessRun.Step);
    }

    static void Tap(GameEngine engine, Key key)
    {
        // One frame runs with the key down and one with it up, so the game sees a full press and
        // the next Tap of the same key counts as a new one.
        engine.Input.SetKey(key, true);
        engine.Frame(HeadlessRun.Step);
        engine.Input.SetKey(key, false);
        engine.Frame(HeadlessRun.Step);
    }

    /// <summary>
    /// Looks through the objects of the current scene, by name if one is given. Single throws when
    /// there is no match or more than one, so a duplicate slider fails the test too.
    /// </summary>
    static T Only<T>(GameEngine engine, string? name = null) where T : class =>
        engine.Scenes.Current!.AllObjects().Where(o => name == null || o.Name == name).Select(o => o.GetComponent<T>()).Single(c => c != null)!;

    static void ToLevel(GameEngine engine, bool fromSplash)
    {
        // From the program's start the splash has to pass first, hence 4.5 s; coming back from a
        // level needs only the 3.5 s for the menu to load.
        Advance(engine, fromSplash ? 4.5 : 3.5);
        var gm = GuiManager.instance!;
        gm.play(); gm.selectTrain(); gm.openLevelPanel(); gm.selectLevel(1);
        Advance(engine, 8);
        Assert.Equal("GamePlay", engine.Scenes.Current!.Name);
    }

    [Fact]
    public void The_glow_sliders_are_kept_across_levels_and_the_page_closes_on_Esc_before_the_pause_does()
    {
        var log = new Log { Sink = null };
        var file = Path.Combine(dir, "settings.json");
        var settings = new SettingsService(new DesktopSettings(), file, log);
        // Comes before the game is created, so that the new engine does not meet statics left by
        // an earlier test.
        ClassWide.Reset();
        var data = Path.Combine(dir, "data");
        var (engine, _) = GameSetup.Create(GameOptions.Parse(new[] { "--headless", "--offline", "--data-dir", data }), log, settings: settings);
        // The state that taking the gift leaves, set beforehand so that ToLevel can go straight to
        // play.
        engine.Prefs.SetInt(PrefKeys.Reward, 1);
        ToLevel(engine, fromSplash: true);

        var gm = GameManager.instance!;
        gm.OnPauseClick();
        var glow = Only<Slider>(engine, "GlowSlider");
        glow.Value = 3f;
        Only<Slider>(engine, "BlurSlider").Value = 0.5f;
        var bloom = Only<MobileBloom>(engine);
        Assert.Equal((3f, 0.5f), (bloom.BloomAmount, bloom.BlurAmount));
        Assert.Equal((3f, 0.5f), (settings.Current.BloomGlow.Value, settings.Current.BloomBlur.Value));

        Assert.True(engine.Ui.Click("SettingsButton", out var error), error);
        engine.Frame(HeadlessRun.Step);
        Assert.True(gm.SettingsPage!.ActiveSelf);
        var page = gm.SettingsPage.GetComponent<DesktopSettingsPage>()!;
        Assert.Equal(3f, page.Part<Slider>("GlowStrengthSlider").Value);
        page.Part<Slider>("GlowBlurSlider").Value = 1.5f;       // the page's slider moves the glow and the pause screen's slider
        Assert.Equal(1.5f, bloom.BlurAmount);
        Assert.Equal(1.5f, Only<Slider>(engine, "BlurSlider").Value);
        // Esc while a key button waits keeps the old key and leaves the page open.
        Assert.True(engine.Ui.Click("SettingsTabKEYS", out error), error);
        Assert.True(engine.Ui.Click("Keycamera0", out error), error);
        engine.Frame(HeadlessRun.Step);
        Tap(engine, Key.Escape);
        Assert.Null(page.CaptureAction);
        Assert.True(gm.SettingsPage.ActiveSelf);
        // The key capture is over, so the same key now closes the page, and the next press closes
        // the pause: one layer for each Esc.
        Tap(engine, Key.Escape);
        Assert.False(gm.SettingsPage.ActiveSelf);
        Assert.True(gm.pauseMenu!.ActiveSelf);
        Tap(engine, Key.Escape);
        Assert.False(gm.pauseMenu.ActiveSelf);

        settings.Commit();
        // Loads the file anew, so the values must have reached the disk and not just the service's
        // memory.
        Assert.Equal((3f, 1.5f), (DesktopSettings.Load(file, log).BloomGlow.Value, DesktopSettings.Load(file, log).BloomBlur.Value));

        gm.OnHomeClick();
        ToLevel(engine, fromSplash: false);
        var bloom2 = Only<MobileBloom>(engine);
        // The second level has a bloom component of its own, so its 3 and 1.5 must come from the
        // settings and cannot be left over from the first.
        Assert.NotSame(bloom, bloom2);
        Assert.Equal((3f, 1.5f), (bloom2.BloomAmount, bloom2.BlurAmount));
        Assert.Equal(3f, Only<Slider>(engine, "GlowSlider").Value);
        Assert.False(settings.HasUnsavedChanges);   // starting a level writes nothing
    }
}
