/*
 * Runs MobileBloom against a NullPostGraphics that records its calls, so sizes, passes and shader
 * values can be checked without drawing. Rig supplies a fresh bloom, the recorder and two frames;
 * tests call OnRenderImage and read Calls or Blits.
 */
using Velmora.Engine.Render;
using Velmora.Engine.UI;
using Velmora.view;

namespace Velmora.Tests.View;

[Collection(GameState.Name)]
public class MobileBloomTests
{
    static (MobileBloom Bloom, NullPostGraphics G, RenderImage Src, RenderImage Dst) Rig(int w = 1280, int h = 720)
    {
        // The buffer sizes are static and taken once, so without this reset a test would inherit
        // those of the one before.
        MobileBloom.ResetClassWide();
        var bloom = new MobileBloom { material = new Material("bloom") { Shader = ShaderKind.PostEffect } };
        var g = new NullPostGraphics(w, h);
        return (bloom, g, g.CreateFrame(w, h), g.CreateFrame(w, h));
    }

    [Fact]
    public void One_frame_goes_down_to_a_quarter_and_an_eighth_and_back_with_three_passes()
    {
        var (bloom, g, src, dst) = Rig();
        bloom.OnRenderImage(src, dst, g);
        var temps = g.Calls.Where(c => c.Kind == PostGraphicsCallKind.GetTemporary).Select(c => (c.Width, c.Height, c.DepthBits)).ToArray();
        // 1280x720 divided by 4 is 320x180 and by 8 is 160x90; the third buffer is the way back
        // up.
        Assert.Equal(new[] { (320, 180, 0), (160, 90, 0), (320, 180, 0) }, temps);
        var blits = g.Blits.ToArray();
        Assert.Equal(new[] { 0, 1, 1, 2 }, blits.Select(b => b.Pass));
        Assert.Same(src, blits[0].Image);
        Assert.Same(src, blits[3].Image);
        Assert.Same(dst, blits[3].Destination);
        Assert.Same(blits[2].Destination, blits[3].Textures!["_BloomTex"]);
        Assert.Equal(0, g.HeldCount);
        // Three buffers are taken but only two held at once, so one must be released before the
        // last is requested.
        Assert.Equal(2, g.MaxHeld);
    }

    [Fact]
    public void Default_strengths_and_a_slider_change_reach_the_shader()
    {
        var (bloom, g, src, dst) = Rig();
        bloom.OnRenderImage(src, dst, g);
        var first = g.Blits.First();
        Assert.Equal(1.0f, first.Floats!["_BlurAmount"]);
        Assert.Equal(0.2f, first.Floats!["_FadeAmount"]);
        Assert.Equal(1.0f, g.Blits.Last().Floats!["_BloomAmount"]);

        bloom.Blor(new Slider { Min = 0, Max = 5, Value = 3 });
        bloom.Blum(new Slider { Min = 0, Max = 5, Value = 2.5f });
        bloom.OnRenderImage(src, dst, g);
        // The first frame made four blits, which are skipped here. The slider's 3 arrives halved
        // as 1.5, while 2.5 for the bloom arrives unchanged.
        var second = g.Blits.Skip(4).ToArray();
        Assert.Equal(1.5f, second[0].Floats!["_BlurAmount"]);
        Assert.Equal(2.5f, second[3].Floats!["_BloomAmount"]);
    }

    [Fact]
    public void The_buffer_size_is_taken_once_per_run()
    {
        var (bloom, g, src, dst) = Rig(1280, 720);
        bloom.OnRenderImage(src, dst, g);
        g.ScreenWidth = 720; g.ScreenHeight = 1280; // the screen turned: the sizes stay
        bloom.OnRenderImage(src, dst, g);
        Assert.Equal((320, 180), (MobileBloom.scrWidth, MobileBloom.scrHeight));
        Assert.Equal(ShaderProperty.PropertyToId("_BloomTex"), MobileBloom.bloomTexString);
    }
}
