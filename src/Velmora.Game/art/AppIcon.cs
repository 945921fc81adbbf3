using System.Numerics;

namespace Velmora.art;

/// <summary>
/// The game's icon, painted in code: the orange badge of the splash screen with a navy bus on it, front three
/// quarters of it windows. The window shows it in the task bar; the package ships it as a PNG.
/// </summary>
public static class AppIcon
{
    /// <summary>The icon as <paramref name="size"/>² RGBA pixels, row by row from the top, edges smoothed.</summary>
    public static byte[] Pixels(int size)
    {
        if (size < 8 || size > 1024) throw new ArgumentOutOfRangeException(nameof(size), "an icon is 8 to 1024 pixels");
        var rgba = new byte[size * size * 4];
        const int n = 4;   // samples per pixel and axis
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                        sum += Sample((x + (sx + 0.5f) / n) / size, (y + (sy + 0.5f) / n) / size);
                var c = sum / (n * n);
                int i = (y * size + x) * 4;
                float a = c.W;
                rgba[i] = ToByte(a > 0 ? c.X / a : 0);
                rgba[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
                rgba[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
                rgba[i + 3] = ToByte(a);
            }
        return rgba;
    }

    static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    static readonly Vector3 Navy = Rgb(0x13234a), Window = Rgb(0x9fd3ff), OrangeTop = Rgb(0xffb020), OrangeBottom = Rgb(0xf07a10), Rim = Rgb(0xffd36a);

    static Vector3 Rgb(int hex) => new(((hex >> 16) & 0xff) / 255f, ((hex >> 8) & 0xff) / 255f, (hex & 0xff) / 255f);

    /// <summary>Premultiplied colour at (u, v), both 0..1 from the top left.</summary>
    static Vector4 Sample(float u, float v)
    {
        float dx = u - 0.5f, dy = v - 0.5f, r = MathF.Sqrt(dx * dx + dy * dy);
        if (r > 0.48f) return Vector4.Zero;
        Vector3 c = r > 0.445f ? Rim : Vector3.Lerp(OrangeTop, OrangeBottom, v);
        // The bus: a rounded body, a row of windows, a windscreen at the front, two wheels.
        if (InRoundedBox(u, v, 0.17f, 0.30f, 0.83f, 0.66f, 0.07f)) c = Navy;
        bool windowRow = v > 0.36f && v < 0.49f;
        for (int k = 0; k < 4; k++)
        {
            float x0 = 0.23f + k * 0.12f;
            if (windowRow && InRoundedBox(u, v, x0, 0.36f, x0 + 0.09f, 0.49f, 0.02f)) c = Window;
        }
        if (InRoundedBox(u, v, 0.71f, 0.36f, 0.78f, 0.58f, 0.02f)) c = Window;
        foreach (var wx in new[] { 0.32f, 0.66f })
        {
            float ex = u - wx, ey = v - 0.67f, d = MathF.Sqrt(ex * ex + ey * ey);
            if (d < 0.075f) c = d < 0.035f ? Rgb(0xb9c6e0) : Rgb(0x0a1124);
        }
        return new Vector4(c, 1f);
    }

    static bool InRoundedBox(float u, float v, float x0, float y0, float x1, float y1, float radius)
    {
        if (u < x0 || u > x1 || v < y0 || v > y1) return false;
        float cx = Math.Clamp(u, x0 + radius, x1 - radius), cy = Math.Clamp(v, y0 + radius, y1 - radius);
        float ddx = u - cx, ddy = v - cy;
        return ddx * ddx + ddy * ddy <= radius * radius;
    }
}
