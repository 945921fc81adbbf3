using Velmora.Engine.Core;
using static Velmora.frame.StepGuard;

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
        Guarded(this, static c => c.Transform.Position = MathUtil.MoveTowards(c.Transform.Position, c.movePoints[c.amount].Position, c.speed * c.Clock.DeltaTime));
    }

    /// <summary>A step toward <see cref="currentTarget"/>, then a turn to face the waypoint.</summary>
    public void Movement()
    {
        Guarded(() =>
        {
            Transform.Position = MathUtil.MoveTowards(Transform.Position, currentTarget!.Position, speed * Clock.DeltaTime);
            Transform.LookAt(movePoints[amount].Position);
        });
    }
}
