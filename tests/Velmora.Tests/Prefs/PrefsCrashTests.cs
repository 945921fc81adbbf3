using System.Diagnostics;
using System.Reflection;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Prefs;

/// <summary>
/// A separate process saves frames (several keys set to one counter, then a commit) in a tight loop and is killed
/// outright at varied moments; every time, the file must load cleanly and hold one whole committed frame.
/// </summary>
public class PrefsCrashTests
{
    const int Keys = 8;

    static string StressDll()
    {
        var path = typeof(PrefsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsStressDll").Value;
        Assert.True(path != null && File.Exists(path), $"the stress writer was not built at '{path}'");
        return path!;
    }

    static Process StartWriter(string dll, string folder)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add(folder);
        psi.ArgumentList.Add(Keys.ToString(System.Globalization.CultureInfo.InvariantCulture));
        psi.ArgumentList.Add("20");
        return Process.Start(psi)!;
    }

    [Fact]
    public async Task A_writer_killed_at_any_moment_leaves_a_file_holding_one_whole_frame()
    {
        string dll = StressDll();
        using var dir = new TempFolder();
        var rng = new Random(20261223);
        int last = 0;
        for (int round = 0; round < 6; round++)
        {
            using (var writer = StartWriter(dll, dir.Path))
            {
                var errors = writer.StandardError.ReadToEndAsync();
                string? ready = await writer.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                if (ready != "committing") { await writer.WaitForExitAsync(); Assert.Fail("the writer did not start: " + await errors); }
                await Task.Delay(rng.Next(0, 250));             // a varied moment inside the loop
                bool stoppedEarly = writer.HasExited;
                writer.Kill(entireProcessTree: true);
                await writer.WaitForExitAsync();
                Assert.False(stoppedEarly, "the writer stopped before it was killed: " + await errors);
            }

            var log = new Log { Sink = null };
            var store = new FilePreferenceStore(dir.Path, log);
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            Assert.True(store.IsPersistent);
            int frame = store.GetInt("k0");
            for (int k = 0; k < Keys; k++) Assert.Equal(frame, store.GetInt("k" + k));
            Assert.Equal(frame, store.GetInt("frames written"));
            Assert.True(frame > last, $"round {round}: frame {frame} after {last}");
            last = frame;
            // The killed run's half-written temporary file, if any, went at start-up; nothing was set aside.
            Assert.Empty(Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".tmp-*"));
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        }
    }
}
