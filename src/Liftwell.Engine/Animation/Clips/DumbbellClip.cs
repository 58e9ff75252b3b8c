/*
 * Poses a looping curl in which a single value from the phase scales everything that moves,
 * keeping both arms, the torso and the hips in step while the legs hold a fixed stance.
 */
using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>Standing dumbbell curls: both forearms come up together from the thighs to the shoulders and down again.</summary>
internal sealed class DumbbellClip : AnimationClip
{
    public DumbbellClip() : base("Dumbbell", 2.2f, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float curl = Joint.Wave(phase);
        pose[HumanBone.LeftUpperArm] = Joint.Limb(6f + 12f * curl, 8f, 0f, -1f);
        pose[HumanBone.RightUpperArm] = Joint.Limb(6f + 12f * curl, 8f, 0f, 1f);
        // The elbow carries most of the lift: 10 at curl 0, 135 at curl 1, while the upper arm
        // only goes from 6 to 18.
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(10f + 125f * curl);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(10f + 125f * curl);
        pose[HumanBone.LeftHand] = Joint.Elbow(-10f * curl);
        pose[HumanBone.RightHand] = Joint.Elbow(-10f * curl);
        pose[HumanBone.Spine] = Joint.Lean(-2f * curl);
        pose[HumanBone.Chest] = Joint.Lean(-3f * curl);
        pose[HumanBone.Head] = Joint.Lean(4f);
        pose[HumanBone.LeftUpperLeg] = Joint.Limb(0f, 6f, 0f, -1f);
        pose[HumanBone.RightUpperLeg] = Joint.Limb(0f, 6f, 0f, 1f);
        pose[HumanBone.LeftLowerLeg] = Joint.Knee(6f);
        pose[HumanBone.RightLowerLeg] = Joint.Knee(6f);
        // These angles repeat the thigh 0 and knee 6 set above; change them together, or the hip
        // height no longer matches the legs.
        float hips = Joint.GroundedHips(rig, 0f, 6f, 0f, 6f) - 0.01f * curl;
        pose.HipsPosition = new Vector3(rig.HipsRest.X, hips, rig.HipsRest.Z);
    }
}
