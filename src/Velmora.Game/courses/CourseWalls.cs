using System.Numerics;
using Velmora.art;
using Velmora.Engine.Render;

namespace Velmora.courses;

/// <summary>
/// The walls along a course, which keep the bus on the road: building fronts in town, hedges and fences in the
/// countryside and crash barriers on the motorway, with street lamps, trees and sign gantries. What stands is solid:
/// the course's solids get the posts, trunks and gantry legs as boxes from the same numbers as their meshes, and
/// one wall along each side whose face is the line of the house fronts, hedges and barriers (the wall offset),
/// closed across both ends, so that nothing leaves the playable area. The side walls are cut in straight pieces
/// that meet face to face at their corners: a bus scraping along them slides on, with no step for a corner to
/// catch on. In town they stand as high as the houses, so that the camera stays in the street. The same walls go
/// into the day set and the night set; the night set adds lit windows, glowing lamps and their lights.
/// </summary>
internal sealed class CourseWalls
{
    public const float TownVerge = 3.0f, CountryVerge = 1.8f, MotorwayVerge = 1.0f;

    readonly CourseFrame f;
    readonly CourseArt art;
    readonly Random rng;
    readonly ChunkMeshes[] walls, dayOnly, nightOnly;
    readonly Func<float, int> chunkOf;
    readonly List<Vector3> lights;
    readonly ChunkSolids solids;

    public CourseWalls(CourseFrame f, CourseArt art, Random rng, ChunkMeshes[] walls, ChunkMeshes[] dayOnly, ChunkMeshes[] nightOnly, Func<float, int> chunkOf, List<Vector3> lights, ChunkSolids solids)
    {
        this.f = f; this.art = art; this.rng = rng; this.walls = walls; this.dayOnly = dayOnly; this.nightOnly = nightOnly; this.chunkOf = chunkOf; this.lights = lights;
        this.solids = solids;
    }

    /// <summary>Distance from the centre line to the solid wall.</summary>
    public float WallOffset => WallOffsetOf(f);

    bool NearCrossing(float s, float reach = 9) => f.Course.Events.Any(e => e.Kind == CourseEventKind.Crossing && MathF.Abs(e.At - s) < reach);

    public void Build()
    {
        switch (f.Course.Setting)
        {
            case CourseSetting.Town: Town(); break;
            case CourseSetting.Countryside: Countryside(); break;
            default: Motorway(); break;
        }
    }

    /// <summary>Height of the side walls: the tallest house in town, else well above a bus.</summary>
    public float BoundaryHeight => f.Course.Setting == CourseSetting.Town ? 18f : 4f;

    /// <summary>The side walls, as straight pieces from one point of the wall line to the next, as long as the line
    /// stays within a few centimetres of straight (one piece for a straight stretch, short ones in a bend), whose
    /// road-side faces join exactly, corner to corner; and a wall across each end. Each piece is touched only on its
    /// road-side face, so a bus sliding along the wall passes from piece to piece as along one smooth face.</summary>
    public void BuildBoundary()
    {
        float len = f.Line.Length, w = WallOffset, h = BoundaryHeight;
        const float thick = 1f, step = 1f, tolerance = 0.03f, longest = 60f;
        // The walls run on straight past both ends of the road, so that there is room behind the bus at the start
        // for the chase camera, and close across there.
        float from = -EndRoom, to = len + EndRoom;
        foreach (var side in new[] { -1f, 1f })
        {
            float s = from;
            while (s < to - 0.01f)
            {
                // Grow the piece while every point of the wall line between its ends stays on its chord.
                float s1 = MathF.Min(to, s + step);
                while (s1 < to && s1 - s < longest && Straight(s, MathF.Min(to, s1 + step), side * w, tolerance)) s1 = MathF.Min(to, s1 + step);
                var p0 = Beyond(s, side * w); var p1 = Beyond(s1, side * w);
                var chord = p1 - p0;
                float length = chord.Length();
                if (length > 1e-3f)
                {
                    var dir = chord / length;
                    var outward = side * new Vector3(-dir.Z, 0, dir.X);   // the road's right is (−z, x) of its direction
                    if (Vector3.Dot(outward, p0 - Beyond(s, 0)) < 0) outward = -outward;
                    var centre = (p0 + p1) / 2 + outward * (thick / 2);
                    var m = Matrix4x4.CreateRotationY(MathF.Atan2(dir.X, dir.Z)) * Matrix4x4.CreateTranslation(centre);
                    // The piece's own X axis across the wall: its road-side face is the one that looks away from outward.
                    var localX = Vector3.TransformNormal(Vector3.UnitX, m);
                    var face = Vector3.Dot(localX, outward) > 0 ? -Vector3.UnitX : Vector3.UnitX;
                    solids.Add(Math.Clamp((s + s1) / 2, 0, len), new Vector3(0, h / 2, 0), new Vector3(thick, h, length), m, face);
                }
                s = s1;
            }
        }
        solids.Add(0, new Vector3(0, h / 2, -EndRoom - 0.5f), new Vector3(2 * w + 2 * thick, h, 1f), f.At(0, 0), Vector3.UnitZ);
        solids.Add(len, new Vector3(0, h / 2, EndRoom + 0.5f), new Vector3(2 * w + 2 * thick, h, 1f), f.At(len, 0), -Vector3.UnitZ);
    }

