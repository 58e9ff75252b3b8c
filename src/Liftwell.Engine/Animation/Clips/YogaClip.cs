using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>
/// Tree pose, slowly: balanced on the straight left leg with the right foot against the left knee and the
/// right knee out to the side; the joined hands rise from the chest to overhead and sink back.
/// </summary>
internal sealed class YogaClip : AnimationClip
{
    public YogaClip() : base("Yoga", 8f, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float raise = Joint.Wave(phase);
        float sway = MathF.Sin(phase * 2f * Joint.Tau);

        pose[HumanBone.RightUpperLeg] = Joint.Limb(25f, 62f, 85f, 1f);
        pose[HumanBone.RightLowerLeg] = Joint.Knee(125f);
        pose[HumanBone.RightFoot] = Joint.Ankle(40f);
        pose[HumanBone.LeftUpperLeg] = Joint.Limb(0f, -2f, 0f, -1f);

        // Prayer at the chest (forearms turned in) to arms straight overhead.
        float forward = Joint.Lerp(32f, 172f, raise);
        float outward = Joint.Lerp(22f, 2f, raise);
        float twist = Joint.Lerp(-65f, 0f, raise);
        float elbow = Joint.Lerp(118f, 8f, raise);
        pose[HumanBone.LeftUpperArm] = Joint.Limb(forward, outward, twist, -1f);
        pose[HumanBone.RightUpperArm] = Joint.Limb(forward, outward, twist, 1f);
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(elbow);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(elbow);

        pose[HumanBone.Hips] = Joint.Lean(0f, 2f, 0f);
        pose[HumanBone.Spine] = Joint.Lean(0f, -2f + 1.2f * sway);
        pose[HumanBone.Chest] = Joint.Lean(-2f * raise, 0.8f * sway);
        pose[HumanBone.Head] = Joint.Lean(-8f * raise);
        // Weight over the standing (left) foot.
        pose.HipsPosition = new Vector3(rig.HipsRest.X - rig.HipHalfWidth * 0.8f, rig.HipsRest.Y, rig.HipsRest.Z);
    }
}
