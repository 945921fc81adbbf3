/*
 * Plays a level headless through RunFixture and checks what the finish line, the pause menu, the
 * leave buttons and the cut-scene volumes do to objects, the bus body and the stored preferences.
 * Each test builds its own fixture, advances half a second so the level is under way, then calls
 * the game's methods directly or hands a trigger volume to the collision handler. Timed sequences
 * are pinned by stepping the clock to just before and just after the moment something must change.
 * The game keeps its current objects in static fields, so the class belongs to the GameState.Name
 * collection, whose tests xUnit does not run in parallel with each other.
 */
using Velmora.Engine.Core;
using Velmora.level;
using Velmora.menu;

namespace Velmora.Tests.Run;

[Collection(GameState.Name)]
public class EndOfLevelTests
{
    [Fact]
    public void Finish_line_runs_its_sequence_in_time()
    {
        var f = new RunFixture(level: 7);
        f.Advance(0.5);
        f.Store.SetInt("coin_collect", 100);
        f.Enter("finishline");
        Assert.True(f.Engine.Log.Contains("Finsish"));
        Assert.True(f.BusBody.IsKinematic);
        Assert.False(f.Hud.ControlsRoot.ActiveSelf);
        Assert.True(f.Handler.compsound!.ActiveSelf);
        Assert.False(f.Hud.FadePanel.ActiveSelf);

        // The fade panel was still hidden when the trigger call returned; it takes one frame to
        // show.
        f.Frames(1);
        Assert.True(f.Hud.FadePanel.ActiveSelf);

        // With the single frame above this is about 2.97 s after the trigger, and the next step
        // makes it 3.03 s, so the change of sounds is pinned to the three-second mark. The menu
        // follows within the next 0.11 s.
        f.Advance(2.95);
        Assert.False(f.Gm.completeSound!.ActiveSelf);
        f.Advance(0.06);
        Assert.True(f.Gm.completeSound.ActiveSelf);
        Assert.False(f.Handler.compsound.ActiveSelf);
        Assert.False(f.Gm.levelCompleteMenu!.ActiveSelf);

        f.Advance(0.11);
        Assert.True(f.Gm.levelCompleteMenu.ActiveSelf);
        Assert.True(f.Hud.FadePanel.ActiveSelf);
        Assert.False(f.Bus.ActiveSelf);
        Assert.False(f.Gm.VehicleCamera!.ActiveSelf);
        // 100 coins from the start of the test plus the 300 paid for completion.
        Assert.Equal(400, f.Store.GetInt("coin_collect"));
        Assert.Equal(7, f.Store.GetInt("LevelPlayed"));
    }

    /// <summary>
    /// Stored progress becomes the larger of the level and the old value, as long as the level is
    /// below the count of 50 set by the fixture. Level 49 over 48 gives 49, but level 50 over 49
    /// stays 49 and over 12 stays 12.
    /// </summary>
    [Theory]
    [InlineData(7, 3, 7)]
    [InlineData(3, 7, 7)]
    [InlineData(7, 7, 7)]
    [InlineData(49, 48, 49)]
    [InlineData(50, 49, 49)]
    [InlineData(50, 12, 12)]
    public void Completion_pays_300_and_only_raises_progress_below_the_level_count(int level, int played, int expected)
    {
        var f = new RunFixture(level, prefs: s => { s.SetInt("LevelPlayed", played); s.SetInt("coin_collect", 50); });
        f.Advance(0.5);
        // The second call shows that pay is per call while progress settles: the coins go 50, 350,
        // 650 and LevelPlayed keeps the same value.
        for (int n = 1; n <= 2; n++)
        {
            f.Gm.callComplete();
            f.Advance(0.2);
            Assert.Equal(50 + 300 * n, f.Store.GetInt("coin_collect"));
            Assert.Equal(expected, f.Store.GetInt("LevelPlayed"));
        }
        Assert.Equal(level != 50, f.Gm.NextBtn!.ActiveSelf);
        Assert.True(f.Gm.HomeBtn!.ActiveSelf);
    }

    [Fact]
    public void Without_a_level_count_progress_is_left_alone()
    {
        var f = new RunFixture(5);
        // Has to come after the constructor, which sets the count to 50. With a count of 0, level
        // 5 is not below it, so the coins are paid but the progress key is not even created.
        GuiManager.totalLevel = 0;
        f.Advance(0.5);
        f.Gm.callComplete();
        f.Advance(0.2);
        Assert.Equal(300, f.Store.GetInt("coin_collect"));
        Assert.False(f.Store.HasKey("LevelPlayed"));
    }

    [Fact]
    public void Pause_and_resume_keep_time_running_and_the_bus_where_it_was()
    {
        var f = new RunFixture();
        f.Advance(0.5);
        // A spot away from the starting position, so a resume that put the bus back at its start
        // would fail the last assertion.
        f.Bus.Transform.Position = new System.Numerics.Vector3(3, 0, 44);
        f.Gm.OnPauseClick();
        Assert.True(f.Gm.pauseMenu!.ActiveSelf);
        Assert.False(f.Bus.ActiveSelf);
        Assert.True(f.BusBody.IsKinematic);
        Assert.False(f.FollowCam.ActiveSelf);
        // Pausing holds the bus by switching it off and making its body kinematic; the time scale
        // stays at 1 and the clock goes on.
        Assert.Equal(1f, f.TimeScale);
        double before = f.Time;
        f.Advance(1);
        Assert.True(f.Time >= before + 1 - 1e-6);

        f.Gm.OnResumeClick();
        Assert.False(f.Gm.pauseMenu.ActiveSelf);
        Assert.True(f.Bus.ActiveSelf);
        Assert.False(f.BusBody.IsKinematic);
        Assert.True(f.FollowCam.ActiveSelf);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal(new System.Numerics.Vector3(3, 0, 44), f.Bus.Transform.Position);
    }

