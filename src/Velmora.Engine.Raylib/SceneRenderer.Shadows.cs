using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Render;

namespace Velmora.Engine.Raylib;

/// <summary>
/// The sun's shadows: before the view is drawn, what stands in the frame's <see cref="ShadowBox"/> is drawn as the
/// sun sees it into a depth image; lit surfaces inside the box then look each point up in it (through the programs
/// made for that) and take the sun only where nothing stands between. Where the driver cannot make the image the
/// view is drawn without sun shadows (logged once).
/// </summary>
public sealed unsafe partial class SceneRenderer
{
    uint shadowFbo, shadowTexture;
    bool shadowUnavailable, shadowsThisFrame, itemShadowed;
    Matrix4x4 shadowMatrix;
    readonly Plane[] shadowPlanes = new Plane[6];

    /// <summary>Objects drawn into the sun's shadows in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    bool MakeShadowMap()
    {
        if (shadowFbo != 0) return true;
        if (shadowUnavailable) return false;
        if (!NativeGl.HasShadowCalls) return Unavailable("the OpenGL library lacks the calls for it");
        NativeGl.TakeError();
        shadowFbo = Rlgl.LoadFramebuffer();
        shadowTexture = Rlgl.LoadTextureDepth(ShadowBox.Resolution, ShadowBox.Resolution, false);
        if (shadowFbo == 0 || shadowTexture == 0) { ReleaseShadowMap(); return Unavailable("no depth image could be made"); }
        Rlgl.FramebufferAttach(shadowFbo, shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(shadowFbo);
        Rlgl.ActiveTextureSlot(1);
        Rlgl.EnableTexture(shadowTexture);
        NativeGl.MakeShadowSampler();
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        uint err = NativeGl.TakeError();
        if (!complete || err != 0) { ReleaseShadowMap(); return Unavailable(complete ? $"GL error 0x{err:x}" : "the depth image cannot be drawn into"); }
        return true;
    }

    bool Unavailable(string why)
    {
        shadowUnavailable = true;
        engine.Log.Info($"render: no sun shadows ({why}); the soft ground shadows stand in");
        return false;
    }

    void ReleaseShadowMap()
    {
        if (shadowFbo != 0) Rlgl.UnloadFramebuffer(shadowFbo);
        if (shadowTexture != 0) Rlgl.UnloadTexture(shadowTexture);
        shadowFbo = 0; shadowTexture = 0;
    }

    /// <summary>Draws the casters of the frame into the shadow image, then puts the window's viewport back.</summary>
    void DrawSunShadows(int width, int height)
    {
        shadowsThisFrame = false;
        ShadowCasters = 0;
        if (List.SunBox is not { } box || List.Casters.Count == 0 || !MakeShadowMap()) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(shadowFbo);
        Rlgl.Viewport(0, 0, ShadowBox.Resolution, ShadowBox.Resolution);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        NativeGl.DepthOffset(true, 2.0f, 4.0f);
        BeginMeshes();
        SetBlending(false);
        // Both faces: thin walls, roofs and gable ends are single quads.
        SetCulling(false);
        viewProjection = box.ViewProjection;
        RenderList.ExtractPlanes(box.ViewProjection, shadowPlanes);
        Bind(shadowDepth);
        var owner = List.Camera!.GameObject.Scene;
        foreach (var item in List.Casters)
        {
            var gpu = cache.Get(item.Mesh, item.Scene ?? owner, clustered: true);
            itemSerial++;
            normalReady = false;
            SetMatrices(shadowDepth, item.World);
            for (int p = 0; p < gpu.Parts.Length; p++)
            {
                var part = gpu.Parts[p];
                if (part.TriangleCount <= 0) continue;
                if (gpu.Clusters[p] is not { } clusters) { DrawIndices(part, 0, part.TriangleCount * 3); continue; }
                MeshClusters.Runs(clusters, item.World, shadowPlanes, null, runs);
                foreach (var r in runs) DrawIndices(part, r.FirstIndex, r.IndexCount);
            }
            ShadowCasters++;
        }
        EndMeshes();
        SetCulling(true);
        NativeGl.DepthOffset(false);
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableDepthTest();
        // From the sun's clip cube to the image's 0..1 coordinates and depth.
        shadowMatrix = box.ViewProjection * Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0.5f, 0.5f, 0.5f);
        shadowsThisFrame = true;
    }

    /// <summary>Puts the shadow image on the second texture unit for the view's draws (on), or takes it off.</summary>
    void BindShadowMap(bool on)
    {
        if (!shadowsThisFrame) return;
        Rlgl.ActiveTextureSlot(1);
        if (on) Rlgl.EnableTexture(shadowTexture); else Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
    }

    void SetShadowUniforms(LitProgram l)
    {
        var p = l.P;
        if (l.ShadowMatrix >= 0) Rlgl.SetUniformMatrix(l.ShadowMatrix, Matrix4x4.Transpose(shadowMatrix));
        p.Set(l.ShadowMap, 1);
        p.Set(l.ShadowTexel, 1f / ShadowBox.Resolution);
    }
}
