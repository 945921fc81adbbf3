using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Render;
using Velmora.platform.vehiclekit;
using Velmora.view;
using Velmora.view.cameras;

namespace Velmora.buses;

/// <summary>Fits a built bus for driving (physics body, body collider, the kit's vehicle controller on its wheels)
/// and makes the kit's camera rig that follows whichever bus the level builder activated.</summary>
public static class BusRig
{
    /// <summary>Friction of the bus's body against what it touches.</summary>
    public const float BodyFriction = 0.05f;
    /// <summary>Radius of the rounded corners of the bus's hull, seen from above, metres.</summary>
    public const float HullCornerRadius = 0.6f;

    /// <summary>Gives a built bus its body (frozen until the run starts), collider and controller, driving with its
    /// record's tuning, its doors (with the leaves they swing), horn and indicators. The controller sets the body's mass and centre of mass from the tuning on its first frame.
    /// The game and the tests make every bus drivable this way.</summary>
    public static BusVehicle Fit(BusModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        var def = model.Definition;
        var bus = model.GameObject;
        if (bus.GetComponent<Rigidbody>() != null || bus.GetComponent<BusVehicle>() != null)
            throw new InvalidOperationException($"'{bus.Name}' is already drivable");
        // The body slides on what it leans on (walls, rails, parked cars are slippery to it too): a bus that touches a
        // wall scrapes along it instead of sticking. It reports its contacts to the controller, which feels them.
        bus.AddComponent(new Rigidbody { IsKinematic = true, Friction = BodyFriction, ReportContacts = true });
        // The body box starts above the wheels' reach so that only the wheels touch the road; its corners are rounded
        // off in plan, so the nose glances off a post or the end of a wall instead of catching on it.
        float bottom = def.GroundClearance + 0.15f;
        var size = model.BodySize;
        var centre = model.BodyCenter;
        float top = centre.Y + size.Y / 2;
        bus.AddComponent(new BoxCollider { Center = new Vector3(centre.X, (bottom + top) / 2, centre.Z), Size = new Vector3(size.X, top - bottom, size.Z), CornerRadius = HullCornerRadius });
        var vehicle = new BusVehicle
        {
            WheelFL = model.WheelFL, WheelFR = model.WheelFR, WheelRL = model.WheelRL, WheelRR = model.WheelRR,
            SteeringWheel = model.SteeringWheel,
            Tuning = def.Tuning,
        };
        bus.AddComponent(vehicle);
        bus.AddComponent(new BusDoors { Model = model });
        bus.AddComponent(new BusDoorLeaves { Model = model });
        bus.AddComponent(new BusHorn());
        bus.AddComponent(new BusIndicators { Model = model });
        // A soft shadow on the road under the bus, a little larger than its body.
        bus.AddComponent(new BlobShadow { Size = new Vector2(size.X + 0.4f, size.Z + 0.6f) });
        return vehicle;
    }

    /// <summary>The kit's camera rig ("VehicleMainCamera", child 0 the follow camera), aimed at the active bus on the first frame.</summary>
    public static GameObject MakeCameraRig(Scene scene)
    {
        var rig = VehicleRig.Build(scene, null);
        rig.AddComponent(new FollowActiveBus());
        // A soft glow over the driving view: lamps, lit windows and the sky bloom a little.
        rig.GetChild(0).AddComponent(new MobileBloom { material = new Material("bloom") { Shader = ShaderKind.PostEffect } });
        return rig;
    }
}
