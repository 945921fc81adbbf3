using System.Globalization;
using System.Text;

namespace Velmora.Engine.Core;

/// <summary>
/// The run's log lines in a file: <c>velmora.log</c> in the given folder, the runs before it kept as
/// <c>velmora.1.log</c> (the last) to <c>velmora.4.log</c>. Each line carries the time since the run started and
/// its level; every line reaches the file as written, so a crash keeps everything before it. A write that fails (a
/// full disk, a file-size limit) is a line on the log's own sink; the lines after it are kept in memory (the newest
/// <see cref="MaxWaiting"/>) and written, in order, once the file takes them again, tried every
/// <see cref="RetryMilliseconds"/> and at the end of the run. A file that cannot be made at all is a line on the
/// sink, and the run goes on without it. Safe from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "velmora.log";
    /// <summary>How many runs' files are kept, this one included.</summary>
    public const int RunsKept = 5;
    /// <summary>Most lines held in memory while the file cannot be written.</summary>
    public const int MaxWaiting = 5000;
    /// <summary>How often a failing file is tried again while lines come.</summary>
    public const int RetryMilliseconds = 2000;

    static readonly UTF8Encoding Utf8 = new(false);

    readonly object gate = new();
    readonly Log log;
    readonly DateTime started = DateTime.UtcNow;
    readonly Func<string, FileMode, Stream> open;
    Stream? stream;
    long written;                      // bytes of whole lines in the file
    Queue<string>? waiting;            // lines not written yet, while the file fails
    int dropped;                       // the oldest of them, when there were too many
    long retryAt;
    bool disposed;

    LogFile(Log log, string path, Func<string, FileMode, Stream> open)
    {
        this.log = log;
        this.open = open;
        Path = path;
    }

    /// <summary>Where this run's lines go.</summary>
    public string Path { get; }

    /// <summary>How long after a failure the file is tried again (tests shorten it).</summary>
    internal int RetryAfter { get; set; } = RetryMilliseconds;

    /// <summary>True while lines wait in memory for the file to take them.</summary>
    public bool IsFailing { get { lock (gate) return waiting != null; } }

    /// <summary>The file of the run <paramref name="runsAgo"/> runs before this one (0: this run).</summary>
    public static string NameOf(int runsAgo) => runsAgo == 0 ? FileName : $"velmora.{runsAgo.ToString(CultureInfo.InvariantCulture)}.log";

    /// <summary>Moves the older files one place down, starts a fresh file in <paramref name="folder"/> and writes
    /// every later line of <paramref name="log"/> to it. Null (logged) when the folder cannot be made.</summary>
    public static LogFile? Open(string folder, Log log) => Open(folder, log, DefaultOpen);

    static Stream DefaultOpen(string path, FileMode mode) =>
        new FileStream(path, mode, FileAccess.Write, FileShare.Read, bufferSize: 0);

    /// <summary><see cref="Open(string, Log)"/> with the file opened by <paramref name="open"/> (tests stand a
    /// disk that fills up and empties in for it).</summary>
    internal static LogFile? Open(string folder, Log log, Func<string, FileMode, Stream> open)
    {
        string path;
        try
        {
            Directory.CreateDirectory(folder);
            path = System.IO.Path.Combine(folder, FileName);
            // A run that could not write a line (a full disk) leaves an empty file: it takes no place among the
            // runs kept, or a few launches on a full disk would push every good log out.
            if (!HoldsNothing(path))
                for (int i = RunsKept - 1; i >= 1; i--)
                {
                    var from = System.IO.Path.Combine(folder, NameOf(i - 1));
                    if (File.Exists(from)) File.Move(from, System.IO.Path.Combine(folder, NameOf(i)), overwrite: true);
                }
        }
        catch (Exception e) when (IsFileError(e))
        {
            log.Error($"log: cannot write a log file in '{folder}' ({e.Message}); lines are not kept");
            return null;
        }
        var file = new LogFile(log, path, open);
        lock (file.gate)
        {
            try { file.stream = open(path, FileMode.Create); }
            catch (Exception e) when (IsFileError(e)) { file.Fail(e); }
            file.WriteRaw($"velmora log, started {file.started.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        }
        log.Written += file.Write;
        return file;
    }

    /// <summary>True when <paramref name="path"/> is missing or holds no more than a first line.</summary>
    static bool HoldsNothing(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || info.Length == 0) return true;
        if (info.Length > 256) return false;
        var bytes = File.ReadAllBytes(path);
        int nl = Array.IndexOf(bytes, (byte)'\n');
        return nl < 0 || nl == bytes.Length - 1;
    }

    void Write(LogLine line)
    {
        var tag = line.Level switch { LogLevel.Error => "error", LogLevel.Debug => "debug", _ => "info" };
        double t = (DateTime.UtcNow - started).TotalSeconds;
        lock (gate) WriteRaw($"{t.ToString("0000.000", CultureInfo.InvariantCulture)} {tag,-5} {line.Text}");
    }

    /// <summary>Under the gate.</summary>
    void WriteRaw(string text)
    {
        if (disposed) return;
        if (waiting != null)
        {
            Wait(text);
            if (Environment.TickCount64 >= retryAt) Resume();
            return;
        }
        if (!TryWrite(text + "\n")) Wait(text);
    }

    /// <summary>Writes whole lines after the last whole line in the file; false (reported once) when it fails.</summary>
    bool TryWrite(string lines)
    {
        try
        {
            if (stream == null)
            {
                stream = open(Path, FileMode.OpenOrCreate);
                // What a failed write left of a line is cut off, so every line in the file is whole.
                stream.SetLength(written);
                stream.Seek(written, SeekOrigin.Begin);
            }
            var bytes = Utf8.GetBytes(lines);
            stream.Write(bytes);
            stream.Flush();
            written += bytes.Length;
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            Fail(e);
            return false;
        }
    }

    void Fail(Exception e)
    {
        // Cut what the failed write left of a line (shortening a file needs no room on the disk).
        try { stream?.SetLength(written); } catch (Exception e2) when (IsFileError(e2)) { }
        try { stream?.Dispose(); } catch (Exception e2) when (IsFileError(e2)) { }
        stream = null;
        retryAt = Environment.TickCount64 + RetryAfter;
        if (waiting != null) return;
        waiting = new Queue<string>();
        // A full disk, a file-size limit or a removed folder: said once, on the sink (the log would only feed this file).
        try { log.Sink?.WriteLine($"[error] log: writing '{Path}' failed ({e.Message}); the lines are kept in memory and written when it works again"); }
        catch (IOException) { }
    }

    void Wait(string text)
    {
        waiting ??= new Queue<string>();
        waiting.Enqueue(text);
        if (waiting.Count > MaxWaiting) { waiting.Dequeue(); dropped++; }
    }

    /// <summary>Writes the waiting lines in one go; they stay waiting when the file still fails.</summary>
    void Resume()
    {
        if (waiting == null) return;
        var sb = new StringBuilder();
        if (dropped > 0) sb.Append(CultureInfo.InvariantCulture, $"(log: {dropped} lines were lost while the file could not be written)\n");
        foreach (var l in waiting) sb.Append(l).Append('\n');
        // While they wait a failure is not told again.
        if (!TryWrite(sb.ToString())) return;
        int late = waiting.Count;
        waiting = null;
        dropped = 0;
        log.Info($"log: writing '{Path}' works again ({late} lines written late)");
    }

    public void Dispose()
    {
        log.Written -= Write;
        lock (gate)
        {
            if (disposed) return;
            Resume();                            // a last try for what waits
            disposed = true;
            try { stream?.Dispose(); } catch (Exception e) when (IsFileError(e)) { }
            stream = null;
        }
    }

    static bool IsFileError(Exception e) =>
        // A write past a file-size limit reports an argument out of range (EFBIG).
        e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentException or NotSupportedException;
}
