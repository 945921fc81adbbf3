/*
 * Checks NullPostGraphics, which records post-effect calls instead of drawing, and the shader
 * property ids it shares with materials. Frames and temporaries get numbers as they are made,
 * blits log source, target and pass, and each temporary must be released once and not used
 * afterwards. The tests read the log, the held counts and the exceptions back.
 */
using Velmora.Engine.Render;

namespace Velmora.Tests.Render;

public class PostGraphicsTests
{
    [Fact]
    public void Null_graphics_records_sizes_passes_and_property_values_at_each_blit()
    {
        var g = new NullPostGraphics(1280, 720);
        var src = g.CreateFrame(1280, 720);
        var dst = g.CreateFrame(1280, 720);
        var mat = new Material("bloom") { Shader = ShaderKind.PostEffect };
        int blur = g.PropertyToId("_BlurAmount");
        mat.SetFloat(blur, 1f);
        var a = g.GetTemporary(320, 180, 0, src.Format);
        g.Blit(src, a, mat, 0);
        mat.SetFloat(blur, 1.5f);
        mat.SetTexture("_BloomTex", a);
        g.Blit(a, dst, mat, 2);
        g.ReleaseTemporary(a);

        // The two frames were created first and hold #1 and #2, so the temporary is #3. Another
        // target made earlier would shift these numbers.
        Assert.Equal(new[] { "get 320x180 depth 0 format 0 -> #3", "blit #1 -> #3 pass 0", "blit #3 -> #2 pass 2", "release #3" },
            g.Calls.Select(c => c.ToString()).ToArray());
        var blits = g.Blits.ToList();
        // The material was set to 1.5 before the second blit, so this 1 survives only if each blit
        // keeps its own copy of the values.
        Assert.Equal(1f, blits[0].Floats!["_BlurAmount"]);
        Assert.Equal(1.5f, blits[1].Floats!["_BlurAmount"]);
        Assert.Same(a, blits[1].Textures!["_BloomTex"]);
        Assert.Equal(0, g.HeldCount);
        // MaxHeld is the peak and stays at 1 after the release has brought HeldCount back to 0.
        Assert.Equal(1, g.MaxHeld);
    }

    [Fact]
    public void Misuse_of_temporary_targets_throws()
    {
        var g = new NullPostGraphics();
        var src = g.CreateFrame(64, 64);
        var t = g.GetTemporary(16, 16, 0, 0);
        g.ReleaseTemporary(t);
        var mat = new Material("m");
        Assert.Throws<InvalidOperationException>(() => g.ReleaseTemporary(t));
        // A released target is refused both as destination and, on the next line, as source.
        Assert.Throws<InvalidOperationException>(() => g.Blit(src, t, mat, 0));
        Assert.Throws<InvalidOperationException>(() => g.Blit(t, src, mat, 0));
    }

    [Theory]
    [InlineData(0, 5, 1, 5)]
    [InlineData(-3, 0, 1, 1)]
    public void Temporary_sizes_below_one_become_one(int w, int h, int ew, int eh)
    {
        var t = new NullPostGraphics().GetTemporary(w, h, 0, 0);
        Assert.Equal((ew, eh), (t.Width, t.Height));
    }

    [Fact]
    public void Property_ids_are_stable_and_materials_accept_them()
    {
        int a = ShaderProperty.PropertyToId("_FadeAmount");
        Assert.Equal(a, ShaderProperty.PropertyToId("_FadeAmount"));
        Assert.NotEqual(a, ShaderProperty.PropertyToId("_fadeAmount"));
        Assert.Equal("_FadeAmount", ShaderProperty.NameOf(a));
        var m = new Material("m");
        m.SetFloat(a, 0.2f);
        Assert.Equal(0.2f, m.GetFloat("_FadeAmount"));
        Assert.Throws<ArgumentException>(() => ShaderProperty.NameOf(int.MaxValue));
    }
}