    /// <summary>How far the closed area reaches past each end of the road, metres.</summary>
    public const float EndRoom = 12f;

    /// <summary>A ground point <paramref name="offset"/> right of the centre at <paramref name="s"/>, the road carried on
    /// straight past its ends.</summary>
    Vector3 Beyond(float s, float offset)
    {
        float len = f.Line.Length;
        if (s >= 0 && s <= len) return f.Point(s, offset);
        float at = s < 0 ? 0 : len;
        var d = f.Line.DirectionAt(at);
        return f.Point(at, offset) + new Vector3(d.X, 0, d.Y) * (s - at);
    }

    /// <summary>The wall line <paramref name="offset"/> from the centre stays within <paramref name="tolerance"/> of the
    /// straight line from its point at <paramref name="a"/> to its point at <paramref name="b"/>.</summary>
    bool Straight(float a, float b, float offset, float tolerance)
    {
        var p0 = Beyond(a, offset); var p1 = Beyond(b, offset);
        var d = p1 - p0;
        float l = d.Length();
        if (l < 1e-3f) return true;
        d /= l;
        for (float s = a + 0.5f; s < b; s += 0.5f)
        {
            var q = Beyond(s, offset) - p0;
            if ((q - d * Vector3.Dot(q, d)).Length() > tolerance) return false;
        }
        return true;
    }

    /// <summary>A street lamp at <paramref name="offset"/> from the centre on <paramref name="side"/>, its arm reaching
    /// <paramref name="arm"/> metres toward the road; on a post (solid), or fixed to a house front.</summary>
    void Lamp(float s, float side, float offset, float height, float arm = 1.4f, bool onWall = false)
    {
        var ch = chunkOf(s);
        // The arm reaches toward the road: local +X is the road's left, so lamps on the right side face +X.
        var m = f.At(s, side * offset, 0, side > 0 ? 0 : 180);
        var headLocal = PropShapes.Lamp(walls[ch].Shapes(art.Props), dayOnly[ch].Shapes(art.LampDay), m, height, arm, onWall);
        if (!onWall) solids.Post(s, Vector3.Zero, 0.09f, height, m);
        // The same head, glowing, in the night set.
        nightOnly[ch].Shapes(art.LampNight).Box(new Vector3(arm - 0.05f, height - 0.16f, 0), new Vector3(0.6f, 0.12f, 0.28f), null, m);
        lights.Add(Vector3.Transform(headLocal, m));
    }

    /// <summary>Distance from the centre line to the solid wall of a course, the line of its house fronts, hedges or
    /// rails: whatever stands beside the road stands at it or behind it.</summary>
    public static float WallOffsetOf(CourseFrame f) =>
        f.Half + f.Course.Setting switch { CourseSetting.Town => TownVerge, CourseSetting.Countryside => CountryVerge, _ => MotorwayVerge };

