/*
 * Builds characters in a simulated world, steps them at 60 frames a second and measures bones and
 * drawn parts to check the rig, its animation states and the leg solver. Most tests take a world,
 * rig and animator from Characters.One, set a parameter or play a state, step, and then read
 * positions. Poses change only as the world steps, so the number of frames before a reading is
 * part of what a test checks. Nothing is shared between tests, because each makes its own world.
 * Limits are in metres and mostly loose, so clips can be retuned a little without breaking them.
 */
using System.Numerics;
using Liftwell.Engine.Animation;
using Liftwell.Engine.Rendering;
using Liftwell.Engine.Scene;
using A = Liftwell.Engine.Animation.HumanoidAnimation;

namespace Liftwell.Engine.Tests.Animation;

public class HumanoidRigTests
{
    [Fact]
    public void A_built_character_stands_about_1_7_m_tall_on_its_root_facing_forward()
    {
        var (world, rig, _) = Characters.One();
        // Half a second of idle runs first, so the measured body is the one posed by the animator
        // and not the bare built skeleton.
        world.Step(Characters.Frame, 30);
        var body = rig.GetComponent<SkinnedMeshRenderer>()!;
        var (min, max) = Characters.BodyBounds(body);

        Assert.InRange(min.Y, -0.01f, 0.01f);
        Assert.InRange(max.Y, 1.6f, 1.8f);
        Assert.InRange(max.X - min.X, 0.4f, 0.8f);
        Assert.True(rig.RightHand!.Position.X > 0.15f, "right hand toward +x");
        Assert.True(rig.LeftHand!.Position.X < -0.15f, "left hand toward -x");
        Assert.True(rig.RightFoot!.Position.X > 0f && rig.LeftFoot!.Position.X < 0f);
        // The face (eyes) is on the +z side of the head, the toes ahead of the ankles.
        var eyes = body.Parts.Where(p => p.Bone == rig.Head && p.Size.X < 0.1f).ToList();
        // Eyes are recognised only by size, as head parts less than 0.1 wide. Another narrow part
        // on the head would be counted too and break this check.
        Assert.Equal(2, eyes.Count);
        Assert.All(eyes, e => Assert.True(body.PartMatrix(e).Translation.Z > rig.Head!.Position.Z + 0.1f));
        // Single throws unless exactly one part hangs on the right foot, so this also fixes the
        // shoe as one piece.
        var shoe = body.Parts.Single(p => p.Bone == rig.RightFoot);
        Assert.True(body.PartMatrix(shoe).Translation.Z > rig.RightFoot!.Position.Z);
    }

    [Fact]
    public void The_bones_form_one_hierarchy_under_the_root_and_the_body_uses_three_material_slots()
    {
        var (_, rig, animator) = Characters.One();
        Assert.Same(rig.Transform, rig.Hips!.Parent);
        Assert.Same(rig.Chest, rig.Head!.Parent);
        Assert.Same(rig.Chest, rig.LeftUpperArm!.Parent);
        Assert.Same(rig.RightLowerArm, rig.RightHand!.Parent);
        Assert.Same(rig.Hips, rig.LeftUpperLeg!.Parent);
        Assert.Same(rig.RightLowerLeg, rig.RightFoot!.Parent);
        // The cast needs HumanBone values to run from 0 to BoneCount - 1 without gaps. Bone
        // objects must also carry the enum names, so renaming a bone means changing both.
        for (int i = 0; i < BoneMask.BoneCount; i++)
        {
            var bone = rig.GetBone((HumanBone)i);
            Assert.NotNull(bone);
            Assert.Equal(((HumanBone)i).ToString(), bone!.Name);
        }
        Assert.Same(rig, animator.Rig);
        Assert.Equal(A.Idle, animator.CurrentState);

        var body = rig.GetComponent<SkinnedMeshRenderer>()!;
        Assert.Equal(3, body.MaterialCount);
        Assert.All(body.Parts, p => Assert.NotNull(p.Bone));
        // The slots split the body by region: 0 for the trunk, 1 for hands and forearms, 2 for
        // legs and feet. The head mixes slots 1 and 2, which is why it is checked with Contains
        // and not All.
        Assert.Equal(0, body.Parts.Single(p => p.Bone == rig.Chest).MaterialSlot);
        Assert.Equal(0, body.Parts.Single(p => p.Bone == rig.Hips).MaterialSlot);
        Assert.All(body.Parts.Where(p => p.Bone == rig.LeftHand || p.Bone == rig.RightLowerArm), p => Assert.Equal(1, p.MaterialSlot));
        Assert.All(body.Parts.Where(p => p.Bone == rig.LeftFoot || p.Bone == rig.RightUpperLeg), p => Assert.Equal(2, p.MaterialSlot));
        Assert.Contains(body.Parts, p => p.Bone == rig.Head && p.MaterialSlot == 1);
        Assert.Contains(body.Parts, p => p.Bone == rig.Head && p.MaterialSlot == 2);
    }

