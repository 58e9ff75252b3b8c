/*
 * Pins down the frame, and the place within that frame, at which code awaiting a world.Tasks wait
 * resumes. The awaiting code writes marks or frame numbers while the World is stepped, and the
 * tests compare these with marks left by routines, tweens and component callbacks. One theory
 * crosses four starting points with four kinds of wait; the other tests cover time scale, repeated
 * conditions, combined waits and plain yields.
 */
using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Timing;
using Liftwell.Engine.Tweens;

namespace Liftwell.Engine.Tests.Tasks;

public class TaskTimingTests
{
    /// <summary>
    /// The point at which the tested wait is created: before frame 1, or at one of three places
    /// inside frame 1.
    /// </summary>
    public enum StartedAt { BetweenFrames, Update, TaskStep, LateUpdate }

    /// <summary>
    /// UntilTrue uses a condition that already holds, so it shows the earliest frame in which a
    /// condition is tested at all.
    /// </summary>
    public enum WaitKind { DelayZero, Delay100, NextFrame, UntilTrue }

    // Frames of 1/60 s. The awaiting code resumes at step 7 of the frame given here: after the routines
    // of that frame (step 6) and before its tweens (step 8).
    [Theory]
    [InlineData(StartedAt.BetweenFrames, WaitKind.DelayZero, 1)]
    [InlineData(StartedAt.BetweenFrames, WaitKind.Delay100, 6)]
    [InlineData(StartedAt.BetweenFrames, WaitKind.NextFrame, 1)]
    [InlineData(StartedAt.BetweenFrames, WaitKind.UntilTrue, 1)]
    [InlineData(StartedAt.Update, WaitKind.DelayZero, 1)]
    [InlineData(StartedAt.Update, WaitKind.Delay100, 7)]
    [InlineData(StartedAt.Update, WaitKind.NextFrame, 2)]
    [InlineData(StartedAt.Update, WaitKind.UntilTrue, 1)]
    [InlineData(StartedAt.TaskStep, WaitKind.DelayZero, 2)]   // waits made during step 7 are first tested next frame
    [InlineData(StartedAt.TaskStep, WaitKind.Delay100, 7)]
    [InlineData(StartedAt.TaskStep, WaitKind.NextFrame, 2)]
    [InlineData(StartedAt.TaskStep, WaitKind.UntilTrue, 2)]
    [InlineData(StartedAt.LateUpdate, WaitKind.DelayZero, 2)]
    [InlineData(StartedAt.LateUpdate, WaitKind.Delay100, 7)]
    [InlineData(StartedAt.LateUpdate, WaitKind.NextFrame, 2)]
    [InlineData(StartedAt.LateUpdate, WaitKind.UntilTrue, 2)]
    public void Awaiting_code_resumes_at_step_7_of_the_expected_frame(StartedAt startedAt, WaitKind wait, long expectedFrame)
    {
        // The expected frames follow from when the wait is made. 100 ms is six frames: made before
        // frame 1 it ends in frame 6, but made in frame 1's Update, when that frame's time has
        // already been added, it ends in frame 7. A zero delay made in Update is due at step 7 of
        // the same frame, while NextFrame made there must skip to frame 2.
        var world = new World();
        var marks = new List<string>();
        var probe = world.CreateObject("probe").AddComponent<FrameProbe>(p => p.Marks = marks);
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        owner.StartRoutine(MarkRoutines(world, marks));
        // Ten seconds outlasts the 20-frame limit below, so the tween leaves a W mark in whichever
        // frame the wait ends.
        world.Tweens.Float(probe, 0, 1, 10f, _ => marks.Add($"W{world.Time.FrameCount}"));

        // A function rather than a ready task, so that the wait is created at the chosen starting
        // point and not during setup.
        Task Make() => wait switch
        {
            WaitKind.DelayZero => world.Tasks.Delay(0),
            WaitKind.Delay100 => world.Tasks.Delay(100),
            WaitKind.NextFrame => world.Tasks.NextFrame(),
            _ => world.Tasks.WaitUntil(() => true),
        };
        async Task Tested()
        {
            await Make();
            marks.Add($"T{world.Time.FrameCount}");
        }
        // The first wait ends at step 7 of frame 1, so Tested begins inside that step and its own
        // wait is made there.
        async Task AfterATaskStep()
        {
            await world.Tasks.NextFrame();
            await Tested();
        }
        void StartTested() => world.Tasks.Run(Tested);

        switch (startedAt)
        {
            case StartedAt.BetweenFrames: StartTested(); break;
            // The key is the frame number: the callback runs in the Update of frame 1.
            case StartedAt.Update: probe.AtUpdate[1] = StartTested; break;
            case StartedAt.LateUpdate: probe.AtLateUpdate[1] = StartTested; break;
            case StartedAt.TaskStep: world.Tasks.Run(AfterATaskStep); break;
        }
        world.StepUntil(() => marks.Exists(m => m.StartsWith('T')), limit: 20);

        Assert.Equal($"T{expectedFrame}", marks.Find(m => m.StartsWith('T')));
        // The T mark must lie after the routine's R mark and before the tween's W mark of the same
        // frame, which places it at step 7.
        Frames.AssertBetween(marks, $"T{expectedFrame}", $"R{expectedFrame}", $"W{expectedFrame}");
        Assert.Equal(0, world.Tasks.PendingCount);
    }

