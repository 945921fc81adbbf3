/*
 * Build assembles the whole scene and hands back the few objects a caller has to drive: the buses,
 * the garage camera and its orbit. It sets the scene's sky, ambient light and fog, lets Hall,
 * Lighting and Props fill one parent object, then adds the turntable, the buses and the two
 * cameras. Shapes are gathered by material in a MeshBatches and become scene objects when Emit is
 * called, so Emit follows the last shape of each group. Tiles and WallPanels paint their textures
 * in memory, pixel by pixel. The helpers share no fields; the floor at y = 0 and the hall's centre
 * at the origin tie their numbers together.
 */
using System.Numerics;
using Velmora.art;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.view.cameras;
using Velmora.view.driver;

namespace Velmora.menu;

/// <summary>The menu's 3D showroom: a lit hall with glossy tiles, a turntable with the four buses (one shown), a
/// fixed backdrop camera and the orbiting garage camera.</summary>
public static class Showroom
{
    /// <summary>What the panels need from the showroom.</summary>
    public sealed record Parts(GameObject[] Buses, GameObject GarageCam, RG_RotateAround Orbit);

    /// <summary>
    /// Each call creates all its objects anew and overwrites the scene's render settings, so a
    /// scene gets one call. The buses come after the turntable because they hang below it, and the
    /// cameras before the loop that gives the drivers something to look at.
    /// </summary>
    public static Parts Build(Scene scene)
    {
        var rs = scene.RenderSettings;
        rs.Skybox = new Material("ShowroomSky") { Shader = ShaderKind.Sky, SkyTop = Color.FromHex(0x0b1330), SkyHorizon = Color.FromHex(0x1d2c55), SkyBottom = Color.FromHex(0x0b1020) };
        rs.AmbientLight = new Color(0.46f, 0.49f, 0.58f);
        rs.Fog = true;
        rs.FogColor = Color.FromHex(0x141d38);
        rs.FogDensity = 0.012f;

        // Parent of the hall, lights, props, turntable and buses. The cameras and the orbit's
        // target are created on the scene itself, so hiding this object leaves them alone.
        var hall = scene.CreateObject("Showroom");
        Hall(hall);
        Lighting(hall);
        Props(hall);

        var table = hall.CreateChild("Turntable");
        var tb = new MeshBatches();
        var metal = new Material("TurntableTop") { Color = Color.FromHex(0x2a3140), Gloss = 0.85f };
        var chrome = new Material("TurntableRim") { Color = Color.FromHex(0xc8ced8), Gloss = 0.95f };
        var glow = new Material("TurntableGlow") { Shader = ShaderKind.Emissive, Color = Color.FromHex(0xff8a1f), Emission = Color.FromHex(0xff8a1f).Scale(0.9f) };
        // Cylinders are placed by their centre: height 0.3 at y 0.15 spans 0 to 0.3. The rim and
        // the glow ring are each wider but lower (tops at 0.26 and 0.06), so they show as steps
        // around the disc.
        tb[metal].Cylinder(7.2f, 0.3f, 64, null, Matrix4x4.CreateTranslation(0, 0.15f, 0));
        tb[chrome].Cylinder(7.32f, 0.26f, 64, null, Matrix4x4.CreateTranslation(0, 0.13f, 0), caps: false);
        tb[glow].Cylinder(7.45f, 0.06f, 64, null, Matrix4x4.CreateTranslation(0, 0.03f, 0));
        // Three thin rings with lower radii 2.2, 3.9 and 5.6. Centred at 0.306 and 0.012 high,
        // they rise from the top face at 0.3 to 0.312.
        for (int i = 0; i < 3; i++)
            tb[chrome].Cylinder(2.2f + i * 1.7f, 0.012f, 64, null, Matrix4x4.CreateTranslation(0, 0.306f, 0), caps: false, radiusTop: 2.25f + i * 1.7f);
        tb.Emit(table, "turntable");
        // The turntable's top is solid (as a box round its disc): a bus stands on it, not in it.
        table.AddComponent(new CompoundCollider()).Add(new Vector3(0, 0.15f, 0), new Vector3(14.4f, 0.3f, 14.4f));

        // Its height of 0.3 is the turntable's top; change the disc's thickness and this and the
        // collider must follow.
        var train = table.CreateChild("Train");
        train.Transform.LocalPosition = new Vector3(0, 0.3f, 0);
        // Sized and filled from Buses.All, so an index means the same bus in both.
        var buses = new GameObject[Buses.All.Count];
        for (int i = 0; i < buses.Length; i++)
        {
            var model = BusModelBuilder.Build(scene, train, Buses.All[i]);
            // All the buses stand on the same spot with the same turn, so only one should be
            // active at a time.
            model.Transform.LocalRotation = MathUtil.Euler(0, 25f, 0);
            // The head and cabin lights are on in the showroom.
            model.HeadLights.SetActive(true);
            model.CabinLights.SetActive(true);
            buses[i] = model.GameObject;
            // The first bus starts on show; the others are built too, but wait inactive.
            buses[i].SetActive(i == 0);
        }

        // This camera is not in the returned Parts; a caller that needs it has to find it in the
        // scene.
        var backdrop = scene.CreateObject("ShowroomCam");
        backdrop.Transform.Position = new Vector3(13f, 4.2f, 13f);
        backdrop.Transform.LookAt(new Vector3(0, 1.6f, 0));
        backdrop.AddComponent(new Camera { FieldOfView = 50f, Depth = 0 });

        // The orbit takes a Transform to circle, so the point above the turntable gets an object
        // of its own.
        var target = scene.CreateObject("CamTarget");
        target.Transform.Position = new Vector3(0, 1.7f, 0);
        var cam = scene.CreateObject("GarageCam");
        cam.Transform.Rotation = MathUtil.Euler(11f, 215f, 0);
        cam.Transform.Position = new Vector3(8f, 4.2f, 11.5f);
        // The lens sits to the side of the orbit so the bus stands right of the middle, clear of the stats card.
        var lens = cam.CreateChild("Lens");
        lens.Transform.LocalPosition = new Vector3(3.4f, 0, 0);
        lens.AddComponent(new Camera { FieldOfView = 48f, Depth = 1 });
        // With a distance of 15.5 and a pitch of 32 degrees the camera is about 1.7 + 8.2 = 9.9
        // high, under the ceiling at 11. Check the walls and ceiling again before raising the
        // distance or the upper limit.
        var orbit = cam.AddComponent(new RG_RotateAround
        {
            target = target.Transform, distance = 15.5f, xSpeed = 100f, ySpeed = 100f,
            yMinLimit = 3f, yMaxLimit = 32f, rotationSpeed = 4f,
        });
        // The driver of the bus on display looks at the visitor: the garage camera's lens as it circles the bus
        // (and, on the main panel, where that camera last was, near the showroom's own view).
        foreach (var bus in buses)
            if (bus.GetComponent<BusModel>()?.Driver.GetComponent<IKControl>() is { } ik) ik.lookObj = lens.Transform;
        return new Parts(buses, cam, orbit);
    }

