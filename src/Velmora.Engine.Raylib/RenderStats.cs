namespace Velmora.Engine.Raylib;

/// <summary>Figures of the last drawn frame.</summary>
public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int Triangles { get; internal set; }
    public int Culled { get; internal set; }
    public int Lights { get; internal set; }
    public int PostEffects { get; internal set; }
    public int GpuMeshes { get; internal set; }
    public int GpuTextures { get; internal set; }
    /// <summary>Milliseconds spent gathering the frame (walking the scenes, culling, sorting).</summary>
    public double GatherMs { get; internal set; }
    /// <summary>Milliseconds spent issuing the frame's drawing (the driver may finish it later).</summary>
    public double DrawMs { get; internal set; }
    public override string ToString() => $"draws {DrawCalls}, triangles {Triangles}, culled {Culled}, lights {Lights}, effects {PostEffects}, meshes {GpuMeshes}, textures {GpuTextures}, gather {GatherMs:F2} ms, draw {DrawMs:F2} ms";
}