    [Fact]
    public void Proportions_scale_the_character()
    {
        var world = new World();
        var child = HumanoidRig.Build(world.CreateObject("Kid"), new RigProportions { Scale = 0.6f });
        world.Step(Characters.Frame);
        var (min, max) = Characters.BodyBounds(child.GetComponent<SkinnedMeshRenderer>()!);
        // A full-size body is 1.6 to 1.8 m tall, and 0.6 of that is 0.96 to 1.08 m, just inside
        // this range. The sole check after it shows that the scaled body still stands on the
        // floor.
        Assert.InRange(max.Y - min.Y, 0.95f, 1.1f);
        Assert.InRange(min.Y, -0.01f, 0.01f);
    }

    /// <summary>
    /// NaN has its own case because comparisons with it are false, so a guard written as scale
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Bad_proportions_are_refused_naming_the_object(float scale)
    {
        var world = new World();
        var e = Assert.Throws<ArgumentException>(() => HumanoidRig.Build(world.CreateObject("Giant"), new RigProportions { Scale = scale }));
        Assert.Contains("'Giant'", e.Message);
        Assert.Contains("Scale", e.Message);
    }

    [Fact]
    public void Building_twice_on_one_object_is_refused()
    {
        var world = new World();
        var root = world.CreateObject("Twin");
        HumanoidRig.Build(root);
        // The first Build on this object must succeed and only the second may throw, with the
        // object's name in the message.
        var e = Assert.Throws<ArgumentException>(() => HumanoidRig.Build(root));
        Assert.Contains("'Twin'", e.Message);
    }

    /// <summary>
    /// The last number is the smallest span, in metres, that the bone's path must cover. The bike
    /// is measured at the feet, since its hands hardly move.
    /// </summary>
    [Theory]
    [InlineData(A.Move, 0.4f, HumanBone.RightHand, 0.25f)]   // walk
    [InlineData(A.Move, 1.6f, HumanBone.RightHand, 0.4f)]    // run
    [InlineData(A.Treadmill, 0f, HumanBone.RightHand, 0.2f)]
    [InlineData(A.Dumbbell, 0f, HumanBone.RightHand, 0.3f)]
    [InlineData(A.Dumbbell, 0f, HumanBone.LeftHand, 0.3f)]
    [InlineData(A.Boxing, 0f, HumanBone.RightHand, 0.3f)]
    [InlineData(A.Boxing, 0f, HumanBone.LeftHand, 0.3f)]
    [InlineData(A.Yoga, 0f, HumanBone.RightHand, 0.3f)]
    [InlineData(A.Bike, 0f, HumanBone.RightFoot, 0.2f)]    // hands stay on the bars
    [InlineData(A.Bike, 0f, HumanBone.LeftFoot, 0.2f)]
    [InlineData(A.Done1, 0f, HumanBone.RightHand, 0.2f)]
    public void The_limbs_move_with_the_clip(string state, float speed, HumanBone bone, float atLeast)
    {
        var (world, rig, animator) = Characters.One();
        // Move is reached through the Speed parameter, which also chooses between walk and run,
        // while the other states are started directly by name.
        if (state == A.Move) animator.SetFloat(A.Speed, speed); else animator.Play(state);
        world.Step(Characters.Frame);
        // The step before this keeps the built pose out of the span. The 150 frames last 2.5 s,
        // enough for a whole 2.2 s dumbbell curl, and Span gives the same result wherever in the
        // swing the measuring begins.
        float span = Characters.Span(world, rig, rig.GetBone(bone)!, 150);
        Assert.True(span >= atLeast, $"{bone} moved {span:0.00} m in {state}");
    }

