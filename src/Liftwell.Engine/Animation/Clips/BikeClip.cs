using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>
/// On an exercise bike: seated on the saddle, leaning forward with the hands on the bars, feet going
/// round the crank in opposition (solved as two-bone legs so the feet stay on the pedals).
/// </summary>
internal sealed class BikeClip : AnimationClip
{
    // Crank centre below and ahead of the hip joints, and its radius, as shares of the leg length.
    private const float CrankAhead = 0.3f, CrankBelow = 0.68f, CrankRadius = 0.2f;
    // Height of the crank centre above the root's floor, as a share of the leg length.
    private const float CrankHeight = 0.32f;

    public BikeClip() : base("Bike", 1f, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float leg = rig.LegLength;
        float angle = phase * Joint.Tau;
        Leg(pose, rig, angle, HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot, -1f);
        Leg(pose, rig, angle + MathF.PI, HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot, 1f);

        float rock = MathF.Sin(angle);
        pose[HumanBone.Spine] = Joint.Lean(18f, 2f * rock);
        pose[HumanBone.Chest] = Joint.Lean(12f, -2f * rock);
        pose[HumanBone.Head] = Joint.Lean(-22f);
        pose[HumanBone.LeftUpperArm] = Joint.Limb(58f, 8f, 0f, -1f);
        pose[HumanBone.RightUpperArm] = Joint.Limb(58f, 8f, 0f, 1f);
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(22f + 3f * rock);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(22f - 3f * rock);

        float hips = leg * (CrankHeight + CrankBelow) + rig.HipJointDrop;
        pose.HipsPosition = new Vector3(rig.HipsRest.X, hips, rig.HipsRest.Z);
    }

    private static void Leg(HumanoidPose pose, in RigMeasures rig, float angle, HumanBone upper, HumanBone lower, HumanBone foot, float side)
    {
        float leg = rig.LegLength;
        float ahead = leg * (CrankAhead + CrankRadius * MathF.Cos(angle));
        float below = leg * (CrankBelow - CrankRadius * MathF.Sin(angle)) - rig.AnkleHeight;
        Joint.SolveLeg(rig, ahead, below, out float thigh, out float knee);
        pose[upper] = Joint.Limb(thigh, 4f, 0f, side);
        pose[lower] = Joint.Knee(knee);
        pose[foot] = Joint.Ankle(thigh - knee + 12f);
    }
}
