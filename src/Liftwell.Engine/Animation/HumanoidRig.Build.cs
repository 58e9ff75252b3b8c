using System.Numerics;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Animation;

// Building a complete animated character on an object: bones, rig, body and animator.
public sealed partial class HumanoidRig
{
    /// <summary>
    /// Builds a character on <paramref name="root"/> (live or part of a template) with default colours:
    /// blue clothes, light skin, dark brown hair, trousers and shoes. See the overload with materials.
    /// </summary>
    public static HumanoidRig Build(GameObject root, RigProportions? proportions = null, AnimatorController? controller = null) =>
        Build(root,
            new Material("Clothing", Color.FromHex("#3F7FD9")),
            new Material("Skin", Color.FromHex("#F2C6A0")),
            new Material("Hair", Color.FromHex("#4A3426")),
            proportions, controller);

    /// <summary>
    /// Builds a character on <paramref name="root"/>: the bone hierarchy as child objects (Hips, Spine,
    /// Chest, Head, Left/Right UpperArm, LowerArm, Hand, UpperLeg, LowerLeg, Foot), a <see cref="HumanoidRig"/>
    /// for them, a <see cref="SkinnedMeshRenderer"/> drawing the body from low-poly shapes on the bones
    /// (slot 0 <paramref name="clothing"/>: torso and hips; slot 1 <paramref name="skin"/>: head, arms and
    /// hands; slot 2 <paramref name="hair"/>: hair, eyes, legs and shoes) and an <see cref="Animator"/>
    /// with <paramref name="controller"/> (a new <see cref="HumanoidController.Create"/> when null). The
    /// character stands on the root's floor (y = 0), faces +z and has its right hand toward +x. The
    /// renderer copies the materials when it goes live, so the caller's materials stay untouched. The hand
    /// bones sit in the middle of the palms: an object parented to one at its origin is held in the fist.
    /// </summary>
    public static HumanoidRig Build(GameObject root, Material clothing, Material skin, Material hair,
        RigProportions? proportions = null, AnimatorController? controller = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(clothing);
        ArgumentNullException.ThrowIfNull(skin);
        ArgumentNullException.ThrowIfNull(hair);
        if (!root.IsAlive()) throw new ArgumentException("Cannot build a character on a destroyed object.", nameof(root));
        if (root.GetComponent<HumanoidRig>() is not null)
            throw new ArgumentException($"'{root.Name}' already has a humanoid rig.", nameof(root));
        var p = proportions ?? RigProportions.Default;
        p.Validate(root.Name);
        controller ??= HumanoidController.Create();

        var world = root.World;
        Transform Bone(HumanBone bone, Transform parent, Vector3 localPosition)
        {
            var t = world.CreateObject(bone.ToString(), parent).Transform;
            t.LocalPosition = localPosition;
            return t;
        }

        var hipsRest = new Vector3(0, p.HipsHeight, 0);
        var hips = Bone(HumanBone.Hips, root.Transform, hipsRest);
        var spine = Bone(HumanBone.Spine, hips, p.SpineOffset);
        var chest = Bone(HumanBone.Chest, spine, p.ChestOffset);
        var head = Bone(HumanBone.Head, chest, p.HeadOffset);
        var down = -Vector3.UnitY;
        var lUpperArm = Bone(HumanBone.LeftUpperArm, chest, p.ShoulderOffset(-1));
        var lLowerArm = Bone(HumanBone.LeftLowerArm, lUpperArm, down * p.UpperArm);
        var lHand = Bone(HumanBone.LeftHand, lLowerArm, down * (p.LowerArm + p.WristToPalm));
        var rUpperArm = Bone(HumanBone.RightUpperArm, chest, p.ShoulderOffset(1));
        var rLowerArm = Bone(HumanBone.RightLowerArm, rUpperArm, down * p.UpperArm);
        var rHand = Bone(HumanBone.RightHand, rLowerArm, down * (p.LowerArm + p.WristToPalm));
        var lUpperLeg = Bone(HumanBone.LeftUpperLeg, hips, p.HipJointOffset(-1));
        var lLowerLeg = Bone(HumanBone.LeftLowerLeg, lUpperLeg, down * p.UpperLeg);
        var lFoot = Bone(HumanBone.LeftFoot, lLowerLeg, down * p.LowerLeg);
        var rUpperLeg = Bone(HumanBone.RightUpperLeg, hips, p.HipJointOffset(1));
        var rLowerLeg = Bone(HumanBone.RightLowerLeg, rUpperLeg, down * p.UpperLeg);
        var rFoot = Bone(HumanBone.RightFoot, rLowerLeg, down * p.LowerLeg);

        var rig = root.AddComponent<HumanoidRig>(r =>
        {
            r.Hips = hips; r.Spine = spine; r.Chest = chest; r.Head = head;
            r.LeftUpperArm = lUpperArm; r.LeftLowerArm = lLowerArm; r.LeftHand = lHand;
            r.RightUpperArm = rUpperArm; r.RightLowerArm = rLowerArm; r.RightHand = rHand;
            r.LeftUpperLeg = lUpperLeg; r.LeftLowerLeg = lLowerLeg; r.LeftFoot = lFoot;
            r.RightUpperLeg = rUpperLeg; r.RightLowerLeg = rLowerLeg; r.RightFoot = rFoot;
            r.Proportions = p;
            r.HipsRestPosition = hipsRest;
        });
        root.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Parts = HumanoidBody.Parts(rig, p);
            r.SetSharedMaterials(clothing, skin, hair);
            r.CastShadow = true;
        });
        root.AddComponent<Animator>(a =>
        {
            a.Controller = controller;
            a.Rig = rig;
        });
        return rig;
    }
}
