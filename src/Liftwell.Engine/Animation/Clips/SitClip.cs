using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>Seated: thighs level and forward, shins down to the floor, hands resting on the thighs, breathing.</summary>
internal sealed class SitClip : AnimationClip
{
    public SitClip() : base("Sit", 4f, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float breath = MathF.Sin(phase * Joint.Tau);
        pose[HumanBone.LeftUpperLeg] = Joint.Limb(88f, 5f, 0f, -1f);
        pose[HumanBone.RightUpperLeg] = Joint.Limb(88f, 5f, 0f, 1f);
        pose[HumanBone.LeftLowerLeg] = Joint.Knee(88f);
        pose[HumanBone.RightLowerLeg] = Joint.Knee(88f);
        pose[HumanBone.Spine] = Joint.Lean(-3f + 0.6f * breath);
        pose[HumanBone.Chest] = Joint.Lean(4f - 1.2f * breath);
        pose[HumanBone.Head] = Joint.Lean(3f);
        pose[HumanBone.LeftUpperArm] = Joint.Limb(28f, 8f, 0f, -1f);
        pose[HumanBone.RightUpperArm] = Joint.Limb(28f, 8f, 0f, 1f);
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(48f + 2f * breath);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(48f + 2f * breath);
        // Shins vertical with the feet flat: the hip joints sit one shin plus ankle above the floor.
        float hips = rig.AnkleHeight + rig.LowerLegLength + rig.HipJointDrop;
        pose.HipsPosition = new Vector3(rig.HipsRest.X, hips, rig.HipsRest.Z);
    }
}
