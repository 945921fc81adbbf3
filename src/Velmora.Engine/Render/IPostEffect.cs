namespace Velmora.Engine.Render;

/// <summary>
/// A full-screen effect: a component on a camera's object that implements it gets every frame that camera renders,
/// after the scene is drawn and before the frame reaches the screen. Effects of one camera run in component order,
/// each one's destination being the next one's source. Main thread, frame step 8 (windowed runs only).
/// </summary>
public interface IPostEffect
{
    /// <summary>Writes the processed <paramref name="source"/> into <paramref name="destination"/> using
    /// <paramref name="g"/>. An effect that writes nothing leaves the destination black.</summary>
    void OnRenderImage(RenderImage source, RenderImage destination, IPostGraphics g);
}
