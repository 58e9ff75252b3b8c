/*
 * Checks when a routine ends and what happens to its code at that moment. A test builds a World,
 * adds an Owner component and passes an enumerator to StartRoutine, which runs the first step
 * inside the call; each world.Step frame then gives a waiting routine its next step. That is why
 * the expected step counts are one higher than the number of frames run. The tests then
 * deactivate, destroy, stop or fail something and look at the step count, at whether the finally
 * block ran and at world.Routines. Ticker is the usual probe, while tests that need a special body
 * write it as a local iterator.
 */
using Liftwell.Engine.Logging;
using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Timing;

namespace Liftwell.Engine.Tests.Routines;

public class RoutineLifetimeTests
{
    /// <summary>A routine that counts its steps forever and notes when its finally block runs.</summary>
    private sealed class Ticker
    {
        public int Steps;
        public bool Finished;

        /// <summary>
        /// The count goes up before the yield, so Steps includes the step in progress. The loop has
        /// no exit, so the finally block can run only when the enumerator is disposed; Finished
        /// therefore proves that the routine was disposed and not merely forgotten.
        /// </summary>
        public IEnumerator<Wait> Run()
        {
            try
            {
                while (true)
                {
                    Steps++;
                    yield return Wait.NextFrame;
                }
            }
            finally { Finished = true; }
        }
    }

    /// <summary>
    /// The Destroy values take effect at the end of a frame, the other values inside the call
    /// itself. The test below expects different step counts for the two groups.
    /// </summary>
    public enum SwitchOff { DeactivateObject, DeactivateParent, DestroyObject, DestroyParent, DestroyOwner, StopByHandle, StopAll }

    [Theory]
    [InlineData(SwitchOff.DeactivateObject)]
    [InlineData(SwitchOff.DeactivateParent)]
    [InlineData(SwitchOff.DestroyObject)]
    [InlineData(SwitchOff.DestroyParent)]
    [InlineData(SwitchOff.DestroyOwner)]
    [InlineData(SwitchOff.StopByHandle)]
    [InlineData(SwitchOff.StopAll)]
    public void Switching_the_owner_off_stops_its_routine_for_good(SwitchOff how)
    {
        var world = new World();
        var parent = world.CreateObject("parent");
        var obj = world.CreateObject("carrier", parent.Transform);
        var owner = obj.AddComponent<Owner>();
        // This owner sits on an object outside the parent's tree, so its routine has to survive
        // whichever switch is used.
        var other = world.CreateObject("other").AddComponent<Owner>();
        var ticker = new Ticker();
        var bystander = new Ticker();
        var handle = owner.StartRoutine(ticker.Run());
        other.StartRoutine(bystander.Run());
        world.Step(Frames.Dt, 2);
        // One step inside StartRoutine plus one in each of two frames makes 3.
        Assert.Equal(3, ticker.Steps);

        switch (how)
        {
            case SwitchOff.DeactivateObject: obj.SetActive(false); break;
            case SwitchOff.DeactivateParent: parent.SetActive(false); break;
            case SwitchOff.DestroyObject: world.Destroy(obj); break;
            case SwitchOff.DestroyParent: world.Destroy(parent); break;
            case SwitchOff.DestroyOwner: world.Destroy(owner); break;
            case SwitchOff.StopByHandle: owner.StopRoutine(handle); break;
            case SwitchOff.StopAll: owner.StopAllRoutines(); break;
        }
        bool destroys = how is SwitchOff.DestroyObject or SwitchOff.DestroyParent or SwitchOff.DestroyOwner;
        if (!destroys) Assert.True(ticker.Finished, "stopped inside the call, finally included");
        world.Step(Frames.Dt); // a destroy is carried out at the end of this frame, after that frame's step 6
        // Read after that extra frame, so that a pending destroy has been carried out and the
        // count is final for both groups.
        int stepsWhenStopped = ticker.Steps;
        // Switching the objects back on must not revive the routine. After DestroyOwner the object
        // still exists, so this branch runs for that case too.
        if (!obj.IsDestroyed) { parent.SetActive(true); obj.SetActive(true); }
        world.Step(Frames.Dt, 3);

        Assert.True(ticker.Finished);
        Assert.False(world.Routines.IsRunning(handle));
        Assert.Equal(stepsWhenStopped, ticker.Steps);
        // A destroyed owner still gets the step of the frame that ends with its destruction, hence
        // 3 + 1 = 4. The other ways stop the routine before that frame, so the count stays at 3.
        Assert.Equal(destroys ? 4 : 3, stepsWhenStopped);
        // The bystander never misses a frame: 1 step at the start, then 2 + 1 + 3 frames, makes 7.
        Assert.Equal(7, bystander.Steps);
        Assert.Equal(1, world.Routines.RunningCount);
    }

