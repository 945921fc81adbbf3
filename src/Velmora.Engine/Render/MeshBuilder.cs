using System.Numerics;

namespace Velmora.Engine.Render;

/// <summary>
/// Builds meshes from shapes: boxes, cylinders, planes, spheres and free quads (with texture coordinates of their
/// own where they need them), each placed by a matrix and
/// optionally tinted per vertex, merged into one mesh (fewer draw calls for props and buildings).
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nor = new();
    readonly List<Vector2> uv = new();
    readonly List<Color> col = new();
    readonly List<int> idx = new();
    bool anyColor;

    public int VertexCount => pos.Count;

    int Vertex(Vector3 p, Vector3 n, Vector2 t, Color c)
    {
        pos.Add(p); nor.Add(n); uv.Add(t); col.Add(c);
        if (c != Color.White) anyColor = true;
        return pos.Count - 1;
    }

    /// <summary>A quad a-b-c-d, counter-clockwise seen from the side its normal faces.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color? color = null, Vector2? uvScale = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
        var s = uvScale ?? Vector2.One;
        var k = color ?? Color.White;
        int i0 = Vertex(a, n, new Vector2(0, 0), k), i1 = Vertex(b, n, new Vector2(s.X, 0), k);
        int i2 = Vertex(c, n, new Vector2(s.X, s.Y), k), i3 = Vertex(d, n, new Vector2(0, s.Y), k);
        idx.AddRange(new[] { i0, i1, i2, i0, i2, i3 });
        return this;
    }

    /// <summary>A quad a-b-c-d (counter-clockwise from its front) with a texture coordinate of its own at each corner
    /// (road strips, kerbs, facades); a quad too small to have a facing faces up.</summary>
    public MeshBuilder Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var k = color ?? Color.White;
        int i0 = Vertex(a, n, ta, k), i1 = Vertex(b, n, tb, k), i2 = Vertex(c, n, tc, k), i3 = Vertex(d, n, td, k);
        idx.AddRange(new[] { i0, i1, i2, i0, i2, i3 });
        return this;
    }

    /// <summary>A triangle, counter-clockwise seen from the front.</summary>
    public MeshBuilder Triangle(Vector3 a, Vector3 b, Vector3 c, Color? color = null)
    {
        var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        var k = color ?? Color.White;
        int i0 = Vertex(a, n, Vector2.Zero, k), i1 = Vertex(b, n, Vector2.UnitX, k), i2 = Vertex(c, n, Vector2.One, k);
        idx.AddRange(new[] { i0, i1, i2 });
        return this;
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> centred at <paramref name="center"/>, then placed by <paramref name="m"/>.
    /// Texture coordinates run in world units scaled by <paramref name="uvPerUnit"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color? color = null, Matrix4x4? m = null, float uvPerUnit = 1f)
    {
        var h = size / 2;
        var M = m ?? Matrix4x4.Identity;
        Vector3 P(float x, float y, float z) => Vector3.Transform(center + new Vector3(x * h.X, y * h.Y, z * h.Z), M);
        var k = color ?? Color.White;
        var u = uvPerUnit;
        // +X, -X, +Y, -Y, +Z, -Z faces
        Face(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), new Vector2(size.Z * u, size.Y * u));
        Face(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), new Vector2(size.Z * u, size.Y * u));
        Face(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), new Vector2(size.X * u, size.Z * u));
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), new Vector2(size.X * u, size.Z * u));
        Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), new Vector2(size.X * u, size.Y * u));
        Face(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), new Vector2(size.X * u, size.Y * u));
        return this;

        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 s)
        {
            // Faces above wind so that the normal (b-a)x(c-a) points outward.
            Quad(a, b, c, d, k, s);
        }
    }

    /// <summary>A cylinder along local Y from y = -height/2 to +height/2, with caps, placed by <paramref name="m"/>.</summary>
    public MeshBuilder Cylinder(float radius, float height, int segments = 16, Color? color = null, Matrix4x4? m = null, bool caps = true, float radiusTop = -1)
    {
        var M = m ?? Matrix4x4.Identity;
        var k = color ?? Color.White;
        float rt = radiusTop < 0 ? radius : radiusTop;
        float hy = height / 2;
        var nm = M; nm.Translation = Vector3.Zero;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0));
            var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var b0 = d0 * radius + new Vector3(0, -hy, 0); var b1 = d1 * radius + new Vector3(0, -hy, 0);
            var t0 = d0 * rt + new Vector3(0, hy, 0); var t1 = d1 * rt + new Vector3(0, hy, 0);
            var n0 = Vector3.Normalize(Vector3.TransformNormal(d0, nm)); var n1 = Vector3.Normalize(Vector3.TransformNormal(d1, nm));
            int v0 = Vertex(Vector3.Transform(b0, M), n0, new Vector2(i / (float)segments, 0), k);
            int v1 = Vertex(Vector3.Transform(b1, M), n1, new Vector2((i + 1) / (float)segments, 0), k);
            int v2 = Vertex(Vector3.Transform(t1, M), n1, new Vector2((i + 1) / (float)segments, 1), k);
            int v3 = Vertex(Vector3.Transform(t0, M), n0, new Vector2(i / (float)segments, 1), k);
            // outward winding: seen from outside, b0 -> t0 -> t1 is counter-clockwise
            idx.AddRange(new[] { v0, v3, v2, v0, v2, v1 });
            if (caps)
            {
                var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, nm));
                int c = Vertex(Vector3.Transform(new Vector3(0, hy, 0), M), up, new Vector2(0.5f, 0.5f), k);
                int e0 = Vertex(Vector3.Transform(t0, M), up, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2), k);
                int e1 = Vertex(Vector3.Transform(t1, M), up, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2), k);
                idx.AddRange(new[] { c, e1, e0 });
                int cb = Vertex(Vector3.Transform(new Vector3(0, -hy, 0), M), -up, new Vector2(0.5f, 0.5f), k);
                int f0 = Vertex(Vector3.Transform(b0, M), -up, new Vector2(0.5f + d0.X / 2, 0.5f + d0.Z / 2), k);
                int f1 = Vertex(Vector3.Transform(b1, M), -up, new Vector2(0.5f + d1.X / 2, 0.5f + d1.Z / 2), k);
                idx.AddRange(new[] { cb, f0, f1 });
            }
        }
        return this;
    }

    /// <summary>A horizontal plane of <paramref name="sizeX"/> by <paramref name="sizeZ"/> facing up, centred at <paramref name="center"/>.
    /// With <paramref name="cellSize"/> it is a grid of squares no larger than that (the same surface and texture
    /// coordinates, in pieces the renderer can light and leave out one by one).</summary>
    public MeshBuilder Plane(Vector3 center, float sizeX, float sizeZ, Color? color = null, float uvPerUnit = 1f, float cellSize = 0f)
    {
        float hx = sizeX / 2, hz = sizeZ / 2;
        if (!(cellSize > 0) || (sizeX <= cellSize && sizeZ <= cellSize))
            return Quad(center + new Vector3(-hx, 0, hz), center + new Vector3(hx, 0, hz), center + new Vector3(hx, 0, -hz), center + new Vector3(-hx, 0, -hz),
                color, new Vector2(sizeX * uvPerUnit, sizeZ * uvPerUnit));
        int nx = Math.Clamp((int)MathF.Ceiling(sizeX / cellSize), 1, 1024), nz = Math.Clamp((int)MathF.Ceiling(sizeZ / cellSize), 1, 1024);
        var k = color ?? Color.White;
        int start = pos.Count;
        // Rows from the +Z edge to the -Z edge, columns from -X to +X: texture coordinates as the single quad has them.
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float u = sizeX * i / nx, v = sizeZ * j / nz;
                Vertex(center + new Vector3(-hx + u, 0, hz - v), Vector3.UnitY, new Vector2(u * uvPerUnit, v * uvPerUnit), k);
            }
        int row = nx + 1;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = start + j * row + i, b = a + 1, c = a + row + 1, d = a + row;
                idx.AddRange(new[] { a, b, c, a, c, d });
            }
        return this;
    }

    /// <summary>A UV sphere (or dome with <paramref name="inward"/> normals for skies).</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int rings = 12, int segments = 24, Color? color = null, bool inward = false)
    {
        var k = color ?? Color.White;
        int start = pos.Count;
        for (int r = 0; r <= rings; r++)
        {
            float v = r / (float)rings, phi = MathF.PI * v;
            for (int s = 0; s <= segments; s++)
            {
                float u = s / (float)segments, th = MathF.Tau * u;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                Vertex(center + n * radius, inward ? -n : n, new Vector2(u, v), k);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row;
                if (inward) idx.AddRange(new[] { a, b, a + 1, a + 1, b, b + 1 });
                else idx.AddRange(new[] { a, a + 1, b, a + 1, b + 1, b });
            }
        return this;
    }

    /// <summary>Adds another mesh placed by <paramref name="m"/>.</summary>
    public MeshBuilder Add(Mesh mesh, Matrix4x4 m, Color? tint = null)
    {
        int start = pos.Count;
        var nm = m; nm.Translation = Vector3.Zero;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var c = mesh.Colors?[i] ?? Color.White;
            if (tint is { } t) c = new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
            var n = Vector3.TransformNormal(mesh.Normals[i], nm);
            Vertex(Vector3.Transform(mesh.Positions[i], m), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, mesh.Uvs[i], c);
        }
        foreach (var i in mesh.Indices) idx.Add(start + i);
        return this;
    }

    public Mesh Build(string name) => new(name, pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), anyColor ? col.ToArray() : null);

    /// <summary>One box mesh.</summary>
    public static Mesh CreateBox(string name, Vector3 size, Color? color = null) => new MeshBuilder().Box(Vector3.Zero, size, color).Build(name);
    public static Mesh CreateCylinder(string name, float radius, float height, int segments = 16) => new MeshBuilder().Cylinder(radius, height, segments).Build(name);
    public static Mesh CreatePlane(string name, float sx, float sz, float uvPerUnit = 1f) => new MeshBuilder().Plane(Vector3.Zero, sx, sz, null, uvPerUnit).Build(name);
}
