/*
 * Checks how scenes are loaded, swapped and ended. Each test registers builders by name, loads a
 * first scene with LoadNow and then asks for a change with LoadAsync, which takes effect only as
 * frames are stepped. With BuildSynchronously on, the result is there after a known number of
 * frames; the held load turns it off to have a worker build while frames go on. Failed loads must
 * leave the current scene in place.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Prefs;

namespace Velmora.Tests.Engine;

public class SceneLoadingTests
{
    static GameEngine NewEngine(bool sync = true)
    {
        var e = new GameEngine(new MemoryPreferenceStore(), new Log { Sink = null });
        e.Scenes.BuildSynchronously = sync;
        return e;
    }

    [Fact]
    public void A_held_load_stops_at_0_9_and_activates_only_when_released()
    {
        var e = NewEngine(sync: false);
        e.Scenes.Register("A", b => b.CreateObject("a"));
        // The sleep keeps the worker busy for a while, so frames really do run during the build.
        e.Scenes.Register("B", b => { b.Report(0.5f); Thread.Sleep(20); b.CreateObject("b"); });
        e.Scenes.LoadNow("A");
        var load = e.Scenes.LoadAsync("B", allowActivation: false);
        // the worker builds while frames go on
        for (int i = 0; i < 2000 && load.Progress < 0.9f; i++) { e.Frame(1 / 60.0); Thread.Sleep(1); }
        // The loop gives up after 2000 rounds, so a build that never finishes fails here and does
        // not hang the test.
        Assert.Equal(0.9f, load.Progress);
        e.RunFrames(30);
        Assert.Equal("A", e.Scenes.Current!.Name);
        Assert.Equal(0.9f, load.Progress);
        load.AllowSceneActivation = true;
        e.RunFrames(1);
        Assert.Equal("B", e.Scenes.Current!.Name);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
    }

    [Theory]
    [InlineData("GamePlay")]
    [InlineData("Gameplay")]
    [InlineData("GAMEPLAY")]
    public void Scene_names_ignore_letter_case(string name)
    {
        var e = NewEngine();
        int builds = 0;
        e.Scenes.Register("GamePlay", b => { builds++; b.CreateObject("marker"); });
        e.Scenes.Register("Menu", _ => { });
        e.Scenes.LoadNow("Menu");
        e.Scenes.LoadAsync(name);
        e.RunFrames(1);
        // One build shows both that the name matched whatever its case and that the scene was not
        // built twice.
        Assert.Equal(1, builds);
        Assert.NotNull(e.Find("marker"));
    }

    [Fact]
    public void Unknown_scene_leaves_the_current_one_and_logs()
    {
        var e = NewEngine();
        e.Scenes.Register("A", b => b.CreateObject("a"));
        e.Scenes.LoadNow("A");
        var load = e.Scenes.LoadAsync("Nowhere");
        e.RunFrames(3);
        Assert.Equal("A", e.Scenes.Current!.Name);
        Assert.False(load.IsDone);
        Assert.Contains(e.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Nowhere"));
    }

    [Fact]
    public void A_scene_that_fails_to_build_never_replaces_the_current_one()
    {
        var e = NewEngine();
        e.Scenes.Register("A", b => b.CreateObject("a"));
        // Throws after making an object, so the test can check that nothing of a half-built scene
        // becomes findable.
        e.Scenes.Register("Broken", b => { b.CreateObject("half"); throw new InvalidDataException("level 7: bad width"); });
        e.Scenes.LoadNow("A");
        e.Scenes.LoadAsync("Broken");
        e.RunFrames(3);
        Assert.Equal("A", e.Scenes.Current!.Name);
        Assert.Null(e.Find("half"));
        Assert.Contains(e.Log.Lines, l => l.Text.Contains("level 7: bad width"));
    }

    [Fact]
    public void Survivors_outlive_a_scene_change_while_the_rest_ends_with_its_calls_and_routines()
    {
        var calls = new List<string>();
        var e = NewEngine();
        Recorder? keep = null, gone = null;
        e.Scenes.Register("A", b =>
        {
            keep = b.CreateObject("keep").AddComponent(new Recorder { Calls = calls, Id = "k:" });
            gone = b.CreateObject("gone").AddComponent(new Recorder { Calls = calls, Id = "g:" });
        });
        e.Scenes.Register("B", b => b.CreateObject("b"));
        e.Scenes.LoadNow("A");
        e.DontDestroyOnLoad(keep!.GameObject);
        e.RunFrames(1);
        // This call and the routine below are left pending on purpose: both would make notes
        // within the three seconds that follow if they outlived their object.
        gone!.Invoke(nameof(Recorder.Ping), 1f);
        gone.StartRoutine(gone.Steps());
        keep.Invoke(nameof(Recorder.Ping), 1f);
        e.Scenes.LoadAsync("B");
        e.RunFrames(1);
        // Clears the notes of the change itself, such as the destroy of "gone", so any "g:" note
        // from here on is a call that came too late.
        calls.Clear();
        e.Advance(3);
        Assert.Contains("k:ping", calls);
        Assert.Contains("k:update", calls);
        Assert.DoesNotContain(calls, c => c.StartsWith("g:"));
        Assert.True(gone.IsDestroyed);
        Assert.Same(keep.GameObject, e.Find("keep"));
        Assert.Null(e.Find("gone"));
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var calls = new List<string>();
        var e = NewEngine();
        Recorder? r = null;
        e.Scenes.Register("A", b => r = b.CreateObject("x").AddComponent(new Recorder { Calls = calls }));
        e.Scenes.LoadNow("A");
        e.RunFrames(1);
        // Called between frames, so the object stays alive and findable until the next frame has
        // run to its end.
        r!.Destroy(r.GameObject);
        Assert.NotNull(e.Find("x"));
        Assert.False(r.IsDestroyed);
        e.RunFrames(1);
        Assert.True(r.IsDestroyed);
        Assert.Null(e.Find("x"));
        Assert.Contains("destroy", calls);
    }
}
