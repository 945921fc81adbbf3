namespace Velmora.Engine.Core;

/// <summary>The bones of a humanoid rig that the animation system knows by role.</summary>
public enum HumanBone
{
    Spine, Neck, Head,
    LeftUpperArm, LeftLowerArm, LeftHand,
    RightUpperArm, RightLowerArm, RightHand,
}
