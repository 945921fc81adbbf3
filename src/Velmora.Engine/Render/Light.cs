using Velmora.Engine.Core;

namespace Velmora.Engine.Render;

public enum LightType { Directional, Point, Spot }

/// <summary>A light. A directional light shines along its object's forward; point and spot lights have a range.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Point;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 12f;
    /// <summary>Full cone angle of a spot light, degrees.</summary>
    public float SpotAngle { get; set; } = 60f;
}
