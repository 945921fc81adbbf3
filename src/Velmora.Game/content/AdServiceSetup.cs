using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.menu;
using Velmora.platform.ads;
using Velmora.platform.share;
using Velmora.services;

namespace Velmora.content;

/// <summary>Puts the ad service on its splash-scene object, disabled until the boot enables it, with the local ad
/// network as its SDK. With --offline the context's network reports none, so the service waits for the first
/// unlock press before it initializes. The same set-up installs the desktop share bridge of the engine.</summary>
public static class AdServiceSetup
{
    /// <summary>Makes the ad service object and returns it.</summary>
    public static GameObject Add(SceneBuild build, GameContext context)
    {
        var go = build.CreateObject("Ads_Manager");
        var network = new LocalAdNetwork(build.Engine)
        {
            // Headless runs step the loop faster than real time: deliver loads in their frame, in order.
            DeliverOnWorker = !context.Headless,
            // The first bus is marked owned in the first seconds of the first menu: without it, this is a first launch.
            FirstVisit = !build.Engine.Prefs.HasKey(PrefKeys.Player(1)),
            // The house advertisements show the game's buses; a rewarded ad advertises the bus the garage is
            // showing: the one its reward unlocks.
            Featured = Buses.All.Select(b => b.AdCard).ToArray(),
            Featuring = () => GuiManager.instance is { IsDestroyed: false } gui ? Buses.Get(gui.currentTrain).AdCard : null,
        };
        go.AddComponent(new Ads_Manager { Enabled = false, Sdk = network, Context = context });
        // The share button reaches the runtime through the engine's bridge; on the desktop it opens our share sheet,
        // whose links go through the context's opener.
        DesktopShareBridge.Install(new DesktopShareBridge(build.Engine, context.Urls));
        return go;
    }
}
