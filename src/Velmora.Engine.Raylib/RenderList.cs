using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Render;

namespace Velmora.Engine.Raylib;

/// <summary>
/// What one frame draws, gathered from the live scenes without touching the GPU: the camera (the enabled camera of
/// an active object with the highest depth, the latest made winning a tie), the sun (the first active directional
/// light), the point and spot lights nearest the camera, the rain, and the mesh renderers inside the camera's view,
/// split into sky, opaque (front to back, so that hidden pixels are skipped before shading) and blended (back to
/// front). The hierarchy is walked from the roots,
/// inactive subtrees skipped, world matrices composed on the way. Lists are reused from frame to frame.
/// </summary>
public sealed class RenderList
{
    /// <summary>Most point and spot lights one frame lights with.</summary>
    public const int MaxLights = 8;

    readonly List<RenderItem> all = new(1024);
    readonly List<LightItem> candidates = new(64);
    readonly Plane[] planes = new Plane[6];
    static readonly Comparison<RenderItem> ByKey = (a, b) => a.SortKey.CompareTo(b.SortKey);
    static readonly Comparison<RenderItem> ByKeyDescending = (a, b) => b.SortKey.CompareTo(a.SortKey);
    static readonly Comparison<LightItem> ByDistance = (a, b) => a.Distance.CompareTo(b.Distance);