    [Fact]
    public void Standing_idle_only_breathes()
    {
        var (world, rig, _) = Characters.One();
        world.Step(Characters.Frame);
        float travel = Characters.Travel(world, rig, rig.RightHand!, 240);
        // The lower limit catches a frozen idle, the upper one a hand that swings. The 240 frames
        // give 4 s in which breathing can show.
        Assert.InRange(travel, 0.002f, 0.05f);
    }

    [Fact]
    public void Strides_grow_with_speed()
    {
        // Returns the front-to-back range of the right foot over 2 s at one speed. Each call
        // builds a new world, so no pose or phase carries over from the speed before, and the half
        // second stepped first keeps the start of the movement out of the range.
        float Stride(float speed)
        {
            var (world, rig, animator) = Characters.One();
            animator.SetFloat(A.Speed, speed);
            world.Step(Characters.Frame, 30);
            float min = float.MaxValue, max = float.MinValue;
            for (int i = 0; i < 120; i++)
            {
                world.Step(Characters.Frame);
                // Root space is used so that the character's own travel, if the root moves, does
                // not count as stride.
                float z = Characters.Local(rig, rig.RightFoot!).Z;
                min = MathF.Min(min, z);
                max = MathF.Max(max, z);
            }
            return max - min;
        }
        float crawl = Stride(0.1f), walk = Stride(A.WalkSpeed), jog = Stride(1f), run = Stride(A.RunSpeed);
        Assert.True(crawl < walk && walk < jog && jog < run, $"strides {crawl:0.00} {walk:0.00} {jog:0.00} {run:0.00}");
        Assert.True(walk > 0.5f, $"a full walk strides {walk:0.00} m");
    }

    /// <summary>
    /// SoleHeight takes the lower of the two shoes, so the limit applies to whichever foot is
    /// nearer the floor. Running gets 0.1 m where walking gets 0.03 m, as a run may lift both feet
    /// at once.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0.03f)]
    [InlineData(1.6f, 0.1f)]
    public void Walking_and_running_keep_a_foot_on_the_floor(float speed, float highestLowFoot)
    {
        var (world, rig, animator) = Characters.One();
        animator.SetFloat(A.Speed, speed);
        world.Step(Characters.Frame, 30);
        for (int i = 0; i < 90; i++)
        {
            world.Step(Characters.Frame);
            float sole = Characters.SoleHeight(rig);
            // Checked on all 90 frames, since one bad moment in the cycle is enough to make the
            // character float or sink. The sole may dip up to 4 cm below the floor.
            Assert.InRange(sole, -0.04f, highestLowFoot);
        }
    }

    [Fact]
    public void An_object_held_in_the_hand_follows_the_hand()
    {
        var (world, rig, animator) = Characters.One();
        // Parenting to the hand is all that ties the dumbbell to it; the offset set next is in the
        // hand's own space and turns with it.
        var dumbbell = world.CreateObject("Dumbbell", rig.RightHand);
        dumbbell.Transform.LocalPosition = new Vector3(0, -0.08f, 0);
        animator.Play(A.Dumbbell);
        var start = dumbbell.Transform.Position;
        float highest = start.Y;
        for (int i = 0; i < 90; i++)
        {
            world.Step(Characters.Frame);
            // Compared after each step and not just at the end, so a held object that lagged a
            // frame behind the hand would be caught while the hand moves.
            Assert.True(Vector3.Distance(rig.RightHand!.TransformPoint(new Vector3(0, -0.08f, 0)), dumbbell.Transform.Position) < 1e-4f);
            highest = MathF.Max(highest, dumbbell.Transform.Position.Y);
        }
        Assert.True(highest - start.Y > 0.3f, $"the dumbbell rose {highest - start.Y:0.00} m");
    }

