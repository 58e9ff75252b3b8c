using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>
/// Boxing: fists up in a guard, left foot forward, bouncing on the knees; the right fist jabs in the first
/// half of the cycle, the left in the second, the torso turning into each punch.
/// </summary>
internal sealed class BoxingClip : AnimationClip
{
    public BoxingClip() : base("Boxing", 1f, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float wave = MathF.Sin(phase * Joint.Tau);
        float right = wave > 0f ? wave * wave : 0f;
        float left = wave < 0f ? wave * wave : 0f;
        Arm(pose, right, 1f, HumanBone.RightUpperArm, HumanBone.RightLowerArm);
        Arm(pose, left, -1f, HumanBone.LeftUpperArm, HumanBone.LeftLowerArm);

        float bounce = MathF.Abs(MathF.Sin(phase * 2f * Joint.Tau));
        pose[HumanBone.Spine] = Joint.Lean(6f, 0f, 16f * (left - right));
        pose[HumanBone.Chest] = Joint.Lean(4f, 0f, 10f * (left - right));
        pose[HumanBone.Head] = Joint.Lean(6f, 0f, -14f * (left - right));

        const float leftThigh = 16f, leftKnee = 22f, rightThigh = -12f, rightKnee = 16f;
        pose[HumanBone.LeftUpperLeg] = Joint.Limb(leftThigh, 6f, 0f, -1f);
        pose[HumanBone.RightUpperLeg] = Joint.Limb(rightThigh, 6f, 0f, 1f);
        pose[HumanBone.LeftLowerLeg] = Joint.Knee(leftKnee + 6f * (1f - bounce));
        pose[HumanBone.RightLowerLeg] = Joint.Knee(rightKnee + 6f * (1f - bounce));
        pose[HumanBone.LeftFoot] = Joint.Ankle(leftThigh - leftKnee);
        pose[HumanBone.RightFoot] = Joint.Ankle(rightThigh - rightKnee);
        float hips = Joint.GroundedHips(rig, leftThigh, leftKnee + 6f, rightThigh, rightKnee + 6f) + 0.02f * bounce;
        pose.HipsPosition = new Vector3(rig.HipsRest.X, hips, rig.HipsRest.Z);
    }

    // From the guard (fist by the chin) to a straight punch at shoulder height.
    private static void Arm(HumanoidPose pose, float punch, float side, HumanBone upper, HumanBone lower)
    {
        pose[upper] = Joint.Limb(Joint.Lerp(38f, 86f, punch), Joint.Lerp(18f, 4f, punch), Joint.Lerp(-35f, -8f, punch), side);
        pose[lower] = Joint.Elbow(Joint.Lerp(125f, 6f, punch));
    }
}
