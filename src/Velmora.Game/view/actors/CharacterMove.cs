using Velmora.Engine.Core;

namespace Velmora.view.actors;

/// <summary>A walker: every frame it steps toward its waypoint at <see cref="speed"/>, stopping on it.</summary>
public class CharacterMove : Component
{
    /// <summary>The waypoints.</summary>
    public List<Transform> movePoints = new();
    /// <summary>Walking speed, world units per second.</summary>
    public float speed;
    /// <summary>Index of the waypoint headed for.</summary>
    public int amount;
    /// <summary>Target of <see cref="Movement"/>.</summary>
    public Transform? currentTarget;

    protected override void Update()
    {
        try { Transform.Position = MathUtil.MoveTowards(Transform.Position, movePoints[amount].Position, speed * Clock.DeltaTime); }
        catch (Exception) { }
    }

    /// <summary>A step toward <see cref="currentTarget"/>, then a turn to face the waypoint.</summary>
    public void Movement()
    {
        try
        {
            Transform.Position = MathUtil.MoveTowards(Transform.Position, currentTarget!.Position, speed * Clock.DeltaTime);
            Transform.LookAt(movePoints[amount].Position);
        }
        catch (Exception) { }
    }
}
