/*
 * Checks the square of ground that receives real sun shadows, and the casters gathered for it. The
 * first tests work on ShadowBox alone, from a camera position, a view direction and the direction
 * the light travels. The rest build one street scene and compare RenderList's casters with the
 * figures on the SunShadows component, which can be filled in by Gather or, with no list, by the
 * component during a frame.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Raylib;
using Velmora.Engine.Render;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Render;

/// <summary>Which things cast the sun's shadows, where they fall, and when there are none.</summary>
public class SunShadowTests
{
    static readonly Mesh Cube = MeshBuilder.CreateBox("cube", Vector3.One);
    /// <summary>
    /// The way the light travels, not the way to the sun: Y is negative because it shines down.
    /// </summary>
    static readonly Vector3 HighSun = Vector3.Normalize(new Vector3(-0.45f, -0.75f, 0.5f));

    [Fact]
    public void The_square_lies_ahead_of_the_camera_and_takes_casters_up_sun_of_it_but_not_far_off()
    {
        var box = ShadowBox.Around(new Vector3(0, 3, 0), Vector3.UnitZ, HighSun)!.Value;
        // The camera is at Z = 0 looking along +Z, so the centre is expected Ahead metres on. The
        // tolerance of 1 leaves room for the snapping to whole texels.
        Assert.InRange(box.Centre.Z, ShadowBox.Ahead - 1, ShadowBox.Ahead + 1);
        Assert.Equal(0, box.Centre.Y, 2);
        Assert.True(box.Reaches(new Vector3(0, 2, 10), Vector3.One));            // beside the road ahead
        Assert.True(box.Reaches(new Vector3(0, 1, -15), Vector3.One));           // the bus, behind the square's centre
        Assert.False(box.Reaches(new Vector3(0, 1, 400), Vector3.One));          // far down the road
        Assert.False(box.Reaches(new Vector3(300, 1, 30), Vector3.One));         // far to the side
        // A tall house standing up-sun of the square, outside it on the ground, still throws its shadow into it.
        var upSun = box.Centre - new Vector3(HighSun.X, 0, HighSun.Z) * (ShadowBox.Radius + 15);
        // With its centre raised by 20 and a half height of 20, the house stands on the ground and
        // is 40 high.
        Assert.True(box.Reaches(upSun + new Vector3(0, 20, 0), new Vector3(5, 20, 5)));
    }

    /// <summary>
    /// A positive Y is light travelling upwards, from a sun below the horizon. The slight downward
    /// slant of -0.02 must be refused too, so the limit is not exactly zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]       // the sun below the horizon
    [InlineData(0.3f, -0.02f, 1f)] // on it
    [InlineData(0f, 0f, 0f)]       // no direction
    public void There_is_no_square_without_a_sun_above_the_horizon(float x, float y, float z) =>
        Assert.Null(ShadowBox.Around(Vector3.Zero, Vector3.UnitZ, new Vector3(x, y, z)));

    [Fact]
    public void The_square_moves_in_whole_texels_so_that_the_shadow_edges_stay_still()
    {
        var a = ShadowBox.Around(new Vector3(0, 3, 0), Vector3.UnitZ, HighSun)!.Value;
        // A move of 13 mm, so small that an unsnapped square would shift by a fraction of a texel
        // and the shadow edges would crawl as the camera drives.
        var b = ShadowBox.Around(new Vector3(0, 3, 0.013f), Vector3.UnitZ, HighSun)!.Value;
        // A point of the world lands on the same spot of the image, or a whole texel away.
        var p = Vector4.Transform(new Vector4(3, 0, 20, 1), a.ViewProjection);
        var q = Vector4.Transform(new Vector4(3, 0, 20, 1), b.ViewProjection);
        // The image spans -1 to 1, a width of 2, so multiplying by Resolution / 2 turns the
        // difference into texels. Zero counts as a whole number here.
        float texels = (q.X - p.X) * ShadowBox.Resolution / 2;
        Assert.Equal(MathF.Round(texels), texels, 2);
    }

    /// <summary>
    /// A camera 3 up looks down a street along +Z, with six houses on alternating sides from Z = 8
    /// to 58. The other objects each test one rule: out of view but casting, too far, a material
    /// that does not cast, and a ground patch inside and outside the square.
    /// </summary>
    static EngineFixture Street(ShadowMode mode, bool night = false) => new(b =>
    {
        var cam = b.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0, 3, 0);
        cam.AddComponent<Camera>();
        var sun = b.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.LookRotation(HighSun, Vector3.UnitY);
        sun.AddComponent(new Light { Type = LightType.Directional, Intensity = 1 });
        var prop = new Material("props");
        var road = new Material("road") { CastsShadows = false };
        for (int i = 0; i < 6; i++) Box(b, $"House {i}", new Vector3(i % 2 == 0 ? -8 : 8, 4, 8 + 10 * i), prop);
        Box(b, "Behind the camera", new Vector3(0, 1, -10), prop);      // out of view, but its shadow falls ahead
        Box(b, "Far house", new Vector3(0, 4, 600), prop);
        Box(b, "Road", new Vector3(0, 0, 30), road);
        Box(b, "Patch near", new Vector3(0, 0, 20), new Material("patch") { Transparent = true, GroundShadow = true });
        Box(b, "Patch far", new Vector3(0, 0, 300), new Material("patch far") { Transparent = true, GroundShadow = true });
        // The mode is handed over as a function, so the component asks for it when needed rather
        // than holding a fixed value.
        b.CreateObject("SunShadows").AddComponent(new SunShadows { Mode = () => mode });
        b.Scene.RenderSettings.Night = night;
    });

    static GameObject Box(SceneBuild b, string name, Vector3 pos, Material m)
    {
        var go = b.CreateObject(name);
        go.Transform.Position = pos;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Cube; r.Material = m;
        return go;
    }

    [Fact]
    public void By_day_the_near_things_that_stand_cast_and_the_near_patch_gives_way_to_them()
    {
        var f = Street(ShadowMode.Sun);
        var list = new RenderList();
        list.Gather(f.Engine, 16f / 9f);
        Assert.NotNull(list.SunBox);
        Assert.Equal(7, list.Casters.Count);   // six houses and the box behind the camera; not the far house, not the road
        // The near patch is a painted shadow inside the square, where it would darken the ground a
        // second time. The one at Z = 300 lies outside and stays as the only shadow there.
        Assert.DoesNotContain(list.Transparent, i => i.Material.Name == "patch");
        Assert.Contains(list.Transparent, i => i.Material.Name == "patch far");
        // The test runs no frame here, so the component's figures are expected to come from
        // Gather.
        var told = f.Engine.Scenes.Current!.AllObjects().Single(o => o.Name == "SunShadows").GetComponent<SunShadows>()!;
        Assert.True(told.enabled);
        Assert.Equal(7, told.casters);
    }

    [Theory]
    [InlineData(ShadowMode.Simple, false)]
    [InlineData(ShadowMode.Off, false)]
    [InlineData(ShadowMode.Sun, true)]
    public void Without_the_setting_or_at_night_there_are_none_and_the_patches_stay(ShadowMode mode, bool night)
    {
        var f = Street(mode, night);
        // Only Off clears this flag, which drops the painted patches as well. Simple mode and
        // night lose the sun's shadows but keep the patches.
        var list = new RenderList { Shadows = mode != ShadowMode.Off };
        list.Gather(f.Engine, 16f / 9f);
        Assert.Null(list.SunBox);
        Assert.Empty(list.Casters);
        Assert.Equal(mode != ShadowMode.Off, list.Transparent.Any(i => i.Material.Name == "patch"));
        var told = f.Engine.Scenes.Current!.AllObjects().Single(o => o.Name == "SunShadows").GetComponent<SunShadows>()!;
        Assert.False(told.enabled);
        Assert.Equal(0, told.casters);
    }

    [Fact]
    public void Without_a_window_the_component_counts_the_same_casters_itself()
    {
        var f = Street(ShadowMode.Sun);
        // No RenderList exists in this test, so the count must come from the component's own frame
        // update and agree with the 7 that Gather finds.
        f.Frames(1);
        var told = f.Engine.Scenes.Current!.AllObjects().Single(o => o.Name == "SunShadows").GetComponent<SunShadows>()!;
        Assert.True(told.enabled);
        Assert.Equal(7, told.casters);
    }
}
