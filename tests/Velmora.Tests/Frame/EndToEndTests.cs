/*
 * Each test builds a scenario script, runs it through a ScenarioTests runner and requires exit
 * code 0; the run's output is the assertion message, so a failure names its script line. Scripts
 * are joined from shared openings (ToTheGarage, PlayLevel, ByKeyTaps) and the test's own steps, so
 * the line breaks at the joins matter. Steps of the kind press call an operation by name, click
 * goes through a named control, and key and pad feed input. The shared xUnit collection keeps
 * these tests from running beside the other classes in it, since the game keeps state in statics.
 */
namespace Velmora.Tests.Frame;

/// <summary>The roads a player takes, as scenario files against the real game, headless.</summary>
[Collection(GameState.Name)]
public class EndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case, so each case has its own runner
    /// and with it an empty temporary folder.
    /// </summary>
    readonly ScenarioTests runner = new();
    /// <summary>
    /// The runner is made by hand, not by xUnit, so its folder is deleted only because this call is
    /// passed on.
    /// </summary>
    public void Dispose() => runner.Dispose();

    /// <summary>
    /// Ends in the garage with the second bus on display and not yet owned, which is why the steps
    /// added later look at Player2. A raw string has no line break after its last line, so whatever
    /// is appended must begin with one.
    /// </summary>
    const string ToTheGarage = """
        wait 4.5
        expect scene MainMenu
        press GuiManager.GetCoins
        frames 2
        expect pref coin_collect 150
        expect pref Reward 1
        expect pref Player1 1
        expect pref Sound 1
        press GuiManager.play
        press GuiManager.nextTrain
        """;

    /// <summary>From the splash to level <paramref name="level"/> with the first bus, one second into the level.</summary>
    static string PlayLevel(int level) => "\n" + $"""
        start level {level}
        wait 2

        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_reward_through_the_garage_to_a_level(bool byClicks)
    {
        // The empty first line supplies the break after nextTrain. The coins are set to exactly
        // the price, 2000, so a purchase that leaves 0 proves both that it was allowed and how
        // much it took.
        var script = ToTheGarage + """

            set pref coin_collect 2000
            press GuiManager.purchaseTrain
            expect pref Player2 1
            expect pref coin_collect 0
            press GuiManager.selectTrain
            expect pref CurrentPlayer 1
            press GuiManager.openLevelPanel
            press GuiManager.selectLevel 1
            wait 8
            expect scene GamePlay
            expect log LevelStart1
            """;
        // Turns the same road into one made with clicks, adding short waits before two of them.
        // Replace does nothing when its text is absent, so a press step reworded above without its
        // partner here would stay a press and the click case would still pass.
        if (byClicks) script = script
            .Replace("press GuiManager.GetCoins", "click ClaimRewardButton")
            .Replace("press GuiManager.play", "click PlayButton")
            .Replace("press GuiManager.nextTrain", "click NextTrainButton")
            .Replace("press GuiManager.purchaseTrain", "click PurchaseButton")
            .Replace("press GuiManager.selectTrain", "wait 0.1\nclick SelectButton")
            .Replace("press GuiManager.openLevelPanel", "wait 2.1\nclick CareerButton")
            .Replace("press GuiManager.selectLevel 1", "click Level1Button");
        var (code, output) = runner.RunScriptOn(script, network: false, "--offline");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void Watching_a_rewarded_ad_unlocks_the_bus_on_display_and_costs_nothing()
    {
        // With the network on, an ad has to be skipped before the gift can be taken, so two steps
        // are put in front of GetCoins. The coins stay at the gift's 150, which shows that the
        // unlock was paid by the ad alone.
        var (code, output) = runner.RunScriptOn(ToTheGarage.Replace("press GuiManager.GetCoins", "wait 2\nclick AdSkipButton\npress GuiManager.GetCoins") + """

            press GuiManager.Prchae_By_Ads
            wait 5.5
            click AdCloseButton
            frames 2
            expect pref Player2 1
            expect pref coin_collect 150
            """, network: true);
        Assert.True(code == 0, output);
    }

    [Fact]
    public void Offline_the_unlock_press_shows_no_ad_and_unlocks_nothing()
    {
        // The device reports a network here, so it is the --offline option alone that must hold
        // the ad back. The wait of 6 s is longer than the 5.5 s after which the ad test closes its
        // ad, so a late unlock would show too.
        var (code, output) = runner.RunScriptOn(ToTheGarage + """

            press GuiManager.Prchae_By_Ads
            wait 6
            expect pref Player2 0
            """, network: true, "--offline");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void Level_7_with_the_fourth_bus_is_a_rainy_night()
    {
        // Player4 makes the fourth bus owned and LevelPlayed 6 opens level 7. Going back from the
        // first bus wraps round to the last, index 3, so one previousTrain is enough. The checks
        // on players[3] and players[0] show that the chosen bus replaced the first one, and one
        // press of C moves the camera index from 0 to 1.
        var (code, output) = runner.RunScriptOn("""
            set pref Player4 1
            set pref LevelPlayed 6
            wait 4.5
            press GuiManager.CloseRewardPanel
            press GuiManager.play
            press GuiManager.previousTrain
            press GuiManager.selectTrain
            expect pref CurrentPlayer 3
            press GuiManager.openLevelPanel
            press GuiManager.selectLevel 7
            wait 8
            expect scene GamePlay
            wait 1
            expect active LevelManager.nightlight true
            expect active LevelManager.Rain true
            expect active LevelManager.DirLight false
            expect active LevelManager.players[3] true
            expect active LevelManager.players[0] false
            expect log LevelStart7
            key down C
            frames 2
            key up C
            expect field CameraChange.i 1
            """, network: false, "--offline");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void The_autopilot_finishes_level_1_and_Next_plays_level_2()
    {
        // The gift of 150 and 300 for the level make the 450 coins expected. The level number is
        // checked twice after Next, as the stored preference and as the field of the running
        // level, because the second shows that the level really loaded with it.
        var (code, output) = runner.RunScriptOn("""
            wait 4.5
            press GuiManager.GetCoins
            frames 2
            press GuiManager.play
            press GuiManager.selectTrain
            press GuiManager.openLevelPanel
            press GuiManager.selectLevel 1
            wait 8
            expect scene GamePlay
            wait 1
            drive autopilot
            wait 120
            expect active GameManager.levelCompleteMenu true
            expect pref coin_collect 450
            expect pref LevelPlayed 1
            expect log LevelComplete1
            press GameManager.OnNextClick
            wait 3.5
            expect scene Gameplay
            expect pref levelNumber 2
            expect field LevelManager.levelNumber 2
            """, network: false, "--offline");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void Three_hazard_hits_fail_level_3_then_Restart_and_Home_leave_it()
    {
        // The hits are spaced by more than 5 s so that each one counts. The count runs 1, 2 and
        // then 0, since the third hit ends the round and clears it. The fail menu must still be
        // hidden 2.9 s after that hit and shown at 3.1 s, which brackets a delay of about 3 s.
        // Restart is bracketed the same way: HitsCout is still 3 after 2.7 s and 0 after 2.9 s.
        // PlayLevel brings its own line breaks at both ends, so the pieces join without blank
        // lines.
        var (code, output) = runner.RunScriptOn("""
            set pref levelNumber 3
            set pref LevelPlayed 2
            """ + PlayLevel(3) + """
            touch GameOver 0
            wait 0.1
            expect field LevelManager.collisionCount 1
            wait 5.2
            touch GameOver 1
            wait 0.1
            expect field LevelManager.collisionCount 2
            wait 5.2
            touch GameOver 0
            wait 0.1
            expect field LevelManager.collisionCount 0
            expect active GameManager.levelFailMenu false
            wait 2.8
            expect active GameManager.levelFailMenu false
            wait 0.2
            expect active GameManager.levelFailMenu true
            expect log LevelFail3
            expect log GameOver
            press GameManager.OnRestartClick
            wait 2.7
            expect field LevelManager.HitsCout 3
            wait 0.2
            expect field LevelManager.HitsCout 0
            expect field LevelManager.levelNumber 3
            press GameManager.OnHomeClick
            wait 3
            expect scene MainMenu
            expect active GuiManager.loadPanel true
            wait 0.5
            expect active GuiManager.loadPanel false
            """, network: false, "--offline");
        Assert.True(code == 0, output);
    }

    /// <summary>Level 1 bends gently: the gas alone runs the bus into the kerb and the house fronts, and the four driving
    /// keys (gas, brake and the two steering keys, each up or down) take it to the bus stop.</summary>
    [Fact]
    public void Level_1_can_be_driven_to_its_end_with_the_keyboard_alone_but_not_with_the_gas_alone()
    {
        // Sixty seconds of gas must leave the bus short of 290 along the course. Up is released
        // before the restart, as a key still held would go on driving the bus in the new round.
        // The checks for no collisions and along below 20 prove a fresh start, so the finish that
        // follows is owed to the driving keys alone.
        var (code, output) = runner.RunScriptOn(PlayLevel(1) + """
            key down Up
            wait 60
            expect active GameManager.levelCompleteMenu false
            expect field BusOnCourse.along < 290
            key up Up
            press GameManager.OnRestartClick
            wait 5
            expect scene GamePlay
            expect field LevelManager.collisionCount 0
            expect field BusOnCourse.along < 20
            drive keys
            wait until active GameManager.levelCompleteMenu at most 90
            expect pref LevelPlayed 1
            """, network: false, "--offline");
        Assert.True(code == 0, output);
    }

    /// <summary>The whole road with taps of keys only (no pointer, no operation called): each tap is a press and a
    /// release between the same two frames, as a fast finger or a touchpad gives it.</summary>
    const string ByKeyTaps = """
            wait 4.5
            expect scene MainMenu
            expect active GuiManager.RewardPanel true
            key tap Enter
            frames 2
            expect pref coin_collect 150
            expect active GuiManager.RewardPanel false
            key tap Enter
            frames 2
            expect active GuiManager.TrainPanel true
            wait 0.2
            key tap Enter
            frames 2
            expect active GuiManager.ModePanel true
            wait 2.1
            key tap Enter
            frames 2
            expect active GuiManager.LevelPanel true
            key tap Enter
            frames 2
            expect pref levelNumber 1
            wait 8
            expect scene GamePlay
            wait 1
            key tap Escape
            frames 2
            expect active GameManager.pauseMenu true
            key tap Escape
            frames 2
            expect active GameManager.pauseMenu false
            drive keys
            wait until active GameManager.levelCompleteMenu at most 60
            expect pref LevelPlayed 1
            key tap Enter
            frames 2
            expect pref levelNumber 2
            wait 4
            expect scene GamePlay
            expect log LevelStart2
        """;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Keys_alone_or_a_pad_go_from_the_gift_through_garage_mode_and_map_to_level_1_and_Next_to_level_2(bool pad)
    {
        var script = ByKeyTaps;
        // on the pad: A presses the focused control, Start pauses, B goes back (here: resumes)
        if (pad)
        {
            // Each Enter becomes the pad's South button, while the two Escape taps need different
            // buttons and are handled one by one below.
            script = script.Replace("key tap Enter", "pad tap South");
            // The first Escape opens the pause and the second closes it. Replace would change
            // both, so the first is cut out by its index and becomes Start; only then may Replace
            // turn the remaining one into East.
            int pause = script.IndexOf("key tap Escape", StringComparison.Ordinal);
            script = script[..pause] + "pad tap Start" + script[(pause + "key tap Escape".Length)..];
            script = script.Replace("key tap Escape", "pad tap East");
        }
        // Guards what the test claims: a press or click step slipped into the shared script would
        // reach level 2 without the keys or the pad having done it.
        Assert.DoesNotContain("press ", script);
        Assert.DoesNotContain("click ", script);
        var (code, output) = runner.RunScriptOn(script, network: false, "--offline");
        Assert.True(code == 0, output);
    }

    [Fact]
    public void Enter_presses_RESTART_on_the_fail_screen_and_on_the_last_level_where_there_is_no_Next()
    {
        // The same three hits as in the Restart test, with 3.2 s after the last so that the fail
        // menu is up. Enter must then do what OnRestartClick does: HitsCout is back at 0 after 2.9
        // s and the level is still 3.
        var (code, output) = runner.RunScriptOn("""
            set pref levelNumber 3
            set pref LevelPlayed 2
            """ + PlayLevel(3) + """
            touch GameOver 0
            wait 5.3
            touch GameOver 1
            wait 5.3
            touch GameOver 0
            wait 3.2
            expect active GameManager.levelFailMenu true
            key tap Enter
            wait 2.9
            expect field LevelManager.HitsCout 0
            expect pref levelNumber 3
            expect active GameManager.levelFailMenu false
            """, network: false, "--offline");
        Assert.True(code == 0, output);

        (code, output) = runner.RunScriptOn("""
            set pref LevelPlayed 49
            """ + PlayLevel(50) + """
            touch finishline 0
            wait 3.5
            expect active GameManager.levelCompleteMenu true
            expect active GameManager.NextBtn false
            key tap Enter
            wait 3
            expect pref levelNumber 50
            expect active GameManager.levelCompleteMenu false
            expect field LevelManager.levelNumber 50
            """, network: false, "--offline");
        // LevelPlayed 49 opens level 50, the last one, and touching the finish line completes it
        // without a drive. With NextBtn hidden, Enter must fall to RESTART: the menu closes and
        // the level number stays 50 in the preference and in the field.
        Assert.True(code == 0, output);
    }

    [Theory]
    [InlineData("key tap C", "key tap V")]
    [InlineData("pad tap North", "pad tap West")]
    public void The_camera_and_dashboard_actions_work_from_the_keys_and_the_pad(string camera, string dashboard)
    {
        // The camera action steps an index from 0 to 1, while the dashboard action is a toggle, so
        // it is given twice: the first must show dashboard[0] and the second hide it. Two frames
        // after each let the game take in the tap before the check.
        var (code, output) = runner.RunScriptOn(PlayLevel(1) + $"""
            expect field CameraChange.i 0
            {camera}
            frames 2
            expect field CameraChange.i 1
            {dashboard}
            frames 2
            expect active DashboardView.dashboard[0] true
            {dashboard}
            frames 2
            expect active DashboardView.dashboard[0] false
            """, network: false, "--offline");
        Assert.True(code == 0, output);
    }
}
