using Velmora.Engine.Core;
using Velmora.frame;
using Velmora.platform.analytics;
using Velmora.services;

namespace Velmora.content;

/// <summary>Makes the analytics reporter's object in the splash scene; the reporter keeps it alive from then on.</summary>
public static class AnalyticsSetup
{
    public static GameObject Add(SceneBuild build, GameContext context)
    {
        var go = build.CreateObject("ANALYTICS");
        go.AddComponent(new ANALYTICS { Sdk = new LocalAnalytics(context.DataDir, build.Engine.Log) });
        return go;
    }
}
