using System.Numerics;
using Velmora.Engine.Core;
using static Velmora.frame.StepGuard;

namespace Velmora.view.actors;

/// <summary>Turns its object steadily around a fixed point (the target's position on the first frame), 20 degrees
/// per second of game time times <see cref="speedMod"/>, facing the point all the while.</summary>
public class CameraRotate : Component
{
    public GameObject? target;
    public float speedMod = 1f;
    public Vector3 point;

    protected override void Start()
    {
        // No target: the camera stays where the scene put it.
        Guarded(() =>
        {
            point = target!.Transform.Position;
            Transform.LookAt(point);
        });
    }

    protected override void Update()
    {
        // Nothing to turn this frame.
        Guarded(this, static c => c.Transform.RotateAround(c.point, new Vector3(0f, 0.8f, 0f), c.Clock.DeltaTime * 20f * c.speedMod));
    }
}