    [Fact]
    public void Deactivating_and_reactivating_in_one_frame_still_stops_the_routine()
    {
        var world = new World();
        var probe = world.CreateObject("probe").AddComponent<FrameProbe>();
        var obj = world.CreateObject("machine");
        var owner = obj.AddComponent<Owner>();
        var ticker = new Ticker();
        owner.StartRoutine(ticker.Run());
        // Runs in the update of frame 1, before routines step in that frame. By step 6 the object
        // is active again, so a check made only at that point would miss the switch; the stop has
        // to happen inside SetActive(false).
        probe.AtUpdate[1] = () => { obj.SetActive(false); obj.SetActive(true); };

        world.Step(Frames.Dt, 3);

        // Just the step inside StartRoutine; the one due in frame 1 never comes.
        Assert.Equal(1, ticker.Steps);
        Assert.True(ticker.Finished);
    }

    [Fact]
    public void A_routine_started_by_a_configure_action_that_fails_stops_with_its_half_made_owner()
    {
        var world = new World();
        var obj = world.CreateObject("machine");
        var ticker = new Ticker();
        Owner? halfMade = null;
        // The configure action runs inside AddComponent, and its exception reaches the caller. By
        // then the routine has already taken its first step, so the engine has to undo a routine
        // that is really running as well as the component.
        Assert.Throws<InvalidOperationException>(() => obj.AddComponent<Owner>(o =>
        {
            halfMade = o;
            o.StartRoutine(ticker.Run());
            throw new InvalidOperationException("no such record");
        }));

        world.Step(Frames.Dt, 3);

        Assert.False(halfMade.IsAlive());
        Assert.True(ticker.Finished);
        // The one step was taken inside StartRoutine, before the throw; the three frames add none.
        Assert.Equal(1, ticker.Steps);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void Disabling_only_the_behaviour_keeps_its_routine_running()
    {
        var world = new World();
        var owner = world.CreateObject("machine").AddComponent<Owner>();
        var ticker = new Ticker();
        owner.StartRoutine(ticker.Run());

        // Disabling the behaviour leaves its object active, and the routine follows the object: 1
        // step at the start and 3 frames give 4.
        owner.Enabled = false;
        world.Step(Frames.Dt, 3);

        Assert.Equal(4, ticker.Steps);
        Assert.False(ticker.Finished);
    }

    [Fact]
    public void A_stale_handle_does_nothing_to_the_routine_that_reuses_its_slot()
    {
        var world = new World();
        var owner = world.CreateObject("owner").AddComponent<Owner>();
        var first = new Ticker();
        var old = owner.StartRoutine(first.Run());
        owner.StopRoutine(old);
        var second = new Ticker();
        var current = owner.StartRoutine(second.Run());
        // This precondition gives the test its point: with equal slots, a handle compared by slot
        // alone would let the old one stop the second routine.
        Assert.Equal(old.slot, current.slot); // the pool hands the slot out again

        owner.StopRoutine(old);
        world.Step(Frames.Dt, 2);

        Assert.True(world.Routines.IsRunning(current));
        Assert.False(world.Routines.IsRunning(old));
        // The stale stop changed nothing: 1 step at the start and 2 frames give 3.
        Assert.Equal(3, second.Steps);
        owner.StopRoutine(default); // the default handle is ignored too
    }

    [Fact]
    public void A_failing_step_ends_that_routine_only_and_is_logged()
    {
        var world = new World();
        var owner = world.CreateObject("bench").AddComponent<Owner>();
        var survivor = new Ticker();
        // The first step, inside StartRoutine, ends at the yield without trouble. The throw comes
        // in frame 1, when the world is stepping its routines, so the exception must be caught
        // there for the survivor, which is next in order, to go on.
        IEnumerator<Wait> Faulty()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("Freight must be client!");
        }
        var faulty = owner.StartRoutine(Faulty());
        owner.StartRoutine(survivor.Run());

        world.Step(Frames.Dt, 3);

        Assert.False(world.Routines.IsRunning(faulty));
        Assert.Equal(4, survivor.Steps);
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        // The log entry has to identify the routine by its method, the object that carries it and
        // the exception's own text.
        Assert.Contains("Faulty", error.Message);
        Assert.Contains("'bench'", error.Message);
        Assert.Contains("Freight must be client!", error.Message);
    }

