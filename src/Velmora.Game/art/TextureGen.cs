using System.Collections.Concurrent;
using Velmora.Engine.Render;

namespace Velmora.art;

/// <summary>
/// The course textures, painted in code from fixed seeds: asphalt with lane markings, kerb stones, paving slabs,
/// grass, crop fields and building facades. Pixels are made once per process and shared; each scene gets its own
/// texture objects (the renderer owns their device handles per scene).
/// </summary>
public static class TextureGen
{
    /// <summary>Road texture layouts: two-lane streets and lanes, and the four-lane motorway.</summary>
    public enum RoadMarking { Town, Country, Motorway }

    static readonly ConcurrentDictionary<string, (int W, int H, byte[] Px)> cache = new();

    static Texture Make(string name, int w, int h, Action<byte[], int, int> paint)
    {
        var (W, H, px) = cache.GetOrAdd(name, _ => { var p = new byte[w * h * 4]; paint(p, w, h); return (w, h, p); });
        return new Texture(name, W, H, px);
    }

    static void Put(byte[] p, int w, int x, int y, float r, float g, float b)
    {
        int i = (y * w + x) * 4;
        p[i] = (byte)Math.Clamp(r * 255, 0, 255); p[i + 1] = (byte)Math.Clamp(g * 255, 0, 255); p[i + 2] = (byte)Math.Clamp(b * 255, 0, 255); p[i + 3] = 255;
    }

