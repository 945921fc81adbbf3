namespace Velmora.Engine.Raylib;

/// <summary>Where the time of the last main-loop turn went, in milliseconds. True per stage only with
/// <see cref="RaylibHost.MeasureStages"/> on (OpenGL is then made to finish each stage before the next starts).</summary>
public sealed class FrameTimes
{
    /// <summary>Window events, input, the engine's update (simulation and game logic) outside the drawing.</summary>
    public double SimMs { get; internal set; }
    public double GatherMs { get; internal set; }
    public double SceneMs { get; internal set; }
    public double PostMs { get; internal set; }
    /// <summary>The interface drawn over the 3D view (menus, HUD).</summary>
    public double UiMs { get; internal set; }
    /// <summary>Showing the frame: the swap of buffers and the window's event poll (and any frame-rate wait).</summary>
    public double PresentMs { get; internal set; }
    public double TotalMs { get; internal set; }
    /// <summary>Whether this turn waited for OpenGL after each stage (<see cref="RaylibHost.MeasureStages"/>).</summary>
    public bool Fenced { get; internal set; }
}
