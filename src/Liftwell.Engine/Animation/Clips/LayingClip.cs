using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>
/// Lying flat on the back, face up, across the root (head toward -x), the back on the root's floor: a client
/// being carried lies across its carrier's arms.
/// </summary>
internal sealed class LayingClip : AnimationClip
{
    public LayingClip() : base("Laying", 3f, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float breath = MathF.Sin(phase * Joint.Tau);
        pose[HumanBone.Hips] = Joint.Lean(-90f, turn: 90f);
        pose[HumanBone.Chest] = Joint.Lean(-1.5f * breath);
        pose[HumanBone.Head] = Joint.Lean(22f);
        pose[HumanBone.LeftUpperArm] = Joint.Limb(4f, 10f, 0f, -1f);
        pose[HumanBone.RightUpperArm] = Joint.Limb(4f, 10f, 0f, 1f);
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(12f);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(12f);
        pose[HumanBone.LeftUpperLeg] = Joint.Limb(4f, 4f, 0f, -1f);
        pose[HumanBone.RightUpperLeg] = Joint.Limb(4f, 4f, 0f, 1f);
        pose[HumanBone.LeftLowerLeg] = Joint.Knee(6f);
        pose[HumanBone.RightLowerLeg] = Joint.Knee(6f);
        pose[HumanBone.LeftFoot] = Joint.Ankle(25f);
        pose[HumanBone.RightFoot] = Joint.Ankle(25f);
        // A little above the back's depth: the big head, resting on the floor, reaches lower than the back.
        pose.HipsPosition = new Vector3(rig.HipsRest.X, rig.BodyHalfDepth * 1.3f, rig.HipsRest.Z);
    }
}
