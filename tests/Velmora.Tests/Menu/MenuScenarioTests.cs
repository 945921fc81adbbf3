/*
 * Boots the game headless from a written script and follows a new player from the first screen to
 * the level. The test saves the script to a temporary folder, runs it through HeadlessRun with an
 * empty data folder beside it, then reads the printed step count and the exit code. Dispose
 * deletes the folder and lets an IOException pass.
 */
using Velmora.app;
using Velmora.Engine.Core;

namespace Velmora.Tests.Menu;

/// <summary>The menu driven end to end through its on-screen controls, from the boot, headless.</summary>
[Collection(GameState.Name)]
public class MenuScenarioTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("velmora-menu-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_first_launch_claims_the_gift_picks_a_bus_and_a_route_and_reaches_the_level()
    {
        var path = Path.Combine(dir, "menu.txt");
        File.WriteAllText(path, """
            wait 4.5
            expect scene MainMenu
            click AdSkipButton
            wait 0.5
            click ClaimRewardButton
            frames 2
            expect pref coin_collect 150
            click PlayButton
            click NextTrainButton
            click PreviousTrainButton
            expect field GuiManager.currentTrain 0
            click SelectButton
            wait 2.1
            click CareerButton
            expect active GuiManager.locks[0] true
            click Level1Button
            expect pref levelNumber 1
            wait 6.7
            expect scene MainMenu
            wait 0.5
            expect scene GamePlay
            """);
        // The run shares this process with other tests, so values left in static fields would
        // otherwise change what the boot sees.
        ClassWide.Reset();
        var output = new StringWriter();
        int code = HeadlessRun.Run(GameOptions.Parse(new[] { "--headless", "--data-dir", Path.Combine(dir, "data"), "--script", path }), new Log { Sink = null }, output);
        // The count covers the script's 21 lines, waits included, so a line added or removed
        // changes this number.
        Assert.Equal("script: 21 steps ok", output.ToString().Trim());
        Assert.Equal(0, code);
    }
}
