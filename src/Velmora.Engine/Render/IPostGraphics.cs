namespace Velmora.Engine.Render;

/// <summary>
/// What a full-screen effect may do during its step: take and give back temporary targets and copy one image into
/// another through a pass of a material. Only valid inside <see cref="IPostEffect.OnRenderImage"/>; main thread.
/// </summary>
public interface IPostGraphics
{
    /// <summary>Width of the window's drawing area in pixels.</summary>
    int ScreenWidth { get; }
    /// <summary>Height of the window's drawing area in pixels.</summary>
    int ScreenHeight { get; }

    /// <summary>A temporary target of the given size (sizes below 1 become 1), depth-buffer bits and pixel format.
    /// Give it back with <see cref="ReleaseTemporary"/> within the same step.</summary>
    RenderImage GetTemporary(int width, int height, int depthBits, int format);

    /// <summary>Gives a temporary target back to the pool.</summary>
    void ReleaseTemporary(RenderImage image);

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="destination"/> through pass
    /// <paramref name="pass"/> of <paramref name="material"/>, with the material's float and image properties.</summary>
    void Blit(RenderImage source, RenderImage destination, Material material, int pass);

    /// <summary>The id of a shader property name (the same name always gives the same id).</summary>
    int PropertyToId(string name);
}
