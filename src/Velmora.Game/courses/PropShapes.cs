using System.Numerics;
using Velmora.Engine.Render;

namespace Velmora.courses;

/// <summary>
/// The course's props drawn from boxes, cylinders and spheres, each placed by a matrix whose local +Z runs along
/// the road and local +X to the road's left.
/// </summary>
internal static class PropShapes
{
    public static readonly Color Orange = Color.FromHex(0xf26a1b), White = Color.FromHex(0xf2f2ee), Black = Color.FromHex(0x1c1c1e),
        Red = Color.FromHex(0xc8282d), Yellow = Color.FromHex(0xf2c230), Steel = Color.FromHex(0x9aa3a8), DarkSteel = Color.FromHex(0x5a6268),
        Wood = Color.FromHex(0x7a5533), Hedge = Color.FromHex(0x2f5a26), Leaf = Color.FromHex(0x3d7a2c), Bark = Color.FromHex(0x5b4030),
        Roof = Color.FromHex(0x4a4440), Glass = Color.FromHex(0x8fb4c8), Tyre = Color.FromHex(0x151515);

    static Matrix4x4 T(float x, float y, float z) => Matrix4x4.CreateTranslation(x, y, z);

    public static void Cone(MeshBuilder b, Matrix4x4 m)
    {
        b.Box(new Vector3(0, 0.025f, 0), new Vector3(0.42f, 0.05f, 0.42f), Black, m);
        b.Cylinder(0.19f, 0.3f, 10, Orange, T(0, 0.2f, 0) * m, radiusTop: 0.13f);
        b.Cylinder(0.13f, 0.12f, 10, White, T(0, 0.41f, 0) * m, radiusTop: 0.1f);
        b.Cylinder(0.1f, 0.25f, 10, Orange, T(0, 0.595f, 0) * m, radiusTop: 0.03f);
    }

    /// <summary>A striped barrier board <paramref name="width"/> metres long across the road, on two legs.</summary>
    public static void Barrier(MeshBuilder b, Matrix4x4 m, float width)
    {
        int stripes = Math.Max(2, (int)(width / 0.5f));
        float sw = width / stripes;
        for (int i = 0; i < stripes; i++)
            b.Box(new Vector3(-width / 2 + sw * (i + 0.5f), 0.9f, 0), new Vector3(sw, 0.3f, 0.06f), i % 2 == 0 ? Red : White, m);
        foreach (var x in new[] { -width / 2 + 0.2f, width / 2 - 0.2f })
        {
            b.Box(new Vector3(x, 0.45f, 0), new Vector3(0.08f, 0.9f, 0.08f), White, m);
            b.Box(new Vector3(x, 0.04f, 0), new Vector3(0.12f, 0.08f, 0.8f), Black, m);
        }
        b.Box(new Vector3(-width / 2 + 0.2f, 1.12f, 0), new Vector3(0.16f, 0.16f, 0.16f), Yellow, m);
    }

    /// <summary>A car 4.2 m long facing along the road.</summary>
    public static void Car(MeshBuilder body, MeshBuilder glossy, Matrix4x4 m, Color paint)
    {
        glossy.Box(new Vector3(0, 0.62f, 0), new Vector3(1.8f, 0.62f, 4.2f), paint, m);
        glossy.Box(new Vector3(0, 1.18f, -0.2f), new Vector3(1.6f, 0.52f, 2.2f), Glass, m);
        glossy.Box(new Vector3(0, 1.45f, -0.2f), new Vector3(1.56f, 0.04f, 2.0f), paint, m);
        foreach (var (x, z) in new[] { (0.82f, 1.35f), (-0.82f, 1.35f), (0.82f, -1.35f), (-0.82f, -1.35f) })
            body.Cylinder(0.33f, 0.24f, 12, Tyre, Matrix4x4.CreateRotationZ(MathF.PI / 2) * T(x, 0.33f, z) * m);
        body.Box(new Vector3(0.6f, 0.7f, 2.11f), new Vector3(0.3f, 0.12f, 0.02f), White, m);
        body.Box(new Vector3(-0.6f, 0.7f, 2.11f), new Vector3(0.3f, 0.12f, 0.02f), White, m);
        body.Box(new Vector3(0.6f, 0.75f, -2.11f), new Vector3(0.3f, 0.12f, 0.02f), Red, m);
        body.Box(new Vector3(-0.6f, 0.75f, -2.11f), new Vector3(0.3f, 0.12f, 0.02f), Red, m);
    }

