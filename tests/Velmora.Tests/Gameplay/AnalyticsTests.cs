/*
 * Checks that level starts, failures and completions reach analytics as an event name with the
 * level number joined on, such as LevelStart7. Five tests go through the game: a GameplayFixture
 * publishes ANALYTICS.instance, Play builds the gameplay scene, and the fixture's Sdk lists the
 * events sent. The other four drive LocalAnalytics directly on a temporary folder and read back
 * its JSON lines. The published instance is class-wide, so the class belongs to the game state
 * collection and runs apart from the other tests in it.
 */
using Velmora.Engine.Core;
using Velmora.platform.analytics;
using Velmora.services;

namespace Velmora.Tests.Gameplay;

[Collection(GameState.Name)]
public class AnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so no test sees another's analytics file.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("velmora-an-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    [Fact]
    public void A_level_picked_from_the_menu_starts_twice()
    {
        var g = new GameplayFixture(7);
        // The level button sends the first start, then the gameplay scene is built.
        ANALYTICS.instance!.levelStartAnalytics();
        // Play adds the second start by itself; the count in the log shows that each send is
        // logged too.
        g.Play();
        Assert.Equal(new[] { "LevelStart7", "LevelStart7" }, g.Sdk.Events);
        Assert.Equal(2, g.Engine.Log.Count("LevelStart7"));
    }

    [Fact]
    public void An_absent_level_number_sends_level_0()
    {
        // With no level number the events carry 0; the calls are made directly, so no gameplay
        // scene is needed.
        var g = new GameplayFixture(null);
        ANALYTICS.instance!.levelStartAnalytics();
        ANALYTICS.instance.levelFailAnalytics();
        ANALYTICS.instance.levelCompleteAnalytics();
        Assert.Equal(new[] { "LevelStart0", "LevelFail0", "LevelComplete0" }, g.Sdk.Events);
    }

    [Fact]
    public void Events_are_still_sent_after_a_failed_dependency_check()
    {
        var g = new GameplayFixture(50, status: AnalyticsStatus.Outdated);
        // One frame lets the main thread take in the outcome of the check before the log is read.
        g.Frames(1);
        Assert.Contains(g.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text == "Could not resolve all analytics dependencies: Outdated");
        Assert.Null(ANALYTICS.instance!.app);
        g.Play();
        ANALYTICS.instance.levelCompleteAnalytics();
        Assert.Equal(new[] { "LevelStart50", "LevelComplete50" }, g.Sdk.Events);
    }

    [Fact]
    public void A_check_that_completes_on_a_worker_reaches_the_main_thread()
    {
        var g = new GameplayFixture(1, checkOnWorker: true);
        // Only running frames bring the worker's result to the main thread; the ten seconds turn a
        // lost result into a failure instead of an endless loop.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (ANALYTICS.instance!.app == null && DateTime.UtcNow < until) g.Frames(1);
        Assert.Equal(new AnalyticsApp("test"), ANALYTICS.instance.app);
        Assert.DoesNotContain(g.Engine.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_reporter_survives_the_change_to_the_gameplay_scene()
    {
        var g = new GameplayFixture(2).Play();
        var reporter = ANALYTICS.instance!;
        Assert.Same(g.Engine.Survivors, reporter.GameObject.Scene);
        g.Engine.Scenes.LoadNow("GamePlay");
        Assert.False(reporter.GameObject.IsDestroyed);
        // The button is not pressed here: one start comes from Play, the other from loading the
        // scene again.
        Assert.Equal(new[] { "LevelStart2", "LevelStart2" }, g.Sdk.Events);
    }

    [Fact]
    public async Task Local_analytics_appends_one_json_line_per_event()
    {
        var log = new Log { Sink = null };
        // A fixed UTC clock makes the written time exact, down to its three millisecond digits.
        var sdk = new LocalAnalytics(dir, log, () => new DateTime(2026, 3, 1, 12, 30, 5, DateTimeKind.Utc));
        Assert.Equal(AnalyticsStatus.Available, await sdk.CheckAndFixDependenciesAsync());
        sdk.LogEvent("LevelStart7");
        sdk.LogEvent("LevelComplete7");
        var lines = File.ReadAllLines(Path.Combine(dir, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        using var doc = System.Text.Json.JsonDocument.Parse(lines[1]);
        Assert.Equal("LevelComplete7", doc.RootElement.GetProperty("event").GetString());
        Assert.Equal("2026-03-01T12:30:05.000Z", doc.RootElement.GetProperty("utc").GetString());
    }

    [Fact]
    public void The_file_is_rotated_at_its_size_limit_and_the_two_stay_bounded()
    {
        var sdk = new LocalAnalytics(dir, new Log { Sink = null }, () => new DateTime(2026, 3, 1, 12, 30, 5, DateTimeKind.Utc), maxFileBytes: 1000);
        for (int i = 0; i < 500; i++) sdk.LogEvent("LevelStart" + i);
        var current = File.ReadAllLines(sdk.FilePath!);
        var older = File.ReadAllLines(sdk.OlderFilePath!);
        Assert.InRange(new FileInfo(sdk.FilePath!).Length, 1, 1000);
        // A file is set aside only when it is nearly full, hence the lower bound of 900 bytes for
        // the older one.
        Assert.InRange(new FileInfo(sdk.OlderFilePath!).Length, 900, 1000);
        Assert.Equal(new[] { "analytics.jsonl", "analytics.jsonl.1" }, Directory.GetFiles(dir).Select(Path.GetFileName).Order());
        // The newest events are in the current file, the ones just before them in the older one, none cut in half.
        Assert.Contains("\"LevelStart499\"", current[^1]);
        string lastOlder = older[^1], firstCurrent = current[0];
        // Cuts the ten letters of LevelStart off the event's name, so LevelStart499 gives 499.
        int Number(string line) => int.Parse(System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!["LevelStart".Length..]);
        // Consecutive numbers across the two files show that no event is lost at the rotation.
        Assert.Equal(Number(lastOlder) + 1, Number(firstCurrent));
    }

    [Fact]
    public void A_failing_write_is_logged_once_and_never_thrown()
    {
        var log = new Log { Sink = null };
        // A plain file stands where the folder should be, so both writes fail, yet one error is
        // logged and both events stay in Sent.
        var blocked = Path.Combine(dir, "not-a-folder");
        File.WriteAllText(blocked, "x");
        var sdk = new LocalAnalytics(blocked, log);
        sdk.LogEvent("LevelStart1");
        sdk.LogEvent("LevelStart2");
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(new[] { "LevelStart1", "LevelStart2" }, sdk.Sent);
    }

    [Fact]
    public void Without_a_data_folder_events_are_only_kept()
    {
        var sdk = new LocalAnalytics(null, new Log { Sink = null });
        sdk.LogEvent("LevelFail3");
        Assert.Null(sdk.FilePath);
        Assert.Equal(new[] { "LevelFail3" }, sdk.Sent);
    }
}
