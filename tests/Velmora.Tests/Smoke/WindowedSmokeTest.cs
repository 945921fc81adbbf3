using System.Diagnostics;
using Velmora.platform.device;
using Xunit.Abstractions;

namespace Velmora.Tests.Smoke;

/// <summary>Runs the real game in a window on a virtual screen and looks at what it drew.</summary>
[Collection("windows")]
public class WindowedSmokeTest
{
    readonly ITestOutputHelper output;
    public WindowedSmokeTest(ITestOutputHelper output) { this.output = output; }

    [SkippableFact]
    public async Task The_menu_is_drawn_in_a_window()
    {
        var xvfb = ExecutableSearch.Find("xvfb-run");
        Skip.If(xvfb == null || !OperatingSystem.IsLinux(), "xvfb-run is not installed (apt-get install xvfb xauth)");
        var game = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        Assert.True(File.Exists(game), $"the game is not built next to the tests: {game}");
        var dir = Directory.CreateTempSubdirectory("velmora-smoke-").FullName;
        var shot = Path.Combine(dir, "menu.png");
        var script = Path.Combine(dir, "smoke.txt");
        // The menu builds on a worker thread after the splash's four seconds; a busy machine may take longer, and the
        // script goes on as soon as the menu is up.
        File.WriteAllText(script, $"wait 1\nscreenshot {Path.Combine(dir, "splash.png")}\nwait until scene MainMenu at most 60\nwait 0.5\nscreenshot {shot}\nwait 0.2\n");
        // Picking a free display number is not atomic: when another virtual screen starts at the same moment,
        // xvfb-run can fail to start its server; try again a few times before judging the game.
        int exitCode = -1;
        string outText = "", errText = "";
        for (int attempt = 0; attempt < 3; attempt++)
        {
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--data-dir", Path.Combine(dir, "data"), "--offline", "--script", script })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
            try { await p.WaitForExitAsync(cts.Token); }
            catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not finish its smoke script in 3 minutes"); }
            outText = await stdout; errText = await stderr;
            exitCode = p.ExitCode;
            output.WriteLine($"attempt {attempt + 1}: exit {exitCode}\n{outText}\n{errText}");
            if (exitCode == 0 || outText.Contains("script:")) break;
            await Task.Delay(500 * (attempt + 1));
        }
        Assert.True(exitCode == 0, $"the game exited {exitCode}: {outText} {errText}");
        Assert.Contains("script: 6 steps ok", outText);
        foreach (var png in new[] { Path.Combine(dir, "splash.png"), shot })
        {
            var (w, h, rgba) = PngReader.Read(png);
            Assert.True(w >= 640 && h >= 360, $"{png} is {w}x{h}");
            int colours = PngReader.DistinctColours(rgba);
            Assert.True(colours > 200, $"{Path.GetFileName(png)} has only {colours} colours: the window looks blank");
        }
    }

    // A player's run in a terminal: to the menu, into the first level, back to the menu. Standard error carries
    // what is wrong and nothing else: where the machine has no sound card that is the one line saying so (the
    // sound library's own probing goes to the log), elsewhere nothing. The player's gamepad mapping file in the
    // settings folder is read beside the program's.
    [SkippableFact]
    public async Task A_run_to_the_first_level_and_back_writes_only_what_is_wrong_to_standard_error()
    {
        var xvfb = ExecutableSearch.Find("xvfb-run");
        Skip.If(xvfb == null || !OperatingSystem.IsLinux(), "xvfb-run is not installed (apt-get install xvfb xauth)");
        var game = Path.Combine(AppContext.BaseDirectory, "velmora.dll");
        var dir = Directory.CreateTempSubdirectory("velmora-stderr-").FullName;
        try
        {
            var config = Path.Combine(dir, "config");
            Directory.CreateDirectory(Path.Combine(config, "velmora"));
            File.WriteAllText(Path.Combine(config, "velmora", "gamecontrollerdb.txt"),
                "03000000de280000ff11000001000000,Desk Pad,a:b0,b:b1,x:b2,y:b3,platform:Linux,\n");
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, """
                wait until scene MainMenu at most 90
                start level 1
                wait 2
                press GameManager.OnHomeClick
                wait until scene MainMenu at most 90
                wait 1
                """);
            string outText = "", errText = "";
            int code = -1;
            for (int attempt = 0; attempt < 3; attempt++)
            {
                var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", game, "--data-dir", Path.Combine(dir, "data"), "--offline", "--script", script })
                    psi.ArgumentList.Add(a);
                psi.Environment["XDG_CONFIG_HOME"] = config;
                using var p = Process.Start(psi)!;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(4));
                try { await p.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not finish its script in 4 minutes"); }
                outText = await stdout; errText = await stderr;
                code = p.ExitCode;
                output.WriteLine($"attempt {attempt + 1}: exit {code}\n{outText}\n{errText}");
                if (code == 0 || outText.Contains("script:")) break;
                await Task.Delay(500 * (attempt + 1));
            }
            Assert.True(code == 0, $"exit {code}: {outText}\n{errText}");
            Assert.Equal("script: 6 steps ok", outText.Trim());
            var lines = errText.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var log = File.ReadAllText(Path.Combine(dir, "data", "velmora.log"));
            if (log.Contains("audio: no sound device could be opened"))
                Assert.Equal(new[] { "[error] audio: no sound device could be opened; the game runs silent" }, lines);
            else
                Assert.Empty(lines);
            Assert.Contains("scene GamePlay", log);                              // what used to reach the terminal is in the log
            Assert.Contains($"gamepad mappings from {Path.Combine(config, "velmora", "gamecontrollerdb.txt")}", log);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
