namespace Velmora.Tests.Frame;

/// <summary>The roads a player takes, as scenario files against the real game, headless.</summary>
public class EndToEndTests : IDisposable
{
    readonly ScenarioTests runner = new();
    public void Dispose() => runner.Dispose();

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

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_reward_through_the_garage_to_a_level(bool byClicks)
    {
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
        var (code, output) = runner.RunScriptOn(ToTheGarage + """

            press GuiManager.Prchae_By_Ads
            wait 6
            expect pref Player2 0
            """, network: true, "--offline");
        Assert.True(code == 0, output);
    }
}