    [Fact]
    public void Curls_raise_both_hands_together_and_punches_alternate()
    {
        var (world, rig, animator) = Characters.One();
        animator.Play(A.Dumbbell);
        world.Step(Characters.Frame);
        // The low point is read after one frame. With the 65 that follow, the curl has run 66
        // frames or 1.1 s, which is its top.
        float leftLow = rig.LeftHand!.Position.Y, rightLow = rig.RightHand!.Position.Y;
        world.Step(Characters.Frame, 65); // half of the 2.2 s curl
        Assert.True(rig.LeftHand.Position.Y - leftLow > 0.3f);
        Assert.True(rig.RightHand.Position.Y - rightLow > 0.3f);

        animator.Play(A.Boxing);
        // The counts work only if Play starts the clip from its beginning: 15 frames are 0.25 s,
        // and 30 more make 0.75 s of the 1 s cycle.
        world.Step(Characters.Frame, 15); // a quarter of the 1 s cycle: the right jab is out
        Assert.True(rig.RightHand.Position.Z > rig.LeftHand.Position.Z + 0.25f, "right jab");
        world.Step(Characters.Frame, 30); // three quarters: the left jab
        Assert.True(rig.LeftHand.Position.Z > rig.RightHand.Position.Z + 0.25f, "left jab");
    }

    [Fact]
    public void Sitting_lowers_the_hips_with_the_feet_on_the_floor()
    {
        var (world, rig, animator) = Characters.One();
        world.Step(Characters.Frame, 10);
        float standing = rig.Hips!.Position.Y;

        animator.SetBool(A.Sitting, true);
        world.Step(Characters.Frame);
        // Read one frame into the change, so the hips must be strictly between the two heights. A
        // jump straight to the seat would make this equal to the seated height and fail below.
        float fading = rig.Hips.Position.Y;
        // A full second outlasts the fade, so the next reading is the settled seat.
        world.Step(Characters.Frame, 60);
        float seated = rig.Hips.Position.Y;

        Assert.True(fading < standing && fading > seated, "sits down over a short fade");
        // The hips must drop by 30 to 50 cm while the soles stay near the floor, which rules out
        // lowering the whole body through it.
        Assert.InRange(standing - seated, 0.3f, 0.5f);
        Assert.InRange(Characters.SoleHeight(rig), -0.02f, 0.03f);
        // Thighs level: knees about as high as the hips' joints, ahead of them.
        Assert.InRange(rig.LeftLowerLeg!.Position.Y - rig.LeftUpperLeg!.Position.Y, -0.05f, 0.05f);
        Assert.True(rig.LeftLowerLeg.Position.Z > 0.3f);
    }

    [Fact]
    public void Laying_turns_the_body_flat_on_its_back_across_the_root()
    {
        var (world, rig, animator) = Characters.One();
        animator.Play(A.Laying);
        world.Step(Characters.Frame, 30);

        // The root stays at the origin in this test, so world positions can be read as root-space
        // ones.
        var hips = rig.Hips!.Position;
        var head = rig.Head!.Position;
        var feet = (rig.LeftFoot!.Position + rig.RightFoot!.Position) * 0.5f;
        Assert.InRange(head.Y - hips.Y, -0.12f, 0.12f);
        Assert.InRange(feet.Y - hips.Y, -0.12f, 0.12f);
        // Across the carrier's arms: head toward -x, feet toward +x.
        Assert.True(hips.X - head.X > 0.35f, "head toward -x");
        Assert.True(feet.X - hips.X > 0.6f, "feet toward +x");
        // Forward is the side the eyes are on. A dot product above 0.8 keeps the face within about
        // 37 degrees of straight up.
        Assert.True(Vector3.Dot(rig.Head.Forward, Vector3.UnitY) > 0.8f, "face up");
        var (min, max) = Characters.BodyBounds(rig.GetComponent<SkinnedMeshRenderer>()!);
        Assert.InRange(min.Y, -0.03f, 0.05f);
        Assert.True(max.Y < 0.45f, $"lying body is {max.Y:0.00} m high");
    }

