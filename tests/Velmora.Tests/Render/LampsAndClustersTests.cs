using System.Numerics;
using Velmora.art;
using Velmora.Engine.Core;
using Velmora.Engine.Raylib;
using Velmora.Engine.Render;
using Velmora.Tests.Engine;

namespace Velmora.Tests.Render;

/// <summary>What the renderer's speed rests on: each object and each piece of a big mesh is lit by only the lamps
/// that reach it, and the merged and clustered meshes still hold every triangle of the pieces they stand for.</summary>
public class LampsAndClustersTests
{
    /// <summary>A frame lit by street lamps along +Z, a lamp off to the side and two headlights looking down +Z from
    /// the origin, as a level at night has them.</summary>
    static RenderList NightFrame()
    {
        var f = new EngineFixture(b =>
        {
            b.CreateObject("Camera").AddComponent<Camera>();
            for (int i = 0; i < 4; i++)
            {
                var lamp = b.CreateObject("Lamp" + i).AddComponent<Light>();
                lamp.Type = LightType.Point; lamp.Range = 18; lamp.Transform.Position = new Vector3(6, 5, 30 + i * 30);
            }
            var side = b.CreateObject("Side").AddComponent<Light>();
            side.Type = LightType.Point; side.Range = 10; side.Transform.Position = new Vector3(-60, 2, 20);
            for (int s = -1; s <= 1; s += 2)
            {
                var head = b.CreateObject("Head" + s).AddComponent<Light>();
                head.Type = LightType.Spot; head.Range = 45; head.SpotAngle = 55;
                head.Transform.Position = new Vector3(s, 1, 2);
                head.Transform.LocalEulerAngles = new Vector3(6, 0, 0);   // a little down, along +Z
            }
        });
        var list = new RenderList();
        list.Gather(f.Engine, 16f / 9f);
        return list;
    }

    /// <summary>Whether the light gives anything at <paramref name="p"/>, as the lit shader works it out: inside its
    /// range, and for a spot light inside its cone.</summary>
    static bool LightsPoint(LightItem l, Vector3 p)
    {
        var v = p - l.Position;
        if (v.LengthSquared() >= l.Light.Range * l.Light.Range) return false;
        if (l.Light.Type != LightType.Spot || v.LengthSquared() < 1e-8f) return true;
        return Vector3.Dot(Vector3.Normalize(v), l.Forward) > RenderList.SpotCosine(l.Light.SpotAngle);
    }

    [Theory]
    [InlineData(0, 0, 10, 2, 1, 2)]        // on the road ahead, in the headlights and near no lamp
    [InlineData(6, 0, 60, 3, 1, 3)]        // under the second lamp
    [InlineData(6, 0, 45, 3, 1, 10)]       // between two lamps, reaching both
    [InlineData(0, 0, -20, 3, 1, 3)]       // behind the bus: no headlight
    [InlineData(-60, 0, 20, 4, 1, 4)]      // beside the side lamp only
    [InlineData(200, 0, 200, 8, 1, 8)]     // far from everything
    [InlineData(0, 0, 60, 40, 2, 60)]      // a long stretch: most of them
    public void An_object_gets_every_lamp_that_can_light_it_and_none_that_cannot(float x, float y, float z, float ex, float ey, float ez)
    {
        var list = NightFrame();
        Assert.Equal(7, list.Lights.Count);
        var centre = new Vector3(x, y, z);
        var extent = new Vector3(ex, ey, ez);
        int mask = list.LightMask(centre, extent);
        for (int i = 0; i < list.Lights.Count; i++)
        {
            var l = list.Lights[i];
            bool given = (mask & (1 << i)) != 0;
            // No picture lost: a lamp that lights any point of the box is given to it.
            bool lightsSome = false;
            const int n = 12;
            for (int a = 0; a <= n && !lightsSome; a++)
                for (int b = 0; b <= n && !lightsSome; b++)
                    for (int c = 0; c <= n && !lightsSome; c++)
                        lightsSome = LightsPoint(l, centre + extent * new Vector3(2f * a / n - 1, 2f * b / n - 1, 2f * c / n - 1));
            if (lightsSome) Assert.True(given, $"{l.Light.GameObject.Name} lights the box but was left out");
            // Nothing wasted: a lamp given to the box is within its range of the box's nearest point.
            var nearest = Vector3.Clamp(l.Position, centre - extent, centre + extent);
            if (given) Assert.True(Vector3.Distance(nearest, l.Position) < l.Light.Range, $"{l.Light.GameObject.Name} is out of reach but was given");
        }
        if (z < 0) Assert.Equal(0, mask & Bits(list, "Head"));   // the headlights shine forward only
        if (x >= 100) Assert.Equal(0, mask);
    }

