using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;

namespace Velmora.content.course;

/// <summary>Fits a built bus for driving (body, collider, vehicle controller) and makes the follow camera rig.</summary>
public static class BusRig
{
    /// <summary>Gives the bus its physics body, its collider and its vehicle controller.</summary>
    public static void Fit(BusModel model)
    {
        var def = model.Definition;
        var bus = model.GameObject;
        bus.AddComponent(new Rigidbody { Mass = def.MassKg, IsKinematic = true, CenterOfMass = new Vector3(0, 0.8f, 0) });
        bus.AddComponent(new BoxCollider { Center = model.BodyCenter + new Vector3(0, def.GroundClearance * 0.5f, 0), Size = model.BodySize - new Vector3(0, def.GroundClearance, 0) });
        bus.AddComponent(new ParkedVehicle());
    }

    /// <summary>The follow camera rig: a root that follows the active bus; its child 0 is the camera.</summary>
    public static GameObject MakeCameraRig(Scene scene)
    {
        var rig = scene.CreateObject("VehicleMainCamera");
        var cam = rig.CreateChild("Camera");
        cam.AddComponent(new Camera { FieldOfView = 60f, Near = 0.2f, Far = 1400f });
        rig.AddComponent(new ChaseView());
        return rig;
    }
}
