/*
 * Exercises the animator through its public calls: parameters, Play, triggers, controller changes
 * and Rewind. The tests share a pattern in which a setter records a value, the next world step
 * lets the state machine act on it, and the asserts read state, time or pose back. Misuse is
 * judged by the world's log, so a test counts entries as well as checking that nothing moved. The
 * parameter tests mostly use an animator on a bare object, while the rewind tests use full rigs
 * because they compare poses.
 */
using Liftwell.Engine.Animation;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;
using A = Liftwell.Engine.Animation.HumanoidAnimation;

namespace Liftwell.Engine.Tests.Animation;

/// <summary>
/// Setters and Play answer at once, while transitions wait for a step, so the place of each
/// world.Step decides what an assert here can see.
/// </summary>
public class AnimatorParameterTests
{
    /// <summary>
    /// The controller is assigned in the AddComponent callback, and the object has no rig: states,
    /// parameters and times need no bones to work.
    /// </summary>
    private static Animator Plain(World world, AnimatorController controller) =>
        world.CreateObject("Box").AddComponent<Animator>(a => a.Controller = controller);

    /// <summary>
    /// Covers both sources of a start value: explicit defaults (2.5 and true) and the zero and
    /// false of parameters declared by the standard controller. The closing warning count shows
    /// that none of these names took the path for unknown ones.
    /// </summary>
    [Fact]
    public void Parameters_start_at_the_controllers_defaults_and_keep_what_is_set()
    {
        var world = new World();
        var controller = HumanoidController.Create();
        controller.AddFloat("Weight", 2.5f).AddBool("Happy", true);
        var animator = Plain(world, controller);

        Assert.Equal(2.5f, animator.GetFloat("Weight"));
        Assert.True(animator.GetBool("Happy"));
        Assert.Equal(0f, animator.GetFloat(A.Speed));
        Assert.False(animator.GetBool(A.Freight));

        animator.SetFloat(A.Speed, 1.25f);
        animator.SetBool(A.Freight, true);
        animator.SetBool("Happy", false);
        Assert.Equal(1.25f, animator.GetFloat(A.Speed));
        Assert.True(animator.GetBool(A.Freight));
        Assert.False(animator.GetBool("Happy"));
        Assert.Equal(0, world.Log.WarningCount);
    }

