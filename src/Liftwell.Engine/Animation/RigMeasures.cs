using System.Numerics;

namespace Liftwell.Engine.Animation;

/// <summary>
/// Lengths of a rig in its root's space, read once from the rest pose of its bones. Procedural clips use
/// them to keep feet on the floor, seat the hips and reach targets whatever the character's proportions.
/// </summary>
public readonly record struct RigMeasures
{
    /// <summary>Local position of the hips in the rest (standing) pose.</summary>
    public Vector3 HipsRest { get; init; }

    /// <summary>Height of the hip joints (tops of the upper legs) below the hips bone.</summary>
    public float HipJointDrop { get; init; }

    /// <summary>Half the distance between the hip joints.</summary>
    public float HipHalfWidth { get; init; }

    public float UpperLegLength { get; init; }
    public float LowerLegLength { get; init; }

    /// <summary>Height of the ankle (foot bone) above the sole.</summary>
    public float AnkleHeight { get; init; }

    public float UpperArmLength { get; init; }
    /// <summary>Elbow to the middle of the palm, where the hand bone sits.</summary>
    public float LowerArmLength { get; init; }

    /// <summary>Half the depth of the torso, how high the hips lie above the floor when the body lies on its back.</summary>
    public float BodyHalfDepth { get; init; }

    public float LegLength => UpperLegLength + LowerLegLength;

    /// <summary>Proportions of the default 1.7 m character (what clips assume when a rig has no bones to measure).</summary>
    public static RigMeasures Default => RigProportions.Default.Measures();
}
