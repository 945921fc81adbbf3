/*
 * Covers the career level map: which levels are open, how picking one leads to the gameplay scene,
 * and what each tile shows of the saved progress. OpenMap walks the real menu path from the main
 * panel, after seeding the number of completed levels. From there the tests compare the panels,
 * the tiles, the preference store and the recorded analytics.
 */
namespace Velmora.Tests.Menu;

[Collection(GameState.Name)]
public class LevelMapTests
{
    static MenuFixture OpenMap(int levelPlayed)
    {
        // With 0 the key is left unwritten, so that case covers a store with no progress at all.
        var f = new MenuFixture(prefs: s => { if (levelPlayed > 0) s.SetInt("LevelPlayed", levelPlayed); }).ToMainPanel();
        f.Click("PlayButton");
        f.Click("SelectButton");
        // The overlay raised by selecting a bus takes all clicks for 2 s, so the career button can
        // be reached only after this wait.
        f.Advance(2.1);
        f.Click("CareerButton");
        return f;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(49, 50)]
    public void Levels_up_to_one_past_the_last_completed_are_playable_and_the_rest_show_locks(int played, int playable)
    {
        var f = OpenMap(played);
        Assert.True(MenuFixture.Active(f.Gui.LevelPanel));
        Assert.Equal(50, f.Gui.levels!.Length);
        Assert.Equal(49, f.Gui.locks!.Length);
        for (int k = 1; k <= 50; k++)
        {
            Assert.Equal(k <= playable, MenuFixture.Active(f.Gui.levels[k - 1]));
            // Level 1 has no lock, so the lock of level k sits at k - 2. With one level completed,
            // level 2 is open and locks[0] hidden, while level 3 still shows locks[1].
            if (k >= 2) Assert.Equal(k > playable, MenuFixture.Active(f.Gui.locks[k - 2]));
        }
    }

    [Fact]
    public void The_map_goes_back_to_the_garage_and_leaves_the_mode_panel_as_it_was()
    {
        var f = OpenMap(0);
        Assert.False(MenuFixture.Active(f.Gui.GarageCam));
        f.Click("LevelBackButton");
        Assert.True(MenuFixture.Active(f.Gui.TrainPanel) && MenuFixture.Active(f.Gui.GarageCam));
        Assert.False(MenuFixture.Active(f.Gui.LevelPanel));
        Assert.True(f.Gui.ModePanel!.ActiveSelf);
    }

    [Fact]
    public void Picking_a_level_stores_it_reports_it_and_reaches_the_gameplay_scene_after_the_waits()
    {
        var f = OpenMap(6);
        f.Click("Level7Button");
        Assert.Equal(7, f.Store.GetInt("levelNumber"));
        Assert.False(MenuFixture.Active(f.Gui.LevelPanel));
        Assert.True(MenuFixture.Active(f.Gui.loadPanel));
        Assert.Equal(new[] { 7 }, f.Analytics.LevelStarts);
        Assert.False(f.Engine.Ui.Click("Level6Button", out _)); // the overlay takes all input
        // The waits add up from the click: no load at 5.75 s, a load held back from activation at
        // 5.85 s, still the menu at 6.75 s, and the gameplay scene by 6.95 s.
        f.Advance(5.75);
        Assert.Null(f.Gui.sync);
        f.Advance(0.1);
        Assert.NotNull(f.Gui.sync);
        Assert.False(f.Gui.sync!.AllowSceneActivation);
        f.Advance(0.9);
        Assert.Equal("MainMenu", f.SceneName);
        Assert.True(MenuFixture.Active(f.Gui.loadPanel));
        f.Advance(0.2);
        Assert.Equal("GamePlay", f.SceneName);
    }

    [Fact]
    public void Without_an_ad_service_the_menu_sends_no_level_start()
    {
        var f = new MenuFixture(adsLive: false, prefs: s => s.SetInt("LevelPlayed", 3)).ToMainPanel();
        // Called directly, without opening the map; the level is still stored, and only the report
        // is missing.
        f.Gui.selectLevel(3);
        Assert.Equal(3, f.Store.GetInt("levelNumber"));
        Assert.Empty(f.Analytics.LevelStarts);
    }

    /// <summary>The tiles show the saved progress: the best stars, a tick once finished (also a finish counted before
    /// stars were kept), the light's sign; the line under the map names the tile under focus.</summary>
    [Fact]
    public void Each_tile_shows_its_best_stars_and_a_tick_once_finished_and_the_focused_tile_is_named()
    {
        var f = OpenMap(3);
        var page = f.Gui.LevelPanel!;
        var progress = page.GetComponent<menu.LevelMapProgress>()!;
        Assert.Equal(50, progress.Tiles.Count);
        // Level 1 three stars, level 2 one, level 3 finished in an older build (no stars kept), level 4 open.
        f.Store.SetInt("Stars1", 3); f.Store.SetInt("Stars2", 1); f.Store.SetInt("BestTime2", 523);
        // The stars and the time were written after the map had opened, so the tiles have to read
        // the store again.
        progress.Refresh();
        int Lit(int level) => progress.Tiles[level - 1].Stars.Count(s => s!.IconColor == ui.UiKit.Theme.Gold);
        Assert.Equal((3, 1, 0, 0), (Lit(1), Lit(2), Lit(3), Lit(4)));
        // The tick does not depend on stars: level 3 has none but is within the 3 completed
        // levels, while level 4 is past them.
        bool Ticked(int level) => progress.Tiles[level - 1].Done!.ActiveSelf;
        Assert.Equal((true, true, true, false), (Ticked(1), Ticked(2), Ticked(3), Ticked(4)));
        Assert.Equal(art.GameIcons.Sun, progress.Tiles[0].Light!.Icon);        // level 1 is driven by day
        Assert.Equal(art.GameIcons.Rain, progress.Tiles[1].Light!.Icon);       // level 2 on a rainy night
        Assert.Equal(art.GameIcons.Sunset, progress.Tiles[3].Light!.Icon);     // level 4 in the evening
        Assert.Equal(art.GameIcons.Moon, progress.Tiles[21].Light!.Icon);      // level 22 on a dry night

        f.Engine.Ui!.SetFocus(progress.Tiles[1].Button);
        f.Frames(1);
        // The stored best time of 523 reads as 0:52.3, so it counts tenths of a second. The course
        // name is taken from the loaded courses at index 1, which keeps the test independent of
        // its wording.
        Assert.Equal("Level 2 · " + courses.Courses.LoadAll(null, new List<courses.CourseError>())[1]!.Name + " · rainy night · best 0:52.3", progress.Info!.Value);
    }
}
