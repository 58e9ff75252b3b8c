/*
 * Checks when an animator changes state, which controllers are refused, and how exit times and
 * blends count time. Transitions are judged at a world step, whereas Play acts immediately, so
 * most tests set parameters, step a chosen number of frames and read the current state. The
 * validation tests start from a sound controller and add one mistake at a time. The timing tests
 * build small controllers whose clip lengths make the expected frame or normalized time computable
 * by hand.
 */
using Liftwell.Engine.Animation;
using Liftwell.Engine.Scene;
using A = Liftwell.Engine.Animation.HumanoidAnimation;

namespace Liftwell.Engine.Tests.Animation;

/// <summary>
/// The expected states come from the standard humanoid controller, so a change to its transitions
/// or thresholds shows up here.
/// </summary>
public class AnimatorTransitionTests
{
    /// <summary>
    /// Each call makes its own world and controller, so no parameter, log entry or time passes
    /// between tests. There is no rig: the state machine runs without bones.
    /// </summary>
    private static (World world, Animator animator) Standard()
    {
        var world = new World();
        var animator = world.CreateObject("Client").AddComponent<Animator>(a => a.Controller = HumanoidController.Create());
        return (world, animator);
    }

    /// <summary>
    /// Starting and stopping use different thresholds. A speed of 0.01 does not start Idle moving
    /// and 0.4 does, but 0.03 is still enough to keep a character in Move, and 0 stops it.
    /// </summary>
    [Fact]
    public void Speed_moves_a_standing_character_and_about_zero_stands_it_again()
    {
        var (world, animator) = Standard();
        animator.SetFloat(A.Speed, 0.01f);
        world.Step(Characters.Frame, 5);
        Assert.Equal(A.Idle, animator.CurrentState);

        animator.SetFloat(A.Speed, 0.4f);
        world.Step(Characters.Frame);
        Assert.Equal(A.Move, animator.CurrentState);

        // Between the two thresholds a moving character keeps moving: no flicker at a crawl.
        animator.SetFloat(A.Speed, 0.03f);
        world.Step(Characters.Frame, 5);
        Assert.Equal(A.Move, animator.CurrentState);

        animator.SetFloat(A.Speed, 0f);
        world.Step(Characters.Frame);
        Assert.Equal(A.Idle, animator.CurrentState);
    }

    /// <summary>
    /// The moving row keeps its speed of 0.6 during the whole sit, so the 120 frames also show that
    /// speed does not pull a seated character up.
    /// </summary>
    [Theory]
    [InlineData(A.Idle, 0f)]
    [InlineData(A.Move, 0.6f)]
    public void Sitting_seats_a_standing_or_moving_character_until_it_ends(string from, float speed)
    {
        var (world, animator) = Standard();
        animator.SetFloat(A.Speed, speed);
        world.Step(Characters.Frame);
        Assert.Equal(from, animator.CurrentState);

        animator.SetBool(A.Sitting, true);
        world.Step(Characters.Frame);
        Assert.Equal(A.Sit, animator.CurrentState);
        Assert.True(animator.IsInTransition);
        world.Step(Characters.Frame, 120);
        Assert.Equal(A.Sit, animator.CurrentState);

        // Speed is cleared along with Sitting, so both rows are expected to end in Idle.
        animator.SetBool(A.Sitting, false);
        animator.SetFloat(A.Speed, 0f);
        world.Step(Characters.Frame);
        Assert.Equal(A.Idle, animator.CurrentState);
    }

    /// <summary>
    /// Play takes the client out of Sit at once, so clearing Sitting afterwards finds no seated
    /// state to leave. The order matters: a step between clearing the bool and Play would stand the
    /// client up first.
    /// </summary>
    [Fact]
    public void Picking_up_a_seated_client_lays_it_down_and_it_stays_laid()
    {
        var (world, animator) = Standard();
        animator.SetBool(A.Sitting, true);
        world.Step(Characters.Frame, 10);
        animator.Play(A.Laying);
        animator.SetBool(A.Sitting, false);
        animator.SetFloat(A.Speed, 2f); // the carrier runs off with it
        world.Step(Characters.Frame, 60);
        Assert.Equal(A.Laying, animator.CurrentState);
    }

    /// <summary>
    /// Speed and Freight are both set to values that matter to a standing character, and ten
    /// seconds pass. Neither may end a workout; Play does, and without waiting for a step.
    /// </summary>
    [Theory]
    [InlineData(A.Treadmill)]
    [InlineData(A.Dumbbell)]
    [InlineData(A.Boxing)]
    [InlineData(A.Yoga)]
    [InlineData(A.Bike)]
    public void A_workout_plays_until_the_game_plays_something_else(string workout)
    {
        var (world, animator) = Standard();
        animator.Play(workout);
        animator.SetFloat(A.Speed, 0.2f);
        animator.SetBool(A.Freight, true);
        world.Step(Characters.Frame, 600);
        Assert.Equal(workout, animator.CurrentState);
        animator.Play(A.Idle);
        Assert.Equal(A.Idle, animator.CurrentState);
    }