    /// <summary>
    /// Play without a time leaves a state that is already playing alone, so a game may call it
    /// repeatedly without restarting the clip. Passing a time, even 0, forces the restart.
    /// </summary>
    [Fact]
    public void Play_switches_at_once_and_replaying_the_same_state_keeps_its_time()
    {
        var world = new World();
        var animator = Plain(world, HumanoidController.Create());
        Assert.Equal(A.Idle, animator.CurrentState);

        animator.Play(A.Boxing);
        Assert.Equal(A.Boxing, animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        Assert.False(animator.IsInTransition);

        // Thirty frames make 0.5 s, so a frame is 1/60 s. The comparison to three decimals absorbs
        // the rounding of thirty additions.
        world.Step(Characters.Frame, 30);
        Assert.Equal(0.5f, animator.StateTime, 3);
        animator.Play(A.Boxing);
        Assert.Equal(0.5f, animator.StateTime, 3);

        animator.Play(A.Boxing, 0f);
        Assert.Equal(0f, animator.NormalizedTime);
        animator.Play(A.Laying);
        world.Step(Characters.Frame, 5);
        Assert.Equal(A.Laying, animator.CurrentState);
    }

    /// <summary>
    /// A trigger is a latch: setting it changes no state by itself, and the transition that
    /// consumes it at a step also clears it.
    /// </summary>
    [Fact]
    public void A_trigger_stays_set_until_a_transition_uses_it_or_it_is_reset()
    {
        var world = new World();
        var animator = Plain(world, HumanoidController.Create());
        animator.Play(A.Laying);

        // Set and reset fall before the same step, so the step must find nothing to consume and
        // the state stays Laying.
        animator.SetTrigger(A.Cheer);
        animator.ResetTrigger(A.Cheer);
        world.Step(Characters.Frame);
        Assert.Equal(A.Laying, animator.CurrentState);

        // Without the reset, the same trigger moves Laying to Done1 in one step and reads as unset
        // afterwards, so one call cannot cause a second cheer.
        animator.SetTrigger(A.Cheer);
        Assert.True(animator.IsTriggerSet(A.Cheer));
        world.Step(Characters.Frame);
        Assert.Equal(A.Done1, animator.CurrentState);
        Assert.False(animator.IsTriggerSet(A.Cheer));
    }

    /// <summary>
    /// The rows fall into three kinds: names the controller lacks, names that exist with another
    /// type, and null. Calls are held as delegates so that one test body can repeat each of them on
    /// several animators.
    /// </summary>
    public static TheoryData<string, Action<Animator>> BadCalls => new()
    {
        { "SetFloat unknown", a => a.SetFloat("Sped", 1f) },
        { "GetFloat unknown", a => a.GetFloat("Sped") },
        { "SetBool unknown", a => a.SetBool("Sped", true) },
        { "GetBool unknown", a => a.GetBool("Sped") },
        { "SetTrigger unknown", a => a.SetTrigger("Sped") },
        { "ResetTrigger unknown", a => a.ResetTrigger("Sped") },
        { "Play unknown", a => a.Play("Sped") },
        { "SetFloat on a bool", a => a.SetFloat(A.Freight, 1f) },
        { "SetBool on a float", a => a.SetBool(A.Speed, true) },
        { "SetTrigger on a bool", a => a.SetTrigger(A.Sitting) },
        { "SetFloat with no name", a => a.SetFloat(null!, 1f) },
        { "GetBool with no name", a => a.GetBool(null!) },
        { "Play with no name", a => a.Play(null!) },
    };

    /// <summary>
    /// Two animators share the controller and each makes the bad call three times, six calls in
    /// all, yet one warning is allowed. Reporting therefore has to be remembered for the shared
    /// controller or log, not per animator or per frame, or a crowd of characters would flood the
    /// log.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadCalls))]
    public void An_unknown_or_mistyped_name_does_nothing_and_is_reported_once(string what, Action<Animator> call)
    {
        var world = new World();
        var controller = HumanoidController.Create("Client body");
        var first = Plain(world, controller);
        var second = Plain(world, controller);
        // A good value set beforehand gives the test something to lose: a mistyped call on Speed
        // must leave 0.3 in place, and that speed must still carry the character into Move.
        first.SetFloat(A.Speed, 0.3f);

        for (int i = 0; i < 3; i++)
        {
            call(first);
            call(second);
            world.Step(Characters.Frame);
        }

        // Only warnings are filtered here, and errors are checked separately below. The empty last
        // alternative in the pattern lets the rows with a null name match a quoted empty name.
        var warning = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("Client body", warning.Message);
        Assert.Matches("'(Sped|Freight|Speed|Sitting|)'", warning.Message);
        Assert.Equal(0.3f, first.GetFloat(A.Speed));
        Assert.False(first.GetBool(A.Freight));
        Assert.Equal(A.Move, first.CurrentState);
        Assert.Equal(0, world.Log.ErrorCount);
        _ = what;
    }

    /// <summary>
    /// Four calls give three warnings: the second Sleep is a repeat, while Dance counts twice
    /// because a missing state and a missing parameter are different mistakes even under one name.
    /// </summary>
    [Fact]
    public void Each_unknown_name_is_reported_once_on_its_own()
    {
        var world = new World();
        var animator = Plain(world, HumanoidController.Create());
        animator.Play("Sleep");
        animator.Play("Sleep");
        animator.Play("Dance");
        animator.SetBool("Dance", true);
        Assert.Equal(3, world.Log.WarningCount);
    }

    /// <summary>
    /// With no controller, reads give neutral values, an empty state name and 0, instead of
    /// throwing. The log is checked without a level filter, so an extra entry of another kind would
    /// fail the test too.
    /// </summary>
    [Fact]
    public void An_animator_without_controller_does_nothing_and_says_so_once()
    {
        var world = new World();
        var animator = world.CreateObject("Mannequin").AddComponent<Animator>();
        animator.SetFloat(A.Speed, 1f);
        animator.Play(A.Idle);
        world.Step(Characters.Frame, 3);
        Assert.Equal("", animator.CurrentState);
        Assert.Equal(0f, animator.GetFloat(A.Speed));
        var warning = Assert.Single(world.Log.Entries);
        Assert.Contains("Mannequin", warning.Message);
    }

    /// <summary>
    /// Yoga does not exist in the new controller, so keeping the old state would leave the animator
    /// in an unknown one. It starts in Closed, and the new controller's own parameter is usable
    /// without a step in between.
    /// </summary>
    [Fact]
    public void Changing_the_controller_starts_the_animator_over_on_the_new_one()
    {
        var world = new World();
        var animator = Plain(world, HumanoidController.Create());
        animator.Play(A.Yoga);
        var other = new AnimatorController("Door").AddState("Closed", Liftwell.Engine.Animation.Clips.HumanoidClips.Idle).AddBool("Open");
        animator.Controller = other;
        Assert.Equal("Closed", animator.CurrentState);
        animator.SetBool("Open", true);
        Assert.True(animator.GetBool("Open"));
    }

    // Swapping the controller, or changing the one in use, starts the animator over: whatever is asked
    // first afterwards already answers for the controller as it now is, with no fade of before under way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Right_after_a_controller_change_no_fade_of_the_old_one_is_under_way(bool editInPlace)
    {
        var world = new World();
        var controller = HumanoidController.Create();
        var animator = Plain(world, controller);
        // One step at speed 1 starts the move out of Idle and leaves its fade unfinished. The
        // assert on it matters: without a fade under way, the final check would pass for nothing.
        animator.SetFloat(A.Speed, 1f);
        world.Step(Characters.Frame);
        Assert.True(animator.IsInTransition);

        // Adding a parameter edits the controller while the animator holds it, so the animator has
        // to notice the change itself. No step follows, so the answer below cannot rely on the
        // next update to clear the fade.
        if (editInPlace) controller.AddBool("Waving");
        else animator.Controller = new AnimatorController("Door").AddState("Closed", Liftwell.Engine.Animation.Clips.HumanoidClips.Idle);
        Assert.False(animator.IsInTransition);
    }
}

/// <summary>
/// Rewind has to clear parameters, state, layers and the remembered pose together. A leftover in
/// one of them may show only in the bones, so these tests compare poses as well as properties.
/// </summary>
public class AnimatorRewindTests
{
    // A pooled body is rewound before it is used again: it must move exactly as a fresh one does, with
    // no carrying arms, speed, state or half-done fade left from its last use.
    [Fact]
    public void A_rewound_animator_poses_its_rig_as_a_fresh_one_does()
    {
        // Separate worlds let the used body be stepped 47 frames while the fresh one has not been
        // stepped at all.
        var (usedWorld, usedRig, used) = Characters.One();
        var (freshWorld, freshRig, fresh) = Characters.One();
        // Carrying while running, then boxing for a few frames, leaves something behind in each
        // place that Rewind must clear: a bool, a float, a layer, a state and its time.
        used.SetBool(A.Freight, true);
        used.SetFloat(A.Speed, 1.5f);
        usedWorld.Step(Characters.Frame, 40);
        used.Play(A.Boxing);
        usedWorld.Step(Characters.Frame, 7);

        used.Rewind();
        Assert.Equal(fresh.CurrentState, used.CurrentState);
        Assert.False(used.GetBool(A.Freight));
        Assert.Equal(0f, used.GetFloat(A.Speed));
        Assert.False(used.IsInTransition);

        // Both bodies now take the same three steps from their start, so their clips stand at the
        // same time and the bones can be compared directly.
        usedWorld.Step(Characters.Frame, 3);
        freshWorld.Step(Characters.Frame, 3);
        foreach (var (a, b) in new[] { (usedRig.LeftHand!, freshRig.LeftHand!), (usedRig.RightLowerArm!, freshRig.RightLowerArm!), (usedRig.LeftFoot!, freshRig.LeftFoot!) })
        {
            var gap = System.Numerics.Vector3.Distance(Characters.Local(usedRig, a), Characters.Local(freshRig, b));
            Assert.True(gap < 1e-4f, $"{a.Name} is {gap} m from where a fresh body holds it");
        }
    }

