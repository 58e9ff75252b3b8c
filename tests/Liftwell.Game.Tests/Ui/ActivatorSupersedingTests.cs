/*
 * Checks what happens when Activate or Deactivate is called on an activator whose earlier call is
 * still running. Recording activators write the start, stop and end of their animations to a
 * shared journal, so a test can compare the exact order of steps across a parent and its
 * sub-activators. The first call is stepped part of the way, the second is made, and the asserts
 * that follow without a step in between prove what happened inside that second call. Durations are
 * in milliseconds and a frame is 1/60 s, so 500 ms takes 30 frames.
 */
using Liftwell.Game.Tests.Support;
using UI.UIActivators;
using static Liftwell.Game.Tests.Support.ActivatorScene;

namespace Liftwell.Game.Tests.Ui;

/// <summary>
/// A newer call on an activator supersedes the one in flight: the older call's closing steps run inside the
/// newer call, before the newer call goes on.
/// </summary>
public class ActivatorSupersedingTests
{
    private readonly ActivatorScene scene = new();
    private readonly List<string> journal = new();

    [Fact]
    public void A_show_superseded_by_a_hide_stops_inside_the_hide_call_before_the_hide_starts()
    {
        var panel = scene.Recording("panel", 1000, 500, journal);
        var show = scene.Activate(panel);
        // Half of the 60-frame show, so it is surely still in flight when the hide arrives.
        scene.Step(30);

        var hide = scene.Deactivate(panel);

        Assert.Equal(new[] { "panel show starts", "panel show stopped", "panel hide starts" }, journal);
        Assert.True(show.IsCompletedSuccessfully); // superseded, not failed or cancelled
        Assert.False(panel.IsCompleted);
        Assert.True(panel.GameObject.ActiveSelf); // the hide switches off at its end

        // The hide runs its full 500 ms, 30 frames, counted from its own call; the half-finished
        // show neither shortens nor delays it.
        int frames = scene.StepUntil(() => hide.IsCompleted, 40, "the hide ends");
        Assert.Equal(30, frames);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.True(panel.IsCompleted);
        Assert.DoesNotContain("panel show ends", journal);
    }

    [Fact]
    public void A_hide_superseded_by_a_show_switches_off_then_the_show_switches_on_again()
    {
        var panel = scene.Recording("panel", 200, 1000, journal);
        var switches = new List<bool>();
        panel.GameObject.AddComponent<ActiveProbe>(p => p.Seen = switches);
        // Adding the probe to an active object can itself be noted as a switch on, so the list is
        // emptied to hold only what the two calls do.
        switches.Clear();
        var hide = scene.Deactivate(panel);
        scene.Step(10);

        var show = scene.Activate(panel);

        Assert.Equal(new[] { "panel hide starts", "panel hide stopped", "panel show starts" }, journal);
        // The old hide's closing step switches the object off even though it was cut short, and
        // this has to come before the show's switch on. In the reverse order the panel would be
        // left invisible during and after its show.
        Assert.Equal(new[] { false, true }, switches);
        Assert.True(hide.IsCompletedSuccessfully);
        scene.StepUntil(() => show.IsCompleted, 13, "the show ends");
        Assert.True(panel.IsCompleted);
        Assert.True(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bouncer_shown_again_kills_its_old_sequence_before_making_the_new_one()
    {
        var bouncer = scene.Bouncer();
        var rect = bouncer.GetComponent<RectElement>()!;
        var first = scene.Activate(bouncer);
        scene.Step(10);
        // Taken at frame 10, while both the 15-frame grow and the 30-frame slide are running. The
        // count must be the same after the second call: a surviving old sequence would raise it
        // and go on writing to the same position and scale.
        int oneShow = scene.World.Tweens.ActiveCount;

        var second = scene.Activate(bouncer);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(oneShow, scene.World.Tweens.ActiveCount);
        Assert.Equal(Rest + Offset, rect.AnchoredPosition);
        Assert.Equal(Vector3.Zero, rect.Transform.LocalScale);
        int frames = scene.StepUntil(() => second.IsCompleted, 31, "the second show ends");
        Assert.Equal(30, frames);
        Assert.Equal(Rest, rect.AnchoredPosition);
    }

    [Fact]
    public void A_sub_activator_superseded_from_outside_still_lets_its_parent_finish()
    {
        var sub = scene.Recording("sub", 1000, 0, journal);
        var parent = scene.Recording("parent", 100, 0, journal, sub);
        var show = scene.Activate(parent);
        // The parent's own 100 ms are over after 6 frames, so by now it waits only for the
        // sub-activator's 60-frame show. Hiding the sub ends that show's task successfully, which
        // releases the parent; it counts as shown although its sub is off.
        scene.Step(10);

        scene.Deactivate(sub);

        Assert.False(sub.GameObject.ActiveSelf);
        scene.StepUntil(() => show.IsCompleted, 5, "the parent's show ends");
        Assert.True(parent.IsCompleted);
        Assert.True(parent.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_parents_new_call_supersedes_its_sub_activators_through_their_own_calls()
    {
        var sub = scene.Recording("sub", 1000, 0, journal);
        var parent = scene.Recording("parent", 1000, 0, journal, sub);
        scene.Activate(parent);
        scene.Step(5);

        var hide = scene.Deactivate(parent);

        // The parent does not stop its sub's show itself. It closes its own show, starts its own
        // hide and then calls the sub's hide, which supersedes the sub's show in turn. Both hides
        // last 0 ms, so everything is over when the call returns.
        Assert.Equal(new[]
        {
            "parent show starts", "sub show starts",
            "parent show stopped",
            "parent hide starts", "sub show stopped", "sub hide starts",
        }, journal);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.False(parent.GameObject.ActiveSelf);
        Assert.False(sub.GameObject.ActiveSelf);
    }

    [Fact]
    public void Superseding_inside_a_frame_loop_task_runs_in_the_same_order()
    {
        var panel = scene.Recording("panel", 1000, 0, journal);
        var probe = scene.World.CreateObject("Button").AddComponent<ActiveProbe>();
        scene.World.Tasks.Run(async () =>
        {
            var show = scene.Activate(panel);
            // The delay of 250 ms passes after about 15 of the 20 steps, well inside the 60-frame
            // show, so the hide interrupts a running animation from within a task of the frame
            // loop.
            await scene.World.Tasks.Delay(250);
            journal.Add("button pressed");
            var hide = scene.Deactivate(panel);
            // Written straight after the call, before the await, so it records that the old show
            // had ended and the panel was off without another frame passing.
            journal.Add($"hide returned, show ended {show.IsCompleted}, off {!panel.GameObject.ActiveSelf}");
            await hide;
        });

        scene.Step(20);

        Assert.Equal(new[]
        {
            "panel show starts", "button pressed", "panel show stopped", "panel hide starts",
            "hide returned, show ended True, off True",
        }, journal);
        Assert.Equal(0, scene.World.Log.ErrorCount);
    }
}

/// <summary>Notes every switch of its object on or off.</summary>
public class ActiveProbe : Behaviour
{
    /// <summary>
    /// While this is null, switches are dropped, so a probe can be added without a list.
    /// </summary>
    public List<bool>? Seen;
    protected override void OnEnable() => Seen?.Add(true);
    protected override void OnDisable() => Seen?.Add(false);
}
