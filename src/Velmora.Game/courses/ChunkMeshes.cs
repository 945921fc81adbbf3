using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;

namespace Velmora.courses;

/// <summary>
/// Static geometry of one stretch of a course, gathered per material and emitted as one mesh per material: a
/// handful of draws per stretch however many shapes it holds.
/// </summary>
internal sealed class ChunkMeshes
{
    readonly Dictionary<Material, (MeshBuilder Shapes, MeshBuilder Raw)> byMaterial = new();
    readonly List<Material> order = new();

    (MeshBuilder Shapes, MeshBuilder Raw) Get(Material m)
    {
        if (!byMaterial.TryGetValue(m, out var e)) { e = (new MeshBuilder(), new MeshBuilder()); byMaterial[m] = e; order.Add(m); }
        return e;
    }

    /// <summary>Shapes (boxes, cylinders, spheres) of <paramref name="m"/>.</summary>
    public MeshBuilder Shapes(Material m) => Get(m).Shapes;
    /// <summary>Quads with their own texture coordinates, of <paramref name="m"/>: merged after the shapes.</summary>
    public MeshBuilder Raw(Material m) => Get(m).Raw;

    List<(Material, Mesh)>? built;

    /// <summary>The merged meshes, one per material (made once).</summary>
    public List<(Material Material, Mesh Mesh)> Build(string name)
    {
        if (built != null) return built;
        built = new();
        foreach (var m in order)
        {
            var (shapes, raw) = byMaterial[m];
            if (raw.VertexCount > 0) shapes.Add(raw.Build(name), Matrix4x4.Identity);
            if (shapes.VertexCount == 0) continue;
            built.Add((m, shapes.Build($"{name} {m.Name}")));
        }
        return built;
    }

    /// <summary>Makes one child of <paramref name="parent"/> per material, each drawing its merged mesh.</summary>
    public void Emit(GameObject parent, string name)
    {
        foreach (var (m, mesh) in Build(name))
        {
            var go = parent.CreateChild(mesh.Name);
            go.AddComponent(new MeshRenderer { Mesh = mesh, Material = m });
        }
    }
}
