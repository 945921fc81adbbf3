using System.Globalization;
using System.Text;
using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.platform.analytics;

/// <summary>
/// The desktop analytics: nothing to depend on, so the check reports available; every event is appended as one
/// JSON line <c>{"event": name, "utc": time}</c> to <c>analytics.jsonl</c> in the data folder. The file is kept
/// bounded: once it holds <see cref="MaxFileBytes"/> it becomes <c>analytics.jsonl.1</c> (replacing the older one)
/// and a new file is started, so the two never take more than twice that. Without a data folder the events are
/// only kept in memory (the reporter already logs them). A write that fails (a full disk, a file-size limit) is
/// logged at the error level once and never thrown; later events are still tried. Main thread for
/// <see cref="LogEvent"/>.
/// </summary>
public sealed class LocalAnalytics : IAnalyticsSdk
{
    public const string FileName = "analytics.jsonl";
    const int MaxKept = 1000;
    /// <summary>The size at which the file is rotated: some ten thousand events.</summary>
    public const long MaxFileBytes = 512 * 1024;
    readonly Log log;
    readonly List<string> sent = new();
    readonly Func<DateTime> utcNow;
    readonly long maxFileBytes;
    bool writeErrorLogged;

    public LocalAnalytics(string? dataDir, Log log, Func<DateTime>? utcNow = null, long maxFileBytes = MaxFileBytes)
    {
        this.log = log;
        this.maxFileBytes = maxFileBytes;
#pragma warning disable RS0030 // an analytics event carries the real date and time it happened; tests pass their own clock
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
#pragma warning restore RS0030
        FilePath = string.IsNullOrEmpty(dataDir) ? null : Path.Combine(dataDir, FileName);
    }

    /// <summary>Where events are appended, or null when there is no data folder.</summary>
    public string? FilePath { get; }

    /// <summary>Where the events before the current file's went (the older file after a rotation).</summary>
    public string? OlderFilePath => FilePath == null ? null : FilePath + ".1";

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
            var bytes = new UTF8Encoding(false).GetBytes(line);
            var info = new FileInfo(FilePath);
            if (info.Exists && info.Length + bytes.Length > maxFileBytes) File.Move(FilePath, OlderFilePath!, overwrite: true);
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(bytes);
        }
        // A write past a file-size limit reports an argument out of range (EFBIG).
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or NotSupportedException or ArgumentException)
        {
            if (writeErrorLogged) return;
            writeErrorLogged = true;
            log.Error($"analytics: could not write {FilePath}: {e.Message}");
        }
    }
}
