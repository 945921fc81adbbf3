using Velmora.Engine.Core;
using Velmora.Engine.Render;

namespace Velmora.platform.vehiclekit;

/// <summary>
/// Builds the kit's main camera rig: a root object named "VehicleMainCamera" carrying the <see cref="KitCamera"/>,
/// whose child 0, "VehicleCamera", is the camera itself with the <see cref="VehicleCamera"/> follow behaviour.
/// </summary>
public static class VehicleRig
{
    /// <summary>Makes the rig in <paramref name="scene"/> following <paramref name="bus"/> (which may be set later
    /// with <see cref="Retarget"/>). Returns the rig root.</summary>
    public static GameObject Build(Scene scene, GameObject? bus, string name = "VehicleMainCamera")
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.CreateObject(name);
        root.AddComponent(new KitCamera());
        var camObject = root.CreateChild("VehicleCamera");
        camObject.AddComponent(new Camera { FieldOfView = 60f, Near = 0.2f, Far = 1500f });
        camObject.AddComponent(new VehicleCamera { Target = bus });
        if (bus != null)
        {
            // Start behind the bus rather than at the world origin.
            camObject.Transform.Position = bus.Transform.Position - bus.Transform.Forward * 13f + new System.Numerics.Vector3(0, 4.2f, 0);
            camObject.Transform.LookAt(bus.Transform.Position);
        }
        return root;
    }

    /// <summary>Points the rig at another bus (the game activates one of four).</summary>
    public static void Retarget(GameObject rig, GameObject? bus)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var kit = rig.GetComponent<KitCamera>() ?? throw new ArgumentException($"'{rig.Name}' carries no KitCamera", nameof(rig));
        kit.SetTarget(bus);
    }

    /// <summary>The camera object of a rig (its child 0).</summary>
    public static GameObject CameraObject(GameObject rig) => rig.GetChild(0);
}
