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
    /// <summary>Off-screen images held for the 3D view and its effects.</summary>
    public int RenderTargets { get; internal set; }
    /// <summary>Milliseconds spent gathering the frame (walking the scenes, culling, sorting).</summary>
    public double GatherMs { get; internal set; }
    /// <summary>Milliseconds spent drawing the 3D view (issuing it; with <see cref="SceneRenderer.FinishStages"/>
    /// also waiting for OpenGL to have drawn it).</summary>
    public double SceneMs { get; internal set; }
    /// <summary>Milliseconds spent on full-screen effects and the copy of the 3D view to the window.</summary>
    public double PostMs { get; internal set; }
    /// <summary>Scene and effects together.</summary>
    public double DrawMs => SceneMs + PostMs;
    public override string ToString() => $"draws {DrawCalls}, triangles {Triangles}, culled {Culled}, lights {Lights}, effects {PostEffects}, meshes {GpuMeshes}, textures {GpuTextures}, targets {RenderTargets}, gather {GatherMs:F2} ms, scene {SceneMs:F2} ms, effects {PostMs:F2} ms";
}
