using System.Numerics;

namespace Liftwell.Engine.Animation;

/// <summary>
/// Body proportions for <see cref="HumanoidRig.Build(Scene.GameObject, RigProportions?, AnimatorController?)"/>,
/// in metres before <see cref="Scale"/>. The defaults make a friendly, big-headed character about 1.72 m
/// tall: sole to hips joint 0.86, torso 0.48, head 0.32.
/// </summary>
[Serializable]
public sealed class RigProportions
{
    /// <summary>Multiplies every length (1 = the 1.7 m adult).</summary>
    public float Scale = 1f;

    /// <summary>Hip joint to ankle.</summary>
    public float LegLength = 0.78f;

    /// <summary>Shoulder to wrist.</summary>
    public float ArmLength = 0.54f;

    /// <summary>Hips bone to the base of the head.</summary>
    public float TorsoLength = 0.48f;

    /// <summary>Diameter of the head.</summary>
    public float HeadSize = 0.32f;

    /// <summary>Distance between the shoulder joints.</summary>
    public float ShoulderWidth = 0.46f;

    /// <summary>Distance between the hip joints.</summary>
    public float HipWidth = 0.2f;

    /// <summary>Thickness of torso and limbs (1 = normal, above 1 = stockier).</summary>
    public float Girth = 1f;

    /// <summary>Height of the ankle above the sole.</summary>
    public float AnkleHeight = 0.08f;

    public static RigProportions Default => new();

    internal const float HipJointDropShare = 0.125f; // of the torso length
    internal const float UpperLegShare = 0.51f;
    internal const float UpperArmShare = 0.52f;

    /// <summary>Total height from sole to the top of the head.</summary>
    public float Height => Scale * (AnkleHeight + LegLength + TorsoLength * (1f + HipJointDropShare) + HeadSize);

    internal float HipJointDrop => Scale * TorsoLength * HipJointDropShare;
    internal float HipsHeight => Scale * (AnkleHeight + LegLength) + HipJointDrop;

    // Hips -> spine -> chest -> head base split the torso 0.21 / 0.33 / 0.46; the shoulders sit 0.36 of
    // the torso above the chest bone.
    internal Vector3 SpineOffset => new(0, Scale * TorsoLength * 0.21f, 0);
    internal Vector3 ChestOffset => new(0, Scale * TorsoLength * 0.33f, 0);
    internal Vector3 HeadOffset => new(0, Scale * TorsoLength * 0.46f, 0);
    internal Vector3 ShoulderOffset(float side) => new(side * Scale * ShoulderWidth * 0.5f, Scale * TorsoLength * 0.36f, 0);
    internal Vector3 HipJointOffset(float side) => new(side * Scale * HipWidth * 0.5f, -HipJointDrop, 0);
    internal float UpperLeg => Scale * LegLength * UpperLegShare;
    internal float LowerLeg => Scale * LegLength * (1f - UpperLegShare);
    internal float UpperArm => Scale * ArmLength * UpperArmShare;
    internal float LowerArm => Scale * ArmLength * (1f - UpperArmShare);
    internal float BodyHalfDepth => Scale * 0.12f * Girth;
    // The hand bone sits in the palm, a little past the wrist, so what a hand holds sits in the fist.
    internal float WristToPalm => Scale * 0.05f;

    /// <summary>The measures of a rig built with these proportions.</summary>
    public RigMeasures Measures() => new()
    {
        HipsRest = new Vector3(0, HipsHeight, 0),
        HipJointDrop = HipJointDrop,
        HipHalfWidth = Scale * HipWidth * 0.5f,
        UpperLegLength = UpperLeg,
        LowerLegLength = LowerLeg,
        AnkleHeight = Scale * AnkleHeight,
        UpperArmLength = UpperArm,
        LowerArmLength = LowerArm + WristToPalm,
        BodyHalfDepth = BodyHalfDepth,
    };

    /// <summary>Throws when a length is not a positive finite number, naming the value and the object.</summary>
    internal void Validate(string owner)
    {
        Check(Scale, nameof(Scale)); Check(LegLength, nameof(LegLength)); Check(ArmLength, nameof(ArmLength));
        Check(TorsoLength, nameof(TorsoLength)); Check(HeadSize, nameof(HeadSize)); Check(ShoulderWidth, nameof(ShoulderWidth));
        Check(HipWidth, nameof(HipWidth)); Check(Girth, nameof(Girth)); Check(AnkleHeight, nameof(AnkleHeight));

        void Check(float v, string name)
        {
            if (!(v > 0f) || float.IsInfinity(v))
                throw new ArgumentException($"Rig proportions of '{owner}': {name} must be a positive length, not {v}.");
        }
    }
}
