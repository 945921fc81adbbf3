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
        var prog = EffectShader(material, pass, fxaa, sameSize) ?? (fxaa ? copyFxaa : copy);
        RL.BeginTextureMode(dst.Rt);
        // A pass replaces every pixel of its target (whose old content means nothing: a pooled target, or the
        // window's image of the last frame), so it draws without blending. The passes write opaque colours, so the
        // picture is the same; software OpenGL then need not read and mix the old pixels, a good share of the cost
        // of a pass over the whole window. Switched here, where the target change has just drawn what was pending:
        // drawing the pending batch after the shader's images are given would unbind them.
        Rlgl.DisableColorBlend();
        RL.BeginShaderMode(prog.Shader);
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
        DrawQuad(src.Rt.Texture, dst.Width, dst.Height);
        Rlgl.EnableColorBlend();
        RL.EndShaderMode();
        RL.EndTextureMode();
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
    ShaderProgram? EffectShader(Material material, int pass, bool fxaa, bool sameSize)
    {
        var file = ShaderFiles.ForEffectMaterial(material.Name);
        if (file == ShaderFiles.CopyFragment) return null;
        var key = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{file}|{pass}|{(fxaa ? 1 : 0)}|{(sameSize ? 1 : 0)}");
        if (effectShaders.TryGetValue(key, out var prog)) return prog;
        if (effectShaders.TryGetValue(file, out var failed) && failed == null) return null;
        try
        {
            prog = ShaderProgram.Load(ShaderFiles.PostVertex, file, new[]
            {
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{ShaderFiles.PassDefine} {pass}"),
                ShaderFiles.AntialiasDefine + (fxaa ? " 1" : " 0"),
                ShaderFiles.SameSizeDefine + (sameSize ? " 1" : " 0"),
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