    private static IEnumerator<Wait> MarkRoutines(World world, List<string> marks)
    {
        while (true)
        {
            marks.Add($"R{world.Time.FrameCount}");
            yield return Wait.NextFrame;
        }
    }

    [Fact]
    public void Delays_count_scaled_game_time()
    {
        var world = new World();
        int resumedAt = 0;
        // At half speed a frame of 1/60 s adds about 8.3 ms of game time, so 100 ms takes 12
        // frames instead of 6.
        world.Time.TimeScale = 0.5f;
        world.Tasks.Run(async () =>
        {
            await world.Tasks.Delay(100);
            resumedAt = (int)world.Time.FrameCount;
        });

        world.StepUntil(() => resumedAt > 0, limit: 30);

        Assert.Equal(12, resumedAt);
    }

    [Fact]
    public void A_condition_is_tested_once_per_frame_until_it_holds()
    {
        var world = new World();
        int tests = 0;
        bool open = false;
        bool resumed = false;
        world.Tasks.Run(async () =>
        {
            await world.Tasks.WaitWhile(() => { tests++; return !open; });
            resumed = true;
        });

        world.Step(Frames.Dt, 5);
        open = true;
        world.Step(Frames.Dt);

        Assert.True(resumed);
        // Five tests find it closed and the sixth finds it open. A further test at the moment of
        // the call would make seven.
        Assert.Equal(6, tests);
    }

    [Fact]
    public void When_all_and_when_any_end_with_their_slowest_and_fastest_wait()
    {
        var world = new World();
        long allAt = 0, anyAt = 0;
        world.Tasks.Run(async () =>
        {
            await Task.WhenAll(world.Tasks.Delay(100), world.Tasks.Delay(200), world.Tasks.NextFrame());
            allAt = world.Time.FrameCount;
        });
        world.Tasks.Run(async () =>
        {
            // The condition holds from frame 3 on, long before the 200 ms delay ends in frame 12,
            // so WhenAny returns in frame 3.
            var first = await Task.WhenAny(world.Tasks.Delay(200), world.Tasks.WaitUntil(() => world.Time.FrameCount >= 3));
            anyAt = world.Time.FrameCount;
        });

        world.StepUntil(() => allAt > 0, limit: 30);

        Assert.Equal(3, anyAt);
        Assert.Equal(12, allAt);
    }

    [Fact]
    public void Yielded_and_posted_work_runs_at_the_next_drain_point_without_waiting_a_frame()
    {
        var world = new World();
        var marks = new List<string>();
        var probe = world.CreateObject("probe").AddComponent<FrameProbe>(p => p.Marks = marks);
        probe.AtUpdate[1] = () => world.Tasks.Run(async () =>
        {
            marks.Add("before yield");
            await Task.Yield(); // queued: runs at step 7
            marks.Add($"after yield {world.Time.FrameCount}");
            await Task.Yield(); // queued during step 7's drain: runs at the end of the frame
            marks.Add($"end of frame {world.Time.FrameCount}");
        });

        world.Step(Frames.Dt);

        // L1 stands between the two yields: the first continuation runs before LateUpdate, and the
        // second, queued while that drain was running, is left for the later one. Both still fall
        // in frame 1.
        Assert.Equal(new[] { "U1", "before yield", "after yield 1", "L1", "end of frame 1" }, marks);
    }
}
