using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.view.driver;

/// <summary>
/// Where the driver looks: a point down the road ahead of the seat that swings toward the side the steering wheel
/// is turned to, so the head (posed by the driver's <see cref="IKControl"/> look-at) looks into the bend. After the
/// pose is made it measures how far the head is turned, <see cref="headYaw"/>.
/// </summary>
public sealed class DriverGaze : Component
{
    /// <summary>How far ahead of the driver the gaze falls, metres.</summary>
    public const float LookAhead = 20f;

    public Transform? steeringWheel;
    public Transform? head;
    public Transform? lookTarget;
    /// <summary>Metres sideways the gaze moves per full turn of the steering wheel.</summary>
    public float swingPerTurn = 9f;
    /// <summary>Most the gaze swings sideways, metres.</summary>
    public float maxSwing = 14f;
    /// <summary>The head's turn from straight ahead, degrees, positive to the driver's left; measured every frame
    /// after the pose is made.</summary>
    public float headYaw;

    Quaternion? wheelRest;

    protected override void Update()
    {
        if (steeringWheel == null || lookTarget == null) return;
        wheelRest ??= steeringWheel.LocalRotation;
        // The wheel's turn about its column (local Z) from where it rests, degrees; positive turns it to the right.
        var turn = Quaternion.Inverse(wheelRest.Value) * steeringWheel.LocalRotation;
        float deg = 2f * MathF.Atan2(turn.Z, turn.W) * MathUtil.Rad2Deg;
        if (deg > 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        // The wheel turns more than half a turn each way: add up its change from frame to frame to tell them apart.
        float change = deg - lastDeg;
        if (change > 180f) change -= 360f;
        if (change < -180f) change += 360f;
        lastDeg = deg;
        accumulated += change;
        float x = Math.Clamp(-accumulated / 360f * swingPerTurn, -maxSwing, maxSwing);   // +X is the driver's left
        lookTarget.LocalPosition = new Vector3(x, lookTarget.LocalPosition.Y, LookAhead);
    }

    float accumulated, lastDeg;

    protected override void LateUpdate()
    {
        if (head == null) return;
        var local = Vector3.Transform(head.Forward, Quaternion.Inverse(GameObject.Transform.Rotation));
        headYaw = MathF.Atan2(local.X, local.Z) * MathUtil.Rad2Deg;
    }
}
