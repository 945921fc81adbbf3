using System.Numerics;
using Velmora.Engine.Core;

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
        try
        {
            point = target!.Transform.Position;
            Transform.LookAt(point);
        }
        catch (Exception) { /* no target: the camera stays where the scene put it */ }
    }

    protected override void Update()
    {
        try { Transform.RotateAround(point, new Vector3(0f, 0.8f, 0f), Clock.DeltaTime * 20f * speedMod); }
        catch (Exception) { /* nothing to turn this frame */ }
    }
}