    /// <summary>
    /// Paints a square of two by two tiles in two tones, with dark joints.
    /// </summary>
    static Texture Tiles()
    {
        const int n = 128;
        var px = new byte[n * n * 4];
        // The fixed seed gives the same grain at each launch.
        var rng = new Random(7);
        for (int yy = 0; yy < n; yy++)
            for (int xx = 0; xx < n; xx++)
            {
                bool grout = xx < 2 || yy < 2;
                // True where exactly one coordinate is in its lower half, which makes a
                // chequerboard: pixel (10, 10) gets the darker 0.17, pixel (100, 10) the lighter
                // 0.21.
                bool alt = (xx < n / 2) ^ (yy < n / 2);
                float v = grout ? 0.09f : (alt ? 0.21f : 0.17f) + (float)rng.NextDouble() * 0.015f;
                if (!grout && (xx == n / 2 || yy == n / 2)) v = 0.1f;
                int i = (yy * n + xx) * 4;
                // The factors tint the grey towards blue: 0.21 gives 49, 51, 61. The brightest
                // tone, 0.225, gives 65 in blue, far from overflowing a byte.
                px[i] = (byte)(v * 255 * 0.92f); px[i + 1] = (byte)(v * 255 * 0.97f); px[i + 2] = (byte)(v * 255 * 1.15f); px[i + 3] = 255;
            }
        return new Texture("showroom-tiles", n, n, px);
    }

