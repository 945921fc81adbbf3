using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;

namespace Velmora.Engine.Raylib;

/// <summary>One mesh to draw this frame: its renderer's mesh and material at a world matrix (row-vector convention),
/// with a sort key (material for opaque draws, distance for blended ones).</summary>
public readonly struct RenderItem
{
    public RenderItem(Mesh mesh, Material material, Matrix4x4 world, float sortKey, Scene? scene = null, Vector3 centre = default, Vector3 extent = default)
    {
        Mesh = mesh; Material = material; World = world; SortKey = sortKey; Scene = scene; Centre = centre; Extent = extent;
    }
    public Mesh Mesh { get; }
    public Material Material { get; }
    public Matrix4x4 World { get; }
    public float SortKey { get; }
    /// <summary>The scene of the renderer's object (its GPU copies end with it).</summary>
    public Scene? Scene { get; }
    /// <summary>Centre of the world bounding box.</summary>
    public Vector3 Centre { get; }
    /// <summary>Half-size of the world bounding box.</summary>
    public Vector3 Extent { get; }
}