    public Camera? Camera { get; private set; }
    public Matrix4x4 CameraWorld { get; private set; }
    public Vector3 Eye { get; private set; }
    public Vector3 Forward { get; private set; }
    public Vector3 Up { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public float Aspect { get; private set; } = 16f / 9f;
    public Matrix4x4 ViewProjection { get; private set; }

    public List<RenderItem> Sky { get; } = new(4);
    public List<RenderItem> Opaque { get; } = new(1024);
    public List<RenderItem> Transparent { get; } = new(128);
    public List<LightItem> Lights { get; } = new(MaxLights);

    public Light? Sun { get; private set; }
    /// <summary>Direction the sunlight travels (the sun object's forward).</summary>
    public Vector3 SunDirection { get; private set; }
    public RainEffect? Rain { get; private set; }
    public RenderSettings Settings { get; private set; } = new();
    /// <summary>Whether ground shadows (<see cref="Material.GroundShadow"/>) are drawn.</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Whether the sun's shadows are drawn where a scene's <see cref="SunShadows"/> wants them.</summary>
    public bool SunShadowsWanted { get; set; } = true;
    /// <summary>The square the sun's shadows fall in this frame, or null for none.</summary>
    public ShadowBox? SunBox { get; private set; }
    /// <summary>What is drawn into the sun's shadows this frame (inside the view or not).</summary>
    public List<RenderItem> Casters { get; } = new(256);
    /// <summary>The scene's sun shadow component, told each frame what was gathered for it.</summary>
    public SunShadows? SunShadowsComponent { get; private set; }
    long shadowFrames;

    /// <summary>Renderers left out this frame because they were outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Gathers the frame of <paramref name="engine"/>'s live scenes for a view of the given aspect ratio.</summary>
    public void Gather(GameEngine engine, float aspect)
    {
        all.Clear(); candidates.Clear(); Sky.Clear(); Opaque.Clear(); Transparent.Clear(); Lights.Clear(); Casters.Clear();
        Camera = null; Sun = null; Rain = null; Culled = 0; SunBox = null; SunShadowsComponent = null;
        var current = engine.Scenes.Current;
        if (current != null && current.IsLive) Walk(current);
        Walk(engine.Survivors);
        Settings = current?.RenderSettings ?? Camera?.GameObject.Scene.RenderSettings ?? engine.Survivors.RenderSettings;
        if (Camera == null) return;

        var w = CameraWorld;
        Eye = w.Translation;
        Forward = SafeNormal(Vector3.TransformNormal(Vector3.UnitZ, w), Vector3.UnitZ);
        Up = SafeNormal(Vector3.TransformNormal(Vector3.UnitY, w), Vector3.UnitY);
        View = Matrix4x4.CreateLookAt(Eye, Eye + Forward, Up);
        Aspect = aspect;
        Projection = Perspective(Camera.FieldOfView, aspect, Camera.Near, Camera.Far);
        ViewProjection = View * Projection;
        ExtractPlanes(ViewProjection, planes);
        if (SunShadowsWanted && SunShadowsComponent is { } wants && wants.Wanted(Sun, SunDirection)) SunBox = ShadowBox.Around(Eye, Forward, SunDirection);
        var box = SunBox.GetValueOrDefault();
        bool sunShadows = SunBox != null;

        foreach (var item in all)
        {
            var m = item.Material;
            if (m.Shader == ShaderKind.PostEffect || (m.GroundShadow && !Shadows)) continue;
            if (m.Shader == ShaderKind.Sky) { Sky.Add(item); continue; }
            WorldBounds(item.Mesh, item.World, out var centre, out var extent);
            if (sunShadows)
            {
                // Near the camera the sun's shadows stand in for the soft patches under the vehicles.
                if (m.GroundShadow && Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(box.Centre.X, box.Centre.Z)) < ShadowBox.Radius * 0.8f) continue;
                if (ShadowBox.Casts(m) && box.Reaches(centre, extent)) Casters.Add(new RenderItem(item.Mesh, m, item.World, 0, item.Scene, centre, extent));
            }
            if (!Visible(planes, centre, extent)) { Culled++; continue; }
            if (m.Transparent) Transparent.Add(new RenderItem(item.Mesh, m, item.World, Vector3.DistanceSquared(centre, Eye), item.Scene, centre, extent));
            else Opaque.Add(new RenderItem(item.Mesh, m, item.World, Vector3.DistanceSquared(centre, Eye), item.Scene, centre, extent));
        }
        Opaque.Sort(ByKey);
        Transparent.Sort(ByKeyDescending);
        if (SunShadowsComponent is { } told)
        {
            told.enabled = sunShadows;
            told.casters = Casters.Count;
            told.DrawnFrame = ++shadowFrames;
        }

        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            candidates[i] = new LightItem(c.Light, c.Position, c.Forward, Vector3.Distance(c.Position, Eye) - c.Light.Range);
        }
        candidates.Sort(ByDistance);
        for (int i = 0; i < candidates.Count && i < MaxLights; i++)
        {
            var l = candidates[i];
            Lights.Add(l);
            lightPos[i] = l.Position;
            lightRange[i] = l.Light.Range;
            lightDir[i] = l.Forward;
            lightSpot[i] = l.Light.Type == LightType.Spot;
            lightCos[i] = SpotCosine(l.Light.SpotAngle);
        }
    }

    readonly Vector3[] lightPos = new Vector3[MaxLights], lightDir = new Vector3[MaxLights];
    readonly float[] lightRange = new float[MaxLights], lightCos = new float[MaxLights];
    readonly bool[] lightSpot = new bool[MaxLights];

    /// <summary>The cosine of half a spot light's cone of <paramref name="spotAngle"/> degrees (1° to 179°).</summary>
    public static float SpotCosine(float spotAngle) => MathF.Cos(Math.Clamp(spotAngle, 1f, 179f) * MathF.PI / 360f);

    /// <summary>The frame's lights (bit i for <see cref="Lights"/>[i]) that can light some point of the box of
    /// <paramref name="centre"/> ± <paramref name="extent"/>: within a point light's range, or within a spot light's
    /// range and touching its cone. A light left out gives nothing anywhere in the box.</summary>
    public int LightMask(Vector3 centre, Vector3 extent)
    {
        int mask = 0;
        for (int i = 0; i < Lights.Count; i++)
        {
            bool reaches = lightSpot[i]
                ? SpotReaches(lightPos[i], lightRange[i], lightDir[i], lightCos[i], centre, extent)
                : Reaches(lightPos[i], lightRange[i], centre, extent);
            if (reaches) mask |= 1 << i;
        }
        return mask;
    }

    /// <summary>The six planes of the camera's whole view (normals inward), from the last <see cref="Gather"/>.</summary>
    public Plane[] ViewPlanes => planes;

    Scene? walking;

    void Walk(Scene scene)
    {
        walking = scene;
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i], Matrix4x4.Identity, true);
    }

    void Walk(GameObject go, Matrix4x4 parent, bool root)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var t = go.Transform;
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        local.Translation = t.LocalPosition;
        var world = root ? local : local * parent;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            switch (c)
            {
                case MeshRenderer mr when mr.Mesh != null && mr.Material != null && mr.Mesh.TriangleCount > 0:
                    all.Add(new RenderItem(mr.Mesh, mr.Material, world, 0, walking));
                    break;
                case Light l:
                    var fwd = SafeNormal(Vector3.TransformNormal(Vector3.UnitZ, world), Vector3.UnitZ);
                    if (l.Type == LightType.Directional) { if (Sun == null) { Sun = l; SunDirection = fwd; } }
                    else if (l.Intensity > 0 && l.Range > 0) candidates.Add(new LightItem(l, world.Translation, fwd, 0));
                    break;
                case Camera cam:
                    if (Camera == null || Beats(cam, Camera)) { Camera = cam; CameraWorld = world; }
                    break;
                case RainEffect rain:
                    Rain ??= rain;
                    break;
                case SunShadows shadows:
                    SunShadowsComponent ??= shadows;
                    break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].GameObject, world, false);
    }

    /// <summary>True when camera <paramref name="a"/> draws rather than <paramref name="b"/>: higher depth, or the
    /// same depth and made later.</summary>
    public static bool Beats(Camera a, Camera b) => a.Depth > b.Depth || (a.Depth == b.Depth && a.Serial > b.Serial);

    /// <summary>The camera that draws <paramref name="engine"/>'s live scenes now, or null.</summary>
    public static Camera? PickCamera(GameEngine engine)
    {
        var list = new RenderList();
        list.Gather(engine, 16f / 9f);
        return list.Camera;
    }

    /// <summary>True when the camera's depth span is too long for one depth buffer: the view is then drawn in two
    /// slices split at <see cref="SplitDistance"/>, each in half of the depth range.</summary>
    public static bool NeedsSplit(Camera cam) => cam.Far / MathF.Max(cam.Near, 1e-3f) > 2000f;

    /// <summary>Distance from the camera where a split view changes slices.</summary>
    public static float SplitDistance(Camera cam) => Math.Clamp(cam.Near * 300f, 20f, cam.Far * 0.25f);

    /// <summary>A perspective projection to OpenGL clip space (depth −1..1), row-vector convention.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        near = MathF.Max(near, 1e-3f);
        far = MathF.Max(far, near * 2);
        fovDegrees = Math.Clamp(fovDegrees, 1f, 170f);
        if (!(aspect > 0)) aspect = 1;
        float f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        var m = new Matrix4x4
        {
            M11 = f / aspect,
            M22 = f,
            M33 = (far + near) / (near - far),
            M34 = -1f,
            M43 = 2f * far * near / (near - far),
        };
        return m;
    }

    /// <summary>The six planes (normals inward) of the view volume of an OpenGL view-projection matrix.</summary>
    public static void ExtractPlanes(Matrix4x4 m, Plane[] p)
    {
        p[0] = Norm(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        p[1] = Norm(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        p[2] = Norm(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        p[3] = Norm(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        p[4] = Norm(new Plane(m.M14 + m.M13, m.M24 + m.M23, m.M34 + m.M33, m.M44 + m.M43));
        p[5] = Norm(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
        static Plane Norm(Plane q) { float l = q.Normal.Length(); return l > 0 ? new Plane(q.Normal / l, q.D / l) : q; }
    }

    /// <summary>True unless the box of <paramref name="centre"/> ± <paramref name="extent"/> lies wholly outside a plane.</summary>
    public static bool Visible(Plane[] p, Vector3 centre, Vector3 extent)
    {
        for (int i = 0; i < 6; i++)
        {
            var n = p[i].Normal;
            float r = extent.X * MathF.Abs(n.X) + extent.Y * MathF.Abs(n.Y) + extent.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, centre) + p[i].D < -r) return false;
        }
        return true;
    }

    /// <summary>True when the box of <paramref name="centre"/> ± <paramref name="extent"/> lies wholly inside every plane.</summary>
    public static bool Inside(Plane[] p, Vector3 centre, Vector3 extent)
    {
        for (int i = 0; i < 6; i++)
        {
            var n = p[i].Normal;
            float r = extent.X * MathF.Abs(n.X) + extent.Y * MathF.Abs(n.Y) + extent.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, centre) + p[i].D < r) return false;
        }
        return true;
    }

    /// <summary>True when a light at <paramref name="light"/> with <paramref name="range"/> reaches into the box of
    /// <paramref name="centre"/> ± <paramref name="extent"/>.</summary>
    public static bool Reaches(Vector3 light, float range, Vector3 centre, Vector3 extent)
    {
        var d = Vector3.Max(Vector3.Abs(light - centre) - extent, Vector3.Zero);
        return d.LengthSquared() < range * range;
    }

    /// <summary>Whether a spot light at <paramref name="light"/> shining along the unit <paramref name="direction"/>
    /// in a cone whose half angle has the cosine <paramref name="cosHalfAngle"/> can light a box: within its range,
    /// and the box's bounding sphere touching the cone. Headlights so light what lies ahead of the bus only.</summary>
    public static bool SpotReaches(Vector3 light, float range, Vector3 direction, float cosHalfAngle, Vector3 centre, Vector3 extent)
    {
        if (!Reaches(light, range, centre, extent)) return false;
        float r = extent.Length();
        var v = centre - light;
        float along = Vector3.Dot(v, direction);
        if (along < -r) return false;                                   // wholly behind the lamp
        float cos = Math.Clamp(cosHalfAngle, -1f, 1f);
        if (cos <= 0f) return true;                                     // a cone of 90° or more: the range decides
        float sin = MathF.Sqrt(1f - cos * cos);
        float across = MathF.Sqrt(MathF.Max(0f, v.LengthSquared() - along * along));
        // distance from the sphere's centre to the cone's surface, negative inside
        return across * cos - along * sin <= r;
    }

    /// <summary>The world box of a mesh's bounds under <paramref name="m"/>.</summary>
    public static void WorldBounds(Mesh mesh, in Matrix4x4 m, out Vector3 centre, out Vector3 extent) =>
        MathUtil.WorldBounds(mesh.BoundsMin, mesh.BoundsMax, m, out centre, out extent);

    static Vector3 SafeNormal(Vector3 v, Vector3 fallback) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : fallback;
}
