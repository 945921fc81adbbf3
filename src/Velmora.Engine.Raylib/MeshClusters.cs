using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Raylib;

/// <summary>A run of a GPU mesh part's indices whose triangles lie in one cell of the ground plan, with the box of
/// their vertices (in the mesh's own space).</summary>
public readonly record struct Cluster(int FirstIndex, int IndexCount, Vector3 Min, Vector3 Max);

/// <summary>Neighbouring clusters (a block of four by four cells) that follow each other in the index order: their
/// clusters, their indices and the box round them. The renderer asks a block first and its clusters only when a
/// lamp reaches into it.</summary>
public readonly record struct ClusterGroup(int FirstCluster, int ClusterCount, int FirstIndex, int IndexCount, Vector3 Min, Vector3 Max);

/// <summary>The clusters of a mesh part and the blocks they make.</summary>
public sealed record ClusterSet(Cluster[] Clusters, ClusterGroup[] Groups);

/// <summary>
/// Cuts a big mesh (a stretch of road, the ground, the showroom's floor) into clusters: its triangles sorted by the
/// square of the ground plan (<see cref="CellSize"/> on a side) their middle lies in, squares in an order that keeps
/// neighbours close, triangles of one square in their own order. The renderer then leaves out the clusters outside
/// the view and lights each with only the lamps that reach it; clusters next to each other that get the same lamps
/// are drawn in one call. The triangles stay the same, each once, with their winding.
/// </summary>
public static class MeshClusters
{
    /// <summary>Largest side of a square of the ground plan, in metres: about a lamp's reach, so that a square lies
    /// in the light of one or two of them. A smaller mesh (a hall's floor) is cut into squares of an eighth of its
    /// size, down to <see cref="MinCellSize"/>.</summary>
    public const float CellSize = 16f;
    public const float MinCellSize = 4f;

    /// <summary>A mesh narrower than this across and along stays whole.</summary>
    public const float MinSpan = 24f;

    /// <summary>The side of the squares a mesh of <paramref name="span"/> metres (its larger side) is cut into.</summary>
    public static float CellFor(float span) => Math.Clamp(span / 8f, MinCellSize, CellSize);

    /// <summary>Sorts <paramref name="indices"/> (triangles of <paramref name="positions"/>) into clusters in place
    /// and returns them; null (and the indices as they were) for a mesh too small to cut.</summary>
    public static ClusterSet? Arrange(IReadOnlyList<Vector3> positions, int[] indices, float cellSize = 0)
    {
        int triangles = indices.Length / 3;
        if (triangles < 2 || positions.Count == 0) return null;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        foreach (var i in indices) { min = Vector3.Min(min, positions[i]); max = Vector3.Max(max, positions[i]); }
        var span = max - min;
        if (!(span.X >= MinSpan || span.Z >= MinSpan) || !float.IsFinite(span.X + span.Z)) return null;
        if (!(cellSize > 0)) cellSize = CellFor(MathF.Max(span.X, span.Z));

        var keys = new long[triangles];
        var order = new int[triangles];
        for (int t = 0; t < triangles; t++)
        {
            var c = (positions[indices[t * 3]] + positions[indices[t * 3 + 1]] + positions[indices[t * 3 + 2]]) / 3f;
            uint cx = (uint)Math.Clamp((int)((c.X - min.X) / cellSize), 0, 0xffff);
            uint cz = (uint)Math.Clamp((int)((c.Z - min.Z) / cellSize), 0, 0xffff);
            // the square's place on a Z-order curve, then the triangle's own place: a stable sort
            keys[t] = ((long)Interleave(cx, cz) << 32) | (uint)t;
            order[t] = t;
        }
        Array.Sort(keys, order);

        var sorted = new int[indices.Length];
        var clusters = new List<Cluster>();
        var cells = new List<uint>();
        int start = 0;
        for (int k = 0; k < triangles; k++)
        {
            int t = order[k];
            sorted[k * 3] = indices[t * 3]; sorted[k * 3 + 1] = indices[t * 3 + 1]; sorted[k * 3 + 2] = indices[t * 3 + 2];
            bool last = k == triangles - 1 || (keys[k] >> 32) != (keys[k + 1] >> 32);
            if (!last) continue;
            var cmin = new Vector3(float.MaxValue); var cmax = new Vector3(float.MinValue);
            for (int i = start * 3; i < (k + 1) * 3; i++) { cmin = Vector3.Min(cmin, positions[sorted[i]]); cmax = Vector3.Max(cmax, positions[sorted[i]]); }
            clusters.Add(new Cluster(start * 3, (k + 1 - start) * 3, cmin, cmax));
            cells.Add((uint)(keys[k] >> 32));
            start = k + 1;
        }
        if (clusters.Count < 2) return null;
        Array.Copy(sorted, indices, indices.Length);

        // Blocks of four by four squares: on the Z-order curve they are the runs whose keys agree but for the last
        // four bits.
        var groups = new List<ClusterGroup>();
        int first = 0;
        for (int i = 0; i < clusters.Count; i++)
        {
            bool last = i == clusters.Count - 1 || cells[i] >> 4 != cells[i + 1] >> 4;
            if (!last) continue;
            var gmin = clusters[first].Min; var gmax = clusters[first].Max;
            for (int k = first + 1; k <= i; k++) { gmin = Vector3.Min(gmin, clusters[k].Min); gmax = Vector3.Max(gmax, clusters[k].Max); }
            int fi = clusters[first].FirstIndex;
            groups.Add(new ClusterGroup(first, i - first + 1, fi, clusters[i].FirstIndex + clusters[i].IndexCount - fi, gmin, gmax));
            first = i + 1;
        }
        return new ClusterSet(clusters.ToArray(), groups.ToArray());
    }

