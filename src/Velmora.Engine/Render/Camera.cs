using Velmora.Engine.Core;

namespace Velmora.Engine.Render;

/// <summary>A camera. Among the enabled cameras of active objects, the one with the highest <see cref="Depth"/>
/// draws the scene (the latest made wins a tie). It looks along its object's forward (+Z).</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 1500f;
    public int Depth { get; set; }

    static long made;
    /// <summary>Order of making, process-wide: among cameras of equal depth the latest made draws.</summary>
    public long Serial { get; } = Interlocked.Increment(ref made);
}
