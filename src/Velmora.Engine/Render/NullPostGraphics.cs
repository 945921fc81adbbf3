namespace Velmora.Engine.Render;

/// <summary>
/// A post-effect graphics service without a GPU: it hands out image handles and records every call, so an effect's
/// buffer sizes, pass order and property values can be checked headless. Misuse throws (releasing an image twice,
/// blitting a released image), as a real backend would misbehave there.
/// </summary>
public sealed class NullPostGraphics : IPostGraphics
{
    readonly List<PostGraphicsCall> calls = new();
    readonly HashSet<RenderImage> held = new();
    readonly HashSet<RenderImage> frames = new();
    int nextId;

    public NullPostGraphics(int screenWidth = 1280, int screenHeight = 720)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Every call so far, in order.</summary>
    public IReadOnlyList<PostGraphicsCall> Calls => calls;
    /// <summary>Temporary targets taken and not yet given back.</summary>
    public int HeldCount => held.Count;
    /// <summary>Most temporary targets held at one time so far.</summary>
    public int MaxHeld { get; private set; }

    /// <summary>The blits so far, in order.</summary>
    public IEnumerable<PostGraphicsCall> Blits => calls.Where(c => c.Kind == PostGraphicsCallKind.Blit);

    /// <summary>An image that stands for a camera's frame or its destination (not a temporary target).</summary>
    public RenderImage CreateFrame(int width, int height, int format = RenderImage.FormatRgba8)
    {
        var image = new RenderImage(++nextId, width, height, format);
        frames.Add(image);
        return image;
    }

    public RenderImage GetTemporary(int width, int height, int depthBits, int format)
    {
        var image = new RenderImage(++nextId, Math.Max(1, width), Math.Max(1, height), format);
        held.Add(image);
        MaxHeld = Math.Max(MaxHeld, held.Count);
        calls.Add(new PostGraphicsCall(PostGraphicsCallKind.GetTemporary, image, depthBits));
        return image;
    }

    public void ReleaseTemporary(RenderImage image)
    {
        if (!held.Remove(image)) throw new InvalidOperationException($"{image} is not a held temporary target");
        calls.Add(new PostGraphicsCall(PostGraphicsCallKind.ReleaseTemporary, image));
    }

    public void Blit(RenderImage source, RenderImage destination, Material material, int pass)
    {
        Check(source, "source");
        Check(destination, "destination");
        var textures = new Dictionary<string, object>();
        foreach (var (name, value) in material.Textures) textures[name] = value;
        calls.Add(new PostGraphicsCall(PostGraphicsCallKind.Blit, source, 0, destination, material, pass,
            new Dictionary<string, float>(material.Floats), textures));
    }

    public int PropertyToId(string name) => ShaderProperty.PropertyToId(name);

    void Check(RenderImage image, string role)
    {
        if (!held.Contains(image) && !frames.Contains(image))
            throw new InvalidOperationException($"blit {role} {image} is neither a frame nor a held temporary target");
    }
}
