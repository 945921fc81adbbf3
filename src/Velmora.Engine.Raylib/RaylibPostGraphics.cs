using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using Material = Velmora.Engine.Render.Material;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Full-screen effects on the GPU: pooled render targets handed out by size, and blits that draw a source over a
/// whole target through an effect material's fragment shader (chosen by the material's name, see
/// <see cref="ShaderFiles.ForEffectMaterial"/>), with the material's floats and images as uniforms and the pass
/// number in "pass". Main thread, inside the frame's drawing.
/// </summary>
internal sealed unsafe class RaylibPostGraphics : IPostGraphics, IDisposable
{
    internal sealed class Target : RenderImage
    {
        public Target(int id, RenderTexture2D rt, int format) : base(id, rt.Texture.Width, rt.Texture.Height, format) { Rt = rt; }
        public RenderTexture2D Rt;
        public bool Held;
        public long LastUsed;
    }

    readonly List<Target> pool = new();
    readonly Dictionary<string, ShaderProgram?> effectShaders = new(StringComparer.Ordinal);
    readonly HashSet<string> reported = new(StringComparer.Ordinal);
    readonly ShaderProgram copy, copyFxaa;
    readonly GpuCache cache;
    readonly Log log;
    int nextId;
    long frame;

    public RaylibPostGraphics(GpuCache cache, Log log)
    {
        this.cache = cache;
        this.log = log;
        copy = ShaderProgram.Load(ShaderFiles.PostVertex, ShaderFiles.CopyFragment, new[] { ShaderFiles.AntialiasDefine + " 0" });
        try { copyFxaa = ShaderProgram.Load(ShaderFiles.PostVertex, ShaderFiles.CopyFragment, new[] { ShaderFiles.AntialiasDefine + " 1" }); }
        catch { copy.Dispose(); throw; }
    }

    /// <summary>Pooled off-screen targets (held or free).</summary>
    public int TargetCount => pool.Count;

    /// <summary>Whether passes that write to the window soften stepped edges (u_fxaa in their shader).</summary>
    public bool Antialias { get; set; }

    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;

    public int PropertyToId(string name) => ShaderProperty.PropertyToId(name);

    public RenderImage GetTemporary(int width, int height, int depthBits, int format) => Take(width, height, format);

    /// <summary>A pooled target of the given size, marked held.</summary>
    public Target Take(int width, int height, int format = RenderImage.FormatRgba8)
    {
        width = Math.Max(1, width); height = Math.Max(1, height);
        foreach (var t in pool)
            if (!t.Held && t.Width == width && t.Height == height && t.Format == format)
            {
                t.Held = true; t.LastUsed = frame;
                return t;
            }
        var rt = RL.LoadRenderTexture(width, height);
        if (rt.Id == 0) throw new InvalidOperationException($"cannot make a {width}x{height} render target");
        RL.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        RL.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        var target = new Target(++nextId, rt, format) { Held = true, LastUsed = frame };
        pool.Add(target);
        return target;
    }

    public void ReleaseTemporary(RenderImage image)
    {
        if (image is not Target t || !pool.Contains(t)) throw new ArgumentException($"{image} is not a render target of this renderer");
        if (!t.Held) throw new InvalidOperationException($"{image} was already released");
        t.Held = false;
        t.LastUsed = frame;
    }

    public void Blit(RenderImage source, RenderImage destination, Material material, int pass)
    {
        var src = AsTarget(source, "source");
        var dst = AsTarget(destination, "destination");
        bool fxaa = Antialias && ReferenceEquals(dst, screen);
        bool sameSize = src.Width == dst.Width && src.Height == dst.Height;
        if (!fxaa && sameSize && ReferenceEquals(dst, screen) && AddOnto(src, material, pass)) return;
        var prog = EffectShader(material, pass, fxaa, sameSize) ?? (fxaa ? copyFxaa : copy);
        RL.BeginTextureMode(dst.Rt);
        // A pass replaces every pixel of its target (whose old content means nothing: a pooled target, or the
        // window's image of the last frame), so it draws without blending. The passes write opaque colours, so the
        // picture is the same; software OpenGL then need not read and mix the old pixels, a good share of the cost
        // of a pass over the whole window. Switched here, where the target change has just drawn what was pending:
        // drawing the pending batch after the shader's images are given would unbind them.
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(prog.Shader);
        SetUniforms(prog, src, material, pass);
        DrawQuad(src.Rt.Texture, dst.Width, dst.Height);
        Rlgl.EnableColorBlend();
        RL.EndShaderMode();
        RL.EndTextureMode();
    }

