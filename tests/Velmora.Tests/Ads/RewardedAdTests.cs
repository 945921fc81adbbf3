using Velmora.menu;
using Velmora.platform.ads;

namespace Velmora.Tests.Ads;

[Collection(GameState.Name)]
public class RewardedAdTests
{
    /// <summary>
    /// Both rows earn a reward with bus 2 on display: the first expects the list [2], the second an
    /// empty list.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_reward_unlocks_the_bus_on_display_only_while_an_unlock_is_pending(bool purchased, int unlocks)
    {
        var f = new AdsFixture().Boot();
        var ad = f.Sdk.Rewarded[0];
        ad.CompleteLoad();
        f.Gui.purchased = purchased;
        f.Gui.currentBus = 2;
        f.Ads.ShowRewardedVideoAd();
        Assert.Equal(1, ad.ShowCalls);
        ad.Earn();
        Assert.Equal(Enumerable.Repeat(2, unlocks), f.Gui.Unlocked);
        Assert.False(f.Gui.purchased);
        Assert.Single(f.Sdk.Rewarded); // nothing new until the close

        // The close creates a second ad, loads it once and makes it the current one, so a press
        // after closing never meets the used ad.
        ad.Close();
        Assert.Equal(2, f.Sdk.Rewarded.Count);
        Assert.Equal(1, f.Sdk.Rewarded[1].LoadCalls);
        Assert.Same(f.Sdk.Rewarded[1], f.Ads.rewardedAd);
        Assert.False(f.Ads.reqRewardedAdVideo);
    }

    [Fact]
    public void Without_a_loaded_rewarded_ad_the_rewarded_interstitial_shows_and_the_next_is_requested_at_once()
    {
        var f = new AdsFixture().Boot();
        var inter = f.Sdk.LoadInterstitial();
        Assert.True(inter.HasHandlers);
        f.Gui.purchased = true;
        f.Gui.currentBus = 3;
        f.Ads.ShowRewardedVideoAd();
        Assert.Equal(1, inter.ShowCalls);
        // One request came from the boot and one from the show itself; the dismissal below adds
        // the third.
        Assert.Equal(2, f.Sdk.InterstitialLoads.Count);
        inter.Earn();
        Assert.Equal(new[] { 3 }, f.Gui.Unlocked);
        Assert.False(f.Gui.purchased);

        inter.Dismiss();
        Assert.Equal(3, f.Sdk.InterstitialLoads.Count);
        Assert.Same(inter, f.Ads.rewardedInterstitialAd); // held until a new one loads
        var next = f.Sdk.LoadInterstitial();
        Assert.Same(next, f.Ads.rewardedInterstitialAd);
    }

    [Fact]
    public void A_failed_interstitial_load_changes_nothing_and_logs_nothing()
    {
        var f = new AdsFixture().Boot();
        var held = f.Sdk.LoadInterstitial();
        f.Ads.ShowRewardedInterstitialAd();
        // Counted after the show, so that only lines written by the failed load could change the
        // number.
        int lines = f.Engine.Log.Lines.Count;
        // The last entry is the request made by the show above. Failing it must neither clear the
        // held ad nor trigger a retry.
        f.Sdk.InterstitialLoads[^1].Done(null, new AdError("no fill"));
        Assert.Same(held, f.Ads.rewardedInterstitialAd);
        Assert.Equal(lines, f.Engine.Log.Lines.Count);
        Assert.Equal(2, f.Sdk.InterstitialLoads.Count);
    }

    [Fact]
    public void With_nothing_ready_a_press_shows_nothing_logs_nothing_and_the_next_reward_unlocks_the_bus_then_on_display()
    {
        var f = new AdsFixture().Boot();
        var ad = f.Sdk.Rewarded[0];
        f.Gui.purchased = true;
        f.Gui.currentBus = 1;
        int lines = f.Engine.Log.Lines.Count;
        f.Ads.ShowRewardedVideoAd();
        Assert.Equal(0, ad.ShowCalls);
        Assert.Equal(lines, f.Engine.Log.Lines.Count);
        Assert.True(f.Gui.purchased);

        // The bus changes between the press and the reward. The unlock goes to 3, because the bus
        // is read when the reward arrives, not remembered from the press with bus 1.
        f.Gui.currentBus = 3;
        ad.CompleteLoad();
        f.Ads.ShowRewardedVideoAd();
        ad.Earn();
        Assert.Equal(new[] { 3 }, f.Gui.Unlocked);
    }

    [Fact]
    public void A_failed_show_allows_a_request_but_makes_none()
    {
        var f = new AdsFixture().Boot();
        var ad = f.Sdk.Rewarded[0];
        ad.CompleteLoad();
        ad.FailShow = true;
        // The fake raises its failure inside Show. Afterwards the flag permits a request, yet the
        // list still holds only the boot's ad.
        f.Ads.ShowRewardedVideoAd();
        Assert.True(f.Ads.reqRewardedAdVideo);
        Assert.Single(f.Sdk.Rewarded);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void Without_a_rewarded_ad_object_a_press_logs_the_failure_and_tries_no_interstitial()
    {
        var f = new AdsFixture(setup: null);
        // Has to be set before Boot, because the rewarded ad is created there.
        f.Sdk.CreateRewardedFailure = new InvalidOperationException("sdk refused");
        f.Boot();
        Assert.Contains("sdk refused", f.LogText);
        Assert.True(f.Ads.reqRewardedAdVideo);
        Assert.Null(f.Ads.rewardedAd);
        var inter = f.Sdk.LoadInterstitial();

        f.Gui.purchased = true;
        f.Ads.ShowRewardedVideoAd();
        // The length check demands text after the prefix, so the log line must carry some detail
        // of the failure.
        Assert.Contains(f.LogText, l => l.StartsWith("show rewarded ads") && l.Length > "show rewarded ads".Length);
        // The interstitial was loaded and could have been shown, but the missing ad object ends
        // the press before the fallback. The unlock stays pending.
        Assert.Equal(0, inter.ShowCalls);
        Assert.True(f.Gui.purchased);
    }

    [Fact]
    public void A_reward_with_no_live_menu_is_dropped()
    {
        var f = new AdsFixture().Boot();
        // Cleared after the boot, so the reward handler has to cope with null. The fixture still
        // holds the old menu, whose list shows that nothing was unlocked.
        GuiManager.instance = null;
        var ad = f.Sdk.Rewarded[0];
        ad.CompleteLoad();
        f.Ads.ShowRewardedVideoAd();
        int lines = f.Engine.Log.Lines.Count;
        ad.Earn();
        Assert.Equal(lines, f.Engine.Log.Lines.Count);
        Assert.Empty(f.Gui.Unlocked);
    }

    /// <summary>
    /// Online, the first call uses up the ad and the second finds none loaded. Offline, the
    /// reachability check stops the call, so the ad is not shown although it is loaded.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Choosing_to_watch_checks_the_network_and_has_no_interstitial_fallback(bool network, int rewardedShows)
    {
        var f = new AdsFixture().Boot();
        f.Sdk.Rewarded[0].CompleteLoad();
        var inter = f.Sdk.LoadInterstitial();
        f.Network.IsReachable = network;
        f.Ads.UserChoseToWatchAd();
        Assert.Equal(rewardedShows, f.Sdk.Rewarded[0].ShowCalls);
        f.Ads.UserChoseToWatchAd(); // the ad is no longer loaded: still no fallback
        Assert.Equal(0, inter.ShowCalls);
        Assert.Equal(network, f.Ads.isInternet);
    }
}
