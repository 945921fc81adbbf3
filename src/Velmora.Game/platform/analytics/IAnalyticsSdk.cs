namespace Velmora.platform.analytics;

/// <summary>
/// What the game asks of the analytics SDK: check (and repair where it can) what it depends on, hand out its
/// default application object, and log events by name. The check may complete on a worker thread.
/// </summary>
public interface IAnalyticsSdk
{
    /// <summary>Starts the dependency check-and-fix; the task's result says whether everything is available.</summary>
    Task<AnalyticsStatus> CheckAndFixDependenciesAsync();
    /// <summary>The default application object (valid once the check reported available).</summary>
    AnalyticsApp GetDefaultApp();
    /// <summary>Logs one event by name, without parameters. Never throws.</summary>
    void LogEvent(string name);
}