    /// <summary>A van 5.2 m long facing along the road: a tall box body behind a short bonnet.</summary>
    public static void Van(MeshBuilder b, Matrix4x4 m, Color paint)
    {
        b.Box(new Vector3(0, 1.25f, -0.45f), new Vector3(2.0f, 1.9f, 4.3f), paint, m);
        b.Box(new Vector3(0, 0.75f, 2.05f), new Vector3(1.9f, 0.9f, 1.1f), paint, m);
        b.Box(new Vector3(0, 1.55f, 1.69f), new Vector3(1.84f, 0.62f, 0.04f), Glass, m);
        foreach (var x in new[] { 1.01f, -1.01f }) b.Box(new Vector3(x, 1.55f, 1.2f), new Vector3(0.02f, 0.55f, 0.8f), Glass, m);
        foreach (var (x, z) in new[] { (0.9f, 1.6f), (-0.9f, 1.6f), (0.9f, -1.6f), (-0.9f, -1.6f) })
            b.Cylinder(0.36f, 0.26f, 12, Tyre, Matrix4x4.CreateRotationZ(MathF.PI / 2) * T(x, 0.36f, z) * m);
        b.Box(new Vector3(0, 0.32f, 2.6f), new Vector3(1.95f, 0.2f, 0.05f), DarkSteel, m);
        b.Box(new Vector3(0, 0.35f, -2.62f), new Vector3(1.95f, 0.2f, 0.05f), DarkSteel, m);
    }

    /// <summary>A plain service bus 11.5 m long facing along the road, in a livery of <paramref name="paint"/>.</summary>
    public static void TrafficBus(MeshBuilder b, Matrix4x4 m, Color paint)
    {
        b.Box(new Vector3(0, 1.0f, 0), new Vector3(2.5f, 1.3f, 11.5f), paint, m);
        b.Box(new Vector3(0, 2.2f, 0), new Vector3(2.5f, 1.1f, 11.5f), White, m);
        b.Box(new Vector3(0, 2.85f, 0), new Vector3(2.4f, 0.2f, 11.3f), Color.FromHex(0xd0d4d6), m);
        foreach (var x in new[] { 1.26f, -1.26f }) b.Box(new Vector3(x, 2.15f, -0.3f), new Vector3(0.02f, 0.8f, 9.6f), Glass, m);
        b.Box(new Vector3(0, 2.0f, 5.76f), new Vector3(2.3f, 1.3f, 0.02f), Glass, m);
        foreach (var (x, z) in new[] { (1.05f, 3.6f), (-1.05f, 3.6f), (1.05f, -3.0f), (-1.05f, -3.0f) })
            b.Cylinder(0.5f, 0.32f, 12, Tyre, Matrix4x4.CreateRotationZ(MathF.PI / 2) * T(x, 0.5f, z) * m);
    }

    /// <summary>The lamps a vehicle <paramref name="length"/> by <paramref name="width"/> shows at night: white at the
    /// front, red at the back (coloured by their vertices, drawn bright).</summary>
    public static void VehicleLamps(MeshBuilder b, float length, float width)
    {
        float x = width / 2 - 0.3f, zf = length / 2 + 0.03f;
        foreach (var sx in new[] { x, -x })
        {
            b.Box(new Vector3(sx, 0.72f, zf), new Vector3(0.32f, 0.14f, 0.03f), Color.FromHex(0xfff4d8), Matrix4x4.Identity);
            b.Box(new Vector3(sx, 0.78f, -zf), new Vector3(0.3f, 0.14f, 0.03f), Color.FromHex(0xff2a1a), Matrix4x4.Identity);
        }
    }

    /// <summary>Roadworks: fence panels round a dug patch; <paramref name="width"/> across, 5 m long. Its sign and cones
    /// are loose pieces of their own (<see cref="RoadworksSign"/>, <see cref="Cone"/>).</summary>
    public static void Roadworks(MeshBuilder b, Matrix4x4 m, float width)
    {
        float hw = width / 2 - 0.1f;
        b.Box(new Vector3(0, 0.01f, 0), new Vector3(width - 0.4f, 0.02f, 4.2f), Color.FromHex(0x4a3a2c), m);
        b.Box(new Vector3(0.3f, 0.2f, 0.8f), new Vector3(1.2f, 0.4f, 0.9f), Color.FromHex(0x6b5640), m);
        foreach (var z in new[] { -2.4f, 2.4f })
            for (float x = -hw + 0.5f; x < hw; x += 1.0f)
            {
                b.Box(new Vector3(x, 0.75f, z), new Vector3(0.95f, 0.25f, 0.05f), (int)((x + 10) / 1.0f) % 2 == 0 ? Yellow : Black, m);
                b.Box(new Vector3(x - 0.45f, 0.5f, z), new Vector3(0.05f, 1.0f, 0.05f), DarkSteel, m);
            }
        foreach (var x in new[] { -hw, hw })
            b.Box(new Vector3(x, 0.75f, 0), new Vector3(0.05f, 0.25f, 4.8f), Yellow, m);
    }

