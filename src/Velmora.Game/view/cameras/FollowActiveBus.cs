using Velmora.Engine.Core;
using Velmora.level;
using Velmora.platform.vehiclekit;

namespace Velmora.view.cameras;

/// <summary>On the camera rig: points the follow camera at the bus the level builder activated, on the first frame.</summary>
public sealed class FollowActiveBus : Component
{
    protected override void Start()
    {
        var bus = LevelManager.instance?.player;
        if (bus != null) VehicleRig.Retarget(GameObject, bus);
    }
}
