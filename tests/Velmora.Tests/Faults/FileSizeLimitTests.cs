using System.Diagnostics;
using System.Reflection;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;
using Velmora.frame;

namespace Velmora.Tests.Faults;

/// <summary>
/// The game and the settings writer run as child processes under a file-size limit of zero (<c>ulimit -f 0</c>):
/// every write to a file fails. The process must play on, report each writer's trouble once, and leave the files
/// that were there as they were.
/// </summary>
public class FileSizeLimitTests
{
    static string GameDll() => Path.Combine(AppContext.BaseDirectory, "velmora.dll");

    static string StressDll() => typeof(FileSizeLimitTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .Single(a => a.Key == "PrefsStressDll").Value!;

    /// <summary>Runs dotnet with <paramref name="args"/> under a file-size limit of <paramref name="blocks"/> blocks.</summary>
    static async Task<(int Code, string Out, string Err)> RunLimited(int blocks, params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h && File.Exists(h) ? h : "dotnet";
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-c", $"ulimit -f {blocks} && exec \"$0\" \"$@\"", host }.Concat(args)) psi.ArgumentList.Add(a);
        // As a player runs it: the programs' own runtime configuration must carry them through the limit, so no
        // runtime variable reaches the child, even one set around the test run.
        foreach (var name in psi.Environment.Keys.Where(k => k.Contains("WriteXorExecute", StringComparison.OrdinalIgnoreCase)).ToArray())
            psi.Environment.Remove(name);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try { await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(90)); }
        finally { if (!p.HasExited) p.Kill(entireProcessTree: true); }
        return (p.ExitCode, await stdout, await stderr);
    }

    [SkippableFact]
    public async Task A_level_is_played_to_its_start_while_no_file_can_be_written()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "file-size limits are tried on Linux");
        var dir = Directory.CreateTempSubdirectory("velmora-fsize-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var seed = new FilePreferenceStore(data, new Log { Sink = null });
            seed.SetInt("coin_collect", 42);
            seed.Commit();
            byte[] before = File.ReadAllBytes(seed.FilePath);
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, """
                set pref coin_collect 777
                start level 1
                wait 1
                expect log LevelStart1
                expect pref coin_collect 777
                """);

            var (code, stdout, stderr) = await RunLimited(0, GameDll(), "--headless", "--offline", "--data-dir", data, "--script", script);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("script: 5 steps ok", stdout);
            var lines = stderr.Split('\n');
            Assert.Single(lines, l => l.Contains("preferences: saving to") && l.Contains("failed"));
            Assert.Single(lines, l => l.Contains("analytics: could not write"));
            Assert.Single(lines, l => l.Contains("log: writing") && l.Contains("failed"));
            // The last good file is untouched and no half-written file is left to be mistaken for it.
            Assert.Equal(before, File.ReadAllBytes(seed.FilePath));
            Assert.Equal(42, new FilePreferenceStore(data, new Log { Sink = null }).GetInt("coin_collect"));
            Assert.Empty(Directory.GetFiles(data, "*.tmp-*"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>Limits a player may have set: below what the runtime needs for its own start (4 KiB, 1 MiB) and
    /// at the size its compiled code passes while a level is built (5 MiB). Saves that fit are made.</summary>
    [SkippableTheory]
    [InlineData(4)]
    [InlineData(1024)]
    [InlineData(5120)]
    public async Task The_game_plays_and_saves_under_a_small_file_size_limit(int blocks)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "file-size limits are tried on Linux");
        var dir = Directory.CreateTempSubdirectory("velmora-fsize-").FullName;
        try
        {
            var data = Path.Combine(dir, "data");
            var script = Path.Combine(dir, "s.txt");
            File.WriteAllText(script, """
                wait 4.5
                press GuiManager.play
                press GuiManager.selectTrain
                press GuiManager.openLevelPanel
                set pref coin_collect 777
                press GuiManager.selectLevel 2
                wait 8
                expect scene GamePlay
                drive autopilot
                wait 5
                """);

            var (code, stdout, stderr) = await RunLimited(blocks, GameDll(), "--headless", "--offline", "--data-dir", data, "--script", script);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Contains("script: 10 steps ok", stdout);
            Assert.Equal(777, new FilePreferenceStore(data, new Log { Sink = null }).GetInt("coin_collect"));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [SkippableFact]
    public async Task Settings_that_cannot_be_written_are_reported_and_the_old_file_kept()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "file-size limits are tried on Linux");
        var dir = Directory.CreateTempSubdirectory("velmora-fsize-").FullName;
        try
        {
            var file = Path.Combine(dir, DesktopSettings.FileName);
            File.WriteAllText(file, "{\"windowWidth\": 800}\n");

            var (code, stdout, stderr) = await RunLimited(0, StressDll(), "--settings", file);

            Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
            Assert.Equal("not saved", stdout.Trim());
            Assert.Contains("settings: saving to", stderr);
            Assert.Equal("{\"windowWidth\": 800}\n", File.ReadAllText(file));
            Assert.Equal(800, DesktopSettings.Load(file, new Log { Sink = null }).WindowWidth.Value);

            // Without the limit the same child saves them.
            (code, stdout, _) = await RunLimited(100000, StressDll(), "--settings", file);
            Assert.Equal((0, "saved"), (code, stdout.Trim()));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
