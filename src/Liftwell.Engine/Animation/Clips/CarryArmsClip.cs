namespace Liftwell.Engine.Animation.Clips;

/// <summary>Arms held forward and a little up, forearms raised, hands under a stack carried in front of the chest.</summary>
internal sealed class CarryArmsClip : AnimationClip
{
    public CarryArmsClip() : base("CarryArms", 2f, loop: true) { }

    public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose)
    {
        float breath = MathF.Sin(phase * Joint.Tau);
        pose[HumanBone.LeftUpperArm] = Joint.Limb(58f + 2f * breath, 12f, -10f, -1f);
        pose[HumanBone.RightUpperArm] = Joint.Limb(58f + 2f * breath, 12f, -10f, 1f);
        pose[HumanBone.LeftLowerArm] = Joint.Elbow(50f);
        pose[HumanBone.RightLowerArm] = Joint.Elbow(50f);
        pose[HumanBone.LeftHand] = Joint.Elbow(-20f);
        pose[HumanBone.RightHand] = Joint.Elbow(-20f);
    }
}
