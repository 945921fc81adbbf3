/*
 * Starts the whole game on prepared progress files and checks that the repair notice appears on
 * the first menu, goes away by itself and stays away after a trip into a level. ScenarioTests
 * lends its data folder and its script runner, and Dispose hands the cleaning up back to it.
 */
using Velmora.Engine.Prefs;
using Velmora.Tests.Frame;

namespace Velmora.Tests.Menu;

/// <summary>The menu tells the player, once, when the saved progress was repaired or reset at start-up.</summary>
[Collection(GameState.Name)]
public class ProgressNoticeTests : IDisposable
{
    readonly ScenarioTests runner = new();
    public void Dispose() => runner.Dispose();

    /// <summary>
    /// The number after "end" counts the entries above it. A bad entry or a checksum that does not
    /// match still keeps the 2300 coins, whereas a file without its end line starts again from 0.
    /// </summary>
    [Theory]
    [InlineData("velmora-prefs 1\r\ncoin_collect = 2300\r\nReward=1\r\nend 2\r\n", false, 2300)]          // an editor's touch: nothing lost
    [InlineData("velmora-prefs 1\ncoin_collect=2300\nLevelPlayed=seven\nReward=1\nend 3\n", true, 2300)]  // one line lost: repaired
    [InlineData("velmora-prefs 1\ncoin_collect=2300\nReward=1\nend 2 crc 00000000\n", true, 2300)]       // changed since written
    [InlineData("velmora-prefs 1\ncoin_collect=2300\nRewa", true, 0)]                                     // cut off: reset
    [InlineData(null, false, 0)]                                                                          // first launch
    public void The_notice_shows_when_progress_was_repaired_or_reset(string? file, bool notice, int coins)
    {
        Directory.CreateDirectory(runner.DataDir);
        // The file has to be in place before the script boots the game, and null leaves the folder
        // empty as on a first launch.
        if (file != null) File.WriteAllText(Path.Combine(runner.DataDir, FilePreferenceStore.FileName), file);
        var (code, output) = runner.RunScriptOn($"""
            wait 4.5
            expect scene MainMenu
            expect active ProgressNotice.panel {(notice ? "true" : "false")}
            expect pref coin_collect {coins}
            wait 8
            expect active ProgressNotice.panel false
            press GuiManager.play
            press GuiManager.openLevelPanel
            press GuiManager.selectLevel 1
            wait 8
            press GameManager.OnHomeClick
            wait 4
            expect scene MainMenu
            expect active ProgressNotice.panel false
            """, network: false, "--offline");
        Assert.True(code == 0, output);
    }
}
