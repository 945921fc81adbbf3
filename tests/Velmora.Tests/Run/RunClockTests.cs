using Velmora.courses;
using Velmora.level;
using Velmora.scenario;
using Velmora.Tests.Gameplay;

namespace Velmora.Tests.Run;

/// <summary>The run timer, stepped through the real gameplay scene headless: it counts the time the bus is in play
/// and nothing else.</summary>
[Collection(GameState.Name)]
public class RunClockTests
{
    [Fact]
    public void The_timer_starts_with_the_gas_stands_still_while_paused_and_through_the_crossing_cut_scene_and_stops_at_the_finish()
    {
        // Level 5 has a level crossing, whose cut-scene holds the bus for three seconds.
        var g = new GameplayFixture(5).Play();
        var clock = g.Level.GameObject.GetComponent<RunClock>()!;
        g.Advance(3);
        Assert.Equal(CoursePar.Of(g.Level.RunningCourse!).Tenths, clock.ParTenths);
        Assert.True(clock.ParTenths > 0);
        // Standing at the start reading the par costs nothing: the clock starts with the first gas.
        Assert.Equal((0f, false), (clock.seconds, clock.Started));
        g.Engine.Input.SetKey(Velmora.Engine.Input.Key.Up, true);
        g.Advance(2);
        float inPlay = clock.seconds;
        Assert.InRange(inPlay, 1.9f, 2.01f);

        var gm = GameManager.instance!;
        gm.OnPauseClick();
        g.Advance(10);
        Assert.Equal(inPlay, clock.seconds);
        gm.OnResumeClick();
        g.Advance(1);
        Assert.InRange(clock.seconds, inPlay + 0.95f, inPlay + 1.01f);

        float before = clock.seconds;
        Assert.Null(GameplayScripting.Touch(g.Engine, "Anim", 0));
        g.Advance(PlayerCollision.CutSceneTime - 0.2);
        Assert.InRange(clock.seconds, before, before + 0.05f);
        g.Advance(1.2);
        Assert.True(clock.seconds > before + 0.5f, $"the timer did not go on after the cut-scene: {clock.seconds:0.00} s");

        Assert.Null(GameplayScripting.Touch(g.Engine, "finishline", 0));
        g.Advance(0.5);
        float atFinish = clock.seconds;
        g.Advance(8);
        Assert.Equal(atFinish, clock.seconds);
        var result = clock.Result!;
        Assert.Equal((clock.Tenths, 3), (result.Tenths, result.Stars));
        Assert.Equal(result.Tenths, g.Store.GetInt("BestTime5"));
        Assert.Equal(3, g.Store.GetInt("Stars5"));
    }

    [Fact]
    public void M_hides_and_shows_the_course_map_which_follows_the_bus_and_marks_the_hazards_passed()
    {
        var g = new GameplayFixture(3).Play();
        g.Advance(1);
        var map = g.Engine.FindComponent<level.hud.CourseMap>()!;
        Assert.True(map.card!.ActiveSelf);
        var course = g.Level.RunningCourse!;
        var dots = map.area!.Children.Where(c => c.Name.StartsWith("Hazard", StringComparison.Ordinal)).ToList();
        Assert.Equal(course.Hazards.Count, dots.Count);

        void TapM() { g.Engine.Input.SetKey(Velmora.Engine.Input.Key.M, true); g.Frames(1); g.Engine.Input.SetKey(Velmora.Engine.Input.Key.M, false); g.Frames(1); }
        TapM();
        Assert.False(map.card.ActiveSelf);
        TapM();
        Assert.True(map.card.ActiveSelf);

        // Past the first hazard its dot turns from orange to green; the second is still ahead.
        var bus = map.area.Children.Single(c => c.Name == "Bus").GetComponent<Velmora.Engine.UI.UiRect>()!;
        var startPin = bus.OffsetMin;
        Assert.Null(GameplayScripting.Touch(g.Engine, "GameOver", 1));
        g.Frames(2);
        Assert.NotEqual(startPin, bus.OffsetMin);
        var colours = dots.Select(d => d.GetComponent<Velmora.Engine.UI.Panel>()!.Color).ToList();
        Assert.Equal(ui.UiKit.Good, colours[0]);
        Assert.NotEqual(ui.UiKit.Good, colours[1]);
    }
}
