/*
 * Follows an app open ad through loading, showing, dismissal and failure. Each test boots an
 * AdsFixture, which makes the first load request, and then plays the ad network's part by
 * completing loads and raising the fake ad's events. Results are read from the show counts, the
 * recorded loads, the service's fields and the engine's log.
 */
using Velmora.platform.ads;
using Velmora.platform.device;

namespace Velmora.Tests.Ads;

[Collection(GameState.Name)]
public class AppOpenAdTests
{
    [Theory]
    [InlineData(AppState.Foreground, 1)]
    [InlineData(AppState.Background, 0)]
    public void A_return_to_the_foreground_shows_the_loaded_ad(AppState state, int shows)
    {
        var f = new AdsFixture().Boot();
        var ad = f.Sdk.LoadAppOpen();
        // One show is expected on the way to the foreground and none on the way to the background,
        // with the same ad loaded in both cases.
        f.Sdk.RaiseAppState(state);
        Assert.Equal(shows, ad.ShowCalls);
    }

    [Fact]
    public void While_an_ad_is_on_screen_a_return_shows_no_second_one()
    {
        var f = new AdsFixture().Boot();
        var ad = f.Sdk.LoadAppOpen();
        f.Ads.ShowAdIfAvailable();
        // Show only counts the call on the fake ad; Present raises the event that makes the
        // service regard the ad as on screen.
        ad.Present();
        Assert.True(f.Ads.isShowingAd);
        f.Sdk.RaiseAppState(AppState.Foreground);
        Assert.Equal(1, ad.ShowCalls);
        Assert.Equal(1, f.Engine.Log.Count("Displayed app open ad"));
    }

    [Fact]
    public void A_dismissed_ad_is_let_go_and_the_next_one_loads()
    {
        var f = new AdsFixture().Boot();
        var ad = f.Sdk.LoadAppOpen();
        f.Ads.ShowAdIfAvailable();
        ad.Present();
        ad.Dismiss();
        Assert.Contains("Closed app open ad", f.LogText);
        Assert.Null(f.Ads.adAppOpen);
        Assert.False(f.Ads.isShowingAd);
        // The first load came from the boot and the second from the dismissal.
        Assert.Equal(2, f.Sdk.AppOpenLoads.Count);
        f.Ads.ShowAdIfAvailable(); // nothing loaded yet: nothing shows, nothing later
        var next = f.Sdk.LoadAppOpen();
        f.Frames(5);
        // The earlier request is not remembered: an ad that loads afterwards waits for a new
        // request or a return to the foreground.
        Assert.Equal(0, next.ShowCalls);
    }

    [Fact]
    public void A_failed_present_is_let_go_and_a_new_ad_loads()
    {
        var f = new AdsFixture().Boot();
        var ad = f.Sdk.LoadAppOpen();
        f.Ads.ShowAdIfAvailable();
        ad.FailPresent("busy");
        Assert.Contains("Failed to present the ad (reason: busy)", f.LogText);
        Assert.Null(f.Ads.adAppOpen);
        Assert.False(f.Ads.isShowingAd);
        // A failed present leads to a replacement load just as a dismissal does, and the next
        // return to the foreground shows that ad.
        Assert.Equal(2, f.Sdk.AppOpenLoads.Count);
        var next = f.Sdk.LoadAppOpen();
        f.Sdk.RaiseAppState(AppState.Foreground);
        Assert.Equal(1, next.ShowCalls);
    }

    [Fact]
    public void A_failed_load_is_logged_once_and_never_retried()
    {
        var f = new AdsFixture().Boot();
        f.Sdk.AppOpenLoads[0].Done(null, new AdError("no fill"));
        // Two seconds of frames, a return to the foreground and a direct request all pass without
        // a second load.
        f.Frames(120);
        f.Sdk.RaiseAppState(AppState.Foreground);
        f.Ads.ShowAdIfAvailable();
        f.Frames(120);
        Assert.Equal(1, f.Engine.Log.Count("Failed to load the ad. (reason: no fill)"));
        Assert.Single(f.Sdk.AppOpenLoads);
        Assert.False(f.Ads.IsAdAvailable);
    }

    [Theory]
    [InlineData("present", "Displayed app open ad")]
    [InlineData("impression", "Recorded ad impression")]
    [InlineData("paid", "Received paid event. (currency: EUR, value: 1250000")]
    [InlineData("dismiss", "Closed app open ad")]
    public void Each_event_of_a_shown_ad_writes_its_line_once(string ev, string line)
    {
        var f = new AdsFixture().Boot();
        var echoed = new StringWriter();
        // The sink is swapped in after the boot, so it catches only what is echoed from here on.
        f.Engine.Log.Sink = echoed;
        var ad = f.Sdk.LoadAppOpen();
        f.Ads.ShowAdIfAvailable();
        f.Ads.ShowAppOpenAd(); // a second attempt before it is presented adds no second set of handlers
        Action raise = ev switch
        {
            "present" => ad.Present,
            "impression" => ad.Impression,
            "paid" => () => ad.Pay("EUR", 1_250_000),
            _ => ad.Dismiss,
        };
        raise();
        // The count would be 2 if the second show attempt had subscribed the handlers again.
        Assert.Equal(1, f.Engine.Log.Count(line));
        // Kept for the log file, never echoed to the terminal.
        Assert.DoesNotContain(line, echoed.ToString());
    }
}
