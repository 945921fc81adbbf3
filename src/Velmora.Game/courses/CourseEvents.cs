using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.view.actors;
using Velmora.view.cameras;

namespace Velmora.courses;

/// <summary>
/// The animated scenes of a course. Each is a parent object with a disabled <see cref="Animator"/> whose default
/// clip plays the scene, and a trigger volume child before it that the bus drives into: a level crossing where the
/// bus waits while a train passes ("Anim"), and a lifting gate, a train over a bridge or a crowd at a zebra
/// crossing that play while the bus drives on ("Animate"). Posts, gatehouses and bridge piers are solid (boxes of a
/// compound collider on the scene's root, from the same numbers as their meshes); the booms of gates and crossings
/// are solid while they are down; trains and walkers never block the bus.
/// </summary>
internal static class CourseEvents
{
    /// <summary>Distance before the scene at which its trigger volume stands.</summary>
    public static float TriggerLead(CourseEventKind k) => k switch { CourseEventKind.Crossing => 14f, CourseEventKind.Crowd => 45f, CourseEventKind.Bridge => 70f, _ => 32f };

    public static GameObject Build(CourseFrame f, CourseArt art, GameObject parent, CourseEvent e, GameObject? cutSceneCamera, Random rng)
    {
        var root = parent.CreateChild(e.Kind switch { CourseEventKind.Crossing => "Level crossing", CourseEventKind.Gate => "Gate", CourseEventKind.Bridge => "Bridge", _ => "Crowd" });
        root.Transform.Position = f.Point(e.At, 0);
        root.Transform.EulerAngles = new Vector3(0, f.Yaw(e.At), 0);
        var anim = root.AddComponent(new Animator { Enabled = false });
        var solid = root.AddComponent(new CompoundCollider());
        // A gate stands closed until the bus comes to it; a crossing closes while its train goes by.
        var barrier = e.Kind is CourseEventKind.Gate or CourseEventKind.Crossing
            ? root.AddComponent(new RoadBarrier { At = e.At, Closed = e.Kind == CourseEventKind.Gate })
            : null;
        switch (e.Kind)
        {
            case CourseEventKind.Crossing: anim.DefaultClip = Crossing(f, art, root, solid, cutSceneCamera, barrier!); break;
            case CourseEventKind.Gate: anim.DefaultClip = Gate(f, art, root, solid, barrier!); break;
            case CourseEventKind.Bridge: anim.DefaultClip = Bridge(f, art, root, solid); break;
            default: anim.DefaultClip = Crowd(f, art, root, rng); break;
        }
        if (e.Kind == CourseEventKind.Crossing) CrossingWalkers(f, art, root, new Random(f.Course.Seed * 7919 + (int)e.At));
        var trigger = root.CreateChild("Trigger");
        trigger.Tag = e.Tag;
        // On the road itself, however it bends before the scene.
        float at = Math.Max(0, e.At - TriggerLead(e.Kind));
        trigger.Transform.Position = f.Point(at, 0, 2f);
        trigger.Transform.EulerAngles = new Vector3(0, f.Yaw(at), 0);
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(f.Course.RoadWidth, 4f, 3f) });
        return root;
    }

    /// <summary>
    /// People walking along both verges toward the crossing, each played by a clip of its own ("Object_stop"); a
    /// <see cref="StopAnim"/> volume before each warning post stops them there, so they stand and wait
    /// at the crossing while the bus comes up and the train goes by.
    /// </summary>
    static void CrossingWalkers(CourseFrame f, CourseArt art, GameObject root, Random rng)
    {
        float x = f.Half + 2.2f;
        foreach (var side in new[] { 1f, -1f })
        {
            var wait = root.CreateChild(side > 0 ? "Wait here L" : "Wait here R");
            wait.Transform.LocalPosition = new Vector3(side * x, 1.2f, -6f);
            wait.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3f, 2.4f, 1.2f) });
            wait.AddComponent(new StopAnim());
            for (int i = 0; i < 2; i++)
            {
                var b = new MeshBuilder();
                PropShapes.Person(b, Matrix4x4.Identity, i == 0 ? Color.FromHex(0x2980b9) : Color.FromHex(0xf1c40f), Color.FromHex(0x3d3d3d));
                var person = root.CreateChild($"Walker {(side > 0 ? "L" : "R")}{i}");
                person.Tag = "Object_stop";
                float z0 = -30f - 7f * i - 6f * (float)rng.NextDouble(), speed = 1.2f + 0.3f * (float)rng.NextDouble();
                float px = side * (x + 0.5f * i);
                person.Transform.LocalPosition = new Vector3(px, 0.05f, z0);
                person.AddComponent(new MeshRenderer { Mesh = b.Build("Walker"), Material = art.Props });
                person.AddComponent(new Rigidbody { IsKinematic = true });
                person.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.5f, 1.8f, 0.4f), Center = new Vector3(0, 0.9f, 0) });
                person.AddComponent(new LegacyAnimation { Clip = (go, t) => go.Transform.LocalPosition = new Vector3(px, 0.05f, z0 + speed * t) });
            }
        }
    }

    static GameObject Part(GameObject parent, string name, MeshBuilder b, Material m, Vector3 at)
    {
        var go = parent.CreateChild(name);
        go.Transform.LocalPosition = at;
        go.AddComponent(new MeshRenderer { Mesh = b.Build(name), Material = m });
        return go;
    }

    static float Smooth(float t) { t = Math.Clamp(t, 0, 1); return t * t * (3 - 2 * t); }

    /// <summary>A boom's collider: the length of the arm (which reaches along local X from its pivot toward
    /// <paramref name="towardX"/>), a little thicker than the arm so a bus cannot slip through between two steps.</summary>
    static BoxCollider BoomCollider(GameObject arm, float length, float towardX) =>
        arm.AddComponent(new BoxCollider { Center = new Vector3(towardX * length / 2, 0, 0), Size = new Vector3(length, 0.3f, 0.3f) });

    static Action<GameObject, float> Crossing(CourseFrame f, CourseArt art, GameObject root, CompoundCollider solid, GameObject? cam, RoadBarrier barrier)
    {
        float half = f.Half, reach = 90f;
        // The posts stand in the line of the hedges, behind its face, so that a bus scraping along it slides past them.
        float postX = CourseWalls.WallOffsetOf(f) + 0.2f;
        // Track across the road: ballast, sleepers and rails along local X.
        var track = new MeshBuilder();
        track.Box(new Vector3(0, 0.03f, 0), new Vector3(2 * reach, 0.06f, 3.6f), Color.FromHex(0x6e6a64));
        for (float x = -reach; x <= reach; x += 0.7f) track.Box(new Vector3(x, 0.08f, 0), new Vector3(0.25f, 0.08f, 2.6f), PropShapes.Wood);
        track.Box(new Vector3(0, 0.16f, 0.72f), new Vector3(2 * reach, 0.1f, 0.08f), PropShapes.Steel);
        track.Box(new Vector3(0, 0.16f, -0.72f), new Vector3(2 * reach, 0.1f, 0.08f), PropShapes.Steel);
        // Warning signs and boom posts on both sides, before and after the track.
        foreach (var z in new[] { -3.5f, 3.5f })
            foreach (var side in new[] { -1f, 1f })
            {
                float x = side * postX;
                track.Box(new Vector3(x, 1.1f, z), new Vector3(0.3f, 2.2f, 0.3f), PropShapes.White);
                solid.Add(new Vector3(x, 1.1f, z), new Vector3(0.3f, 2.2f, 0.3f));
                track.Box(Vector3.Zero, new Vector3(0.9f, 0.12f, 0.04f), PropShapes.Red, Matrix4x4.CreateRotationZ(0.7f) * Matrix4x4.CreateTranslation(x, 2.6f, z));
                track.Box(Vector3.Zero, new Vector3(0.9f, 0.12f, 0.04f), PropShapes.Red, Matrix4x4.CreateRotationZ(-0.7f) * Matrix4x4.CreateTranslation(x, 2.6f, z));
            }
        Part(root, "Track", track, art.Props, Vector3.Zero);
        var booms = new List<(GameObject Pivot, float Side, BoxCollider Solid)>();
        foreach (var (z, side) in new[] { (-3.5f, 1f), (3.5f, -1f) })
        {
            // The boom lies across the lane on its side of the road, up to a metre from the middle; it pivots at its post.
            var boom = new MeshBuilder();
            float lenB = postX - 1.1f;
            int n = Math.Max(2, (int)(lenB / 0.8f));
            for (int i = 0; i < n; i++) boom.Box(new Vector3(-side * (lenB * (i + 0.5f) / n), 0, 0), new Vector3(lenB / n, 0.14f, 0.1f), i % 2 == 0 ? PropShapes.Red : PropShapes.White);
            var pivot = root.CreateChild("Boom");
            pivot.Transform.LocalPosition = new Vector3(side * postX, 1.1f, z);
            var arm = pivot.CreateChild("Arm");
            arm.AddComponent(new MeshRenderer { Mesh = boom.Build("Crossing boom"), Material = art.Paint });
            pivot.Transform.LocalEulerAngles = new Vector3(0, 0, -side * 88f);
            var boomSolid = BoomCollider(arm, lenB, -side);
            boomSolid.Enabled = false;   // up until a train comes
            booms.Add((pivot, side, boomSolid));
        }
        var lights = new MeshBuilder();
        foreach (var z in new[] { -3.5f, 3.5f })
            foreach (var side in new[] { -1f, 1f })
                lights.Box(new Vector3(side * postX, 1.9f, z - Math.Sign(z) * 0.16f), new Vector3(0.22f, 0.22f, 0.04f), null);
        var warn = Part(root, "Warning lights", lights, new Material("Crossing light") { Shader = ShaderKind.Emissive, Color = Color.FromHex(0xff3020), NightEmission = Color.FromHex(0xff3020) }, Vector3.Zero);
        warn.SetActive(false);
        var tb = new MeshBuilder(); var tg = new MeshBuilder();
        PropShapes.Train(tb, tg, Matrix4x4.CreateRotationY(0), 2, Color.FromHex(0xc8322d));
        var train = root.CreateChild("Train");
        train.CreateChild("Body").AddComponent(new MeshRenderer { Mesh = tb.Build("Train body"), Material = art.Props });
        train.CreateChild("Paint").AddComponent(new MeshRenderer { Mesh = tg.Build("Train paint"), Material = art.Paint });
        train.Transform.LocalPosition = new Vector3(reach, 0.2f, 0);
        train.SetActive(false);
        float camSide = half + 10f;
        return (go, t) =>
        {
            // Booms down in 0.7 s, up again from 2.5 s; the train crosses between 0.4 s and 2.7 s.
            float down = t < 2.5f ? Smooth(t / 0.7f) : 1 - Smooth((t - 2.5f) / 0.7f);
            foreach (var (pivot, side, boomSolid) in booms)
            {
                pivot.Transform.LocalEulerAngles = new Vector3(0, 0, -side * 88f * (1 - down));
                boomSolid.Enabled = down > 0.5f;
            }
            barrier.Closed = down > 0.05f;
            warn.SetActive(t < 3.2f && ((int)(t * 3) % 2 == 0));
            bool running = t > 0.35f && t < 2.75f;
            train.SetActive(running);
            if (running) train.Transform.LocalPosition = new Vector3(MathUtil.Lerp(60f, -95f, (t - 0.35f) / 2.4f), 0.2f, 0);
            var view = cam ?? CameraChange.instance?.AnimCam;
            if (view != null && t < 3.3f)
            {
                view.Transform.Position = go.Transform.TransformPoint(new Vector3(camSide, 6.5f, -19f));
                view.Transform.LookAt(go.Transform.TransformPoint(new Vector3(0, 1.8f, 0)));
            }
        };
    }

    static Action<GameObject, float> Gate(CourseFrame f, CourseArt art, GameObject root, CompoundCollider solid, RoadBarrier barrier)
    {
        // Posts and gatehouse stand at and behind the line of the walls beside the road, so that nothing stands out
        // of it for a bus scraping along it to catch on; the boom spans the whole width between the posts.
        float w = CourseWalls.WallOffsetOf(f), pivotX = w + 0.3f, farX = w + 0.2f, house = pivotX + 0.25f + 1.4f;
        var posts = new MeshBuilder();
        posts.Box(new Vector3(pivotX, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.5f), PropShapes.DarkSteel);
        posts.Box(new Vector3(-farX, 0.5f, 0), new Vector3(0.3f, 1.0f, 0.3f), PropShapes.DarkSteel);
        // A gatehouse beside the boom's post.
        posts.Box(new Vector3(house, 1.3f, 1.5f), new Vector3(2.4f, 2.6f, 2.6f), Color.FromHex(0xe9e4d8));
        posts.Box(new Vector3(house, 2.7f, 1.5f), new Vector3(2.8f, 0.2f, 3.0f), PropShapes.Roof);
        posts.Box(new Vector3(house - 1.22f, 1.5f, 1.5f), new Vector3(0.04f, 1.0f, 1.6f), PropShapes.Glass);
        solid.Add(new Vector3(pivotX, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.5f));
        solid.Add(new Vector3(-farX, 0.5f, 0), new Vector3(0.3f, 1.0f, 0.3f));
        solid.Add(new Vector3(house, 1.3f, 1.5f), new Vector3(2.4f, 2.6f, 2.6f));
        Part(root, "Posts", posts, art.Props, Vector3.Zero);
        var boom = new MeshBuilder();
        float lenB = pivotX + farX - 0.2f;
        int n = Math.Max(3, (int)(lenB / 1.0f));
        for (int i = 0; i < n; i++) boom.Box(new Vector3(-lenB * (i + 0.5f) / n, 0, 0), new Vector3(lenB / n, 0.18f, 0.12f), i % 2 == 0 ? PropShapes.Red : PropShapes.White);
        var pivot = root.CreateChild("Boom");
        pivot.Transform.LocalPosition = new Vector3(pivotX, 1.2f, 0);
        var arm = pivot.CreateChild("Arm");
        arm.AddComponent(new MeshRenderer { Mesh = boom.Build("Gate boom"), Material = art.Paint });
        var boomSolid = BoomCollider(arm, lenB, -1);   // down across the road until the gate opens
        return (go, t) =>
        {
            float up = Smooth(t / 1.4f);
            pivot.Transform.LocalEulerAngles = new Vector3(0, 0, -84f * up);
            boomSolid.Enabled = up < 0.5f;
            barrier.Closed = up < 0.7f;
        };
    }

    static Action<GameObject, float> Bridge(CourseFrame f, CourseArt art, GameObject root, CompoundCollider solid)
    {
        float half = f.Half, span = half + CourseWalls.MotorwayVerge + 3f;
        var deck = new MeshBuilder();
        deck.Box(new Vector3(0, 7.2f, 0), new Vector3(2 * span + 20, 1.2f, 7f), Color.FromHex(0xa9a59c));
        deck.Box(new Vector3(0, 8.3f, 3.3f), new Vector3(2 * span + 20, 1.0f, 0.3f), Color.FromHex(0x8f8a80));
        deck.Box(new Vector3(0, 8.3f, -3.3f), new Vector3(2 * span + 20, 1.0f, 0.3f), Color.FromHex(0x8f8a80));
        foreach (var x in new[] { -span, span })
        {
            deck.Box(new Vector3(x, 3.3f, 0), new Vector3(1.6f, 6.6f, 6f), Color.FromHex(0x9d988e));
            solid.Add(new Vector3(x, 3.3f, 0), new Vector3(1.6f, 6.6f, 6f));
        }
        deck.Box(new Vector3(0, 7.85f, 0.7f), new Vector3(2 * span + 20, 0.1f, 0.08f), PropShapes.Steel);
        deck.Box(new Vector3(0, 7.85f, -0.7f), new Vector3(2 * span + 20, 0.1f, 0.08f), PropShapes.Steel);
        Part(root, "Deck", deck, art.Props, Vector3.Zero);
        var tb = new MeshBuilder(); var tg = new MeshBuilder();
        PropShapes.Train(tb, tg, Matrix4x4.Identity, 3, Color.FromHex(0x2d5fa8));
        var train = root.CreateChild("Train");
        train.CreateChild("Body").AddComponent(new MeshRenderer { Mesh = tb.Build("Bridge train body"), Material = art.Props });
        train.CreateChild("Paint").AddComponent(new MeshRenderer { Mesh = tg.Build("Bridge train paint"), Material = art.Paint });
        train.Transform.LocalPosition = new Vector3(-span - 60, 7.8f, 0);
        train.SetActive(false);
        return (go, t) =>
        {
            bool running = t < 6f;
            train.SetActive(running);
            if (running) train.Transform.LocalPosition = new Vector3(MathUtil.Lerp(-span - 60, span + 20, t / 6f), 7.8f, 0);
        };
    }

    static Action<GameObject, float> Crowd(CourseFrame f, CourseArt art, GameObject root, Random rng)
    {
        float half = f.Half;
        var zebra = new MeshBuilder();
        for (float x = -half + 0.5f; x < half - 0.3f; x += 1.0f) zebra.Box(new Vector3(x + 0.25f, 0.03f, 0), new Vector3(0.5f, 0.01f, 3.5f), PropShapes.White);
        foreach (var side in new[] { -1f, 1f })
        {
            zebra.Cylinder(0.06f, 2.6f, 8, PropShapes.Black, Matrix4x4.CreateTranslation(side * (half + 0.5f), 1.3f, 2.2f));
            zebra.Sphere(new Vector3(side * (half + 0.5f), 2.75f, 2.2f), 0.22f, 6, 10, Color.FromHex(0xf29a1b));
        }
        Part(root, "Zebra", zebra, art.Props, Vector3.Zero);
        Color[] shirts = { Color.FromHex(0x3b6fb6), Color.FromHex(0xc0392b), Color.FromHex(0xf1c40f), Color.FromHex(0x27ae60), Color.FromHex(0x8e44ad), Color.FromHex(0xecf0f1) };
        var walkers = new List<(GameObject Go, float Delay, float Z)>();
        for (int i = 0; i < 6; i++)
        {
            var b = new MeshBuilder();
            PropShapes.Person(b, Matrix4x4.Identity, shirts[i % shirts.Length], i % 2 == 0 ? Color.FromHex(0x2c3e50) : Color.FromHex(0x5d4037));
            float z = -1.2f + 0.5f * i;
            var w = Part(root, $"Walker {i}", b, art.Props, new Vector3(half + 1.2f + (i % 3) * 0.5f, 0.16f, z));
            // Walkers face across the road, toward the right-hand pavement (local −X).
            w.Transform.LocalEulerAngles = new Vector3(0, 270, 0);
            walkers.Add((w, (float)(rng.NextDouble() * 0.6), z));
        }
        float from = half + 1.2f, to = -half - 1.6f;
        return (go, t) =>
        {
            foreach (var (w, delay, z) in walkers)
            {
                float dist = Math.Max(0, t - delay) * 4.0f;
                float x = Math.Max(to, from - dist);
                float bob = x > to ? 0.05f * MathF.Abs(MathF.Sin(t * 9 + z)) : 0;
                w.Transform.LocalPosition = new Vector3(x, (MathF.Abs(x) > half ? 0.16f : 0.02f) + bob, z);
            }
        };
    }
}
