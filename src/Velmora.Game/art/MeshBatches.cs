using Velmora.Engine.Core;
using Velmora.Engine.Render;

namespace Velmora.art;

/// <summary>Collects shapes per material and emits one mesh per material as child objects (few draw calls).</summary>
public sealed class MeshBatches
{
    readonly List<(Material Material, MeshBuilder Builder)> batches = new();

    /// <summary>The builder for <paramref name="material"/>, made on first use.</summary>
    public MeshBuilder this[Material material]
    {
        get
        {
            foreach (var b in batches) if (ReferenceEquals(b.Material, material)) return b.Builder;
            var mb = new MeshBuilder();
            batches.Add((material, mb));
            return mb;
        }
    }

    /// <summary>Makes one child of <paramref name="parent"/> per non-empty batch, named after its material.</summary>
    public void Emit(GameObject parent, string meshPrefix)
    {
        foreach (var (material, builder) in batches)
        {
            if (builder.VertexCount == 0) continue;
            var go = parent.CreateChild(material.Name);
            go.AddComponent(new MeshRenderer { Mesh = builder.Build(meshPrefix + "." + material.Name), Material = material });
        }
        batches.Clear();
    }
}