    /// <summary>
    /// The cheer has two ways out. Left alone it ends by time, somewhere between one and two
    /// seconds in; with speed set after a third of a second it is left at the next step, before
    /// that time comes.
    /// </summary>
    [Fact]
    public void The_cheer_ends_standing_or_gives_way_to_walking()
    {
        var (world, animator) = Standard();
        animator.Play(A.Done1);
        world.Step(Characters.Frame, 60);
        Assert.Equal(A.Done1, animator.CurrentState);
        world.Step(Characters.Frame, 60);
        Assert.Equal(A.Idle, animator.CurrentState);

        animator.Play(A.Done1);
        world.Step(Characters.Frame, 20);
        animator.SetFloat(A.Speed, 0.4f);
        world.Step(Characters.Frame);
        Assert.Equal(A.Move, animator.CurrentState);
    }

    /// <summary>
    /// Speed 1 alone would move Idle to Move at the step. Play replaces Idle before that step, so
    /// the pending change has no state to start from.
    /// </summary>
    [Fact]
    public void Transitions_wait_for_the_next_animation_step_and_Play_wins_over_them()
    {
        var (world, animator) = Standard();
        animator.SetFloat(A.Speed, 1f);
        Assert.Equal(A.Idle, animator.CurrentState);
        animator.Play(A.Bike);
        world.Step(Characters.Frame);
        Assert.Equal(A.Bike, animator.CurrentState);
    }

    /// <summary>
    /// 300 frames would be five seconds, well past the cheer's own end, so staying in Done1 shows
    /// that the scaled time drives exit times as well as the clip.
    /// </summary>
    [Fact]
    public void Time_scale_zero_holds_the_state_machine()
    {
        var (world, animator) = Standard();
        animator.Play(A.Done1);
        world.Time.TimeScale = 0f;
        world.Step(Characters.Frame, 300);
        Assert.Equal(A.Done1, animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
    }
}

/// <summary>
/// Structural mistakes such as unknown names and wrong types are accepted while the controller is
/// being built and found by Validate, since a state may be named before it is added.
/// </summary>
public class AnimatorControllerValidationTests
{
    /// <summary>
    /// Has one parameter of each type and two states, so a row can add a single mistake and every
    /// other name it uses exists.
    /// </summary>
    private static AnimatorController Base() =>
        new AnimatorController("Door")
            .AddFloat("Angle").AddBool("Open").AddTrigger("Slam")
            .AddState("Closed", Liftwell.Engine.Animation.Clips.HumanoidClips.Idle)
            .AddState("Opened", Liftwell.Engine.Animation.Clips.HumanoidClips.Idle);

