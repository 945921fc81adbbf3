using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.platform.vehiclekit;

/// <summary>
/// What a wheel rolls on, for the collider on the same object: how much harder than on tarmac it rolls (1 on
/// tarmac, more on gravel and grass). Ground without one rolls as tarmac does. The kit's vehicles read it under each
/// wheel every physics step.
/// </summary>
public class GroundSurface : Component
{
    /// <summary>Rolling resistance as a multiple of the tyres' own on tarmac.</summary>
    public float RollingScale = 1f;

    /// <summary>The multiple at a world point on this ground (surfaces that vary across their collider override it).</summary>
    public virtual float RollingScaleAt(Vector3 point) => RollingScale;
}
