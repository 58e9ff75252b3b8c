using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Animation;

/// <summary>
/// A humanoid skeleton of real bone transforms under its object, posed by the animator each frame.
/// Objects parented to a bone (a hand, say) follow it.
/// <para>Rest pose: the character stands on its root's floor (y = 0) facing +z, right hand toward +x, arms
/// hanging; every bone's rest local rotation is identity and poses only turn bones (and move the hips).
/// Build one with <see cref="Build(GameObject, RigProportions?, AnimatorController?)"/>.</para>
/// </summary>
public sealed partial class HumanoidRig : Behaviour
{
    public Transform? Hips, Spine, Chest, Head;
    public Transform? LeftUpperArm, LeftLowerArm, LeftHand;
    public Transform? RightUpperArm, RightLowerArm, RightHand;
    public Transform? LeftUpperLeg, LeftLowerLeg, LeftFoot;
    public Transform? RightUpperLeg, RightLowerLeg, RightFoot;

    /// <summary>The proportions the rig was built with (used for the body's depth when it lies down).</summary>
    public RigProportions? Proportions;

    /// <summary>Local position of the hips when standing; taken from the hips bone at first use when not set.</summary>
    public Vector3? HipsRestPosition;

    private Transform?[]? bones;
    private RigMeasures measures;

    /// <summary>The bone transform for <paramref name="bone"/>, or null when the rig lacks it.</summary>
    public Transform? GetBone(HumanBone bone) => bone switch
    {
        HumanBone.Hips => Hips,
        HumanBone.Spine => Spine,
        HumanBone.Chest => Chest,
        HumanBone.Head => Head,
        HumanBone.LeftUpperArm => LeftUpperArm,
        HumanBone.LeftLowerArm => LeftLowerArm,
        HumanBone.LeftHand => LeftHand,
        HumanBone.RightUpperArm => RightUpperArm,
        HumanBone.RightLowerArm => RightLowerArm,
        HumanBone.RightHand => RightHand,
        HumanBone.LeftUpperLeg => LeftUpperLeg,
        HumanBone.LeftLowerLeg => LeftLowerLeg,
        HumanBone.LeftFoot => LeftFoot,
        HumanBone.RightUpperLeg => RightUpperLeg,
        HumanBone.RightLowerLeg => RightLowerLeg,
        HumanBone.RightFoot => RightFoot,
        _ => null,
    };

    /// <summary>Lengths of this rig, measured from its rest pose once.</summary>
    public RigMeasures Measures
    {
        get
        {
            if (bones is null) RefreshBones();
            return measures;
        }
    }

    /// <summary>Re-reads the bone fields and measures the rest pose again (after bones were swapped by code).</summary>
    public void RefreshBones()
    {
        bones ??= new Transform?[BoneMask.BoneCount];
        for (int i = 0; i < bones.Length; i++) bones[i] = GetBone((HumanBone)i);
        measures = Measure();
    }

    /// <summary>Gives the bones the rotations of <paramref name="pose"/> and the hips its position.</summary>
    public void ApplyPose(HumanoidPose pose)
    {
        if (bones is null) RefreshBones();
        var list = bones!;
        for (int i = 0; i < list.Length; i++)
        {
            var bone = list[i];
            if (bone is null) continue;
            var q = pose.Rotation(i);
            if (bone.LocalRotation != q) bone.LocalRotation = q;
        }
        var hips = list[(int)HumanBone.Hips];
        if (hips is not null && hips.LocalPosition != pose.HipsPosition) hips.LocalPosition = pose.HipsPosition;
    }

    private RigMeasures Measure()
    {
        var fallback = (Proportions ?? RigProportions.Default).Measures();
        var hipsRest = HipsRestPosition ?? Hips?.LocalPosition ?? fallback.HipsRest;
        HipsRestPosition = hipsRest;
        var upperLeg = LeftUpperLeg ?? RightUpperLeg;
        var lowerLeg = LeftLowerLeg ?? RightLowerLeg;
        var foot = LeftFoot ?? RightFoot;
        var lowerArm = LeftLowerArm ?? RightLowerArm;
        var hand = LeftHand ?? RightHand;
        float upperLegLength = lowerLeg is not null ? lowerLeg.LocalPosition.Length() : fallback.UpperLegLength;
        float lowerLegLength = foot is not null ? foot.LocalPosition.Length() : fallback.LowerLegLength;
        float drop = upperLeg is not null ? -upperLeg.LocalPosition.Y : fallback.HipJointDrop;
        return new RigMeasures
        {
            HipsRest = hipsRest,
            HipJointDrop = drop,
            HipHalfWidth = upperLeg is not null ? MathF.Abs(upperLeg.LocalPosition.X) : fallback.HipHalfWidth,
            UpperLegLength = upperLegLength,
            LowerLegLength = lowerLegLength,
            AnkleHeight = MathF.Max(0f, hipsRest.Y - drop - upperLegLength - lowerLegLength),
            UpperArmLength = lowerArm is not null ? lowerArm.LocalPosition.Length() : fallback.UpperArmLength,
            LowerArmLength = hand is not null ? hand.LocalPosition.Length() : fallback.LowerArmLength,
            BodyHalfDepth = fallback.BodyHalfDepth,
        };
    }
}
