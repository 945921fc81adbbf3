using System.Numerics;
using Velmora.Engine.Raylib;
using Velmora.Engine.Raylib.Ui;

namespace Velmora.Tests.Render;

/// <summary>The places where the renderer leaves work out must be exactly the places where it would change no pixel.</summary>
public class DrawingShortcutTests
{
    [Theory]
    [InlineData(1280, 720, 320, 180, 3)]
    [InlineData(1280, 720, 320, 180, 40)]
    [InlineData(1000, 600, 250, 150, 12)]
    [InlineData(161, 93, 40, 23, 6)]
    public void The_glow_is_added_wherever_a_pixel_can_sample_a_glowing_texel(int sw, int sh, int w, int h, int glowing)
    {
        var rgba = new byte[w * h * 4];
        var rng = new Random(sw + glowing);
        for (int i = 0; i < glowing; i++)
        {
            int t = rng.Next(w * h);
            rgba[t * 4 + rng.Next(3)] = (byte)(1 + rng.Next(255));
        }
        var tiles = new List<Vector4>();
        RaylibPostGraphics.GlowTiles(rgba, w, h, sw, sh, RaylibPostGraphics.GlowTile, tiles);
        bool InTile(int x, int y) => tiles.Any(t => x >= t.X && x < t.X + t.Z && y >= t.Y && y < t.Y + t.W);
        bool Lit(int c, int r) => c >= 0 && r >= 0 && c < w && r < h && (rgba[(r * w + c) * 4] | rgba[(r * w + c) * 4 + 1] | rgba[(r * w + c) * 4 + 2]) != 0;
        int covered = 0;
        for (int y = 0; y < sh; y++)
            for (int x = 0; x < sw; x++)
            {
                // the smooth sample of this pixel's centre: its texels to the left and right, below and above
                float s = (x + 0.5f) * w / sw - 0.5f, t = (sh - y - 0.5f) * h / (float)sh - 0.5f;
                int c = (int)MathF.Floor(s), r = (int)MathF.Floor(t);
                bool touches = false;
                for (int dc = 0; dc <= 1; dc++)
                    for (int dr = 0; dr <= 1; dr++)
                        touches |= Lit(Math.Clamp(c + dc, 0, w - 1), Math.Clamp(r + dr, 0, h - 1));
                if (touches) Assert.True(InTile(x, y), $"pixel {x},{y} samples glow but no square covers it");
                if (InTile(x, y)) covered++;
            }
        // the squares lie in the window and leave most of it out when little glows
        Assert.All(tiles, t => Assert.True(t.X >= 0 && t.Y >= 0 && t.X + t.Z <= sw && t.Y + t.W <= sh));
        if (sw >= 1000 && glowing <= 12) Assert.True(covered < sw * sh / 4, $"{covered} of {sw * sh} pixels drawn for {glowing} glowing texels");
    }

    [Fact]
    public void Nothing_is_added_where_nothing_glows()
    {
        var tiles = new List<Vector4> { Vector4.One };
        RaylibPostGraphics.GlowTiles(new byte[320 * 180 * 4], 320, 180, 1280, 720, RaylibPostGraphics.GlowTile, tiles);
        Assert.Empty(tiles);
    }

    /// <summary>The signed distance of the UI shader's rounded box (negative inside).</summary>
    static float RoundBox(Vector2 p, Vector2 half, float r)
    {
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    [Theory]
    [InlineData(100, 50, 390, 430, 24)]
    [InlineData(10, 10, 80, 80, 40)]      // a round button
    [InlineData(0, 0, 1280, 720, 0)]      // a full-window backdrop
    [InlineData(5, 5, 300, 12, 6)]
    public void The_inside_of_a_box_is_wholly_covered_by_its_fill(float x, float y, float w, float h, float radius)
    {
        var r = new Raylib_cs.Rectangle(x, y, w, h);
        var inside = UiShapes.Inside(r, radius);
        if (inside is not { } c) { Assert.True(MathF.Min(w, h) < 8); return; }
        var half = new Vector2(w, h) / 2;
        float rr = MathF.Min(radius, MathF.Min(half.X, half.Y));
        // every pixel centre of the inside is clear of the box's edge fade (0.75 px), so the box's cover there is 1
        for (float py = c.Y + 0.5f; py < c.Y + c.Height; py += 1)
            foreach (var px in new[] { c.X + 0.5f, c.X + c.Width - 0.5f })
                Assert.True(RoundBox(new Vector2(px, py) - (new Vector2(x, y) + half), half, rr) <= -0.75f, $"{px},{py}");
        for (float px = c.X + 0.5f; px < c.X + c.Width; px += 1)
            foreach (var py in new[] { c.Y + 0.5f, c.Y + c.Height - 0.5f })
                Assert.True(RoundBox(new Vector2(px, py) - (new Vector2(x, y) + half), half, rr) <= -0.75f, $"{px},{py}");
        Assert.True(c.Width * c.Height > 0.6f * w * h || MathF.Min(w, h) < 100);
    }
}
