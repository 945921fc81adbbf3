namespace Velmora.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed class RaylibHostOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string Title { get; set; } = "Velmora";
    public bool VSync { get; set; } = true;
    /// <summary>Ask for 4× multisampling (used where the display offers it). A Linux machine without a graphics
    /// card (software OpenGL, a virtual screen) is not asked: there it costs close to half the frame rate.</summary>
    public bool Msaa { get; set; } = true;
    public int TargetFps { get; set; } = 60;
    /// <summary>Share of the window's size the 3D scene is drawn at (0.1 to 1); null: full size, or
    /// <see cref="RaylibHost.SoftwareRenderScale"/> where OpenGL runs on the processor.</summary>
    public float? RenderScale { get; set; }
    /// <summary>The player's settings folder: a gamepad mapping file there is read after the one beside the program,
    /// so that its mappings win. Null: none.</summary>
    public string? ConfigFolder { get; set; }
}
