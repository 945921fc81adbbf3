using Velmora.Engine.Core;

namespace Velmora.content;

/// <summary>Puts the ad service on its splash-scene object (disabled until the boot enables it). (The advertising work fills it in.)</summary>
public static class AdServiceSetup
{
    /// <summary>Makes the ad service object and returns it.</summary>
    public static GameObject Add(SceneBuild build, frame.GameContext context)
    {
        var go = build.CreateObject("Ads_Manager");
        go.AddComponent(new services.Ads_Manager { Enabled = false });
        return go;
    }
}
