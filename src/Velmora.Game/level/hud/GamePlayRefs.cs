using System.Numerics;
using Velmora.buses;
using Velmora.courses;
using Velmora.Engine.Core;

namespace Velmora.level.hud;

/// <summary>References to what the gameplay scene builder made, for the builders of its screens and controls.</summary>
public sealed class GamePlayRefs
{
    public required Scene Scene { get; init; }
    public required frame.GameContext Context { get; init; }

    /// <summary>The level builder, every field set (its hit label is left for the HUD to set).</summary>
    public LevelManager? LevelManager { get; init; }
    /// <summary>The 50 level roots (element L − 1 is level L), inactive.</summary>
    public IReadOnlyList<GameObject> Levels { get; init; } = Array.Empty<GameObject>();
    /// <summary>The 50 courses as loaded; null where a course file was broken (that level stays empty).</summary>
    public IReadOnlyList<Course?> Courses { get; init; } = Array.Empty<Course?>();
    /// <summary>The four buses in garage order ("CurrentPlayer" k is element k), inactive.</summary>
    public IReadOnlyList<GameObject> Buses { get; init; } = Array.Empty<GameObject>();
    /// <summary>Each bus's built model (parts, lights, camera anchors), same order.</summary>
    public IReadOnlyList<BusModel> BusModels { get; init; } = Array.Empty<BusModel>();
    /// <summary>Each bus's exterior shell ("Body", child 1 of the bus root), same order.</summary>
    public IReadOnlyList<GameObject> BusBodies { get; init; } = Array.Empty<GameObject>();
    /// <summary>Driver's eye of each bus in the bus's own space, same order.</summary>
    public IReadOnlyList<Vector3> DriverEyes { get; init; } = Array.Empty<Vector3>();
    /// <summary>The vehicle kit's main camera rig (child 0 is the camera).</summary>
    public GameObject? VehicleMainCamera { get; init; }
    /// <summary>The follow camera object (the rig: hiding it takes the follow view away).</summary>
    public GameObject? VehicleCamera { get; init; }
    public GameObject? DirLight { get; init; }
    public GameObject? NightLight { get; init; }
    public GameObject? Rain { get; init; }
    public GameObject? HitSound { get; init; }
    /// <summary>Day wall set and night wall set.</summary>
    public IReadOnlyList<GameObject> Walls { get; init; } = Array.Empty<GameObject>();
    /// <summary>Half the longest bus's length, metres.</summary>
    public float BusHalfLength { get; init; } = 6f;
}
