using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.view.driver;

/// <summary>
/// Bends a two-bone arm (upper arm, forearm, hand) so that the hand reaches <see cref="target"/>: after every
/// frame's updates the upper arm aims at the target and opens by the angle the two bone lengths allow, toward the
/// side the <see cref="elbow"/> hint is on, and the forearm aims at the target. The arm never straightens fully.
/// </summary>
public class InverseKinematics : Component
{
    public Transform? upperArm;
    public Transform? forearm;
    public Transform? hand;
    public Transform? elbow;
    public Transform? target;

    public Vector3 uppperArm_OffsetRotation;
    public Vector3 forearm_OffsetRotation;
    public Vector3 hand_OffsetRotation;

    public bool handMatchesTargetRotation = true;
    public bool debug;

    public float angle;
    public float upperArm_Length;
    public float forearm_Length;
    public float arm_Length;
    public float targetDistance;
    public float adyacent;

    /// <summary>Lines the solver drew in its last frame when <see cref="debug"/> is set (blue: forearm to elbow
    /// hint, red: upper arm to target).</summary>
    public List<(Vector3 From, Vector3 To, string Colour)> DebugLines { get; } = new();

    protected override void LateUpdate()
    {
        DebugLines.Clear();
        if (upperArm == null || forearm == null || hand == null || elbow == null || target == null) return;

        upperArm.LookAt(target.Position, elbow.Position - upperArm.Position);
        upperArm.Rotate(uppperArm_OffsetRotation);

        var b = Vector3.Cross(elbow.Position - upperArm.Position, forearm.Position - upperArm.Position);

        upperArm_Length = Vector3.Distance(upperArm.Position, forearm.Position);
        forearm_Length = Vector3.Distance(forearm.Position, hand.Position);
        arm_Length = upperArm_Length + forearm_Length;
        targetDistance = MathF.Min(Vector3.Distance(upperArm.Position, target.Position), arm_Length - arm_Length * 0.001f);

        // A target on the shoulder or nearer than the bones can fold leaves the cosine outside [-1, 1]: the arm
        // then folds as far as it can (or stays straight toward the target) instead of taking a broken angle.
        if (targetDistance > 1e-6f && upperArm_Length > 1e-6f)
        {
            adyacent = (upperArm_Length * upperArm_Length - forearm_Length * forearm_Length + targetDistance * targetDistance) / (2 * targetDistance);
            angle = MathF.Acos(Math.Clamp(adyacent / upperArm_Length, -1f, 1f)) * MathUtil.Rad2Deg;
        }
        else
        {
            adyacent = 0;
            angle = 0;
        }

        if (b.LengthSquared() > 1e-12f) upperArm.RotateAround(upperArm.Position, b, -angle);

        forearm.LookAt(target.Position, b.LengthSquared() > 1e-12f ? b : upperArm.Up);
        forearm.Rotate(forearm_OffsetRotation);

        if (handMatchesTargetRotation)
        {
            hand.Rotation = target.Rotation;
            hand.Rotate(hand_OffsetRotation);
        }

        if (debug)
        {
            DebugLines.Add((forearm.Position, elbow.Position, "blue"));
            DebugLines.Add((upperArm.Position, target.Position, "red"));
        }
    }
}
