namespace Velmora.Engine.Render;

/// <summary>An RGBA8 image made in code. The renderer uploads it on first use.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel data does not match the size");
        Name = name; Width = width; Height = height; Pixels = rgba;
    }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Repeat the texture outside 0..1 (roads, walls) rather than clamp (UI art).</summary>
    public bool Repeat { get; init; } = true;
    public bool Mipmaps { get; init; } = true;
    public object? DeviceHandle { get; set; }
}
