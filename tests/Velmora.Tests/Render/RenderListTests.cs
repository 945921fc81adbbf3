/*
 * Checks how RenderList turns a scene into what gets drawn: which meshes are kept, in what order,
 * and which lights go with them. The scene tests build objects behind a default camera at the
 * origin, call Gather once, and read the resulting lists. The others call the static helpers for
 * projection, depth splitting and lamp reach directly with plain numbers, so they need no scene.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Raylib;
using Velmora.Engine.Render;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Render;

public class RenderListTests
{
    static readonly Mesh Cube = MeshBuilder.CreateBox("cube", Vector3.One);

    static GameObject Box(SceneBuild b, string name, Vector3 pos, Material m)
    {
        var go = b.CreateObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cube; r.Material = m;
        return go;
    }

    static RenderList Gather(EngineFixture f)
    {
        // The aspect ratio sets how wide the view is, so it decides what is culled at the sides.
        var list = new RenderList();
        list.Gather(f.Engine, 16f / 9f);
        return list;
    }

    /// <summary>
    /// The camera keeps its default lens and looks along +Z, so in these tests an object's Z is its
    /// distance ahead and a negative Z is behind the view.
    /// </summary>
    static EngineFixture WithCamera(Action<SceneBuild> more) => new(b =>
    {
        var cam = b.CreateObject("Camera");
        cam.AddComponent<Camera>();   // at the origin, looking along +Z
        more(b);
    });

    [Fact]
    public void Meshes_behind_the_camera_or_beyond_its_far_plane_are_culled()
    {
        var m = new Material("m");
        var f = WithCamera(b =>
        {
            Box(b, "Ahead", new Vector3(0, 0, 10), m);
            Box(b, "Behind", new Vector3(0, 0, -10), m);
            Box(b, "FarAway", new Vector3(0, 0, 5000), m);
            // At depth 10, an offset of 300 lies far outside the side planes. With the one behind
            // and the one at 5000, that makes the three culled meshes.
            Box(b, "Beside", new Vector3(300, 0, 10), m);
        });
        var list = Gather(f);
        Assert.Single(list.Opaque);
        Assert.Equal(3, list.Culled);
        Assert.Equal(10, list.Opaque[0].World.Translation.Z, 3);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Ground_shadows_are_left_out_when_shadows_are_off(bool shadows, int drawn)
    {
        var f = WithCamera(b =>
        {
            Box(b, "Bus", new Vector3(0, 0, 10), new Material("paint"));
            Box(b, "Shadow", new Vector3(0, -1, 10), new Material("shadow") { Transparent = true, GroundShadow = true });
        });
        // Shadows has to be set before Gather, because the list is filled there. With it off, only
        // the GroundShadow mesh goes and the count falls from 2 to 1.
        var list = new RenderList { Shadows = shadows };
        list.Gather(f.Engine, 16f / 9f);
        Assert.Equal(drawn, list.Opaque.Count + list.Transparent.Count);
        Assert.Single(list.Opaque);   // the bus itself is always drawn
    }

    [Fact]
    public void Inactive_subtrees_and_disabled_renderers_are_not_drawn_and_children_compose_their_parents()
    {
        var m = new Material("m");
        var f = WithCamera(b =>
        {
            var parent = Box(b, "Parent", new Vector3(0, 0, 20), m);
            // A yaw of 90 turns the parent's +Z to world +X, so the child's local (0, 0, 3) must
            // land at (0, 0, 20) + (3, 0, 0) = (3, 0, 20).
            parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            var child = parent.CreateChild("Child");
            child.Transform.LocalPosition = new Vector3(0, 0, 3);   // parent's forward is world +X
            var r = child.AddComponent<MeshRenderer>(); r.Mesh = Cube; r.Material = m;
            var hidden = Box(b, "Hidden", new Vector3(0, 0, 15), m);
            hidden.SetActive(false);
            var off = Box(b, "Off", new Vector3(0, 0, 16), m);
            off.GetComponent<MeshRenderer>()!.Enabled = false;
            // This renderer is itself enabled and its object active; only the inactive parent
            // keeps it out. Parent and Child are the two that remain.
            var under = hidden.CreateChild("UnderHidden");
            var ur = under.AddComponent<MeshRenderer>(); ur.Mesh = Cube; ur.Material = m;
        });
        var list = Gather(f);
        Assert.Equal(2, list.Opaque.Count);
        Assert.Contains(list.Opaque, i => Vector3.Distance(i.World.Translation, new Vector3(3, 0, 20)) < 1e-3f);
    }

    [Fact]
    public void Opaque_meshes_are_drawn_front_to_back_then_blended_ones_back_to_front()
    {
        var glass = new Material("glass") { Transparent = true };
        var a = new Material("a");
        var f = WithCamera(b =>
        {
            // Both groups are created out of order, so neither expected sequence can come from
            // creation order. Blended meshes need the far ones first, since each mixes with what
            // is already behind it; opaque ones go near first, so hidden pixels can be rejected by
            // depth.
            Box(b, "Near", new Vector3(0, 0, 5), glass);
            Box(b, "Far", new Vector3(0, 0, 50), glass);
            Box(b, "Mid", new Vector3(0, 0, 20), glass);
            Box(b, "A1", new Vector3(0, 0, 30), a);
            Box(b, "A2", new Vector3(0, 0, 10), a);
            Box(b, "A3", new Vector3(0, 0, 20), a);
        });
        var list = Gather(f);
        Assert.Equal(new[] { 50f, 20f, 5f }, list.Transparent.Select(i => i.World.Translation.Z).ToArray());
        Assert.Equal(new[] { 10f, 20f, 30f }, list.Opaque.Select(i => i.World.Translation.Z).ToArray());
    }

    [Fact]
    public void The_sun_is_the_first_active_directional_light_and_at_most_eight_nearest_lamps_light_the_frame()
    {
        Light? first = null;
        var f = WithCamera(b =>
        {
            // Created before the real sun, so a search that ignored the active state would pick
            // this one.
            var off = b.CreateObject("OffSun").AddComponent<Light>();
            off.Type = LightType.Directional;
            off.GameObject.SetActive(false);
            first = b.CreateObject("Sun").AddComponent<Light>();
            first.Type = LightType.Directional;
            // A light shines along its forward axis, and a pitch of 90 turns +Z to -Y, which is
            // the SunDirection expected below.
            first.Transform.LocalEulerAngles = new Vector3(90, 0, 0);   // pointing down
            var second = b.CreateObject("Sun2").AddComponent<Light>();
            second.Type = LightType.Directional;
            for (int i = 0; i < 12; i++)
            {
                var l = b.CreateObject("Lamp" + i).AddComponent<Light>();
                l.Range = 10;
                // The lamps stand at 10, 20 up to 120 from the camera, so the eight nearest are
                // those from 10 to 80, and the list is expected in that order.
                l.Transform.Position = new Vector3(0, 0, 10 + i * 10);
            }
        });
        var list = Gather(f);
        Assert.Same(first, list.Sun);
        Assert.True(Vector3.Distance(list.SunDirection, -Vector3.UnitY) < 1e-4f);
        Assert.Equal(RenderList.MaxLights, list.Lights.Count);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => 10f + i * 10).ToArray(), list.Lights.Select(l => l.Position.Z).ToArray());
    }

    [Fact]
    public void Sky_materials_bypass_culling_and_effect_materials_are_never_drawn_as_meshes()
    {
        var f = WithCamera(b =>
        {
            // Behind the camera, where an ordinary mesh would be culled. The effect box is in
            // plain view, so only its shader kind can keep it out.
            Box(b, "SkyBall", new Vector3(0, 0, -100), new Material("sky") { Shader = ShaderKind.Sky });
            Box(b, "Fx", new Vector3(0, 0, 10), new Material("bloom") { Shader = ShaderKind.PostEffect });
        });
        var list = Gather(f);
        Assert.Single(list.Sky);
        Assert.Empty(list.Opaque);
    }

    /// <summary>
    /// View space looks along -Z, so a point at distance dist has z = -dist. Dividing by W gives
    /// the normalised depth, from -1 at the near plane to 1 at the far one.
    /// </summary>
    static float Depth(Matrix4x4 m, float dist) { var c = Vector4.Transform(new Vector4(0, 0, -dist, 1), m); return c.Z / c.W; }

    [Theory]
    [InlineData(0.1f, 1500f)]
    [InlineData(0.3f, 1500f)]
    [InlineData(1f, 300f)]
    public void Projection_maps_the_near_plane_to_minus_one_and_the_far_plane_to_plus_one(float near, float far)
    {
        var p = RenderList.Perspective(60, 16f / 9f, near, far);
        Assert.Equal(-1f, Depth(p, near), 4);
        Assert.Equal(1f, Depth(p, far), 4);
    }

    // The distance one step of a 24-bit depth buffer covers at `dist`, for a slice from n to f drawn into half of
    // the depth range: window depth = ndc / 4 + const, d(ndc)/d(dist) = 2 f n / ((f - n) dist²).
    static double Step(double n, double f, double dist) => (1.0 / (1 << 24)) / (0.25 * 2 * f * n / ((f - n) * dist * dist));

    [Theory]
    [InlineData(0.1f, 200f, 0.01)]
    [InlineData(0.1f, 1400f, 0.1)]
    [InlineData(0.3f, 1400f, 0.1)]
    [InlineData(0.1f, 15f, 0.001)]
    public void A_two_kilometre_view_keeps_fine_depth_steps_by_drawing_in_two_slices(float near, float dist, double maxStep)
    {
        var cam = new Camera { Near = near, Far = 1500f };
        Assert.True(RenderList.NeedsSplit(cam));
        double at = RenderList.SplitDistance(cam);
        // Each slice has its own near and far distances, and the split distance itself is counted
        // in the far slice. Using the wrong pair here would give a meaningless step.
        double step = dist >= at ? Step(at, cam.Far, dist) : Step(near, at, dist);
        Assert.True(step < maxStep, $"depth step at {dist} m is {step} m");
        // one slice over the whole depth range would not do at the far end (the road would flicker on the ground)
        Assert.True(Step(near, cam.Far, 1400) / 2 > 0.1);
        // and the split slices meet: the near slice reaches the far slice's start
        var nearProj = RenderList.Perspective(60, 1.7f, near, (float)at * 1.002f);
        // The near slice ends 0.2% past the split, so the split distance maps to just under 1.
        // Without that overlap, rounding could leave a gap between the slices.
        Assert.True(Depth(nearProj, (float)at) < 1f);
    }

    [Theory]
    [InlineData(0, 0, 0, 1, true)]       // inside the box
    [InlineData(3, 0, 0, 2.5f, true)]    // 2 from the face, range 2.5
    [InlineData(3, 0, 0, 1.5f, false)]
    [InlineData(3, 3, 0, 2.5f, false)]   // corner distance 2.83
    [InlineData(3, 3, 0, 3f, true)]
    public void A_lamp_lights_a_mesh_only_when_its_range_reaches_the_mesh_bounds(float x, float y, float z, float range, bool expected)
    {
        // The last two arguments are the box's centre and half size, so its faces lie at 1. A lamp
        // at x = 3 is 2 away from the nearest one.
        Assert.Equal(expected, RenderList.Reaches(new Vector3(x, y, z), range, Vector3.Zero, Vector3.One));
    }

    [Theory]
    [InlineData(0, 0, 10, true)]     // straight ahead
    [InlineData(0, 0, -10, false)]   // behind the lamp
    [InlineData(12, 0, 10, false)]   // far off to the side of a 60° cone
    [InlineData(6, 0, 10, true)]     // just inside the cone's edge (half angle 30°: 5.8 off the axis at 10)
    [InlineData(7, 0, 10, true)]     // the box's corner still touches the cone
    [InlineData(0, 0, 30, false)]    // beyond the range
    [InlineData(0, 0, 0.5f, true)]   // round the lamp itself
    public void A_spot_light_lights_a_mesh_only_when_its_cone_falls_on_the_mesh_bounds(float x, float y, float z, bool expected)
    {
        // The cone test takes the cosine of the half angle, so a 60° cone is passed as cos 30°,
        // about 0.866.
        float cosHalf = MathF.Cos(30f * MathF.PI / 180f);
        // The box reaches 1 each way from its centre. For x = 7 its inner edge is at 6, and at its
        // back, z = 11, the cone is 11 · tan 30° = 6.35 wide, so they touch. At z = 30 the front
        // face is at 29, past the range of 20.
        Assert.Equal(expected, RenderList.SpotReaches(Vector3.Zero, 20f, Vector3.UnitZ, cosHalf, new Vector3(x, y, z), Vector3.One));
    }
}
