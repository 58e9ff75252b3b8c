/*
 * Checks that characters copied from a template are independent of it and of each other.
 * Template() builds one humanoid in a fresh world; the tests instantiate it, drive the copies'
 * Animators by a speed value or a named state, step the world, and compare bones, states and
 * materials. World.Animation.Count serves as the measure of who takes part in the animation step.
 * The last test copies a live, already posed character instead of a template.
 */
using System.Numerics;
using Liftwell.Engine.Animation;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;
using A = Liftwell.Engine.Animation.HumanoidAnimation;

namespace Liftwell.Engine.Tests.Animation;

public class AnimationTemplateTests
{
    /// <summary>
    /// One instance is shared by every character built here, so a test that changed it would leak
    /// into the others; the material test relies on it staying white.
    /// </summary>
    private static readonly Material Skin = new("Skin", Color.White);

    /// <summary>
    /// Build gives the template its rig, Animator and skinned renderer. The materials go in as
    /// shirt, skin and hair, which puts skin in slot 1. The world is returned too, because copies
    /// are made and stepped in it.
    /// </summary>
    private static (World world, GameObject template) Template()
    {
        var world = new World();
        var template = world.CreateTemplate("Client");
        HumanoidRig.Build(template, new Material("Shirt", Color.Blue), Skin, new Material("Hair", Color.Black));
        return (world, template);
    }

    [Fact]
    public void A_template_character_never_animates_and_its_copies_own_their_bones()
    {
        var (world, template) = Template();
        var templateRig = template.GetComponent<HumanoidRig>()!;
        var copy = world.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity);
        // Two characters exist but only one is counted: the template is not registered for
        // animation.
        Assert.Equal(1, world.Animation.Count);

        var rig = copy.GetComponent<HumanoidRig>()!;
        var animator = copy.GetComponent<Animator>()!;
        var body = copy.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Same(rig, animator.Rig);
        Assert.Same(template.GetComponent<Animator>()!.Controller, animator.Controller);
        for (int i = 0; i < BoneMask.BoneCount; i++)
        {
            // A bone reference still pointing into the template would make the copy's animation
            // move the template's skeleton.
            var bone = rig.GetBone((HumanBone)i)!;
            Assert.True(bone.IsChildOf(copy.Transform), $"{(HumanBone)i} belongs to the copy");
        }
        // The mesh parts keep bone references of their own, apart from the rig's, and these must
        // lead into the copy as well.
        Assert.All(body.Parts, p => Assert.True(p.Bone!.IsChildOf(copy.Transform)));