    /// <summary>Where the roadworks' loose pieces stand in its frame: the warning sign (facing oncoming traffic) and two cones.</summary>
    public static Vector3 RoadworksSignAt(float width) => new(width / 2 - 0.3f, 0, -3.5f);
    public static Vector3[] RoadworksConesAt(float width) => new[] { new Vector3(width / 2 - 0.6f, 0, -4.1f), new Vector3(-width / 2 + 0.6f, 0, -4.1f) };

    /// <summary>A warning sign on its pole with a weighted foot, standing at the matrix origin.</summary>
    public static void RoadworksSign(MeshBuilder b, Matrix4x4 m)
    {
        b.Box(new Vector3(0, 0.04f, 0), new Vector3(0.4f, 0.08f, 0.4f), Black, m);
        b.Box(new Vector3(0, 0.8f, 0), new Vector3(0.06f, 1.6f, 0.06f), DarkSteel, m);
        b.Box(new Vector3(0, 1.75f, -0.04f), new Vector3(0.7f, 0.6f, 0.03f), Red, m);
        b.Box(new Vector3(0, 1.72f, -0.06f), new Vector3(0.5f, 0.42f, 0.02f), White, m);
    }

    /// <summary>A street lamp at the matrix origin whose arm reaches <paramref name="arm"/> metres along local +X: on a
    /// post, or, <paramref name="onWall"/>, on a bracket fixed to a house front at that height. Returns where its
    /// light shines from.</summary>
    public static Vector3 Lamp(MeshBuilder post, MeshBuilder head, Matrix4x4 m, float height = 6.5f, float arm = 1.4f, bool onWall = false)
    {
        if (onWall) post.Box(new Vector3(0.04f, height - 0.3f, 0), new Vector3(0.08f, 0.7f, 0.22f), DarkSteel, m);
        else post.Cylinder(0.09f, height, 8, DarkSteel, T(0, height / 2, 0) * m, radiusTop: 0.06f);
        post.Box(new Vector3(arm / 2, height - 0.05f, 0), new Vector3(arm, 0.08f, 0.08f), DarkSteel, m);
        head.Box(new Vector3(arm - 0.05f, height - 0.16f, 0), new Vector3(0.6f, 0.12f, 0.28f), null, m);
        return new Vector3(arm - 0.05f, height - 0.35f, 0);
    }

    /// <summary>How many kinds of tree there are: a round broadleaf, a fir, a poplar and a birch.</summary>
    public const int TreeKinds = 4;

    static readonly Color[] Leaves = { Leaf, Color.FromHex(0x4f8a35), Color.FromHex(0x2e6b2a), Color.FromHex(0x5b8f3a), Color.FromHex(0x3f6f34), Color.FromHex(0x6c9440) };
    static readonly Color[] Needles = { Color.FromHex(0x24502a), Color.FromHex(0x1f4626), Color.FromHex(0x2f5d33) };

    static Mesh? leafBall;
    /// <summary>A low ball of foliage of radius 1, placed and stretched by a matrix.</summary>
    static Mesh LeafBall => leafBall ??= new MeshBuilder().Sphere(Vector3.Zero, 1f, 5, 8, null).Build("Leaf ball");

    static void Clump(MeshBuilder b, Matrix4x4 m, Vector3 at, Vector3 radii, Color colour) =>
        b.Add(LeafBall, Matrix4x4.CreateScale(radii) * T(at.X, at.Y, at.Z) * m, colour);

