/*
 * Checks interface pieces that depend on state held elsewhere: the control scheme panel on stored
 * preferences, the last-view camera on the follow camera's pose, and the loading bar and stars on
 * elapsed time and hits. The first test builds a small menu scene of its own, while the others use
 * RunFixture's gameplay scene. All of them step frames before asserting, since the components do
 * their work as the engine runs.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.level.hud;
using Velmora.menu;
using Velmora.platform.vehiclekit;
using Velmora.Tests.Engine;
using Velmora.ui;
using Velmora.view;

namespace Velmora.Tests.Run;

[Collection(GameState.Name)]
public class PanelTests
{
    [Fact]
    public void Menu_panel_chooses_a_scheme_even_while_its_parent_is_hidden_at_start()
    {
        RunFixture.ResetStatics();
        GameObject? settings = null;
        var e = new EngineFixture(b =>
        {
            var canvas = b.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            settings = canvas.CreateChild("SettingsPanel");
            settings.AddComponent<UiRect>().Stretch();
            ControlSchemePanel.Build(settings, inMenu: true);
            settings.SetActive(false);
        }, "MainMenu");
        // Stored before the first frame, so the panel must pick it up at start although its parent
        // is inactive.
        e.Store.SetInt("steering", 1);
        e.Frames(1);
        var c = Controls.instance!;
        Assert.True(Controls.steeringbool);
        Assert.Equal(MobileInputMode.SteeringWheel, VehicleKit.Mode);
        Assert.Equal((false, false, true), (c.btn!.ActiveSelf, c.tilt!.ActiveSelf, c.steering!.ActiveSelf));
        Assert.Equal((false, false, true), (c.btn1!.ActiveSelf, c.tilt1!.ActiveSelf, c.steering1!.ActiveSelf));
        // Built with inMenu set, the panel has no back button.
        Assert.Null(e.Scene.AllObjects().FirstOrDefault(o => o.Name == "SchemeBackButton"));

        settings!.SetActive(true);
        e.Frames(1);
        Assert.True(e.Engine.Ui.Click("SchemeTilt", out var error), error);
        // One click rewrites all three flags, so exactly one scheme stays chosen.
        Assert.Equal((0, 1, 0), (e.Store.GetInt("btns"), e.Store.GetInt("tilt"), e.Store.GetInt("steering")));
        Assert.True(c.tilt1!.ActiveSelf);
    }

    [Fact]
    public void The_last_view_keeps_the_follow_cameras_pose_while_it_is_off()
    {
        var f = new RunFixture();
        var lastView = f.Find("LastView");
        var cam = f.FollowCam.AddComponent(new Velmora.Engine.Render.Camera());
        f.FollowCam.Transform.Position = new Vector3(1, 2, 3);
        f.Frames(1);
        Assert.Equal(new Vector3(1, 2, 3), lastView.Transform.Position);
        f.FollowCam.SetActive(false);
        // Moved while switched off; the last view must ignore this and keep the pose copied a
        // frame earlier.
        f.FollowCam.Transform.Position = new Vector3(9, 9, 9);
        f.Frames(1);
        Assert.Equal(new Vector3(1, 2, 3), lastView.Transform.Position);
        Assert.True(lastView.GetComponent<Velmora.Engine.Render.Camera>()!.Depth < cam.Depth);
    }

    [Fact]
    public void Loading_bar_fills_while_the_panel_shows_and_the_stars_follow_the_hits()
    {
        var f = new RunFixture();
        var bar = f.Gm.loadingPanel!.GetComponent<LoadingBar>()!.bar!;
        // Six frames are 0.1 s, early enough to find the bar partly filled.
        f.Frames(6);
        Assert.InRange(bar.Value, 0.05f, 0.9f);
        f.Advance(0.5);
        // A single hit before completion leaves two stars in the accent colour.
        f.Enter("GameOver");
        f.Gm.callComplete();
        f.Advance(0.2);
        var stars = f.Gm.levelCompleteMenu!.GetComponent<CompleteSummary>()!.stars;
        Assert.Equal(2, stars.Count(s => s.IconColor == UiKit.Accent));
    }
}
