using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Timing;

namespace Liftwell.Engine.Tests.Routines;

public class ReusableRoutineTests
{
    /// <summary>Counts to <c>steps</c>, one step per frame; its run state lives in fields that Begin resets.</summary>
    private sealed class Counter : ReusableRoutine
    {
        public int Steps, Ends, Limit = 3;

        public void Start(Behaviour owner) => Run(owner);

        protected override void Begin() => Steps = 0;

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            Steps++;
            return Steps < Limit;
        }

        protected override void End() => Ends++;
    }

    [Fact]
    public void A_run_starts_over_from_scratch_every_time_and_ends_once_per_run()
    {
        var world = new World();
        var owner = world.CreateObject("machine").AddComponent<Owner>();
        var counter = new Counter();

        counter.Start(owner);
        Assert.Equal(1, counter.Steps); // the first step runs inside the call
        world.Step(Frames.Dt, 5);
        Assert.Equal(3, counter.Steps);
        Assert.False(counter.IsRunning);
        Assert.Equal(1, counter.Ends);

        // Started again halfway through a run: that run ends first, then a new one counts from 1.
        counter.Start(owner);
        world.Step(Frames.Dt);
        counter.Start(owner);
        Assert.Equal(2, counter.Ends);
        Assert.Equal(1, counter.Steps);
        Assert.True(counter.IsRunning);
        world.Step(Frames.Dt, 5);
        Assert.Equal(3, counter.Steps);
        Assert.Equal(3, counter.Ends);
        Assert.Equal(0, world.Routines.RunningCount);
    }

    [Fact]
    public void Switching_the_owner_off_ends_the_run_and_a_later_start_runs_in_full()
    {
        var world = new World();
        var obj = world.CreateObject("client");
        var owner = obj.AddComponent<Owner>();
        var counter = new Counter { Limit = 10 };
        counter.Start(owner);
        world.Step(Frames.Dt, 2);

        obj.SetActive(false);
        Assert.False(counter.IsRunning);
        Assert.Equal(1, counter.Ends);
        obj.SetActive(true);
        world.Step(Frames.Dt, 3);
        Assert.Equal(3, counter.Steps); // nothing ran while stopped

        counter.Start(owner);
        world.Step(Frames.Dt, 20);
        Assert.Equal(10, counter.Steps);
        Assert.Equal(2, counter.Ends);
    }

    /// <summary>A routine that starts over from its own end (a repeating cycle), once when told to.</summary>
    private sealed class Repeater : ReusableRoutine
    {
        public Behaviour? Owner;
        public int Steps;
        public bool RepeatOnce;

        public void Start() => Run(Owner!);

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            Steps++;
            return true;
        }

        protected override void End()
        {
            if (!RepeatOnce) return;
            RepeatOnce = false;
            Start();
        }
    }

    [Fact]
    public void A_run_started_by_the_end_of_the_run_being_replaced_is_the_only_one()
    {
        var world = new World();
        var repeater = new Repeater { Owner = world.CreateObject("treadmill").AddComponent<Owner>() };
        repeater.Start();
        repeater.RepeatOnce = true;

        repeater.Start(); // the old run's end starts a run of its own inside this call
        Assert.Equal(2, repeater.Steps);
        world.Step(Frames.Dt, 3);

        Assert.Equal(1, world.Routines.RunningCount);
        Assert.Equal(5, repeater.Steps); // one step a frame, not one per run
        repeater.Stop();
        Assert.Equal(0, world.Routines.RunningCount);
    }

    /// <summary>
    /// A run whose first step hands control to game code (an event, say), which may ask about the run,
    /// stop it, or start it again from its end.
    /// </summary>
    private sealed class Reactor : ReusableRoutine
    {
        public Behaviour? Owner;
        public Action<Reactor>? AtFirstStep;
        public bool EndAtFirstStep, RepeatFromEndOnce;
        public bool RunningInFirstStep;
        public int Steps, Ends;

        public void Start() => Run(Owner!);

        protected override bool Step(out Wait wait)
        {
            wait = Wait.NextFrame;
            if (Steps++ == 0)
            {
                RunningInFirstStep = IsRunning;
                AtFirstStep?.Invoke(this);
                return !EndAtFirstStep;
            }
            return true;
        }

        protected override void End()
        {
            Ends++;
            if (!RepeatFromEndOnce) return;
            RepeatFromEndOnce = false;
            EndAtFirstStep = false;
            Steps = 0;
            Start();
        }
    }

    public enum FirstStep { StopsTheRun, EndsAndItsEndStartsAgain }

    [Theory]
    [InlineData(FirstStep.StopsTheRun, 0, 1)]
    [InlineData(FirstStep.EndsAndItsEndStartsAgain, 1, 1)]
    public void The_run_is_the_routines_own_from_its_first_step(FirstStep what, int expectedRunning, int expectedEnds)
    {
        var world = new World();
        var reactor = new Reactor { Owner = world.CreateObject("treadmill").AddComponent<Owner>() };
        if (what == FirstStep.StopsTheRun) reactor.AtFirstStep = r => r.Stop();
        else reactor.EndAtFirstStep = reactor.RepeatFromEndOnce = true;

        reactor.Start();
        Assert.True(reactor.RunningInFirstStep, "the run reads as not running inside its first step");
        world.Step(Frames.Dt, 3);
        Assert.Equal(expectedRunning, world.Routines.RunningCount);
        Assert.Equal(expectedEnds, reactor.Ends);
        Assert.Equal(expectedRunning == 1, reactor.IsRunning);

        // Whatever run is under way, it is this routine's: stopping it, or starting anew, leaves no other.
        reactor.Start();
        reactor.Start();
        world.Step(Frames.Dt, 2);
        Assert.Equal(1, world.Routines.RunningCount);
        reactor.Stop();
        Assert.Equal(0, world.Routines.RunningCount);
        Assert.False(reactor.IsRunning);
    }

    [Fact]
    public void A_delayed_call_comes_once_after_its_delay_restarts_when_started_again_and_allocates_nothing()
    {
        var world = new World();
        var owner = world.CreateObject("client").AddComponent<Owner>();
        int calls = 0;
        var call = new DelayedCall(() => calls++);

        call.Start(owner, 0.5f);
        world.Step(Frames.Dt, 20);
        call.Start(owner, 0.5f); // restarted: the first call is put off
        world.Step(Frames.Dt, 20);
        Assert.Equal(0, calls);
        world.Step(Frames.Dt, 11);
        Assert.Equal(1, calls);
        world.Step(Frames.Dt, 60);
        Assert.Equal(1, calls);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++)
        {
            call.Start(owner, 0.1f);
            world.Step(Frames.Dt, 8);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, calls);
    }
}
