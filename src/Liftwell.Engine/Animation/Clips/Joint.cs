using System.Numerics;

namespace Liftwell.Engine.Animation.Clips;

/// <summary>
/// Bone rotations in body terms, in degrees, for the rest pose of <see cref="HumanoidRig"/> (limbs
/// hanging down, the body facing +z). Side is -1 for left bones and +1 for right ones.
/// </summary>
internal static class Joint
{
    public const float Deg = MathF.PI / 180f;
    public const float Tau = MathF.PI * 2f;

    private static Quaternion X(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * Deg);
    private static Quaternion Y(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg);
    private static Quaternion Z(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg);

    /// <summary>
    /// An arm or leg bone: first turned about its own length by <paramref name="twist"/> (positive turns
    /// its front outward), then swung <paramref name="forward"/> (toward +z; 180 points it up) and finally
    /// <paramref name="outward"/>, away from the body's middle.
    /// </summary>
    public static Quaternion Limb(float forward, float outward, float twist, float side) =>
        Z(side * outward) * X(-forward) * Y(side * twist);

    /// <summary>Elbow: the forearm bends forward (toward the front of the upper arm).</summary>
    public static Quaternion Elbow(float degrees) => X(-degrees);

    /// <summary>Knee: the shin bends backward.</summary>
    public static Quaternion Knee(float degrees) => X(degrees);

    /// <summary>Ankle: the toes point down by <paramref name="degrees"/>.</summary>
    public static Quaternion Ankle(float degrees) => X(degrees);

    /// <summary>An upright bone (hips, spine, chest, head): leans forward, tilts to the right, turns to the right.</summary>
    public static Quaternion Lean(float forward, float right = 0f, float turn = 0f) => Y(turn) * Z(-right) * X(forward);

    /// <summary>Height from hip joint down to ankle of a leg swung <paramref name="thigh"/> degrees forward with the knee bent <paramref name="knee"/>.</summary>
    public static float LegReach(in RigMeasures rig, float thigh, float knee) =>
        rig.UpperLegLength * MathF.Cos(thigh * Deg) + rig.LowerLegLength * MathF.Cos((thigh - knee) * Deg);

    /// <summary>Hips height that puts the lower of the two feet on the floor.</summary>
    public static float GroundedHips(in RigMeasures rig, float leftThigh, float leftKnee, float rightThigh, float rightKnee) =>
        rig.AnkleHeight + rig.HipJointDrop + MathF.Max(LegReach(rig, leftThigh, leftKnee), LegReach(rig, rightThigh, rightKnee));

    // Shortest leg bone that can bend: the reach is kept a millimetre inside both ends of what the leg spans.
    private const float MinBone = 1e-3f;

    /// <summary>
    /// Two-bone leg in the body's side plane: thigh and knee angles (degrees) that put the ankle at
    /// <paramref name="forward"/> ahead of and <paramref name="down"/> below the hip joint (clamped to reach).
    /// </summary>
    public static void SolveLeg(in RigMeasures rig, float forward, float down, out float thigh, out float knee)
    {
        float a = rig.UpperLegLength, b = rig.LowerLegLength;
        float toTarget = MathF.Atan2(forward, down);
        if (!(a >= MinBone) || !(b >= MinBone))
        {
            // A leg with a bone of no length (a rig built by hand) cannot bend: it points at the target, straight.
            thigh = toTarget / Deg;
            knee = 0f;
            return;
        }
        float d = MathF.Sqrt(forward * forward + down * down);
        d = Math.Clamp(d, MathF.Abs(a - b) + 1e-3f, a + b - 1e-3f);
        float atHip = MathF.Acos(Math.Clamp((a * a + d * d - b * b) / (2f * a * d), -1f, 1f));
        float atKnee = MathF.Acos(Math.Clamp((a * a + b * b - d * d) / (2f * a * b), -1f, 1f));
        thigh = (toTarget + atHip) / Deg;
        knee = (MathF.PI - atKnee) / Deg;
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>0 → 1 → 0 over one cycle, easing at both ends.</summary>
    public static float Wave(float phase) => 0.5f - 0.5f * MathF.Cos(phase * Tau);
}
