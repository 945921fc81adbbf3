/*
 * Drives the garage through a MenuFixture: browsing four buses, buying with coins, unlocking by
 * ad, and selecting one to reach the mode panel. Tests click buttons by name, then read the
 * panels, the labels and the preference store, which can be seeded before the menu starts.
 * Ownership is kept under keys numbered from one ("Player2" is index 1), while currentTrain and
 * the stored "CurrentPlayer" count from zero. Timed panels are checked just before and just after
 * their 2 s mark.
 */
using Velmora.Engine.Core;

namespace Velmora.Tests.Menu;

[Collection(GameState.Name)]
public class GarageTests
{
    static MenuFixture OpenGarage(Action<Velmora.Engine.Prefs.MemoryPreferenceStore>? prefs = null)
    {
        var f = new MenuFixture(prefs: prefs).ToMainPanel();
        f.Click("PlayButton");
        return f;
    }

    /// <summary>
    /// Gives the index of the active item only when exactly one is active, otherwise -1; with items
    /// 0 and 2 both active, FindIndex finds 0 but the count is 2, so the result is -1. The "is var"
    /// pattern always matches and only names the index.
    /// </summary>
    static int Shown(GameObject[] items) => Array.FindIndex(items, MenuFixture.Active) is var i && items.Count(MenuFixture.Active) == 1 ? i : -1;

