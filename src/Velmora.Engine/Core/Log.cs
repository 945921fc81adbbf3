namespace Velmora.Engine.Core;

/// <summary>Level of a log line.</summary>
public enum LogLevel
{
    Info,
    Error,
    /// <summary>Detail for the log file (the window library's information lines): kept and raised, not echoed.</summary>
    Debug,
}

/// <summary>One line written to the engine's log.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The engine's log: plain lines and error lines. Lines are kept in memory (scenario files check them with
/// <c>expect log</c>); error lines are also echoed to a sink, by default standard error (the log file, see
/// <see cref="LogFile"/>, has them all). Safe to call from any thread.
/// </summary>
public sealed class Log
{
    readonly object gate = new();
    readonly List<(long Seq, LogLine Line)> lines = new();
    // Detail lines (the window library reports every mesh and texture it loads: hundreds a level) are kept only
    // for the last stretch of the run, so that a long session's memory does not fill with them.
    readonly Queue<(long Seq, LogLine Line)> detail = new();
    long seq;
    const int MaxKept = 20000;
    /// <summary>Most detail lines kept in memory (the log file keeps them all).</summary>
    public const int MaxDetailKept = 1000;

    /// <summary>Where error lines are echoed; null keeps them in memory only.</summary>
    public TextWriter? Sink { get; set; } = Console.Error;

    /// <summary>Raised after a line was written, on the writing thread.</summary>
    public event Action<LogLine>? Written;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Writes a line built from a format and arguments, as <see cref="string.Format(string, object?[])"/>.</summary>
    public void InfoFormat(string format, params object?[] args) => Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        lock (gate)
        {
            if (level == LogLevel.Debug)
            {
                detail.Enqueue((seq++, line));
                if (detail.Count > MaxDetailKept) detail.Dequeue();
            }
            else
            {
                lines.Add((seq++, line));
                if (lines.Count > MaxKept) lines.RemoveRange(0, lines.Count - MaxKept);
            }
            // Only errors reach the sink (a player's terminal); the rest is for the log file.
            if (level == LogLevel.Error)
                try { Sink?.WriteLine("[error] " + text); } catch (IOException) { }
        }
        Written?.Invoke(line);
    }

    /// <summary>A snapshot of the lines kept so far, in the order they were written.</summary>
    public IReadOnlyList<LogLine> Lines
    {
        get
        {
            lock (gate)
            {
                if (detail.Count == 0) return lines.Select(l => l.Line).ToArray();
                var all = new List<LogLine>(lines.Count + detail.Count);
                using var d = detail.GetEnumerator();
                bool more = d.MoveNext();
                foreach (var (s, l) in lines)
                {
                    for (; more && d.Current.Seq < s; more = d.MoveNext()) all.Add(d.Current.Line);
                    all.Add(l);
                }
                for (; more; more = d.MoveNext()) all.Add(d.Current.Line);
                return all;
            }
        }
    }

    /// <summary>True when a line equal to <paramref name="text"/> was written (a detail line: lately).</summary>
    public bool Contains(string text)
    {
        lock (gate) return lines.Exists(l => l.Line.Text == text) || detail.Any(l => l.Line.Text == text);
    }

    /// <summary>How many lines equal to <paramref name="text"/> were written (detail lines: lately).</summary>
    public int Count(string text)
    {
        lock (gate) return lines.Count(l => l.Line.Text == text) + detail.Count(l => l.Line.Text == text);
    }

    /// <summary>Writes an exception thrown by game code at the error level: a line naming it, then a line with the
    /// whole exception (inner exceptions and the stack) when it was thrown.</summary>
    public void Exception(string where, Exception e)
    {
        Error($"{where}: {e.GetType().Name}: {e.Message}");
        if (e.StackTrace != null || e.InnerException != null) Error("  " + e.ToString().Replace("\n", "\n  "));
    }
}
