/*
 * Tests the lock that gives a data folder to one holder, first by direct calls in this process and
 * then with real child processes. Start launches the game and Finish collects its exit code and
 * output under a time limit. In the process test a first copy holds the folder, a second is
 * refused, and after the first is killed a third runs the very script the second could not. The
 * saved coin count shows which of them wrote.
 */
using System.Diagnostics;
using Velmora.Engine.Prefs;
using Velmora.Tests.Prefs;

namespace Velmora.Tests.Faults;

/// <summary>One running copy of the game a data folder: a second one writes nothing there, and a copy that ends,
/// however it ends, lets the folder go.</summary>
public class DataFolderLockTests
{
    [Fact]
    public void A_folder_is_held_by_one_holder_at_a_time_until_it_lets_go()
    {
        using var dir = new TempFolder();
        using var other = new TempFolder();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.Path, out var first, out _));
        // The lock also refuses a second taker within the same process, and a refusal hands back
        // no lock object.
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir.Path, out var second, out _));
        Assert.Null(second);
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(other.Path, out var elsewhere, out _));
        elsewhere!.Dispose();
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir.Path, out var again, out _));
        again!.Dispose();

        // A folder that cannot be made holds nothing and stops nothing.
        File.WriteAllText(dir["a-file"], "");
        // The path names an ordinary file, so no folder can be made there; the outcome differs
        // from HeldElsewhere and comes with a problem text.
        Assert.Equal(DataFolderLock.Outcome.Unavailable, DataFolderLock.TryTake(dir["a-file"], out _, out var problem));
        Assert.NotNull(problem);
    }

    /// <summary>
    /// Both output streams are redirected, so the caller must keep reading them, or the child can
    /// block on a full pipe.
    /// </summary>
    static Process Start(params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet")
        { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "velmora.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    static async Task<(int Code, string Out, string Err)> Finish(Process p)
    {
        // Reading starts before the wait: a child that fills a pipe nobody reads would never exit.
        // After 90 seconds the wait throws and the finally block kills the process tree.
        var o = p.StandardOutput.ReadToEndAsync();
        var e = p.StandardError.ReadToEndAsync();
        try { await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90)); }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        return (p.ExitCode, await o, await e);
    }

    [Fact]
    public async Task A_second_copy_on_the_folder_says_so_and_writes_nothing_and_a_killed_copy_lets_it_go()
    {
        using var dir = new TempFolder();
        var data = dir["data"];
        // Fifty waits of 3600 make 180,000 script seconds, so that the first copy is still running
        // when the second starts.
        File.WriteAllText(dir["long.txt"], string.Concat(Enumerable.Repeat("wait 3600\n", 50)));
        File.WriteAllText(dir["set.txt"], "wait 4.5\nset pref coin_collect 4242\n");

        using var first = Start("--headless", "--offline", "--data-dir", data, "--script", dir["long.txt"]);
        try
        {
            _ = first.StandardOutput.ReadToEndAsync();
            _ = first.StandardError.ReadToEndAsync();
            var log = Path.Combine(data, "velmora.log");
            // Polls for up to about 30 seconds until the log names the Splash scene, a sign that
            // the first copy is up and using the folder before the second is started.
            for (int i = 0; i < 300 && !(File.Exists(log) && File.ReadAllText(log).Contains("scene Splash")); i++) await Task.Delay(100);
            Assert.False(first.HasExited);

            var (code, stdout, stderr) = await Finish(Start("--headless", "--offline", "--data-dir", data, "--script", dir["set.txt"]));

            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            Assert.Contains($"another copy of the game is running with the data folder '{data}'", stderr);
            Assert.False(File.Exists(Path.Combine(data, "velmora.1.log")), "the second copy turned the first one's log over");
            // A missing preferences file counts as empty text, so the check holds whether or not
            // the first copy has saved anything.
            Assert.DoesNotContain("4242", File.Exists(Path.Combine(data, "progress.prefs")) ? File.ReadAllText(Path.Combine(data, "progress.prefs")) : "");
        }
        finally
        {
            first.Kill(entireProcessTree: true);      // as a crash ends it: the system lets the lock go
            // Kill only requests the end; the next copy may start only once the process is really
            // gone.
            await first.WaitForExitAsync();
        }

        var (after, output, _) = await Finish(Start("--headless", "--offline", "--data-dir", data, "--script", dir["set.txt"]));
        Assert.Equal((0, "script: 2 steps ok"), (after, output.Trim()));
        Assert.Equal(4242, new FilePreferenceStore(data, new Velmora.Engine.Core.Log { Sink = null }).GetInt("coin_collect"));
    }
}
