/*
 * Follows the Escape key back through the menus, from settings and the mode panel to the garage,
 * the main panel and finally the quit question, with the loading overlay blocking it on the way.
 */
namespace Velmora.Tests.Menu;

[Collection(GameState.Name)]
public class MenuEscapeTests
{
    /// <summary>
    /// Holds the key for one frame and releases it for another, so that the next call counts as a
    /// new press.
    /// </summary>
    static void Escape(MenuFixture f)
    {
        f.Engine.Input.SetKey(Velmora.Engine.Input.Key.Escape, true);
        f.Frames(1);
        f.Engine.Input.SetKey(Velmora.Engine.Input.Key.Escape, false);
        f.Frames(1);
    }

    [Fact]
    public void Escape_goes_back_one_step_but_never_through_the_loading_overlay()
    {
        var f = new MenuFixture().ToMainPanel();
        f.Click("SettingsButton");
        Escape(f);
        Assert.False(MenuFixture.Active(f.Gui.settingPanel));
        Assert.True(MenuFixture.Active(f.Gui.MainMenu));
        f.Click("PlayButton");
        f.Click("SelectButton");
        Escape(f);                                   // the overlay is up: nothing goes back
        Assert.True(MenuFixture.Active(f.Gui.ModePanel));
        f.Advance(2.1);
        Escape(f);
        Assert.False(MenuFixture.Active(f.Gui.ModePanel));
        Assert.True(MenuFixture.Active(f.Gui.TrainPanel));
        Escape(f);
        Assert.True(MenuFixture.Active(f.Gui.MainPanel));
        Escape(f);                                   // on the main panel Escape asks to quit
        Assert.True(MenuFixture.Active(f.Gui.quitPanel));
        // Escape only opens the question; the engine has not been asked to quit.
        Assert.False(f.Engine.QuitRequested);
    }
}
