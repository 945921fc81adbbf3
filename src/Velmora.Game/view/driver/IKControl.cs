using Velmora.Engine.Core;

namespace Velmora.view.driver;

/// <summary>
/// Hands the humanoid animator on its object the right-hand goal and the look-at point each time the animator asks
/// for inverse-kinematics goals. With <see cref="ikActive"/> clear it releases hand and head (all weights 0); a
/// target left empty leaves that goal as it was, the other still applies.
/// </summary>
public class IKControl : Component
{
    /// <summary>The humanoid animator on the same object, fetched on the first frame.</summary>
    public Animator? animator;
    /// <summary>Goals are applied while set.</summary>
    public bool ikActive;
    /// <summary>Where the right hand goes, position and rotation (optional).</summary>
    public Transform? rightHandObj;
    /// <summary>What the head looks at (optional).</summary>
    public Transform? lookObj;

    protected override void Start() => animator = GameObject.GetComponent<Animator>();

    protected override void OnIKGoals(int layerIndex)
    {
        if (animator == null) return;
        if (ikActive)
        {
            if (lookObj != null)
            {
                animator.SetLookAtWeight(1);
                animator.SetLookAtPosition(lookObj.Position);
            }
            if (rightHandObj != null)
            {
                animator.SetIKPositionWeight(HandGoal.RightHand, 1);
                animator.SetIKRotationWeight(HandGoal.RightHand, 1);
                animator.SetIKPosition(HandGoal.RightHand, rightHandObj.Position);
                animator.SetIKRotation(HandGoal.RightHand, rightHandObj.Rotation);
            }
        }
        else
        {
            animator.SetIKPositionWeight(HandGoal.RightHand, 0);
            animator.SetIKRotationWeight(HandGoal.RightHand, 0);
            animator.SetLookAtWeight(0);
        }
    }
}
