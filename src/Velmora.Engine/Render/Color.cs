/*
 * Holds a colour as four floats that nothing here clamps, so arithmetic may leave 0 to 1; each
 * operation returns a new value.
 */
using System.Numerics;

namespace Velmora.Engine.Render;

/// <summary>A linear RGBA colour, channels 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    /// <summary>The engine colour of 8-bit channels (each divided by 255).</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Reads 0xRRGGBB: the byte casts drop higher bits and alpha stays 1, so 0x3a78c9 gives
    /// channels 58, 120 and 201 over 255.
    /// </summary>
    public static Color FromHex(uint rgb) => FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public Color WithAlpha(float a) => this with { A = a };
    public Color Scale(float k) => new(R * k, G * k, B * k, A);
    /// <summary>
    /// Alpha blends too; t outside 0 to 1 extrapolates.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    public Vector4 ToVector4() => new(R, G, B, A);
    public Vector3 ToVector3() => new(R, G, B);
}
