/*
 * Keeps parallel vertex arrays and a triangle index list, which the constructor checks against
 * each other before deriving the bounds, in the mesh's own coordinates. The arrays are stored
 * without copying, so a later write to their elements skips the checks and leaves the bounds
 * stale.
 */
using System.Numerics;

namespace Velmora.Engine.Render;

/// <summary>Triangle mesh data made in code. Counter-clockwise front faces seen from outside; the renderer uploads it on first use.</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length) throw new ArgumentException("vertex arrays differ in length");
        if (indices.Length % 3 != 0) throw new ArgumentException("index count is not a multiple of 3");
        // The cast turns a negative index into a huge unsigned number, so one comparison rejects
        // both ends.
        foreach (var i in indices) if ((uint)i >= (uint)positions.Length) throw new ArgumentException("index out of range");
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException("colour array differs in length");
        Name = name; Positions = positions; Normals = normals; Uvs = uvs; Indices = indices; Colors = colors;
        // Starting from inverted extremes lets the first position replace both corners.
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        // With no positions the inverted extremes would remain, so an empty mesh gets zero bounds.
        BoundsMin = positions.Length > 0 ? min : Vector3.Zero;
        BoundsMax = positions.Length > 0 ? max : Vector3.Zero;
    }
    public string Name { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[]? Colors { get; }
    public int[] Indices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public object? DeviceHandle { get; set; }
    public override string ToString() => Name;
}
