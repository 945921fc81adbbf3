using System.Diagnostics;
using Velmora.platform.device;
using Xunit.Abstractions;

namespace Velmora.Tests.Smoke;

/// <summary>
/// The real game in a window on a virtual screen with a window manager (twm): the window is iconified with xdotool
/// in the middle of a level and later mapped again. The game must go to the background and back, and the level
/// must pause.
/// </summary>
[Collection("windows")]
public class MinimizeTest
{
    readonly ITestOutputHelper output;
    public MinimizeTest(ITestOutputHelper output) { this.output = output; }

    const string Harness = """
        printf 'RandomPlacement\nUsePPosition "on"\n' > "$DIR/twmrc"
        twm -f "$DIR/twmrc" >/dev/null 2>&1 &
        WM=$!
        sleep 0.5
        dotnet "$GAME" --data-dir "$DIR/data" --offline --windowed 800x600 --script "$DIR/s.txt" > "$DIR/out.txt" 2> "$DIR/err.txt" &
        G=$!
        for i in $(seq 1 900); do grep -q "scene GamePlay" "$DIR/err.txt" && break; sleep 0.1; done
        W=$(xdotool search --pid $G 2>/dev/null | head -1)
        [ -n "$W" ] || W=$(xdotool search --name Velmora | head -1)
        sleep 7
        echo "harness: minimize $W" >&2; xdotool windowminimize "$W"
        sleep 8
        echo "harness: restore $W" >&2; xdotool windowmap "$W"; xdotool windowactivate "$W" 2>/dev/null
        wait $G; CODE=$?
        kill $WM 2>/dev/null
        cat "$DIR/out.txt"; cat "$DIR/err.txt" >&2
        exit $CODE
        """;

    const string Script = """
        # the menu builds on a worker after the splash: a busy machine needs the time
        wait 14
        expect scene MainMenu
        press GuiManager.CloseRewardPanel
        press GuiManager.play
        press GuiManager.selectTrain
        press GuiManager.openLevelPanel
        press GuiManager.selectLevel 1
        wait 8
        expect scene GamePlay
        wait 3
        expect active GameManager.pauseMenu false
        # the window is minimized meanwhile
        wait 9
        expect log window: minimized, the game is in the background
        expect active GameManager.pauseMenu true
        # and mapped again
        wait 8
        expect log window: back in the foreground
        expect active GameManager.pauseMenu true
        """;

    [SkippableFact]
    public async Task A_minimized_window_sends_the_game_to_the_background_and_pauses_the_level()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "X11 window managers are tried on Linux");
        var xvfb = ExecutableSearch.Find("xvfb-run");
        var missing = new[] { "xvfb-run", "xdotool", "twm" }.Where(t => ExecutableSearch.Find(t) == null).ToList();
        Skip.If(missing.Count > 0, $"{string.Join(", ", missing)} not installed (apt-get install xvfb xauth xdotool twm)");
        var game = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var dir = Directory.CreateTempSubdirectory("velmora-minimize-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(dir, "s.txt"), Script);
            File.WriteAllText(Path.Combine(dir, "harness.sh"), Harness);
            var psi = new ProcessStartInfo(xvfb!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", Path.Combine(dir, "harness.sh") }) psi.ArgumentList.Add(a);
            psi.Environment["DIR"] = dir;
            psi.Environment["GAME"] = game;
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not finish its script in 3 minutes"); }
            string outText = await stdout, errText = await stderr;
            output.WriteLine($"exit {p.ExitCode}\n{outText}\n{errText}");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {outText}\n{errText}");
            Assert.Contains("script: 17 steps ok", outText);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
