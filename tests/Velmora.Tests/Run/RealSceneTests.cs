/*
 * Runs the scene from GameplayFixture, with its own buses and HUD, from the start to the complete
 * menu. It checks that the static instances belong to the chosen bus, cycles the cameras, opens
 * and closes the dashboard, then feeds a finish volume to the collision handler. The error log
 * must be empty both after the start and at the end.
 */
using Velmora.Engine.Core;
using Velmora.level;
using Velmora.menu;
using Velmora.Tests.Gameplay;
using Velmora.view.cameras;

namespace Velmora.Tests.Run;

/// <summary>The run on the real gameplay scene as the game builds it.</summary>
[Collection(GameState.Name)]
public class RealSceneTests
{
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    public void The_real_scene_runs_its_level(int level, int bus)
    {
        RunFixture.ResetStatics();
        var f = new GameplayFixture(level, bus).Play();
        GuiManager.totalLevel = 50;
        f.Advance(0.5);
        var gm = GameManager.instance!;
        var player = LevelManager.instance!.player!;
        Assert.Same(LevelManager.instance.players[bus], player);
        Assert.Same(player.GetComponent<PlayerCollision>(), PlayerCollision.instance);
        // The left button shows from level 3 on: hidden in the level 1 case, shown in the level 3
        // case.
        Assert.Equal(level >= 3, gm.LeftBtn!.ActiveSelf);
        Assert.False(gm.loadingPanel!.ActiveSelf);
        // Joining the texts makes a failure print the logged errors themselves.
        Assert.Equal("", string.Join("\n", f.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));

        var cc = CameraChange.instance!;
        // Three changes bring the view index round to 0 again.
        for (int n = 0; n < 3; n++) cc.ChangeCamera();
        Assert.Equal(0, cc.i);
        Assert.True(cc.VehicleMainCamera!.GetChild(0).ActiveSelf);
        DashboardView.instance!.openDashboard();
        DashboardView.instance.closeDashboard();

        var volume = f.Scene.CreateObject("Finish");
        volume.Tag = "finishline";
        PlayerCollision.instance!.CallOnTriggerEnter(volume.AddComponent(new Velmora.Engine.Physics.BoxCollider { IsTrigger = true }));
        // Long enough for the three-second finish sequence and the menu that follows it.
        f.Advance(3.2);
        Assert.True(gm.levelCompleteMenu!.ActiveSelf);
        Assert.Equal(300, f.Store.GetInt("coin_collect"));
        Assert.Equal("", string.Join("\n", f.Engine.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text)));
    }
}
