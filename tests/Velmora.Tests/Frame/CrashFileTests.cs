/*
 * Checks what Program.Crashed leaves behind for an error: a crash file in the given folder, an
 * error line in the log, and the file's path as its result, or null when there is no file. Each
 * test gets a thrown exception from Thrown, hands it over with a Log that has no sink, and then
 * reads the file, the folder listing or log.Lines.
 */
using Velmora.Engine.Core;
using Velmora.Tests.Prefs;

namespace Velmora.Tests.Frame;

/// <summary>An error nothing caught ends the run with its stack in the log and a crash file beside it.</summary>
public class CrashFileTests
{
    /// <summary>
    /// Throws and catches, because .NET fills in the stack trace only on a throw; a merely
    /// constructed exception would lack the method name the first test looks for.
    /// </summary>
    static Exception Thrown()
    {
        try { throw new InvalidOperationException("the gearbox fell out"); }
        catch (InvalidOperationException e) { return e; }
    }

    [Fact]
    public void The_crash_file_holds_the_error_its_stack_and_the_last_lines_of_the_log()
    {
        using var dir = new TempFolder();
        var log = new Log { Sink = null };
        log.Info("scene GamePlay");
        var path = Program.Crashed(log, dir.Path, Thrown());

        Assert.NotNull(path);
        Assert.StartsWith("crash-", Path.GetFileName(path));
        var text = File.ReadAllText(path!);
        Assert.Contains("InvalidOperationException: the gearbox fell out", text);
        Assert.Contains(nameof(Thrown), text);          // the stack
        Assert.Contains("scene GamePlay", text);        // what led up to it
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(nameof(Thrown)));
    }

    [Fact]
    public void Crash_files_are_kept_to_the_newest_five()
    {
        using var dir = new TempFolder();
        for (int day = 1; day <= 9; day++) File.WriteAllText(dir[$"crash-2020010{day}-120000.txt"], "old");
        var path = Program.Crashed(new Log { Sink = null }, dir.Path, Thrown());
        // GetFiles promises no order, so the names are sorted. Nine old files and the new one make
        // ten: days 01 to 05 must go, and 06 to 09 stay with the new one last.
        var kept = Directory.GetFiles(dir.Path, "crash-*.txt").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "crash-20200106-120000.txt", "crash-20200107-120000.txt", "crash-20200108-120000.txt", "crash-20200109-120000.txt", Path.GetFileName(path) }, kept);
    }

    [Fact]
    public void Without_a_data_folder_or_where_it_cannot_be_written_the_error_is_still_logged()
    {
        using var dir = new TempFolder();
        // A path that names a file cannot serve as a folder, so writing a crash file below it
        // fails.
        var notAFolder = dir["a-file"];
        File.WriteAllText(notAFolder, "");
        foreach (var where in new[] { null, notAFolder })
        {
            var log = new Log { Sink = null };
            Assert.Null(Program.Crashed(log, where, Thrown()));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("the gearbox fell out"));
        }
    }
}