        animator.SetFloat(A.Speed, 1.6f);
        // Read before stepping, to show afterwards that animating the copy left the template's
        // hand alone.
        var templateHand = templateRig.RightHand!.LocalRotation;
        world.Step(Characters.Frame, 30);
        Assert.Equal(templateHand, templateRig.RightHand.LocalRotation);
        Assert.Equal(A.Move, animator.CurrentState);
        // The copy stands at x = 2, so its leftmost point lies within half a unit of that; a mesh
        // still following the template's bones at the origin would fall outside the range.
        Assert.InRange(Characters.BodyBounds(body).min.X, 1.5f, 2f);
    }

    [Fact]
    public void Two_copies_animate_independently()
    {
        var (world, template) = Template();
        var runner = world.Instantiate(template, new Vector3(-2, 0, 0), Quaternion.Identity).GetComponent<HumanoidRig>()!;
        var boxer = world.Instantiate(template, new Vector3(2, 0, 0), Quaternion.Identity).GetComponent<HumanoidRig>()!;
        // Gets no command and serves as the control: it must stay idle and nearly still while the
        // other two move.
        var stander = world.Instantiate(template, new Vector3(0, 0, 4), Quaternion.Identity).GetComponent<HumanoidRig>()!;
        runner.GetComponent<Animator>()!.SetFloat(A.Speed, 1.6f);
        boxer.GetComponent<Animator>()!.Play(A.Boxing);
        world.Step(Characters.Frame);

        // The limits lie well apart, above 0.2 for a moving hand and below 0.05 for an idle one,
        // so slight idle motion does not upset the test.
        Assert.True(Characters.Travel(world, runner, runner.RightHand!, 60) > 0.2f);
        Assert.True(Characters.Travel(world, stander, stander.RightHand!, 60) < 0.05f);
        Assert.True(Characters.Travel(world, boxer, boxer.RightHand!, 60) > 0.2f);
        Assert.Equal(A.Move, runner.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(A.Boxing, boxer.GetComponent<Animator>()!.CurrentState);
        Assert.Equal(A.Idle, stander.GetComponent<Animator>()!.CurrentState);
        // Same moment, three different poses.
        Assert.True(LargestBoneAngle(runner, stander) > 30f);
        Assert.True(LargestBoneAngle(boxer, stander) > 30f);
        Assert.True(LargestBoneAngle(runner, boxer) > 30f);
    }

    /// <summary>
    /// Compares two characters bone by bone and returns the widest difference. Local rotations are
    /// used, so where each one stands or faces does not count; equal poses give about 0.
    /// </summary>
    private static float LargestBoneAngle(HumanoidRig a, HumanoidRig b)
    {
        float largest = 0f;
        for (int i = 0; i < BoneMask.BoneCount; i++)
            largest = MathF.Max(largest, Rotations.Angle(a.GetBone((HumanBone)i)!.LocalRotation, b.GetBone((HumanBone)i)!.LocalRotation));
        return largest;
    }

    [Fact]
    public void Every_renderer_owns_its_materials_once_live()
    {
        var (world, template) = Template();
        var a = world.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var b = world.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var templateBody = template.GetComponent<SkinnedMeshRenderer>()!;

        for (int slot = 0; slot < 3; slot++)
        {
            // Each slot is checked between the two copies and against the template, since sharing
            // in any one of them would let a recolouring spread.
            Assert.NotSame(a.GetMaterial(slot), b.GetMaterial(slot));
            Assert.NotSame(templateBody.GetMaterial(slot), a.GetMaterial(slot));
        }
        // Repainting one copy's skin must reach neither the other copy nor the shared static
        // material, while the copied material still keeps its name.
        a.GetMaterial(1).BaseColor = Color.Red;
        Assert.Equal(Color.White, b.GetMaterial(1).BaseColor);
        Assert.Equal(Color.White, Skin.BaseColor);
        Assert.Equal("Skin", a.GetMaterial(1).Name);

        // The same ownership holds for a character built directly on a live object, without a
        // template or Instantiate.
        var live = HumanoidRig.Build(world.CreateObject("Live"), new Material("Shirt", Color.Blue), Skin, new Material("Hair", Color.Black));
        Assert.NotSame(Skin, live.GetComponent<SkinnedMeshRenderer>()!.GetMaterial(1));
    }

    [Fact]
    public void A_switched_off_or_destroyed_character_leaves_the_animation_step()
    {
        var (world, template) = Template();
        var rigs = Enumerable.Range(0, 3).Select(i => world.Instantiate(template, new Vector3(i * 2, 0, 0), Quaternion.Identity).GetComponent<HumanoidRig>()!).ToList();
        foreach (var r in rigs) r.GetComponent<Animator>()!.Play(A.Boxing);
        Assert.Equal(3, world.Animation.Count);

        // Two ways of switching off are tried, disabling the component and deactivating its
        // object. The count falls from 3 to 1 at once, without waiting for a step.
        rigs[0].GetComponent<Animator>()!.Enabled = false;
        rigs[1].GameObject.SetActive(false);
        Assert.Equal(1, world.Animation.Count);
        world.Step(Characters.Frame);
        // Taken after a step with the Animator already off, so any later change would mean that it
        // still animates.
        var frozen = rigs[0].RightHand!.LocalRotation;
        Assert.True(Characters.Travel(world, rigs[2], rigs[2].RightHand!, 15) > 0.2f, "the one left on still animates");
        Assert.Equal(frozen, rigs[0].RightHand!.LocalRotation);

        // Both must rejoin when switched back on, and their hands must move again below, not
        // merely be counted.
        rigs[0].GetComponent<Animator>()!.Enabled = true;
        rigs[1].GameObject.SetActive(true);
        Assert.Equal(3, world.Animation.Count);
        // After Destroy the count is read only once a step has run, unlike the switching above.
        world.Destroy(rigs[2].GameObject);
        world.Step(Characters.Frame);
        Assert.Equal(2, world.Animation.Count);
        Assert.True(Characters.Travel(world, rigs[0], rigs[0].RightHand!, 15) > 0.2f);
        Assert.True(Characters.Travel(world, rigs[1], rigs[1].RightHand!, 15) > 0.2f);
    }

    [Fact]
    public void A_copy_of_a_posed_live_character_starts_from_its_rest_pose()
    {
        var (world, rig, animator) = Characters.One();
        // Laying takes the bones far from their rest pose before the copy is made, so a copy that
        // inherited the current pose or state would show it.
        animator.Play(A.Laying);
        world.Step(Characters.Frame, 10);
        var copy = world.Instantiate(rig.GameObject, new Vector3(3, 0, 0), Quaternion.Identity).GetComponent<HumanoidRig>()!;
        Assert.Equal(A.Idle, copy.GetComponent<Animator>()!.CurrentState);
        world.Step(Characters.Frame, 10);
        // Hips near 0.85 to 1 above the ground belong to a standing figure, so the copy was not
        // built around the lying pose.
        Assert.InRange(copy.Hips!.Position.Y, 0.85f, 1f);
    }
}
