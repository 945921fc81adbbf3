using Velmora.Engine.Core;

namespace Velmora.content;

/// <summary>Puts the analytics reporter on its splash-scene object. (The gameplay work fills it in.)</summary>
public static class AnalyticsSetup
{
    public static GameObject Add(SceneBuild build, frame.GameContext context)
    {
        var go = build.CreateObject("ANALYTICS");
        go.AddComponent(new services.ANALYTICS());
        return go;
    }
}
