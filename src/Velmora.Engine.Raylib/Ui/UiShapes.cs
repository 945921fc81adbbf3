using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Ui;

/// <summary>
/// Draws rounded boxes for the UI: anti-aliased edges, vertical gradients, outlines and soft shadows, from the
/// signed-distance shader in assets/shaders/ui_panel.*. Without the shader (a missing file, a driver that rejects
/// it) the boxes are drawn with raylib's plain shapes instead. Needs an open window; main thread.
/// </summary>
internal sealed class UiShapes : IDisposable
{
    static readonly string[] PlainDefines = { "BORDER_CONST 0" }, OutlinedDefines = { "BORDER_CONST 1" };
    readonly Program plain, outlined;
    readonly bool hasShader;
    readonly Texture2D white;

    /// <summary>The box shader made without (plain) or with the outline's work, and its uniform locations.</summary>
    readonly struct Program
    {
        public Program(Shader shader)
        {
            Shader = shader;
            Quad = Rl.GetShaderLocation(shader, "quadSize");
            Box = Rl.GetShaderLocation(shader, "box");
            Radius = Rl.GetShaderLocation(shader, "radius");
            Border = Rl.GetShaderLocation(shader, "border");
            Soft = Rl.GetShaderLocation(shader, "soft");
            Grad = Rl.GetShaderLocation(shader, "gradEnd");
            Gloss = Rl.GetShaderLocation(shader, "gloss");
            Top = Rl.GetShaderLocation(shader, "colTop");
            Bottom = Rl.GetShaderLocation(shader, "colBottom");
            BorderCol = Rl.GetShaderLocation(shader, "borderCol");
        }
        public readonly Shader Shader;
        public readonly int Quad, Box, Radius, Border, Soft, Grad, Gloss, Top, Bottom, BorderCol;
    }

    public UiShapes(Action<string> error)
    {
        var img = Rl.GenImageColor(1, 1, Color.White);
        white = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);

        string dir = Path.Combine(AppContext.BaseDirectory, "assets", "shaders");
        string vs = Path.Combine(dir, "ui_panel.vs"), fs = Path.Combine(dir, "ui_panel.fs");
        if (!File.Exists(vs) || !File.Exists(fs))
        {
            error($"UI shader missing ({fs}); panels are drawn without smooth edges");
            return;
        }
        string vsText = File.ReadAllText(vs), fsText = File.ReadAllText(fs);
        var a = Rl.LoadShaderFromMemory(vsText, ShaderFiles.WithDefines(fsText, PlainDefines));
        var b = Rl.LoadShaderFromMemory(vsText, ShaderFiles.WithDefines(fsText, OutlinedDefines));
        bool Valid(Shader s) => Rl.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();
        if (!Valid(a) || !Valid(b))
        {
            if (Valid(a)) Rl.UnloadShader(a);
            if (Valid(b)) Rl.UnloadShader(b);
            error("UI shader could not be compiled; panels are drawn without smooth edges");
            return;
        }
        hasShader = true;
        plain = new Program(a);
        outlined = new Program(b);
    }

    public bool Smooth => hasShader;
    public Texture2D White => white;

    /// <summary>A rounded box at <paramref name="r"/> (window pixels) filled from <paramref name="top"/> to
    /// <paramref name="bottom"/>, with an optional outline and texture.</summary>
    public void Box(Rectangle r, float radius, Vector4 top, Vector4 bottom, float border = 0, Vector4 borderCol = default,
        float gradEnd = 1f, Texture2D? texture = null, Vector4? textureTint = null, float gloss = 0f, float rotation = 0f)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (!hasShader) { FallbackBox(r, radius, top, bottom, border, borderCol, texture, textureTint); return; }
        const float margin = 1.5f;
        var quad = new Rectangle(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
        var tex = texture ?? white;
        var tint = textureTint ?? Vector4.One;
        Draw(quad, new Vector4(margin, margin, r.Width, r.Height), radius, border, 0.75f, gradEnd,
            top * (texture != null ? tint : Vector4.One), bottom * (texture != null ? tint : Vector4.One), borderCol, tex, gloss, rotation);
    }

    /// <summary>A soft shadow of a rounded box: <paramref name="blur"/> pixels of fade around <paramref name="r"/>.</summary>
    public void Shadow(Rectangle r, float radius, float blur, Vector4 color, float rotation = 0f)
    {
        if (r.Width <= 0 || r.Height <= 0 || color.W <= 0) return;
        if (!hasShader)
        {
            for (int i = 3; i >= 1; i--)
            {
                float g = blur * i / 3f;
                var rr = new Rectangle(r.X - g / 2, r.Y - g / 2, r.Width + g, r.Height + g);
                Rl.DrawRectangleRounded(rr, Roundness(rr, radius + g / 2), 12, ToRl(color * new Vector4(1, 1, 1, 0.35f)));
            }
            return;
        }
        float m = blur + 2;
        var quad = new Rectangle(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);
        Draw(quad, new Vector4(m, m, r.Width, r.Height), radius, 0, MathF.Max(blur * 0.5f, 0.75f), 1f, color, color, default, white, 0f, rotation);
    }

    void Draw(Rectangle quad, Vector4 box, float radius, float border, float soft, float gradEnd, Vector4 top, Vector4 bottom, Vector4 borderCol, Texture2D tex, float gloss, float rotation)
    {
        var p = border > 0 ? outlined : plain;
        var shader = p.Shader;
        Rl.BeginShaderMode(shader);
        Rl.SetShaderValue(shader, p.Quad, new Vector2(quad.Width, quad.Height), ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(shader, p.Box, box, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, p.Radius, radius, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, p.Border, border, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, p.Soft, soft, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, p.Grad, gradEnd, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, p.Gloss, gloss, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, p.Top, top, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, p.Bottom, bottom, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, p.BorderCol, borderCol, ShaderUniformDataType.Vec4);
        // drawn about its centre so that a turned box turns in place
        var half = new Vector2(quad.Width / 2, quad.Height / 2);
        var dest = new Rectangle(quad.X + half.X, quad.Y + half.Y, quad.Width, quad.Height);
        Rl.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, half, rotation, Color.White);
        Rl.EndShaderMode();
    }

    static float Roundness(Rectangle r, float radius)
    {
        float m = MathF.Min(r.Width, r.Height);
        return m <= 0 ? 0 : Math.Clamp(2 * radius / m, 0f, 1f);
    }

    static void FallbackBox(Rectangle r, float radius, Vector4 top, Vector4 bottom, float border, Vector4 borderCol, Texture2D? texture, Vector4? tint)
    {
        float rn = Roundness(r, radius);
        Rl.DrawRectangleRounded(r, rn, 16, ToRl((top + bottom) * 0.5f));
        if (texture is { } t)
            Rl.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), r, Vector2.Zero, 0, ToRl(tint ?? Vector4.One));
        if (border > 0 && borderCol.W > 0) Rl.DrawRectangleRoundedLinesEx(r, rn, 16, border, ToRl(borderCol));
    }

    /// <summary>A raylib colour from channels 0..1 (clamped).</summary>
    public static Color ToRl(Vector4 c) => new(
        (byte)Math.Clamp(MathF.Round(c.X * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.Y * 255), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.Z * 255), 0, 255), (byte)Math.Clamp(MathF.Round(c.W * 255), 0, 255));

    public void Dispose()
    {
        if (hasShader) { Rl.UnloadShader(plain.Shader); Rl.UnloadShader(outlined.Shader); }
        Rl.UnloadTexture(white);
    }
}