    static readonly Color[] Plaster = { Color.FromHex(0xf0e4d0), Color.FromHex(0xd9c2a5), Color.FromHex(0xc9a98a), Color.FromHex(0xe8d8b8), Color.FromHex(0xb9c4c9), Color.FromHex(0xd4b39a), Color.FromHex(0xe5cfc0), Color.FromHex(0xa88a74) };
    static readonly Color[] Brick = { Color.FromHex(0xb5654a), Color.FromHex(0x9e5640), Color.FromHex(0xc07a5a), Color.FromHex(0x8f5a4a) };
    static readonly Color[] Painted = { Color.FromHex(0xe9d7a8), Color.FromHex(0xc7d6c4), Color.FromHex(0xd8b4a8), Color.FromHex(0xa9c0cf), Color.FromHex(0xf2efe6) };
    static readonly Color[] RoofTiles = { Color.FromHex(0x4a4440), Color.FromHex(0x8a4a36), Color.FromHex(0x6b3a2e), Color.FromHex(0x3d4348), Color.FromHex(0x5a4e45) };
    static readonly Color[] ShopSigns = { Color.FromHex(0x1f4e8c), Color.FromHex(0x9c2f2f), Color.FromHex(0x2f6b4f), Color.FromHex(0x2b2b2e), Color.FromHex(0xc98a1b), Color.FromHex(0x6b3d7a) };
    static readonly Color[] Doors = { Color.FromHex(0x5b3a26), Color.FromHex(0x2a4d3a), Color.FromHex(0x2a3550), Color.FromHex(0x7a1f24), Color.FromHex(0x3a3a3a) };
    static readonly Color ShopGlass = Color.FromHex(0x3a5262);

    /// <summary>A colour for a house of facade <paramref name="style"/>: brick reds for brick, plaster or paint else.</summary>
    Color WallColour(int style, Color plaster, Random dress) => style switch
    {
        0 => dress.Next(3) == 0 ? plaster : Brick[dress.Next(Brick.Length)],
        1 => dress.Next(2) == 0 ? plaster : Painted[dress.Next(Painted.Length)],
        _ => plaster,
    };

