using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Ui;

/// <summary>
/// Draws rounded boxes for the UI: anti-aliased edges, vertical gradients, outlines and soft shadows, from the
/// signed-distance shader in assets/shaders/ui_panel.*. Boxes are collected and drawn many to a call: each corner
/// carries its box's shape and colours, so boxes that follow each other go out in one draw until something else is
/// drawn (<see cref="Flush"/>; the UI calls it before each text and icon, so the order on screen stays as asked).
/// Without the shader (a missing file, a driver that rejects it) the boxes are drawn with raylib's plain shapes
/// instead. Needs an open window; main thread.
/// </summary>
internal sealed unsafe partial class UiShapes : IDisposable
{
    static readonly string[] PlainDefines = { "TEXTURED_CONST 0" }, TexturedDefines = { "TEXTURED_CONST 1" };
    const int MaxBoxes = 2048;
    readonly Program plain, textured;
    readonly bool hasShader;
    readonly Texture2D white;
    readonly Vertex[] vertices = new Vertex[MaxBoxes * 4];
    readonly uint vao, vbo, ebo;
    int boxes;
    uint batchTexture;   // 0: boxes without a picture

    /// <summary>A corner of a box: where it is on the window and inside its quad, and the box's shape and colours.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Vertex
    {
        public Vector2 Pos, Local;
        public Vector4 Box, Shape, Top, Bottom, BorderCol;
        public float Gloss;
    }

    /// <summary>The box shader made without (plain) or with a picture, and its locations.</summary>
    readonly struct Program
    {
        public Program(Shader shader)
        {
            Shader = shader;
            Mvp = Rl.GetShaderLocation(shader, "mvp");
            Sampler = Rl.GetShaderLocation(shader, "texture0");
        }
        public readonly Shader Shader;
        public readonly int Mvp, Sampler;
    }

    static readonly (string Name, int Size, int Offset)[] Attributes =
    {
        ("vertexPosition", 2, 0), ("a_local", 2, 8), ("a_box", 4, 16), ("a_shape", 4, 32),
        ("a_colTop", 4, 48), ("a_colBottom", 4, 64), ("a_borderCol", 4, 80), ("a_gloss", 1, 96),
    };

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
        var b = Rl.LoadShaderFromMemory(vsText, ShaderFiles.WithDefines(fsText, TexturedDefines));
        bool Valid(Shader s) => Rl.IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();
        if (!Valid(a) || !Valid(b))
        {
            if (Valid(a)) Rl.UnloadShader(a);
            if (Valid(b)) Rl.UnloadShader(b);
            error("UI shader could not be compiled; panels are drawn without smooth edges");
            return;
        }
        plain = new Program(a);
        textured = new Program(b);

