namespace Velmora.Engine.Render;

/// <summary>What a call to a post-effect graphics service was.</summary>
public enum PostGraphicsCallKind { GetTemporary, ReleaseTemporary, Blit }

/// <summary>
/// One recorded call of <see cref="NullPostGraphics"/>. For a temporary target: its size, depth bits, format and the
/// image. For a blit: source, destination, pass, the material and a copy of its float properties and image
/// properties (by name) at the time of the call.
/// </summary>
public sealed record PostGraphicsCall(
    PostGraphicsCallKind Kind,
    RenderImage Image,
    int DepthBits = 0,
    RenderImage? Destination = null,
    Material? Material = null,
    int Pass = -1,
    IReadOnlyDictionary<string, float>? Floats = null,
    IReadOnlyDictionary<string, object>? Textures = null)
{
    public int Width => Image.Width;
    public int Height => Image.Height;

    public override string ToString() => Kind switch
    {
        PostGraphicsCallKind.GetTemporary => $"get {Width}x{Height} depth {DepthBits} format {Image.Format} -> #{Image.Id}",
        PostGraphicsCallKind.ReleaseTemporary => $"release #{Image.Id}",
        _ => $"blit #{Image.Id} -> #{Destination?.Id} pass {Pass}",
    };
}