    [Fact]
    public void Freight_holds_the_arms_forward_while_standing_or_walking_but_not_when_laid()
    {
        var (world, rig, animator) = Characters.One();
        world.Step(Characters.Frame, 10);
        // Hand height with the arms hanging, the baseline for both freight checks below.
        float handsDown = rig.RightHand!.Position.Y;
        animator.SetBool(A.Freight, true);
        world.Step(Characters.Frame, 30);
        Assert.True(rig.RightHand.Position.Y > handsDown + 0.3f);
        Assert.True(rig.RightHand.Position.Z > 0.3f);

        // Freight stays set while Speed is raised, so the arm pose has to hold on top of the leg
        // movement.
        animator.SetFloat(A.Speed, 1f);
        world.Step(Characters.Frame, 30);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < 40; i++)
        {
            world.Step(Characters.Frame);
            // Taken in root space so that only the arms' own movement counts, not a rise or fall
            // of the root.
            float y = Characters.Local(rig, rig.RightHand).Y;
            lowest = MathF.Min(lowest, y);
            highest = MathF.Max(highest, y);
        }
        // Testing the lowest frame covers all 40: if that one is 0.2 m above the hanging height,
        // so are the others.
        Assert.True(lowest > handsDown + 0.2f, "arms stay up while the legs run");

