using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.buses;

/// <summary>
/// The parts of a built bus (see <see cref="BusModelBuilder"/>), on the bus's root object. Anchors and sizes are in
/// the root's local space: forward is +Z, +X is the bus's left, the wheels stand on y = 0.
/// </summary>
public sealed class BusModel : Component
{
    public BusDefinition Definition { get; internal set; } = Buses.City;
    /// <summary>Root child 0: cabin detail seen from inside (seats, dashboard, steering wheel, driver).</summary>
    public GameObject Interior { get; internal set; } = null!;
    /// <summary>Root child 1: the exterior shell.</summary>
    public GameObject Body { get; internal set; } = null!;
    /// <summary>Root child 2: holds the four wheels.</summary>
    public GameObject Wheels { get; internal set; } = null!;
    /// <summary>Each wheel object sits at its wheel centre; it turns about its local Y to steer, and its child 0
    /// ("Spin") turns about its local X to roll.</summary>
    public GameObject WheelFL { get; internal set; } = null!;
    public GameObject WheelFR { get; internal set; } = null!;
    public GameObject WheelRL { get; internal set; } = null!;
    public GameObject WheelRR { get; internal set; } = null!;
    /// <summary>The steering wheel; it turns about its local Z (its column).</summary>
    public GameObject SteeringWheel { get; internal set; } = null!;
    /// <summary>The driver figure; its children "LeftArm" and "RightArm" pivot at the shoulders and hold the rim.</summary>
    public GameObject Driver { get; internal set; } = null!;
    public GameObject DriverLeftArm { get; internal set; } = null!;
    /// <summary>The driver's head, a bone pivoting on the neck that follows the look-at of the driver's IKControl.</summary>
    public GameObject DriverHead { get; internal set; } = null!;
    public GameObject DriverRightArm { get; internal set; } = null!;
    /// <summary>Root child 3, "Lights (l)": child 0 is <see cref="HeadLights"/>, child 1 <see cref="CabinLights"/>.</summary>
    public GameObject LightsGroup { get; internal set; } = null!;
    /// <summary>Glowing lamps and two spot lights shining forward; inactive as built.</summary>
    public GameObject HeadLights { get; internal set; } = null!;
    /// <summary>Ceiling glow and a point light inside; inactive as built.</summary>
    public GameObject CabinLights { get; internal set; } = null!;
    /// <summary>Always on, dim.</summary>
    public GameObject TailLights { get; internal set; } = null!;
    /// <summary>Inactive as built; shown while braking.</summary>
    public GameObject BrakeLights { get; internal set; } = null!;

    /// <summary>The driver's eye, just in front of the driver's face, for the view from the cab.</summary>
    public Vector3 DriverEye { get; internal set; }
    /// <summary>High behind the bus, looking at it.</summary>
    public Vector3 FirstView { get; internal set; }
    /// <summary>Low at the front corner, by the bumper.</summary>
    public Vector3 SecondView { get; internal set; }
    /// <summary>Size of the body's bounding box (width, height, length), for colliders.</summary>
    public Vector3 BodySize { get; internal set; }
    /// <summary>Centre of the body's bounding box.</summary>
    public Vector3 BodyCenter { get; internal set; }
    /// <summary>The passenger doorways, front first, all on the bus's right (the kerb side): the middle of each at
    /// the foot of its step, outside the body, and its width along the bus.</summary>
    public IReadOnlyList<(Vector3 Foot, float Width)> Doorways { get; internal set; } = Array.Empty<(Vector3, float)>();
    /// <summary>The door leaves, two a doorway (the doorway's front leaf first), children of the body: each object sits
    /// on its hinge, the leaf's outer edge at the body's outer face, and swings outward about its local Y as the doors
    /// open (see <see cref="PoseDoors"/>).</summary>
    public IReadOnlyList<DoorLeaf> DoorLeaves { get; internal set; } = Array.Empty<DoorLeaf>();
    /// <summary>Root child 6 "Indicators": child 0 the left-hand lamps (front, side and rear corner, +X), child 1 the
    /// right-hand ones; both inactive as built, lit while their indicator blinks on.</summary>
    public GameObject IndicatorLeft { get; internal set; } = null!;
    public GameObject IndicatorRight { get; internal set; } = null!;

    /// <summary>Swings every door leaf to <paramref name="amount"/> of its way open (0 shut, 1 open), easing in and out
    /// as an air-driven door does.</summary>
    public void PoseDoors(float amount)
    {
        float a = Math.Clamp(amount, 0f, 1f), eased = a * a * (3 - 2 * a);
        foreach (var leaf in DoorLeaves)
            leaf.Hinge.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, leaf.OpenAngle * eased * MathUtil.Deg2Rad);
    }
}

/// <summary>One door leaf: its hinge object, the doorway it closes (0 the front one) and how far it swings open about
/// the hinge's local Y, degrees (the sign says which way: always outward).</summary>
public sealed record DoorLeaf(GameObject Hinge, int Doorway, float OpenAngle);