    public enum StartedAgain { FromOutside, FromInsideItsOwnStep }

    [Theory]
    [InlineData(StartedAgain.FromOutside)]
    [InlineData(StartedAgain.FromInsideItsOwnStep)]
    public void A_routine_already_running_cannot_be_started_again(StartedAgain how)
    {
        var world = new World();
        var owner = world.CreateObject("rack").AddComponent<Owner>();
        int steps = 0, finallies = 0;
        IEnumerator<Wait>? routine = null;
        Exception? refusal = null;
        IEnumerator<Wait> Restocking()
        {
            try
            {
                while (true)
                {
                    steps++;
                    // The second step is the one in frame 1, so here the enumerator is handed to
                    // StartRoutine while its own MoveNext is still on the stack. The refusal is
                    // caught inside the routine, because letting it escape would end the routine
                    // as a failing step.
                    if (how == StartedAgain.FromInsideItsOwnStep && steps == 2)
                    {
                        try { owner.StartRoutine(routine!); }
                        catch (InvalidOperationException e) { refusal = e; }
                    }
                    yield return Wait.NextFrame;
                }
            }
            finally { finallies++; }
        }
        // Calling an iterator method runs none of its body. The variable is thus set before the
        // first step, and the routine can refer to itself later.
        routine = Restocking();
        var handle = owner.StartRoutine(routine);
        // Here the routine is suspended at its yield when the second start is tried, having taken
        // its first step in the line above.
        if (how == StartedAgain.FromOutside) refusal = Record.Exception(() => owner.StartRoutine(routine));

        world.Step(Frames.Dt, 3);

        Assert.Contains("'rack'", Assert.IsType<InvalidOperationException>(refusal).Message);
        Assert.Contains("already running", refusal!.Message);
        // 1 step at the start and 3 frames give 4. A refused start that still advanced the
        // enumerator would make it 5.
        Assert.Equal(4, steps); // one step a frame, as before
        // The refusal must not dispose the enumerator, since the first start still uses it.
        Assert.Equal(0, finallies);
        Assert.Equal(1, world.Routines.RunningCount);
        owner.StopRoutine(handle);
        Assert.Equal(1, finallies);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_that_switches_its_own_object_off_finishes_that_step_and_no_other()
    {
        var world = new World();
        var obj = world.CreateObject("zone");
        var owner = obj.AddComponent<Owner>();
        var log = new List<string>();
        IEnumerator<Wait> SelfStopping()
        {
            try
            {
                yield return Wait.NextFrame;
                // The routine is in the middle of its own step, so its enumerator cannot be
                // disposed yet. The step goes on to the next yield, and only then does the finally
                // block run, which gives the order in the expected log.
                obj.SetActive(false);
                log.Add("rest of step");
                yield return Wait.NextFrame;
                log.Add("never");
            }
            finally { log.Add("finally"); }
        }
        var handle = owner.StartRoutine(SelfStopping());

        world.Step(Frames.Dt, 3);

        Assert.Equal(new[] { "rest of step", "finally" }, log);
        Assert.False(world.Routines.IsRunning(handle));
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void Routines_started_and_stopped_by_routines_keep_their_order_and_slots()
    {
        var world = new World();
        var owner = world.CreateObject("spawner").AddComponent<Owner>();
        var log = new List<string>();
        // Boss captures this variable, not its value. Its first step yields before reading it, so
        // the handle assigned further down is there when frame 1 resumes Boss.
        RoutineHandle victim = default;
        IEnumerator<Wait> Named(string name, int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                log.Add($"{name}{world.Time.FrameCount}");
                yield return Wait.NextFrame;
            }
        }
        IEnumerator<Wait> Boss()
        {
            yield return Wait.NextFrame;
            owner.StopRoutine(victim);                 // runs after the boss in the order: never steps again
            owner.StartRoutine(Named("child", 2));      // first step now, second one next frame
            log.Add($"boss{world.Time.FrameCount}");
        }
        owner.StartRoutine(Boss());
        victim = owner.StartRoutine(Named("victim", 10));
        // Drops "victim0", logged by the victim's first step inside StartRoutine.
        log.Clear();

        world.Step(Frames.Dt, 3);

        // The child's first step runs inside Boss's call, so "child1" precedes "boss1", and the
        // child does not step again in that frame. "child2" follows in frame 2, and in frame 3 the
        // child's loop ends, which leaves no routine running.
        Assert.Equal(new[] { "child1", "boss1", "child2" }, log);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var world = new World();
        var obj = world.CreateObject("shelf");
        var owner = obj.AddComponent<Owner>();
        obj.SetActive(false);

        // The enumerator is created first without running, so the exception comes from
        // StartRoutine itself.
        var error = Assert.Throws<InvalidOperationException>(() => owner.StartRoutine(new Ticker().Run()));
        Assert.Contains("'shelf'", error.Message);
        Assert.Contains("inactive", error.Message);
    }

    [Fact]
    public void A_routine_can_run_another_one_to_its_end_inside_itself()
    {
        var world = new World();
        var owner = world.CreateObject("machine").AddComponent<Owner>();
        var log = new List<string>();
        IEnumerator<Wait> Inner()
        {
            log.Add($"inner{world.Time.FrameCount}");
            yield return Wait.NextFrame;
            log.Add($"inner{world.Time.FrameCount}");
        }
        IEnumerator<Wait> Outer()
        {
            // Outer drives the inner enumerator by hand and passes its waits on, so the world
            // knows one routine only. When the inner one ends, Outer continues in the same step,
            // which is why "inner1" and "outer1" share a frame.
            var inner = Inner();
            while (inner.MoveNext()) yield return inner.Current;
            log.Add($"outer{world.Time.FrameCount}");
        }
        owner.StartRoutine(Outer());
        world.Step(Frames.Dt, 2);

        Assert.Equal(new[] { "inner0", "inner1", "outer1" }, log);
    }

    [Fact]
    public void A_routine_started_while_its_owner_is_being_destroyed_is_refused_and_never_runs()
    {
        // A routine whose finally block starts a follow-up on its owner (a cool-down, say) must not outlive the owner.
        var world = new World();
        var owner = world.CreateObject("machine").AddComponent<Owner>();
        var ticker = new Ticker();
        Exception? refused = null;
        IEnumerator<Wait> Workout()
        {
            // The first step has to enter the try, or disposing the enumerator would not run the
            // finally block.
            try { while (true) yield return Wait.NextFrame; }
            finally
            {
                // Runs while the destroy is stopping the owner's routines. The exception is kept
                // for the checks below and does not escape from the disposal.
                try { owner.StartRoutine(ticker.Run()); }
                catch (InvalidOperationException e) { refused = e; }
            }
        }
        owner.StartRoutine(Workout());
        world.Step(Frames.Dt);

        world.Destroy(owner);
        world.Step(Frames.Dt, 3);

        Assert.Equal(0, world.Routines.RunningCount);
        // Zero shows that the refusal came before the first step, which a successful start would
        // have run inside the call.
        Assert.Equal(0, ticker.Steps);
        Assert.NotNull(refused);
        Assert.Contains("Owner of 'machine'", refused!.Message);
        Assert.Contains("destroyed", refused.Message);
    }
}
