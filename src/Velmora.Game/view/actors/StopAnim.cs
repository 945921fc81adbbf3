using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using static Velmora.frame.StepGuard;

namespace Velmora.view.actors;

/// <summary>Stops the clip-playing animation of an object tagged "Object_stop" that comes into contact with this one.</summary>
public class StopAnim : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        Guarded(() =>
        {
            if (other.GameObject.Tag == "Object_stop") other.GameObject.GetComponent<LegacyAnimation>()!.Stop();
        });
    }
}
