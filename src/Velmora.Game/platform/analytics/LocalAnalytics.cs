using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.platform.analytics;

/// <summary>
/// The desktop analytics: nothing to depend on, so the check reports available; every event is appended as one
/// JSON line <c>{"event": name, "utc": time}</c> to <c>analytics.jsonl</c> in the data folder. Without a data
/// folder the events are only kept in memory (the reporter already logs them). A write that fails is logged at
/// the error level once and never thrown; later events are still tried. Main thread for <see cref="LogEvent"/>.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    const int MaxKept = 1000;
    readonly Log log;
    readonly List<string> sent = new();
    readonly Func<DateTime> utcNow;
    bool writeErrorLogged;

    public LocalAnalytics(string? dataDir, Log log, Func<DateTime>? utcNow = null)
    {
        this.log = log;
#pragma warning disable RS0030 // an analytics event carries the real date and time it happened; tests pass their own clock
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
        FilePath = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, FileName);
    }

    /// <summary>Where events are appended, or null when there is no data folder.</summary>
    public string? FilePath { get; }

    /// <summary>The most recent events, oldest first (at most a thousand).</summary>
    public IReadOnlyList<string> Sent => sent;

    public Task<AnalyticsStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsStatus.Available);

    public AnalyticsApp GetDefaultApp() => new("velmora");

    public void LogEvent(string name)
    {
        sent.Add(name);
        if (sent.Count > MaxKept) sent.RemoveRange(0, sent.Count - MaxKept);
        if (FilePath == null) return;
        try
        {
            var line = JsonSerializer.Serialize(new Dictionary<string, string>
            {
                ["event"] = name,
                ["utc"] = utcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            }) + "\n";
            File.AppendAllText(FilePath, line, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException)
        {
            if (writeErrorLogged) return;
            writeErrorLogged = true;
            log.Error($"analytics: could not write {FilePath}: {e.Message}");
        }
    }
}
