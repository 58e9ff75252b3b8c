/*
 * Pins the frame, and the place within it, at which a routine takes its steps. The main test
 * starts a routine at one of four moments and lets it wait in one of three ways; the routine and a
 * FrameProbe write into one shared list of marks, from which the test reads both the frame and the
 * order. The other tests cover the time scale, the order among routines and a routine that ends in
 * its first step. Frame numbers count from 1 for the first world.Step, and 0 means before it.
 */
using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Timing;

namespace Liftwell.Engine.Tests.Routines;

public class RoutineTimingTests
{
    public enum StartedAt { BetweenFrames, Update, RoutineStep, LateUpdate }

    public enum WaitKind { NextFrame, ZeroSeconds, TenthOfASecond }

    private static Wait Make(WaitKind kind) => kind switch
    {
        WaitKind.NextFrame => Wait.NextFrame,
        WaitKind.ZeroSeconds => Wait.Seconds(0f),
        _ => Wait.Seconds(0.1f),
    };

    // Frames of 1/60 s. A routine started in frame 1 (or before it) runs its first step inside the call;
    // the second step comes at step 6 of the frame given here.
    [Theory]
    [InlineData(StartedAt.BetweenFrames, WaitKind.NextFrame, 1)]
    [InlineData(StartedAt.BetweenFrames, WaitKind.ZeroSeconds, 1)]
    [InlineData(StartedAt.BetweenFrames, WaitKind.TenthOfASecond, 6)]
    [InlineData(StartedAt.Update, WaitKind.NextFrame, 2)]
    [InlineData(StartedAt.Update, WaitKind.ZeroSeconds, 1)]   // zero seconds have passed by this frame's step 6
    [InlineData(StartedAt.Update, WaitKind.TenthOfASecond, 7)]
    [InlineData(StartedAt.RoutineStep, WaitKind.NextFrame, 2)]
    [InlineData(StartedAt.RoutineStep, WaitKind.ZeroSeconds, 2)] // started during step 6: next step in a later frame
    [InlineData(StartedAt.RoutineStep, WaitKind.TenthOfASecond, 7)]
    [InlineData(StartedAt.LateUpdate, WaitKind.NextFrame, 2)]
    [InlineData(StartedAt.LateUpdate, WaitKind.ZeroSeconds, 2)]
    [InlineData(StartedAt.LateUpdate, WaitKind.TenthOfASecond, 7)]
    public void Second_step_comes_at_step_6_of_the_expected_frame(StartedAt startedAt, WaitKind wait, long expectedFrame)
    {
        var world = new World();
        var marks = new List<string>();
        var probe = world.CreateObject("probe").AddComponent<FrameProbe>(p => p.Marks = marks);
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        // Set right after StartRoutine returns: if the newest mark is "first", the first step ran
        // inside the call and not later.
        bool firstStepInsideCall = false;

        IEnumerator<Wait> Tested()
        {
            marks.Add("first");
            // The wait under test. At 1/60 s a frame, 0.1 s takes 6 frames, so a start between
            // frames resumes in frame 6 and a start during frame 1 in frame 7.
            yield return Make(wait);
            marks.Add($"R{world.Time.FrameCount}");
        }

        void StartTested()
        {
            marks.Add("start");
            owner.StartRoutine(Tested());
            firstStepInsideCall = marks[^1] == "first";
        }

        // Its own first step runs before any frame, so it has to wait once for StartTested to fall
        // in the routine step of frame 1.
        IEnumerator<Wait> Starter()
        {
            yield return Wait.NextFrame;
            StartTested();
        }

        switch (startedAt)
        {
            case StartedAt.BetweenFrames: StartTested(); break;
            case StartedAt.Update: probe.AtUpdate[1] = StartTested; break;
            case StartedAt.LateUpdate: probe.AtLateUpdate[1] = StartTested; break;
            case StartedAt.RoutineStep: owner.StartRoutine(Starter()); break;
        }
        // Only the mark of the second step begins with a capital R. The limit of 20 frames lies
        // well above the latest expected frame, 7, so a late step is reported with its real
        // number.
        world.StepUntil(() => marks.Exists(m => m.StartsWith('R')), limit: 20);

        Assert.True(firstStepInsideCall);
        Assert.Equal($"R{expectedFrame}", marks.Find(m => m.StartsWith('R')));
        // The frame number alone would not show the place in the frame; the step must also lie
        // between that frame's update and late update marks.
        Frames.AssertBetween(marks, $"R{expectedFrame}", $"U{expectedFrame}", $"L{expectedFrame}");
    }

    [Fact]
    public void Waits_follow_the_time_scale_and_routines_step_in_start_order()
    {
        var world = new World();
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        var steps = new List<string>();
        IEnumerator<Wait> Counter(string name)
        {
            while (true)
            {
                steps.Add(name);
                yield return Wait.NextFrame;
            }
        }
        IEnumerator<Wait> Slow()
        {
            yield return Wait.Seconds(0.1f);
            steps.Add($"slow@{world.Time.FrameCount}");
        }
        owner.StartRoutine(Counter("a"));
        owner.StartRoutine(Counter("b"));
        // At half speed a frame of 1/60 s counts as 1/120 s, so Slow's 0.1 s lasts 12 frames and
        // not 6.
        world.Time.TimeScale = 0.5f;
        owner.StartRoutine(Slow());
        // Removes the "a" and "b" written by the first steps inside StartRoutine, so the list
        // begins with frame 1.
        steps.Clear();

        world.Step(Frames.Dt, 12);

        Assert.Equal("slow@12", steps.Find(s => s.StartsWith("slow")));
        // The first four entries are frames 1 and 2, each with "a" before "b" as they were
        // started.
        Assert.Equal(new[] { "a", "b", "a", "b" }, steps.GetRange(0, 4));
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_is_never_running()
    {
        var world = new World();
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        int steps = 0;
        // The yield break makes this an iterator that ends on its first MoveNext without ever
        // waiting.
        IEnumerator<Wait> Once() { steps++; yield break; }

        var handle = owner.StartRoutine(Once());

        Assert.Equal(1, steps);
        // A valid handle says that a start took place, not that the routine still runs; IsRunning
        // answers that.
        Assert.True(handle.IsValid);
        Assert.False(world.Routines.IsRunning(handle));
        Assert.Equal(0, world.Routines.RunningCount);
    }
}
