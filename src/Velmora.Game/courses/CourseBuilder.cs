using System.Diagnostics;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.view;
using Velmora.view.actors;

namespace Velmora.courses;

/// <summary>
/// Sits on a level's root object and builds the level's course the first time the level is activated: road,
/// kerbs and pavements, ground, hazards with their "GameOver" volumes, the bus stop with its "finishline" volume,
/// the animated scenes with their "Anim"/"Animate" volumes, and the level's day and night walls (inside the
/// scene's two wall sets). Whatever stands is solid: walls, posts, parked cars and roadworks are boxes of one static
/// compound collider per stretch of road ("Solids"), made from the same numbers as the meshes, and an unseen wall
/// closes the playable area; cones, barrier boards and signs are light bodies of their own that the bus knocks
/// over. Each hazard's "GameOver" volume encloses its solid parts, so a hit counts on the way in, before the
/// contact. Building on first activation keeps the scene's load cheap though it holds 50 levels.
/// A level without a course (its file was broken) stays empty; so does one whose building failed (logged): in both
/// cases <see cref="Built"/> is false and the level shows the player that its route could not be loaded.
/// </summary>
public sealed class CourseBuilder : Component
{
    /// <summary>The course to build; null leaves the level empty.</summary>
    public Course? Course { get; set; }
    public CourseArt? Art { get; set; }
    /// <summary>This level's part of the day wall set and of the night wall set (inactive until built).</summary>
    public GameObject? DayWalls { get; set; }
    public GameObject? NightWalls { get; set; }
    /// <summary>The cut-scene camera that the crossings place for their view.</summary>
    public GameObject? CutSceneCamera { get; set; }

    /// <summary>The level's content, made on its first activation.</summary>
    public GameObject? Content { get; private set; }
    public bool Built => Content != null;
    /// <summary>How long building took, milliseconds.</summary>
    public double BuildMilliseconds { get; private set; }

    /// <summary>Chunk length along the road: static meshes are merged per material per chunk.</summary>
    public const float ChunkLength = 100f;

    protected override void Awake()
    {
        if (Course == null || Art == null) return;
#pragma warning disable RS0030 // how long building took, in real time, for the bench's report; no rule reads it
        var sw = Stopwatch.StartNew();
#pragma warning restore RS0030
        Content = GameObject.CreateChild("Course");
        Content.SetActive(false);
        DayWalls?.SetActive(false);
        NightWalls?.SetActive(false);
        try { Build(Course, Art); }
        catch (Exception e)
        {
            // Half a road is worse than none: what was made goes, and the level says it cannot be played.
            Log.Error($"course: level {Course.Level} could not be built: {e.GetType().Name}: {e.Message}");
            Destroy(Content);
            Content = null;
            if (DayWalls != null) foreach (var w in DayWalls.Children.ToList()) Destroy(w);
            if (NightWalls != null) foreach (var w in NightWalls.Children.ToList()) Destroy(w);
        }
#pragma warning disable RS0030
        BuildMilliseconds = sw.Elapsed.TotalMilliseconds;
#pragma warning restore RS0030
    }

    protected override void Start()
    {
        // The content was made inactive so that it wakes once, whole.
        Content?.SetActive(true);
        DayWalls?.SetActive(true);
        NightWalls?.SetActive(true);
    }

    /// <summary>The trigger volumes of this level with <paramref name="tag"/>, in level order (along the road); those that
    /// drive with the traffic are not among them.</summary>
    public List<GameObject> Volumes(string tag) =>
        Content == null ? new() : Content.SelfAndDescendants().Where(o => o.Tag == tag && o.GetComponent<BoxCollider>() is { IsTrigger: true } && o.Parent?.Parent?.GetComponent<Traffic>() == null).ToList();