    void Town()
    {
        float len = f.Line.Length, front = WallOffset;
        // The dressing of the houses (facade, roof, shop or door) has its own sequence of the seed, so the rest of
        // the level (gaps, heights, hazards, events) stays as it was laid out.
        var dress = new Random(f.Course.Seed * 7919 + 17);
        foreach (var side in new[] { -1f, 1f })
        {
            float s = 0;
            while (s < len)
            {
                int bays = rng.Next(3, 7), floors = rng.Next(2, 6);
                float L = bays * 3f, D = 10f, H = floors * 3f;
                float mid = s + L / 2;
                if (mid > len) break;
                // A gate's gatehouse stands in a gap between the houses.
                if (f.Course.Events.Any(e => e.Kind == CourseEventKind.Gate && e.At > s - 5 && e.At < s + L + 5))
                {
                    s += L + 1f;
                    continue;
                }
                var ch = chunkOf(mid);
                var m = f.At(mid, side * (front + D / 2));
                int style = dress.Next(TextureGen.FacadeStyles);
                var tint = WallColour(style, Plaster[rng.Next(Plaster.Length)], dress);
                walls[ch].Shapes(art.Facades[style]).Box(new Vector3(0, H / 2, 0), new Vector3(D, H, L), tint, m, 1f / 3f);
                var props = walls[ch].Shapes(art.Props);
                var paint = walls[ch].Shapes(art.Paint);
                var tiles = RoofTiles[dress.Next(RoofTiles.Length)];
                int roof = dress.Next(3);
                if (roof == 0 || H > 12)
                {
                    // A flat roof behind a parapet, now and then a chimney stack or a plant room on it.
                    props.Box(new Vector3(0, H + 0.15f, 0), new Vector3(D + 0.3f, 0.3f, L + 0.3f), PropShapes.Roof, m);
                    props.Box(new Vector3(0, H + 0.45f, 0), new Vector3(D + 0.3f, 0.3f, 0.3f), tint.Scale(0.9f), Matrix4x4.CreateTranslation(0, 0, L / 2) * m);
                    props.Box(new Vector3(0, H + 0.45f, 0), new Vector3(D + 0.3f, 0.3f, 0.3f), tint.Scale(0.9f), Matrix4x4.CreateTranslation(0, 0, -L / 2) * m);
                    if (dress.Next(2) == 0) props.Box(new Vector3(-1.5f, H + 1.0f, (float)(dress.NextDouble() - 0.5) * (L - 3)), new Vector3(2.4f, 1.4f, 2.4f), Color.FromHex(0x8a8f94), m);
                }
                else
                {
                    // A pitched roof, its ridge along the street or its gable facing it, and a chimney.
                    bool across = roof == 2 && L <= 12;
                    float rise = across ? 0.45f * L : 0.4f * D;
                    PropShapes.PitchedRoof(props, props, m, D, L, H, MathF.Min(rise, 5f), across, tiles, tint);
                    float cz = (float)(dress.NextDouble() - 0.5) * (L - 2);
                    props.Box(new Vector3(side > 0 ? -1.2f : 1.2f, H + MathF.Min(rise, 5f) * 0.7f, cz), new Vector3(0.7f, 2.2f, 0.9f), tint.Scale(0.8f), m);
                }
                float frontX = side > 0 ? D / 2 : -D / 2, outward = side > 0 ? 1 : -1;
                // Shop awning over the ground floor now and then; below it, and on some houses without one, a shop
                // front: a wide window, its door and a sign board. Other houses have a front door in one bay.
                bool awning = rng.NextDouble() < 0.35;
                bool shop = awning || dress.NextDouble() < 0.3;
                int doorBay = dress.Next(bays);
                var sign = ShopSigns[dress.Next(ShopSigns.Length)];
                if (awning)
                    props.Box(new Vector3(frontX + outward * 0.6f, 2.8f, 0), new Vector3(1.2f, 0.08f, L - 1f), rng.Next(2) == 0 ? Color.FromHex(0x9c2f2f) : Color.FromHex(0x2f6b4f), m);
                if (shop)
                {
                    paint.Box(new Vector3(frontX + outward * 0.05f, 1.45f, 0), new Vector3(0.08f, 2.3f, L - 1.4f), ShopGlass, m);
                    props.Box(new Vector3(frontX + outward * 0.08f, 0.32f, 0), new Vector3(0.14f, 0.34f, L - 1.3f), sign.Scale(0.7f), m);
                    props.Box(new Vector3(frontX + outward * 0.1f, 1.45f, L / 2 - 0.62f), new Vector3(0.16f, 2.4f, 0.16f), sign.Scale(0.7f), m);
                    props.Box(new Vector3(frontX + outward * 0.1f, 1.45f, -L / 2 + 0.62f), new Vector3(0.16f, 2.4f, 0.16f), sign.Scale(0.7f), m);
                    props.Box(new Vector3(frontX + outward * 0.1f, 2.9f, 0), new Vector3(0.14f, 0.55f, L - 1f), sign, m);
                    props.Box(new Vector3(frontX + outward * 0.18f, 2.9f, (float)(dress.NextDouble() - 0.5) * (L - 5)), new Vector3(0.02f, 0.22f, 2.2f), PropShapes.White, m);
                    float dz = -L / 2 + 1.5f + 3 * doorBay;
                    props.Box(new Vector3(frontX + outward * 0.1f, 1.3f, dz), new Vector3(0.04f, 2.2f, 1.1f), Color.FromHex(0x2b2b2e), m);
                    paint.Box(new Vector3(frontX + outward * 0.12f, 1.35f, dz), new Vector3(0.02f, 1.9f, 0.85f), ShopGlass.Scale(0.8f), m);
                }
                else
                {
                    float dz = -L / 2 + 1.5f + 3 * doorBay;
                    var door = Doors[dress.Next(Doors.Length)];
                    props.Box(new Vector3(frontX + outward * 0.06f, 1.35f, dz), new Vector3(0.1f, 2.6f, 1.6f), tint.Scale(1.08f), m);
                    props.Box(new Vector3(frontX + outward * 0.1f, 1.25f, dz), new Vector3(0.06f, 2.2f, 1.1f), door, m);
                    props.Box(new Vector3(frontX + outward * 0.14f, 1.2f, dz + 0.4f), new Vector3(0.05f, 0.06f, 0.06f), PropShapes.Yellow, m);
                    paint.Box(new Vector3(frontX + outward * 0.12f, 2.2f, dz), new Vector3(0.02f, 0.3f, 0.8f), PropShapes.Glass, m);
                }
                var lit = nightOnly[ch].Shapes(art.LitWindow);
                var (u0, u1, v0, v1) = TextureGen.FacadeWindow(style);
                for (int j = 0; j < floors; j++)
                    for (int i = 0; i < bays; i++)
                    {
                        bool on = rng.NextDouble() < 0.45;
                        if (j == 0 && (shop || i == doorBay)) continue;
                        if (on) lit.Box(new Vector3(frontX + outward * 0.03f, 3 * j + (v0 + v1) / 2, -L / 2 + 1.5f + 3 * i), new Vector3(0.02f, v1 - v0, u1 - u0), null, m);
                    }
                // A lit shop window shows most evenings.
                if (shop && dress.NextDouble() < 0.8)
                    lit.Box(new Vector3(frontX + outward * 0.1f, 1.45f, 0), new Vector3(0.02f, 2.1f, L - 1.8f), null, m);
                s += L + (float)(0.3 + rng.NextDouble() * 1.2);
            }
            // A taller skyline further back.
            for (float b = 10; b < len; b += 22 + (float)rng.NextDouble() * 10)
            {
                var ch = chunkOf(b);
                int floors = rng.Next(5, 12);
                float W = 14, H = floors * 3;
                var m = f.At(b, side * (front + 26 + (float)rng.NextDouble() * 14));
                int style = dress.Next(TextureGen.FacadeStyles);
                walls[ch].Shapes(art.Facades[style]).Box(new Vector3(0, H / 2, 0), new Vector3(W, H, W), WallColour(style, Plaster[rng.Next(Plaster.Length)], dress).Scale(0.85f), m, 1f / 3f);
                walls[ch].Shapes(art.Props).Box(new Vector3(0, H + 0.2f, 0), new Vector3(W + 0.3f, 0.4f, W + 0.3f), PropShapes.Roof, m);
                if (dress.Next(3) == 0) walls[ch].Shapes(art.Props).Box(new Vector3(0, H + 1.6f, 0), new Vector3(5f, 2.8f, 4f), Color.FromHex(0x7d8287), m);
                float fx = side > 0 ? W / 2 : -W / 2, outward = side > 0 ? 1 : -1;
                var (u0, u1, v0, v1) = TextureGen.FacadeWindow(style);
                var lit = nightOnly[ch].Shapes(art.LitWindow);
                for (int j = 0; j < floors; j++)
                    for (int i = 0; i < 4; i++)
                        if (rng.NextDouble() < 0.35)
                            lit.Box(new Vector3(fx + outward * 0.03f, 3 * j + (v0 + v1) / 2, -W / 2 + 1.5f + 3 * i + 0.5f), new Vector3(0.02f, v1 - v0, u1 - u0), null, m);
            }
        }
        // Lamps hang from the house fronts, their arms reaching out over the kerb: the pavement stays clear.
        for (float s = 12, k = 0; s < len - 5; s += 28, k++) Lamp(s, k % 2 == 0 ? 1 : -1, front, 6.5f, TownVerge - 0.4f, onWall: true);
    }

