using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Animation;

// CONTRACT (engine runtime): the animation helper fills in the behaviour; keep these public members.

/// <summary>
/// A humanoid skeleton of real bone transforms under its object, posed by the animator each frame.
/// Objects parented to a bone (a hand, say) follow it.
/// </summary>
public sealed class HumanoidRig : Behaviour
{
    public Transform? Hips, Spine, Chest, Head;
    public Transform? LeftUpperArm, LeftLowerArm, LeftHand;
    public Transform? RightUpperArm, RightLowerArm, RightHand;
    public Transform? LeftUpperLeg, LeftLowerLeg, LeftFoot;
    public Transform? RightUpperLeg, RightLowerLeg, RightFoot;
}
