namespace Velmora.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "Velmora";
    public bool VSync { get; set; } = true;
    /// <summary>Ask for 4× multisampling (used where the display offers it). On a machine without a graphics card
    /// (software OpenGL, a virtual screen) it costs close to half the frame rate: turn it off there.</summary>
    public bool Msaa { get; set; } = true;
    public int TargetFps { get; set; } = 60;
}