    void Countryside()
    {
        float len = f.Line.Length, w = WallOffset;
        foreach (var side in new[] { -1f, 1f })
        {
            for (float s = 0; s < len; s += 4f)
            {
                // Mostly hedgerows, with stretches of post-and-rail fence.
                bool hedge = ((int)(s / 40) + (side < 0 ? 0 : 1)) % 3 != 0;
                float seg = MathF.Min(4f, len - s), mid = s + seg / 2;
                if (NearCrossing(mid)) continue;
                var ch = chunkOf(mid);
                var props = walls[ch].Shapes(art.Props);
                var m = f.At(mid, side * (w + 0.55f));
                if (hedge)
                {
                    float hgt = 1.5f + 0.25f * MathF.Sin(mid * 0.7f + side);
                    props.Box(new Vector3(0, hgt / 2, 0), new Vector3(1.1f, hgt, seg + 0.35f), PropShapes.Hedge, m);
                    props.Box(new Vector3(0, hgt + 0.1f, 0), new Vector3(0.8f, 0.25f, seg * 0.8f), Color.FromHex(0x3a6b2e), m);
                }
                else
                {
                    props.Box(new Vector3(0, 0.6f, -seg / 2), new Vector3(0.14f, 1.2f, 0.14f), PropShapes.Wood, m);
                    props.Box(new Vector3(0, 0.95f, 0), new Vector3(0.06f, 0.12f, seg + 0.1f), PropShapes.Wood, m);
                    props.Box(new Vector3(0, 0.5f, 0), new Vector3(0.06f, 0.12f, seg + 0.1f), PropShapes.Wood, m);
                }
            }
            for (float s = 5 + (float)rng.NextDouble() * 6; s < len; s += 9 + (float)rng.NextDouble() * 10)
            {
                // Keep the crossing's view clear of trees.
                if (NearCrossing(s, 32)) { rng.NextDouble(); rng.NextDouble(); rng.Next(6); continue; }
                Tree(s, f.At(s, side * (w + 3 + (float)rng.NextDouble() * 9)), 0.9f + (float)rng.NextDouble() * 0.6f, rng.Next(6));
            }
        }
        Markers(w + 0.08f, 25f);
        // The posts stand in the hedge line, behind its face, their arms reaching over the verge.
        for (float s = 20, k = 0; s < len - 5; s += 55, k++) Lamp(s, k % 2 == 0 ? 1 : -1, w + 0.35f, 6f, CountryVerge + 0.5f);
    }

