using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Render;

/// <summary>
/// Sun shadows for the scene it is in: while the picture setting asks for them (<see cref="Mode"/>), the scene is
/// a day scene and its sun is up, the renderer draws the shadows of what stands in the <see cref="ShadowBox"/> ahead
/// of the camera. Each frame it tells whether they are in force (<see cref="enabled"/>) and how many objects are
/// drawn into them (<see cref="casters"/>); the windowed renderer puts in what it drew, a run without a window
/// what it would draw.
/// </summary>
public sealed class SunShadows : Component
{
    /// <summary>The picture setting; none gives sun shadows.</summary>
    public Func<ShadowMode>? Mode { get; set; }

    // Named as the scenarios ask for them (a scenario's field path finds the exact name before Component.Enabled).
#pragma warning disable IDE1006
    /// <summary>Whether sun shadows are drawn this frame.</summary>
    public bool enabled { get; set; }
    /// <summary>How many mesh renderers were drawn into the shadows in the last frame.</summary>
    public int casters { get; set; }
#pragma warning restore IDE1006

    /// <summary>Frames in which the renderer has put in its own figures (then this component leaves them alone).</summary>
    public long DrawnFrame { get; set; } = -1;

    public ShadowMode Current => Mode?.Invoke() ?? ShadowMode.Sun;

    /// <summary>Whether the setting, the scene and the sun <paramref name="sun"/> (travelling along
    /// <paramref name="sunDirection"/>) call for sun shadows.</summary>
    public bool Wanted(Light? sun, Vector3 sunDirection) =>
        Enabled && GameObject.ActiveInHierarchy && Current == ShadowMode.Sun && !GameObject.Scene.RenderSettings.Night
        && sun is { Intensity: > 0 } && sunDirection.Y < -0.05f;

    protected override void LateUpdate()
    {
        // With a window the renderer tells what it drew; without, the same choice is made here from the scene.
        if (DrawnFrame >= 0) return;
        Count();
    }

    readonly List<(MeshRenderer R, Matrix4x4 World)> renderers = new();

    /// <summary>Finds the scene's camera, sun and renderers as the renderer does, and counts the casters.</summary>
    void Count()
    {
        Camera? cam = null; Matrix4x4 camWorld = Matrix4x4.Identity;
        Light? sun = null; Vector3 sunDir = default;
        renderers.Clear();
        foreach (var root in GameObject.Scene.Roots) Walk(root, Matrix4x4.Identity, true, ref cam, ref camWorld, ref sun, ref sunDir);
        enabled = false; casters = 0;
        if (cam == null || !Wanted(sun, sunDir)) return;
        var eye = camWorld.Translation;
        var fwd = Vector3.TransformNormal(Vector3.UnitZ, camWorld);
        if (ShadowBox.Around(eye, fwd, sunDir) is not { } box) return;
        enabled = true;
        foreach (var (r, w) in renderers)
        {
            if (!ShadowBox.Casts(r.Material!)) continue;
            MathUtil.WorldBounds(r.Mesh!.BoundsMin, r.Mesh.BoundsMax, w, out var c, out var e);
            if (box.Reaches(c, e)) casters++;
        }
    }

    void Walk(GameObject go, Matrix4x4 parent, bool root, ref Camera? cam, ref Matrix4x4 camWorld, ref Light? sun, ref Vector3 sunDir)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var t = go.Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        local.Translation = t.LocalPosition;
        var world = root ? local : local * parent;
        foreach (var c in go.Components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Mesh != null && mr.Material != null && mr.Mesh.TriangleCount > 0:
                    renderers.Add((mr, world));
                    break;
                case Light { Type: LightType.Directional } l when sun == null:
                    sun = l; sunDir = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world));
                    break;
                case Camera k when cam == null || k.Depth > cam.Depth || (k.Depth == cam.Depth && k.Serial > cam.Serial):
                    cam = k; camWorld = world;
                    break;
            }
        }
        foreach (var ch in t.Children) Walk(ch.GameObject, world, false, ref cam, ref camWorld, ref sun, ref sunDir);
    }
}
