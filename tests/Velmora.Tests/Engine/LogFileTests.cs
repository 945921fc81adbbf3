/*
 * Checks how a Log and its LogFile work together on real files in a temporary folder. LogFile.Open
 * attaches a file to a log, moving the files of earlier runs one place back, and lines written to
 * the log then reach the file until it is disposed. FillingDisk replaces the way the file is
 * opened, to make writes fail halfway and later succeed. The remaining tests cover which lines the
 * log keeps in memory and a folder that cannot be used.
 */
using Velmora.Engine.Core;
using Velmora.Tests.Prefs;

namespace Velmora.Tests.Engine;

public class LogFileTests
{
    /// <summary>
    /// Plays one whole run of the game: the file is closed on return, so the next call finds a
    /// finished log to move back.
    /// </summary>
    static void Run(string folder, string line)
    {
        var log = new Log { Sink = null };
        using var file = LogFile.Open(folder, log);
        Assert.NotNull(file);
        log.Info(line);
    }

    [Fact]
    public void Each_run_starts_a_fresh_file_and_the_last_runs_are_kept_in_order()
    {
        using var dir = new TempFolder();
        for (int run = 1; run <= 7; run++) Run(dir.Path, $"run {run}");
        // NameOf(0) is the newest file. With seven runs, ago 0 must hold run 7 and not run 6, ago
        // 1 must hold run 6 and not run 5, and so on.
        for (int ago = 0; ago < LogFile.RunsKept; ago++)
        {
            var text = File.ReadAllText(dir[LogFile.NameOf(ago)]);
            Assert.Contains($"info  run {7 - ago}\n", text);
            Assert.DoesNotContain($"run {6 - ago}\n", text);
        }
        // NameOf(RunsKept) would be the first name beyond the limit, so the oldest run must have
        // been dropped and not moved there.
        Assert.False(File.Exists(dir[LogFile.NameOf(LogFile.RunsKept)]));
        Assert.Equal(LogFile.RunsKept, Directory.GetFiles(dir.Path, "velmora*.log").Length);
    }

