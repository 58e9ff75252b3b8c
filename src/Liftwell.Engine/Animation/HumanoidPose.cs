using System.Numerics;

namespace Liftwell.Engine.Animation;

/// <summary>
/// A pose of a humanoid: the local rotation of every <see cref="HumanBone"/> (identity is the standing
/// rest pose, arms hanging) and the local position of the hips in the character's root space. Clips
/// write poses; the animator blends them and hands the result to the rig. Reused, never allocated per frame.
/// </summary>
public sealed class HumanoidPose
{
    private readonly Quaternion[] rotations = new Quaternion[BoneMask.BoneCount];

    public HumanoidPose() => Array.Fill(rotations, Quaternion.Identity);

    /// <summary>Local position of the hips bone under the character's root.</summary>
    public Vector3 HipsPosition;

    public Quaternion this[HumanBone bone]
    {
        get => rotations[(int)bone];
        set => rotations[(int)bone] = value;
    }

    internal Quaternion Rotation(int boneIndex) => rotations[boneIndex];

    /// <summary>Back to the rest pose: every rotation identity, the hips at their rest position.</summary>
    public void Reset(in RigMeasures rig)
    {
        Array.Fill(rotations, Quaternion.Identity);
        HipsPosition = rig.HipsRest;
    }

    public void CopyFrom(HumanoidPose other)
    {
        other.rotations.AsSpan().CopyTo(rotations);
        HipsPosition = other.HipsPosition;
    }

    /// <summary>Moves this pose toward <paramref name="target"/> by <paramref name="weight"/> (0 keeps this, 1 gives the target).</summary>
    public void BlendToward(HumanoidPose target, float weight) => BlendToward(target, weight, BoneMask.All, blendHips: true);

    /// <summary>Like <see cref="BlendToward(HumanoidPose, float)"/>, for the bones in <paramref name="mask"/> only.</summary>
    public void BlendToward(HumanoidPose target, float weight, BoneMask mask, bool blendHips)
    {
        if (weight <= 0f) return;
        if (weight >= 1f)
        {
            for (int i = 0; i < rotations.Length; i++)
                if (mask.Contains(i)) rotations[i] = target.rotations[i];
            if (blendHips) HipsPosition = target.HipsPosition;
            return;
        }
        for (int i = 0; i < rotations.Length; i++)
            if (mask.Contains(i)) rotations[i] = Quaternion.Lerp(rotations[i], target.rotations[i], weight);
        if (blendHips) HipsPosition = Vector3.Lerp(HipsPosition, target.HipsPosition, weight);
    }
}