    static int Bits(RenderList list, string prefix)
    {
        int m = 0;
        for (int i = 0; i < list.Lights.Count; i++) if (list.Lights[i].Light.GameObject.Name.StartsWith(prefix, StringComparison.Ordinal)) m |= 1 << i;
        return m;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(55f)]
    [InlineData(120f)]
    public void The_cone_steps_given_to_the_shader_fade_a_spot_light_as_its_soft_edge_and_leave_a_point_light_whole(float angle)
    {
        var dir = Vector3.Normalize(new Vector3(0.2f, -0.3f, 1f));
        var spot = SceneRenderer.ConeSteps(true, dir, angle);
        var point = SceneRenderer.ConeSteps(false, dir, angle);
        float c = RenderList.SpotCosine(angle), w = 0.35f * (1 - c);
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            var toPixel = Vector3.Normalize(new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1));
            float cd = Vector3.Dot(toPixel, dir);
            // what the shader does with the steps, and the smoothstep parameter it stands for
            float t = Math.Clamp(Vector3.Dot(toPixel, new Vector3(spot.X, spot.Y, spot.Z)) + spot.W, 0, 1);
            Assert.Equal(Math.Clamp((cd - c) / w, 0, 1), t, 4);
            Assert.Equal(1f, Math.Clamp(Vector3.Dot(toPixel, new Vector3(point.X, point.Y, point.Z)) + point.W, 0, 1));
        }
    }

    static List<(Vector3, Vector3, Vector3)> Triangles(Vector3[] positions, int[] indices, int first = 0, int count = -1)
    {
        var list = new List<(Vector3, Vector3, Vector3)>();
        int end = count < 0 ? indices.Length : first + count;
        for (int t = first; t < end; t += 3) list.Add((positions[indices[t]], positions[indices[t + 1]], positions[indices[t + 2]]));
        return list;
    }

    static string Key((Vector3 A, Vector3 B, Vector3 C) t) => $"{t.A}|{t.B}|{t.C}";

    /// <summary>A stretch as the course builds it: a ground grid, kerbs, posts and a long wall, merged per material.</summary>
    static Mesh Stretch()
    {
        var b = new MeshBuilder();
        b.Plane(new Vector3(0, 0, 50), 60, 120, null, 0.25f, cellSize: 16f);
        for (int i = 0; i < 30; i++) b.Box(new Vector3(i % 2 == 0 ? -7 : 7, 0.5f, i * 4), new Vector3(0.3f, 1, 0.3f));
        b.Cylinder(0.2f, 6, 12, null, Matrix4x4.CreateTranslation(9, 3, 40));
        b.Box(new Vector3(12, 2, 50), new Vector3(0.5f, 4, 100));
        return b.Build("stretch");
    }

    [Fact]
    public void A_big_mesh_cut_into_clusters_keeps_every_triangle_once_with_its_winding()
    {
        var mesh = Stretch();
        var indices = (int[])mesh.Indices.Clone();
        var set = MeshClusters.Arrange(mesh.Positions, indices);
        Assert.NotNull(set);
        Assert.True(set!.Clusters.Length > 10);
        // the same triangles, each once, each with its corners in their order
        Assert.Equal(Triangles(mesh.Positions, mesh.Indices).Select(Key).Order(), Triangles(mesh.Positions, indices).Select(Key).Order());
        // clusters follow each other over the whole index list; each box holds its triangles
        int next = 0;
        foreach (var c in set.Clusters)
        {
            Assert.Equal(next, c.FirstIndex);
            next += c.IndexCount;
            foreach (var (p, q, r) in Triangles(mesh.Positions, indices, c.FirstIndex, c.IndexCount))
                foreach (var v in new[] { p, q, r }) Assert.True(v == Vector3.Clamp(v, c.Min, c.Max));
        }
        Assert.Equal(indices.Length, next);
        // blocks are runs of whole clusters
        int cluster = 0;
        foreach (var g in set.Groups)
        {
            Assert.Equal(cluster, g.FirstCluster);
            Assert.Equal(set.Clusters[g.FirstCluster].FirstIndex, g.FirstIndex);
            Assert.Equal(set.Clusters.Skip(g.FirstCluster).Take(g.ClusterCount).Sum(c => c.IndexCount), g.IndexCount);
            cluster += g.ClusterCount;
        }
        Assert.Equal(set.Clusters.Length, cluster);
        // a small mesh stays whole
        var small = MeshBuilder.CreateBox("cone", Vector3.One);
        Assert.Null(MeshClusters.Arrange(small.Positions, (int[])small.Indices.Clone()));
    }

    [Fact]
    public void A_clustered_mesh_in_full_view_draws_every_triangle_once_each_piece_with_the_lamps_that_reach_it()
    {
        var mesh = Stretch();
        var indices = (int[])mesh.Indices.Clone();
        var set = MeshClusters.Arrange(mesh.Positions, indices)!;
        var list = NightFrame();
        var all = new Plane[6];
        RenderList.ExtractPlanes(Matrix4x4.CreateOrthographic(2000, 2000, -1000, 1000), all);   // sees all of it
        var runs = new List<MeshClusters.Run>();
        MeshClusters.Runs(set, Matrix4x4.Identity, all, list, runs);
        Assert.True(runs.Count < set.Clusters.Length);   // neighbours with the same lamps go together
        var drawn = new List<string>();
        foreach (var r in runs)
        {
            drawn.AddRange(Triangles(mesh.Positions, indices, r.FirstIndex, r.IndexCount).Select(Key));
            // each cluster of a run takes the run's lamps
            foreach (var c in set.Clusters.Where(c => c.FirstIndex >= r.FirstIndex && c.FirstIndex < r.FirstIndex + r.IndexCount))
            {
                MathUtil.WorldBounds(c.Min, c.Max, Matrix4x4.Identity, out var centre, out var extent);
                Assert.Equal(list.LightMask(centre, extent), r.Lamps);
            }
        }
        Assert.Equal(Triangles(mesh.Positions, mesh.Indices).Select(Key).Order(), drawn.Order());
        // lit pieces take fewer lamps than the whole stretch would
        MathUtil.WorldBounds(mesh.BoundsMin, mesh.BoundsMax, Matrix4x4.Identity, out var wc, out var we);
        int whole = BitOperations.PopCount((uint)list.LightMask(wc, we));
        double perIndex = runs.Sum(r => (double)BitOperations.PopCount((uint)r.Lamps) * r.IndexCount) / indices.Length;
        Assert.True(perIndex < whole / 2.0, $"{perIndex:0.00} lamps a triangle against {whole} for the whole");
    }

    [Fact]
    public void Clusters_outside_the_view_are_left_out_and_every_triangle_in_view_is_kept()
    {
        var mesh = Stretch();
        var indices = (int[])mesh.Indices.Clone();
        var set = MeshClusters.Arrange(mesh.Positions, indices)!;
        // a camera at the far end looking back along -Z with a narrow view
        var view = Matrix4x4.CreateLookAt(new Vector3(0, 2, 130), new Vector3(0, 2, 0), Vector3.UnitY);
        var planes = new Plane[6];
        RenderList.ExtractPlanes(view * RenderList.Perspective(20, 16f / 9f, 0.1f, 60), planes);
        var runs = new List<MeshClusters.Run>();
        MeshClusters.Runs(set, Matrix4x4.Identity, planes, null, runs);
        var drawn = runs.SelectMany(r => Triangles(mesh.Positions, indices, r.FirstIndex, r.IndexCount)).Select(Key).ToHashSet();
        Assert.True(drawn.Count < indices.Length / 3);
        // every triangle with a corner inside the view is drawn
        foreach (var t in Triangles(mesh.Positions, mesh.Indices))
        {
            var (a, b, c) = t;
            bool seen = new[] { a, b, c }.Any(p => RenderList.Visible(planes, p, Vector3.Zero));
            if (seen) Assert.Contains(Key(t), drawn);
        }
        Assert.All(runs, r => Assert.Equal(0, r.Lamps));
    }

    [Fact]
    public void A_plane_in_squares_is_the_same_surface_with_the_same_texture_coordinates()
    {
        var whole = new MeshBuilder().Plane(new Vector3(3, 0, -2), 50, 34, null, 0.25f).Build("whole");
        var grid = new MeshBuilder().Plane(new Vector3(3, 0, -2), 50, 34, null, 0.25f, cellSize: 16f).Build("grid");
        Assert.Equal(4 * 3 * 2, grid.TriangleCount);
        Assert.Equal(whole.BoundsMin, grid.BoundsMin);
        Assert.Equal(whole.BoundsMax, grid.BoundsMax);
        // texture coordinates: the single quad's, which run linearly over it
        var a = whole.Positions[0];
        for (int i = 0; i < grid.VertexCount; i++)
        {
            var p = grid.Positions[i];
            Assert.Equal(Vector3.UnitY, grid.Normals[i]);
            Assert.Equal((p.X - a.X) * 0.25f, grid.Uvs[i].X, 4);
            Assert.Equal((a.Z - p.Z) * 0.25f, grid.Uvs[i].Y, 4);
        }
        // the same area, every triangle facing up as the quad's do
        static float Area(Mesh m)
        {
            float sum = 0;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                var n = Vector3.Cross(m.Positions[m.Indices[t + 1]] - m.Positions[m.Indices[t]], m.Positions[m.Indices[t + 2]] - m.Positions[m.Indices[t]]);
                Assert.True(n.Y > 0);
                sum += n.Length() / 2;
            }
            return sum;
        }
        Assert.Equal(Area(whole), Area(grid), 1);
    }

    [Fact]
    public void Merged_static_meshes_draw_the_same_triangles_as_the_pieces_they_replace()
    {
        var paint = new Material("paint");
        var steel = new Material("steel");
        var pieces = new List<(Material, Mesh, Matrix4x4)>
        {
            (paint, MeshBuilder.CreateBox("a", new Vector3(1, 2, 3)), Matrix4x4.CreateTranslation(4, 0, 10)),
            (steel, MeshBuilder.CreateCylinder("b", 0.3f, 5), Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(-3, 0, 25)),
            (paint, new MeshBuilder().Plane(Vector3.Zero, 30, 30, null, 0.5f, cellSize: 8f).Build("c"), Matrix4x4.CreateTranslation(0, 0.02f, 40)),
            (steel, MeshBuilder.CreateBox("d", Vector3.One), Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(9, 1, 70)),
        };
        var batches = new MeshBatches();
        foreach (var (m, mesh, at) in pieces) batches[m].Add(mesh, at);
        GameObject root = null!;
        _ = new EngineFixture(b => root = b.CreateObject("stretch"));
        batches.Emit(root, "stretch");

        foreach (var material in new[] { paint, steel })
        {
            var merged = root.Transform.Children.Select(c => c.GameObject.GetComponent<MeshRenderer>()!).Single(r => ReferenceEquals(r.Material, material)).Mesh!;
            var expected = new List<string>();
            foreach (var (m, mesh, at) in pieces.Where(p => ReferenceEquals(p.Item1, material)))
                expected.AddRange(Triangles(mesh.Positions.Select(p => Vector3.Transform(p, at)).ToArray(), mesh.Indices).Select(Key));
            Assert.Equal(expected, Triangles(merged.Positions, merged.Indices).Select(Key));
            // and cut into clusters on the GPU, still the same ones
            var indices = (int[])merged.Indices.Clone();
            MeshClusters.Arrange(merged.Positions, indices);
            Assert.Equal(expected.Order(), Triangles(merged.Positions, indices).Select(Key).Order());
        }
    }
}
