using Velmora.Engine.Core;

namespace Velmora.Engine.Render;

/// <summary>Draws a mesh with a material at its object's world pose while enabled on an active object.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }
}
