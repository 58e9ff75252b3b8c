/*
 * Numbers the bones 0 to 15 and packs sets of them into a uint, where a bone's enum value is its
 * bit position. The order of the members therefore fixes both pose indices and mask bits.
 * HumanoidController uses the Arms mask to keep the carrying layer off the rest of the body.
 */
namespace Liftwell.Engine.Animation;

/// <summary>The bones of a <see cref="HumanoidRig"/>, in parent-before-child order (used as pose indices).</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}

/// <summary>A set of <see cref="HumanBone"/>s, used to limit an animator layer to part of the body.</summary>
public readonly record struct BoneMask(uint Bits)
{
    /// <summary>
    /// Derived from the last member, so RightFoot must stay last or this must change with it.
    /// </summary>
    public const int BoneCount = (int)HumanBone.RightFoot + 1;

    public static BoneMask None => new(0);
    /// <summary>
    /// With 16 bones this is (1 &lt;&lt; 16) - 1 = 0xFFFF.
    /// </summary>
    public static BoneMask All => new((1u << BoneCount) - 1);

    public static BoneMask Arms => Of(HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand);

    public static BoneMask Legs => Of(HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot);

    /// <summary>
    /// Repeated bones set the same bit again, and an empty list gives None.
    /// </summary>
    public static BoneMask Of(params HumanBone[] bones)
    {
        uint bits = 0;
        foreach (var b in bones) bits |= 1u << (int)b;
        return new BoneMask(bits);
    }

    public bool Contains(HumanBone bone) => (Bits & (1u << (int)bone)) != 0;
    public bool Contains(int boneIndex) => (Bits & (1u << boneIndex)) != 0;

    public BoneMask With(HumanBone bone) => new(Bits | (1u << (int)bone));
    public static BoneMask operator |(BoneMask a, BoneMask b) => new(a.Bits | b.Bits);
}
