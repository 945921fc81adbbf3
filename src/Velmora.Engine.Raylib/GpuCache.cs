using Raylib_cs;
using Velmora.Engine.Core;
using EngineMesh = Velmora.Engine.Render.Mesh;
using EngineTexture = Velmora.Engine.Render.Texture;
using RL = Raylib_cs.Raylib;

namespace Velmora.Engine.Raylib;

/// <summary>
/// GPU copies of mesh and texture descriptions, made on first use and kept with the description. A copy remembers
/// the scenes that drew it and is unloaded when the last of them ends, or at shutdown. Meshes above 65535 vertices
/// are split into parts (the GPU meshes use 16-bit indices). Main thread, window open.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    internal sealed class GpuMesh
    {
        public required EngineMesh Source;
        public required Mesh[] Parts;
        /// <summary>Per part, its clusters (<see cref="MeshClusters"/>), or null for a part drawn whole.</summary>
        public required ClusterSet?[] Clusters;
        /// <summary>Whether every vertex colour is opaque (or the mesh has none).</summary>
        public bool Opaque;
        public readonly HashSet<Scene> Owners = new();
        public Scene? LastOwner;
        public bool Permanent;
    }

    internal sealed class GpuTexture
    {
        public required EngineTexture Source;
        /// <summary>Kept until shutdown (made ahead for every scene), not only while a scene draws it.</summary>
        public bool Permanent;
        /// <summary>The descriptions that point at this copy (one, or several made from the same pixels).</summary>
        public readonly List<EngineTexture> Users = new();
        public Texture2D Texture;
        /// <summary>Whether every texel is opaque.</summary>
        public bool Opaque;
        public readonly HashSet<Scene> Owners = new();
        public Scene? LastOwner;
    }

    readonly List<GpuMesh> meshes = new();
    readonly List<GpuTexture> textures = new();
    // Texture descriptions made from one array of pixels (each scene gets its own objects of the game's shared
    // textures) share one GPU copy: a level then uploads none of the textures the last one had.
    readonly Dictionary<byte[], GpuTexture> byPixels = new(ReferenceEqualityComparer.Instance);
    Texture2D white;

    public GpuCache()
    {
        var img = RL.GenImageColor(1, 1, Color.White);
        white = RL.LoadTextureFromImage(img);
        RL.UnloadImage(img);
    }

    /// <summary>A 1×1 white texture for materials without one.</summary>
    public Texture2D White => white;
    public int MeshCount => meshes.Count;
    public int TextureCount => textures.Count;

    /// <summary>The GPU copy of <paramref name="mesh"/>, uploaded now if needed; <paramref name="owner"/> (null: kept
    /// until shutdown) is the scene that draws it. A big mesh uploaded with <paramref name="clustered"/> has its
    /// triangles sorted into clusters (opaque meshes: the order of their triangles shows nowhere).</summary>
    public GpuMesh Get(EngineMesh mesh, Scene? owner, bool clustered = false)
    {
        if (mesh.DeviceHandle is not GpuMesh g)
        {
            var (parts, clusters) = Upload(mesh, clustered);
            g = new GpuMesh { Source = mesh, Parts = parts, Clusters = clusters, Opaque = mesh.Colors == null || Array.TrueForAll(mesh.Colors, c => c.A >= 1f) };
            mesh.DeviceHandle = g;
            meshes.Add(g);
        }
        if (owner == null) g.Permanent = true;
        else if (!ReferenceEquals(g.LastOwner, owner)) { g.LastOwner = owner; g.Owners.Add(owner); }
        return g;
    }

    /// <summary>The GPU texture of <paramref name="texture"/>, uploaded now if needed.</summary>
    public Texture2D Get(EngineTexture texture, Scene? owner) => GetEntry(texture, owner).Texture;

    /// <summary>The GPU copy of <paramref name="texture"/> with what is known of it, uploaded now if needed.</summary>
    public GpuTexture GetEntry(EngineTexture texture, Scene? owner)
    {
        if (texture.DeviceHandle is not GpuTexture g)
        {
            if (byPixels.TryGetValue(texture.Pixels, out var shared) && Same(shared.Source, texture)) g = shared;
            else
            {
                g = new GpuTexture { Source = texture, Texture = Upload(texture), Opaque = AllOpaque(texture.Pixels) };
                textures.Add(g);
                byPixels[texture.Pixels] = g;
            }
            texture.DeviceHandle = g;
            g.Users.Add(texture);
        }
        if (owner == null) g.Permanent = true;
        if (owner != null && !ReferenceEquals(g.LastOwner, owner)) { g.LastOwner = owner; g.Owners.Add(owner); }
        return g;
    }

    static bool Same(EngineTexture a, EngineTexture b) =>
        a.Width == b.Width && a.Height == b.Height && a.Repeat == b.Repeat && a.Mipmaps == b.Mipmaps;

    static bool AllOpaque(byte[] rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4) if (rgba[i] != 255) return false;
        return true;
    }

    /// <summary>Unloads what only <paramref name="scene"/> used.</summary>
    public void ReleaseScene(Scene scene)
    {
        for (int i = meshes.Count - 1; i >= 0; i--)
        {
            var g = meshes[i];
            if (!g.Owners.Remove(scene)) continue;
            if (ReferenceEquals(g.LastOwner, scene)) g.LastOwner = null;
            if (g.Owners.Count > 0 || g.Permanent) continue;
            Unload(g);
            meshes.RemoveAt(i);
        }
        for (int i = textures.Count - 1; i >= 0; i--)
        {
            var g = textures[i];
            if (!g.Owners.Remove(scene)) continue;
            if (ReferenceEquals(g.LastOwner, scene)) g.LastOwner = null;
            if (g.Owners.Count > 0 || g.Permanent) continue;
            Unload(g);
            textures.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var g in meshes) Unload(g);
        foreach (var g in textures) Unload(g);
        meshes.Clear();
        textures.Clear();
        byPixels.Clear();
        if (white.Id != 0) { RL.UnloadTexture(white); white = default; }
    }

    static void Unload(GpuMesh g)
    {
        foreach (var p in g.Parts) RL.UnloadMesh(p);
        if (ReferenceEquals(g.Source.DeviceHandle, g)) g.Source.DeviceHandle = null;
    }

    void Unload(GpuTexture g)
    {
        RL.UnloadTexture(g.Texture);
        foreach (var t in g.Users) if (ReferenceEquals(t.DeviceHandle, g)) t.DeviceHandle = null;
        if (byPixels.TryGetValue(g.Source.Pixels, out var k) && ReferenceEquals(k, g)) byPixels.Remove(g.Source.Pixels);
    }

    /// <summary>Trilinear and anisotropic filtering (sharper textures at grazing angles); costly on software
    /// renderers, so the host turns it off there and textures blend within their nearest mip level.</summary>
    public static bool Anisotropic { get; set; } = true;

    static Texture2D Upload(EngineTexture t)
    {
        var bytes = (byte*)RL.MemAlloc((uint)t.Pixels.Length);
        fixed (byte* src = t.Pixels) Buffer.MemoryCopy(src, bytes, t.Pixels.Length, t.Pixels.Length);
        var image = new Image { Data = bytes, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (t.Mipmaps && t.Width > 1 && t.Height > 1)
        {
            RL.GenTextureMipmaps(ref tex);
            if (Anisotropic)
            {
                RL.SetTextureFilter(tex, TextureFilter.Trilinear);
                RL.SetTextureFilter(tex, TextureFilter.Anisotropic8X);
            }
            else RL.SetTextureFilter(tex, TextureFilter.Bilinear);   // nearest mip level: half the texel reads
        }
        else RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    const int MaxPartVertices = 65535;

    static (Mesh[], ClusterSet?[]) Upload(EngineMesh m, bool clustered)
    {
        var parts = Split(m, MaxPartVertices);
        var result = new Mesh[parts.Count];
        var clusters = new ClusterSet?[parts.Count];
        for (int i = 0; i < parts.Count; i++)
        {
            var (vertices, indices) = parts[i];
            if (clustered) clusters[i] = MeshClusters.Arrange(new PartPositions(m, vertices), indices);
            result[i] = UploadPart(m, vertices, indices);
        }
        return (result, clusters);
    }

    /// <summary>The positions of a part's vertices, by the part's own numbers.</summary>
    sealed class PartPositions(EngineMesh mesh, int[] vertices) : IReadOnlyList<System.Numerics.Vector3>
    {
        public System.Numerics.Vector3 this[int index] => mesh.Positions[vertices[index]];
        public int Count => vertices.Length;
        public IEnumerator<System.Numerics.Vector3> GetEnumerator() { foreach (var v in vertices) yield return mesh.Positions[v]; }
        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>Splits a mesh into parts of at most <paramref name="maxVertices"/> vertices, triangles whole and in
    /// order: each part lists the mesh vertices it uses and its triangles' indices into that list.</summary>
    internal static List<(int[] Vertices, int[] Indices)> Split(EngineMesh m, int maxVertices)
    {
        var parts = new List<(int[], int[])>();
        if (m.VertexCount <= maxVertices)
        {
            var all = new int[m.VertexCount];
            for (int i = 0; i < all.Length; i++) all[i] = i;
            parts.Add((all, (int[])m.Indices.Clone()));
            return parts;
        }
        var remap = new int[m.VertexCount];
        Array.Fill(remap, -1);
        var verts = new List<int>(maxVertices);
        var tris = new List<int>(maxVertices * 2);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            int fresh = 0;
            for (int k = 0; k < 3; k++) if (remap[m.Indices[t + k]] < 0) fresh++;
            if (verts.Count + fresh > maxVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int v = m.Indices[t + k];
                if (remap[v] < 0) { remap[v] = verts.Count; verts.Add(v); }
                tris.Add(remap[v]);
            }
        }
        Flush();
        return parts;

        void Flush()
        {
            if (tris.Count == 0) return;
            parts.Add((verts.ToArray(), tris.ToArray()));
            foreach (var v in verts) remap[v] = -1;
            verts.Clear();
            tris.Clear();
        }
    }

    static Mesh UploadPart(EngineMesh m, int[] vertices, int[] indices)
    {
        int n = vertices.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = indices.Length / 3,
            Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float))),
            Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float))),
            TexCoords = (float*)RL.MemAlloc((uint)(n * 2 * sizeof(float))),
            Indices = (ushort*)RL.MemAlloc((uint)(indices.Length * sizeof(ushort))),
        };
        for (int i = 0; i < n; i++)
        {
            int s = vertices[i];
            var p = m.Positions[s]; var nn = m.Normals[s]; var uv = m.Uvs[s];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
        }
        if (m.Colors is { } colors)
        {
            mesh.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                var c = colors[vertices[i]];
                mesh.Colors[i * 4] = Byte(c.R); mesh.Colors[i * 4 + 1] = Byte(c.G);
                mesh.Colors[i * 4 + 2] = Byte(c.B); mesh.Colors[i * 4 + 3] = Byte(c.A);
            }
        }
        for (int i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        RL.UploadMesh(ref mesh, false);
        // The GPU holds the vertex data now; keep only the indices (drawing needs them to draw indexed).
        RL.MemFree(mesh.Vertices); mesh.Vertices = null;
        RL.MemFree(mesh.Normals); mesh.Normals = null;
        RL.MemFree(mesh.TexCoords); mesh.TexCoords = null;
        if (mesh.Colors != null) { RL.MemFree(mesh.Colors); mesh.Colors = null; }
        return mesh;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