    /// <summary>Cheap repeatable value noise in [0, 1).</summary>
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xffffff) / (float)0x1000000;
        }
    }

    static float Smooth(float x, float y, int cell, int seed, int wrap)
    {
        float fx = x / cell, fy = y / cell;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
        int n = wrap / cell;
        float H(int a, int b) => Hash(((a % n) + n) % n, ((b % n) + n) % n, seed);
        float a0 = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * tx;
        float a1 = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * tx;
        return a0 + (a1 - a0) * ty;
    }

    /// <summary>Every course texture (their pixels are made now if they were not yet; thread-safe).</summary>
    public static IReadOnlyList<Texture> All() => new[]
    {
        Asphalt(RoadMarking.Town), Asphalt(RoadMarking.Country), Asphalt(RoadMarking.Motorway), Kerb(false), Kerb(true),
        Paving(), Grass(), Field(), Facade(),
    };

    /// <summary>Asphalt across the whole road (u 0..1 from left edge to right edge), 12 m of road along v.</summary>
    public static Texture Asphalt(RoadMarking marking) => Make("asphalt-" + marking, 256, 512, (p, w, h) =>
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = 0.5f * Hash(x, y, 11) + 0.3f * Smooth(x, y, 16, 12, 256) + 0.2f * Smooth(x, y, 64, 13, 256);
                float g = 0.20f + 0.09f * n;
                float u = (x + 0.5f) / w, v = (y + 0.5f) / h;
                bool paint = false; float pr = 0.92f, pg = 0.92f, pb = 0.88f;
                bool Band(float c, float half) => MathF.Abs(u - c) < half;
                if (Band(0.035f, 0.008f) || Band(0.965f, 0.008f)) paint = true;            // edge lines
                switch (marking)
                {
                    case RoadMarking.Town:
                        if (Band(0.5f, 0.006f) && v % 0.5f < 0.25f) paint = true;          // dashed centre
                        break;
                    case RoadMarking.Country:
                        if (Band(0.5f, 0.005f) && v % 0.5f < 0.32f) paint = true;
                        break;
                    case RoadMarking.Motorway:
                        if (Band(0.49f, 0.004f) || Band(0.51f, 0.004f)) { paint = true; pr = 0.95f; pg = 0.78f; pb = 0.2f; }
                        if ((Band(0.25f, 0.005f) || Band(0.75f, 0.005f)) && v % 0.5f < 0.3f) paint = true;
                        break;
                }
                if (paint && Hash(x, y, 17) > 0.08f) Put(p, w, x, y, pr * (0.9f + 0.1f * n), pg * (0.9f + 0.1f * n), pb * (0.9f + 0.1f * n));
                else Put(p, w, x, y, g, g, g * 1.03f);
            }
    });

    /// <summary>Kerb stones, one metre per texture width.</summary>
    public static Texture Kerb(bool yellow) => Make(yellow ? "kerb-yellow" : "kerb", 64, 64, (p, w, h) =>
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = 0.08f * Hash(x, y, 21);
                bool joint = x % 32 < 1;
                float c = joint ? 0.35f : 0.68f + n;
                if (yellow && y < h / 2 && !joint) Put(p, w, x, y, 0.95f, 0.78f + n, 0.15f);
                else Put(p, w, x, y, c, c, c * 1.02f);
            }
    });

    /// <summary>Paving slabs, two metres per texture.</summary>
    public static Texture Paving() => Make("paving", 128, 128, (p, w, h) =>
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool joint = x % 64 < 2 || (y + (x / 64) * 32) % 64 < 2;
                float n = 0.06f * Hash(x, y, 31) + 0.05f * Smooth(x, y, 32, 32, 128);
                float c = joint ? 0.42f : 0.62f + n;
                Put(p, w, x, y, c, c * 0.98f, c * 0.94f);
            }
    });

    /// <summary>Grass, four metres per texture.</summary>
    public static Texture Grass() => Make("grass", 128, 128, (p, w, h) =>
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = 0.45f * Hash(x, y, 41) + 0.55f * Smooth(x, y, 16, 42, 128);
                Put(p, w, x, y, 0.22f + 0.12f * n, 0.36f + 0.14f * n, 0.14f + 0.06f * n);
            }
    });

    /// <summary>Ploughed or sown field rows, eight metres per texture.</summary>
    public static Texture Field() => Make("field", 128, 128, (p, w, h) =>
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float row = 0.5f + 0.5f * MathF.Sin(x * MathF.Tau / 8f);
                float n = 0.3f * Hash(x, y, 51) + 0.2f * Smooth(x, y, 32, 52, 128);
                Put(p, w, x, y, 0.45f + 0.2f * row * n + 0.1f * n, 0.40f + 0.12f * row, 0.20f + 0.05f * n);
            }
    });

    /// <summary>A building facade: one bay by one floor (3 m by 3 m) per texture, a framed window in each.</summary>
    public static Texture Facade() => Make("facade", 128, 128, (p, w, h) =>
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The window spans 0.6..2.4 m across and 0.75..2.25 m up, centred so it reads the same either way up.
                float u = (x + 0.5f) / w * 3f, v = (y + 0.5f) / h * 3f;
                float n = 0.06f * Hash(x, y, 61) + 0.04f * Smooth(x, y, 8, 62, 128);
                int course = (int)(v / 0.25f);
                bool brickJoint = (course % 2 == 0 ? (u / 0.5f) % 1 < 0.05f : ((u + 0.25f) / 0.5f) % 1 < 0.05f) || (v / 0.25f) % 1 < 0.1f;
                bool frame = u > 0.52f && u < 2.48f && v > 0.67f && v < 2.33f;
                bool glass = u > 0.6f && u < 2.4f && v > 0.75f && v < 2.25f;
                bool mullion = glass && (MathF.Abs(u - 1.5f) < 0.035f || MathF.Abs(v - 1.5f) < 0.03f);
                if (glass && !mullion) { float r = 0.3f * MathF.Abs(v - 1.5f) + 0.15f * Smooth(x, y, 16, 63, 128); Put(p, w, x, y, 0.18f + r, 0.24f + r, 0.33f + r * 1.2f); }
                else if (frame || mullion) Put(p, w, x, y, 0.93f, 0.93f, 0.91f);
                else if (brickJoint) Put(p, w, x, y, 0.74f, 0.72f, 0.7f);
                else Put(p, w, x, y, 0.9f + n, 0.88f + n, 0.84f + n);
            }
    });
}
