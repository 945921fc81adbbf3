using System.Diagnostics;
using System.Reflection;
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Prefs;

/// <summary>
/// A separate process saves frames (several keys set to one counter, then a commit) in a tight loop and is killed
/// outright at varied moments, sometimes two copies at once; every time, the file must load cleanly and hold one
/// whole committed frame.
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
            // Odd rounds run two copies at once, writing the same keys with their own counters.
            var writers = Enumerable.Range(0, round % 2 == 1 ? 2 : 1).Select(_ => StartWriter(dll, dir.Path)).ToList();
            try
            {
                var errors = writers.Select(w => w.StandardError.ReadToEndAsync()).ToList();
                for (int i = 0; i < writers.Count; i++)
                {
                    string? ready = await writers[i].StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                    if (ready != "committing") { await writers[i].WaitForExitAsync(); Assert.Fail("the writer did not start: " + await errors[i]); }
                }
                await Task.Delay(rng.Next(0, 250));             // a varied moment inside the loop
                var stoppedEarly = writers.Select(w => w.HasExited).ToList();
                foreach (var w in writers) w.Kill(entireProcessTree: true);
                foreach (var w in writers) await w.WaitForExitAsync();
                for (int i = 0; i < writers.Count; i++)
                    Assert.False(stoppedEarly[i], "the writer stopped before it was killed: " + await errors[i]);
            }
            finally
            {
                foreach (var w in writers) { if (!w.HasExited) w.Kill(entireProcessTree: true); w.Dispose(); }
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
            // The killed runs' half-written temporary files, if any, went at start-up; nothing was set aside.
            Assert.Empty(Directory.GetFiles(dir.Path, FilePreferenceStore.FileName + ".tmp-*"));
            Assert.Empty(Directory.GetFiles(dir.Path, "*.corrupt-*"));
        }
    }
}