    void Build(Course c, CourseArt art)
    {
        var f = new CourseFrame(c);
        var rng = new Random(c.Seed);
        int chunks = Math.Max(1, (int)MathF.Ceiling(f.Line.Length / ChunkLength));
        var road = new ChunkMeshes[chunks];
        var walls = new ChunkMeshes[chunks];
        var dayOnly = new ChunkMeshes[chunks];
        var nightOnly = new ChunkMeshes[chunks];
        for (int i = 0; i < chunks; i++) { road[i] = new(); walls[i] = new(); dayOnly[i] = new(); nightOnly[i] = new(); }
        int ChunkOf(float s) => Math.Clamp((int)(s / ChunkLength), 0, chunks - 1);

        var solids = new ChunkSolids(chunks, ChunkOf);
        BuildRoad(f, art, road, ChunkOf, solids);
        var lights = new List<Vector3>();
        var wb = new CourseWalls(f, art, rng, walls, dayOnly, nightOnly, ChunkOf, lights, solids);
        wb.Build();
        wb.BuildBoundary();
        BuildGround(f, art, road, ChunkOf, rng);
        var hazards = Content!.CreateChild("Hazards");
        var ordered = c.Hazards.OrderBy(h => h.At).ToList();
        for (int i = 0; i < ordered.Count; i++) BuildHazard(f, art, road[ChunkOf(ordered[i].At)], solids, hazards, ordered[i], i, rng);
        hazards.AddComponent(new LoosePieces());
        BuildBusStop(f, art, road[ChunkOf(c.Finish)], solids);
        foreach (var st in c.Stops) StopDressing(f, art, road[ChunkOf(st.At)], solids, st.At, st.At - 14, st.At + 3, st.At - 4.5f, st.At + 1.8f);
        BusStops.Build(f, art, Content);
        if (c.Events.Count > 0)
        {
            var events = Content.CreateChild("Events");
            foreach (var e in c.Events.OrderBy(e => e.At)) CourseEvents.Build(f, art, events, e, CutSceneCamera, rng);
        }

        BuildScenery(f, art, rng);
        CourseAmbience.Build(f, art, Content);
        Traffic.Build(f, art, Content, NightWalls);

        var roadRoot = Content.CreateChild("Road");
        for (int i = 0; i < chunks; i++) road[i].Emit(roadRoot, $"L{c.Level} road {i}");
        solids.Emit(Content.CreateChild("Solids"), "Stretch");
        if (DayWalls != null && NightWalls != null)
        {
            for (int i = 0; i < chunks; i++)
            {
                var day = DayWalls.CreateChild($"Chunk {i}");
                var night = NightWalls.CreateChild($"Chunk {i}");
                walls[i].Emit(day, $"L{c.Level} walls {i}");
                walls[i].Emit(night, $"L{c.Level} walls {i}");
                dayOnly[i].Emit(day, $"L{c.Level} day {i}");
                nightOnly[i].Emit(night, $"L{c.Level} night {i}");
            }
            var lamps = NightWalls.CreateChild("Lamp lights");
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lamps.CreateChild($"Lamp {i}");
                l.Transform.Position = lights[i];
                l.AddComponent(new Light { Type = LightType.Point, Color = Color.FromHex(0xffd9a0), Intensity = 1.6f, Range = 18f });
            }
        }
    }

    static readonly Color[] Shirts = { Color.FromHex(0x3b6fb6), Color.FromHex(0xc0392b), Color.FromHex(0xe1b12c), Color.FromHex(0x27ae60), Color.FromHex(0x8e44ad), Color.FromHex(0xdfe6e9), Color.FromHex(0xe17055) };

    /// <summary>Things that move on their own: people strolling along the town pavements, wind turbines in the country.</summary>
    void BuildScenery(CourseFrame f, CourseArt art, Random rng)
    {
        var c = f.Course;
        var root = Content!.CreateChild("Scenery");
        if (c.Setting == CourseSetting.Town)
        {
            int n = 0;
            for (float s = 30; s < f.Line.Length - 40; s += 45 + (float)rng.NextDouble() * 30)
            {
                float side = rng.Next(2) == 0 ? -1 : 1, off = side * (f.Half + 1.2f + (float)rng.NextDouble() * 1.4f), walk = 14 + (float)rng.NextDouble() * 10;
                var b = new MeshBuilder();
                PropShapes.Person(b, Matrix4x4.Identity, Shirts[rng.Next(Shirts.Length)], rng.Next(2) == 0 ? Color.FromHex(0x2c3e50) : Color.FromHex(0x6d4c41));
                var person = root.CreateChild($"Walker {n++}");
                person.Transform.Position = f.Point(s, off, 0.16f);
                person.AddComponent(new MeshRenderer { Mesh = b.Build("Walker"), Material = art.Props });
                // Strolls to a spot further along and back, facing the way it goes.
                person.AddComponent(new Move
                {
                    points = { f.Point(s + walk, off, 0.16f), f.Point(s, off, 0.16f) },
                    orients = { new Vector3(0, f.Yaw(s + walk / 2), 0), new Vector3(0, f.Yaw(s + walk / 2) + 180, 0) },
                    accuracy = 0.04f,
                });
            }
        }
        else if (c.Setting == CourseSetting.Countryside)
        {
            int n = 0;
            for (float s = 90 + (float)rng.NextDouble() * 60; s < f.Line.Length; s += 260 + (float)rng.NextDouble() * 120)
            {
                float side = rng.Next(2) == 0 ? -1 : 1;
                var turbine = root.CreateChild($"Wind turbine {n++}");
                turbine.Transform.Position = f.Point(s, side * (f.Half + 30 + (float)rng.NextDouble() * 25));
                turbine.Transform.EulerAngles = new Vector3(0, f.Yaw(s) + (side > 0 ? 90 : -90), 0);
                var tower = new MeshBuilder();
                tower.Cylinder(1.1f, 34f, 12, Color.FromHex(0xeef0f0), Matrix4x4.CreateTranslation(0, 17, 0), radiusTop: 0.6f);
                tower.Box(new Vector3(0, 34.5f, -1.2f), new Vector3(1.6f, 1.6f, 4.5f), Color.FromHex(0xe6e8e8));
                turbine.CreateChild("Tower").AddComponent(new MeshRenderer { Mesh = tower.Build("Turbine tower"), Material = art.Props });
                var hub = turbine.CreateChild("Rotor");
                hub.Transform.LocalPosition = new Vector3(0, 34.5f, 1.1f);
                hub.Transform.LocalEulerAngles = new Vector3(0, 180, (float)rng.NextDouble() * 120);
                var blades = new MeshBuilder();
                blades.Sphere(Vector3.Zero, 0.8f, 6, 10, Color.FromHex(0xf4f5f5));
                for (int i = 0; i < 3; i++)
                    blades.Box(new Vector3(0, 8.5f, 0), new Vector3(1.1f, 16f, 0.25f), Color.FromHex(0xf4f5f5), Matrix4x4.CreateRotationZ(i * MathF.Tau / 3));
                hub.AddComponent(new MeshRenderer { Mesh = blades.Build("Turbine rotor"), Material = art.Props });
                hub.AddComponent(new rotate { turnSpeed = 40f + (float)rng.NextDouble() * 20f });
            }
        }
    }

    static void BuildRoad(CourseFrame f, CourseArt art, ChunkMeshes[] chunks, Func<float, int> chunkOf, ChunkSolids solids)
    {
        var c = f.Course;
        float half = f.Half, len = f.Line.Length;
        var roadMat = art.RoadFor(c.Setting);
        const float step = 2f;
        for (float s0 = 0; s0 < len - 0.01f; s0 += step)
        {
            float s1 = MathF.Min(len, s0 + step);
            var ch = chunks[chunkOf(s0)];
            var raw = ch.Raw(roadMat);
            float v0 = s0 / 12f, v1 = s1 / 12f;
            raw.Quad(f.Point(s0, -half, 0.02f), f.Point(s0, half, 0.02f), f.Point(s1, half, 0.02f), f.Point(s1, -half, 0.02f),
                new Vector2(0, v0), new Vector2(1, v0), new Vector2(1, v1), new Vector2(0, v1));
            if (c.Setting == CourseSetting.Town)
            {
                bool stop = s0 > c.Finish - 12 && s0 < c.Finish + 8;
                foreach (var side in new[] { -1f, 1f })
                {
                    var kerb = ch.Raw(stop && side > 0 ? art.StopKerb : art.Kerb);
                    float o0 = side * half, o1 = side * (half + 0.25f);
                    // Kerb face toward the road, kerb top, then the pavement to the building line.
                    if (side > 0) kerb.Quad(f.Point(s1, o0, 0.02f), f.Point(s0, o0, 0.02f), f.Point(s0, o0, 0.16f), f.Point(s1, o0, 0.16f), new(s1, 0), new(s0, 0), new(s0, 0.5f), new(s1, 0.5f));
                    else kerb.Quad(f.Point(s0, o0, 0.02f), f.Point(s1, o0, 0.02f), f.Point(s1, o0, 0.16f), f.Point(s0, o0, 0.16f), new(s0, 0), new(s1, 0), new(s1, 0.5f), new(s0, 0.5f));
                    HStrip(kerb, f, s0, s1, Math.Min(o0, o1), Math.Max(o0, o1), 0.16f, (s, o) => new Vector2(s, 0.5f + MathF.Abs(o - o0) * 2));
                    float p0 = side * (half + 0.25f), p1 = side * (half + CourseWalls.TownVerge + 0.3f);
                    HStrip(ch.Raw(art.Pavement), f, s0, s1, Math.Min(p0, p1), Math.Max(p0, p1), 0.16f, (s, o) => new Vector2(o / 2f, s / 2f));
                    // The kerb and the pavement behind it are one slab, 16 cm high: a bump under the wheels that
                    // the bus's body clears. Slabs overlap along the road so that no gap opens on a bend.
                    float wide = CourseWalls.TownVerge + 0.3f, sm = (s0 + s1) / 2;
                    solids.Add(sm, new Vector3(0, 0.08f, 0), new Vector3(wide, 0.16f, s1 - s0 + 0.8f), f.At(sm, side * (half + wide / 2)));
                }
            }
            else
            {
                // A narrow gravel shoulder beside the asphalt.
                foreach (var side in new[] { -1f, 1f })
                {
                    float o0 = side * half, o1 = side * (half + 0.6f);
                    HStrip(ch.Raw(art.Kerb), f, s0, s1, Math.Min(o0, o1), Math.Max(o0, o1), 0.015f, (s, o) => new Vector2(s * 0.5f, o * 0.5f), new Color(0.72f, 0.68f, 0.6f));
                }
            }
        }
    }

    /// <summary>A horizontal strip between offsets <paramref name="o1"/> &lt; <paramref name="o2"/>, facing up.</summary>
    internal static void HStrip(MeshBuilder raw, CourseFrame f, float s0, float s1, float o1, float o2, float y, Func<float, float, Vector2> uv, Color? tint = null)
    {
        raw.Quad(f.Point(s0, o1, y), f.Point(s0, o2, y), f.Point(s1, o2, y), f.Point(s1, o1, y), uv(s0, o1), uv(s0, o2), uv(s1, o2), uv(s1, o1), tint);
    }

    void BuildGround(CourseFrame f, CourseArt art, ChunkMeshes[] chunks, Func<float, int> chunkOf, Random rng)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var p in f.Line.Samples) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        min -= new Vector2(260); max += new Vector2(260);
        var size = max - min; var centre = (min + max) / 2;
        var ground = Content!.CreateChild("Ground");
        // In squares of a lamp's reach (GroundCell): the renderer lights each with only the lamps that reach it.
        // The level's own sequence for what only dresses it (ground shades, far hills, field crops), so the rest of
        // the level stays as it was laid out.
        var dress = new Random(f.Course.Seed * 7919 + 29);
        ground.AddComponent(new MeshRenderer { Mesh = GroundMesh(f, centre, size, dress), Material = art.Grass });
        var floor = ground.CreateChild("Floor");
        floor.Transform.Position = new Vector3(centre.X, -0.5f, centre.Y);
        floor.AddComponent(new BoxCollider { Size = new Vector3(size.X, 1f, size.Y) });
        floor.AddComponent(new CourseGround { Course = f.Course });
        // Low hills on the horizon all round, behind them a farther range paled by the distance; in town they
        // show between the tall houses of the skyline.
        var hills = new MeshBuilder();
        var near = f.Course.Setting == CourseSetting.Town ? dress : rng;
        var hillColours = new[] { Color.FromHex(0x5b7a4a), Color.FromHex(0x6a8555), Color.FromHex(0x4f6d45) };
        for (int i = 0; i < 14; i++)
        {
            float a = i / 14f * MathF.Tau + (float)near.NextDouble() * 0.3f;
            float r = MathF.Max(size.X, size.Y) * 0.5f + 120 + (float)near.NextDouble() * 80;
            var c = new Vector3(centre.X + MathF.Cos(a) * r, -30, centre.Y + MathF.Sin(a) * r);
            float rad = 110 + (float)near.NextDouble() * 90;
            hills.Add(HillMesh, Matrix4x4.CreateScale(rad, 45 + (float)near.NextDouble() * 35, rad * 0.8f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(c), hillColours[i % 3]);
        }
        var farColours = new[] { Color.FromHex(0x7d9482), Color.FromHex(0x8a9d94), Color.FromHex(0x73897c) };
        for (int i = 0; i < 10; i++)
        {
            float a = (i + 0.5f) / 10f * MathF.Tau + (float)dress.NextDouble() * 0.4f;
            float r = MathF.Max(size.X, size.Y) * 0.5f + 300 + (float)dress.NextDouble() * 120;
            var c = new Vector3(centre.X + MathF.Cos(a) * r, -40, centre.Y + MathF.Sin(a) * r);
            float rad = 180 + (float)dress.NextDouble() * 140;
            hills.Add(HillMesh, Matrix4x4.CreateScale(rad, 80 + (float)dress.NextDouble() * 60, rad * 0.7f) * Matrix4x4.CreateRotationY(a) * Matrix4x4.CreateTranslation(c), farColours[i % 3]);
        }
        Content.CreateChild("Hills").AddComponent(new MeshRenderer { Mesh = hills.Build($"L{f.Course.Level} hills"), Material = art.Hills });
        if (f.Course.Setting == CourseSetting.Countryside)
        {
            // Fields beyond the hedges, alternating sides.
            for (float s = 20; s < f.Line.Length - 40; s += 70)
            {
                float side = rng.Next(2) == 0 ? -1 : 1;
                float o1 = side * (f.Half + CourseWalls.CountryVerge + 4), o2 = side * (f.Half + CourseWalls.CountryVerge + 70);
                var crop = Crops[dress.Next(Crops.Length)];
                HStrip(chunks[chunkOf(s)].Raw(art.Field), f, s, s + 60, Math.Min(o1, o2), Math.Max(o1, o2), 0.03f, (ss, o) => new Vector2(o / 8f, ss / 8f), crop);
            }
        }
    }

    /// <summary>Shades of a field: ripe wheat, young green crop, ploughed earth, rape in flower, as they stand.</summary>
    static readonly Color[] Crops = { Color.FromHex(0xffe6a0), Color.FromHex(0x9fd07a), Color.FromHex(0xa07a60), Color.FromHex(0xf2f060), Color.White };

    static Mesh? hillMesh;
    static Mesh HillMesh => hillMesh ??= new MeshBuilder().Sphere(Vector3.Zero, 1, 8, 16, null).Build("Hill");

    /// <summary>Size of the ground's squares: the renderer lights each with the lamps that reach it.</summary>
    public const float GroundCell = 16f;

    /// <summary>The grass under the course: a grid of <see cref="GroundCell"/> squares whose corners are shaded from
    /// the level's seed, lush and dry patches tens of metres across over the grass texture's own detail.</summary>
    static Mesh GroundMesh(CourseFrame f, Vector2 centre, Vector2 size, Random dress)
    {
        int nx = Math.Clamp((int)MathF.Ceiling(size.X / GroundCell), 1, 1024), nz = Math.Clamp((int)MathF.Ceiling(size.Y / GroundCell), 1, 1024);
        // A coarse lattice of shades, one every four squares, blended smoothly between.
        int lx = nx / 4 + 2, lz = nz / 4 + 2;
        var lattice = new float[lx * lz];
        for (int i = 0; i < lattice.Length; i++) lattice[i] = (float)dress.NextDouble();
        float Shade(int i, int j)
        {
            float u = i / 4f, v = j / 4f;
            int u0 = Math.Min((int)u, lx - 2), v0 = Math.Min((int)v, lz - 2);
            float tu = u - u0, tv = v - v0;
            tu = tu * tu * (3 - 2 * tu); tv = tv * tv * (3 - 2 * tv);
            float a = lattice[v0 * lx + u0] + (lattice[v0 * lx + u0 + 1] - lattice[v0 * lx + u0]) * tu;
            float b = lattice[(v0 + 1) * lx + u0] + (lattice[(v0 + 1) * lx + u0 + 1] - lattice[(v0 + 1) * lx + u0]) * tu;
            return a + (b - a) * tv;
        }
        var lush = new Color(0.84f, 0.97f, 0.84f); var dry = new Color(1.0f, 0.95f, 0.76f);
        int row = nx + 1, count = row * (nz + 1);
        var pos = new Vector3[count]; var nor = new Vector3[count]; var uv = new Vector2[count]; var col = new Color[count];
        float hx = size.X / 2, hz = size.Y / 2;
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                int k = j * row + i;
                float u = size.X * i / nx, v = size.Y * j / nz;
                pos[k] = new Vector3(centre.X - hx + u, 0, centre.Y + hz - v);
                nor[k] = Vector3.UnitY;
                uv[k] = new Vector2(u * 0.25f, v * 0.25f);
                col[k] = Color.Lerp(lush, dry, MathF.Pow(Shade(i, j), 1.6f));
            }
        var idx = new int[nx * nz * 6];
        for (int j = 0, n = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                int a = j * row + i, b = a + 1, c = a + row + 1, d = a + row;
                idx[n++] = a; idx[n++] = b; idx[n++] = c; idx[n++] = a; idx[n++] = c; idx[n++] = d;
            }
        return new Mesh($"L{f.Course.Level} ground", pos, nor, uv, idx, col);
    }

    static readonly Color[] CarPaints = { Color.FromHex(0xb3202a), Color.FromHex(0x2a5db0), Color.FromHex(0xe8e8e8), Color.FromHex(0x2b2b2e), Color.FromHex(0x3d8c4a), Color.FromHex(0xd9a521), Color.FromHex(0x7a8a99) };

    void BuildHazard(CourseFrame f, CourseArt art, ChunkMeshes ch, ChunkSolids solids, GameObject parent, Hazard h, int index, Random rng)
    {
        var m = f.At(h.At, h.Offset);
        var go = parent.CreateChild($"Hazard {index}");
        go.Tag = "GameOver";
        go.Transform.Position = f.Point(h.At, h.Offset, 1.0f);
        go.Transform.EulerAngles = new Vector3(0, f.Yaw(h.At), 0);
        switch (h.Kind)
        {
            case HazardKind.Cones:
                int n = Math.Max(2, (int)MathF.Round(h.Width / 0.75f));
                for (int i = 0; i < n; i++)
                {
                    float x = -h.Width / 2 + 0.25f + (h.Width - 0.5f) * i / (n - 1);
                    LooseCone(go, art, $"Cone {i}", Matrix4x4.CreateTranslation(x, 0, (i % 2) * 0.6f - 0.3f) * m);
                }
                break;
            case HazardKind.Barrier:
            {
                var b = new MeshBuilder();
                PropShapes.Barrier(b, Matrix4x4.Identity, h.Width);
                // The board on its legs, and the feet; 5 cm inside the volume at each end.
                LooseProp(go, "Barrier", b.Build("Barrier board"), art.Props, m, 15f, new Vector3(0, 0.3f, 0),
                    (new Vector3(0, 0.58f, 0), new Vector3(h.Width - 0.1f, 0.95f, 0.1f)),
                    (new Vector3(0, 0.04f, 0), new Vector3(h.Width - 0.3f, 0.08f, 0.8f)));
                break;
            }
            case HazardKind.ParkedCar:
                PropShapes.Car(ch.Shapes(art.Props), ch.Shapes(art.Paint), m, CarPaints[rng.Next(CarPaints.Length)]);
                ch.Shapes(shadowMaterial ??= BlobShadow.MakeMaterial(0.97f)).Add(BlobShadow.MakeMesh(new Vector2(2.0f, 4.5f), 0.6f), Matrix4x4.CreateTranslation(0, 0.035f, 0) * m);
                // A parked car does not give way to a bus: body and cabin are part of the road's solids.
                solids.Add(h.At, new Vector3(0, 0.5f, 0), new Vector3(1.8f, 0.86f, 4.2f), m);
                solids.Add(h.At, new Vector3(0, 1.18f, -0.2f), new Vector3(1.6f, 0.56f, 2.2f), m);
                break;
            default:
            {
                PropShapes.Roadworks(ch.Shapes(art.Props), m, h.Width);
                // The fenced pit stands firm; its warning sign and cones stand loose in front of it.
                float hw = h.Width / 2 - 0.1f;
                solids.Add(h.At, new Vector3(0, 0.5f, 0), new Vector3(2 * hw + 0.05f, 1.0f, 4.85f), m);
                var sign = new MeshBuilder();
                PropShapes.RoadworksSign(sign, Matrix4x4.Identity);
                LooseProp(go, "Sign", sign.Build("Roadworks sign"), art.Props, Matrix4x4.CreateTranslation(PropShapes.RoadworksSignAt(h.Width)) * m, 12f, new Vector3(0, 0.2f, 0),
                    (new Vector3(0, 0.04f, 0), new Vector3(0.4f, 0.08f, 0.4f)),
                    (new Vector3(0, 0.8f, 0), new Vector3(0.08f, 1.5f, 0.08f)),
                    (new Vector3(0, 1.75f, -0.04f), new Vector3(0.7f, 0.6f, 0.06f)));
                var cones = PropShapes.RoadworksConesAt(h.Width);
                for (int i = 0; i < cones.Length; i++) LooseCone(go, art, $"Cone {i}", Matrix4x4.CreateTranslation(cones[i]) * m);
                break;
            }
        }
        // The hit volume stands round what the bus can touch with room to spare on every side, so that a bus held
        // against a hazard, bouncing a little off it, never leaves its volume and enters it again.
        var (width, depth) = HitVolume(h);
        go.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(width, 2f, depth) });
    }

    /// <summary>Room between what the bus can touch of a hazard and the edge of its hit volume, metres.</summary>
    public const float HitMargin = 0.5f;

    /// <summary>The ground plan of a hazard's hit volume: across the road and along it, metres. It stands round what
    /// the bus can touch (the cones, the board and its feet, the car, the fenced pit) with <see cref="HitMargin"/> on
    /// every side.</summary>
    public static (float Width, float Depth) HitVolume(Hazard h) => h.Kind switch
    {
        HazardKind.Cones => (h.Width + 2 * HitMargin, 1.0f + 2 * HitMargin),
        HazardKind.Barrier => (h.Width + 2 * HitMargin, 0.8f + 2 * HitMargin),
        HazardKind.ParkedCar => (MathF.Max(h.Width, 1.8f + 2 * HitMargin), 4.2f + 2 * HitMargin),
        _ => (h.Width - 0.15f + 2 * HitMargin, 4.85f + 2 * HitMargin),
    };

    Mesh? coneMesh;
    Material? shadowMaterial;

    /// <summary>A traffic cone standing loose (one mesh for all the cones of the course).</summary>
    void LooseCone(GameObject parent, CourseArt art, string name, Matrix4x4 at)
    {
        if (coneMesh == null) { var b = new MeshBuilder(); PropShapes.Cone(b, Matrix4x4.Identity); coneMesh = b.Build("Cone"); }
        LooseProp(parent, name, coneMesh, art.Props, at, 4f, new Vector3(0, 0.18f, 0), (new Vector3(0, 0.36f, 0), new Vector3(0.36f, 0.72f, 0.36f)));
    }

    /// <summary>A light piece the bus can knock over and push: its own body, its mesh, its boxes (centre, size in its
    /// own frame), standing at <paramref name="at"/> (a turn about the up axis and a move).</summary>
    static GameObject LooseProp(GameObject parent, string name, Mesh mesh, Material material, Matrix4x4 at, float mass, Vector3 centreOfMass,
        params (Vector3 Center, Vector3 Size)[] boxes)
    {
        var go = parent.CreateChild(name);
        var pos = at.Translation; var rot = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(at));
        go.Transform.Position = pos;
        go.Transform.Rotation = rot;
        go.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        go.AddComponent(new Rigidbody { Mass = mass, CenterOfMass = centreOfMass, LinearDamping = 0.3f, AngularDamping = 0.8f, Friction = 0.9f });
        foreach (var (c, size) in boxes) go.AddComponent(new BoxCollider { Center = c, Size = size });
        return go;
    }

    /// <summary>A bus stop's kerbside: the box painted on the road from <paramref name="from"/> to <paramref name="to"/>
    /// metres along it (its solids kept with the stretch at <paramref name="s"/>), the shelter at <paramref name="shelterAt"/> and the sign at <paramref name="signAt"/> on the
    /// right-hand pavement (in the country a paved lay-by with a yellow kerb edge), the shelter and the sign's pole
    /// solid.</summary>
    static void StopDressing(CourseFrame f, CourseArt art, ChunkMeshes ch, ChunkSolids solids, float s, float from, float to, float shelterAt, float signAt)
    {
        var c = f.Course;
        float half = f.Half;
        var props = ch.Shapes(art.Props);
        var paint = ch.Shapes(art.Paint);
        bool town = c.Setting == CourseSetting.Town;
        float kerbTop = town ? 0.16f : 0.14f;
        if (!town)
        {
            // A paved lay-by with a yellow kerb edge.
            HStrip(ch.Raw(art.Pavement), f, from + 1, to + 1, half + 0.25f, half + 4.2f, kerbTop, (ss, o) => new Vector2(o / 2f, ss / 2f));
            HStrip(ch.Raw(art.StopKerb), f, from + 1, to + 1, half, half + 0.25f, kerbTop, (ss, o) => new Vector2(ss, 0.5f));
        }
        // The box painted on the road.
        var stopPaint = ch.Raw(art.StopPaint);
        float a = half - 3.1f, b = half - 0.3f;
        HStrip(stopPaint, f, from, to, a, a + 0.15f, 0.03f, (x, y) => Vector2.Zero);
        HStrip(stopPaint, f, from, to, b - 0.15f, b, 0.03f, (x, y) => Vector2.Zero);
        HStrip(stopPaint, f, from, from + 0.15f, a, b, 0.03f, (x, y) => Vector2.Zero);
        HStrip(stopPaint, f, to - 0.15f, to, a, b, 0.03f, (x, y) => Vector2.Zero);
        // Shelter: glass back and sides, roof, bench, posts; its open side faces the road (local +X).
        var m = f.At(shelterAt, half + 2.4f, kerbTop);
        paint.Box(new Vector3(-0.8f, 1.25f, 0), new Vector3(0.05f, 2.1f, 3.8f), PropShapes.Glass, m);
        paint.Box(new Vector3(-0.05f, 1.25f, 1.95f), new Vector3(1.5f, 2.1f, 0.05f), PropShapes.Glass, m);
        props.Box(new Vector3(-0.1f, 2.42f, 0), new Vector3(1.9f, 0.12f, 4.3f), Color.FromHex(0x2f5f8a), m);
        foreach (var (x, z) in new[] { (-0.8f, -1.95f), (-0.8f, 1.95f), (0.7f, -1.95f), (0.7f, 1.95f) })
            props.Box(new Vector3(x, 1.2f, z), new Vector3(0.08f, 2.4f, 0.08f), PropShapes.DarkSteel, m);
        props.Box(new Vector3(-0.55f, 0.45f, 0), new Vector3(0.4f, 0.06f, 2.6f), PropShapes.Wood, m);
        props.Box(new Vector3(-0.55f, 0.22f, -1.1f), new Vector3(0.3f, 0.44f, 0.06f), PropShapes.DarkSteel, m);
        props.Box(new Vector3(-0.55f, 0.22f, 1.1f), new Vector3(0.3f, 0.44f, 0.06f), PropShapes.DarkSteel, m);
        props.Box(new Vector3(-0.76f, 1.5f, -1.2f), new Vector3(0.04f, 1.1f, 0.8f), Color.FromHex(0xf4f1e6), m);
        // The shelter's back, side and front posts are solid; so is the sign's pole.
        solids.Add(s, new Vector3(-0.8f, 1.2f, 0), new Vector3(0.1f, 2.4f, 3.98f), m);
        solids.Add(s, new Vector3(-0.05f, 1.2f, 1.95f), new Vector3(1.6f, 2.4f, 0.1f), m);
        solids.Add(s, new Vector3(0.7f, 1.2f, -1.95f), new Vector3(0.08f, 2.4f, 0.08f), m);
        // The stop's sign: a pole with a red-ringed plate and a timetable.
        var sm = f.At(signAt, half + 0.6f, kerbTop);
        props.Cylinder(0.05f, 2.9f, 8, PropShapes.DarkSteel, Matrix4x4.CreateTranslation(0, 1.45f, 0) * sm);
        solids.Post(s, Vector3.Zero, 0.05f, 2.9f, sm);
        paint.Cylinder(0.34f, 0.05f, 16, PropShapes.Red, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2.75f, 0) * sm);
        paint.Cylinder(0.26f, 0.06f, 16, PropShapes.White, Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 2.75f, 0) * sm);
        paint.Box(new Vector3(0, 2.75f, 0), new Vector3(0.5f, 0.12f, 0.07f), Color.FromHex(0x1f4e8c), sm);
        props.Box(new Vector3(0, 1.6f, 0.06f), new Vector3(0.32f, 0.45f, 0.04f), PropShapes.Yellow, sm);
    }

    void BuildBusStop(CourseFrame f, CourseArt art, ChunkMeshes ch, ChunkSolids solids)
    {
        var c = f.Course;
        float s = c.Finish;
        StopDressing(f, art, ch, solids, s, s - 10, s + 8, s + 2, s - 4);

        var fin = Content!.CreateChild("Finish");
        fin.Tag = "finishline";
        fin.Transform.Position = f.Point(s, 0, 2f);
        fin.Transform.EulerAngles = new Vector3(0, f.Yaw(s), 0);
        fin.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(c.RoadWidth, 4f, 3f) });
    }
}