    [Fact]
    public void The_garage_opens_on_the_first_bus_owned_at_price_0_and_shows_buying_controls_for_the_others()
    {
        var f = OpenGarage();
        Assert.False(MenuFixture.Active(f.Gui.MainPanel));
        Assert.True(MenuFixture.Active(f.Gui.TrainPanel) && MenuFixture.Active(f.Gui.GarageCam));
        var expected = new[] { ("0", true), ("2000", false), ("3000", false), ("4000", false) };
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i, f.Gui.currentTrain);
            Assert.Equal(i, Shown(f.Gui.Train!));
            Assert.Equal(i, Shown(f.Gui.BusSpecs!));
            Assert.Equal(expected[i].Item1, f.Gui.Text1!.Value);
            Assert.Equal(expected[i].Item2, MenuFixture.Active(f.Gui.selectBtn));
            Assert.Equal(!expected[i].Item2, MenuFixture.Active(f.Gui.purchaseBtn));
            // Clicking at the end of the body lets the first pass check the garage as it opened,
            // before any arrow was used.
            f.Click("NextTrainButton");
        }
    }

    [Theory]
    [InlineData("NextTrainButton", 3, 0)]
    [InlineData("PreviousTrainButton", 0, 3)]
    [InlineData("NextTrainButton", 1, 2)]
    public void The_arrows_step_round_a_ring(string arrow, int from, int to)
    {
        var f = OpenGarage();
        // The index is set directly, so the single click has to work out the neighbour and also
        // bring the display into line with it.
        f.Gui.currentTrain = from;
        f.Click(arrow);
        Assert.Equal(to, f.Gui.currentTrain);
        Assert.Equal(to, Shown(f.Gui.Train!));
    }

    /// <summary>
    /// The price is 2000 and an equal balance is enough: 2000 leaves 0, 2500 leaves 500, and 1999
    /// is refused with nothing taken.
    /// </summary>
    [Theory]
    [InlineData(2000, true, 0)]
    [InlineData(2500, true, 500)]
    [InlineData(1999, false, 1999)]
    public void Buying_the_second_bus_takes_its_price_only_when_the_balance_covers_it(int balance, bool bought, int left)
    {
        var f = OpenGarage(s => s.SetInt("coin_collect", balance));
        f.Click("NextTrainButton");
        f.Click("PurchaseButton");
        Assert.Equal(left, f.Store.GetInt("coin_collect"));
        Assert.Equal(bought ? 1 : 0, f.Store.GetInt("Player2"));
        Assert.Equal(bought, MenuFixture.Active(f.Gui.selectBtn));
        Assert.Equal(!bought, MenuFixture.Active(f.Gui.purchaseBtn));
        Assert.Equal(bought ? left.ToString() : balance.ToString(), f.Gui.coin_collect!.Value);
        Assert.Equal(!bought, MenuFixture.Active(f.Gui.purchaseWarning));
        // The refusal warning is still up at 1.9 s and gone at 2.05 s; after a successful purchase
        // it is not up at any of these checks.
        f.Advance(1.9);
        Assert.Equal(!bought, MenuFixture.Active(f.Gui.purchaseWarning));
        f.Advance(0.15);
        Assert.False(MenuFixture.Active(f.Gui.purchaseWarning));
    }

    [Fact]
    public void An_ad_unlock_marks_the_bus_on_display_when_the_reward_arrives_and_costs_nothing()
    {
        var f = OpenGarage(s => s.SetInt("coin_collect", 10));
        f.Click("NextTrainButton");
        f.Click("NextTrainButton");
        f.Click("WatchAdButton");
        // The click only sets the purchased flag and requests the ad; the store stays at 0 until
        // the reward calls unlockTrain, which marks the bus on display, index 2, as "Player3". The
        // balance of 10 could not pay the 3000 price, and it stays untouched.
        Assert.True(f.Gui.purchased);
        Assert.Equal(1, f.Ads!.RewardedRequests);
        Assert.Equal(0, f.Store.GetInt("Player3"));
        f.Gui.unlockTrain(); // what the ad service does with a reward while purchased is set
        Assert.Equal(1, f.Store.GetInt("Player3"));
        Assert.Equal(10, f.Store.GetInt("coin_collect"));
        Assert.True(MenuFixture.Active(f.Gui.selectBtn));
        Assert.False(MenuFixture.Active(f.Gui.purchaseBtn));
    }

    [Fact]
    public void An_ad_unlock_without_an_ad_service_fails_into_the_engine_log()
    {
        var f = new MenuFixture(adsLive: false).ToMainPanel();
        f.Click("PlayButton");
        f.Click("NextTrainButton");
        f.Click("WatchAdButton");
        // The flag is set even though the request fails, so it is written before the failing call.
        // The exception ends up in the log instead of reaching the test.
        Assert.True(f.Gui.purchased);
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("NullReference"));
    }

    [Fact]
    public void Leaving_the_garage_shows_the_third_bus_and_reopening_starts_at_the_first()
    {
        var f = OpenGarage();
        // One step back from the first bus wraps to the fourth, so the change to index 2 on
        // leaving can only come from the back button.
        f.Click("PreviousTrainButton");
        Assert.Equal(3, Shown(f.Gui.Train!));
        f.Click("GarageBackButton");
        Assert.True(MenuFixture.Active(f.Gui.MainPanel) && MenuFixture.Active(f.Gui.GarageCam));
        Assert.False(MenuFixture.Active(f.Gui.TrainPanel));
        Assert.Equal(2, Shown(f.Gui.Train!));
        f.Click("PlayButton");
        Assert.Equal(0, Shown(f.Gui.Train!));
    }

    [Fact]
    public void Selecting_stores_the_bus_and_opens_the_mode_panel_behind_the_overlay_for_2_s()
    {
        // The second bus is marked as owned beforehand, because the select button is shown only
        // for owned buses.
        var f = OpenGarage(s => s.SetInt("Player2", 1));
        f.Click("NextTrainButton");
        f.Click("SelectButton");
        Assert.Equal(1, f.Store.GetInt("CurrentPlayer"));
        Assert.True(MenuFixture.Active(f.Gui.ModePanel) && MenuFixture.Active(f.Gui.loadPanel));
        Assert.False(MenuFixture.Active(f.Gui.TrainPanel) || MenuFixture.Active(f.Gui.GarageCam));
        Assert.False(f.Engine.Ui.Click("ModeBackButton", out _)); // the overlay takes all input
        f.Advance(1.9);
        Assert.True(MenuFixture.Active(f.Gui.loadPanel));
        f.Advance(0.15);
        Assert.False(MenuFixture.Active(f.Gui.loadPanel));
        f.Click("ModeBackButton");
        Assert.True(MenuFixture.Active(f.Gui.TrainPanel) && MenuFixture.Active(f.Gui.GarageCam));
        // Coming back from the mode panel keeps the chosen bus, unlike reopening the garage from
        // the main panel, which starts again at index 0.
        Assert.Equal(1, f.Gui.currentTrain);
    }

    [Fact]
    public void Leaving_the_mode_panel_early_still_lifts_the_overlay_at_the_2_s_mark()
    {
        var f = OpenGarage();
        f.Click("SelectButton");
        f.Advance(0.5);
        f.Gui.closeModePanel(); // the back button is under the overlay; its operation is what counts here
        Assert.True(MenuFixture.Active(f.Gui.TrainPanel));
        Assert.True(MenuFixture.Active(f.Gui.loadPanel));
        // 0.5 + 1.6 = 2.1 s after the selection: closing the panel neither cancels nor restarts
        // the overlay's timer.
        f.Advance(1.6);
        Assert.False(MenuFixture.Active(f.Gui.loadPanel));
    }
}
