/*
 * Checks how the ad service starts: what it requests with and without a network, which ad units it
 * uses, and that a single service stays alive and initializes once. Each test builds an
 * AdsFixture, whose service begins disabled; Boot enables it and runs one frame. The recording SDK
 * completes no load by itself, so the tests finish loads by hand and read the recorded calls.
 */
using Velmora.platform.ads;
using Velmora.platform.device;
using Velmora.services;

namespace Velmora.Tests.Ads;

/// <summary>
/// The fixture resets and sets static state such as GuiManager.instance, so these tests share a
/// collection, which keeps xUnit from running them in parallel with one another.
/// </summary>
[Collection(GameState.Name)]
public class AdServiceStartupTests
{
    [Fact]
    public void Launch_with_network_requests_all_three_ads_on_the_first_frame_without_waiting_for_init()
    {
        var f = new AdsFixture(network: true);
        f.Frames(3);
        Assert.Empty(f.Sdk.Calls); // disabled until the boot enables it
        f.Boot();
        var a = f.Ads;
        // The order matters as well as the content: the app open load goes out before Initialize,
        // and the rewarded requests follow without any completion having arrived.
        Assert.Equal(new[]
        {
            "LoadAppOpenAd " + a.appOpnId, "AppStateNotifier", "Initialize",
            "CreateRewardedAd " + a.rewardedID, "LoadRewarded", "LoadRewardedInterstitialAd " + a.rewardedIntID,
        }, f.Sdk.Calls);
        Assert.Equal(AdOrientation.LandscapeLeft, f.Sdk.AppOpenLoads[0].Orientation);
        Assert.True(f.Sdk.AppOpenLoads[0].Request.IsEmpty);
        Assert.True(a.isAdInitialized);
        Assert.True(a.isInternet);
        Assert.False(a.reqRewardedAdVideo);
        Assert.Same(f.Sdk.Rewarded[0], a.rewardedAd);
        Assert.False(f.Sdk.Rewarded[0].HasLoadFailureHandler);
        Assert.Equal(1, f.Sdk.AppStateSubscribers);
    }

    [Fact]
    public void Launch_without_network_requests_nothing_and_the_first_unlock_press_only_initializes()
    {
        var f = new AdsFixture(network: false).Boot();
        // Half a second of frames shows that the service does not start requesting by itself later
        // on.
        f.Frames(30);
        Assert.Empty(f.Sdk.Calls);
        Assert.False(f.Ads.isAdInitialized);
        Assert.False(f.Ads.isInternet);

        f.Ads.ShowAdIfAvailable(); // the first menu's request
        f.Gui.purchased = true;
        f.Ads.ShowRewardedVideoAd();
        Assert.True(f.Ads.isAdInitialized);
        Assert.Single(f.Sdk.AppOpenLoads);
        Assert.Single(f.Sdk.Rewarded);
        Assert.Single(f.Sdk.InterstitialLoads);
        // The first press created the rewarded ad, but it has not loaded yet, so nothing can be
        // shown.
        Assert.Equal(0, f.Sdk.Rewarded[0].ShowCalls);

        // Only after the load completes does a second press reach Show.
        f.Sdk.Rewarded[0].CompleteLoad();
        f.Ads.ShowRewardedVideoAd();
        Assert.Equal(1, f.Sdk.Rewarded[0].ShowCalls);
        Assert.Single(f.Sdk.AppOpenLoads); // initialized once only
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Test_mode_replaces_only_the_app_open_unit(bool testMode)
    {
        var f = new AdsFixture(setup: a => a.enableTestMode = testMode).Boot();
        // An untouched instance supplies the default unit ids to compare with.
        var a = new Ads_Manager();
        Assert.Equal(testMode ? Ads_Manager.TestAppOpenUnit : a.appOpnId, f.Sdk.AppOpenLoads[0].Unit);
        Assert.Equal(a.rewardedID, f.Sdk.Rewarded[0].AdUnit);
        Assert.Equal(a.rewardedIntID, f.Sdk.InterstitialLoads[0].Unit);
    }

    [Fact]
    public void Ad_units_are_of_one_publisher_in_the_network_form()
    {
        var a = new Ads_Manager();
        string[] units = { a.appOpnId, a.rewardedID, a.rewardedIntID };
        Assert.All(units.Append(Ads_Manager.TestAppOpenUnit), u => Assert.True(LocalAdNetwork.IsValidAdUnit(u), u));
        // The part before the slash is the publisher. The three real units share one, while the
        // test unit must have another.
        Assert.Single(units.Select(u => u.Split('/')[0]).Distinct());
        Assert.Equal(3, units.Distinct().Count());
        Assert.NotEqual(units[0].Split('/')[0], Ads_Manager.TestAppOpenUnit.Split('/')[0]);
    }

    [Fact]
    public void A_second_service_destroys_its_own_object_and_the_first_survives_scene_changes()
    {
        var f = new AdsFixture(copies: 2);
        // One frame is enough to settle which copy stays, even though both are still disabled.
        f.Frames(1);
        Assert.Same(f.All[0], Ads_Manager.Instance);
        Assert.True(f.All[1].GameObject.IsDestroyed);
        Assert.False(f.All[0].GameObject.IsDestroyed);
        // The first service's object has moved to the engine's Survivors scene, which is why
        // loading "Next" below does not destroy it.
        Assert.Same(f.Engine.Survivors, f.All[0].GameObject.Scene);
        Assert.Equal(ScreenSleep.NeverSleep, ScreenSleep.SleepTimeout);

        f.Engine.Scenes.Register("Next", _ => { });
        f.Engine.Scenes.LoadAsync("Next");
        f.Frames(2);
        Assert.Equal("Next", f.Engine.Scenes.Current!.Name);
        Assert.False(f.All[0].GameObject.IsDestroyed);
        f.Boot();
        // Both copies were given the same SDK, so a request from the second one would show up here
        // as another load.
        Assert.Single(f.Sdk.AppOpenLoads);
    }

    [Fact]
    public void A_completion_from_another_thread_waits_for_the_next_frame()
    {
        var f = new AdsFixture().Boot();
        var ad = new FakeAppOpenAd();
        var t = new Thread(() => f.Sdk.AppOpenLoads[0].Done(ad, null));
        t.Start();
        // Joining first means the callback has already returned. The null below therefore proves
        // that the result was queued, not that the thread was slow.
        t.Join();
        Assert.Null(f.Ads.adAppOpen);
        Assert.Equal(1, f.Engine.MainThread.Pending);
        // The frame runs the queued completion on the engine's side, and only then does the ad
        // become available.
        f.Frames(1);
        Assert.Same(ad, f.Ads.adAppOpen);
        Assert.True(f.Ads.IsAdAvailable);
    }

    [Fact]
    public void Check_initialization_initializes_once()
    {
        var f = new AdsFixture(network: false).Boot();
        // The first call returns false but starts initialization; the second finds it done and
        // returns true without loading again.
        Assert.False(f.Ads.CheckInitialization());
        Assert.True(f.Ads.CheckInitialization());
        Assert.Single(f.Sdk.AppOpenLoads);
    }
}