    /// <summary>
    /// Each key is a part of the expected message, so the rows fix which name and which type the
    /// message must quote. Rewording a message in the engine means changing its row here.
    /// </summary>
    public static TheoryData<string, Action<AnimatorController>> Mistakes => new()
    {
        { "is declared twice", c => c.AddState("Closed", Liftwell.Engine.Animation.Clips.HumanoidClips.Idle) },
        { "parameter 'Open' is declared twice", c => c.AddBool("Open") },
        { "goes to unknown state 'Ajar'", c => c.AddTransition("Closed", "Ajar").WhenTrue("Open") },
        { "leaves unknown state 'Ajar'", c => c.AddTransition("Ajar", "Closed").WhenTrue("Open") },
        { "unknown parameter 'Push'", c => c.AddTransition("Closed", "Opened").WhenTrue("Push") },
        { "needs a Bool parameter, but 'Angle' is a Float", c => c.AddTransition("Closed", "Opened").WhenTrue("Angle") },
        { "needs a Trigger parameter, but 'Open' is a Bool", c => c.AddTransitionFromAny("Closed").WhenTriggered("Open") },
        { "neither conditions nor an exit time", c => c.AddTransition("Closed", "Opened") },
        { "default state 'Ajar'", c => c.DefaultState = "Ajar" },
        { "needs a Float parameter, but 'Open' is a Bool", c => c.AddState("Swing", new BlendTree1D("Open").Add(0, Liftwell.Engine.Animation.Clips.HumanoidClips.Walk)) },
        { "weighted by unknown parameter 'Hinge'", c => c.AddLayer(new AnimatorLayer("Arms", Liftwell.Engine.Animation.Clips.HumanoidClips.CarryArms, BoneMask.Arms, "Hinge")) },
        { "names unknown state 'Ajar'", c => c.AddLayer(new AnimatorLayer("Arms", Liftwell.Engine.Animation.Clips.HumanoidClips.CarryArms, BoneMask.Arms, "Open", 0.2f, "Ajar")) },
        // Names left out (null) are mistakes like any other, not a crash inside the lookup.
        { "a state with no name", c => c.AddState(null!, Liftwell.Engine.Animation.Clips.HumanoidClips.Idle) },
        { "uses unknown parameter ''", c => c.AddTransition("Closed", "Opened").WhenTrue(null!) },
        { "blend of state 'Swing' uses unknown parameter ''", c => c.AddState("Swing", new BlendTree1D(null!).Add(0, Liftwell.Engine.Animation.Clips.HumanoidClips.Walk)) },
        { "weighted by unknown parameter ''", c => c.AddLayer(new AnimatorLayer("Arms", Liftwell.Engine.Animation.Clips.HumanoidClips.CarryArms, BoneMask.Arms, null!)) },
        { "names unknown state ''", c => c.AddLayer(new AnimatorLayer("Arms", Liftwell.Engine.Animation.Clips.HumanoidClips.CarryArms, BoneMask.Arms, "Open", 0.2f, new string[] { null! })) },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_faulty_controller_is_refused_with_a_message_naming_it_and_the_fault(string fault, Action<AnimatorController> mistake)
    {
        var controller = Base();
        // Passing once proves that the fault comes from the mistake added next. It also means
        // Validate must look again after an edit and not rely on its earlier success.
        controller.Validate();
        mistake(controller);
        var e = Assert.Throws<InvalidOperationException>(controller.Validate);
        Assert.Contains("'Door'", e.Message);
        Assert.Contains(fault, e.Message);
    }

    /// <summary>
    /// The two animators share one faulty controller and are used before and during three steps,
    /// yet the world logs a single error. The state reads as empty, as it does for an animator with
    /// no controller.
    /// </summary>
    [Fact]
    public void An_animator_on_a_faulty_controller_logs_one_error_and_does_nothing()
    {
        var world = new World();
        var controller = Base();
        controller.AddTransition("Closed", "Ajar").WhenTrue("Open");
        var a = world.CreateObject("Door 1").AddComponent<Animator>(x => x.Controller = controller);
        var b = world.CreateObject("Door 2").AddComponent<Animator>(x => x.Controller = controller);
        a.SetBool("Open", true);
        b.Play("Opened");
        world.Step(Characters.Frame, 3);
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.Equal("", a.CurrentState);
    }

    [Fact]
    public void A_controller_without_states_is_refused()
    {
        var e = Assert.Throws<InvalidOperationException>(new AnimatorController("Empty").Validate);
        Assert.Contains("'Empty' has no states", e.Message);
    }

    /// <summary>
    /// Unlike the mistakes above, this one is refused by Add itself: 0.5 after 1 breaks the rising
    /// order, and the message names the clip being added.
    /// </summary>
    [Fact]
    public void Blend_thresholds_must_grow()
    {
        var blend = new BlendTree1D("Speed").Add(1f, Liftwell.Engine.Animation.Clips.HumanoidClips.Walk);
        var e = Assert.Throws<ArgumentException>(() => blend.Add(0.5f, Liftwell.Engine.Animation.Clips.HumanoidClips.Run));
        Assert.Contains("'Run'", e.Message);
    }

    /// <summary>
    /// The clip is valid as data, with a name, a length and a loop, and fails when it is sampled.
    /// Validation therefore accepts its controller and the failure comes up during a step.
    /// </summary>
    private sealed class BrokenClip : AnimationClip
    {
        public BrokenClip() : base("Broken", 1f, loop: true) { }
        public override void Sample(float phase, in RigMeasures rig, HumanoidPose pose) => throw new InvalidOperationException("no pose");
    }

    /// <summary>
    /// Both characters share the world and the controller, so an exception escaping from one
    /// animator's update would stop the other's hand too.
    /// </summary>
    [Fact]
    public void A_failing_clip_is_reported_once_and_the_other_characters_keep_moving()
    {
        var world = new World();
        var controller = HumanoidController.Create();
        controller.AddState("Broken", new BrokenClip());
        var broken = HumanoidRig.Build(world.CreateObject("Glitch"), controller: controller);
        var fine = HumanoidRig.Build(world.CreateObject("Fine"), controller: controller);
        broken.GetComponent<Animator>()!.Play("Broken");
        fine.GetComponent<Animator>()!.Play(HumanoidAnimation.Boxing);

        // Travel steps the world for 30 frames, so the broken clip gets repeated chances to fail
        // before the single error is counted.
        Assert.True(Characters.Travel(world, fine, fine.RightHand!, 30) > 0.2f);
        var error = Assert.Single(world.Log.Entries, e => e.Level == Liftwell.Engine.Logging.LogLevel.Error);
        Assert.Contains("'Glitch'", error.Message);
        Assert.Contains("'Broken'", error.Message);
    }
}

/// <summary>
/// Normalized time counts cycles played and keeps growing past 1 for a looping clip. Exit times are
/// given in the same unit, so 2.5 means halfway through the third cycle.
/// </summary>
public class AnimatorTimingTests
{
    private const float Frame = Characters.Frame;