    [Fact]
    public void Lines_reach_the_file_as_written_with_their_level_and_exceptions_with_their_stack()
    {
        using var dir = new TempFolder();
        var sink = new StringWriter();
        var log = new Log { Sink = sink };
        using var file = LogFile.Open(dir.Path, log)!;
        log.Info("scene Splash");
        log.Write(LogLevel.Debug, "raylib: GL: detail for the file");
        try { ThrowFromHere(); }
        catch (InvalidOperationException e) { log.Exception("update of Boot", e); }

        // Flushed line by line: readable while the run goes on, as after a crash.
        string text;
        // The log still has the file open for writing, so this reader must allow shared writing or
        // the open can be refused.
        using (var read = new FileStream(file.Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
            text = new StreamReader(read).ReadToEnd();
        Assert.Contains("info  scene Splash", text);
        Assert.Contains("debug raylib: GL: detail for the file", text);
        Assert.Contains("error update of Boot: InvalidOperationException: the bus left the road", text);
        Assert.Contains(nameof(ThrowFromHere), text);   // the stack
        // Detail lines stay out of the terminal; errors and their stack do not.
        Assert.DoesNotContain("raylib:", sink.ToString());
        Assert.Contains(nameof(ThrowFromHere), sink.ToString());
    }

    /// <summary>
    /// A method of its own, because an exception gets its stack only when thrown and the tests look
    /// for this name in it.
    /// </summary>
    static void ThrowFromHere() => throw new InvalidOperationException("the bus left the road");

    /// <summary>A disk that fills up: while <see cref="Full"/> a write puts part of its bytes in the file, then
    /// fails as a full disk does; opening a file still works (a full disk has room for names).</summary>
    sealed class FillingDisk
    {
        public bool Full;
        /// <summary>
        /// Buffer size 0 turns off the stream's own buffering, so each write reaches the file at
        /// once and half a line really stays there after a failure.
        /// </summary>
        public Stream Open(string path, FileMode mode) => new Part(this, new FileStream(path, mode, FileAccess.Write, FileShare.Read, 0));

        sealed class Part(FillingDisk disk, FileStream inner) : Stream
        {
            public override void Write(byte[] buffer, int offset, int count)
            {
                if (!disk.Full) { inner.Write(buffer, offset, count); return; }
                // Half of the bytes land before the exception, so a log that simply wrote the line
                // again would leave a torn piece in front of it.
                inner.Write(buffer, offset, count / 2);
                throw new IOException("No space left on device");
            }
            public override void Flush() => inner.Flush();
            public override void SetLength(long value) => inner.SetLength(value);
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            protected override void Dispose(bool disposing) { if (disposing) inner.Dispose(); base.Dispose(disposing); }
            public override bool CanRead => false;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        }
    }

    [Fact]
    public void Lines_written_while_the_disk_is_full_reach_the_file_whole_and_in_order_once_it_has_room()
    {
        using var dir = new TempFolder();
        var disk = new FillingDisk();
        var sink = new StringWriter();
        var log = new Log { Sink = sink };
        using (var file = LogFile.Open(dir.Path, log, disk.Open)!)
        {
            // With no wait between attempts, the first line after room returns already triggers
            // the retry, and the test needs no sleeping.
            file.RetryAfter = 0;
            log.Info("before");
            disk.Full = true;
            log.Info("while full 1");
            log.Info("while full 2");
            Assert.True(file.IsFailing);
            disk.Full = false;
            log.Info("after");
            Assert.False(file.IsFailing);
        }
        // Drops the file's first line, then the first nine characters of each other line, so that
        // the comparison starts at the level.
        var lines = File.ReadAllLines(dir[LogFile.FileName]).Skip(1).Select(l => l[9..]).ToArray();
        // The three late lines are the two written while full and "after", which had to queue
        // behind them to keep the order. The notice comes last.
        Assert.Equal(new[] { "info  before", "info  while full 1", "info  while full 2", "info  after",
            $"info  log: writing '{dir[LogFile.FileName]}' works again (3 lines written late)" }, lines);
        // Several writes failed, but the terminal is told of it only once.
        Assert.Single(sink.ToString().Split('\n'), l => l.Contains("failed") && l.Contains("kept in memory"));
    }

    [Fact]
    public void What_waits_when_the_run_ends_is_written_then_and_a_run_on_a_full_disk_pushes_no_good_log_out()
    {
        using var dir = new TempFolder();
        for (int run = 1; run <= 5; run++) Run(dir.Path, $"good run {run}");
        var disk = new FillingDisk { Full = true };
        for (int run = 0; run < 6; run++)
        {
            var log = new Log { Sink = null };
            using var file = LogFile.Open(dir.Path, log, disk.Open)!;
            log.Info("on a full disk");
        }
        // Each failed write left half its bytes behind, so a length of zero shows that the torn
        // piece was cut off again.
        Assert.Equal(0, new FileInfo(dir[LogFile.FileName]).Length);
        // Six runs on the full disk moved nothing out: ago 1 still holds good run 5, ago 2 good
        // run 4, and so on.
        for (int ago = 1; ago < LogFile.RunsKept; ago++)
            Assert.Contains($"good run {6 - ago}", File.ReadAllText(dir[LogFile.NameOf(ago)]));

        // Room again by the end of the run: the lines are written as it ends.
        var last = new Log { Sink = null };
        // Disposed by hand and not with using, since room must return before the end of the run
        // and the file is read after it.
        var f = LogFile.Open(dir.Path, last, disk.Open)!;
        last.Info("kept until the end");
        disk.Full = false;
        f.Dispose();
        Assert.Contains("info  kept until the end", File.ReadAllText(dir[LogFile.FileName]));
        Assert.Contains("good run 5", File.ReadAllText(dir[LogFile.NameOf(1)]));
    }

    /// <summary>The window library's detail lines come by the hundred a level: memory keeps the last of them only,
    /// in order with the other lines, which it keeps all.</summary>
    [Fact]
    public void Memory_keeps_the_last_detail_lines_in_order_with_every_other_line()
    {
        var log = new Log { Sink = null };
        log.Info("first");
        // The numbers below follow from a MaxDetailKept of 1000. The loop writes details 0 to 1499
        // and "last detail" makes 1501, so the oldest 501, details 0 to 500, are dropped. The two
        // other lines stay, which gives 1002.
        for (int i = 0; i < Log.MaxDetailKept + 500; i++) log.Write(LogLevel.Debug, $"detail {i}");
        log.Error("an error");
        log.Write(LogLevel.Debug, "last detail");
        var lines = log.Lines.Select(l => l.Text).ToArray();
        Assert.Equal(Log.MaxDetailKept + 2, lines.Length);
        Assert.Equal("first", lines[0]);
        Assert.Equal("detail 501", lines[1]);
        Assert.Equal(new[] { "an error", "last detail" }, lines[^2..]);
        Assert.True(log.Contains("detail 1499") && !log.Contains("detail 500"));
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_is_logged_and_the_run_goes_on()
    {
        using var dir = new TempFolder();
        // A plain file stands where the folder should be, so no log can be created under that
        // path.
        var blocker = dir["not-a-folder"];
        File.WriteAllText(blocker, "");
        var log = new Log { Sink = null };
        // Open answers null and logs the error instead of throwing, so callers have to expect a
        // null file.
        Assert.Null(LogFile.Open(blocker, log));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("log: cannot write a log file"));
    }
}