    // A body's first step, fresh or rewound for its next user, may already leave the default state (a client
    // handed over walking, seated or cheering). There is no earlier pose of this run to fade from: not the
    // floor (a pose never sampled) nor the last user's lying on a stack.
    [Theory]
    [InlineData(false, A.Speed)]
    [InlineData(true, A.Speed)]
    [InlineData(false, A.Sitting)]
    [InlineData(true, A.Cheer)]
    public void A_transition_at_the_first_step_fades_from_no_pose_left_over(bool rewound, string parameter)
    {
        // The hips' height is read before the first step, while it is still the rest pose, and
        // later scales the tolerance.
        var (world, rig, animator) = Characters.One();
        float restHips = rig.Hips!.LocalPosition.Y;
        // Half a second of lying gives the rig a low pose that would drag the hips down if the
        // first fade after Rewind started from it.
        if (rewound)
        {
            animator.Play(A.Laying);
            world.Step(Characters.Frame, 30);
            animator.Rewind();
        }
        // Shared by the tested animator and the reference, so both hold the same parameters and
        // the compared pose is picked under the same conditions.
        void Ask(Animator a)
        {
            if (parameter == A.Speed) a.SetFloat(A.Speed, 1.5f);
            else if (parameter == A.Sitting) a.SetBool(A.Sitting, true);
            else a.SetTrigger(A.Cheer);
        }
        Ask(animator);
        world.Step(Characters.Frame);

        Assert.NotEqual(A.Idle, animator.CurrentState);
        float ownHips = animator.Pose.HipsPosition.Y;
        // The state's own pose at this step, for comparison: the same animator played straight into it.
        var (refWorld, _, reference) = Characters.One();
        // Play with time 0 enters the state directly, without a fade, and speed 0 keeps the step
        // from advancing it. The step is still needed to have the pose sampled.
        Ask(reference);
        reference.Play(animator.CurrentState, 0f);
        reference.Speed = 0f;
        refWorld.Step(Characters.Frame);
        float gap = MathF.Abs(ownHips - reference.Pose.HipsPosition.Y);
        // The tolerance is 2 % of the standing hip height: room for the one frame of difference in
        // time, but far too little for a fade from the floor or from lying.
        Assert.True(gap < 0.02f * restHips, $"{parameter}: hips at {ownHips}, {gap} m from the {animator.CurrentState} pose (standing: {restHips})");
    }
}
