/*
 * Tests the scenario language itself and also serves as the runner other test classes create for
 * their scripts. RunScriptOn writes the script to a temporary folder, resets the class-wide state,
 * parses command-line options and calls HeadlessRun.Run, giving back the exit code and the printed
 * text. A good run prints the number of steps and exits with 0; a failing one names the script
 * line and exits with 1. State dumps written by a script are read back as JSON to check times and
 * positions the steps cannot express.
 */
using Velmora.app;
using Velmora.Engine.Core;
using Velmora.platform.device;

namespace Velmora.Tests.Frame;

/// <summary>Scenario files run against the real game, headless, in this process.</summary>
[Collection(GameState.Name)]
public class ScenarioTests : IDisposable
{
    /// <summary>
    /// One folder for each instance, holding the script, the data folder and the dumps. Two runs on
    /// one instance share the data folder, so the second can find what the first stored there.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("velmora-scn-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>The data folder the scenarios run on (progress.prefs lives here).</summary>
    internal string DataDir => Path.Combine(dir, "data");
    /// <summary>Where the runs read the course files; null: the game's own.</summary>
    internal string? CourseDirectory { get; init; }

    (int Code, string Output) RunScript(string script, params string[] extra) => RunScriptOn(script, false, extra);

    /// <summary>Runs a scenario; <paramref name="network"/> is what the device reports (unless --offline).</summary>
    internal (int Code, string Output) RunScriptOn(string script, bool network, params string[] extra)
    {
        // Each run overwrites the same script file, which is fine as the runs of one instance
        // follow one another.
        var path = Path.Combine(dir, "s.txt");
        File.WriteAllText(path, script);
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", path };
        // Options from the caller come after the fixed ones, so a test can add --offline without
        // repeating the rest.
        args.AddRange(extra);
        var output = new StringWriter();
        // The game runs in the test's own process, so what an earlier run left in statics has to
        // be cleared before each run, not just once for each test.
        ClassWide.Reset();
        var options = GameOptions.Parse(args.ToArray());
        // Set on the parsed options directly; null leaves the choice of course files to the game.
        options.CourseDirectory = CourseDirectory;
        // The log has no sink and the result goes to a StringWriter, so the step report is all
        // that the output holds. The network answer is fixed and does not depend on the machine
        // that runs the tests.
        int code = HeadlessRun.Run(options, new Log { Sink = null }, output, new FixedNetworkStatus(network));
        // Trim takes off the line break at the end, which lets tests compare the whole output with
        // a single line.
        return (code, output.ToString().Trim());
    }

    [Fact]
    public void Boot_reaches_the_menu_and_a_set_preference_is_read_back()
    {
        // The preference is set before the splash ends and read in the menu, so it has to survive
        // the change of scene. The 4.5 s leave half a second beyond the splash's four.
        var (code, output) = RunScript("set pref coin_collect 5\nwait 4.5\nexpect scene MainMenu\nexpect pref coin_collect 5\n");
        Assert.Equal("script: 4 steps ok", output);
        Assert.Equal(0, code);
    }

