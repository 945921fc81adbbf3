using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>A collider on a scene object. Solid colliders block bodies and ray casts; trigger colliders report
/// overlaps as trigger-enter events to the components of both objects. Enabled colliders of active objects take part.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger volume reports entries and blocks nothing.</summary>
    public bool IsTrigger { get; set; }
    /// <summary>The body this collider moves with: its own object's, or the nearest parent's.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var go = GameObject; go != null; go = go.Parent)
            {
                var rb = go.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }
}
