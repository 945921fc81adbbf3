/*
 * Builds the real gameplay scene headless through GameplayFixture and checks what the level
 * manager and course builders leave in it: light, weather, the chosen bus, trigger volumes and
 * animated events. A test stores its level and bus number through the fixture's constructor, calls
 * Play to wake the scene, then steps time, because part of the set-up only happens after the first
 * frame. Level numbers start at 1 but the levels and startPos lists at 0, so level 5 is levels[4].
 * Both classes join the GameState collection since LevelManager.instance is static, and xUnit does
 * not run tests of one collection in parallel.
 */
using Velmora.courses;
using Velmora.Engine.Render;
using Velmora.level;
using Velmora.platform.vehiclekit;

namespace Velmora.Tests.Gameplay;

[Collection(GameState.Name)]
public class LevelSetupTests
{
    /// <summary>
    /// Level 22 is the row where night comes without rain, so a set-up that tied the two together
    /// would fail here.
    /// </summary>
    [Theory]
    [InlineData(1, false, false)]
    [InlineData(2, true, true)]
    [InlineData(7, true, true)]
    [InlineData(21, false, false)]
    [InlineData(22, true, false)]
    [InlineData(50, true, true)]
    public void Night_and_rain_follow_the_level(int level, bool night, bool rain)
    {
        var g = new GameplayFixture(level).Play();
        // The night set-up is delayed past the first frame, so a night level checked straight
        // after Play would still show its day light.
        g.Advance(0.5);
        var lm = g.Level;
        Assert.True(lm.levels[level - 1].ActiveSelf);
        Assert.Equal(!night, lm.DirLight!.ActiveSelf);
        Assert.Equal(night, lm.nightlight!.ActiveSelf);
        // Skybox and Walls share one order: index 0 is the day's entry and index 1 the night's.
        Assert.Same(night ? lm.Skybox[1] : lm.Skybox[0], g.Scene.RenderSettings.Skybox);
        Assert.Equal(!night, lm.Walls[0].ActiveSelf);
        Assert.Equal(night, lm.Walls[1].ActiveSelf);
        Assert.Equal(night, lm.BusLights!.GetChild(0).ActiveSelf);
        Assert.Equal(night, lm.BusLights.GetChild(1).ActiveSelf);
        Assert.Equal(rain, lm.Rain!.ActiveSelf);
        Assert.Equal(night, g.Scene.RenderSettings.Night);
        Assert.Equal(rain, g.Scene.RenderSettings.Wetness > 0);
    }

    [Fact]
    public void Exactly_the_23_night_levels_have_nights_and_19_of_them_rain()
    {
        Assert.Equal(23, Enumerable.Range(1, 50).Count(LevelManager.IsNightLevel));
        Assert.Equal(19, Enumerable.Range(1, 50).Count(LevelManager.IsRainLevel));
        // The counts differ by 23 - 19 = 4, as many as the dry levels named here. Counts alone
        // would not notice one rain level swapped for another.
        Assert.All(new[] { 22, 29, 30, 34 }, l => Assert.False(LevelManager.IsRainLevel(l)));
    }

    [Fact]
    public void Current_player_3_activates_and_places_only_the_fourth_bus()
    {
        // The stored bus number is an index from 0, so 3 selects players[3], the fourth. No frame
        // is stepped after Play, so the bus must already be placed when the scene wakes, and
        // physics has had no time to move it.
        var g = new GameplayFixture(5, bus: 3).Play();
        var lm = g.Level;
        Assert.Same(lm.players[3], lm.player);
        Assert.Equal(new[] { false, false, false, true }, lm.players.Select(p => p.ActiveSelf).ToArray());
        var start = lm.startPos[4].Transform;
        Assert.True(System.Numerics.Vector3.Distance(start.Position, lm.player!.Transform.Position) < 1e-3f);
        // Yaw is compared as a plain difference with no wrap-around: 359.999 and 0.001 degrees
        // would count as far apart.
        Assert.True(MathF.Abs(start.EulerAngles.Y - lm.player.Transform.EulerAngles.Y) < 1e-2f);
        // Only this level's objects are active.
        Assert.Equal(1, lm.levels.Count(l => l.ActiveSelf));
    }

    [Fact]
    public void Engine_volumes_are_silent_from_the_wake()
    {
        // No frame runs between Play and the checks, so the volumes have to be zero from the wake
        // and not from a later update.
        var g = new GameplayFixture(3).Play();
        var vc = g.Level.player!.GetComponent<IVehicleController>()!;
        Assert.Equal(0f, vc.IdleEngineVolume);
        Assert.Equal(0f, vc.MaxEngineVolume);
    }

    [Fact]
    public void Level_number_0_leaves_the_level_unbuilt_without_a_crash()
    {
        // A null level writes no levelNumber to the store. The manager must still wake and set its
        // instance, but pick no bus, activate no level and report no level start.
        var g = new GameplayFixture(null).Play();
        g.Advance(0.5);
        var lm = g.Level;
        Assert.Same(lm, LevelManager.instance);
        Assert.Null(lm.player);
        Assert.All(lm.levels, l => Assert.False(l.ActiveSelf));
        Assert.All(lm.players, p => Assert.False(p.ActiveSelf));
        Assert.True(lm.DirLight!.ActiveSelf);
        Assert.DoesNotContain("LevelStart0", g.Sdk.Events);
    }