    [Theory]
    [InlineData("wait 1\nexpect scene MainMenu\n", "script: line 2: scene MainMenu — found Splash")]
    [InlineData("# comment\n\nexpect pref coin_collect 3\n", "script: line 3: pref coin_collect = 3 — found absent (0)")]
    [InlineData("wait 1\nfly away\n", "script: line 2: unknown step 'fly'")]
    [InlineData("wait soon\n", "script: line 1: wait needs a number of seconds, found 'soon'")]
    [InlineData("wait 1e300\n", "script: line 1: wait 1e300 is an absurd number of seconds; the longest wait is 3600 (an hour of game time)")]
    [InlineData("wait Infinity\n", "script: line 1: wait Infinity is an absurd number of seconds; the longest wait is 3600 (an hour of game time)")]
    [InlineData("wait NaN\n", "script: line 1: wait needs a number of seconds, found 'NaN' (not a number)")]
    [InlineData("wait 1e6\n", "script: line 1: wait 1e6 is longer than the longest wait, 3600 seconds (an hour of game time)")]
    [InlineData("wait -2\n", "script: line 1: wait cannot go back in time, found '-2'")]
    [InlineData("frames 2147483647\n", "script: line 1: frames 2147483647 is more than the most frames in one step, 216000 (an hour at 60 frames a second)")]
    [InlineData("frames 99999999999999999999\n", "script: line 1: frames 99999999999999999999 is more than the most frames in one step, 216000 (an hour at 60 frames a second)")]
    [InlineData("frames -3\n", "script: line 1: frames needs a whole number, found '-3'")]
    // A junk script's bytes are echoed escaped: no escape sequence, bell or bidi override reaches the terminal.
    [InlineData("\u001b[2J\u0007\u202e\n", "script: line 1: unknown step '\\x1B[2J\\x07\\u202E'")]
    [InlineData("wait 1\nexpect log \u001b]0;owned\u0007\n", "script: line 2: log line '\\x1B]0;owned\\x07' — not written")]
    [InlineData("press GuiManager\n", "script: line 1: press needs Component.operation, found 'GuiManager'")]
    [InlineData("key down Hyperspace\n", "script: line 1: unknown key 'Hyperspace'")]
    [InlineData("expect active Nobody.field true\n", "script: line 1: Nobody.field active true — no component type 'Nobody'")]
    [InlineData("wait until\n", "script: line 1: wait until needs 'scene NAME', 'active Component.field' or 'log TEXT', then 'at most S' if need be")]
    [InlineData("wait until scene MainMenu soon\n", "script: line 1: wait until needs 'scene NAME', 'active Component.field' or 'log TEXT', then 'at most S' if need be")]
    [InlineData("wait until scene MainMenu at most 0\n", "script: line 1: wait until ... at most needs a number of seconds above 0 and up to 3600, found '0'")]
    [InlineData("wait until active GuiManager at most 5\n", "script: line 1: expected Component.field, found 'GuiManager'")]
    [InlineData("wait until scene GamePlay at most 2\n", "script: line 1: wait until scene GamePlay at most 2 — found Splash")]
    [InlineData("wait until active Nobody.field at most 1\n", "script: line 1: wait until active Nobody.field at most 1 — no component type 'Nobody'")]
    [InlineData("wait 4.5\nwait until active GuiManager.LevelPanel at most 1\n", "script: line 2: wait until active GuiManager.LevelPanel at most 1 — found false")]
    [InlineData("wait until log no such line at most 0.5\n", "script: line 1: wait until log no such line at most 0.5 — not written")]
    [InlineData("start level 0\n", "script: line 1: start level needs a level from 1 to 50, found '0'")]
    [InlineData("start level 51 bus 1\n", "script: line 1: start level needs a level from 1 to 50, found '51'")]
    [InlineData("start level 3 bus 4\n", "script: line 1: start level 3 bus needs a bus from 0 to 3 (garage order), found '4'")]
    [InlineData("start level 3 car 1\n", "script: line 1: start takes 'level N' or 'level N bus B'")]
    [InlineData("start route 3\n", "script: line 1: start takes 'level N' or 'level N bus B'")]
    public void Failing_and_malformed_steps_exit_1_naming_their_line(string script, string expected)
    {
        var (code, output) = RunScript(script);
        Assert.Equal(1, code);
        // Compares the whole output, so nothing may be printed besides the one line about the
        // failing step.
        Assert.Equal(expected, output);
    }

    [Fact]
    public void Steps_wait_in_game_time_and_can_read_fields_and_logs()
    {
        // The first four steps look at the splash after 0.1 s; with 4 s more the clock stands at
        // 4.1 s, just past the splash, so a wait counted in anything but game time would likely
        // miss the menu. The log can be searched although it has no sink, since its lines are kept
        // in memory.
        var (code, output) = RunScript("""
            wait 0.1
            expect field splashLoading.loading_setting true
            expect active splashLoading.ads true
            expect log scene Splash
            wait 4
            expect scene MainMenu
            dump state.json
            """);
        Assert.Equal("script: 7 steps ok", output);
        Assert.Equal(0, code);
    }

    /// <summary>The game time the state dump of a run records, seconds.</summary>
    static double DumpTime(string path)
    {
        // The document is disposed on return, so the number is read out of it first; a JsonElement
        // must not be used after that.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        return doc.RootElement.GetProperty("time").GetDouble();
    }

    [Fact]
    public void Waits_until_a_scene_a_shown_object_or_a_log_line_end_as_soon_as_it_is_there()
    {
        // The dump directly after the first wait records when that wait ended. The bound of 20 s
        // is far above the real time, so a wait that ran to its bound would show at once in the
        // dumped time. The next two waits give no bound, which the language allows.
        var (code, output) = RunScript($"""
            wait until scene MainMenu at most 20
            dump {Path.Combine(dir, "menu.json")}
            wait until active GuiManager.RewardPanel
            wait until log scene MainMenu
            press GuiManager.CloseRewardPanel
            press GuiManager.play
            wait until active GuiManager.TrainPanel at most 1
            """);
        Assert.Equal("script: 7 steps ok", output);
        Assert.Equal(0, code);
        // The splash holds for four seconds; the menu is there within a frame or two of it, not at the wait's bound.
        Assert.InRange(DumpTime(Path.Combine(dir, "menu.json")), 3.9, 4.2);
    }