        animator.Play(A.Laying);
        world.Step(Characters.Frame, 30);
        // Freight is still on here, so this shows that laying overrides it. Above 0.9, the upper
        // arm is within about 26 degrees of the chest's axis.
        Assert.True(Vector3.Dot(rig.RightUpperArm!.Up, rig.Chest!.Up) > 0.9f, "laid arms lie along the body");
    }

    [Fact]
    public void Play_switches_the_pose_without_a_cross_fade()
    {
        var (world, rig, runner) = Characters.One();
        // One character runs while the other has only stood for a frame. If Play blended from the
        // old pose, their rotations would differ on the first frame after it.
        runner.SetFloat(A.Speed, 1.6f);
        world.Step(Characters.Frame, 20);
        var other = HumanoidRig.Build(world.CreateObject("Other"));
        other.Transform.Position = new Vector3(3, 0, 0);
        world.Step(Characters.Frame);

        runner.Play(A.Boxing);
        other.GetComponent<Animator>()!.Play(A.Boxing);
        world.Step(Characters.Frame);
        for (int i = 0; i < BoneMask.BoneCount; i++)
        {
            // Local rotations leave out where the roots stand, so the 3 m between the characters
            // does not matter.
            var a = rig.GetBone((HumanBone)i)!.LocalRotation;
            var b = other.GetBone((HumanBone)i)!.LocalRotation;
            Assert.True(Rotations.Angle(a, b) < 0.01f, $"{(HumanBone)i} differs by {Rotations.Angle(a, b):0.000}°");
        }
    }

    [Fact]
    public void An_animator_added_before_its_rig_on_the_same_object_poses_it()
    {
        // A rig put together by hand, its animator added first: the natural order of writing it down.
        var world = new World();
        var robot = world.CreateObject("Robot");
        // No rig exists on the object at this moment, so the animator has to find it later, which
        // the Same check below confirms.
        var animator = robot.AddComponent<Animator>(a => a.Controller = HumanoidController.Create());
        Transform Bone(string name, Transform parent, Vector3 at)
        {
            var t = world.CreateObject(name, parent).Transform;
            // Offsets are relative to the parent, so they add up: with no bone turned, the hand
            // hangs at 0.95 + 0.5 - 0.28 - 0.3 = 0.87 m.
            t.LocalPosition = at;
            return t;
        }
        var hips = Bone("Hips", robot.Transform, new Vector3(0, 0.95f, 0));
        var upperArm = Bone("RightUpperArm", hips, new Vector3(0.23f, 0.5f, 0));
        var lowerArm = Bone("RightLowerArm", upperArm, new Vector3(0, -0.28f, 0));
        var hand = Bone("RightHand", lowerArm, new Vector3(0, -0.3f, 0));
        // Only the hips and the right arm are assigned, so the animator must also cope with a
        // partly filled rig.
        var rig = robot.AddComponent<HumanoidRig>(r => { r.Hips = hips; r.RightUpperArm = upperArm; r.RightLowerArm = lowerArm; r.RightHand = hand; });

        animator.Play(A.Boxing);
        world.Step(Characters.Frame, 20);

        Assert.Same(rig, animator.Rig);
        // Bone sets positions only, so a turn of more than 10 degrees shows that the clip reached
        // the arm.
        Assert.True(Rotations.Angle(Quaternion.Identity, upperArm.LocalRotation) > 10f, $"the boxing arm is turned by {Rotations.Angle(Quaternion.Identity, upperArm.LocalRotation):0.0}°");
    }

    [Fact]
    public void Playing_the_state_a_fade_goes_into_ends_the_fade_at_once()
    {
        // The character starts sitting down (a fade from standing); the game then plays that same state.
        var (world, rig, sitter) = Characters.One();
        var other = HumanoidRig.Build(world.CreateObject("Other"));
        other.Transform.Position = new Vector3(3, 0, 0);
        world.Step(Characters.Frame, 10);
        sitter.SetBool(A.Sitting, true);
        world.Step(Characters.Frame);
        // Guards the test itself: without a running fade, the Play below would have nothing to
        // end.
        Assert.True(sitter.IsInTransition);

        sitter.Play(A.Sit);
        // The reference character is put into the same state with no fade stepped beforehand, so
        // it shows the pure seated pose.
        var seated = other.GetComponent<Animator>()!;
        seated.SetBool(A.Sitting, true);
        seated.Play(A.Sit);
        // Asked before the next step, so the fade must end within the call to Play and not on a
        // later update.
        Assert.False(sitter.IsInTransition);
        world.Step(Characters.Frame);
        for (int i = 0; i < BoneMask.BoneCount; i++)
        {
            var a = rig.GetBone((HumanBone)i)!.LocalRotation;
            var b = other.GetBone((HumanBone)i)!.LocalRotation;
            Assert.True(Rotations.Angle(a, b) < 0.01f, $"{(HumanBone)i} differs by {Rotations.Angle(a, b):0.000}°");
        }
        // Rotations alone would miss hips left partway down, so their height is compared too, to
        // four decimals.
        Assert.Equal(other.Hips!.LocalPosition.Y, rig.Hips!.LocalPosition.Y, 4);
    }

    [Theory]
    [InlineData(0.45f, 0.45f, 0.0f, 0.9f)]   // reaching straight down at full length: thigh and knee straight
    [InlineData(0.45f, 0.45f, 0.3f, 0.5f)]   // a bent leg
    [InlineData(0.45f, 0f, 0.3f, 0.5f)]      // rigs built by hand with a bone of no length: a straight leg
    [InlineData(0f, 0.45f, 0.3f, 0.5f)]
    [InlineData(0f, 0f, 0.3f, 0.5f)]
    public void A_two_bone_leg_puts_its_ankle_on_the_target_or_points_straight_at_it(float upper, float lower, float forward, float down)
    {
        var rig = new RigMeasures { UpperLegLength = upper, LowerLegLength = lower };
        // At full reach, rounding can push a cosine slightly above 1, and an arc cosine of that is
        // NaN; a bone of no length invites a division by zero. Both angles are therefore checked
        // to be finite first.
        Liftwell.Engine.Animation.Clips.Joint.SolveLeg(rig, forward, down, out float thigh, out float knee);

        Assert.True(float.IsFinite(thigh) && float.IsFinite(knee), $"thigh {thigh}, knee {knee}");
        // The ankle: the thigh swung forward by its angle, the shin by the thigh's less the knee's.
        var ankle = upper * new Vector2(MathF.Sin(thigh * MathF.PI / 180f), MathF.Cos(thigh * MathF.PI / 180f))
            + lower * new Vector2(MathF.Sin((thigh - knee) * MathF.PI / 180f), MathF.Cos((thigh - knee) * MathF.PI / 180f));
        // X is forward and Y is down, so a thigh angle of 0 points straight down. For the bent
        // case, a thigh near 80.6 degrees and a knee near 99.2 put the shin at -18.6, and the two
        // 0.45 bones end at (0.3, 0.5).
        var target = new Vector2(forward, down);
        if (upper > 0f && lower > 0f) Assert.True(Vector2.Distance(ankle, target) < 0.01f, $"ankle at {ankle}, target {target}");
        else
        {
            // With a bone of no length the target may be out of reach, so only the direction
            // counts: for (0.3, 0.5) the thigh is atan2(0.3, 0.5), about 31 degrees.
            Assert.Equal(0f, knee);
            Assert.True(MathF.Abs(thigh - MathF.Atan2(forward, down) * 180f / MathF.PI) < 0.01f, $"thigh {thigh}");
        }
    }
}
