using System.Numerics;
using Velmora.Engine.Core;
using Velmora.level;
using Velmora.view.actors;

namespace Velmora.view.cameras;

/// <summary>
/// The level-complete screen's view of the bus stop: when its object is shown, it puts the orbit centre where the
/// bus came to rest (the bus itself is put away as the screen shows) and the camera over its front quarter, for
/// the <see cref="CameraRotate"/> beside it to circle: the stop, its shelter and the passengers waiting there turn
/// slowly round behind the complete screen's card. The orbit is tight, so that it stays inside a town street.
/// </summary>
public sealed class BusOrbitView : Component
{
    /// <summary>The orbit centre; the CameraRotate's target.</summary>
    public GameObject? focus;
    /// <summary>Where the camera starts, in the bus's own space (+Z ahead, +X its left).</summary>
    public Vector3 offset = new(-3.2f, 3.4f, 2.6f);
    /// <summary>Height of the orbit centre over the bus's base.</summary>
    public float focusHeight = 1.2f;

    protected override void OnEnable()
    {
        var bus = LevelManager.instance?.player;
        if (bus == null || focus == null) return;
        focus.Transform.Position = bus.Transform.TransformPoint(new Vector3(0, focusHeight, 0));
        Transform.Position = bus.Transform.TransformPoint(offset);
        Transform.LookAt(focus.Transform.Position);
    }
}
