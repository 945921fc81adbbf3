using System.Diagnostics;
using Velmora.platform.device;
using Xunit.Abstractions;

namespace Velmora.Tests.Smoke;

/// <summary>
/// The real game in a window on a virtual screen with a window manager (twm): the window is iconified with xdotool
/// in the middle of a level and later mapped again. The game must go to the background and back, and the level
/// must pause; with a network, the app-open advertisement shows on the return, the level waits under it, and the
/// Esc that closes it leaves the pause card up.
/// </summary>
[Collection("windows")]
public class MinimizeTest
{
    readonly ITestOutputHelper output;
    public MinimizeTest(ITestOutputHelper output) { this.output = output; }

    // The harness waits for what the game writes to its log file, never for a fixed time: the level is running (its
    // scene is logged), then the window is minimized; once the game has logged the background, it is mapped again.
    // With a key to press after the return, it waits for the advertisement, then presses it as a player would.
    const string Harness = """
        printf 'RandomPlacement\nUsePPosition "on"\n' > "$DIR/twmrc"
        twm -f "$DIR/twmrc" >/dev/null 2>&1 &
        WM=$!
        sleep 0.5
        LOG="$DIR/data/velmora.log"
        dotnet "$GAME" --data-dir "$DIR/data" $NET --windowed 800x600 --script "$DIR/s.txt" > "$DIR/out.txt" 2> "$DIR/err.txt" &
        G=$!
        for i in $(seq 1 1200); do grep -q "scene GamePlay" "$LOG" 2>/dev/null && break; sleep 0.1; done
        W=$(xdotool search --pid $G 2>/dev/null | head -1)
        [ -n "$W" ] || W=$(xdotool search --name Velmora | head -1)
        sleep 1
        echo "harness: minimize $W" >&2; xdotool windowminimize "$W"
        for i in $(seq 1 600); do grep -q "window: minimized" "$LOG" && break; sleep 0.1; done
        sleep 0.5
        echo "harness: restore $W" >&2; xdotool windowmap "$W"; xdotool windowactivate "$W" 2>/dev/null
        if [ -n "$KEY" ]; then
          for i in $(seq 1 600); do grep -q "Displayed app open ad" "$LOG" && break; sleep 0.1; done
          sleep 1
          xdotool windowfocus "$W" 2>/dev/null; sleep 0.3
          echo "harness: $KEY" >&2; xdotool keydown "$KEY"; sleep 0.12; xdotool keyup "$KEY"
        fi
        wait $G; CODE=$?
        kill $WM 2>/dev/null
        cat "$DIR/out.txt"; cat "$DIR/err.txt" >&2
        exit $CODE
        """;

    const string Script = """
        # the menu builds on a worker after the splash: each stage of the start waits up to a minute for it
        start level 1
        expect active GameManager.pauseMenu false
        # the harness minimizes the window now
        wait until log window: minimized, the game is in the background at most 90
        wait until active GameManager.pauseMenu at most 5
        # and maps it again
        wait until log window: back in the foreground at most 90
        expect active GameManager.pauseMenu true
        """;

    const string AdScript = """
        start level 1
        expect active GameManager.pauseMenu false
        wait until log window: minimized, the game is in the background at most 90
        wait until log window: back in the foreground at most 90
        # the app-open advertisement of the return: the level waits under it
        wait until log level 1: an advertisement is on the screen; the level waits under it at most 30
        expect active GameManager.pauseMenu true
        expect field GameManager.IsRunning false
        # the harness presses Esc now, as a player closes the advertisement
        wait until log level 1: the advertisement is closed; the level waits on its pause card at most 30
        frames 30
        expect active GameManager.pauseMenu true
        expect field GameManager.IsRunning false
        """;

    static bool Tools(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "X11 window managers are tried on Linux"; return false; }
        var missing = new[] { "xvfb-run", "xdotool", "twm" }.Where(t => ExecutableSearch.Find(t) == null).ToList();
        if (missing.Count > 0) { why = $"{string.Join(", ", missing)} not installed (apt-get install xvfb xauth xdotool twm)"; return false; }
        return true;
    }

    async Task<(int Code, string Out, string Err)> Run(string script, bool network, string key = "")
    {
        var game = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var dir = Directory.CreateTempSubdirectory("velmora-minimize-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "s.txt"), script);
            File.WriteAllText(Path.Combine(dir, "harness.sh"), Harness);
            var psi = new ProcessStartInfo(ExecutableSearch.Find("xvfb-run")!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", Path.Combine(dir, "harness.sh") }) psi.ArgumentList.Add(a);
            psi.Environment["DIR"] = dir;
            psi.Environment["GAME"] = game;
            psi.Environment["NET"] = network ? "" : "--offline";
            psi.Environment["KEY"] = key;
            psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(dir, "config");
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not finish its script in 3 minutes"); }
            string outText = await stdout, errText = await stderr;
            output.WriteLine($"exit {p.ExitCode}\n{outText}\n{errText}");
            return (p.ExitCode, outText, errText);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [SkippableFact]
    public async Task A_minimized_window_sends_the_game_to_the_background_and_pauses_the_level()
    {
        Skip.IfNot(Tools(out var why), why);
        var (code, outText, errText) = await Run(Script, network: false);
        Assert.True(code == 0, $"exit {code}: {outText}\n{errText}");
        Assert.Contains("script: 6 steps ok", outText);
    }

    [SkippableFact]
    public async Task After_the_advertisement_of_the_return_the_level_shows_its_pause_card()
    {
        Skip.IfNot(Tools(out var why), why);
        Skip.IfNot(new DeviceNetworkStatus(false).IsReachable, "the machine reports no network: the advertisements are not loaded");
        var (code, outText, errText) = await Run(AdScript, network: true, key: "Escape");
        Assert.True(code == 0, $"exit {code}: {outText}\n{errText}");
        Assert.Contains("script: 11 steps ok", outText);
    }
}
