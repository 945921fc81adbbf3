/*
 * Checks that the greeting on the app open ad depends on whether the player has saved progress.
 * The test fills a preference store, builds a scene through AdServiceSetup, then loads and shows
 * an ad from the network that the setup installed. The greeting is read from the text components
 * in the engine's Survivors scene.
 */
using Velmora.content;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.Engine.UI;
using Velmora.frame;
using Velmora.platform.ads;
using Velmora.platform.device;
using Velmora.services;

namespace Velmora.Tests.Ads;

[Collection(GameState.Name)]
public class FirstLaunchAdTests
{
    [Theory]
    [InlineData(false, "Welcome to Velmora")]
    [InlineData(true, "Welcome back to Velmora")]
    public void The_app_open_card_welcomes_back_only_a_player_who_was_here_before(bool playedBefore, string headline)
    {
        var store = new MemoryPreferenceStore();
        // Must be stored before the scene is built, since FirstVisit is checked right after
        // loading.
        if (playedBefore) store.SetInt(PrefKeys.Player(1), 1);
        var engine = new GameEngine(store, new Log { Sink = null });
        engine.Scenes.BuildSynchronously = true;
        GameObject? ads = null;
        var context = new GameContext { Headless = true, Network = new FixedNetworkStatus(true), Urls = new RecordingUrlOpener() };
        engine.Scenes.Register("Splash", b => ads = AdServiceSetup.Add(b, context));
        engine.Scenes.LoadNow("Splash");
        var net = (LocalAdNetwork)ads!.GetComponent<Ads_Manager>()!.Sdk!;
        Assert.Equal(!playedBefore, net.FirstVisit);

        IAppOpenAd? ad = null;
        net.LoadAppOpenAd("vm-app-pub-4127093856120473/2298104765", AdOrientation.LandscapeLeft, net.BuildRequest(), (a, _) => ad = a);
        // Two seconds of game time let the load finish, so the callback has filled in the ad.
        engine.Advance(2, 1.0 / 60);
        ad!.Show();
        var texts = engine.Survivors.AllComponents.OfType<Text>().Select(t => t.Value).ToList();
        Assert.Contains(headline, texts);
        // Catches any other wording on the card that would treat a new player as a returning one.
        if (!playedBefore) Assert.DoesNotContain(texts, t => t.Contains("back", StringComparison.OrdinalIgnoreCase));
    }
}
