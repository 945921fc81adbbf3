using Velmora.Engine.Core;

namespace Velmora.content;

/// <summary>Makes the analytics reporter's object in the splash scene; the reporter keeps it alive from then on.</summary>
public static class AnalyticsSetup
{
    public static GameObject Add(SceneBuild build, frame.GameContext context)
    {
        var go = build.CreateObject("ANALYTICS");
        go.AddComponent(new services.ANALYTICS { Sdk = new platform.analytics.LocalAnalytics(context.DataDir, build.Engine.Log) });
        return go;
    }
}
