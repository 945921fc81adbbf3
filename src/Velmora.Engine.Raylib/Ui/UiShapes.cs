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
    readonly Shader shader;
    readonly bool hasShader;
    readonly Texture2D white;
    readonly int locQuad, locBox, locRadius, locBorder, locSoft, locGrad, locGloss, locTop, locBottom, locBorderCol;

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
        shader = Rl.LoadShaderFromMemory(File.ReadAllText(vs), File.ReadAllText(fs));
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            error("UI shader could not be compiled; panels are drawn without smooth edges");
            return;
        }
        hasShader = true;
        locQuad = Rl.GetShaderLocation(shader, "quadSize");
        locBox = Rl.GetShaderLocation(shader, "box");
        locRadius = Rl.GetShaderLocation(shader, "radius");
        locBorder = Rl.GetShaderLocation(shader, "border");
        locSoft = Rl.GetShaderLocation(shader, "soft");
        locGrad = Rl.GetShaderLocation(shader, "gradEnd");
        locGloss = Rl.GetShaderLocation(shader, "gloss");
        locTop = Rl.GetShaderLocation(shader, "colTop");
        locBottom = Rl.GetShaderLocation(shader, "colBottom");
        locBorderCol = Rl.GetShaderLocation(shader, "borderCol");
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
        Rl.BeginShaderMode(shader);
        Rl.SetShaderValue(shader, locQuad, new Vector2(quad.Width, quad.Height), ShaderUniformDataType.Vec2);
        Rl.SetShaderValue(shader, locBox, box, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, locRadius, radius, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, locBorder, border, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, locSoft, soft, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, locGrad, gradEnd, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, locGloss, gloss, ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, locTop, top, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, locBottom, bottom, ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(shader, locBorderCol, borderCol, ShaderUniformDataType.Vec4);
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
        if (hasShader) Rl.UnloadShader(shader);
        Rl.UnloadTexture(white);
    }
}
