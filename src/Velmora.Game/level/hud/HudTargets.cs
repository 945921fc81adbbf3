using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.level.hud;

/// <summary>What the gameplay HUD hooks into: the level builder, the four buses with their bodies, and the vehicle
/// kit's follow camera and main camera rig. Missing pieces leave the matching fields empty.</summary>
public sealed class HudTargets
{
    public LevelManager? Level { get; init; }
    /// <summary>The buses in garage order (bus k is "CurrentPlayer" k); each gets a trigger handler on its root.</summary>
    public IReadOnlyList<GameObject> Buses { get; init; } = Array.Empty<GameObject>();
    /// <summary>Body object of each bus, in the same order (shown again when the camera cycle returns).</summary>
    public IReadOnlyList<GameObject> BusBodies { get; init; } = Array.Empty<GameObject>();
    /// <summary>Objects whose meshes block the driver's eye in the dashboard view.</summary>
    public IReadOnlyList<GameObject> ExteriorMeshes { get; init; } = Array.Empty<GameObject>();
    /// <summary>Cabin details seen only from inside (shown with the dashboard view).</summary>
    public IReadOnlyList<GameObject> Interiors { get; init; } = Array.Empty<GameObject>();
    public GameObject? VehicleCamera { get; init; }
    public GameObject? VehicleMainCamera { get; init; }
    /// <summary>Driver's eye in each bus's own space; the default suits a 12 m bus centred on its root.</summary>
    public IReadOnlyList<Vector3> DriverEyes { get; init; } = Array.Empty<Vector3>();
    /// <summary>Anchors of each bus's first (high behind) and second (front bumper) views, in its own space; null
    /// for the default placement.</summary>
    public IReadOnlyList<Vector3?> FirstViews { get; init; } = Array.Empty<Vector3?>();
    public IReadOnlyList<Vector3?> SecondViews { get; init; } = Array.Empty<Vector3?>();
    public static readonly Vector3 DefaultDriverEye = new(0.55f, 2.25f, 4.6f);
    /// <summary>Half the bus's length (m), for placing the outside views.</summary>
    public float BusHalfLength { get; init; } = 6f;

    public Vector3? FirstView(int k) => k < FirstViews.Count ? FirstViews[k] : null;
    public Vector3? SecondView(int k) => k < SecondViews.Count ? SecondViews[k] : null;
    public Vector3 DriverEye(int k) => k < DriverEyes.Count ? DriverEyes[k] : DefaultDriverEye;
}