    private static (World world, Animator animator) With(AnimatorController controller)
    {
        var world = new World();
        return (world, world.CreateObject("Lamp").AddComponent<Animator>(a => a.Controller = controller));
    }

    // Walk lasts 0.9 s a cycle: exit time 2.5 comes after 2.25 s, exit time 0.5 after 0.45 s.
    private static AnimatorController Lamp(float exitTime, bool needsSwitch)
    {
        // Off is added first and is the state the animator starts in, so its time runs from the
        // first step.
        var controller = new AnimatorController("Lamp").AddBool("Switch")
            .AddState("Off", Liftwell.Engine.Animation.Clips.HumanoidClips.Walk)
            .AddState("On", Liftwell.Engine.Animation.Clips.HumanoidClips.Idle);
        // When a condition is added as well, both must hold: the exit time is a minimum, not a
        // moment at which the condition has to be true.
        var t = controller.AddTransition("Off", "On", 0f).AtEnd(exitTime);
        if (needsSwitch) t.WhenTrue("Switch");
        return controller;
    }

    [Theory]
    [InlineData(2.5f)]
    [InlineData(0.5f)]
    public void An_exit_time_alone_ends_the_state_when_its_time_comes_with_nothing_else_changing(float exitTime)
    {
        var (world, animator) = With(Lamp(exitTime, needsSwitch: false));
        // For 2.5 cycles this is 2.25 s, about 135 frames: still Off after 133 and On after 136.
        // For 0.5 it is about 27, checked at 25 and 28. The margin of a frame or two absorbs float
        // rounding in the summed time.
        int frames = (int)MathF.Ceiling(exitTime * 0.9f / Frame);
        world.Step(Frame, frames - 2);
        Assert.Equal("Off", animator.CurrentState);
        world.Step(Frame, 3);
        Assert.Equal("On", animator.CurrentState);
    }

    /// <summary>
    /// At the 61st frame the state has played about 1.13 cycles. Judged by the position within the
    /// loop, 0.13, the exit time of 0.5 would not be reached; counting whole cycles, it has long
    /// passed.
    /// </summary>
    [Fact]
    public void A_condition_that_comes_true_after_the_exit_time_passed_is_taken_at_the_next_step()
    {
        var (world, animator) = With(Lamp(0.5f, needsSwitch: true));
        world.Step(Frame, 60); // a whole second: well past the exit time, the switch still off
        Assert.Equal("Off", animator.CurrentState);

        animator.SetBool("Switch", true);
        world.Step(Frame);
        Assert.Equal("On", animator.CurrentState);
    }

    /// <summary>
    /// The cycle length is blended, not the rate: halfway between 0.9 s and 0.62 s is 0.76 s. Half
    /// a second then adds 0.658 cycles, where averaging the two rates would add 0.681, a gap that
    /// three decimals can tell.
    /// </summary>
    [Fact]
    public void A_blend_plays_at_the_pace_of_the_mix_its_parameter_picks_each_step()
    {
        var controller = new AnimatorController("Runner").AddFloat("Pace")
            .AddState("Gait", new BlendTree1D("Pace").Add(0, Liftwell.Engine.Animation.Clips.HumanoidClips.Walk).Add(1, Liftwell.Engine.Animation.Clips.HumanoidClips.Run));
        var (world, animator) = With(controller);

        world.Step(Frame, 30);
        Assert.Equal(0.5f / 0.9f, animator.NormalizedTime, 3);

        // A new pace applies to the steps that follow and does not rescale the cycles already
        // played: 0.556 from walking stays, and running adds 0.806 to give 1.362.
        animator.SetFloat("Pace", 1f);
        world.Step(Frame, 30);
        Assert.Equal(0.5f / 0.9f + 0.5f / 0.62f, animator.NormalizedTime, 3);

        animator.SetFloat("Pace", 0.5f);
        world.Step(Frame, 30);
        Assert.Equal(0.5f / 0.9f + 0.5f / 0.62f + 0.5f / 0.76f, animator.NormalizedTime, 3);
    }
}
