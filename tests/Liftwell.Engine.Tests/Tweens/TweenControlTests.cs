/*
 * Exercises what callers can do with tweens once they are made: kill them by handle or by target,
 * group them in sequences, change their delays and keep handles after the end. A handle refers to
 * a slot that is reused when its tween has ended, so several tests create new tweens straight
 * after an end and check that old handles and unfinished kills leave them alone. Tests advance a
 * World with Step, then compare the animated values, the completion counts and ActiveCount, which
 * counts a sequence as well as the tweens inside it.
 */
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Timing;
using Liftwell.Engine.Tweens;

namespace Liftwell.Engine.Tests.Tweens;

public class TweenControlTests
{
    [Theory]
    [InlineData(false, 5f, 0)]  // stays where it stands, no completion
    [InlineData(true, 10f, 1)]  // jumps to its end and completes once
    public void Kill_stops_a_tween_with_or_without_its_end(bool complete, float expectedX, int expectedCompletions)
    {
        var world = new World();
        var t = world.CreateObject("leaf").Transform;
        int completions = 0;
        bool awaitedEnd = false;
        // Linear over one second, so after 30 frames X stands at 5, the value that a kill without
        // completion must keep.
        var tween = t.TweenPosition(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions++);
        world.Tasks.Run(async () => { await tween; awaitedEnd = true; });
        world.Step(Frames.Dt, 30);

        tween.Kill(complete);
        // No step lies between Kill and this check, so the awaiting code has to resume
        // synchronously. It is released in both cases, even when OnComplete is not called.
        Assert.True(awaitedEnd, "the awaitable ends inside Kill");
        // 30 + 40 frames pass the one-second end, so a tween that survived the kill would show in
        // the position.
        world.Step(Frames.Dt, 40);
        tween.Kill(true); // stale: nothing more happens

        Assert.Equal(expectedX, t.Position.X, 3);
        Assert.Equal(expectedCompletions, completions);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_of_that_target_only()
    {
        var world = new World();
        var leaf = world.CreateObject("left leaf").Transform;
        var other = world.CreateObject("right leaf").Transform;
        // The RectElement sits on the same object as leaf but is a target of its own, so killing
        // leaf's tweens must not touch the tween made through rect.
        var rect = leaf.GameObject.AddComponent<RectElement>();
        leaf.TweenLocalRotation(Rotations.FromEulerDegrees(0, 90, 0), 1f);
        leaf.TweenLocalScale(new Vector3(2, 2, 2), 1f).SetDelay(0.5f);
        var inSequence = leaf.TweenLocalPosition(new Vector3(0, 1, 0), 1f);
        world.Tweens.Sequence().Insert(0, inSequence).Insert(0, rect.TweenAnchoredPosition(Vector2.One, 1f));
        var untouched = other.TweenLocalRotation(Rotations.FromEulerDegrees(0, 90, 0), 1f);
        world.Step(Frames.Dt, 10);

        int killed = leaf.KillTweens();

        // The running rotation, the scale still waiting out its delay and the move owned by the
        // sequence all count.
        Assert.Equal(3, killed);
        Assert.False(inSequence.IsActive);
        Assert.True(untouched.IsActive);
        Assert.Equal(3, world.Tweens.ActiveCount); // the other leaf's tween, the sequence and its rect tween
        Assert.Equal(1, rect.KillTweens(world));
    }

    [Fact]
    public void Kill_by_target_finds_only_its_live_tweens_after_some_ended_and_their_slots_went_to_another_target()
    {
        var world = new World();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        // 0.1 s is six frames, so this tween ends by itself during the twelve steps below and
        // frees its slot.
        var shortOne = a.TweenLocalPosition(Vector3.One, 0.1f);
        var middle = a.TweenLocalScale(new Vector3(2, 2, 2), 1f);
        var newest = a.TweenLocalRotation(Rotations.FromEulerDegrees(0, 90, 0), 1f);
        b.TweenLocalPosition(Vector3.One, 1f);
        world.Step(Frames.Dt, 12); // the short one has ended
        middle.Kill();
        b.TweenLocalScale(new Vector3(3, 3, 3), 1f); // into a freed slot of a's
        b.TweenLocalRotation(Rotations.FromEulerDegrees(0, 45, 0), 1f);

        Assert.False(shortOne.IsActive);
        // Only newest is left. Slots that once belonged to a may now hold b's tweens, so a match
        // by slot alone would count, and kill, tweens of the wrong target.
        Assert.Equal(1, a.KillTweens());
        Assert.False(newest.IsActive);
        Assert.Equal(0, a.KillTweens());
        Assert.Equal(3, world.Tweens.ActiveCount);
        Assert.Equal(3, b.KillTweens());
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_with_complete_runs_completions_in_the_order_tweens_were_made()
    {
        var world = new World();
        var label = world.CreateObject("label").Transform;
        var order = new List<string>();
        label.TweenLocalScale(new Vector3(2, 2, 2), 1f).OnComplete(() =>
        {
            order.Add("first");
            label.TweenLocalScale(Vector3.One, 1f); // a new tween made by a completion is not killed
        });
        label.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => order.Add("second"));

        // The count covers the two tweens that existed when the call began. The one made by the
        // first completion is left out and stays active.
        Assert.Equal(2, label.KillTweens(complete: true));

        Assert.Equal(new[] { "first", "second" }, order);
        // The second tween is completed too, although the first completion changed the target's
        // set of tweens in the middle of the call.
        Assert.Equal(new Vector3(1, 1, 1), label.LocalPosition);
        Assert.Equal(1, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Kill_by_target_spares_a_tween_a_completion_made_in_the_slot_of_one_it_ended()
    {
        var world = new World();
        var label = world.CreateObject("label").Transform;
        Tween restart = default;
        label.TweenLocalScale(new Vector3(2, 2, 2), 1f).OnComplete(() =>
        {
            // The completion ends the label's other tween, then starts a new one, which takes the freed slot.
            label.KillTweens();
            restart = label.TweenLocalPosition(new Vector3(0, 3, 0), 1f);
        });
        var second = label.TweenLocalPosition(Vector3.One, 1f);

        // The outer call counts the scale alone: by the time it gets to the second tween, the
        // completion's own KillTweens has already ended it.
        Assert.Equal(1, label.KillTweens(complete: true));

        // The shared slot is what makes this case hard: the outer call, still at work, must tell
        // restart from the tween that held the slot before.
        Assert.Equal(second.slot, restart.slot);
        Assert.True(restart.IsActive, "the tween made by the completion was killed");
        Assert.Equal(1, world.Tweens.ActiveCount);
        // 70 frames outlast the one-second restart, so reaching its end value shows that it kept
        // running undisturbed.
        world.Step(Frames.Dt, 70);
        Assert.Equal(new Vector3(0, 3, 0), label.LocalPosition);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Sequence_inserts_run_at_their_times_and_take_their_start_values_then()
    {
        var world = new World();
        var rect = world.CreateObject("bouncer").AddComponent<RectElement>();
        var t = rect.Transform;
        rect.AnchoredPosition = new Vector2(0, -100);
        t.LocalScale = Vector3.Zero;
        var log = new List<string>();
        var sequence = world.Tweens.Sequence()
            .Insert(0f, rect.TweenAnchoredPosition(Vector2.Zero, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add($"slide {world.Time.FrameCount}")))
            .Insert(0.5f, t.TweenLocalScale(Vector3.One, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add($"grow {world.Time.FrameCount}")))
            .OnComplete(() => log.Add($"sequence {world.Time.FrameCount}"));
        bool awaited = false;
        // Insert and OnComplete return the sequence for chaining, while awaiting and killing go
        // through the handle in its Tween property.
        world.Tasks.Run(async () => { await sequence.Tween; awaited = true; });

        world.Step(Frames.Dt, 15);
        // 15 frames are a quarter of a second, so a quarter of the way from -100 to 0.
        Assert.Equal(-75f, rect.AnchoredPosition.Y, 3);
        t.LocalScale = new Vector3(0.5f, 0.5f, 0.5f); // before the grow starts: it will start from here
        world.Step(Frames.Dt, 30);                     // 0.75 s: grow is a quarter through
        Assert.Equal(-25f, rect.AnchoredPosition.Y, 3);
        // The grow starts at 0.5 s from the value found then: 0.5 + 0.25 × (1 - 0.5) = 0.625. Had
        // it taken its start when it was created, with scale zero, this would be 0.25.
        Assert.Equal(0.625f, t.LocalScale.X, 3);
        world.Step(Frames.Dt, 45);

        // Frame 90 is 1.5 s, the end of the grow. Both the last tween and the sequence end in that
        // frame, the inner completion first.
        Assert.Equal(new[] { "slide 60", "grow 90", "sequence 90" }, log);
        Assert.True(awaited);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void Append_places_a_tween_after_the_end_of_the_sequence()
    {
        var world = new World();
        float a = 0, b = 0;
        world.Tweens.Sequence()
            .Append(world.Tweens.Float(this, 0, 1, 0.5f, v => a = v).SetEase(Ease.Linear))
            .Append(world.Tweens.Float(this, 0, 1, 0.5f, v => b = v).SetEase(Ease.Linear).SetDelay(0.25f));

        world.Step(Frames.Dt, 30);
        // The second tween is placed at 0.5 s and its delay is added on top, so at frame 30 it has
        // not moved while the first is exactly at its end.
        Assert.Equal((1f, 0f), (a, b));
        world.Step(Frames.Dt, 30); // 1.0 s: b's delay is over at 0.75, half through at 1.0
        Assert.Equal(0.5f, b, 3);
    }

    /// <summary>A tween's delay set again after it went into a sequence (deeper in, for a nested one): the sequence ends with it.</summary>
    [Theory]
    [InlineData(false, 2f, 1f, 1.5f)]     // raised: the sequence waits for it
    [InlineData(false, 2f, 0.25f, 0.75f)] // lowered again: the sequence no longer waits for the old delay
    [InlineData(true, 2f, 0f, 0.5f)]
    public void A_sequence_ends_where_its_tweens_end_after_a_delay_is_set_again(bool nested, float firstDelay, float delay, float expectedEnd)
    {
        var world = new World();
        var panel = world.CreateObject("panel").Transform;
        var sequence = world.Tweens.Sequence();
        var move = panel.TweenLocalPosition(new Vector3(1, 0, 0), 0.5f);
        // When nested, move sits two levels down, so a change to its delay has to reach the outer
        // sequence through the inner one.
        if (nested) sequence.Insert(0f, world.Tweens.Sequence().Insert(0f, move).Tween);
        else sequence.Insert(0f, move);
        // Both delays are set after the insert, when the sequence has already worked out a length
        // without them. The end must follow the last one set: 1 + 0.5 = 1.5 s in the first row,
        // not 2.5 s from the earlier delay.
        move.SetDelay(firstDelay);
        move.SetDelay(delay);
        double endedAt = -1;
        sequence.OnComplete(() => endedAt = world.Time.Time);

        // The limit of 300 frames is five seconds, longer than even the first delay would need, so
        // a sequence that ends late fails on its time below and one that never ends leaves -1.
        for (int frame = 0; frame < 300 && endedAt < 0; frame++) world.Step(Frames.Dt);

        // One and a half frames of tolerance allow for the end being noticed at a frame boundary.
        Assert.Equal(expectedEnd, endedAt, 1.5 * Frames.Dt);
        Assert.Equal(1f, panel.LocalPosition.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_a_sequence_kills_its_tweens_with_or_without_their_ends(bool complete)
    {
        var world = new World();
        var t = world.CreateObject("panel").Transform;
        var completions = new List<string>();
        var sequence = world.Tweens.Sequence()
            .Insert(0f, t.TweenLocalPosition(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completions.Add("move")))
            .Insert(2f, t.TweenLocalScale(new Vector3(3, 3, 3), 1f).OnComplete(() => completions.Add("scale")))
            .OnComplete(() => completions.Add("sequence"));
        // At 0.5 s the move is halfway and the scale, placed at 2 s, has not started.
        world.Step(Frames.Dt, 30);

        // With complete, the kill must also finish the tween that never started; without it, both
        // stop where they stand.
        sequence.Tween.Kill(complete);
        // The timeline lasts three seconds and 200 frames are more than that, so a tween left
        // alive would change the values checked below.
        world.Step(Frames.Dt, 200);

        if (complete)
        {
            Assert.Equal(new[] { "move", "scale", "sequence" }, completions);
            Assert.Equal(new Vector3(4, 0, 0), t.LocalPosition);
            Assert.Equal(new Vector3(3, 3, 3), t.LocalScale);
        }
        else
        {
            Assert.Empty(completions);
            Assert.Equal(2f, t.LocalPosition.X, 3);
            Assert.Equal(Vector3.One, t.LocalScale);
        }
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// Two ways for a sequence to be killed again while its own ending is still in progress.
    /// </summary>
    public enum SequenceEnd { KilledByWhatAwaitsItsTween, KilledByTheCompletionOfItsLastTween }

    [Theory]
    [InlineData(SequenceEnd.KilledByWhatAwaitsItsTween)]
    [InlineData(SequenceEnd.KilledByTheCompletionOfItsLastTween)]
    public void A_sequence_killed_from_inside_its_own_end_is_ended_once_and_spares_the_tween_made_after(SequenceEnd how)
    {
        var world = new World();
        var t = world.CreateObject("panel").Transform;
        var other = world.CreateObject("sign").Transform;
        var move = t.TweenLocalPosition(new Vector3(4, 0, 0), 0.5f);
        var sequence = world.Tweens.Sequence().Insert(0f, move).Insert(0f, t.TweenLocalScale(new Vector3(2, 2, 2), 0.5f));
        Tween after = default;
        int afterCompletions = 0;
        // Kills the sequence and at once makes a tween, which may take a slot the kill has just
        // freed. The ending still in progress must not mistake it for one of its own.
        void KillItAndGoOn()
        {
            sequence.Tween.Kill();
            after = other.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => afterCompletions++);
        }
        if (how == SequenceEnd.KilledByWhatAwaitsItsTween)
        {
            // The kill below ends move, which resumes this code inside that kill, so Kill is
            // called on the same sequence while the outer call has yet to finish.
            world.Tasks.Run(async () => { await move; KillItAndGoOn(); });
            world.Step(Frames.Dt, 5);
            sequence.Tween.Kill();
        }
        else
        {
            move.OnComplete(KillItAndGoOn);
            // The tweens end at frame 30, and one more step allows for rounding. The completion
            // then kills the sequence while the sequence is being advanced.
            world.Step(Frames.Dt, 31);
        }

        Assert.True(after.IsActive, "the tween made after the sequence was killed was ended with it");
        Assert.Equal(0, afterCompletions);
        Assert.Equal(1, world.Tweens.ActiveCount);
        // Every freed slot is handed out once: two new tweens never share one.
        var a = t.TweenLocalScale(Vector3.One, 1f);
        var b = t.TweenLocalScale(Vector3.One, 1f);
        var c = t.TweenLocalScale(Vector3.One, 1f);
        // Four distinct slots minus one gives 3. A slot freed twice would be handed out twice and
        // lower the count.
        Assert.Equal(3, new[] { a.slot, b.slot, c.slot, after.slot }.Distinct().Count() - 1);
        Assert.Equal(3, t.KillTweens());
        world.Step(Frames.Dt, 70);
        Assert.Equal(1, afterCompletions);
        Assert.Equal(0, world.Tweens.ActiveCount);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    /// <summary>
    /// Destroying the target acts like a kill without completion: awaiting code is released, but
    /// OnComplete does not run and nothing is logged.
    /// </summary>
    [Fact]
    public void A_tween_of_a_destroyed_object_is_dropped_silently()
    {
        var world = new World();
        var note = world.CreateObject("note");
        int completions = 0;
        bool awaited = false;
        var tween = note.Transform.TweenJump(Vector3.One, 1f, 1, 1f).OnComplete(() => completions++);
        world.Tasks.Run(async () => { await tween; awaited = true; });
        world.Step(Frames.Dt, 5);

        world.Destroy(note);
        world.Step(Frames.Dt, 2);

        Assert.False(tween.IsActive);
        Assert.True(awaited);
        Assert.Equal(0, completions);
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_tween_that_reuses_its_slot()
    {
        var world = new World();
        var t = world.CreateObject("thing").Transform;
        // With zero duration the tween ends in the first step, which frees its slot for the next
        // one.
        var old = t.TweenLocalScale(new Vector3(2, 2, 2), 0f);
        world.Step(Frames.Dt);
        var current = t.TweenLocalPosition(new Vector3(1, 0, 0), 1f);
        // Makes sure the slot really is reused; without that, the calls through the old handle
        // would prove nothing.
        Assert.Equal(old.slot, current.slot);

        old.Kill();
        // These calls must be ignored yet still return a handle for chaining. If they reached the
        // current tween, the three-second delay would keep it from ending within 61 frames, or its
        // completion would throw and be logged.
        old.SetEase(Ease.Linear).SetDelay(3f).OnComplete(() => throw new InvalidOperationException("stale"));

        Assert.True(current.IsActive);
        world.Step(Frames.Dt, 61);
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        Assert.Equal(0, world.Log.ErrorCount);
        // A default handle refers to no tween and gives a finished task, so awaiting it does not
        // hang.
        Assert.True(default(Tween).AsTask().IsCompleted);
    }

    [Fact]
    public void Tweens_advance_at_step_8_after_routines_and_tasks()
    {
        var world = new World();
        var marks = new List<string>();
        world.CreateObject("probe").AddComponent<FrameProbe>(p => p.Marks = marks);
        world.Tweens.Float(this, 0, 1, 1f, _ => marks.Add($"W{world.Time.FrameCount}"));
        world.Tasks.Run(async () => { await world.Tasks.NextFrame(); marks.Add($"T{world.Time.FrameCount}"); });

        world.Step(Frames.Dt);

        // Made before frame 1, the tween already advances in frame 1, after the awaiting task and
        // before LateUpdate.
        Assert.Equal(new[] { "U1", "T1", "W1", "L1" }, marks);
    }

    [Fact]
    public void Inserting_a_running_tween_or_one_already_in_a_sequence_is_refused()
    {
        var world = new World();
        var t = world.CreateObject("thing").Transform;
        var running = t.TweenLocalScale(Vector3.One, 1f);
        // One step sets the tween going. A tween not yet stepped, like fresh below, can still be
        // inserted.
        world.Step(Frames.Dt);
        var sequence = world.Tweens.Sequence();
        Assert.Throws<InvalidOperationException>(() => sequence.Insert(0, running));
        var fresh = t.TweenLocalPosition(Vector3.One, 1f);
        sequence.Insert(0, fresh);
        Assert.Throws<InvalidOperationException>(() => world.Tweens.Sequence().Insert(0, fresh));
        // A sequence placed in itself would contain its own end, so this is refused as well.
        Assert.Throws<InvalidOperationException>(() => sequence.Insert(0, sequence.Tween));
    }

    /// <summary>
    /// The ways in which the setter ends the tween that is calling it: by handle or by target, with
    /// or without completion, and once with an exception after the kill.
    /// </summary>
    public enum SetterEnds { KillsItsHandle, CompletesItsHandle, KillsItsTarget, CompletesItsTarget, KillsItThenFails }

    /// <summary>A float setter is caller code run while its tween is being applied: it may end that very tween.</summary>
    [Theory]
    [InlineData(SetterEnds.KillsItsHandle, false)]
    [InlineData(SetterEnds.CompletesItsHandle, false)]
    [InlineData(SetterEnds.KillsItsTarget, false)]
    [InlineData(SetterEnds.CompletesItsTarget, false)]
    [InlineData(SetterEnds.KillsItThenFails, false)]
    [InlineData(SetterEnds.KillsItsHandle, true)]
    [InlineData(SetterEnds.CompletesItsHandle, true)]
    [InlineData(SetterEnds.CompletesItsTarget, true)]
    public void A_setter_that_ends_its_own_tween_at_the_end_ends_it_once(SetterEnds how, bool endedByKillComplete)
    {
        var world = new World();
        var counter = world.CreateObject("counter");
        int completions = 0;
        // Declared before the tween is made because AtTheEnd captures the variable and reads the
        // handle when it runs.
        Tween tween = default;
        void AtTheEnd(float v)
        {
            // Does nothing until the end value arrives, so the tween is ended exactly while its
            // last value is being applied.
            if (v < 10f) return;
            switch (how)
            {
                case SetterEnds.KillsItsHandle: tween.Kill(); break;
                case SetterEnds.CompletesItsHandle: tween.Kill(complete: true); break;
                case SetterEnds.KillsItsTarget: world.Tweens.Kill(counter); break;
                case SetterEnds.CompletesItsTarget: world.Tweens.Kill(counter, complete: true); break;
                case SetterEnds.KillsItThenFails: tween.Kill(); throw new InvalidOperationException("label gone");
            }
        }
        tween = world.Tweens.Float(counter, 0f, 10f, 0.5f, AtTheEnd).OnComplete(() => completions++);
        world.Step(Frames.Dt, 5);
        // The end value is reached either through an outside Kill that completes, with the
        // setter's own kill nested inside it, or by playing on past frame 30, where the 0.5 s are
        // over.
        if (endedByKillComplete) tween.Kill(complete: true);
        else world.Step(Frames.Dt, 30);

        Assert.False(tween.IsActive);
        // Whether the completion runs depends on how the tween was ended, so both 0 and 1 are
        // accepted; a second run would mean it was ended twice.
        Assert.True(completions <= 1, $"completed {completions} times");
        Assert.Equal(0, world.Tweens.ActiveCount);
        // Its slot is free once: two tweens made next run side by side to their own ends.
        var left = world.CreateObject("left").Transform;
        var right = world.CreateObject("right").Transform;
        var a = left.TweenLocalPosition(new Vector3(1, 0, 0), 0.5f);
        var b = right.TweenLocalPosition(new Vector3(2, 0, 0), 0.5f);
        // If the nested ending had freed the slot twice, both new tweens would be given the same
        // one and overwrite each other.
        Assert.NotEqual(a.slot, b.slot);
        Assert.Equal(2, world.Tweens.ActiveCount);
        world.Step(Frames.Dt, 31);
        Assert.Equal(new Vector3(1, 0, 0), left.LocalPosition);
        Assert.Equal(new Vector3(2, 0, 0), right.LocalPosition);
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    /// <summary>
    /// Three ways to reach the end: many small frames, a single frame longer than the whole
    /// timeline, and a kill with completion.
    /// </summary>
    public enum SequenceFinish { PlayedFrameByFrame, OneLongFrame, KilledWithItsEnd }

    /// <summary>
    /// Two moves of one panel on a timeline, inserted out of time order: the sequence's end is the end of
    /// its timeline, however it gets there.
    /// </summary>
    [Theory]
    [InlineData(SequenceFinish.PlayedFrameByFrame, 1f, 1f, 1f, 5f)]  // a later move after an earlier one: the later one's end
    [InlineData(SequenceFinish.OneLongFrame, 1f, 1f, 1f, 5f)]
    [InlineData(SequenceFinish.KilledWithItsEnd, 1f, 1f, 1f, 5f)]
    [InlineData(SequenceFinish.PlayedFrameByFrame, 0.5f, 0.5f, 2f, 2f)]  // a short move inside a long one: the long one ends last
    [InlineData(SequenceFinish.OneLongFrame, 0.5f, 0.5f, 2f, 2f)]
    [InlineData(SequenceFinish.KilledWithItsEnd, 0.5f, 0.5f, 2f, 2f)]
    public void A_sequence_ends_at_the_end_of_its_timeline_whatever_order_its_tweens_were_inserted_in(
        SequenceFinish how, float secondAt, float secondDuration, float firstDuration, float expectedX)
    {
        var world = new World();
        var t = world.CreateObject("panel").Transform;
        var second = t.TweenLocalPosition(new Vector3(5, 0, 0), secondDuration);
        var first = t.TweenLocalPosition(new Vector3(2, 0, 0), firstDuration);
        // Both tweens write the same LocalPosition, so the one applied last decides the result.
        // The later one is created and inserted first, so neither order matches the timeline. With
        // a move of 0.5 s placed at 0.5 s inside one of 2 s, the long one ends last and X must be
        // 2.
        var sequence = world.Tweens.Sequence().Insert(secondAt, second).Insert(0f, first);
        switch (how)
        {
            case SequenceFinish.PlayedFrameByFrame: world.Step(Frames.Dt, 180); break;
            // Both tweens start and end inside this one frame, so their ends must be applied in
            // timeline order for the right value to remain.
            case SequenceFinish.OneLongFrame: world.Step(5f); break;
            default: sequence.Tween.Kill(complete: true); break;
        }

        Assert.False(sequence.Tween.IsActive);
        Assert.Equal(expectedX, t.LocalPosition.X, 4);
    }
}
