namespace Velmora.platform.analytics;

/// <summary>Outcome of the analytics SDK's dependency check: available, or why not.</summary>
public enum AnalyticsStatus
{
    Available,
    /// <summary>A service the SDK needs is not installed.</summary>
    Missing,
    /// <summary>A service the SDK needs is too old.</summary>
    Outdated,
    /// <summary>A service the SDK needs is switched off.</summary>
    Disabled,
    /// <summary>The check itself failed.</summary>
    Failed,
}
