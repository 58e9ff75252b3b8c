/*
 * Poses a one-shot cheer purely from the phase: one sine, split into its positive and negative
 * halves, drives legs, torso and hip height, and a second at twice its rate pumps the arms.
 */
using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>A cheer after a good workout: two crouch-and-jump hops with both arms thrown up in a V.</summary>
internal sealed class CheerClip : AnimationClip
{
    public CheerClip() : base("Cheer", 1.6f, loop: false) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float hop = MathF.Sin(phase * 2f * Joint.Tau);       // two hops: down (crouch) and up (air)
        // Splitting the sine means crouch and air are never both above zero. Air peaks at phase
        // 0.125 and 0.625, crouch at 0.375 and 0.875, where the thighs reach 35 and the knees 60.
        float crouch = MathF.Max(0f, -hop);
        float air = MathF.Max(0f, hop);
        float pump = MathF.Sin(phase * 4f * Joint.Tau);

        float thigh = 35f * crouch, knee = 60f * crouch;
        pose[HumanBone.LeftUpperLeg] = Joint.Limb(thigh, 4f + 4f * air, 0f, -1f);
        pose[HumanBone.RightUpperLeg] = Joint.Limb(thigh, 4f + 4f * air, 0f, 1f);
        pose[HumanBone.LeftLowerLeg] = Joint.Knee(knee + 10f * air);
        pose[HumanBone.RightLowerLeg] = Joint.Knee(knee + 10f * air);
        pose[HumanBone.LeftFoot] = Joint.Ankle(thigh - knee + 25f * air);
        pose[HumanBone.RightFoot] = Joint.Ankle(thigh - knee + 25f * air);

        float raise = 148f + 8f * pump;
        pose[HumanBone.LeftUpperArm] = Joint.Limb(15f, raise, 0f, -1f);
        pose[HumanBone.RightUpperArm] = Joint.Limb(15f, raise, 0f, 1f);
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(12f + 10f * pump);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(12f + 10f * pump);
        pose[HumanBone.Spine] = Joint.Lean(12f * crouch);
        pose[HumanBone.Chest] = Joint.Lean(-6f * air);
        pose[HumanBone.Head] = Joint.Lean(-12f);

        // Takes only the crouch angles, which are zero in the air, so a jump peaks 0.16 above the
        // straight-leg height.
        float ground = Joint.GroundedHips(rig, thigh, knee, thigh, knee);
        pose.HipsPosition = new Vector3(rig.HipsRest.X, ground + 0.16f * air, rig.HipsRest.Z);
    }
}
