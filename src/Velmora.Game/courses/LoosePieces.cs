using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.courses;

/// <summary>
/// The loose pieces of a level's hazards (cones, barrier boards, signs), counted for checks: how many the bus has
/// moved from where they stood, how many are still flying or tumbling, and whether any has sunk into the ground.
/// Sits on the level's "Hazards" object and reads its bodies when asked.
/// </summary>
public sealed class LoosePieces : Component
{
    readonly List<(Rigidbody Body, Vector3 Start)> pieces = new();

    protected override void Awake()
    {
        foreach (var o in GameObject.SelfAndDescendants())
            if (o != GameObject && o.GetComponent<Rigidbody>() is { } rb) pieces.Add((rb, o.Transform.Position));
    }

    IEnumerable<(Rigidbody Body, Vector3 Start)> Live => pieces.Where(p => !p.Body.IsDestroyed);

    /// <summary>Loose pieces in the level.</summary>
    public int count => Live.Count();
    /// <summary>Pieces more than 30 cm from where they stood.</summary>
    public int moved => Live.Count(p => Vector3.Distance(p.Body.Transform.Position, p.Start) > 0.3f);
    /// <summary>Pieces still moving faster than a walk (flying, rolling, tumbling).</summary>
    public int moving => Live.Count(p => p.Body.Velocity.Length() > 1.5f);
    /// <summary>Pieces off the ground: their lowest point more than 0.5 m up, or sunk below it.</summary>
    public int offGround => Live.Count(p => p.Body.Transform.Position.Y > 0.8f || p.Body.Transform.Position.Y < -0.3f);
}
