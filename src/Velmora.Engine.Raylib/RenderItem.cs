using System.Numerics;
using Velmora.Engine.Render;

namespace Velmora.Engine.Raylib;

/// <summary>One mesh to draw this frame: its renderer's mesh and material at a world matrix (row-vector convention),
/// with a sort key (material for opaque draws, distance for blended ones).</summary>
public readonly struct RenderItem
{
    public RenderItem(Mesh mesh, Material material, Matrix4x4 world, float sortKey)
    {
        Mesh = mesh; Material = material; World = world; SortKey = sortKey;
    }
    public Mesh Mesh { get; }
    public Material Material { get; }
    public Matrix4x4 World { get; }
    public float SortKey { get; }
}