    void SetUniforms(ShaderProgram prog, Target src, Material material, int pass)
    {
        prog.Set(prog.Loc(ShaderFiles.PassUniform), pass);
        prog.Set(prog.Loc(ShaderFiles.TexelSizeUniform), new Vector4(1f / src.Width, 1f / src.Height, src.Width, src.Height));
        if (material.Floats is Dictionary<string, float> floats)
            foreach (var (name, value) in floats) prog.Set(prog.Loc(name), value);
        else
            foreach (var (name, value) in material.Floats) prog.Set(prog.Loc(name), value);
        foreach (var (name, value) in material.Textures)
        {
            int loc = prog.Loc(name);
            if (loc < 0) continue;
            switch (value)
            {
                case Target t: RL.SetShaderValueTexture(prog.Shader, loc, t.Rt.Texture); break;
                case Texture tex: RL.SetShaderValueTexture(prog.Shader, loc, cache.Get(tex, null)); break;
            }
        }
    }

    /// <summary>When false, every pass is drawn over its whole destination (tests and comparisons of the picture).</summary>
    public bool SkipEmptyGlow { get; set; } = true;

    /// <summary>Side, in window pixels, of the squares the added part of a pass is drawn in.</summary>
    public const int GlowTile = 32;

    byte[] glowPixels = Array.Empty<byte>();
    readonly List<Vector4> glowTiles = new();

