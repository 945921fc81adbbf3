using System.Numerics;
using Velmora.buses;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.platform.vehiclekit;

/// <summary>Makes a built bus model drivable: its body, its collider and its vehicle controller.</summary>
public static class VehicleAssembly
{
    /// <summary>Ground clearance kept under the body collider whatever the model says, metres (the springs sag
    /// about 0.1 m under the bus's weight).</summary>
    public const float MinClearance = 0.25f;

    /// <summary>
    /// Adds to <paramref name="root"/> (the bus root, wheels standing on its local y = 0, nose toward +Z) a
    /// <see cref="Rigidbody"/>, one solid <see cref="BoxCollider"/> around the body (<paramref name="bodyCenter"/>
    /// and <paramref name="bodySize"/> in root space, its underside raised to at least <see cref="MinClearance"/>)
    /// and a <see cref="BusVehicle"/> on the four wheel objects. A bus that starts frozen (kinematic) waits for the
    /// game to release it.
    /// </summary>
    public static BusVehicle MakeDrivable(GameObject root, Vector3 bodyCenter, Vector3 bodySize,
        GameObject wheelFL, GameObject wheelFR, GameObject wheelRL, GameObject wheelRR,
        VehicleTuning? tuning = null, GameObject? steeringWheel = null, bool startFrozen = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(wheelFL); ArgumentNullException.ThrowIfNull(wheelFR);
        ArgumentNullException.ThrowIfNull(wheelRL); ArgumentNullException.ThrowIfNull(wheelRR);
        if (!(bodySize.X > 0 && bodySize.Y > 0 && bodySize.Z > 0)) throw new ArgumentOutOfRangeException(nameof(bodySize), "the body needs a positive size");
        if (root.GetComponent<Rigidbody>() != null || root.GetComponent<BusVehicle>() != null)
            throw new InvalidOperationException($"'{root.Name}' is already drivable");

        float bottom = bodyCenter.Y - bodySize.Y / 2, top = bodyCenter.Y + bodySize.Y / 2;
        bottom = MathF.Max(bottom, MinClearance);
        if (top - bottom < 0.5f) top = bottom + 0.5f;
        var center = new Vector3(bodyCenter.X, (top + bottom) / 2, bodyCenter.Z);
        var size = new Vector3(bodySize.X, top - bottom, bodySize.Z);

        root.AddComponent(new Rigidbody { IsKinematic = startFrozen });
        root.AddComponent(new BoxCollider { Center = center, Size = size });
        var bus = new BusVehicle
        {
            WheelFL = wheelFL, WheelFR = wheelFR, WheelRL = wheelRL, WheelRR = wheelRR, SteeringWheel = steeringWheel,
        };
        if (tuning != null) bus.Tuning = tuning;
        return root.AddComponent(bus);
    }
}
