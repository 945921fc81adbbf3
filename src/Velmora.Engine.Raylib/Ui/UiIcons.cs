using System.Numerics;
using Raylib_cs;
using Velmora.Engine.UI;
using Rl = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib.Ui;

/// <summary>
/// The built-in icons, drawn once in white with raylib shapes into one atlas texture with mipmaps, then drawn tinted
/// at any size (the downscaled mipmaps give smooth edges). Each icon is drawn in a unit square (0..1, y down).
/// Build it after the window opened and outside a frame's drawing; main thread.
/// </summary>
internal sealed class UiIcons : IDisposable
{
    const int Cell = 128, Pad = 6, Columns = 8;
    readonly RenderTexture2D atlas;
    readonly int rows;

    public UiIcons()
    {
        var icons = Enum.GetValues<Icon>();
        rows = (icons.Length + Columns - 1) / Columns;
        atlas = Rl.LoadRenderTexture(Columns * Cell, rows * Cell);
        Rl.BeginTextureMode(atlas);
        Rl.ClearBackground(new Color(255, 255, 255, 0));
        foreach (var icon in icons)
        {
            if (icon == Icon.None) continue;
            int i = (int)icon;
            var p = new Painter(new Vector2(i % Columns * Cell + Pad, i / Columns * Cell + Pad), Cell - 2 * Pad);
            Paint(icon, p);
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
        if (icon == Icon.None || dest.Width <= 0) return;
        int i = (int)icon;
        int x = i % Columns * Cell, y = i / Columns * Cell;
        // render textures are stored bottom-up: flip the source rectangle
        var src = new Rectangle(x, rows * Cell - y - Cell, Cell, -Cell);
        var half = new Vector2(dest.Width / 2, dest.Height / 2);
        Rl.DrawTexturePro(atlas.Texture, src, new Rectangle(dest.X + half.X, dest.Y + half.Y, dest.Width, dest.Height), half, rotation, tint);
    }

    public void Dispose() => Rl.UnloadRenderTexture(atlas);

    /// <summary>Shape calls in the icon's unit square. Erasing writes transparency (or a partial alpha, for the
    /// darker parts of two-tone icons) instead of blending.</summary>
    sealed class Painter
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

    static void Speaker(Painter p)
    {
        p.RRect(0.12f, 0.36f, 0.18f, 0.28f, 0.03f);
        p.Poly(0.26f, 0.36f, 0.5f, 0.16f, 0.5f, 0.84f, 0.26f, 0.64f);
    }

    static void Arrow(Painter p, float ax, float ay, float bx, float by, float w, float head)
    {
        p.Line(ax, ay, bx, by, w);
        var d = Vector2.Normalize(new Vector2(bx - ax, by - ay));
        var n = new Vector2(-d.Y, d.X);
        var tip = new Vector2(bx, by);
        var l = tip - d * head + n * head; var r = tip - d * head - n * head;
        p.Line(l.X, l.Y, bx, by, w);
        p.Line(r.X, r.Y, bx, by, w);
    }

    static void Paint(Icon icon, Painter p)
    {
        switch (icon)
        {
            case Icon.Coin:
                p.Circle(0.5f, 0.5f, 0.46f);
                p.Erase(0.55f);
                p.Ring(0.5f, 0.5f, 0.33f, 0.38f);
                p.RRect(0.44f, 0.3f, 0.12f, 0.4f, 0.05f);
                break;
            case Icon.Lock:
                p.Ring(0.5f, 0.4f, 0.16f, 0.25f, 180, 360);
                p.Rect(0.25f, 0.4f, 0.09f, 0.1f);
                p.Rect(0.66f, 0.4f, 0.09f, 0.1f);
                p.RRect(0.16f, 0.44f, 0.68f, 0.48f, 0.09f);
                p.Erase();
                p.Circle(0.5f, 0.62f, 0.07f);
                p.Poly(0.46f, 0.64f, 0.54f, 0.64f, 0.57f, 0.8f, 0.43f, 0.8f);
                break;
            case Icon.Play:
                p.Poly(0.26f, 0.12f, 0.86f, 0.5f, 0.26f, 0.88f);
                break;
            case Icon.Pause:
                p.RRect(0.2f, 0.14f, 0.2f, 0.72f, 0.05f);
                p.RRect(0.6f, 0.14f, 0.2f, 0.72f, 0.05f);
                break;
            case Icon.Settings:
                for (int i = 0; i < 8; i++) p.TurnedRect(0.5f + 0.36f * MathF.Cos(i * MathF.PI / 4), 0.5f + 0.36f * MathF.Sin(i * MathF.PI / 4), 0.16f, 0.18f, i * 45f + 90f);
                p.Circle(0.5f, 0.5f, 0.34f);
                p.Erase();
                p.Circle(0.5f, 0.5f, 0.14f);
                break;
            case Icon.Close:
                p.Line(0.2f, 0.2f, 0.8f, 0.8f, 0.16f);
                p.Line(0.8f, 0.2f, 0.2f, 0.8f, 0.16f);
                break;
            case Icon.Back:
                p.Ring(0.5f, 0.55f, 0.22f, 0.34f, 270, 450);
                p.Rect(0.3f, 0.21f, 0.2f, 0.12f);
                p.Tri(0.08f, 0.27f, 0.34f, 0.06f, 0.34f, 0.48f);
                p.Rect(0.3f, 0.77f, 0.2f, 0.12f);
                break;
            case Icon.ArrowLeft:
                p.Line(0.66f, 0.14f, 0.3f, 0.5f, 0.18f);
                p.Line(0.3f, 0.5f, 0.66f, 0.86f, 0.18f);
                break;
            case Icon.ArrowRight:
                p.Line(0.34f, 0.14f, 0.7f, 0.5f, 0.18f);
                p.Line(0.7f, 0.5f, 0.34f, 0.86f, 0.18f);
                break;
            case Icon.SoundOn:
                Speaker(p);
                p.Ring(0.5f, 0.5f, 0.14f, 0.22f, -50, 50);
                p.Ring(0.5f, 0.5f, 0.3f, 0.38f, -50, 50);
                break;
            case Icon.SoundOff:
                Speaker(p);
                p.Line(0.62f, 0.36f, 0.88f, 0.64f, 0.09f);
                p.Line(0.88f, 0.36f, 0.62f, 0.64f, 0.09f);
                break;
            case Icon.Share:
                p.Line(0.7f, 0.24f, 0.3f, 0.5f, 0.08f);
                p.Line(0.3f, 0.5f, 0.7f, 0.76f, 0.08f);
                p.Circle(0.72f, 0.22f, 0.14f);
                p.Circle(0.28f, 0.5f, 0.14f);
                p.Circle(0.72f, 0.78f, 0.14f);
                break;
            case Icon.Star:
                p.Star(0.5f, 0.54f, 0.2f, 0.47f);
                break;
            case Icon.Shield:
                p.Poly(0.5f, 0.06f, 0.86f, 0.2f, 0.84f, 0.5f, 0.5f, 0.94f, 0.16f, 0.5f, 0.14f, 0.2f);
                p.Tri(0.84f, 0.5f, 0.72f, 0.76f, 0.5f, 0.94f);
                p.Tri(0.16f, 0.5f, 0.28f, 0.76f, 0.5f, 0.94f);
                p.Erase(0.45f);
                p.Poly(0.5f, 0.06f, 0.86f, 0.2f, 0.84f, 0.5f, 0.72f, 0.76f, 0.5f, 0.94f, 0.5f, 0.06f);
                break;
            case Icon.Grid:
                for (int y = 0; y < 3; y++)
                    for (int x = 0; x < 3; x++) p.RRect(0.08f + x * 0.3f, 0.08f + y * 0.3f, 0.24f, 0.24f, 0.05f);
                break;
            case Icon.Camera:
                p.RRect(0.06f, 0.26f, 0.88f, 0.6f, 0.1f);
                p.RRect(0.32f, 0.14f, 0.36f, 0.2f, 0.05f);
                p.Erase();
                p.Circle(0.5f, 0.56f, 0.2f);
                p.Erase(1f);
                p.Circle(0.5f, 0.56f, 0.12f);
                p.EndErase();
                p.Erase();
                p.Circle(0.8f, 0.38f, 0.04f);
                break;
            case Icon.Dashboard:
                p.Ring(0.5f, 0.6f, 0.34f, 0.44f, 150, 390);
                p.Line(0.5f, 0.6f, 0.72f, 0.36f, 0.08f);
                p.Circle(0.5f, 0.6f, 0.09f);
                p.RRect(0.34f, 0.8f, 0.32f, 0.1f, 0.04f);
                break;
            case Icon.Home:
                p.Tri(0.5f, 0.08f, 0.94f, 0.5f, 0.06f, 0.5f);
                p.Rect(0.18f, 0.46f, 0.64f, 0.44f);
                p.Erase();
                p.RRect(0.41f, 0.6f, 0.18f, 0.3f, 0.03f);
                break;
            case Icon.Restart:
                p.Ring(0.5f, 0.52f, 0.24f, 0.36f, -60, 220);
                p.Tri(0.55f, 0.04f, 0.82f, 0.28f, 0.5f, 0.38f);
                break;
            case Icon.Next:
                p.Poly(0.16f, 0.14f, 0.66f, 0.5f, 0.16f, 0.86f);
                p.RRect(0.7f, 0.14f, 0.14f, 0.72f, 0.04f);
                break;
            case Icon.Gas:
                p.RRect(0.26f, 0.04f, 0.48f, 0.92f, 0.1f);
                p.Erase(0.45f);
                for (int i = 0; i < 5; i++) p.RRect(0.34f, 0.14f + i * 0.155f, 0.32f, 0.07f, 0.03f);
                break;
            case Icon.Brake:
                p.RRect(0.08f, 0.2f, 0.84f, 0.6f, 0.1f);
                p.Erase(0.45f);
                for (int i = 0; i < 4; i++) p.RRect(0.18f + i * 0.17f, 0.3f, 0.1f, 0.4f, 0.03f);
                break;
            case Icon.SteerLeft:
                p.Poly(0.06f, 0.5f, 0.5f, 0.1f, 0.5f, 0.9f);
                p.RRect(0.46f, 0.32f, 0.46f, 0.36f, 0.06f);
                break;
            case Icon.SteerRight:
                p.Poly(0.94f, 0.5f, 0.5f, 0.1f, 0.5f, 0.9f);
                p.RRect(0.08f, 0.32f, 0.46f, 0.36f, 0.06f);
                break;
            case Icon.Wheel:
                p.Ring(0.5f, 0.5f, 0.34f, 0.46f);
                p.Circle(0.5f, 0.5f, 0.13f);
                p.Line(0.16f, 0.46f, 0.84f, 0.46f, 0.1f);
                p.Line(0.5f, 0.5f, 0.5f, 0.86f, 0.1f);
                break;
            case Icon.Tilt:
                p.TurnedRect(0.5f, 0.52f, 0.34f, 0.62f, 25f);
                p.Erase(0.4f);
                p.TurnedRect(0.5f, 0.52f, 0.24f, 0.46f, 25f);
                p.EndErase();
                p.Ring(0.5f, 0.52f, 0.4f, 0.46f, 200, 250);
                p.Ring(0.5f, 0.52f, 0.4f, 0.46f, 20, 70);
                break;
            case Icon.Buttons:
                p.RRect(0.04f, 0.28f, 0.42f, 0.44f, 0.08f);
                p.RRect(0.54f, 0.28f, 0.42f, 0.44f, 0.08f);
                p.Erase();
                p.Tri(0.14f, 0.5f, 0.34f, 0.37f, 0.34f, 0.63f);
                p.Tri(0.86f, 0.5f, 0.66f, 0.37f, 0.66f, 0.63f);
                break;
            case Icon.Hand:
                p.RRect(0.26f, 0.06f, 0.16f, 0.56f, 0.08f);     // pointing finger
                p.RRect(0.42f, 0.34f, 0.14f, 0.32f, 0.07f);
                p.RRect(0.55f, 0.38f, 0.14f, 0.3f, 0.07f);
                p.RRect(0.68f, 0.42f, 0.13f, 0.28f, 0.065f);
                p.RRect(0.26f, 0.5f, 0.55f, 0.34f, 0.12f);      // palm
                p.Line(0.12f, 0.52f, 0.28f, 0.7f, 0.12f);       // thumb
                p.RRect(0.32f, 0.8f, 0.44f, 0.14f, 0.04f);
                break;
            case Icon.Ad:
                p.RRect(0.04f, 0.16f, 0.92f, 0.68f, 0.1f);
                p.Erase();
                for (int i = 0; i < 5; i++) { p.Rect(0.1f + i * 0.18f, 0.2f, 0.08f, 0.07f); p.Rect(0.1f + i * 0.18f, 0.73f, 0.08f, 0.07f); }
                p.Poly(0.4f, 0.34f, 0.64f, 0.5f, 0.4f, 0.66f);
                break;
            case Icon.Check:
                p.Line(0.14f, 0.52f, 0.4f, 0.78f, 0.16f);
                p.Line(0.4f, 0.78f, 0.86f, 0.24f, 0.16f);
                break;
            case Icon.Quit:
                p.RRect(0.1f, 0.06f, 0.48f, 0.88f, 0.05f);
                p.Erase();
                p.Rect(0.18f, 0.14f, 0.32f, 0.72f);
                p.EndErase();
                p.Poly(0.18f, 0.14f, 0.42f, 0.22f, 0.42f, 0.94f, 0.18f, 0.86f);
                p.Erase();
                p.Circle(0.36f, 0.54f, 0.03f);
                p.EndErase();
                Arrow(p, 0.56f, 0.5f, 0.9f, 0.5f, 0.09f, 0.13f);
                break;
            case Icon.Seatbelt:
                p.Circle(0.5f, 0.18f, 0.13f);
                p.RRect(0.24f, 0.36f, 0.52f, 0.58f, 0.16f);
                p.Erase(0.35f);
                p.Line(0.34f, 0.4f, 0.68f, 0.92f, 0.11f);
                p.Line(0.28f, 0.74f, 0.74f, 0.74f, 0.09f);
                break;
            case Icon.Bus:
                p.RRect(0.06f, 0.14f, 0.88f, 0.62f, 0.1f);
                p.Erase();
                p.RRect(0.12f, 0.22f, 0.22f, 0.22f, 0.03f);
                p.RRect(0.39f, 0.22f, 0.22f, 0.22f, 0.03f);
                p.RRect(0.66f, 0.22f, 0.22f, 0.22f, 0.03f);
                p.Rect(0.06f, 0.56f, 0.88f, 0.035f);
                p.EndErase();
                p.Circle(0.26f, 0.78f, 0.12f);
                p.Circle(0.74f, 0.78f, 0.12f);
                p.Erase(0.4f);
                p.Circle(0.26f, 0.78f, 0.05f);
                p.Circle(0.74f, 0.78f, 0.05f);
                break;
            case Icon.Flag:
                p.Line(0.18f, 0.1f, 0.18f, 0.92f, 0.08f);
                p.Rect(0.22f, 0.1f, 0.66f, 0.46f);
                p.Erase(0.35f);
                for (int y = 0; y < 3; y++)
                    for (int x = 0; x < 4; x++)
                        if ((x + y) % 2 == 0) p.Rect(0.22f + x * 0.165f, 0.1f + y * 0.1533f, 0.165f, 0.1533f);
                break;
            case Icon.Hourglass:
                p.RRect(0.16f, 0.04f, 0.68f, 0.1f, 0.04f);
                p.RRect(0.16f, 0.86f, 0.68f, 0.1f, 0.04f);
                p.Poly(0.24f, 0.14f, 0.76f, 0.14f, 0.54f, 0.5f, 0.46f, 0.5f);
                p.Poly(0.46f, 0.5f, 0.54f, 0.5f, 0.76f, 0.86f, 0.24f, 0.86f);
                p.Erase(0.4f);
                p.Tri(0.34f, 0.2f, 0.66f, 0.2f, 0.5f, 0.44f);
                break;
        }
    }
}
