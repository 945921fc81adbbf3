/*
 * Drives the game from two sides at once: a shell harness on a virtual X screen acts on the window
 * with xdotool, while a script run by the game waits for the log lines those acts should cause.
 * The test writes both texts to a temporary folder, starts the harness through xvfb-run, then
 * judges the exit code and the number of steps. Both texts follow one order of events, so a change
 * to one must be matched in the other.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Velmora.Tests.Smoke;

/// <summary>
/// The real game in a window under a window manager (twm), which lets other programs resize a window below the
/// size it asks for: made 1×1, the window takes its smallest size back; F11 there and back is written in the log.
/// </summary>
[Collection("windows")]
public class WindowSizeTest
{
    readonly ITestOutputHelper output;
    public WindowSizeTest(ITestOutputHelper output) { this.output = output; }

    /// <summary>
    /// The shell expands the variables, not C#: DIR and GAME come from the environment the test
    /// sets. The poll for the menu lasts about 900 × 0.1 s, the same 90 s the script allows. The
    /// pointer is moved inside the window before F11 because twm gives the keyboard to the window
    /// under the pointer. $? is saved before twm is killed, as kill would overwrite it.
    /// </summary>
    const string Harness = """
        printf 'RandomPlacement\nUsePPosition "on"\n' > "$DIR/twmrc"
        twm -f "$DIR/twmrc" >/dev/null 2>&1 &
        WM=$!
        sleep 0.5
        dotnet "$GAME" --data-dir "$DIR/data" --offline --windowed 800x600 --script "$DIR/s.txt" > "$DIR/out.txt" 2> "$DIR/err.txt" &
        G=$!
        for i in $(seq 1 900); do grep -q "scene MainMenu" "$DIR/data/velmora.log" 2>/dev/null && break; sleep 0.1; done
        W=$(xdotool search --pid $G 2>/dev/null | head -1)
        [ -n "$W" ] || W=$(xdotool search --name Velmora | head -1)
        sleep 1
        xdotool windowsize "$W" 1 1
        sleep 2
        echo "harness: $(xdotool getwindowgeometry "$W" | tr '\n' ' ')" >&2
        eval "$(xdotool getwindowgeometry --shell "$W")"
        xdotool mousemove $((X + 100)) $((Y + 100)); sleep 0.3
        xdotool key F11; sleep 2; xdotool key F11
        wait $G; CODE=$?
        kill $WM 2>/dev/null
        cat "$DIR/out.txt"; cat "$DIR/err.txt" >&2
        exit $CODE
        """;

    /// <summary>
    /// The display size expected here is the 1280x720 screen passed to xvfb-run; change them
    /// together. The comment line is not a step, which leaves the 4 that the test counts.
    /// </summary>
    const string Script = """
        wait until scene MainMenu at most 90
        # the harness makes the window 1x1, then presses F11 twice
        wait until log window: made 1x1, below the smallest size; it is 640x360 again at most 60
        wait until log window: full screen on a 1280x720 display at most 30
        wait until log window: back in a window of 640x360 at most 30
        """;

    [SkippableFact]
    public async Task A_window_made_too_small_takes_its_smallest_size_back_and_full_screen_is_logged()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 window managers are tried on Linux");
        var xvfb = platform.device.ExecutableSearch.Find("xvfb-run");
        var missing = new[] { "xvfb-run", "xdotool", "twm" }.Where(t => platform.device.ExecutableSearch.Find(t) == null).ToList();
        Skip.If(missing.Count > 0, $"{string.Join(", ", missing)} not installed (apt-get install xvfb xauth xdotool twm)");
        var game = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var dir = Directory.CreateTempSubdirectory("velmora-window-size-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "s.txt"), Script);
            File.WriteAllText(Path.Combine(dir, "harness.sh"), Harness);
            // xvfb cannot be null here: a failed search would have put xvfb-run in the missing
            // list and skipped the test.
            var psi = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", Path.Combine(dir, "harness.sh") }) psi.ArgumentList.Add(a);
            psi.Environment["DIR"] = dir;
            psi.Environment["GAME"] = game;
            using var p = Process.Start(psi)!;
            // Both pipes are drained while the process runs, since a child that fills an unread
            // pipe would block and never exit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            // On a timeout the whole process tree is killed, because the game runs below xvfb-run
            // and bash.
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not finish its script in 3 minutes"); }
            string outText = await stdout, errText = await stderr;
            output.WriteLine($"exit {p.ExitCode}\n{outText}\n{errText}");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {outText}\n{errText}");
            Assert.Contains("script: 4 steps ok", outText);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
