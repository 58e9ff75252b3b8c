using System.Numerics;
using Liftwell.Engine.Animation;
using Liftwell.Engine.Animation.Clips;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;
using A = Liftwell.Engine.Animation.HumanoidAnimation;

namespace Liftwell.Engine.Tests.Animation;

// A bad number reaching an animator once (a NaN from a division, a frame after a long pause) must not
// leave its character frozen or with NaN bones for the rest of the game.
public class AnimatorNumberTests
{
    private static void AssertFinitePose(HumanoidRig rig, string what)
    {
        foreach (var bone in Enum.GetValues<HumanBone>())
        {
            var q = rig.GetBone(bone)!.LocalRotation;
            Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W), $"{what}: {bone} turned by {q}");
        }
        var hips = rig.Hips!.LocalPosition;
        Assert.True(float.IsFinite(hips.X + hips.Y + hips.Z), $"{what}: hips at {hips}");
    }

    private static void AssertStillRuns(World world, HumanoidRig rig, Animator animator, string what)
    {
        animator.Speed = 1f;
        animator.SetFloat(A.Speed, 1.5f);
        float travel = Characters.Travel(world, rig, rig.LeftFoot!, 40);
        AssertFinitePose(rig, what);
        Assert.True(travel > 0.1f, $"{what}: the left foot moved {travel} m in 40 frames of running");
    }

    public static TheoryData<string, Action<World, Animator>> BadRatesAndFrames => new()
    {
        { "playback rate NaN", (w, a) => { a.Speed = float.NaN; w.Step(Characters.Frame); } },
        { "playback rate infinite", (w, a) => { a.Speed = float.PositiveInfinity; w.Step(Characters.Frame); } },
        { "an infinite frame", (w, a) => w.Step(float.PositiveInfinity) },
        { "a frame of 1e30 s", (w, a) => w.Step(1e30f) },
        { "a frame of a day", (w, a) => w.Step(86_400f) },
    };

    [Theory]
    [MemberData(nameof(BadRatesAndFrames))]
    public void A_bad_playback_rate_or_frame_time_leaves_the_character_running_on_afterwards(string what, Action<World, Animator> bad)
    {
        var (world, rig, animator) = Characters.One();
        animator.SetFloat(A.Speed, 1.5f);
        world.Step(Characters.Frame, 20);
        bad(world, animator);
        AssertFinitePose(rig, what);
        AssertStillRuns(world, rig, animator, what);
    }

    // A controller whose arms layer is weighted by a float, as a game might ease a carry in by hand.
    private static (World world, HumanoidRig rig, Animator animator) WithFloatLayer()
    {
        var controller = HumanoidController.Create("Lifter");
        controller.AddFloat("Lift").AddLayer(new AnimatorLayer("Lift arms", HumanoidClips.CarryArms, BoneMask.Arms, "Lift", 0.2f));
        var world = new World();
        var rig = HumanoidRig.Build(world.CreateObject("Lifter 1"), null, controller);
        return (world, rig, rig.GetComponent<Animator>()!);
    }

    [Theory]
    [InlineData(A.Speed)]
    [InlineData("Lift")]
    public void A_NaN_float_is_refused_naming_the_object_and_the_parameter(string parameter)
    {
        var (world, rig, animator) = WithFloatLayer();
        animator.SetFloat(A.Speed, 1.5f);
        animator.SetFloat("Lift", 0.5f);
        world.Step(Characters.Frame, 20);

        animator.SetFloat(parameter, float.NaN);
        world.Step(Characters.Frame);

        Assert.Equal(0, world.Log.ErrorCount);
        var warning = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("Lifter 1", warning.Message);
        Assert.Contains($"'{parameter}'", warning.Message);
        Assert.False(float.IsNaN(animator.GetFloat(parameter)));
        AssertFinitePose(rig, parameter);
        AssertStillRuns(world, rig, animator, parameter);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Playing_from_a_time_that_is_not_a_number_starts_the_state_from_its_start(float time)
    {
        var (world, rig, animator) = Characters.One();
        animator.SetFloat(A.Speed, 1.5f);
        animator.Play(A.Move, time);
        Assert.Equal(0f, animator.NormalizedTime);
        world.Step(Characters.Frame);
        AssertFinitePose(rig, $"Play from {time}");
        AssertStillRuns(world, rig, animator, $"Play from {time}");
    }

    // A state's speed multiplies its playback rate: an infinite one would send its time to infinity and its
    // loop's phase to NaN at the first step, so it is refused like zero or a negative one.
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_state_speed_that_is_not_a_positive_finite_number_is_refused_naming_the_state(float speed)
    {
        var controller = new AnimatorController("Door");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => controller.AddState("Swing", HumanoidClips.Walk, speed));
        Assert.Contains("'Swing'", e.Message);
        Assert.Contains("'Door'", e.Message);
    }

    // An infinite fade never ends: the transition would stay under way, or the layer at its weight, for good.
    public static TheoryData<string, string, Action<AnimatorController>> BadFades => new()
    {
        { "transition, infinite", "Closed -> Opened", c => c.AddTransition("Closed", "Opened", float.PositiveInfinity) },
        { "transition, negative", "Closed -> Opened", c => c.AddTransition("Closed", "Opened", -0.1f) },
        { "any-state transition, NaN", "any state -> Opened", c => c.AddTransitionFromAny("Opened", float.NaN) },
        { "layer, infinite", "'Arms'", c => c.AddLayer(new AnimatorLayer("Arms", HumanoidClips.CarryArms, BoneMask.Arms, "Open", float.PositiveInfinity)) },
    };

    [Theory]
    [MemberData(nameof(BadFades))]
    public void A_fade_time_that_is_not_zero_or_a_positive_finite_number_is_refused_naming_its_owner(string what, string owner, Action<AnimatorController> add)
    {
        var controller = new AnimatorController("Door").AddBool("Open")
            .AddState("Closed", HumanoidClips.Idle).AddState("Opened", HumanoidClips.Idle);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => add(controller));
        Assert.Contains(owner, e.Message);
        _ = what;
    }

    // An exit time is how far the state must have played: an infinite one is never reached, so its
    // transition could never be taken; a refused one names the transition and its controller.
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void An_exit_time_that_is_not_zero_or_a_finite_number_above_it_is_refused_naming_its_transition(float exitTime)
    {
        var controller = new AnimatorController("Door").AddBool("Open")
            .AddState("Closed", HumanoidClips.Idle).AddState("Opened", HumanoidClips.Idle);
        var transition = controller.AddTransition("Closed", "Opened");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => transition.AtEnd(exitTime));
        Assert.Contains("Closed -> Opened", e.Message);
        Assert.Contains("'Door'", e.Message);
    }

    /// <summary>
    /// A carrier left standing with its stack for a day (the player away from the keys) breathes and sways
    /// as one that has stood for four minutes: both clips are at the start of a cycle then.
    /// </summary>
    [Fact]
    public void A_character_standing_for_a_day_plays_its_clips_at_their_pace()
    {
        (World world, HumanoidRig rig, Animator animator) Standing(float seconds)
        {
            var c = Characters.One();
            c.animator.SetBool(A.Freight, true);
            for (float t = 0; t < seconds; t += 60f) c.world.Step(60f);
            return c;
        }
        var day = Standing(86_400f);
        var fresh = Standing(240f);
        Assert.Equal(A.Idle, day.animator.CurrentState);

        for (int frame = 1; frame <= 120; frame++)
        {
            day.world.Step(Characters.Frame);
            fresh.world.Step(Characters.Frame);
            foreach (var bone in new[] { HumanBone.Chest, HumanBone.LeftUpperArm })
            {
                var q = day.rig.GetBone(bone)!.LocalRotation;
                var expected = fresh.rig.GetBone(bone)!.LocalRotation;
                Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f, $"frame {frame}: {bone} at {q}, a fresh character's at {expected}");
            }
        }
    }

    // A NaN written into the controller would reach every animator using it: as a float's start value it
    // turns the bones of the blends and layers it weighs to NaN, as a threshold it makes a transition that
    // is never taken.
    public static TheoryData<string, Action<AnimatorController>> NaNsInTheController => new()
    {
        { "'Lift'", c => c.AddFloat("Lift", float.NaN) },
        { "Idle -> Move", c => c.AddTransition(A.Idle, A.Move).WhenAbove(A.Speed, float.NaN) },
        { "Move -> Idle", c => c.AddTransition(A.Move, A.Idle).WhenBelow(A.Speed, float.NaN) },
    };

    [Theory]
    [MemberData(nameof(NaNsInTheController))]
    public void A_NaN_in_a_controller_is_refused_naming_it_and_the_entry(string entry, Action<AnimatorController> add)
    {
        var controller = HumanoidController.Create("Lifter");
        var e = Assert.ThrowsAny<ArgumentException>(() => add(controller));
        Assert.Contains("'Lifter'", e.Message);
        Assert.Contains(entry, e.Message);
    }
}
