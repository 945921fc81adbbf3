using System.Numerics;
using Raylib_cs;
using Velmora.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Ui;

/// <summary>
/// The icons of the set the game handed over, each drawn once in white with raylib shapes (through
/// <see cref="IIconPainter"/>) into one atlas texture with mipmaps, then drawn tinted at any size (the downscaled
/// mipmaps give smooth edges). Each icon is drawn in a unit square (0..1, y down). Build it after the window opened
/// and outside a frame's drawing; main thread.
/// </summary>
internal sealed class UiIcons : IDisposable
{
    const int Cell = 128, Pad = 6, Columns = 8;
    readonly RenderTexture2D atlas;
    readonly int rows, count;

    /// <param name="set">The icons to draw; cell 0 of the atlas stays empty for no icon.</param>
    public UiIcons(IconSet set)
    {
        var icons = set.All;
        count = icons.Count;
        rows = (count + 1 + Columns - 1) / Columns;
        atlas = Rl.LoadRenderTexture(Columns * Cell, rows * Cell);
        Rl.BeginTextureMode(atlas);
        Rl.ClearBackground(new Color(255, 255, 255, 0));
        foreach (var icon in icons)
        {
            int i = icon.Id;
            var p = new Painter(new Vector2(i % Columns * Cell + Pad, i / Columns * Cell + Pad), Cell - 2 * Pad);
            set.Paint(icon, p);
            p.EndErase();
        }
        Rl.EndTextureMode();
        var tex = atlas.Texture;
        Rl.GenTextureMipmaps(ref tex);
        Rl.SetTextureFilter(tex, TextureFilter.Trilinear);
    }

    /// <summary>Draws <paramref name="icon"/> filling the square <paramref name="dest"/> (window pixels).</summary>
    public void Draw(Icon icon, Rectangle dest, Color tint, float rotation = 0f)
    {
        if (icon.IsNone || icon.Id > count || dest.Width <= 0) return;
        int i = icon.Id;
        int x = i % Columns * Cell, y = i / Columns * Cell;
        // render textures are stored bottom-up: flip the source rectangle
        var src = new Rectangle(x, rows * Cell - y - Cell, Cell, -Cell);
        var half = new Vector2(dest.Width / 2, dest.Height / 2);
        Rl.DrawTexturePro(atlas.Texture, src, new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, rotation, tint);
    }

    public void Dispose() => Rl.UnloadRenderTexture(atlas);

    /// <summary>Shape calls in the icon's unit square. Erasing writes transparency (or a partial alpha, for the
    /// darker parts of two-tone icons) instead of blending.</summary>
    sealed class Painter : IIconPainter
    {
        readonly Vector2 origin;
        readonly float size;
        bool erasing;
        byte alpha = 255;
        public Painter(Vector2 origin, float size) { this.origin = origin; this.size = size; }

        Vector2 P(float x, float y) => origin + new Vector2(x, y) * size;
        float L(float v) => v * size;
        Color C => erasing ? new Color((byte)255, (byte)255, (byte)255, alpha) : new Color((byte)255, (byte)255, (byte)255, (byte)255);

        /// <summary>From here on, shapes set the alpha to <paramref name="a"/> (0 = cut out).</summary>
        public void Erase(float a = 0f)
        {
            if (!erasing)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendFactors(1, 0, 0x8006);   // source replaces destination
                Rl.BeginBlendMode(BlendMode.Custom);
                erasing = true;
            }
            alpha = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
        }

        public void EndErase()
        {
            if (!erasing) return;
            Rl.EndBlendMode();
            erasing = false;
        }

        public void Circle(float x, float y, float r) => Rl.DrawCircleSector(P(x, y), L(r), 0, 360, 48, C);
        public void Ring(float x, float y, float r0, float r1, float a0 = 0, float a1 = 360) => Rl.DrawRing(P(x, y), L(r0), L(r1), a0, a1, 48, C);
        public void Rect(float x, float y, float w, float h) => Rl.DrawRectangleRec(new Rectangle(P(x, y), L(w), L(h)), C);
        public void RRect(float x, float y, float w, float h, float r)
        {
            float m = MathF.Min(w, h);
            Rl.DrawRectangleRounded(new Rectangle(P(x, y), L(w), L(h)), m <= 0 ? 0 : Math.Clamp(2 * r / m, 0, 1), 12, C);
        }

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy)
        {
            Vector2 a = P(ax, ay), b = P(bx, by), c = P(cx, cy);
            float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            if (cross > 0) (b, c) = (c, b);   // raylib wants counter-clockwise on screen
            Rl.DrawTriangle(a, b, c, C);
        }

        /// <summary>A convex polygon (points in order, either direction).</summary>
        public void Poly(params float[] xy)
        {
            for (int i = 2; i + 3 < xy.Length; i += 2)
                Tri(xy[0], xy[1], xy[i], xy[i + 1], xy[i + 2], xy[i + 3]);
        }

        /// <summary>A thick line with round ends.</summary>
        public void Line(float ax, float ay, float bx, float by, float w)
        {
            Rl.DrawLineEx(P(ax, ay), P(bx, by), L(w), C);
            Rl.DrawCircleSector(P(ax, ay), L(w / 2), 0, 360, 24, C);
            Rl.DrawCircleSector(P(bx, by), L(w / 2), 0, 360, 24, C);
        }

        /// <summary>A rectangle of size (w, h) centred at (x, y), turned by <paramref name="deg"/>.</summary>
        public void TurnedRect(float x, float y, float w, float h, float deg)
        {
            float a = deg * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
            Vector2 Corner(float dx, float dy) => new(x + dx * c - dy * s, y + dx * s + dy * c);
            var p0 = Corner(-w / 2, -h / 2); var p1 = Corner(w / 2, -h / 2); var p2 = Corner(w / 2, h / 2); var p3 = Corner(-w / 2, h / 2);
            Poly(p0.X, p0.Y, p1.X, p1.Y, p2.X, p2.Y, p3.X, p3.Y);
        }

        public void Star(float x, float y, float r0, float r1, int points = 5)
        {
            for (int i = 0; i < points * 2; i++)
            {
                float a0 = (i * MathF.PI / points) - MathF.PI / 2, a1 = ((i + 1) * MathF.PI / points) - MathF.PI / 2;
                float ra = i % 2 == 0 ? r1 : r0, rb = i % 2 == 0 ? r0 : r1;
                Tri(x, y, x + MathF.Cos(a0) * ra, y + MathF.Sin(a0) * ra, x + MathF.Cos(a1) * rb, y + MathF.Sin(a1) * rb);
            }
        }
    }
}
