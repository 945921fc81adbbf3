using System.Globalization;
using System.Text;

namespace Velmora.Engine.Core;

/// <summary>
/// The run's log lines in a file: <c>velmora.log</c> in the given folder, the runs before it kept as
/// <c>velmora.1.log</c> (the last) to <c>velmora.4.log</c>. Each line carries the time since the run started and
/// its level; every line is flushed as written, so a crash keeps everything before it. A file that cannot be
/// opened or written is a line on the log's own sink, and the run goes on without it. Safe from any thread.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "velmora.log";
    /// <summary>How many runs' files are kept, this one included.</summary>
    public const int RunsKept = 5;

    readonly object gate = new();
    readonly Log log;
    readonly DateTime started = DateTime.UtcNow;
    StreamWriter? writer;

    LogFile(Log log, StreamWriter writer, string path)
    {
        this.log = log;
        this.writer = writer;
        Path = path;
        log.Written += Write;
    }

    /// <summary>Where this run's lines go.</summary>
    public string Path { get; }

    /// <summary>The file of the run <paramref name="runsAgo"/> runs before this one (0: this run).</summary>
    public static string NameOf(int runsAgo) => runsAgo == 0 ? FileName : $"velmora.{runsAgo.ToString(CultureInfo.InvariantCulture)}.log";

    /// <summary>Moves the older files one place down, starts a fresh file in <paramref name="folder"/> and writes
    /// every later line of <paramref name="log"/> to it. Null (logged) when the file cannot be made.</summary>
    public static LogFile? Open(string folder, Log log)
    {
        try
        {
            Directory.CreateDirectory(folder);
            for (int i = RunsKept - 1; i >= 1; i--)
            {
                var from = System.IO.Path.Combine(folder, NameOf(i - 1));
                if (File.Exists(from)) File.Move(from, System.IO.Path.Combine(folder, NameOf(i)), overwrite: true);
            }
            var path = System.IO.Path.Combine(folder, FileName);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            var file = new LogFile(log, new StreamWriter(stream, new UTF8Encoding(false)), path);
            file.WriteRaw($"velmora log, started {file.started.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"log: cannot write a log file in '{folder}' ({e.Message}); lines are not kept");
            return null;
        }
    }

    void Write(LogLine line)
    {
        var tag = line.Level switch { LogLevel.Error => "error", LogLevel.Debug => "debug", _ => "info" };
        double t = (DateTime.UtcNow - started).TotalSeconds;
        WriteRaw($"{t.ToString("0000.000", CultureInfo.InvariantCulture)} {tag,-5} {line.Text}");
    }

    void WriteRaw(string text)
    {
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.WriteLine(text);
                writer.Flush();
            }
            // A write past a file-size limit reports an argument out of range (EFBIG).
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or ArgumentException)
            {
                // A full disk, a file-size limit or a removed folder: stop writing rather than fail every later line.
                writer = null;
                try { log.Sink?.WriteLine($"[error] log: writing '{Path}' failed ({e.Message}); later lines are not kept"); } catch (IOException) { }
            }
        }
    }

    public void Dispose()
    {
        log.Written -= Write;
        lock (gate)
        {
            try { writer?.Dispose(); } catch (Exception e) when (e is IOException or ArgumentException) { }
            writer = null;
        }
    }
}
