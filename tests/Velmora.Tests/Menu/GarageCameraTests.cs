/*
 * Checks two camera components against a headless scene: one that circles a target at a fixed
 * rate, and an orbit that drifts by itself and follows mouse drags. Each test builds a target and
 * a camera inside an EngineFixture callback, runs one frame so the component picks up its starting
 * pose, then advances time or feeds input and compares angles and positions. The targets are never
 * moved from their starting place, so a position's length is read as the distance to the target.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Tests.Engine;
using Velmora.view.actors;
using Velmora.view.cameras;

namespace Velmora.Tests.Menu;

/// <summary>
/// The drag flag is static, so it outlives a single orbit; sharing one xUnit collection keeps these
/// tests from running in parallel with others that touch such state.
/// </summary>
[Collection(GameState.Name)]
public class GarageCameraTests
{
    /// <summary>
    /// Only one turn of 360 is added or removed before clamping: 800 becomes 440, not 80, and the
    /// wide limits of that row let it through. 120 needs no turn and is cut to 90.
    /// </summary>
    [Theory]
    [InlineData(-400f, -90f, 90f, -40f)]
    [InlineData(400f, -90f, 90f, 40f)]
    [InlineData(800f, -1000f, 1000f, 440f)]
    [InlineData(120f, -90f, 90f, 90f)]
    public void ClampAngle_takes_off_one_turn_at_most_then_clamps(float a, float min, float max, float expected)
        => Assert.Equal(expected, RG_RotateAround.ClampAngle(a, min, max), 3);

    [Theory]
    [InlineData(1f, 1f, 20f)]
    [InlineData(2f, 1f, 40f)]
    [InlineData(1f, 0f, 0f)]
    public void CameraRotate_turns_20_degrees_per_second_of_game_time(float speedMod, float timeScale, float degrees)
    {
        CameraRotate? rot = null;
        var f = new EngineFixture(b =>
        {
            var target = b.CreateObject("Target");
            var cam = b.CreateObject("Cam");
            cam.Transform.Position = new Vector3(0, 2, -10);
            rot = cam.AddComponent(new CameraRotate { target = target, speedMod = speedMod });
        });
        f.Frames(1);
        var start = rot!.Transform.Position;
        f.Engine.Clock.TimeScale = timeScale;
        f.Engine.RunFrames(60, 1.0 / 60.0);
        var end = rot.Transform.Position;
        // Y is zeroed so that only the heading around the vertical axis is measured. The dot
        // product is clamped because rounding could push it just past 1, where Acos gives NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(start with { Y = 0 }), Vector3.Normalize(end with { Y = 0 })), -1f, 1f)) * MathUtil.Rad2Deg;
        Assert.Equal(degrees, turned, 0.5f);
        Assert.True(Vector3.Dot(rot.Transform.Forward, Vector3.Normalize(-end)) > 0.999f, "keeps facing the centre");
    }

    /// <summary>
    /// The camera starts at pitch 20 and yaw 30, and the orbit takes its y and x from these during
    /// the single frame run here; 20 lies inside the limits 5 to 40, so it is not clamped at the
    /// start.
    /// </summary>
    static (EngineFixture F, RG_RotateAround Orbit) Orbit(bool withTarget = true)
    {
        RG_RotateAround? orbit = null;
        var f = new EngineFixture(b =>
        {
            var target = b.CreateObject("Target");
            var cam = b.CreateObject("Cam");
            cam.Transform.Rotation = MathUtil.Euler(20f, 30f, 0);
            orbit = cam.AddComponent(new RG_RotateAround
            {
                target = withTarget ? target.Transform : null, distance = 10, xSpeed = 100, ySpeed = 100,
                yMinLimit = 5, yMaxLimit = 40, rotationSpeed = 5,
            });
        });
        f.Frames(1);
        return (f, orbit!);
    }

    [Fact]
    public void The_orbit_drifts_around_the_target_at_its_first_height()
    {
        var (f, o) = Orbit();
        Assert.Equal(30f, o.x, 0);  // the first frame's yaw, drifted for one frame
        Assert.Equal(20f, o.y, 2);
        Assert.Equal(10f, o.Transform.Position.Length(), 3);
        float height = o.Transform.Position.Y, x0 = o.x;
        f.Advance(2);
        // Drift over two seconds: 5 * 2 * 100 * 0.02 = 20 degrees of yaw, with the pitch and so
        // the height unchanged.
        Assert.Equal(x0 + 5f * 2f * 100f * 0.02f, o.x, 1);
        Assert.Equal(height, o.Transform.Position.Y, 4);
    }

    [Fact]
    public void The_orbit_follows_a_drag_over_the_drag_area_within_the_pitch_limits()
    {
        var (f, o) = Orbit();
        o.touchEntr();
        f.Engine.GuiEvents.Add(new GuiEvent(GuiEventType.MouseDown, new Vector2(100, 100), Vector2.Zero));
        f.Engine.GuiEvents.Add(new GuiEvent(GuiEventType.MouseDrag, new Vector2(150, 40), Vector2.Zero));
        f.Frames(1);
        Assert.True(RG_RotateAround.isDrag);
        float x0 = o.x;
        f.Engine.Input.MouseDelta = new Vector2(50, -600); // right and far up: pitch clamps at its lower limit
        f.Frames(1);
        // The 50 units sideways give 50 * 0.1 * 100 * 0.02 = 10 degrees. The expected value holds
        // no drift term, so the automatic drift has to stand still during a drag.
        Assert.Equal(x0 + 50 * 0.1f * 100 * 0.02f, o.x, 2);
        Assert.Equal(5f, o.y, 3);
        Assert.Equal(10f, o.Transform.Position.Length(), 3);
    }

    [Theory]
    [InlineData(100f, 0f, false)]   // purely sideways: ends at once
    [InlineData(100f, 60f, true)]   // both ways: ends at the first count, 0.02 s later
    public void A_release_ends_the_drag_at_once_or_at_the_first_count(float dx, float dy, bool heldAfterRelease)
    {
        var (f, o) = Orbit();
        f.Engine.GuiEvents.Add(new GuiEvent(GuiEventType.MouseDown, new Vector2(100, 100), Vector2.Zero));
        f.Engine.GuiEvents.Add(new GuiEvent(GuiEventType.MouseDrag, new Vector2(120, 110), Vector2.Zero));
        f.Engine.GuiEvents.Add(new GuiEvent(GuiEventType.MouseUp, new Vector2(100 + dx, 100 + dy), Vector2.Zero));
        // Press, drag and release are all handled within this one frame, so the flag read next is
        // the state straight after the release.
        f.Frames(1);
        Assert.Equal(heldAfterRelease, RG_RotateAround.isDrag);
        Assert.Equal(dx, o.xMouseMoved);
        f.Frames(2);
        Assert.False(RG_RotateAround.isDrag);
    }

    [Fact]
    public void Without_a_target_the_orbit_leaves_the_camera_where_it_is()
    {
        var (f, o) = Orbit(withTarget: false);
        var p = o.Transform.Position;
        f.Advance(1);
        Assert.Equal(p, o.Transform.Position);
    }
}
