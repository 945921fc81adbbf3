using System.Numerics;
using Velmora.Engine.Render;

namespace Velmora.art;

/// <summary>Shapes beyond the mesh builder's own: boxes with bevelled edges, rings.</summary>
public static class Shapes
{
    /// <summary>A box centred at <paramref name="c"/> whose top and bottom edges are bevelled by
    /// <paramref name="top"/> and <paramref name="bottom"/> (the top face is inset by that much on every side).</summary>
    public static MeshBuilder BevelBox(this MeshBuilder mb, Vector3 c, Vector3 size, float top, float bottom = 0f, Color? color = null, Matrix4x4? m = null)
    {
        var h = size / 2;
        top = Math.Clamp(top, 0, Math.Min(Math.Min(h.X, h.Z), h.Y) * 0.95f);
        bottom = Math.Clamp(bottom, 0, Math.Min(Math.Min(h.X, h.Z), h.Y) * 0.95f);
        var M = m ?? Matrix4x4.Identity;
        // Rings of four corners, ordered so that the side quads between two rings face outward.
        Vector3[] Ring(float y, float inset) => new[]
        {
            Vector3.Transform(c + new Vector3(-h.X + inset, y, -h.Z + inset), M),
            Vector3.Transform(c + new Vector3(-h.X + inset, y, h.Z - inset), M),
            Vector3.Transform(c + new Vector3(h.X - inset, y, h.Z - inset), M),
            Vector3.Transform(c + new Vector3(h.X - inset, y, -h.Z + inset), M),
        };
        var rings = new List<Vector3[]>();
        rings.Add(Ring(-h.Y, bottom));
        if (bottom > 0) rings.Add(Ring(-h.Y + bottom, 0));
        if (top > 0) rings.Add(Ring(h.Y - top, 0));
        rings.Add(Ring(h.Y, top));
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var lo = rings[r]; var hi = rings[r + 1];
            for (int i = 0; i < 4; i++)
            {
                int j = (i + 1) % 4;
                mb.Quad(lo[i], lo[j], hi[j], hi[i], color);
            }
        }
        var t = rings[^1]; var b = rings[0];
        mb.Quad(t[0], t[1], t[2], t[3], color);
        mb.Quad(b[3], b[2], b[1], b[0], color);
        return mb;
    }

    /// <summary>A ring of boxes in the local XY plane (a steering wheel's rim, a tyre's tread band).</summary>
    public static MeshBuilder Ring(this MeshBuilder mb, float radius, float thickness, int segments, Color? color, Matrix4x4 m)
    {
        float seg = MathF.Tau * radius / segments * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var place = Matrix4x4.CreateRotationZ(a) * Matrix4x4.CreateTranslation(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0) * m;
            mb.Box(Vector3.Zero, new Vector3(thickness, seg, thickness), color, place);
        }
        return mb;
    }

    /// <summary>One flat rectangle facing along <paramref name="normal"/> (±X or ±Z), seen only from that side:
    /// window glass that tints the view in and leaves the view out clear. <paramref name="size"/> is (width along
    /// the pane, height).</summary>
    public static MeshBuilder Pane(this MeshBuilder mb, Vector3 c, Vector2 size, Vector3 normal, Color? color = null)
    {
        float w = size.X / 2, h = size.Y / 2;
        if (MathF.Abs(normal.X) > 0.5f)
        {
            var a = c + new Vector3(0, -h, w); var b = c + new Vector3(0, -h, -w);
            var t = c + new Vector3(0, h, -w); var d = c + new Vector3(0, h, w);
            return normal.X > 0 ? mb.Quad(a, b, t, d, color) : mb.Quad(d, t, b, a, color);
        }
        var p0 = c + new Vector3(-w, -h, 0); var p1 = c + new Vector3(w, -h, 0);
        var p2 = c + new Vector3(w, h, 0); var p3 = c + new Vector3(-w, h, 0);
        return normal.Z > 0 ? mb.Quad(p0, p1, p2, p3, color) : mb.Quad(p3, p2, p1, p0, color);
    }

    /// <summary>A box from corner <paramref name="min"/> to corner <paramref name="max"/>.</summary>
    public static MeshBuilder BoxMinMax(this MeshBuilder mb, Vector3 min, Vector3 max, Color? color = null)
        => mb.Box((min + max) / 2, Vector3.Abs(max - min), color);
}
