using System.Numerics;

namespace Velmora.Engine.Core;

/// <summary>
/// The bones of a humanoid figure, by role, with the pose they had when the rig was made (its rest pose). Each
/// bone is a transform of the figure's hierarchy; a bone's forward is its local +Z, its up its local +Y, and an
/// arm bone points along its +Z to the next bone. An <see cref="Animator"/> with a rig puts the bones back to rest
/// before its clip each frame, and runs the inverse-kinematics pass over them (see <see cref="Animator"/>).
/// </summary>
public sealed class HumanoidRig
{
    readonly Dictionary<HumanBone, Transform> bones = new();
    readonly Dictionary<HumanBone, Quaternion> rest = new();

    /// <summary>Most the head turns from its animated pose toward a look-at point, degrees.</summary>
    public float HeadTurnLimit { get; init; } = 80f;

    /// <summary>Gives <paramref name="bone"/> to the rig, keeping its present local rotation as the rest pose.</summary>
    public HumanoidRig With(HumanBone bone, Transform t)
    {
        bones[bone] = t;
        rest[bone] = t.LocalRotation;
        return this;
    }

    public Transform? this[HumanBone bone] => bones.TryGetValue(bone, out var t) ? t : null;

    public bool Has(HumanBone bone) => bones.ContainsKey(bone);

    /// <summary>The rest rotation of a bone, relative to its parent.</summary>
    public Quaternion RestRotation(HumanBone bone) => rest[bone];

    /// <summary>Puts every bone back to its rest rotation.</summary>
    public void Rest()
    {
        foreach (var (bone, t) in bones) t.LocalRotation = rest[bone];
    }
}