        // One vertex array for both programs: they share the vertex shader, so their attributes are asked of one.
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = vertices) vbo = Rlgl.LoadVertexBuffer(v, vertices.Length * sizeof(Vertex), true);
        foreach (var (name, size, offset) in Attributes)
        {
            int loc = Rl.GetShaderLocationAttrib(a, name);
            if (loc < 0 || Rl.GetShaderLocationAttrib(b, name) != loc)
            {
                error($"UI shader: attribute {name} not found alike in both programs; panels are drawn without smooth edges");
                Rlgl.DisableVertexArray();
                UnloadVertexArray(vao); UnloadVertexBuffer(vbo);
                Rl.UnloadShader(a); Rl.UnloadShader(b);
                return;
            }
            Rlgl.SetVertexAttribute((uint)loc, size, 0x1406 /* float */, false, sizeof(Vertex), offset);
            Rlgl.EnableVertexAttribute((uint)loc);
        }
        var indices = new ushort[MaxBoxes * 6];
        for (int i = 0; i < MaxBoxes; i++)
        {
            ushort k = (ushort)(i * 4);
            indices[i * 6] = k; indices[i * 6 + 1] = (ushort)(k + 1); indices[i * 6 + 2] = (ushort)(k + 2);
            indices[i * 6 + 3] = k; indices[i * 6 + 4] = (ushort)(k + 2); indices[i * 6 + 5] = (ushort)(k + 3);
        }
        fixed (ushort* ix = indices) ebo = Rlgl.LoadVertexBufferElement(ix, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        hasShader = true;
    }

    public bool Smooth => hasShader;
    public Texture2D White => white;

    /// <summary>Draw calls made for boxes since the counter was last read (the bench and tests look at it).</summary>
    public int Draws { get; private set; }
    public int TakeDraws() { int d = Draws; Draws = 0; return d; }

    /// <summary>A rounded box at <paramref name="r"/> (window pixels) filled from <paramref name="top"/> to
    /// <paramref name="bottom"/>, with an optional outline and texture.</summary>
    public void Box(Rectangle r, float radius, Vector4 top, Vector4 bottom, float border = 0, Vector4 borderCol = default,
        float gradEnd = 1f, Texture2D? texture = null, Vector4? textureTint = null, float gloss = 0f, float rotation = 0f)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        if (!hasShader) { FallbackBox(r, radius, top, bottom, border, borderCol, texture, textureTint); return; }
        const float margin = 1.5f;
        var quad = new Rectangle(r.X - margin, r.Y - margin, r.Width + 2 * margin, r.Height + 2 * margin);
        var tint = textureTint ?? Vector4.One;
        Add(quad, new Vector4(margin, margin, r.Width, r.Height), radius, border, 0.75f, gradEnd,
            top * (texture != null ? tint : Vector4.One), bottom * (texture != null ? tint : Vector4.One), borderCol, texture?.Id ?? 0, gloss, rotation, null);
    }

    /// <summary>A soft shadow of a rounded box: <paramref name="blur"/> pixels of fade around <paramref name="r"/>.
    /// <paramref name="covered"/>, where given, is a part of the window that something opaque is drawn over next
    /// (the box that casts the shadow): no shadow is drawn there.</summary>
    public void Shadow(Rectangle r, float radius, float blur, Vector4 color, float rotation = 0f, Rectangle? covered = null)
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
        Add(quad, new Vector4(m, m, r.Width, r.Height), radius, 0, MathF.Max(blur * 0.5f, 0.75f), 1f, color, color, default, 0, 0f, rotation,
            rotation == 0f ? covered : null);
    }

    /// <summary>The part of a box drawn at <paramref name="r"/> with <paramref name="radius"/> that its fill covers
    /// wholly (inside the rounded corners and clear of the edge's fade), or null when there is none.</summary>
    public static Rectangle? Inside(Rectangle r, float radius)
    {
        float inset = MathF.Ceiling(MathF.Min(radius, MathF.Min(r.Width, r.Height) / 2) * 0.3f + 1.5f);
        var c = new Rectangle(r.X + inset, r.Y + inset, r.Width - 2 * inset, r.Height - 2 * inset);
        return c.Width > 0 && c.Height > 0 ? c : null;
    }

    void Add(Rectangle quad, Vector4 box, float radius, float border, float soft, float gradEnd, Vector4 top, Vector4 bottom,
        Vector4 borderCol, uint texture, float gloss, float rotation, Rectangle? hole)
    {
        if (texture != batchTexture) { Flush(); batchTexture = texture; }
        if (border <= 0) { border = 0; borderCol = Vector4.Zero; }
        var v = new Vertex
        {
            Box = box, Shape = new Vector4(radius, border, soft, gradEnd), Top = top, Bottom = bottom, BorderCol = borderCol, Gloss = gloss,
        };
        if (hole is not { } h || !Cut(quad, h, out var parts, out int count))
        {
            Quad(ref v, quad, quad, rotation);
            return;
        }
        for (int i = 0; i < count; i++) Quad(ref v, quad, parts[i], 0f);
    }

    readonly Rectangle[] strips = new Rectangle[4];

    /// <summary>The quad less the hole, as up to four strips (above, below, left and right of it).</summary>
    bool Cut(Rectangle quad, Rectangle hole, out Rectangle[] parts, out int count)
    {
        parts = strips; count = 0;
        float x0 = MathF.Max(quad.X, hole.X), y0 = MathF.Max(quad.Y, hole.Y);
        float x1 = MathF.Min(quad.X + quad.Width, hole.X + hole.Width), y1 = MathF.Min(quad.Y + quad.Height, hole.Y + hole.Height);
        if (x1 <= x0 || y1 <= y0) return false;
        float qx1 = quad.X + quad.Width, qy1 = quad.Y + quad.Height;
        if (y0 > quad.Y) strips[count++] = new Rectangle(quad.X, quad.Y, quad.Width, y0 - quad.Y);
        if (qy1 > y1) strips[count++] = new Rectangle(quad.X, y1, quad.Width, qy1 - y1);
        if (x0 > quad.X) strips[count++] = new Rectangle(quad.X, y0, x0 - quad.X, y1 - y0);
        if (qx1 > x1) strips[count++] = new Rectangle(x1, y0, qx1 - x1, y1 - y0);
        return true;
    }

    /// <summary>Adds the part <paramref name="part"/> of the box's quad <paramref name="quad"/>, turned about the quad's
    /// centre by <paramref name="rotation"/> degrees.</summary>
    void Quad(ref Vertex v, Rectangle quad, Rectangle part, float rotation)
    {
        if (part.Width <= 0 || part.Height <= 0) return;
        if (boxes == MaxBoxes) Flush();
        var centre = new Vector2(quad.X + quad.Width / 2, quad.Y + quad.Height / 2);
        float c = 1f, s = 0f;
        if (rotation != 0f) { float a = rotation * MathF.PI / 180f; c = MathF.Cos(a); s = MathF.Sin(a); }
        int at = boxes * 4;
        for (int k = 0; k < 4; k++)
        {
            // corners in the order of the index pattern: top left, bottom left, bottom right, top right
            var p = new Vector2(k < 2 ? part.X : part.X + part.Width, k == 0 || k == 3 ? part.Y : part.Y + part.Height);
            v.Local = p - new Vector2(quad.X, quad.Y);
            var o = p - centre;
            v.Pos = rotation == 0f ? p : centre + new Vector2(o.X * c - o.Y * s, o.X * s + o.Y * c);
            vertices[at + k] = v;
        }
        boxes++;
    }

    /// <summary>Draws the boxes collected so far (after whatever raylib holds, drawn first), in the order they came.</summary>
    public void Flush()
    {
        if (boxes == 0) return;
        Rlgl.DrawRenderBatchActive();
        var p = batchTexture != 0 ? textured : plain;
        Rlgl.EnableShader(p.Shader.Id);
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(p.Mvp, mvp);
        if (batchTexture != 0)
        {
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(batchTexture);
            int unit = 0;
            Rlgl.SetUniform(p.Sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        }
        Rlgl.EnableVertexArray(vao);
        fixed (Vertex* v = vertices) Rlgl.UpdateVertexBuffer(vbo, v, boxes * 4 * sizeof(Vertex), 0);
        NativeGl.DrawVertexArrayElements(0, boxes * 6, null);
        Rlgl.DisableVertexArray();
        if (batchTexture != 0) Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Draws++;
        boxes = 0;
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

    [LibraryImport("raylib", EntryPoint = "rlUnloadVertexArray")]
    private static partial void UnloadVertexArray(uint id);

    [LibraryImport("raylib", EntryPoint = "rlUnloadVertexBuffer")]
    private static partial void UnloadVertexBuffer(uint id);

    public void Dispose()
    {
        if (hasShader)
        {
            Rl.UnloadShader(plain.Shader); Rl.UnloadShader(textured.Shader);
            UnloadVertexArray(vao); UnloadVertexBuffer(vbo); UnloadVertexBuffer(ebo);
        }
        Rl.UnloadTexture(white);
    }
}
