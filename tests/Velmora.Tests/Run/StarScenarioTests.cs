using Velmora.courses;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.Tests.Frame;

namespace Velmora.Tests.Run;

/// <summary>The stars and the best time a finish keeps, played through the real game headless: the menus, the
/// autopilot driving, the finish volume and the progress file.</summary>
[Collection(GameState.Name)]
public class StarScenarioTests : IDisposable
{
    readonly ScenarioTests runner = new();
    public void Dispose() => runner.Dispose();

    void Run(string script)
    {
        var (code, output) = runner.RunScriptOn(script, network: false, "--offline");
        Assert.True(code == 0, output);
    }

    FilePreferenceStore Kept() => new(runner.DataDir, new Log { Sink = null });

    static int ParOfLevel1 => CoursePar.Of(Courses.LoadAll(null, new List<CourseError>())[0]!).Tenths;

    const string AutopilotFinish = "\n" + """
        drive autopilot
        wait until active GameManager.levelCompleteMenu at most 120

        """;

    [Fact]
    public void A_clean_finish_keeps_three_stars_and_its_time_and_a_slower_run_keeps_the_better_time()
    {
        Run("start level 1\nwait 1\n" + AutopilotFinish + """
            expect field LevelManager.collisionCount 0
            expect field RunClock.Result.Outcome.OverPar false
            expect field RunClock.Result.Kept.NewBest true
            expect pref Stars1 3
            """);
        var first = Kept();
        int best = first.GetInt("BestTime1");
        Assert.InRange(best, 1, ParOfLevel1);
        Assert.Equal(3, first.GetInt("Stars1"));

        // In the second run the autopilot lets go after two seconds and the bus rolls to a stop before it drives on:
        // slower, the best stays.
        Run("start level 1\nwait 1\ndrive autopilot\nwait 2\ndrive off\nwait 8\n" + AutopilotFinish + $"""
            expect field RunClock.Result.Tenths > {best + 60}
            expect field RunClock.Result.Kept.NewBest false
            expect field RunClock.Result.Kept.BestTenths {best}
            expect pref BestTime1 {best}
            """);
        var second = Kept();
        Assert.Equal((best, 3), (second.GetInt("BestTime1"), second.GetInt("Stars1")));
        Assert.Equal(PreferenceLoadOutcome.Clean, second.LoadOutcome);
    }

    [Fact]
    public void A_finish_with_one_hit_earns_two_stars()
    {
        // Level 3's second hazard is a row of cones; the bus is put into it on the way and drives on to the stop.
        Run("set pref LevelPlayed 2\nstart level 3\nwait 1\ndrive autopilot\nwait 5\ntouch GameOver 1\n" + """
            wait until active GameManager.levelCompleteMenu at most 120
            expect field LevelManager.collisionCount 1
            expect field RunClock.Result.Outcome.OverPar false
            expect field RunClock.Result.Stars 2
            expect pref Stars3 2
            """);
        Assert.Equal(2, Kept().GetInt("Stars3"));
    }

    [Fact]
    public void With_the_driving_assists_on_a_clean_finish_earns_two_stars_and_lowers_no_record()
    {
        // Three stars won before; the assists are turned on in the settings page, and level 1 finished cleanly.
        Run("set pref Stars1 3\nset pref BestTime1 9000\nwait 4.5\npress GuiManager.GetCoins\nframes 2\n" + """
            click SettingsButton
            frames 2
            click SettingsTabCONTROLS
            click DrivingAssistsToggle
            frames 2
            click CloseSettingsButton
            start level 1
            wait 1
            """ + AutopilotFinish + """
            expect field LevelManager.collisionCount 0
            expect field RunClock.Result.Outcome.OverPar false
            expect field RunClock.Result.Outcome.Assists true
            expect field RunClock.Result.Stars 2
            expect field RunClock.Result.Kept.NewBest true
            expect pref Stars1 3
            """);
        var kept = Kept();
        Assert.Equal(3, kept.GetInt("Stars1"));
        Assert.InRange(kept.GetInt("BestTime1"), 1, ParOfLevel1);
    }
}
