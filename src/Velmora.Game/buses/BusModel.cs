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
}
