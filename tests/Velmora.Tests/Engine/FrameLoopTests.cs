/*
 * Pins down the order and timing of what the engine calls in a frame: awake, start, update,
 * scheduled calls, late update and routines. Most tests put a Recorder in a fixture scene, run a
 * frame to get awake and start out of the way, clear the shared list and compare what later frames
 * add. The last test uses a bare engine with two scenes, to follow the order across adding,
 * destroying, hiding and scene changes.
 */
using Velmora.Engine.Core;

namespace Velmora.Tests.Engine;

public class FrameLoopTests
{
    [Fact]
    public void Frame_calls_follow_the_written_order()
    {
        var calls = new List<string>();
        Recorder? r = null;
        var f = new EngineFixture(b => { r = b.CreateObject("a").AddComponent(new Recorder { Calls = calls }); });
        // No frame has run yet: awake comes from loading the scene inside the fixture's
        // constructor.
        Assert.Equal(new[] { "awake" }, calls);
        f.Frames(1);
        Assert.Equal(new[] { "awake", "start", "update", "late" }, calls);
        calls.Clear();
        r!.Invoke(nameof(Recorder.Ping), 0);
        f.Frames(1);
        // the scheduled call runs between update and late update
        Assert.Equal(new[] { "update", "ping", "late" }, calls);
    }

    [Fact]
    public void Zero_delay_call_runs_on_the_next_frame_not_inside_its_caller()
    {
        var calls = new List<string>();
        var f = new EngineFixture(b => b.CreateObject("a").AddComponent(new Recorder { Calls = calls }));
        f.Frames(1);
        var r = f.Scene.Roots[0].GetComponent<Recorder>()!;
        calls.Clear();
        r.Invoke(nameof(Recorder.Ping), 0);
        // Nothing has stepped since Invoke, so a zero delay must not mean a call made on the spot.
        Assert.Empty(calls);
        f.Frames(1);
        Assert.Contains("ping", calls);
    }

    [Fact]
    public void Repeating_calls_run_at_their_rate_until_cancelled_by_name()
    {
        var calls = new List<string>();
        var f = new EngineFixture(b => b.CreateObject("a").AddComponent(new Recorder { Calls = calls }));
        f.Frames(1);
        var r = f.Scene.Roots[0].GetComponent<Recorder>()!;
        calls.Clear();
        r.InvokeRepeating(nameof(Recorder.Ping), 0.5f, 0.25f);
        // The next call would be due at 1.25 s, so the spare 0.01 s absorbs rounding without
        // letting a fourth one in.
        f.Advance(1.01); // 0.5, 0.75, 1.0
        Assert.Equal(3, calls.Count(c => c == "ping"));
        r.CancelInvoke(nameof(Recorder.Ping));
        // Without the cancel, this second would bring the calls due at 1.25, 1.5, 1.75 and 2.0 s.
        f.Advance(1);
        Assert.Equal(3, calls.Count(c => c == "ping"));
    }

    [Fact]
    public void Routine_waits_in_scaled_time()
    {
        var calls = new List<string>();
        var f = new EngineFixture(b => b.CreateObject("a").AddComponent(new Recorder { Calls = calls }));
        f.Frames(1);
        var r = f.Scene.Roots[0].GetComponent<Recorder>()!;
        calls.Clear();
        r.StartRoutine(r.Steps());
        // StartRoutine runs the routine up to its first yield at once, so r0 is there before any
        // frame.
        Assert.Equal(new[] { "r0" }, calls.Where(c => c.StartsWith('r')));
        f.Frames(1);
        Assert.Contains("r1", calls);
        f.Engine.Clock.TimeScale = 0.5f;
        f.Engine.RunFrames(100); // 100 frames at half speed: 0.83 s of game time
        Assert.DoesNotContain("r2", calls);
        // Now 125 frames at half speed: 125 / 60 * 0.5 is about 1.04 s, just past the one-second
        // wait.
        f.Engine.RunFrames(25);  // past 1 s of game time
        Assert.Contains("r2", calls);
        Assert.Contains("r3", calls);
        // the end-of-frame step ran in the same frame as r2: no update came between them
        int i2 = calls.IndexOf("r2"), i3 = calls.IndexOf("r3");
        Assert.True(i3 > i2);
        // The slice runs from r2 up to, but not including, r3. An update inside it would mean that
        // the end-of-frame step had slipped into a later frame.
        Assert.DoesNotContain("update", calls.Skip(i2).Take(i3 - i2));
    }

