/*
 * Pins down which camera RenderList.PickCamera returns for an engine holding several. Both tests
 * build a small scene through EngineFixture, run one frame and compare the picked camera by
 * reference. The first works through depth, ties and the three switches that take a camera out of
 * the running; the second pits a camera passed to DontDestroyOnLoad against one left in the scene.
 */
using Velmora.Engine.Raylib;
using Velmora.Engine.Render;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Render;

public class CameraSelectionTests
{
    // Each camera: depth, enabled, object active, parent active. The expected winner is an index, -1 for none.
    [Theory]
    [InlineData(new[] { 0, 5, 2 }, "111", "111", "111", 1)]
    [InlineData(new[] { 3, 3 }, "11", "11", "11", 1)]          // a tie: the latest made draws
    [InlineData(new[] { 9, 1 }, "01", "11", "11", 1)]          // disabled camera
    [InlineData(new[] { 9, 1 }, "11", "01", "11", 1)]          // inactive object
    [InlineData(new[] { 9, 1 }, "11", "11", "01", 1)]          // inactive parent
    [InlineData(new[] { 9, 1 }, "00", "11", "11", -1)]         // none enabled
    [InlineData(new[] { -2, -5 }, "11", "11", "11", 0)]
    public void The_enabled_camera_of_an_active_object_with_the_highest_depth_draws(int[] depths, string enabled, string active, string parentActive, int expected)
    {
        // Filled in creation order, so the expected index counts cameras as they were made; the
        // tie row relies on this.
        var cams = new List<Camera>();
        var f = new EngineFixture(b =>
        {
            for (int i = 0; i < depths.Length; i++)
            {
                // Each camera sits on a child object, so the parent can be switched off while the
                // camera and its own object stay on.
                var parent = b.CreateObject("Rig" + i);
                var go = parent.CreateChild("Cam" + i);
                var c = go.AddComponent<Camera>();
                c.Depth = depths[i];
                c.Enabled = enabled[i] == '1';
                go.SetActive(active[i] == '1');
                parent.SetActive(parentActive[i] == '1');
                cams.Add(c);
            }
        });
        f.Frames(1);
        var picked = RenderList.PickCamera(f.Engine);
        // An expected index of -1 stands for null: with no usable camera the pick must be null,
        // not a fallback.
        Assert.Same(expected < 0 ? null : cams[expected], picked);
    }

    [Fact]
    public void A_camera_that_survives_scene_changes_competes_with_the_scene_cameras()
    {
        Camera? scene = null, kept = null;
        var f = new EngineFixture(b =>
        {
            scene = b.CreateObject("SceneCam").AddComponent<Camera>();
            scene.Depth = 1;
        });
        var go = f.Scene.CreateObject("Kept");
        kept = go.AddComponent<Camera>();
        kept.Depth = 2;
        f.Engine.DontDestroyOnLoad(go);
        f.Frames(1);
        Assert.Same(kept, RenderList.PickCamera(f.Engine));
        // No frame runs between this and the next pick, so the change must count at once; the
        // depth 1 camera then wins, which shows it was only outranked.
        kept.Enabled = false;
        Assert.Same(scene, RenderList.PickCamera(f.Engine));
    }
}