    /// <summary>Marker posts on both sides every <paramref name="every"/> metres, white with a black band and a
    /// reflector facing the traffic (amber on the left, white on the right): a beat that shows the speed. They stand
    /// at <paramref name="offset"/>, on or behind the line of the walls, so they need no solid of their own.</summary>
    void Markers(float offset, float every)
    {
        float len = f.Line.Length;
        foreach (var side in new[] { -1f, 1f })
            for (float s = every / 2 + (side > 0 ? 0 : every / 2); s < len; s += every)
            {
                if (NearCrossing(s)) continue;
                var ch = chunkOf(s);
                var m = f.At(s, side * offset);
                var props = walls[ch].Shapes(art.Props);
                props.Box(new Vector3(0, 0.5f, 0), new Vector3(0.12f, 1.0f, 0.12f), PropShapes.White, m);
                props.Box(new Vector3(0, 0.78f, 0), new Vector3(0.13f, 0.12f, 0.13f), PropShapes.Black, m);
                walls[ch].Shapes(art.Paint).Box(new Vector3(0, 0.78f, -0.07f), new Vector3(0.06f, 0.08f, 0.02f), side < 0 ? Color.FromHex(0xffa31a) : PropShapes.White, m);
            }
    }

    Random? treeDress;

    /// <summary>A tree of the kind <paramref name="variant"/> picks, grown or shrunk a little by the level's dressing.</summary>
    void Tree(float s, Matrix4x4 m, float size, int variant)
    {
        treeDress ??= new Random(f.Course.Seed * 7919 + 41);
        float grow = 0.75f + 0.6f * (float)treeDress.NextDouble();
        variant += treeDress.Next(2) * PropShapes.TreeKinds;
        m = Matrix4x4.CreateRotationY((float)treeDress.NextDouble() * MathF.Tau) * m;
        size *= grow;
        PropShapes.Tree(walls[chunkOf(s)].Shapes(art.Props), m, size, variant);
        solids.Post(s, Vector3.Zero, 0.16f * size, 2.2f * size, m);   // the trunk
    }

