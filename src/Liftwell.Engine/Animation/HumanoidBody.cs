/*
 * Describes a humanoid's visible body as a list of primitives, each tied to a bone with an offset,
 * a size and a material slot. Parts lists the torso and head first, then loops over both arms and
 * both legs so left and right get identical sizes. Limb places a capsule along a bone and passes
 * it to Part, which fills in the SkinPart.
 */
using System.Numerics;
using Liftwell.Engine.Rendering;

namespace Liftwell.Engine.Animation;

/// <summary>
/// The low-poly body of a built humanoid: one primitive per bone (two on the head for hair and eyes),
/// sized from the rig's proportions. Limbs hang down from their bone's origin; the face looks along +z.
/// </summary>
internal static class HumanoidBody
{
    public const int ClothingSlot = 0;
    public const int SkinSlot = 1;
    /// <summary>
    /// Also colours the eyes, legs and feet, so changing this slot's material affects more than the
    /// hair.
    /// </summary>
    public const int HairSlot = 2;

    public static List<SkinPart> Parts(HumanoidRig rig, RigProportions p)
    {
        // Girth enters only through g, which sets widths and depths; heights and the foot's length
        // do not grow with it.
        float s = p.Scale, g = p.Scale * p.Girth, h = p.HeadSize * p.Scale, ankle = p.AnkleHeight * p.Scale;
        float spineLength = p.ChestOffset.Y, chestLength = p.HeadOffset.Y;
        // 19 is 7 torso and head parts plus 3 for each of the two arms and two legs.
        var parts = new List<SkinPart>(19)
        {
            Part(rig.Hips, MeshShape.Box, new(0, -0.03f * s, 0), new(0.34f * g, 0.2f * s, 0.22f * g), ClothingSlot),
            Part(rig.Spine, MeshShape.Box, new(0, spineLength * 0.5f, 0), new(0.33f * g, spineLength + 0.04f * s, 0.21f * g), ClothingSlot),
            Part(rig.Chest, MeshShape.Box, new(0, chestLength * 0.45f, 0), new(0.4f * g, chestLength * 1.1f, 0.24f * g), ClothingSlot),
            Part(rig.Head, MeshShape.Sphere, new(0, h * 0.5f, 0), new(h, h * 1.04f, h), SkinSlot),
            Part(rig.Head, MeshShape.Sphere, new(0, h * 0.68f, -h * 0.06f), new(h * 1.06f, h * 0.75f, h * 1.06f), HairSlot),
            Part(rig.Head, MeshShape.Sphere, new(-h * 0.2f, h * 0.55f, h * 0.45f), new(h * 0.16f, h * 0.2f, h * 0.12f), HairSlot),
            Part(rig.Head, MeshShape.Sphere, new(h * 0.2f, h * 0.55f, h * 0.45f), new(h * 0.16f, h * 0.2f, h * 0.12f), HairSlot),
        };
        foreach (var (upperArm, lowerArm, hand) in new[] { (rig.LeftUpperArm, rig.LeftLowerArm, rig.LeftHand), (rig.RightUpperArm, rig.RightLowerArm, rig.RightHand) })
        {
            // The overlap is shared by both ends: the capsule is centred on the bone's length, so
            // 0.04 extends it 0.02 past each joint.
            parts.Add(Limb(upperArm, p.UpperArm, 0.11f * g, 0.04f * s, SkinSlot));
            parts.Add(Limb(lowerArm, p.LowerArm, 0.095f * g, 0.03f * s, SkinSlot));
            parts.Add(Part(hand, MeshShape.Sphere, Vector3.Zero, new(0.1f * g, 0.12f * s, 0.08f * g), SkinSlot));
        }
        foreach (var (upperLeg, lowerLeg, foot) in new[] { (rig.LeftUpperLeg, rig.LeftLowerLeg, rig.LeftFoot), (rig.RightUpperLeg, rig.RightLowerLeg, rig.RightFoot) })
        {
            parts.Add(Limb(upperLeg, p.UpperLeg, 0.16f * g, 0.06f * s, HairSlot));
            parts.Add(Limb(lowerLeg, p.LowerLeg, 0.13f * g, 0.04f * s, HairSlot));
            // The box spans from exactly one ankle height below the foot bone, where the sole is,
            // to 0.02 above it. Lengthwise it reaches from 0.06 behind the bone to 0.20 ahead
            // (both times Scale).
            parts.Add(Part(foot, MeshShape.Box, new(0, -ankle * 0.5f + 0.01f * s, 0.07f * s), new(0.12f * g, ankle + 0.02f * s, 0.26f * s), HairSlot));
        }
        return parts;
    }

    // A capsule from the bone's origin down its length, overlapping the next joint a little.
    private static SkinPart Limb(Scene.Transform? bone, float length, float thickness, float overlap, int slot) =>
        Part(bone, MeshShape.Capsule, new(0, -length * 0.5f, 0), new(thickness, length + overlap, thickness), slot);

    private static SkinPart Part(Scene.Transform? bone, MeshShape shape, Vector3 offset, Vector3 size, int slot) =>
        new() { Bone = bone, Shape = shape, Offset = offset, Size = size, MaterialSlot = slot };
}