    static Texture WallPanels()
    {
        const int w = 64, h = 128;
        var px = new byte[w * h * 4];
        for (int yy = 0; yy < h; yy++)
            for (int xx = 0; xx < w; xx++)
            {
                bool seam = xx < 2 || yy < 2;
                // The cast keeps the division fractional; as integers yy / h would be 0 in each
                // row and the gradient would vanish.
                float v = seam ? 0.12f : 0.3f + 0.04f * (yy / (float)h);
                int i = (yy * w + xx) * 4;
                px[i] = (byte)(v * 200); px[i + 1] = (byte)(v * 215); px[i + 2] = (byte)(v * 255); px[i + 3] = 255;
            }
        return new Texture("showroom-walls", w, h, px);
    }

    static void Hall(GameObject hall)
    {
        // Walls are centred on ±22 and 0.4 thick, so their inner faces are at ±21.8.
        const float half = 22f, height = 11f;
        var b = new MeshBatches();
        var floor = new Material("ShowroomFloor") { Texture = Tiles(), Color = Color.White, Gloss = 0.9f };
        var wall = new Material("ShowroomWall") { Texture = WallPanels(), Color = Color.White, Gloss = 0.3f };
        var ceiling = new Material("ShowroomCeiling") { Color = Color.FromHex(0x1a2033), Gloss = 0.1f };
        var strip = new Material("LedStrip") { Shader = ShaderKind.Emissive, Color = Color.FromHex(0x49a2ff), Emission = Color.FromHex(0x49a2ff).Scale(1.4f) };
        var warm = new Material("LedWarm") { Shader = ShaderKind.Emissive, Color = Color.FromHex(0xff9a2a), Emission = Color.FromHex(0xff9a2a).Scale(0.9f) };
        var panel = new Material("CeilingPanel") { Shader = ShaderKind.Emissive, Color = Color.FromHex(0xeaf2ff), Emission = Color.FromHex(0xeaf2ff).Scale(1.1f) };
        var trim = new Material("HallTrim") { Color = Color.FromHex(0x0f131c), Gloss = 0.5f };

        // In squares, so that each is lit by only the lamps whose light falls on it.
        b[floor].Plane(Vector3.Zero, half * 2, half * 2, null, 1f / 3f, cellSize: 4f);
        // The hall is solid: its floor and four walls, from the same numbers as their meshes.
        var solid = hall.AddComponent(new CompoundCollider());
        // One unit thick and centred at -0.5, so its top lies at y = 0, level with the floor's
        // mesh.
        solid.Add(new Vector3(0, -0.5f, 0), new Vector3(half * 2, 1f, half * 2));
        foreach (var (c, s) in new[]
        {
            (new Vector3(0, height / 2, -half), new Vector3(half * 2, height, 0.4f)),
            (new Vector3(0, height / 2, half), new Vector3(half * 2, height, 0.4f)),
            (new Vector3(-half, height / 2, 0), new Vector3(0.4f, height, half * 2)),
            (new Vector3(half, height / 2, 0), new Vector3(0.4f, height, half * 2)),
        })
        {
            b[wall].Box(c, s, null, null, 1f / 3f);
            solid.Add(c, s);
            // Skirting and two light strips along each wall.
            var inward = -Vector3.Normalize(new Vector3(c.X, 0, c.Z));
            // The wall's length on the axis it runs along. For the wall at z = -22, inward is (0,
            // 0, 1) and along is (44, 0, 0).
            var along = new Vector3(MathF.Abs(inward.Z), 0, MathF.Abs(inward.X)) * (half * 2);
            // Thickness only across the wall: (0, 0, 0.1) in the same example, so the boxes below
            // are exactly 44 long.
            var thin = new Vector3(0.1f, 0, 0.1f) - along / (half * 2) * 0.1f;
            // 0.25 in from the wall's centre puts the back of a 0.1 deep box right on the inner
            // face: 22 - 0.25 + 0.05 = 21.8.
            var basePos = new Vector3(c.X, 0, c.Z) + inward * 0.25f;
            b[trim].Box(basePos + new Vector3(0, 0.25f, 0), along + thin + new Vector3(0, 0.5f, 0));
            b[strip].Box(basePos + inward * 0.02f + new Vector3(0, 0.55f, 0), along + thin + new Vector3(0, 0.06f, 0));
            b[warm].Box(basePos + inward * 0.02f + new Vector3(0, 6.2f, 0), along + thin + new Vector3(0, 0.1f, 0));
        }
        b[ceiling].Box(new Vector3(0, height + 0.2f, 0), new Vector3(half * 2, 0.4f, half * 2));
        // A five by five grid 8 apart without its middle one, which makes 24 panels.
        for (int i = -2; i <= 2; i++)
            for (int j = -2; j <= 2; j++)
                if (i != 0 || j != 0)
                    b[panel].Box(new Vector3(i * 8f, height - 0.02f, j * 8f), new Vector3(3.2f, 0.04f, 1.2f));
        // A big lit frame on the back walls, the showroom's sign.
        foreach (var (center, rotY) in new[] { (new Vector3(0, 6.5f, -half + 0.3f), 0f), (new Vector3(-half + 0.3f, 6.5f, 0), MathF.PI / 2) })
        {
            // Turn first, then move: the other order would swing the second frame round to another
            // wall. The quarter turn points its local +Z, where the lit parts are, into the hall.
            var m = Matrix4x4.CreateRotationY(rotY) * Matrix4x4.CreateTranslation(center);
            b[trim].Box(Vector3.Zero, new Vector3(14f, 4.2f, 0.2f), null, m);
            b[warm].Box(new Vector3(0, 2.0f, 0.12f), new Vector3(14f, 0.12f, 0.05f), null, m);
            b[warm].Box(new Vector3(0, -2.0f, 0.12f), new Vector3(14f, 0.12f, 0.05f), null, m);
            // Seven upright bars, 1.5 apart from -4.5 to 4.5, alternately 0.2 below and 0.2 above
            // the middle.
            for (int k = 0; k < 7; k++) b[strip].Box(new Vector3(-4.5f + k * 1.5f, -0.2f + (k % 2) * 0.4f, 0.12f), new Vector3(0.9f, 1.6f, 0.05f), null, m);
        }
        b.Emit(hall, "hall");
    }

