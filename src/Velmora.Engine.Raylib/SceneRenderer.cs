using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Core;
using Velmora.Engine.Render;
using EngineColor = Velmora.Engine.Render.Color;
using EngineMaterial = Velmora.Engine.Render.Material;
using EngineMesh = Velmora.Engine.Render.Mesh;
using EngineTexture = Velmora.Engine.Render.Texture;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// Draws the live scenes of an engine through the chosen camera: sky dome, opaque meshes grouped by material,
/// blended meshes back to front, rain, then the camera object's full-screen effects. GPU copies of meshes and
/// textures are made on first use and unloaded when their scene ends and at <see cref="Dispose"/>.
/// Main thread, between the window's begin and end of drawing.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    const int RainStreaks = 8000;

    readonly GameEngine engine;
    readonly GpuCache cache;
    readonly RaylibPostGraphics post;
    readonly ShaderProgram unlit, rain, shadowDepth;
    // Lit surfaces in programs per kind and per number of lamps: matte ones without the highlight and wet-look
    // work, glossy or wet ones with it, each made for 0 to 8 lamps; the sky likewise by day and by night. (Software
    // OpenGL runs both sides of a branch on a uniform, so a single program would pay for every side on every pixel,
    // and every lamp of the frame on every pixel.)
    // Each of them once more for surfaces that take the sun's shadows, made when sun shadows are first wanted (where
    // they are off, as on software OpenGL by default, their compiling would only slow the start).
    readonly LitProgram?[] lits = new LitProgram?[4 * (RenderList.MaxLights + 1)];
    readonly ShaderProgram skyDay, skyNight;
    readonly ShaderProgram[] skies;
    readonly EngineMesh skyDome, rainMesh;
    readonly List<IPostEffect> effects = new();
    readonly Vector4[] lightPos = new Vector4[RenderList.MaxLights];
    readonly Vector4[] lightColor = new Vector4[RenderList.MaxLights];
    readonly Vector4[] lightDir = new Vector4[RenderList.MaxLights];
    readonly HashSet<string> reported = new();
    bool resolveFromBackBuffer = true, resolveChecked;
    bool cullingOn = true;
    bool disposed;

    // uniform locations
    readonly int uTexScale, uColor, uEmission, uCam, uFog, uFogScale;
    readonly int rCam, rRadius, rFall, rSpeed, rCount, rWind, rColor;

    public SceneRenderer(GameEngine engine)
    {
        this.engine = engine;
        var loaded = new List<IDisposable>();
        try
        {
            for (int g = 0; g < 2; g++)
                for (int n = 0; n <= RenderList.MaxLights; n++)
                    lits[LitIndex(g == 1, n)] = new LitProgram(Keep(LoadLit(g == 1, n, false)), n);
            shadowDepth = Keep(ShaderProgram.Load(ShaderFiles.ShadowVertex, ShaderFiles.ShadowFragment));
            unlit = Keep(ShaderProgram.Load(ShaderFiles.LitVertex, ShaderFiles.UnlitFragment));
            skyDay = Keep(ShaderProgram.Load(ShaderFiles.SkyVertex, ShaderFiles.SkyFragment, new[] { ShaderFiles.StarsDefine + " 0" }));
            skyNight = Keep(ShaderProgram.Load(ShaderFiles.SkyVertex, ShaderFiles.SkyFragment, new[] { ShaderFiles.StarsDefine + " 1" }));
            rain = Keep(ShaderProgram.Load(ShaderFiles.RainVertex, ShaderFiles.RainFragment));
            cache = new GpuCache();
            loaded.Add(cache);
            post = new RaylibPostGraphics(cache, engine.Log);
        }
        catch
        {
            foreach (var d in loaded) d.Dispose();
            throw;
        }
        T Keep<T>(T d) where T : IDisposable { loaded.Add(d); return d; }


        uTexScale = unlit.Loc("u_texScale"); uColor = unlit.Loc("u_color"); uEmission = unlit.Loc("u_emission"); uCam = unlit.Loc("u_camPos");
        uFog = unlit.Loc("u_fog"); uFogScale = unlit.Loc("u_fogScale");
        rCam = rain.Loc("u_camPos"); rRadius = rain.Loc("u_radius"); rFall = rain.Loc("u_fall"); rSpeed = rain.Loc("u_speed");
        rCount = rain.Loc("u_count"); rWind = rain.Loc("u_wind"); rColor = rain.Loc("u_color");

        skies = new[] { skyDay, skyNight };
        skyDome = new MeshBuilder().Sphere(Vector3.Zero, 1f, 24, 48, null, inward: true).Build("sky dome");
        rainMesh = BuildRainMesh(RainStreaks, 7331);
        engine.Scenes_Ended += OnSceneEnded;
    }

    /// <summary>Parts of the window (x, y, width, height in window pixels) that something opaque is drawn over after
    /// the 3D view (the interface's panels): the view's pixels there are left undrawn. Set before each
    /// <see cref="Render"/>; where a full-screen effect runs, they are taken in by <see cref="EffectReach"/>.</summary>
    public List<Vector4> Covered { get; } = new();

    /// <summary>How far, as a share of the window's width, a full-screen effect spreads a pixel (the glow's blur):
    /// covered parts are taken in by this much while one runs, so that what it spreads out from under them stays.</summary>
    public const float EffectReach = 0.025f;

    /// <summary>What the renderer gathered for the last frame (camera, lists, lights).</summary>
    public RenderList List { get; } = new();
    public RenderStats Stats { get; } = new();
    // Picture quality, settable at any time (the graphics settings change them while the game runs; the host
    // picks the machine's defaults, see RaylibHost.ApplyQualityDefaults):
    //   RenderScale   share of the window the 3D view is drawn at, 0.1 to 1
    //   Antialiasing  soften stepped edges with a screen pass where the window has no multisampling
    //   Bloom         the camera's glow effects on or off
    //   Shadows       the soft shadows on the ground under vehicles

    /// <summary>Share of the window's width and height the scene is drawn at (then stretched smoothly to the window;
    /// the interface is drawn at full size on top). Below 1 trades sharpness for speed on slow renderers.</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>Soften stepped edges with a cheap screen-space pass where the window has no multisampling.</summary>
    public bool Antialiasing { get; set; } = true;

    /// <summary>Run the camera's full-screen glow effects; off, the view is copied to the window as drawn.</summary>
    public bool Bloom { get; set; } = true;

    /// <summary>Draw the soft ground shadows (materials marked <see cref="Material.GroundShadow"/>).</summary>
    public bool Shadows { get => List.Shadows; set => List.Shadows = value; }

    /// <summary>The picture's shadows: none, the soft ground patches, or the sun's shadows as well.</summary>
    public ShadowMode ShadowMode
    {
        get => shadowMode;
        set { shadowMode = value; Shadows = value != ShadowMode.Off; List.SunShadowsWanted = value == ShadowMode.Sun; }
    }
    ShadowMode shadowMode = ShadowMode.Sun;

    /// <summary>Whether the window's own image is multisampled (then no screen pass is needed for smooth edges).</summary>
    public bool WindowMultisampled { get; set; }

    /// <summary>Whether the last frame ran the edge-softening pass.</summary>
    public bool AntialiasingActive { get; private set; }

    /// <summary>The smallest <see cref="RenderScale"/> drawn.</summary>
    public const float MinRenderScale = 0.1f;

    readonly EngineMaterial copyMaterial = new("copy") { Shader = ShaderKind.PostEffect };

    /// <summary>Brightness before tone mapping. Low enough that light house fronts and pavements in full sun stay
    /// on the curve's shoulder, with their shading, instead of at flat white.</summary>
    public float Exposure { get; set; } = 0.78f;

    /// <summary>Brightness before tone mapping at night, where lamps and headlights light dark surfaces.</summary>
    public float NightExposure { get; set; } = 1.1f;

    void OnSceneEnded(Scene scene) => cache.ReleaseScene(scene);

    /// <summary>What the GPU holds for the scenes now: meshes, textures and off-screen images.</summary>
    public (int Meshes, int Textures, int Targets) GpuObjects => (cache.MeshCount, cache.TextureCount, post.TargetCount);

    /// <summary>Draws the frame into the current framebuffer of <paramref name="width"/> × <paramref name="height"/>
    /// pixels (the window's back buffer).</summary>
    public void Render(int width, int height)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        width = Math.Max(1, width); height = Math.Max(1, height);
        post.ScreenWidth = width; post.ScreenHeight = height;
        long t0 = Stopwatch.GetTimestamp();
        List.Gather(engine, width / (float)height);
        long t1 = Stopwatch.GetTimestamp();
        Stats.GatherMs = Ms(t0, t1);
        Stats.SceneMs = 0; Stats.PostMs = 0;
        Stats.DrawCalls = 0; Stats.Triangles = 0; Stats.Culled = List.Culled; Stats.Lights = List.Lights.Count;
        var cam = List.Camera;
        if (cam == null)
        {
            RL.ClearBackground(Raylib_cs.Color.Black);
            Stats.PostEffects = 0;
            post.EndFrame();
            return;
        }

        effects.Clear();
        var comps = cam.GameObject.Components;
        if (Bloom)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPostEffect fx && comps[i].Enabled && !comps[i].IsDestroyed) effects.Add(fx);
        Stats.PostEffects = effects.Count;

        float scale = Math.Clamp(float.IsFinite(RenderScale) ? RenderScale : 1f, MinRenderScale, 1f);
        int sw = Math.Max(1, (int)(width * scale)), sh = Math.Max(1, (int)(height * scale));
        bool scaled = sw != width || sh != height;
        bool fxaa = AntialiasingActive = Antialiasing && !WindowMultisampled;
        post.Antialias = fxaa;
        DrawSunShadows(width, height);
        long t2;
        if (effects.Count == 0 && !scaled && !fxaa)
        {
            DrawScene(width, height);
            t2 = StageEnd();
        }
        else
        {
            var scene = post.Take(sw, sh);
            // Without multisampling in the window there is nothing to resolve: draw straight into the target.
            bool direct = scaled || !resolveFromBackBuffer || !WindowMultisampled;
            if (direct) RL.BeginTextureMode(scene.Rt);
            DrawScene(sw, sh);
            if (direct) RL.EndTextureMode();
            else Resolve(scene, width, height);
            t2 = StageEnd();
            if (effects.Count > 0) RunEffects(scene, width, height);
            else
            {
                post.Blit(scene, post.Screen(width, height), copyMaterial, 0);
                post.ReleaseTemporary(scene);
            }
        }
        // The 3D view is complete in the window: software OpenGL draws it on its threads while this one goes on
        // to the interface (without this it would wait for the frame's end and draw both then).
        Rlgl.DrawRenderBatchActive();
        NativeGl.Flush();
        long t3 = StageEnd();
        Stats.SceneMs = Ms(t1, t2); Stats.PostMs = Ms(t2, t3);
        Stats.GpuMeshes = cache.MeshCount; Stats.GpuTextures = cache.TextureCount; Stats.RenderTargets = post.TargetCount;
        post.EndFrame();
    }

    // ---- compiling ahead ----

    List<Action>? prepareSteps;
    int prepareNext;

    /// <summary>Whether <see cref="Prepare"/> has drawn everything once.</summary>
    public bool Prepared => prepareSteps != null && prepareNext >= prepareSteps.Count;

    /// <summary>Uploads <paramref name="texture"/> now and keeps it until the renderer is disposed: textures that every
    /// scene draws (made from the same pixels each time) are then never uploaded while a level starts.</summary>
    public void Preload(EngineTexture texture)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        cache.Get(texture, null);
    }

    /// <summary>Draws the next <paramref name="steps"/> of the renderer's programs once, as the views draw them, into
    /// a small image off screen: software OpenGL compiles the drawing code of each program and drawing state at its
    /// first draw, tens of milliseconds each, which the first frame of a level would otherwise wait for. Lit surfaces
    /// (matte and glossy, 0 to 8 lamps, with and without a texture, opaque and blended, into the view's image and into
    /// the window), unlit ones, both skies, the rain, then the glow's passes. Call it between frames while a still
    /// screen shows (the splash), until <see cref="Prepared"/>; nothing of it reaches the window.</summary>
    public void Prepare(int steps)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        prepareSteps ??= PrepareSteps();
        for (int i = 0; i < steps && prepareNext < prepareSteps.Count; i++) prepareSteps[prepareNext++]();
    }

    List<Action> PrepareSteps()
    {
        var list = new List<Action>();
        var quad = new MeshBuilder().Quad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0)).Build("prepare quad");
        var px = new byte[16 * 16 * 4];
        Array.Fill(px, (byte)255);
        var texture = new EngineTexture("prepare", 16, 16, px);   // as the game's: mipmaps, repeated
        var opaque = new EngineMaterial("prepare opaque") { Texture = texture };
        var plain = new EngineMaterial("prepare plain");
        var glass = new EngineMaterial("prepare blended") { Transparent = true };
        foreach (bool window in new[] { false, true })
            // The shadow-taking programs only where sun shadows are wanted when the list is made.
            for (int sh = 0; sh < (shadowMode == ShadowMode.Sun ? 2 : 1); sh++)
                for (int g = 0; g < 2; g++)
                    for (int n = 0; n <= RenderList.MaxLights; n++)
                    {
                        bool glossy = g == 1, shadowed = sh == 1; int lamps = n;
                        list.Add(() => PrepareDraws(window, quad, d =>
                        {
                            var l = Lit(glossy, lamps, shadowed);
                            d(l.P, opaque, false, true); d(l.P, plain, false, true); if (!window) d(l.P, glass, true, false);
                        }));
                    }
        foreach (bool window in new[] { false, true })
            list.Add(() => PrepareDraws(window, quad, d =>
            {
                d(unlit, opaque, false, true); d(unlit, plain, false, true); d(unlit, glass, true, false);
                d(skyDay, plain, false, false); d(skyNight, plain, false, false); d(rain, glass, true, false);
            }));
        list.Add(() => post.Prepare("bloom", 3));
        return list;
    }

    /// <summary>Runs <paramref name="draws"/> into a small image of the view's kind, or into the window (which the
    /// next frame draws over whole), each draw a program with a material's texture, blending and depth writes.</summary>
    void PrepareDraws(bool window, EngineMesh quad, Action<Action<ShaderProgram, EngineMaterial, bool, bool>> draws)
    {
        var target = window ? null : post.Take(16, 16);
        if (target != null) RL.BeginTextureMode(target.Rt);
        var cam = new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);
        RL.BeginMode3D(cam);
        BeginMeshes();
        viewProjection = Matrix4x4.Identity;
        var gpu = cache.Get(quad, null);
        draws((p, m, blended, depthWrites) =>
        {
            Bind(p);
            SetCulling(true);
            BindTexture(m.Texture != null ? cache.Get(m.Texture, null).Id : cache.White.Id);
            SetBlending(blended);
            if (depthWrites) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
            itemSerial++; normalReady = false;
            SetMatrices(p, Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(0, 0, 0.5f));
            DrawWhole(gpu);
        });
        Rlgl.EnableDepthMask();
        EndMeshes();
        SetCulling(true);
        stateMaterial = null; unlitMaterial = null;
        foreach (var l in lits) if (l != null) { l.LastMaterial = null; l.LastLightMask = -1; l.FrameStamp = -1; }
        RL.EndMode3D();
        if (target != null) { RL.EndTextureMode(); post.ReleaseTemporary(target); }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>When true (the bench), each stage of <see cref="Render"/> waits for OpenGL to finish it, so that
    /// <see cref="Stats"/> splits the frame truly; off in play, where waiting would only cost time.</summary>
    public bool FinishStages { get; set; }

    long StageEnd()
    {
        if (FinishStages) { Rlgl.DrawRenderBatchActive(); NativeGl.Finish(); }
        return Stopwatch.GetTimestamp();
    }

    static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    void DrawScene(int width, int height)
    {
        var s = List.Settings;
        var cam = List.Camera!;
        var clear = s.Skybox?.SkyHorizon ?? s.FogColor;
        RL.ClearBackground(ToRl(clear));
        var dummy = new Camera3D(List.Eye, List.Eye + List.Forward, List.Up, 60f, CameraProjection.Perspective);
        RL.BeginMode3D(dummy);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(List.View));
        SetFrameUniforms(s);
        if (Covered.Count > 0) DepthCover(width, height);
        BeginMeshes();
        BindShadowMap(true);
        var owner = cam.GameObject.Scene;   // for the sky: the scene whose settings it is

        // A long view (a couple of kilometres from a near plane of centimetres) is drawn in two slices, each with
        // half of the depth buffer. Without the split, a road a few centimetres
        // above the ground would flicker a couple of hundred metres away.
        bool split = NativeGl.HasDepthRange && RenderList.NeedsSplit(cam);
        if (!split)
        {
            SetProjection(List.Projection);
            DrawOpaque(null, owner);
            DrawSkies(s, owner);
            DrawTransparent(null, owner);
        }
        else
        {
            float at = RenderList.SplitDistance(cam);
            var farProj = RenderList.Perspective(cam.FieldOfView, List.Aspect, at, cam.Far);
            var nearProj = RenderList.Perspective(cam.FieldOfView, List.Aspect, cam.Near, at * 1.002f);
            RenderList.ExtractPlanes(List.View * farProj, farPlanes);
            RenderList.ExtractPlanes(List.View * nearProj, nearPlanes);

            // Near slice first: it owns the front half of the depth range, so whatever of the far slice it
            // hides fails the depth test before it is shaded.
            NativeGl.DepthRange(0.0, 0.5); SetProjection(nearProj);
            DrawOpaque(nearPlanes, owner);
            NativeGl.DepthRange(0.5, 1.0); SetProjection(farProj);
            DrawOpaque(farPlanes, owner);
            DrawSkies(s, owner);
            DrawTransparent(farPlanes, owner);
            NativeGl.DepthRange(0.0, 0.5); SetProjection(nearProj);
            DrawTransparent(nearPlanes, owner);
        }
        if (List.Rain is { } rainFx && rainFx.Intensity > 0) DrawRain(rainFx);
        if (split) NativeGl.DepthRange(0.0, 1.0);
        BindShadowMap(false);
        EndMeshes();
        SetCulling(true);
        RL.EndMode3D();
    }

    /// <summary>Fills the depth buffer at the near plane where <see cref="Covered"/> says the interface covers the
    /// view (colour untouched): everything of the scene there then fails the depth test before it is shaded.</summary>
    void DepthCover(int width, int height)
    {
        float sx = width / (float)Math.Max(1, post.ScreenWidth), sy = height / (float)Math.Max(1, post.ScreenHeight);
        float margin = effects.Count > 0 ? MathF.Ceiling(EffectReach * post.ScreenWidth) : 0f;
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PushMatrix(); Rlgl.LoadIdentity();
        Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.PushMatrix(); Rlgl.LoadIdentity();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var c in Covered)
        {
            float x0 = (c.X + margin) * sx, y0 = (c.Y + margin) * sy, x1 = (c.X + c.Z - margin) * sx, y1 = (c.Y + c.W - margin) * sy;
            if (x1 <= x0 || y1 <= y0) continue;
            // pixels to the view's clip space; depth -1 is the near plane
            float l = x0 / width * 2 - 1, r = x1 / width * 2 - 1, t = 1 - y0 / height * 2, b = 1 - y1 / height * 2;
            Rlgl.Vertex3f(l, t, -1); Rlgl.Vertex3f(l, b, -1); Rlgl.Vertex3f(r, b, -1); Rlgl.Vertex3f(r, t, -1);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        if (cullingOn) Rlgl.EnableBackfaceCulling();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.MatrixMode(MatrixMode.Projection); Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView); Rlgl.PopMatrix();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(List.View));
    }

    readonly Plane[] farPlanes = new Plane[6];
    readonly Plane[] nearPlanes = new Plane[6];

    /// <summary>The opaque meshes of a slice, then a flush: software OpenGL only starts drawing pixels when handed
    /// work, so its threads draw this slice while this thread prepares the next (it spends most of a small view's
    /// time there, transforming and sorting triangles), instead of all of the view waiting for the end.</summary>
    void DrawOpaque(Plane[]? planes, Scene owner)
    {
        foreach (var item in List.Opaque)
            if (planes == null || RenderList.Visible(planes, item.Centre, item.Extent)) DrawItem(item, planes ?? List.ViewPlanes, owner);
        NativeGl.Flush();
    }

    void DrawTransparent(Plane[]? planes, Scene owner)
    {
        if (List.Transparent.Count == 0) return;
        Rlgl.DisableDepthMask();
        foreach (var item in List.Transparent)
            if (planes == null || RenderList.Visible(planes, item.Centre, item.Extent)) DrawItem(item, planes ?? List.ViewPlanes, owner);
        Rlgl.EnableDepthMask();
    }

    /// <summary>The scene's sky on a dome that follows the camera, then any sky-shaded meshes. They sit on the far
    /// plane and are never written to depth, so drawn after the opaque scene they only fill what is left.</summary>
    void DrawSkies(RenderSettings s, Scene owner)
    {
        Rlgl.DisableDepthMask(); SetCulling(false);
        stateMaterial = null;
        SetBlending(false);   // the sky is opaque too
        var cam = List.Camera!;
        if (s.Skybox is { } skyMaterial)
        {
            float r = MathF.Max(cam.Far * 0.5f, cam.Near * 4f);
            var m = Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(List.Eye);
            DrawSky(skyMaterial, skyDome, m, null);
        }
        foreach (var item in List.Sky) DrawSky(item.Material, item.Mesh, item.World, item.Scene ?? owner);
        Rlgl.EnableDepthMask();
    }

    long frameStamp;

    void SetFrameUniforms(RenderSettings s)
    {
        frameStamp++;
        var eye = List.Eye;
        var fog = s.Fog ? new Vector4(s.FogColor.R, s.FogColor.G, s.FogColor.B, MathF.Max(0, s.FogDensity)) : Vector4.Zero;
        unlit.Set(uCam, eye); rain.Set(rCam, eye);
        unlit.Set(uFog, fog);
        unlitMaterial = null;
        foreach (var sky in skies)
        {
            sky.Set(sky.Loc("u_camPos"), eye); sky.Set(sky.Loc("u_fog"), fog);
            sky.Set(sky.Loc("u_time"), engine.Clock.UnscaledTime);
        }
        var skyColor = s.Skybox is { } sk ? EngineColor.Lerp(sk.SkyHorizon, sk.SkyTop, 0.35f) : s.FogColor;
        bool sunUp = List.Sun is { Intensity: > 0 };
        frame = new FrameUniforms
        {
            Eye = eye, Fog = fog, Exposure = s.Night ? NightExposure : Exposure, Ambient = s.AmbientLight.ToVector3(),
            Sky = skyColor.ToVector3(), SunDir = sunUp ? List.SunDirection : -Vector3.UnitY,
            SunColor = List.Sun is { Intensity: > 0 } sun ? Linear(sun.Color) * sun.Intensity : Vector3.Zero,
        };
        int n = List.Lights.Count;
        for (int i = 0; i < n; i++)
        {
            var l = List.Lights[i];
            lightPos[i] = new Vector4(l.Position, 1f / (l.Light.Range * l.Light.Range));
            lightColor[i] = new Vector4(Linear(l.Light.Color) * l.Light.Intensity, 0);
            lightDir[i] = ConeSteps(l.Light.Type == LightType.Spot, l.Forward, l.Light.SpotAngle);
        }
    }

    /// <summary>What every lit program takes once a frame.</summary>
    struct FrameUniforms
    {
        public Vector3 Eye, Ambient, Sky, SunDir, SunColor;
        public Vector4 Fog;
        public float Exposure;
    }

    FrameUniforms frame;

    /// <summary>What the lit shader takes for a light's cone: for a spot light whose half cone has the cosine c, its
    /// unit direction times 1 / w and -c / w, where w = 0.35 (1 - c) is the width of the soft edge (the shader then
    /// fades the light from c to c + w without dividing); for a point light zero and 1, which light every way.</summary>
    public static Vector4 ConeSteps(bool spot, Vector3 forward, float spotAngle)
    {
        if (!spot) return new Vector4(0, 0, 0, 1f);
        float c = RenderList.SpotCosine(spotAngle);
        float w = 0.35f * (1f - c);
        return new Vector4(SafeUnit(forward) / w, -c / w);
    }

    static Vector3 SafeUnit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.UnitZ;

    void DrawSky(EngineMaterial m, EngineMesh mesh, Matrix4x4 world, Scene? owner)
    {
        var sky = m.Stars ? skyNight : skyDay;
        Bind(sky);
        sky.Set(sky.Loc("u_skyTop"), m.SkyTop.ToVector3()); sky.Set(sky.Loc("u_skyHorizon"), m.SkyHorizon.ToVector3()); sky.Set(sky.Loc("u_skyBottom"), m.SkyBottom.ToVector3());
        sky.Set(sky.Loc("u_sunDir"), m.SunDirection); sky.Set(sky.Loc("u_stars"), m.Stars ? 1f : 0f);
        sky.Set(sky.Loc("u_clouds"), Math.Clamp(m.Clouds, 0f, 1f));
        itemSerial++;
        normalReady = false;
        SetMatrices(sky, world);
        DrawWhole(cache.Get(mesh, owner));
    }

    // State of the drawing layer kept between draws: the material whose texture and face culling are set, the
    // material the unlit program was last given, a number for each drawn item (matrices are set once per item and
    // program), the vertex array bound.
    EngineMaterial? stateMaterial, unlitMaterial;
    bool stateOpaque;
    long itemSerial;
    uint boundVao;

    /// <summary>One renderer's mesh. A clustered mesh (<see cref="MeshClusters"/>) is drawn cluster by cluster:
    /// those outside the slice's view are left out, each of the others is lit only by the lamps that reach it, and
    /// neighbours with the same lamps go in one call.</summary>
    void DrawItem(in RenderItem item, Plane[] planes, Scene fallbackOwner)
    {
        var m = item.Material;
        var owner = item.Scene ?? fallbackOwner;
        var gpu = cache.Get(item.Mesh, owner, clustered: !m.Transparent);
        if (!ReferenceEquals(m, stateMaterial))
        {
            stateMaterial = m;
            SetCulling(!m.DoubleSided);
            var tex = m.Texture != null ? cache.GetEntry(m.Texture, owner) : null;
            BindTexture(tex?.Texture.Id ?? cache.White.Id);
            stateOpaque = !m.Transparent && m.Color.A >= 1f && (tex == null || tex.Opaque);
        }
        // What is surely opaque replaces what is behind it: no blending, so software OpenGL does not read the
        // pixels it covers (the same picture: blending an alpha of 1 gives the new colour).
        SetBlending(!(stateOpaque && gpu.Opaque));
        itemSerial++;
        world = item.World;
        normalReady = false;
        bool lit = m.Shader == ShaderKind.Lit;
        itemShadowed = lit && shadowsThisFrame && List.SunBox is { } box && box.Reaches(item.Centre, item.Extent);
        float wet = lit && m.Wettable ? Math.Clamp(List.Settings.Wetness, 0f, 1f) : 0f;
        bool glossy = lit && NeedsGlossyProgram(m.Gloss, wet);
        for (int p = 0; p < gpu.Parts.Length; p++)
        {
            var part = gpu.Parts[p];
            if (part.TriangleCount <= 0) continue;
            var clusters = gpu.Clusters[p];
            if (clusters == null)
            {
                DrawRange(part, 0, part.TriangleCount * 3, m, lit, glossy, wet, lit ? List.LightMask(item.Centre, item.Extent) : 0);
                continue;
            }
            MeshClusters.Runs(clusters, world, planes, lit ? List : null, runs);
            foreach (var r in runs) DrawRange(part, r.FirstIndex, r.IndexCount, m, lit, glossy, wet, r.Lamps);
        }
    }

    readonly List<MeshClusters.Run> runs = new();
    Matrix4x4 world;
    bool normalReady;
    Matrix4x4 normalMatrix;

    /// <summary>Draws <paramref name="count"/> indices of <paramref name="part"/> from <paramref name="first"/> with
    /// the material's program for the lamps of <paramref name="mask"/>.</summary>
    void DrawRange(in Raylib_cs.Mesh part, int first, int count, EngineMaterial m, bool lit, bool glossy, float wet, int mask)
    {
        ShaderProgram prog;
        if (lit)
        {
            var l = Lit(glossy, BitOperations.PopCount((uint)mask), itemShadowed);
            prog = l.P;
            Bind(prog);
            if (l.FrameStamp != frameStamp) SetFrame(l);
            if (!ReferenceEquals(l.LastMaterial, m))
            {
                l.LastMaterial = m;
                var emission = m.Emission.ToVector3();
                if (List.Settings.Night) emission += m.NightEmission.ToVector3();
                prog.Set(l.TexScale, m.TextureScale); prog.Set(l.Color, m.Color.ToVector4()); prog.Set(l.Emission, emission);
                prog.Set(l.Gloss, m.Gloss); prog.Set(l.Wet, wet);
                prog.Set(l.Double, m.DoubleSided ? 1f : 0f);
            }
            if (mask != l.LastLightMask) SetLights(l, mask);
        }
        else
        {
            prog = unlit;
            Bind(prog);
            if (!ReferenceEquals(unlitMaterial, m))
            {
                unlitMaterial = m;
                var emission = m.Emission.ToVector3();
                if (List.Settings.Night) emission += m.NightEmission.ToVector3();
                unlit.Set(uTexScale, m.TextureScale); unlit.Set(uColor, m.Color.ToVector4()); unlit.Set(uEmission, emission);
                unlit.Set(uFogScale, m.Shader == ShaderKind.Emissive ? 0.45f : 1f);
            }
        }
        SetMatrices(prog, world);
        DrawIndices(part, first, count);
    }

    /// <summary>Whether a lit surface shows highlights or a wet look, as the lit shader decides it (its gloss
    /// raised toward 0.92 by wetness, highlights above 0.3, the wet look for any wetness): the matte program
    /// leaves both out.</summary>
    public static bool NeedsGlossyProgram(float gloss, float wet)
    {
        wet = Math.Clamp(wet, 0f, 1f);
        float g = Math.Clamp(gloss, 0f, 1f) + (0.92f - Math.Clamp(gloss, 0f, 1f)) * wet;
        return wet > 0f || g > 0.3f;
    }

    static ShaderProgram LoadLit(bool glossy, int lights, bool shadowed) =>
        ShaderProgram.Load(ShaderFiles.LitVertex, ShaderFiles.LitFragment, new[]
        {
            $"{ShaderFiles.GlossyDefine} {(glossy ? 1 : 0)}",
            string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{ShaderFiles.LightCountDefine} {lights}"),
            $"{ShaderFiles.ShadowDefine} {(shadowed ? 1 : 0)}",
        });

    /// <summary>The lit program for a surface, the shadow-taking ones made on first use.</summary>
    LitProgram Lit(bool glossy, int lights, bool shadowed)
    {
        int i = LitIndex(glossy, lights, shadowed);
        return lits[i] ??= new LitProgram(LoadLit(glossy, lights, shadowed), lights);
    }

    static int LitIndex(bool glossy, int lights, bool shadowed = false) =>
        (shadowed ? 2 * (RenderList.MaxLights + 1) : 0) + (glossy ? RenderList.MaxLights + 1 : 0) + lights;

    readonly Vector4[] packPos = new Vector4[RenderList.MaxLights];
    readonly Vector4[] packColor = new Vector4[RenderList.MaxLights];
    readonly Vector4[] packDir = new Vector4[RenderList.MaxLights];

    void SetFrame(LitProgram l)
    {
        var p = l.P;
        l.FrameStamp = frameStamp;
        l.LastMaterial = null;
        l.LastLightMask = -1;
        p.Set(l.Cam, frame.Eye); p.Set(l.Fog, frame.Fog);
        p.Set(l.Exposure, frame.Exposure);
        p.Set(l.Ambient, frame.Ambient);
        p.Set(l.Sky, frame.Sky);
        p.Set(l.SunDir, frame.SunDir);
        p.Set(l.SunColor, frame.SunColor);
        if (shadowsThisFrame) SetShadowUniforms(l);
    }

    /// <summary>Gives a program made for as many lamps as <paramref name="mask"/> holds those lamps.</summary>
    void SetLights(LitProgram l, int mask)
    {
        l.LastLightMask = mask;
        int n = 0;
        for (int i = 0; i < List.Lights.Count; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            packPos[n] = lightPos[i]; packColor[n] = lightColor[i]; packDir[n] = lightDir[i];
            n++;
        }
        var p = l.P;
        p.Set(l.Pos, packPos, n); p.Set(l.LColor, packColor, n); p.Set(l.LDir, packDir, n);
    }

    /// <summary>A lit program with its uniform locations, its number of lamps, and what it was last given.</summary>
    sealed class LitProgram
    {
        public readonly ShaderProgram P;
        public readonly int Lights;
        public readonly int TexScale, Color, Emission, Gloss, Wet, Double, Cam, SunDir, SunColor, Ambient, Sky, Pos, LColor, LDir, Fog, Exposure;
        public readonly int ShadowMatrix, ShadowMap, ShadowTexel;
        public int LastLightMask = -1;
        public EngineMaterial? LastMaterial;
        public long FrameStamp = -1;

        public LitProgram(ShaderProgram p, int lights)
        {
            P = p; Lights = lights;
            TexScale = p.Loc("u_texScale"); Color = p.Loc("u_color"); Emission = p.Loc("u_emission"); Gloss = p.Loc("u_gloss");
            Wet = p.Loc("u_wet"); Double = p.Loc("u_doubleSided"); Cam = p.Loc("u_camPos"); SunDir = p.Loc("u_sunDir");
            SunColor = p.Loc("u_sunColor"); Ambient = p.Loc("u_ambient"); Sky = p.Loc("u_skyColor");
            Pos = p.Loc("u_lightPos"); LColor = p.Loc("u_lightColor"); LDir = p.Loc("u_lightDir"); Fog = p.Loc("u_fog");
            Exposure = p.Loc("u_exposure");
            ShadowMatrix = p.Loc("u_shadowMatrix"); ShadowMap = p.Loc("u_shadowMap"); ShadowTexel = p.Loc("u_shadowTexel");
            // The shadow image always sits on the second unit (the surface's texture on the first).
            p.Set(ShadowMap, 1);
        }
    }

    // The mesh loop talks to the drawing layer directly: one program, texture and vertex array bound until they
    // change, three matrices per item and program. (The library's own mesh call rebinds and unbinds everything
    // each time.)
    ShaderProgram? bound;
    uint boundTexture;
    Matrix4x4 viewProjection;

    void SetProjection(Matrix4x4 projection)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        viewProjection = List.View * projection;
    }

    void BeginMeshes()
    {
        bound = null; boundTexture = 0; boundVao = 0;
        stateMaterial = null;
        Rlgl.EnableColorBlend(); blendingOn = true;
        var white = new Vector4(1, 1, 1, 1);
        Rlgl.SetVertexAttributeDefault(3, &white, 3, 4);   // vertex colour of meshes without colours
    }

    void EndMeshes()
    {
        SetBlending(true);
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        bound = null; boundTexture = 0; boundVao = 0;
        stateMaterial = null;
    }

    void Bind(ShaderProgram p)
    {
        if (ReferenceEquals(bound, p)) return;
        bound = p;
        Rlgl.EnableShader(p.Shader.Id);
        if (!p.SamplerSet) { p.Set(p.Loc("texture0"), 0); p.SamplerSet = true; }
    }

    void BindTexture(uint id)
    {
        if (id == boundTexture) return;
        boundTexture = id;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
    }

    /// <summary>The item's matrices for <paramref name="p"/>, unless it has them already.</summary>
    void SetMatrices(ShaderProgram p, in Matrix4x4 m)
    {
        if (p.MatrixSerial == itemSerial) return;
        p.MatrixSerial = itemSerial;
        Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(m * viewProjection));
        if (p.Model >= 0) Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(m));
        if (p.Normal >= 0)
        {
            // Normals go through the inverse transpose of the model matrix; in the upload's terms that is the inverse.
            if (!normalReady)
            {
                if (!Matrix4x4.Invert(m, out normalMatrix)) normalMatrix = Matrix4x4.Identity;
                normalReady = true;
            }
            Rlgl.SetUniformMatrix(p.Normal, normalMatrix);
        }
    }

    void DrawWhole(GpuCache.GpuMesh gpu, int maxTriangles = int.MaxValue)
    {
        foreach (var part in gpu.Parts)
        {
            int triangles = Math.Min(part.TriangleCount, maxTriangles);
            if (triangles > 0) DrawIndices(part, 0, triangles * 3);
        }
    }

    void DrawIndices(in Raylib_cs.Mesh part, int first, int count)
    {
        if (part.VaoId != boundVao)
        {
            if (!Rlgl.EnableVertexArray(part.VaoId)) return;
            boundVao = part.VaoId;
        }
        NativeGl.DrawVertexArrayElements(first, count, null);
        Stats.DrawCalls++;
        Stats.Triangles += count / 3;
    }

    void DrawRain(RainEffect r)
    {
        Bind(rain);
        float radius = Math.Clamp(r.Radius, 2f, 200f);
        float speed = Math.Clamp(r.FallSpeed, 0.5f, 200f);
        rain.Set(rRadius, radius);
        rain.Set(rSpeed, speed);
        rain.Set(rFall, (float)(engine.Clock.UnscaledTimeD * speed % (2.0 * radius)));
        float share = Math.Clamp(r.Intensity, 0f, 2f) * 0.5f;
        rain.Set(rCount, share);
        rain.Set(rWind, new Vector3(speed * 0.12f, 0, speed * 0.05f));
        rain.Set(rColor, r.StreakColor.ToVector4());
        Rlgl.DisableDepthMask();
        SetCulling(false);
        SetBlending(true);
        stateMaterial = null;
        // Streaks are ranked in order, so the first ones are the ones shown: draw only those.
        int streaks = Math.Clamp((int)MathF.Ceiling(RainStreaks * share), 0, RainStreaks);
        itemSerial++;
        normalReady = false;
        SetMatrices(rain, Matrix4x4.Identity);
        DrawWhole(cache.Get(rainMesh, null), streaks * 2);
        Rlgl.EnableDepthMask();
    }

    bool blendingOn = true;

    /// <summary>Colour blending on or off (on, as the drawing layer has it, outside the mesh loop).</summary>
    void SetBlending(bool on)
    {
        if (on == blendingOn) return;
        blendingOn = on;
        if (on) Rlgl.EnableColorBlend(); else Rlgl.DisableColorBlend();
    }

    void SetCulling(bool on)
    {
        if (on == cullingOn) return;
        cullingOn = on;
        if (on) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Copies the back buffer (resolving its multisampling) into <paramref name="scene"/>. Where the
    /// driver refuses, later frames draw the scene straight into the target instead.</summary>
    void Resolve(RaylibPostGraphics.Target scene, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        if (!resolveChecked) NativeGl.TakeError();
        Rlgl.BindFramebuffer(NativeGl.ReadFramebuffer, 0);
        Rlgl.BindFramebuffer(NativeGl.DrawFramebuffer, scene.Rt.Id);
        NativeGl.BlitFramebuffer(0, 0, width, height, 0, 0, scene.Width, scene.Height, NativeGl.ColorBufferBit);
        Rlgl.BindFramebuffer(NativeGl.Framebuffer, 0);
        if (!resolveChecked)
        {
            resolveChecked = true;
            uint err = NativeGl.TakeError();
            if (err != 0)
            {
                engine.Log.Info($"render: the window's image cannot be copied for effects (GL error 0x{err:x}); effects render without multisampling");
                resolveFromBackBuffer = false;
                RL.BeginTextureMode(scene.Rt);
                DrawScene(width, height);
                RL.EndTextureMode();
            }
        }
    }

    void RunEffects(RaylibPostGraphics.Target scene, int width, int height)
    {
        RenderImage src = scene;
        for (int i = 0; i < effects.Count; i++)
        {
            RenderImage dst = i == effects.Count - 1 ? post.Screen(width, height) : post.Take(scene.Width, scene.Height);
            try { effects[i].OnRenderImage(src, dst, post); }
            catch (Exception e)
            {
                if (reported.Add(effects[i].GetType().FullName ?? "effect"))
                    engine.Log.Error($"render: effect {effects[i].GetType().Name} failed: {e.GetType().Name}: {e.Message}; it is skipped");
                var copyMat = new EngineMaterial("copy");
                post.Blit(src, dst, copyMat, 0);
            }
            ReleaseIfHeld(src);
            src = dst;
        }
        ReleaseIfHeld(src);
    }

    void ReleaseIfHeld(RenderImage image)
    {
        if (image is RaylibPostGraphics.Target { Held: true }) post.ReleaseTemporary(image);
    }

    static Raylib_cs.Color ToRl(EngineColor c) => new(B(c.R), B(c.G), B(c.B), B(c.A));
    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    static Vector3 Linear(EngineColor c) => new(MathF.Pow(MathF.Max(c.R, 0), 2.2f), MathF.Pow(MathF.Max(c.G, 0), 2.2f), MathF.Pow(MathF.Max(c.B, 0), 2.2f));

    /// <summary>Rain streaks: four corners each, sharing a random seed in the unit box and a rank.</summary>
    internal static EngineMesh BuildRainMesh(int streaks, int seed)
    {
        var rng = new Random(seed);
        var pos = new Vector3[streaks * 4];
        var nor = new Vector3[streaks * 4];
        var uv = new Vector2[streaks * 4];
        var idx = new int[streaks * 6];
        for (int i = 0; i < streaks; i++)
        {
            var p = new Vector3(rng.NextSingle(), rng.NextSingle(), rng.NextSingle());
            var n = new Vector3(i / (float)streaks, 0, 0);
            int v = i * 4;
            for (int k = 0; k < 4; k++) { pos[v + k] = p; nor[v + k] = n; }
            uv[v] = new Vector2(0, -1); uv[v + 1] = new Vector2(0, 1); uv[v + 2] = new Vector2(1, 1); uv[v + 3] = new Vector2(1, -1);
            int j = i * 6;
            idx[j] = v; idx[j + 1] = v + 1; idx[j + 2] = v + 2; idx[j + 3] = v; idx[j + 4] = v + 2; idx[j + 5] = v + 3;
        }
        return new EngineMesh("rain streaks", pos, nor, uv, idx);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.Scenes_Ended -= OnSceneEnded;
        post.Dispose();
        cache.Dispose();
        foreach (var l in lits) l?.P.Dispose();
        shadowDepth.Dispose();
        ReleaseShadowMap();
        unlit.Dispose(); skyDay.Dispose(); skyNight.Dispose(); rain.Dispose();
    }
}