    [Fact]
    public void Start_level_goes_through_the_menu_with_the_bus_asked_for_and_ends_with_the_level_running()
    {
        // No preference is set first, so the step alone must see to the level and the bus. Buses
        // count from 0 in garage order: bus 2 is the third, and the same 2 must appear in
        // CurrentPlayer. Along below 15 shows that the bus still stands near the start when the
        // step ends, and the gas then shows that the level takes input.
        var (code, output) = RunScript($"""
            start level 3 bus 2
            dump {Path.Combine(dir, "level.json")}
            expect scene GamePlay
            expect pref CurrentPlayer 2
            expect pref levelNumber 3
            expect field LevelManager.levelNumber 3
            expect field BusOnCourse.along < 15
            key down Up
            wait 3
            expect field BusVehicle.speedKmh > 5
            """);
        Assert.Equal("script: 10 steps ok", output);
        Assert.Equal(0, code);
        // The menu's road into a level takes some 11.5 s from the start; the step ends as the level is running.
        Assert.InRange(DumpTime(Path.Combine(dir, "level.json")), 10.5, 12.5);
    }

    [Theory]
    [InlineData("expect field GuiManager.totalLevel > 49", "script: 2 steps ok")]
    [InlineData("expect field GuiManager.totalLevel < 50", "script: line 2: GuiManager.totalLevel < 50 — found 50")]
    [InlineData("expect field GuiManager.totalLevel ~ 49.5 0.5", "script: 2 steps ok")]
    [InlineData("expect field GuiManager.totalLevel ~ 48 1.5", "script: line 2: GuiManager.totalLevel ~ 48 1.5 — found 50")]
    [InlineData("expect field GuiManager.MainMenu > 1", "script: line 2: GuiManager.MainMenu > 1 — found MenuCanvas/MenuScreens/MainPanel/MainMenu, not a number")]
    [InlineData("expect field GuiManager.totalLevel < many", "script: line 2: expect field compares with '< N', '> N' or '~ N tolerance', found '< many'")]
    [InlineData("expect field GuiManager.totalLevel ~ 50", "script: line 2: expect field compares with '< N', '> N' or '~ N tolerance', found '~ 50'")]
    public void Expect_field_compares_numbers(string step, string expected)
    {
        var (_, output) = RunScript("wait 4.5\n" + step + "\n");
        Assert.Equal(expected, output);
    }

    [Fact]
    public void Dump_writes_world_positions_and_the_bus_in_a_level()
    {
        // The bus is driven for 4 s before the dump, so its position differs from the start marker
        // and a dump of the starting position would be caught below.
        var (code, output) = RunScript($"""
            start level 1
            wait 2
            key down Up
            wait 4
            dump {Path.Combine(dir, "level.json")}
            expect field BusVehicle.speedKmh > 5
            """);
        Assert.True(code == 0, output);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "level.json")));
        var bus = doc.RootElement.GetProperty("bus");
        Assert.True(bus.GetProperty("speedKmh").GetSingle() > 5);
        // The bus started on level 1's start marker (10 m along a road heading +Z) and drove on along it.
        Assert.True(bus.GetProperty("z").GetSingle() > 12, bus.ToString());
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToList();
        // Picks the bus by its path: below Buses/ with exactly one slash, which means a direct
        // child and not one of its parts. Single also demands that just one such bus is active, so
        // the buses not chosen must be switched off.
        var busObject = objects.Single(o => o.GetProperty("activeInHierarchy").GetBoolean() && o.GetProperty("path").GetString()!.StartsWith("Buses/") && o.GetProperty("path").GetString()!.Count(ch => ch == '/') == 1);
        var p = busObject.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        // The position array is x, y, z, so index 2 is z. Exact equality is intended: the bus
        // entry and the object list must report the same position from the same moment, and not
        // two nearly equal ones.
        Assert.Equal(bus.GetProperty("x").GetSingle(), p[0]);
        Assert.Equal(bus.GetProperty("z").GetSingle(), p[2]);
    }

    [Fact]
    public void A_click_on_a_control_that_is_not_there_fails_naming_it()
    {
        // Half a second in, the splash is still showing. Only the start of the message is
        // compared, so the reason after the dash may be reworded without breaking this test.
        var (code, output) = RunScript("wait 0.5\nclick NoSuchButton\n");
        Assert.Equal(1, code);
        Assert.StartsWith("script: line 2: click NoSuchButton — ", output);
    }
}