    /// <summary>A run of indices to draw in one call, and the frame's lamps (bits of <see cref="RenderList.Lights"/>)
    /// that reach it.</summary>
    public readonly record struct Run(int FirstIndex, int IndexCount, int Lamps);

    /// <summary>What to draw of a clustered part placed by <paramref name="world"/>: the clusters inside the view of
    /// <paramref name="planes"/>, each with the lamps of <paramref name="lamps"/> that reach it (none when null: an
    /// unlit material), neighbours in the index order with the same lamps joined into one run. A block that lies
    /// wholly inside the view and that no lamp reaches is one run without asking its clusters.</summary>
    public static void Runs(ClusterSet set, in Matrix4x4 world, Plane[] planes, RenderList? lamps, List<Run> into)
    {
        into.Clear();
        int runFirst = 0, runEnd = -1, runLamps = 0;
        foreach (var g in set.Groups)
        {
            MathUtil.WorldBounds(g.Min, g.Max, world, out var centre, out var extent);
            if (!RenderList.Visible(planes, centre, extent)) continue;
            int mask = lamps?.LightMask(centre, extent) ?? 0;
            bool inside = RenderList.Inside(planes, centre, extent);
            if (mask == 0 && inside) { Add(g.FirstIndex, g.IndexCount, 0); continue; }
            for (int k = g.FirstCluster; k < g.FirstCluster + g.ClusterCount; k++)
            {
                var c = set.Clusters[k];
                MathUtil.WorldBounds(c.Min, c.Max, world, out centre, out extent);
                if (!inside && !RenderList.Visible(planes, centre, extent)) continue;
                Add(c.FirstIndex, c.IndexCount, mask == 0 ? 0 : lamps!.LightMask(centre, extent));
            }
        }
        if (runEnd > runFirst) into.Add(new Run(runFirst, runEnd - runFirst, runLamps));

        void Add(int first, int count, int mask)
        {
            if (first == runEnd && mask == runLamps) { runEnd += count; return; }
            if (runEnd > runFirst) into.Add(new Run(runFirst, runEnd - runFirst, runLamps));
            runFirst = first; runEnd = first + count; runLamps = mask;
        }
    }

    static uint Interleave(uint x, uint z)
    {
        static uint Spread(uint v)
        {
            v &= 0xffff;
            v = (v | (v << 8)) & 0x00ff00ff;
            v = (v | (v << 4)) & 0x0f0f0f0f;
            v = (v | (v << 2)) & 0x33333333;
            v = (v | (v << 1)) & 0x55555555;
            return v;
        }
        return Spread(x) | (Spread(z) << 1);
    }
}
