using Velmora.Engine.Core;
using Velmora.Tests.Prefs;

namespace Velmora.Tests.Engine;

public class LogFileTests
{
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
        for (int ago = 0; ago < LogFile.RunsKept; ago++)
        {
            var text = File.ReadAllText(dir[LogFile.NameOf(ago)]);
            Assert.Contains($"info  run {7 - ago}\n", text);
            Assert.DoesNotContain($"run {6 - ago}\n", text);
        }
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

    static void ThrowFromHere() => throw new InvalidOperationException("the bus left the road");

    [Fact]
    public void A_folder_that_cannot_hold_the_file_is_logged_and_the_run_goes_on()
    {
        using var dir = new TempFolder();
        var blocker = dir["not-a-folder"];
        File.WriteAllText(blocker, "");
        var log = new Log { Sink = null };
        Assert.Null(LogFile.Open(blocker, log));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("log: cannot write a log file"));
    }
}
