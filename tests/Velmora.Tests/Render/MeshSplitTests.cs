/*
 * Checks that GpuCache.Split cuts a mesh into parts within a vertex limit without changing what is
 * drawn. A row of boxes is built and split, then the triangles are put together again from the
 * parts and compared, in order, with the mesh's own.
 */
using System.Numerics;
using Velmora.Engine.Raylib;
using Velmora.Engine.Render;

namespace Velmora.Tests.Render;

public class MeshSplitTests
{
    static Mesh Grid(int boxes)
    {
        // The boxes stand 2 apart along X, so their triangles differ in position and one lost,
        // repeated or moved shows up in the comparison.
        var b = new MeshBuilder();
        for (int i = 0; i < boxes; i++) b.Box(new Vector3(i * 2, 0, 0), Vector3.One);
        return b.Build("grid");
    }

    [Theory]
    [InlineData(10, 65535, 1)]     // 240 vertices: one part
    [InlineData(3000, 65535, 2)]   // 72000 vertices: two parts
    [InlineData(100, 50, 50)]      // 600 quads of 4 vertices: 12 quads (48 vertices) fit a part of 50
    public void Big_meshes_split_into_parts_that_keep_every_triangle(int boxes, int max, int expectedParts)
    {
        var mesh = Grid(boxes);
        var parts = GpuCache.Split(mesh, max);
        Assert.Equal(expectedParts, parts.Count);
        var rebuilt = new List<(Vector3, Vector3, Vector3)>();
        // Two lookups lead back to a position: idx points into the part's verts, and verts holds
        // vertex numbers of the whole mesh.
        foreach (var (verts, idx) in parts)
        {
            Assert.True(verts.Length <= max);
            Assert.All(idx, i => Assert.InRange(i, 0, verts.Length - 1));
            for (int t = 0; t < idx.Length; t += 3)
                rebuilt.Add((mesh.Positions[verts[idx[t]]], mesh.Positions[verts[idx[t + 1]]], mesh.Positions[verts[idx[t + 2]]]));
        }
        var original = new List<(Vector3, Vector3, Vector3)>();
        for (int t = 0; t < mesh.Indices.Length; t += 3)
            original.Add((mesh.Positions[mesh.Indices[t]], mesh.Positions[mesh.Indices[t + 1]], mesh.Positions[mesh.Indices[t + 2]]));
        Assert.Equal(original, rebuilt);   // same triangles, same order, same winding
    }
}
