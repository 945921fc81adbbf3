namespace Velmora.platform.analytics;

/// <summary>The analytics SDK's default application object: the handle events are reported under.</summary>
public sealed record AnalyticsApp(string Name);