    void Motorway()
    {
        float len = f.Line.Length, w = WallOffset;
        foreach (var side in new[] { -1f, 1f })
        {
            for (float s = 0; s < len; s += 4f)
            {
                float seg = MathF.Min(4f, len - s), mid = s + seg / 2;
                var ch = chunkOf(mid);
                var props = walls[ch].Shapes(art.Props);
                var m = f.At(mid, side * (w + 0.1f));
                props.Box(new Vector3(0, 0.62f, 0), new Vector3(0.1f, 0.34f, seg + 0.1f), PropShapes.Steel, m);
                props.Box(new Vector3(side * 0.08f, 0.35f, -seg / 4), new Vector3(0.1f, 0.7f, 0.1f), PropShapes.DarkSteel, m);
                props.Box(new Vector3(side * 0.08f, 0.35f, seg / 4), new Vector3(0.1f, 0.7f, 0.1f), PropShapes.DarkSteel, m);
            }
            for (float s = 8 + (float)rng.NextDouble() * 10; s < len; s += 16 + (float)rng.NextDouble() * 22)
                Tree(s, f.At(s, side * (w + 10 + (float)rng.NextDouble() * 25)), 1.1f + (float)rng.NextDouble() * 0.7f, rng.Next(6));
        }
        for (float s = 15; s < len - 5; s += 36) { Lamp(s, 1, w + 0.8f, 10f); Lamp(s + 18, -1, w + 0.8f, 10f); }
        Markers(w + 0.45f, 25f);
        // Overhead sign gantries.
        for (float s = 120; s < len - 60; s += 260)
        {
            var ch = chunkOf(s);
            var m = f.At(s, 0);
            var props = walls[ch].Shapes(art.Props);
            foreach (var x in new[] { -(w + 1.2f), w + 1.2f })
            {
                props.Box(new Vector3(x, 3.8f, 0), new Vector3(0.35f, 7.6f, 0.35f), PropShapes.Steel, m);
                solids.Add(s, new Vector3(x, 3.8f, 0), new Vector3(0.35f, 7.6f, 0.35f), m);
            }
            props.Box(new Vector3(0, 7.4f, 0), new Vector3(2 * w + 2.8f, 0.4f, 0.5f), PropShapes.Steel, m);
            var paint = walls[ch].Shapes(art.Paint);
            paint.Box(new Vector3(-f.Half * 0.45f, 6.3f, -0.3f), new Vector3(f.Half * 0.8f, 1.8f, 0.08f), Color.FromHex(0x1f6b3a), m);
            paint.Box(new Vector3(f.Half * 0.45f, 6.3f, -0.3f), new Vector3(f.Half * 0.8f, 1.8f, 0.08f), Color.FromHex(0x1f6b3a), m);
            props.Box(new Vector3(-f.Half * 0.45f, 6.5f, -0.35f), new Vector3(f.Half * 0.5f, 0.25f, 0.02f), PropShapes.White, m);
            props.Box(new Vector3(f.Half * 0.45f, 6.5f, -0.35f), new Vector3(f.Half * 0.5f, 0.25f, 0.02f), PropShapes.White, m);
            props.Box(new Vector3(-f.Half * 0.45f, 6.0f, -0.35f), new Vector3(f.Half * 0.3f, 0.2f, 0.02f), PropShapes.White, m);
            props.Box(new Vector3(f.Half * 0.45f, 6.0f, -0.35f), new Vector3(f.Half * 0.3f, 0.2f, 0.02f), PropShapes.White, m);
        }
    }
}