    [Fact]
    public void The_night_set_up_runs_a_hundredth_of_a_second_after_the_first_frame()
    {
        // Steps of 0.004 s are needed to see the delay of 0.01 s. At the fixture's usual 1/60 s
        // (about 0.017 s) the second frame would already lie past it, and the state in between
        // could not be checked.
        var g = new GameplayFixture(2).Play();
        var lm = g.Level;
        g.Engine.RunFrames(1, 0.004);     // first frame: lighting prepared, night set-up scheduled
        Assert.NotNull(lm.BusLights);
        Assert.True(lm.DirLight!.ActiveSelf);
        g.Engine.RunFrames(1, 0.004);     // 0.004 s after the first frame
        Assert.True(lm.DirLight.ActiveSelf);
        Assert.False(lm.Rain!.ActiveSelf);
        g.Engine.RunFrames(2, 0.004);     // 0.012 s after it
        Assert.False(lm.DirLight.ActiveSelf);
        Assert.True(lm.Rain.ActiveSelf);
    }

    [Fact]
    public void A_level_is_built_when_it_is_first_activated_and_only_then()
    {
        var g = new GameplayFixture(4).Play();
        g.Frames(1);
        // Each level carries its builder whether built or not, so Built can be counted over the
        // whole list. Activating level 4 may set only builders[3].
        var builders = g.Level.levels.Select(l => l.GetComponent<CourseBuilder>()!).ToArray();
        Assert.True(builders[3].Built);
        Assert.Equal(1, builders.Count(b => b.Built));
        Assert.NotEmpty(builders[3].Volumes("GameOver"));
        Assert.Single(builders[3].Volumes("finishline"));
        Assert.Single(builders[3].Volumes("Animate"));
        // Each wall set holds its levels' walls under a child named after the level.
        // ActiveInHierarchy also requires the day set above it to be active.
        Assert.True(g.Level.Walls[0].Transform.Find("Level 4")!.GameObject.ActiveInHierarchy);
    }
}

[Collection(GameState.Name)]
public class CourseContentTests
{
    [Theory]
    [InlineData(5, "Anim")]      // a level crossing: the bus waits for the train
    [InlineData(6, "Animate")]   // a train over the motorway bridge
    [InlineData(7, "Animate")]   // a gate that lifts
    [InlineData(10, "Animate")]  // a crowd at a zebra crossing
    public void Event_triggers_have_a_parent_with_a_disabled_animator_that_plays_when_enabled(int level, string tag)
    {
        var g = new GameplayFixture(level).Play();
        g.Frames(1);
        var builder = g.Level.levels[level - 1].GetComponent<CourseBuilder>()!;
        // Assert.Single returns the one volume and fails on none or several. The animator sits on
        // that volume's parent, beside the parts it moves.
        var trigger = Assert.Single(builder.Volumes(tag));
        var anim = trigger.Parent!.GetComponent<Velmora.Engine.Core.Animator>()!;
        Assert.False(anim.Enabled);
        Assert.NotNull(anim.DefaultClip);
        var parts = trigger.Parent.SelfAndDescendants().Where(o => o != trigger && o != trigger.Parent).ToList();
        // Poses are matched to parts by index, so both lists must keep their order. Movement is
        // scored as distance plus 1 - |dot| of the rotations: a still part scores 0, a quarter
        // turn about 0.29. The absolute value is needed because a quaternion and its negative are
        // the same rotation.
        var before = parts.Select(p => (p.Transform.Position, p.Transform.Rotation)).ToList();
        anim.Enabled = true;
        g.Advance(1.5);
        // Something moved or turned: a train, a boom, the walkers.
        Assert.Contains(parts.Select((p, i) => (p.Transform.Position - before[i].Position).Length() + (1 - MathF.Abs(System.Numerics.Quaternion.Dot(p.Transform.Rotation, before[i].Rotation)))), d => d > 0.01f);
        // Of the animated parts only a boom's arm is ever solid (while it is down); once the scene has played, none is.
        Assert.All(parts.Where(p => p.GetComponent<Velmora.Engine.Physics.BoxCollider>() is { IsTrigger: false }), p => Assert.Equal("Arm", p.Name));
        // This makes 5.5 s since the animator was enabled. A boom's arm may keep its collider as
        // long as it is disabled by then.
        g.Advance(4);
        Assert.DoesNotContain(parts, p => p.GetComponent<Velmora.Engine.Physics.BoxCollider>() is { IsTrigger: false, Enabled: true });
    }

    [Fact]
    public void Hazards_are_tagged_trigger_volumes_on_the_road_and_the_finish_spans_it()
    {
        var g = new GameplayFixture(20).Play();
        g.Frames(1);
        var builder = g.Level.levels[19].GetComponent<CourseBuilder>()!;
        var c = builder.Course!;
        var hazards = builder.Volumes("GameOver");
        // One volume per hazard in the course data, so a hazard dropped or built twice shows up in
        // the count.
        Assert.Equal(c.Hazards.Count, hazards.Count);
        Assert.All(hazards, h => Assert.True(h.GetComponent<Velmora.Engine.Physics.BoxCollider>()!.IsTrigger));
        var fin = Assert.Single(builder.Volumes("finishline"));
        Assert.Equal(c.RoadWidth, fin.GetComponent<Velmora.Engine.Physics.BoxCollider>()!.Size.X);
    }

    [Fact]
    public void The_night_wall_set_carries_the_street_lamps_lights()
    {
        var g = new GameplayFixture(13).Play();
        g.Advance(0.2);
        var night = g.Level.Walls[1].Transform.Find("Level 13")!.GameObject;
        Assert.True(night.ActiveInHierarchy);
        Assert.NotEmpty(night.GetComponentsInChildren<Light>());
        // The day set is inactive on a night level, so inactive objects must be included;
        // otherwise lights wrongly placed there could go unseen.
        Assert.Empty(g.Level.Walls[0].GetComponentsInChildren<Light>(includeInactive: true));
    }
}
