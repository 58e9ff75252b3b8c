using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>
/// Walking and running in place: legs swing in opposition, knees lift on the forward swing, arms swing
/// against the legs, the torso turns with the shoulders. The hips sit so the lower foot is on the floor;
/// runs add a bounce when both feet are off it.
/// </summary>
internal sealed class GaitClip : AnimationClip
{
    public float LegSwing { get; init; }
    public float KneeLift { get; init; }
    public float KneeBase { get; init; }
    public float ArmSwing { get; init; }
    public float ElbowBend { get; init; }
    public float Lean { get; init; }
    public float Bounce { get; init; }

    public GaitClip(string name, float length) : base(name, length, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float angle = phase * Joint.Tau;
        float s = MathF.Sin(angle), c = MathF.Cos(angle);

        float leftThigh = LegSwing * s, rightThigh = -LegSwing * s;
        float leftKnee = KneeBase + KneeLift * MathF.Max(0f, c);
        float rightKnee = KneeBase + KneeLift * MathF.Max(0f, -c);
        pose[HumanBone.LeftUpperLeg] = Joint.Limb(leftThigh, 3f, 0f, -1f);
        pose[HumanBone.RightUpperLeg] = Joint.Limb(rightThigh, 3f, 0f, 1f);
        pose[HumanBone.LeftLowerLeg] = Joint.Knee(leftKnee);
        pose[HumanBone.RightLowerLeg] = Joint.Knee(rightKnee);
        pose[HumanBone.LeftFoot] = Joint.Ankle((leftThigh - leftKnee) * 0.8f);
        pose[HumanBone.RightFoot] = Joint.Ankle((rightThigh - rightKnee) * 0.8f);

        // The right arm swings forward with the left leg.
        float rightArm = ArmSwing * s, leftArm = -ArmSwing * s;
        pose[HumanBone.RightUpperArm] = Joint.Limb(rightArm, 7f, 0f, 1f);
        pose[HumanBone.LeftUpperArm] = Joint.Limb(leftArm, 7f, 0f, -1f);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(ElbowBend + 12f * MathF.Max(0f, s));
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(ElbowBend + 12f * MathF.Max(0f, -s));

        pose[HumanBone.Hips] = Joint.Lean(Lean * 0.3f, 0f, -5f * s);
        pose[HumanBone.Spine] = Joint.Lean(Lean * 0.4f, 0f, 4f * s);
        pose[HumanBone.Chest] = Joint.Lean(Lean * 0.3f, 0f, 5f * s);
        pose[HumanBone.Head] = Joint.Lean(-Lean * 0.8f, 0f, -3f * s);

        float hips = Joint.GroundedHips(rig, leftThigh, leftKnee, rightThigh, rightKnee) + Bounce * MathF.Abs(s);
        pose.HipsPosition = new Vector3(rig.HipsRest.X, hips, rig.HipsRest.Z);
    }
}
