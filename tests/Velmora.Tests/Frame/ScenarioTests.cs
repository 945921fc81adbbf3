using Velmora.app;
using Velmora.Engine.Core;
using Velmora.platform.device;

namespace Velmora.Tests.Frame;

/// <summary>Scenario files run against the real game, headless, in this process.</summary>
[Collection(GameState.Name)]
public class ScenarioTests : IDisposable
{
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
        var path = Path.Combine(dir, "s.txt");
        File.WriteAllText(path, script);
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", path };
        args.AddRange(extra);
        var output = new StringWriter();
        ClassWide.Reset();
        var options = GameOptions.Parse(args.ToArray());
        options.CourseDirectory = CourseDirectory;
        int code = HeadlessRun.Run(options, new Log { Sink = null }, output, new FixedNetworkStatus(network));
        return (code, output.ToString().Trim());
    }

    [Fact]
    public void Boot_reaches_the_menu_and_a_set_preference_is_read_back()
    {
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
    public void Failing_and_malformed_steps_exit_1_naming_their_line(string script, string expected)
    {
        var (code, output) = RunScript(script);
        Assert.Equal(1, code);
        Assert.Equal(expected, output);
    }

    [Fact]
    public void Steps_wait_in_game_time_and_can_read_fields_and_logs()
    {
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

    [Theory]
    [InlineData("expect field GuiManager.totalLevel > 49", "script: 2 steps ok")]
    [InlineData("expect field GuiManager.totalLevel < 50", "script: line 2: GuiManager.totalLevel < 50 — found 50")]
    [InlineData("expect field GuiManager.totalLevel ~ 49.5 0.5", "script: 2 steps ok")]
    [InlineData("expect field GuiManager.totalLevel ~ 48 1.5", "script: line 2: GuiManager.totalLevel ~ 48 1.5 — found 50")]
    [InlineData("expect field GuiManager.MainMenu > 1", "script: line 2: GuiManager.MainMenu > 1 — found MenuCanvas/MainPanel/MainMenu, not a number")]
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
        var (code, output) = RunScript($"""
            wait 4.5
            press GuiManager.CloseRewardPanel
            press GuiManager.play
            press GuiManager.selectTrain
            press GuiManager.openLevelPanel
            press GuiManager.selectLevel 1
            wait 9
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
        var busObject = objects.Single(o => o.GetProperty("activeInHierarchy").GetBoolean() && o.GetProperty("path").GetString()!.StartsWith("Buses/") && o.GetProperty("path").GetString()!.Count(ch => ch == '/') == 1);
        var p = busObject.GetProperty("position").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        Assert.Equal(bus.GetProperty("x").GetSingle(), p[0]);
        Assert.Equal(bus.GetProperty("z").GetSingle(), p[2]);
    }

    [Fact]
    public void A_click_on_a_control_that_is_not_there_fails_naming_it()
    {
        var (code, output) = RunScript("wait 0.5\nclick NoSuchButton\n");
        Assert.Equal(1, code);
        Assert.StartsWith("script: line 2: click NoSuchButton — ", output);
    }
}
