using System.Numerics;
using Velmora.Engine.Core;
using Velmora.view.actors;

namespace Velmora.view.cameras;

/// <summary>
/// The level-complete screen's view of the bus at its stop: when its object is shown, it puts the camera above the
/// bus's front quarter and the orbit centre on the bus, for the <see cref="CameraRotate"/> beside it to circle.
/// </summary>
public sealed class BusOrbitView : Component
{
    /// <summary>The orbit centre; the CameraRotate's target.</summary>
    public GameObject? focus;
    /// <summary>Where the camera starts, in the bus's own space (+Z ahead, +X its left).</summary>
    public Vector3 offset = new(8f, 4.2f, 10f);
    /// <summary>Height of the orbit centre over the bus's base.</summary>
    public float focusHeight = 1.6f;

    protected override void OnEnable()
    {
        var bus = level.LevelManager.instance?.player;
        if (bus == null || focus == null) return;
        focus.Transform.Position = bus.Transform.TransformPoint(new Vector3(0, focusHeight, 0));
        Transform.Position = bus.Transform.TransformPoint(offset);
        Transform.LookAt(focus.Transform.Position);
    }
}
