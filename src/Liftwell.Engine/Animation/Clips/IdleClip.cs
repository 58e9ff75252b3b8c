/*
 * Computes a standing pose purely from the phase and the rig's measures, keeping nothing between
 * calls. Two sine waves drive it: breath moves the spine, chest, arms and hips together, and look
 * turns the head.
 */
using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>Standing at ease: slow breathing in the chest, arms swaying a little, the head looking about.</summary>
internal sealed class IdleClip : AnimationClip
{
    public IdleClip() : base("Idle", 4f, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float breath = MathF.Sin(phase * Joint.Tau);
        // Two whole turns per loop, so phase 1 gives the same angle as phase 0 and the loop closes
        // without a jump.
        float look = MathF.Sin(phase * Joint.Tau * 2f + 1f);
        pose[HumanBone.Spine] = Joint.Lean(1f + 0.6f * breath);
        pose[HumanBone.Chest] = Joint.Lean(-1.5f * breath);
        pose[HumanBone.Head] = Joint.Lean(2f, 0f, 4f * look);
        pose[HumanBone.LeftUpperArm] = Joint.Limb(2f, 5f + 2f * breath, 0f, -1f);
        pose[HumanBone.RightUpperArm] = Joint.Limb(2f, 5f + 2f * breath, 0f, 1f);
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(9f + 3f * breath);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(9f + 3f * breath);
        pose[HumanBone.LeftUpperLeg] = Joint.Limb(0f, 3f, 0f, -1f);
        pose[HumanBone.RightUpperLeg] = Joint.Limb(0f, 3f, 0f, 1f);
        // Breath runs from -1 to 1, so the hips sink 0 to 0.008 below rest and never rise above
        // it.
        pose.HipsPosition = rig.HipsRest - new Vector3(0, 0.004f * (1f + breath), 0);
    }
}
