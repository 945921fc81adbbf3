using Velmora.Engine.Core;
using Velmora.platform;

namespace Velmora.content;

/// <summary>Puts the ad service on its splash-scene object, disabled until the boot enables it, with the local ad
/// network as its SDK. With --offline the context's network reports none, so the service waits for the first
/// unlock press before it initializes.</summary>
public static class AdServiceSetup
{
    /// <summary>Makes the ad service object and returns it.</summary>
    public static GameObject Add(SceneBuild build, frame.GameContext context)
    {
        var go = build.CreateObject("Ads_Manager");
        var network = new LocalAdNetwork(build.Engine)
        {
            // Headless runs step the loop faster than real time: deliver loads in their frame, in order.
            DeliverOnWorker = !context.Headless,
        };
        go.AddComponent(new services.Ads_Manager { Enabled = false, Sdk = network, Context = context });
        return go;
    }
}