    /// <summary>A pass that gives its source plus a part that is nothing where one of its images is black
    /// (<see cref="ShaderFiles.AddedPasses"/>: the glow's combine), drawn into the window as the source copied pixel
    /// for pixel, then the added part blended on in the squares where that image is not black. The same pixels as
    /// the whole pass, without its work where there is nothing to add (most of a night view). False where it does
    /// not apply.</summary>
    bool AddOnto(Target src, Material material, int pass)
    {
        if (!SkipEmptyGlow || !NativeGl.CanReadAndCopy || screen == null) return false;
        var file = ShaderFiles.ForEffectMaterial(material.Name);
        if (!ShaderFiles.AddedPasses.TryGetValue(file, out var added) || added.Pass != pass) return false;
        if (!material.Textures.TryGetValue(added.Image, out var image) || image is not Target glow || !pool.Contains(glow)) return false;
        var prog = EffectShader(material, pass, false, true, addedOnly: true);
        if (prog == null) return false;

        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(NativeGl.ReadFramebuffer, src.Rt.Id);
        Rlgl.BindFramebuffer(NativeGl.DrawFramebuffer, 0);
        NativeGl.CopyFramebuffer(src.Width, src.Height);
        int n = glow.Width * glow.Height * 4;
        if (glowPixels.Length < n) glowPixels = new byte[n];
        Rlgl.BindFramebuffer(NativeGl.ReadFramebuffer, glow.Rt.Id);
        NativeGl.ReadPixels(0, 0, glow.Width, glow.Height, glowPixels);
        Rlgl.BindFramebuffer(NativeGl.Framebuffer, 0);
        GlowTiles(glowPixels, glow.Width, glow.Height, screen.Width, screen.Height, GlowTile, glowTiles);
        if (glowTiles.Count == 0) return true;

        RL.BeginTextureMode(screen.Rt);
        Rlgl.SetBlendFactors(1, 1, 0x8006);   // one, one, add: the window's picture plus the glow
        RL.BeginBlendMode(BlendMode.Custom);
        RL.BeginShaderMode(prog.Shader);
        SetUniforms(prog, src, material, pass);
        Rlgl.SetTexture(src.Rt.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        float w = screen.Width, h = screen.Height;
        foreach (var t in glowTiles)
        {
            float x0 = t.X, y0 = t.Y, x1 = t.X + t.Z, y1 = t.Y + t.W;
            // texture coordinates as the whole-window quad has them at these points
            Rlgl.TexCoord2f(x0 / w, 1 - y0 / h); Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(x0 / w, 1 - y1 / h); Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(x1 / w, 1 - y1 / h); Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(x1 / w, 1 - y0 / h); Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
        RL.EndBlendMode();
        RL.EndTextureMode();
        return true;
    }

    /// <summary>The squares (x, y, width, height in window pixels, rows from the top; runs along a row joined) of a
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> window whose pixels, sampling the
    /// <paramref name="width"/> × <paramref name="height"/> image <paramref name="rgba"/> (rows from the bottom)
    /// smoothly stretched over the window, can meet a texel that is not black.</summary>
    public static void GlowTiles(byte[] rgba, int width, int height, int screenWidth, int screenHeight, int tile, List<Vector4> into)
    {
        into.Clear();
        int cols = (screenWidth + tile - 1) / tile, rows = (screenHeight + tile - 1) / tile;
        for (int ty = 0; ty < rows; ty++)
        {
            int runStart = -1;
            for (int tx = 0; tx <= cols; tx++)
            {
                bool lit = tx < cols && AnyLit(tx, ty);
                if (lit && runStart < 0) runStart = tx;
                if (lit || runStart < 0) continue;
                float x = runStart * tile, y = ty * tile;
                into.Add(new Vector4(x, y, MathF.Min(tx * tile, screenWidth) - x, MathF.Min(y + tile, screenHeight) - y));
                runStart = -1;
            }
        }

        bool AnyLit(int tx, int ty)
        {
            // The texels a smooth sample can reach from the square's pixels, one more on each side for rounding.
            int px0 = tx * tile, px1 = Math.Min(screenWidth, px0 + tile) - 1;
            int py0 = ty * tile, py1 = Math.Min(screenHeight, py0 + tile) - 1;
            int c0 = Math.Max(0, (int)MathF.Floor((px0 + 0.5f) * width / screenWidth - 0.5f) - 1);
            int c1 = Math.Min(width - 1, (int)MathF.Floor((px1 + 0.5f) * width / screenWidth - 0.5f) + 2);
            // window rows from the top; the image's rows from the bottom
            int r0 = Math.Max(0, (int)MathF.Floor((screenHeight - Centre(py1)) * height / (float)screenHeight - 0.5f) - 1);
            int r1 = Math.Min(height - 1, (int)MathF.Floor((screenHeight - Centre(py0)) * height / (float)screenHeight - 0.5f) + 2);
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++)
                {
                    int i = (r * width + c) * 4;
                    if ((rgba[i] | rgba[i + 1] | rgba[i + 2]) != 0) return true;
                }
            return false;
        }

        static float Centre(int y) => y + 0.5f;
    }

    /// <summary>A quad over the target, texture coordinates matching the image as stored (no flip).</summary>
    static void DrawQuad(Texture2D texture, int width, int height)
    {
        Rlgl.SetTexture(texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(0, 0);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(0, height);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(width, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Makes the programs of the passes of the effect material <paramref name="materialName"/> and draws each
    /// once as the renderer draws it for a view of the window's size (software OpenGL compiles a program's drawing
    /// code at its first draw): its passes between working images, and the part a pass adds onto the window.</summary>
    public void Prepare(string materialName, int passes)
    {
        var material = new Material(materialName) { Shader = ShaderKind.PostEffect };
        var a = Take(64, 36);
        var b = Take(16, 9);
        var black = Take(16, 9);
        RL.BeginTextureMode(black.Rt); RL.ClearBackground(Raylib_cs.Color.Black); RL.EndTextureMode();
        var file = ShaderFiles.ForEffectMaterial(materialName);
        material.SetTexture(ShaderFiles.AddedPasses.TryGetValue(file, out var added) ? added.Image : "_BloomTex", black);
        for (int pass = 0; pass < passes; pass++)
            if (pass != added.Pass || added.Image == null) Blit(a, b, material, pass);
        // the added part alone into the window, where a black image adds nothing
        if (added.Image != null && EffectShader(material, added.Pass, false, true, addedOnly: true) is { } prog)
        {
            var w = Screen(ScreenWidth, ScreenHeight);
            RL.BeginTextureMode(w.Rt);
            Rlgl.SetBlendFactors(1, 1, 0x8006);
            RL.BeginBlendMode(BlendMode.Custom);
            RL.BeginShaderMode(prog.Shader);
            SetUniforms(prog, a, material, added.Pass);
            DrawQuad(a.Rt.Texture, 2, 2);
            RL.EndShaderMode();
            RL.EndBlendMode();
            RL.EndTextureMode();
        }
        foreach (var t in pool) if (t.Held) ReleaseTemporary(t);
    }

    /// <summary>Ends a frame: targets left held by an effect are taken back (and reported once); targets unused for
    /// a few seconds (an old window size) are unloaded.</summary>
    public void EndFrame()
    {
        frame++;
        for (int i = pool.Count - 1; i >= 0; i--)
        {
            var t = pool[i];
            if (t.Held)
            {
                Report("leak", "a full-screen effect kept a temporary render target past its step; it was taken back");
                t.Held = false;
            }
            if (frame - t.LastUsed > 180) { RL.UnloadRenderTexture(t.Rt); pool.RemoveAt(i); }
        }
    }

    Target? screen;

    /// <summary>The window's back buffer as a destination (the last effect of a camera writes straight to it).</summary>
    public Target Screen(int width, int height)
    {
        if (screen == null || screen.Width != width || screen.Height != height)
        {
            var rt = new RenderTexture2D { Id = 0, Texture = new Texture2D { Id = 0, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 } };
            screen = new Target(++nextId, rt, RenderImage.FormatRgba8);
        }
        return screen;
    }

    Target AsTarget(RenderImage image, string role) =>
        image is Target t && (pool.Contains(t) || (ReferenceEquals(t, screen) && role == "destination")) ? t : throw new ArgumentException($"blit {role} {image} is not a render target of this renderer");

    /// <summary>The program of an effect material's pass, made once per pass, edge choice and whether source and
    /// destination have one size: these are constants in it, so each program holds only the work of its own pass.</summary>
    ShaderProgram? EffectShader(Material material, int pass, bool fxaa, bool sameSize, bool addedOnly = false)
    {
        var file = ShaderFiles.ForEffectMaterial(material.Name);
        if (file == ShaderFiles.CopyFragment) return null;
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{file}|{pass}|{(fxaa ? 1 : 0)}|{(sameSize ? 1 : 0)}|{(addedOnly ? 1 : 0)}");
        if (effectShaders.TryGetValue(key, out var prog)) return prog;
        if (effectShaders.TryGetValue(file, out var failed) && failed == null) return null;
        try
        {
            prog = ShaderProgram.Load(ShaderFiles.PostVertex, file, new[]
            {
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{ShaderFiles.PassDefine} {pass}"),
                ShaderFiles.AntialiasDefine + (fxaa ? " 1" : " 0"),
                ShaderFiles.SameSizeDefine + (sameSize ? " 1" : " 0"),
                ShaderFiles.AddedOnlyDefine + (addedOnly ? " 1" : " 0"),
            });
        }
        catch (Exception e) when (e is FileNotFoundException or InvalidOperationException)
        {
            Report(file, $"effect material '{material.Name}' has no usable shader ({e.Message}); it draws as a plain copy");
            effectShaders[file] = null;
            return null;
        }
        effectShaders[key] = prog;
        return prog;
    }

    void Report(string key, string text)
    {
        if (reported.Add(key)) log.Error("render: " + text);
    }

    public void Dispose()
    {
        foreach (var t in pool) RL.UnloadRenderTexture(t.Rt);
        pool.Clear();
        foreach (var p in effectShaders.Values) p?.Dispose();
        effectShaders.Clear();
        copy.Dispose();
        copyFxaa.Dispose();
    }
}
