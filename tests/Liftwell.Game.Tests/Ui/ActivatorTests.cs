/*
 * Checks the tasks returned by showing and hiding interface elements, the state the elements end
 * in, and how a parent waits for its sub-activators. A test builds activators through the shared
 * ActivatorScene, starts a call and then either asserts at once, to prove that the work was done
 * within the call, or counts frames with StepUntil to measure its length. A frame is 1/60 s, so
 * 0.5 s is 30 frames. IsCompleted on the activator is checked apart from the task, because a
 * failed call ends its task but leaves the flag false.
 */
using Liftwell.Engine.Tweens;
using Liftwell.Game.Tests.Support;
using UI.UIActivators;
using static Liftwell.Game.Tests.Support.ActivatorScene;

namespace Liftwell.Game.Tests.Ui;

/// <summary>Show and hide of interface elements: timing, trees of activators, and the animations.</summary>
public class ActivatorTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and each theory row, so activators
    /// and tweens do not carry over.
    /// </summary>
    private readonly ActivatorScene scene = new();

    [Fact]
    public void A_plain_activator_shows_and_hides_within_the_call()
    {
        // A plain activator has nothing to animate, so both tasks are complete on return, with no
        // step of the scene in this test.
        var plain = scene.Plain();
        plain.GameObject.SetActive(false);

        var show = scene.Activate(plain);
        Assert.True(show.IsCompletedSuccessfully);
        Assert.True(plain.GameObject.ActiveSelf);
        Assert.True(plain.IsCompleted);

        var hide = scene.Deactivate(plain);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.False(plain.GameObject.ActiveSelf);
        Assert.True(plain.IsCompleted);
    }

    public static TheoryData<string> Kinds => new() { "bouncer", "fade" };

    /// <summary>
    /// Both kinds go through the same tests because they share the rules of showing and hiding;
    /// only the checks on what is drawn branch on the type.
    /// </summary>
    private UIActivator Make(string kind, params UIActivator[] subs) =>
        kind == "bouncer" ? scene.Bouncer(subs: subs) : scene.Fade(subs: subs);

    [Theory, MemberData(nameof(Kinds))]
    public void Hiding_without_hide_animations_ends_within_the_call(string kind)
    {
        var activator = Make(kind, scene.Plain("Sub"), scene.Fade("Sub fade"));
        scene.Activate(activator);
        // Longer than the 30-frame shows, so this hide meets a settled element and not one still
        // in motion. The sub-activators hide within the same call too, or the parent's task would
        // still be waiting.
        scene.Step(40);
        Assert.True(activator.IsCompleted);

        var hide = scene.Deactivate(activator);

        Assert.True(hide.IsCompletedSuccessfully);
        Assert.False(activator.GameObject.ActiveSelf);
        Assert.True(activator.IsCompleted);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_show_hidden_in_the_same_frame_freezes_at_its_first_state_and_ends_off(string kind)
    {
        var activator = Make(kind, scene.Plain("Sub"));
        var rect = activator.GetComponent<RectElement>()!;
        // Starts switched off, so the element is visible only between the two calls and no frame
        // ever draws it.
        activator.GameObject.SetActive(false);

        var show = scene.Activate(activator);
        var hide = scene.Deactivate(activator);

        Assert.True(show.IsCompletedSuccessfully);
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.True(activator.IsCompleted); // set by the hide
        Assert.False(activator.GameObject.ActiveSelf);
        // One second without change proves that the show's tweens were killed: a survivor would
        // have moved the element on from its first state, offset and at scale zero for a bouncer,
        // alpha 0 for a fade.
        scene.Step(60);
        Assert.Equal(0, scene.World.Tweens.ActiveCount);
        if (activator is Bouncer)
        {
            Assert.Equal(Rest + Offset, rect.AnchoredPosition);
            Assert.Equal(Vector3.Zero, rect.Transform.LocalScale);
        }
        else
        {
            Assert.Equal(0f, activator.GetComponent<CanvasGroup>()!.Alpha);
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public void A_hide_shown_again_in_the_same_frame_ends_visible_and_shown(string kind)
    {
        var activator = Make(kind);
        var rect = activator.GetComponent<RectElement>()!;

        // The hide has no animation and is over before the show is called, so the show starts from
        // a switched-off element and takes its usual 30 frames, within the limit of 31.
        var hide = scene.Deactivate(activator);
        var show = scene.Activate(activator);

        Assert.True(hide.IsCompletedSuccessfully);
        Assert.True(activator.GameObject.ActiveSelf);
        scene.StepUntil(() => show.IsCompleted, 31, "the show ends");
        Assert.True(activator.IsCompleted);
        Assert.True(activator.GameObject.ActiveSelf);
        if (activator is Bouncer)
        {
            Assert.Equal(Rest, rect.AnchoredPosition);
            Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        }
        else
        {
            Assert.Equal(1f, activator.GetComponent<CanvasGroup>()!.Alpha);
        }
    }

    [Fact]
    public void A_bouncer_slides_and_grows_in_parallel_and_ends_with_the_longer_tween()
    {
        var bouncer = scene.Bouncer();
        var rect = bouncer.GetComponent<RectElement>()!;

        var show = scene.Activate(bouncer);
        Assert.Equal(Rest + Offset, rect.AnchoredPosition);
        Assert.Equal(Vector3.Zero, rect.Transform.LocalScale);

        scene.Step(15); // 0.25 s: the grow (0.25 s) is over, the slide (0.5 s) half way
        Assert.Equal(1f, rect.Transform.LocalScale.X, 4);
        // Half the time gives half the way, so the remaining offset is Offset.Y / 2. Only two
        // decimals are compared.
        Assert.Equal(Rest.Y + Offset.Y / 2, rect.AnchoredPosition.Y, 2);
        Assert.False(show.IsCompleted);

        int frames = scene.StepUntil(() => show.IsCompleted, 20, "the slide ends");
        // 15 frames here and 15 before make 30, the 0.5 s of the slide. Run one after the other,
        // the tweens would need 0.75 s, or 45 frames.
        Assert.Equal(15, frames);
        Assert.Equal(Rest, rect.AnchoredPosition);
        Assert.True(bouncer.IsCompleted);
    }

    [Fact]
    public void A_bouncer_moved_after_its_first_show_still_settles_where_that_show_found_it()
    {
        var bouncer = scene.Bouncer();
        var rect = bouncer.GetComponent<RectElement>()!;
        scene.Activate(bouncer);
        scene.Step(31);

        // The resting place is remembered from the first show in DefaultAnchorPosition. If each
        // show took the current position instead, one restarted in mid-slide would settle away
        // from its place, and the error would grow with each restart.
        rect.AnchoredPosition = new Vector2(500, 500);
        var again = scene.Activate(bouncer);
        Assert.Equal(Rest + Offset, rect.AnchoredPosition);
        scene.StepUntil(() => again.IsCompleted, 31, "the second show ends");

        Assert.Equal(Rest, rect.AnchoredPosition);
        Assert.Equal(Rest, bouncer.DefaultAnchorPosition);
    }

    [Fact]
    public void A_fade_already_at_full_alpha_still_takes_its_duration()
    {
        // A tween from 1 to 1 changes nothing visible but must not be skipped: callers and parents
        // rely on the show lasting its full 30 frames.
        var fade = scene.Fade(startAlpha: 1f);

        var show = scene.Activate(fade);
        int frames = scene.StepUntil(() => show.IsCompleted, 40, "the fade ends");

        Assert.Equal(30, frames);
        Assert.Equal(1f, fade.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void A_fade_starts_from_the_alpha_the_group_has()
    {
        var fade = scene.Fade(startAlpha: 0.5f);
        scene.Activate(fade);
        scene.Step(15);
        Assert.InRange(fade.GetComponent<CanvasGroup>()!.Alpha, 0.5f, 1f);
        // Half way through, an even fade from 0.5 would stand at 0.75, while one restarted from 0
        // would be at 0.5. The bound of 0.6 tells them apart and leaves room for the shape of the
        // curve.
        Assert.True(fade.GetComponent<CanvasGroup>()!.Alpha > 0.6f);
    }

    /// <summary>
    /// The parts run side by side, so the longest decides and not the sum. In the first row 700 ms
    /// at 60 frames a second gives 42 frames; 300 and 700 in turn would need 60. The second row
    /// gives 500 ms, 30 frames, and the third 250 ms, 15 frames.
    /// </summary>
    [Theory]
    [InlineData(new[] { 300, 700 }, 200, 42)] // the slowest sub-activator decides
    [InlineData(new[] { 100 }, 500, 30)] // the own show outlasts the sub-activators
    [InlineData(new int[0], 250, 15)] // no sub-activators: the own show alone
    public void A_parent_show_ends_when_its_slowest_part_ends(int[] subMilliseconds, int ownMilliseconds, int expectedFrames)
    {
        var journal = new List<string>();
        var subs = new UIActivator[subMilliseconds.Length];
        for (int i = 0; i < subs.Length; i++) subs[i] = scene.Recording($"sub{i}", subMilliseconds[i], 0, journal);
        var parent = scene.Recording("parent", ownMilliseconds, 0, journal, subs);

        var show = scene.Activate(parent);
        int frames = scene.StepUntil(() => show.IsCompleted, 60, "the parent's show ends");

        Assert.Equal(expectedFrames, frames);
        Assert.True(parent.IsCompleted);
        Assert.All(subs, s => Assert.True(s.IsCompleted));
        // The own show starts first, then the sub-activators in list order.
        Assert.Equal("parent show starts", journal[0]);
    }

    [Fact]
    public void A_show_whose_animation_ends_cancelled_counts_as_ended_not_as_an_error()
    {
        var journal = new List<string>();
        var panel = scene.Recording("panel", 0, 0, journal);
        // A cancelled animation must not travel upwards: the parent awaits this sub-activator, and
        // a cancellation let through would end its task as cancelled and leave its flag unset.
        panel.ShowEndsCancelled = true;
        var parent = scene.Plain("Parent", panel);

        var show = scene.Activate(parent);

        Assert.True(show.IsCompletedSuccessfully);
        Assert.True(panel.IsCompleted);
        Assert.True(parent.IsCompleted);
    }

    [Fact]
    public void A_failing_show_fails_its_task_and_its_parents_with_a_clear_message()
    {
        // MoveCurve is left out, so the show fails as soon as it is called. The parent's task
        // fails with the same message, which names the broken sub-activator and the missing
        // setting, so the cause can be found from the outermost call.
        var broken = scene.Bouncer("Broken", new BouncersSettings { ScaleTime = 0.2f, MoveTime = 0.2f, ScaleCurve = new EasingCurve() });
        var parent = scene.Plain("Parent", broken);

        var show = scene.Activate(parent);

        Assert.True(show.IsFaulted);
        // Task.Exception wraps the error in an AggregateException, so the real one is its
        // InnerException.
        var error = Assert.IsType<InvalidOperationException>(show.Exception!.InnerException);
        Assert.Contains("Broken", error.Message);
        Assert.Contains("MoveCurve", error.Message);
        Assert.False(parent.IsCompleted);
    }

    [Fact]
    public void A_failing_hide_fails_its_task_and_still_switches_the_element_off()
    {
        var panel = scene.Recording("panel", 0, 0, new List<string>());
        panel.HideThrows = true;

        var hide = scene.Deactivate(panel);

        Assert.True(hide.IsFaulted);
        Assert.Contains("'panel'", hide.Exception!.InnerException!.Message);
        // The object is switched off even when the hide animation throws, so a broken element
        // cannot stay on screen. IsCompleted stays false, which sets this apart from a hide that
        // worked.
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(panel.IsCompleted);
    }

    [Fact]
    public void A_fade_without_its_settings_asset_says_so()
    {
        var fade = scene.Fade();
        var go = fade.GameObject;
        // The group is borrowed from a working fade, so the settings are the only reference this
        // one lacks and the message can be about nothing else.
        var orphan = scene.World.CreateObject("Orphan", scene.Hud).AddComponent<Fade>(f => f.group = go.GetComponent<CanvasGroup>());

        var show = scene.Activate(orphan);

        Assert.True(show.IsFaulted);
        Assert.Contains("FadeSettings", show.Exception!.InnerException!.Message);
    }
}