    /// <summary>A tree at the matrix origin, <paramref name="size"/> times its usual size (about 5 m); the kind is
    /// <paramref name="variant"/> modulo <see cref="TreeKinds"/>, the rest of it picks the shade of its leaves. Every
    /// kind keeps its trunk within 0.16 × size of the origin and 2.2 × size up (what stands solid of it).</summary>
    public static void Tree(MeshBuilder b, Matrix4x4 m, float size, int variant)
    {
        int kind = ((variant % TreeKinds) + TreeKinds) % TreeKinds, shade = Math.Abs(variant / TreeKinds + variant);
        float k = size;
        switch (kind)
        {
            case 0:
            {
                // A broadleaf: a stout trunk and a crown of three clumps, one shade lighter on top.
                var leaf = Leaves[shade % Leaves.Length];
                b.Cylinder(0.16f * k, 2.4f * k, 6, Bark, T(0, 1.2f * k, 0) * m, radiusTop: 0.11f * k);
                Clump(b, m, new Vector3(0, 3.2f * k, 0), new Vector3(1.7f, 1.3f, 1.7f) * k, leaf);
                Clump(b, m, new Vector3(0.7f * k, 3.9f * k, 0.35f * k), new Vector3(1.1f, 0.95f, 1.1f) * k, leaf.Scale(1.08f));
                Clump(b, m, new Vector3(-0.6f * k, 3.7f * k, -0.5f * k), new Vector3(1.0f, 0.85f, 1.0f) * k, leaf.Scale(0.92f));
                break;
            }
            case 1:
            {
                // A fir: tiers of dark needles narrowing to the top.
                var needle = Needles[shade % Needles.Length];
                b.Cylinder(0.14f * k, 1.6f * k, 6, Bark, T(0, 0.8f * k, 0) * m);
                for (int i = 0; i < 4; i++)
                {
                    float r = (1.7f - 0.36f * i) * k, h = 1.9f * k, y = (1.3f + 1.15f * i) * k + h / 2;
                    b.Cylinder(r, h, 8, needle.Scale(1f + 0.05f * i), T(0, y, 0) * m, radiusTop: 0.05f * k);
                }
                break;
            }
            case 2:
            {
                // A poplar: a tall, narrow column of leaves.
                var leaf = Leaves[(shade + 2) % Leaves.Length];
                b.Cylinder(0.13f * k, 2.2f * k, 6, Bark, T(0, 1.1f * k, 0) * m);
                Clump(b, m, new Vector3(0, 4.6f * k, 0), new Vector3(0.95f, 3.6f, 0.95f) * k, leaf);
                Clump(b, m, new Vector3(0.2f * k, 6.6f * k, 0.1f * k), new Vector3(0.6f, 1.6f, 0.6f) * k, leaf.Scale(1.08f));
                break;
            }
            default:
            {
                // A birch: a slim white trunk with dark marks and small, light clumps.
                var leaf = Color.FromHex(shade % 2 == 0 ? 0x7fa34au : 0x8cab52u);
                b.Cylinder(0.09f * k, 3.4f * k, 6, Color.FromHex(0xe8e4dc), T(0, 1.7f * k, 0) * m, radiusTop: 0.06f * k);
                for (int i = 0; i < 4; i++)
                    b.Box(new Vector3(0, (0.5f + 0.7f * i) * k, 0), new Vector3(0.19f * k, 0.06f * k, 0.12f * k), Black, Matrix4x4.CreateRotationY(i * 1.3f) * m);
                Clump(b, m, new Vector3(0, 3.6f * k, 0), new Vector3(1.1f, 1.3f, 1.1f) * k, leaf);
                Clump(b, m, new Vector3(0.5f * k, 4.4f * k, -0.2f * k), new Vector3(0.75f, 0.9f, 0.75f) * k, leaf.Scale(1.06f));
                Clump(b, m, new Vector3(-0.45f * k, 2.9f * k, 0.3f * k), new Vector3(0.7f, 0.7f, 0.7f) * k, leaf.Scale(0.94f));
                break;
            }
        }
    }

