using Velmora.Engine.Core;

namespace Velmora.Engine.Render;

/// <summary>Rain: streaks falling around the camera while its object is active, drawn by the renderer.</summary>
public sealed class RainEffect : Component
{
    /// <summary>Drops per cubic unit-ish; 1 is a steady rain.</summary>
    public float Intensity { get; set; } = 1f;
    public Color StreakColor { get; set; } = new(0.75f, 0.8f, 0.9f, 0.35f);
    /// <summary>Fall speed in units per second.</summary>
    public float FallSpeed { get; set; } = 22f;
    /// <summary>Half-size of the box around the camera that holds the drops.</summary>
    public float Radius { get; set; } = 18f;
}