    static void Lighting(GameObject hall)
    {
        var sun = hall.CreateChild("Sun");
        sun.Transform.Rotation = MathUtil.Euler(55f, 150f, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = Color.FromHex(0xdfe6ff), Intensity = 0.55f });
        // Counts on through both loops, so the names run Spot0 to Spot3, then Glow4 to Glow6.
        int n = 0;
        foreach (var p in new[] { new Vector3(6, 10, 6), new Vector3(-6, 10, 6), new Vector3(6, 10, -6), new Vector3(-6, 10, -6) })
        {
            var spot = hall.CreateChild("Spot" + n++);
            spot.Transform.Position = p;
            spot.Transform.LookAt(new Vector3(0, 1f, 0));
            spot.AddComponent(new Light { Type = LightType.Spot, Color = Color.FromHex(0xfff4e2), Intensity = 2.2f, Range = 24f, SpotAngle = 48f });
        }
        // Coloured lamps in three corners. Each is over 22 from the centre with a range of 18, so
        // it tints the walls and the turntable's near edge but not its middle.
        foreach (var (p, c) in new[] { (new Vector3(-16, 4, -16), Color.FromHex(0x3d7bff)), (new Vector3(16, 4, -16), Color.FromHex(0xff8a2a)), (new Vector3(-16, 4, 16), Color.FromHex(0xff8a2a)) })
        {
            var lamp = hall.CreateChild("Glow" + n++);
            lamp.Transform.Position = p;
            lamp.AddComponent(new Light { Type = LightType.Point, Color = c, Intensity = 1.3f, Range = 18f });
        }
    }

    /// <summary>
    /// Adds meshes only, with no collider of its own.
    /// </summary>
    static void Props(GameObject hall)
    {
        var b = new MeshBatches();
        var cone = new Material("Cone") { Color = Color.FromHex(0xff6a13), Gloss = 0.5f };
        var white = new Material("ConeBand") { Color = Color.FromHex(0xf4f4f4), Gloss = 0.5f };
        var rubber = new Material("PropTyre") { Color = Color.FromHex(0x17181b), Gloss = 0.1f };
        var red = new Material("Cabinet") { Color = Color.FromHex(0xc0262d), Gloss = 0.6f };
        var steel = new Material("Steel") { Color = Color.FromHex(0xaab2bf), Gloss = 0.8f };
        foreach (var p in new[] { new Vector3(9.5f, 0, 4), new Vector3(10.5f, 0, 2.2f), new Vector3(-9.8f, 0, 6.5f), new Vector3(-10.6f, 0, 4.8f), new Vector3(3, 0, 10.5f) })
        {
            b[rubber].Box(p + new Vector3(0, 0.03f, 0), new Vector3(0.5f, 0.06f, 0.5f));
            b[cone].Cylinder(0.22f, 0.7f, 14, null, Matrix4x4.CreateTranslation(p + new Vector3(0, 0.41f, 0)), radiusTop: 0.04f);
            // The band is about 0.03 wider than the cone at its height, so it wraps the cone
            // instead of sinking into it.
            b[white].Cylinder(0.15f, 0.1f, 14, null, Matrix4x4.CreateTranslation(p + new Vector3(0, 0.5f, 0)), radiusTop: 0.125f);
        }
        foreach (var p in new[] { new Vector3(-14, 0, -12), new Vector3(-12.6f, 0, -13.2f), new Vector3(14, 0, 10) })
            for (int k = 0; k < 3; k++)
            {
                b[rubber].Cylinder(0.55f, 0.34f, 20, null, Matrix4x4.CreateTranslation(p + new Vector3(0, 0.17f + k * 0.35f, 0)));
                // Slightly taller than the tyre (0.345 against 0.34), so the hub's ends stand
                // proud of the rubber rather than sharing its faces.
                b[steel].Cylinder(0.3f, 0.345f, 14, null, Matrix4x4.CreateTranslation(p + new Vector3(0, 0.17f + k * 0.35f, 0)));
            }
        var cab = new Vector3(15.5f, 0, -15f);
        b[red].BevelBox(cab + new Vector3(0, 0.9f, 0), new Vector3(2.4f, 1.8f, 0.8f), 0.05f);
        for (int k = 0; k < 5; k++)
        {
            // The cabinet's front is at z + 0.4; the drawer lines and handles sit just on it.
            b[steel].Box(cab + new Vector3(0, 0.3f + k * 0.32f, 0.41f), new Vector3(2.2f, 0.02f, 0.02f));
            b[steel].Box(cab + new Vector3(0, 0.42f + k * 0.32f, 0.42f), new Vector3(0.5f, 0.05f, 0.03f));
        }
        b.Emit(hall.CreateChild("Props"), "props");
    }
}