    /// <summary>A pitched roof on a house whose walls end at <paramref name="baseY"/>: <paramref name="width"/> across
    /// local X, <paramref name="length"/> along local Z, rising <paramref name="rise"/> to a ridge along Z (or, with
    /// <paramref name="ridgeAcross"/>, along X, its gable facing the street); the gable ends are wall-coloured.</summary>
    public static void PitchedRoof(MeshBuilder roof, MeshBuilder gables, Matrix4x4 m, float width, float length, float baseY, float rise, bool ridgeAcross, Color tiles, Color wall)
    {
        // Work in a frame whose Z runs along the ridge.
        var frame = ridgeAcross ? Matrix4x4.CreateRotationY(MathF.PI / 2) * m : m;
        float hw = (ridgeAcross ? length : width) / 2, hl = (ridgeAcross ? width : length) / 2;
        Vector3 P(float x, float y, float z) => Vector3.Transform(new Vector3(x, y, z), frame);
        var centre = P(0, baseY + rise / 3, 0);
        void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, MeshBuilder into, Color col)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + c) / 2 - centre) < 0) (b, d) = (d, b);
            into.Quad(a, b, c, d, col);
        }
        void Tri(Vector3 a, Vector3 b, Vector3 c, MeshBuilder into, Color col)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3 - centre) < 0) (b, c) = (c, b);
            into.Triangle(a, b, c, col);
        }
        float eave = 0.3f, over = 0.25f;
        // The two slopes reach a little past the walls at the eaves and the gables.
        Face(P(-hw - eave, baseY - 0.1f, -hl - over), P(-hw - eave, baseY - 0.1f, hl + over), P(0, baseY + rise, hl + over), P(0, baseY + rise, -hl - over), roof, tiles);
        Face(P(hw + eave, baseY - 0.1f, hl + over), P(hw + eave, baseY - 0.1f, -hl - over), P(0, baseY + rise, -hl - over), P(0, baseY + rise, hl + over), roof, tiles);
        // Under the eaves, so that the roof has no hole seen from below.
        Face(P(-hw - eave, baseY - 0.1f, -hl - over), P(hw + eave, baseY - 0.1f, -hl - over), P(hw + eave, baseY - 0.1f, hl + over), P(-hw - eave, baseY - 0.1f, hl + over), roof, tiles.Scale(0.6f));
        Tri(P(-hw, baseY, hl), P(hw, baseY, hl), P(0, baseY + rise - 0.05f, hl), gables, wall);
        Tri(P(hw, baseY, -hl), P(-hw, baseY, -hl), P(0, baseY + rise - 0.05f, -hl), gables, wall);
    }

    /// <summary>A walker 1.75 m tall standing at the matrix origin.</summary>
    public static void Person(MeshBuilder b, Matrix4x4 m, Color shirt, Color trousers)
    {
        b.Box(new Vector3(0.1f, 0.45f, 0), new Vector3(0.14f, 0.9f, 0.16f), trousers, m);
        b.Box(new Vector3(-0.1f, 0.45f, 0), new Vector3(0.14f, 0.9f, 0.16f), trousers, m);
        b.Box(new Vector3(0, 1.2f, 0), new Vector3(0.44f, 0.6f, 0.24f), shirt, m);
        b.Box(new Vector3(0.28f, 1.15f, 0), new Vector3(0.1f, 0.55f, 0.12f), shirt, m);
        b.Box(new Vector3(-0.28f, 1.15f, 0), new Vector3(0.1f, 0.55f, 0.12f), shirt, m);
        b.Box(new Vector3(0, 1.62f, 0), new Vector3(0.22f, 0.24f, 0.22f), Color.FromHex(0xd9a47e), m);
        b.Box(new Vector3(0, 1.76f, 0), new Vector3(0.24f, 0.06f, 0.24f), Color.FromHex(0x3a2a20), m);
    }

    /// <summary>A train of <paramref name="cars"/> carriages, 15 m each, running along local +X from the origin.</summary>
    public static void Train(MeshBuilder b, MeshBuilder glossy, Matrix4x4 m, int cars, Color livery)
    {
        for (int i = 0; i < cars; i++)
        {
            float cx = 7.5f + i * 15.4f;
            glossy.Box(new Vector3(cx, 2.1f, 0), new Vector3(15f, 2.6f, 3.0f), livery, m);
            glossy.Box(new Vector3(cx, 2.5f, 1.51f), new Vector3(13.5f, 0.8f, 0.02f), Glass, m);
            glossy.Box(new Vector3(cx, 2.5f, -1.51f), new Vector3(13.5f, 0.8f, 0.02f), Glass, m);
            b.Box(new Vector3(cx, 3.5f, 0), new Vector3(14.6f, 0.25f, 2.8f), Color.FromHex(0x6d7378), m);
            b.Box(new Vector3(cx, 0.6f, 0), new Vector3(14f, 0.6f, 2.6f), Black, m);
            b.Box(new Vector3(cx, 1.05f, 0), new Vector3(15f, 0.3f, 3.02f), Color.FromHex(0xe8e4da), m);
        }
        glossy.Box(new Vector3(0.3f, 2.2f, 0), new Vector3(0.6f, 2.2f, 2.9f), Yellow, m);
        b.Box(new Vector3(0.02f, 2.7f, 0), new Vector3(0.05f, 0.7f, 2.2f), Glass, m);
    }
}
