using Velmora.Engine.Core;
using Velmora.frame;

namespace Velmora.Tests.Frame;

/// <summary>Scenario files run against the real game, headless, in this process.</summary>
public class ScenarioTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-scn-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    (int Code, string Output) RunScript(string script, params string[] extra) => RunScriptOn(script, false, extra);

    /// <summary>Runs a scenario; <paramref name="network"/> is what the device reports (unless --offline).</summary>
    internal (int Code, string Output) RunScriptOn(string script, bool network, params string[] extra)
    {
        var path = Path.Combine(dir, "s.txt");
        File.WriteAllText(path, script);
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", path };
        args.AddRange(extra);
        var output = new StringWriter();
        GameTestReset.All();
        int code = HeadlessRun.Run(GameOptions.Parse(args.ToArray()), new Log { Sink = null }, output, new platform.device.FixedNetworkStatus(network));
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

    [Fact]
    public void A_click_on_a_control_that_is_not_there_fails_naming_it()
    {
        var (code, output) = RunScript("wait 0.5\nclick NoSuchButton\n");
        Assert.Equal(1, code);
        Assert.StartsWith("script: line 2: click NoSuchButton — ", output);
    }
}
