using System.Numerics;
using Velmora.Engine.Render;

namespace Velmora.courses;

/// <summary>Quads with texture coordinates of their own (road strips, kerbs, facades), merged into a chunk's mesh.</summary>
internal sealed class RawMesh
{
    readonly List<Vector3> pos = new();
    readonly List<Vector3> nor = new();
    readonly List<Vector2> uv = new();
    readonly List<Color> col = new();
    readonly List<int> idx = new();

    public bool IsEmpty => pos.Count == 0;

    /// <summary>Quad a-b-c-d (counter-clockwise from its front) with a texture coordinate at each corner.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Color? color = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        var k = color ?? Color.White;
        int i = pos.Count;
        pos.Add(a); pos.Add(b); pos.Add(c); pos.Add(d);
        for (int j = 0; j < 4; j++) { nor.Add(n); col.Add(k); }
        uv.Add(ta); uv.Add(tb); uv.Add(tc); uv.Add(td);
        idx.Add(i); idx.Add(i + 1); idx.Add(i + 2); idx.Add(i); idx.Add(i + 2); idx.Add(i + 3);
    }

    public Mesh ToMesh(string name) => new(name, pos.ToArray(), nor.ToArray(), uv.ToArray(), idx.ToArray(), col.ToArray());
}