    [Fact]
    public void Failures_in_game_code_are_logged_and_the_loop_goes_on()
    {
        var calls = new List<string>();
        var f = new EngineFixture(b => b.CreateObject("a").AddComponent(new Recorder { Calls = calls }));
        f.Frames(1);
        var r = f.Scene.Roots[0].GetComponent<Recorder>()!;
        // The exception is thrown inside the engine's frame, so if the loop let it through, the
        // next line would fail the test.
        r.Invoke(nameof(Recorder.Boom), 0);
        f.Frames(2);
        Assert.Contains(f.Engine.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom"));
        Assert.Contains("update", calls);
    }

    [Fact]
    public void Inactive_objects_wake_when_first_shown_and_get_no_updates_while_hidden()
    {
        var calls = new List<string>();
        GameObject? go = null;
        // Hidden while the scene is still being built, which is what holds awake back; an object
        // hidden after loading would have had it already.
        var f = new EngineFixture(b => { go = b.CreateObject("a"); go.AddComponent(new Recorder { Calls = calls }); go.SetActive(false); });
        f.Frames(2);
        Assert.Empty(calls);
        go!.SetActive(true);
        // Awake runs inside SetActive itself, while start waits for the next frame.
        Assert.Equal(new[] { "awake" }, calls);
        f.Frames(1);
        Assert.Equal(new[] { "awake", "start", "update", "late" }, calls);
        go.SetActive(false);
        calls.Clear();
        f.Frames(3);
        Assert.Empty(calls);
    }

    [Fact]
    public void Each_frame_call_reaches_every_live_component_once_in_the_order_added()
    {
        // Components added at build time, added later, destroyed, hidden and carried over to the survivors: each
        // live one hears update and late update once a frame, the current scene's in the order they were added to
        // it (not the order of their objects), then the survivors'.
        var calls = new List<string>();
        var e = new GameEngine(new Velmora.Engine.Prefs.MemoryPreferenceStore(), new Log { Sink = null });
        e.Scenes.BuildSynchronously = true;
        Recorder? a = null, b = null, c = null, d = null;
        e.Scenes.Register("A", s =>
        {
            a = s.CreateObject("a").AddComponent(new Recorder { Calls = calls, Id = "a:" });
            b = s.CreateObject("b").AddComponent(new Recorder { Calls = calls, Id = "b:" });
            c = s.CreateObject("c").AddComponent(new Recorder { Calls = calls, Id = "c:" });
            s.CreateObject("plain");   // an object without frame calls
        });
        e.Scenes.Register("B", s => d = s.CreateObject("d").AddComponent(new Recorder { Calls = calls, Id = "d:" }));
        e.Scenes.LoadNow("A");
        e.RunFrames(1);

        // Runs one frame and keeps only the update and late notes, so start or destroy notes do
        // not disturb the comparison.
        string[] Frame()
        {
            calls.Clear();
            e.RunFrames(1);
            return calls.Where(x => x.EndsWith("update") || x.EndsWith("late")).ToArray();
        }

        Assert.Equal(new[] { "a:update", "b:update", "c:update", "a:late", "b:late", "c:late" }, Frame());
        // Added to the first object but last in time: e comes after c in the next check, which
        // tells order of adding from order of objects.
        var late = a!.GameObject.AddComponent(new Recorder { Calls = calls, Id = "e:" });
        e.RunFrames(1);   // its first frame: start, then updates
        Assert.Equal(new[] { "a:update", "b:update", "c:update", "e:update", "a:late", "b:late", "c:late", "e:late" }, Frame());
        e.Destroy(b!);
        c!.GameObject.SetActive(false);
        // Destroy takes effect at the end of the frame, so b may still be heard in this one and is
        // filtered out. The hidden c must be silent at once, and the next check needs no filter.
        Assert.Equal(new[] { "a:update", "e:update", "a:late", "e:late" }, Frame().Where(x => !x.StartsWith("b:")).ToArray());
        Assert.Equal(new[] { "a:update", "e:update", "a:late", "e:late" }, Frame());
        c.GameObject.SetActive(true);
        e.DontDestroyOnLoad(a.GameObject);
        // Shown again, c is back in the scene's order, while a and e, carried over with their
        // object, now come after it.
        Assert.Equal(new[] { "c:update", "a:update", "e:update", "c:late", "a:late", "e:late" }, Frame());
        e.Scenes.LoadNow("B");
        e.RunFrames(1);
        Assert.Equal(new[] { "d:update", "a:update", "e:update", "d:late", "a:late", "e:late" }, Frame());
        // c stayed in scene A and ended with it; e lives on because it sits on the object of a,
        // which was carried over.
        Assert.True(c.IsDestroyed);
        Assert.False(late.IsDestroyed);
    }
}
