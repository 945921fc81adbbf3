using System.Numerics;
using Velmora.Engine.Render;

namespace Velmora.Engine.Raylib;

/// <summary>A point or spot light of this frame, at its world position and facing its world forward.</summary>
public readonly struct LightItem
{
    public LightItem(Light light, Vector3 position, Vector3 forward, float distance)
    {
        Light = light; Position = position; Forward = forward; Distance = distance;
    }
    public Light Light { get; }
    public Vector3 Position { get; }
    public Vector3 Forward { get; }
    /// <summary>How far the light's reach is from the camera (distance less range; below 0 the camera is inside it).</summary>
    public float Distance { get; }
}
