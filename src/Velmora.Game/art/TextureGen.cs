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
        Paving(), Grass(), Field(), Facade(0), Facade(1), Facade(2), Facade(3),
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

    /// <summary>Grass, four metres per texture: blades, darker tufts, a clover patch or two and bare, sun-dried spots.</summary>
    public static Texture Grass() => Make("grass", 128, 128, (p, w, h) =>
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float n = 0.45f * Hash(x, y, 41) + 0.55f * Smooth(x, y, 16, 42, 128);
                float tuft = Smooth(x, y, 8, 43, 128), dry = Smooth(x, y, 32, 44, 128);
                float r = 0.22f + 0.12f * n, g = 0.36f + 0.14f * n, b = 0.14f + 0.06f * n;
                if (tuft > 0.72f) { r *= 0.8f; g *= 0.86f; b *= 0.8f; }
                if (dry > 0.7f) { float k = (dry - 0.7f) * 2.2f; r += 0.16f * k; g += 0.08f * k; }
                if ((x + 2 * y) % 5 == 0 && Hash(x, y, 45) > 0.6f) g += 0.05f;   // a blade catching the light
                Put(p, w, x, y, r, g, b);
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

    /// <summary>How many facade styles there are (see <see cref="Facade(int)"/>).</summary>
    public const int FacadeStyles = 4;

    /// <summary>The pane of a facade style's window in its 3 m by 3 m tile (metres across, metres up), where a lit
    /// window is put at night.</summary>
    public static (float U0, float U1, float V0, float V1) FacadeWindow(int style) => (style % FacadeStyles) switch
    {
        1 => (0.95f, 2.05f, 0.55f, 2.45f),   // tall sash windows
        2 => (0.25f, 2.75f, 0.9f, 2.2f),     // a glazed band
        3 => (0.8f, 2.2f, 0.7f, 2.3f),       // stone, shuttered
        _ => (0.6f, 2.4f, 0.75f, 2.25f),     // brick, framed
    };

    /// <summary>The first facade style: brick with framed windows.</summary>
    public static Texture Facade() => Facade(0);

    /// <summary>A building facade: one bay by one floor (3 m by 3 m) per texture with a window in each, in one of four
    /// styles: brick with framed windows, plaster with tall sash windows, panels with a glazed band, stone blocks with
    /// shuttered windows. The tint of the house colours the wall; frames, glass and shutters stay as painted.</summary>
    public static Texture Facade(int style) => Make("facade-" + style % FacadeStyles, 128, 128, (p, w, h) =>
    {
        int st = style % FacadeStyles;
        var (u0, u1, v0, v1) = FacadeWindow(st);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 3f, v = (y + 0.5f) / h * 3f;
                float n = 0.06f * Hash(x, y, 61 + st) + 0.04f * Smooth(x, y, 8, 62 + st, 128);
                bool glass = u > u0 && u < u1 && v > v0 && v < v1;
                bool frame = u > u0 - 0.08f && u < u1 + 0.08f && v > v0 - 0.08f && v < v1 + 0.08f;
                bool mullion = glass && st switch
                {
                    1 => MathF.Abs(v - (v0 + v1) / 2) < 0.03f,
                    2 => ((u - u0) / 0.625f) % 1 < 0.03f,
                    _ => MathF.Abs(u - (u0 + u1) / 2) < 0.035f || MathF.Abs(v - (v0 + v1) / 2) < 0.03f,
                };
                float reflect = 0.3f * MathF.Abs(v - (v0 + v1) / 2) + 0.15f * Smooth(x, y, 16, 63, 128);
                if (glass && !mullion)
                {
                    // Panes: a cool sky reflection, darker low down; the band of style 2 a little greener.
                    if (st == 2) Put(p, w, x, y, 0.16f + reflect, 0.26f + reflect, 0.3f + reflect);
                    else Put(p, w, x, y, 0.18f + reflect, 0.24f + reflect, 0.33f + reflect * 1.2f);
                    continue;
                }
                if (frame || mullion)
                {
                    if (st == 3 && !frame) Put(p, w, x, y, 0.93f, 0.93f, 0.91f);
                    else if (st == 2) Put(p, w, x, y, 0.35f, 0.37f, 0.4f);
                    else Put(p, w, x, y, 0.93f, 0.93f, 0.91f);
                    continue;
                }
                switch (st)
                {
                    case 1:
                    {
                        // Plaster with a sill under each window and a string course between the floors.
                        bool sill = v > v0 - 0.22f && v < v0 - 0.08f && u > u0 - 0.2f && u < u1 + 0.2f;
                        bool course = v < 0.12f;
                        float c = 0.9f + n + 0.05f * Smooth(x, y, 32, 64, 128);
                        if (sill || course) Put(p, w, x, y, 0.97f, 0.96f, 0.93f);
                        else Put(p, w, x, y, c, c * 0.98f, c * 0.95f);
                        break;
                    }
                    case 2:
                    {
                        // Panels with thin joints, the band of glass between.
                        bool joint = (u / 1.5f) % 1 < 0.015f || v % 3f < 0.04f;
                        float c = joint ? 0.6f : 0.86f + n * 0.6f;
                        Put(p, w, x, y, c, c, c * 1.01f);
                        break;
                    }
                    case 3:
                    {
                        // Stone blocks, and green shutters beside the window.
                        bool shutter = v > v0 && v < v1 && ((u > u0 - 0.55f && u < u0 - 0.1f) || (u > u1 + 0.1f && u < u1 + 0.55f));
                        if (shutter) { float l = ((v - v0) / 0.18f) % 1 < 0.2f ? 0.75f : 1f; Put(p, w, x, y, 0.22f * l, 0.42f * l, 0.3f * l); break; }
                        int row = (int)(v / 0.5f);
                        bool joint = (v / 0.5f) % 1 < 0.06f || (((u + (row % 2) * 0.4f) / 0.8f) % 1 < 0.04f);
                        float c = joint ? 0.66f : 0.84f + n + 0.08f * Hash(row, (int)((u + (row % 2) * 0.4f) / 0.8f), 65);
                        Put(p, w, x, y, c, c * 0.97f, c * 0.92f);
                        break;
                    }
                    default:
                    {
                        int course = (int)(v / 0.25f);
                        bool brickJoint = (course % 2 == 0 ? (u / 0.5f) % 1 < 0.05f : ((u + 0.25f) / 0.5f) % 1 < 0.05f) || (v / 0.25f) % 1 < 0.1f;
                        float brick = 0.06f * Hash(course, (int)((u + (course % 2) * 0.25f) / 0.5f), 66);
                        if (brickJoint) Put(p, w, x, y, 0.74f, 0.72f, 0.7f);
                        else Put(p, w, x, y, 0.9f + n - brick, 0.88f + n - brick, 0.84f + n - brick);
                        break;
                    }
                }
            }
    });
}