    /// <summary>
    /// Only the next button changes the stored level number, from 3 to 4, and it does so at the
    /// press, before the new scene loads.
    /// </summary>
    [Theory]
    [InlineData("restart", "Gameplay", 3)]
    [InlineData("next", "Gameplay", 4)]
    [InlineData("home", "MainMenu", 3)]
    public void Leaving_the_level_waits_behind_the_loading_panel(string button, string scene, int levelAfter)
    {
        var f = new RunFixture(3);
        f.Advance(0.5);
        var old = f.Engine.Scenes.Current;
        // Slowed on purpose, so that the assertion after the press proves the button sets the
        // scale back to 1.
        f.TimeScale = 0.5f;
        Action press = button switch { "restart" => f.Gm.OnRestartClick, "next" => f.Gm.OnNextClick, _ => f.Gm.OnHomeClick };
        press();
        Assert.Equal(1f, f.TimeScale);
        Assert.True(f.Gm.loadingPanel!.ActiveSelf);
        Assert.Equal(levelAfter, f.Store.GetInt("levelNumber"));
        // The old scene must survive 2.75 s after the press and be gone by 2.85 s.
        f.Advance(2.75);
        Assert.Same(old, f.Engine.Scenes.Current);
        f.Advance(0.1);
        // Compared by reference because a restart loads a scene of the same name.
        Assert.NotSame(old, f.Engine.Scenes.Current);
        Assert.Equal(scene, f.Engine.Scenes.Current!.Name);
        // One build from the fixture's constructor and one from the reload.
        if (scene == "Gameplay") Assert.Equal(2, f.Builds);
        else
        {
            // The static instance still refers to the manager of the scene just left; a late focus
            // loss must reach it without throwing.
            var stale = GameManager.instance!;
            stale.OnFocusLost();
            Assert.True(stale.IsDestroyed);
        }
    }

    [Fact]
    public void Escape_and_focus_loss_pause_only_a_running_level()
    {
        var f = new RunFixture();
        f.Advance(0.5);
        // One frame down and one frame up, so that each call counts as a fresh key press.
        void Escape() { f.Engine.Input.SetKey(Velmora.Engine.Input.Key.Escape, true); f.Frames(1); f.Engine.Input.SetKey(Velmora.Engine.Input.Key.Escape, false); f.Frames(1); }
        Escape();
        Assert.True(f.Gm.pauseMenu!.ActiveSelf);
        // With the controls open over the pause menu, the first Escape closes only the controls
        // and the second resumes the level.
        f.Gm.OnControlsClick();
        Escape();
        Assert.False(f.Hud.SchemePanel.ActiveSelf);
        Assert.True(f.Gm.pauseMenu.ActiveSelf);
        Escape();
        Assert.False(f.Gm.pauseMenu.ActiveSelf);
        Assert.True(f.Bus.ActiveSelf);

        f.Gm.OnFocusLost();
        Assert.True(f.Gm.pauseMenu.ActiveSelf);
        f.Gm.OnResumeClick();

        // Once the finish sequence has begun, losing focus must no longer open the pause menu.
        f.Enter("finishline");
        f.Gm.OnFocusLost();
        Assert.False(f.Gm.pauseMenu.ActiveSelf);
    }

    [Fact]
    public void Cut_scene_fires_once_and_holds_the_bus_under_its_camera()
    {
        var f = new RunFixture(withCutScene: true);
        f.Advance(0.5);
        f.Enter(f.AnimTrigger);
        Assert.False(f.AnimTrigger.ActiveSelf);
        Assert.True(f.Hud.AnimCam.ActiveSelf);
        var cam = f.Hud.AnimCam.Transform;
        var toScene = System.Numerics.Vector3.Normalize(f.AnimParent.Transform.Position - cam.Position);
        // A dot product above 0.95 means the camera points within about 18 degrees of the prop.
        Assert.True(System.Numerics.Vector3.Dot(cam.Forward, toScene) > 0.95f);
        Assert.False(f.FollowCam.ActiveSelf);
        Assert.True(f.Hud.CutSceneBars.ActiveSelf);
        Assert.True(f.AnimParent.GetComponent<Animator>()!.Enabled);
        Assert.True(f.BusBody.IsKinematic);

        // Still held at 2.9 s and released by 3.05 s, which brackets a three-second scene.
        f.Advance(2.9);
        Assert.True(f.BusBody.IsKinematic);
        f.Advance(0.15);
        Assert.False(f.BusBody.IsKinematic);
        Assert.False(f.Hud.AnimCam.ActiveSelf);
        Assert.False(f.Hud.CutSceneBars.ActiveSelf);
        Assert.True(f.FollowCam.ActiveSelf);
    }

    [Fact]
    public void Animate_volume_starts_its_parents_animation_and_leaves_the_bus_driving()
    {
        var f = new RunFixture();
        f.Advance(0.5);
        var prop = f.Engine.Scenes.Current!.CreateObject("Prop");
        // Disabled and placed on the parent, so the later check proves that the volume reached up
        // to its parent's animator.
        var anim = prop.AddComponent(new Animator { Enabled = false });
        var volume = prop.CreateChild("Volume");
        volume.Tag = "Animate";
        volume.AddComponent(new Velmora.Engine.Physics.BoxCollider { IsTrigger = true });
        f.Enter(volume);
        Assert.False(volume.ActiveSelf);
        Assert.True(anim.Enabled);
        Assert.False(f.BusBody.IsKinematic);
    }
}
