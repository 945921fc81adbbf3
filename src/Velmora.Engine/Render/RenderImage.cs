namespace Velmora.Engine.Render;

/// <summary>
/// An image a full-screen effect reads or writes: the camera's rendered frame, the frame's destination or a
/// temporary target. The backend owns the pixels; effects only pass the handle around.
/// </summary>
public class RenderImage
{
    /// <summary>8-bit RGBA, the format of the camera's frame.</summary>
    public const int FormatRgba8 = 0;

    public RenderImage(int id, int width, int height, int format)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"render image size must be positive, got {width}x{height}");
        Id = id; Width = width; Height = height; Format = format;
    }

    /// <summary>Identifies the image within its backend (unique while the image is held).</summary>
    public int Id { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Pixel format; <see cref="FormatRgba8"/> on every current backend.</summary>
    public int Format { get; }

    public override string ToString() => $"image#{Id} {Width}x{Height}";
}
