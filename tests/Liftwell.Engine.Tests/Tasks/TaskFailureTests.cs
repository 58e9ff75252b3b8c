/*
 * Checks how the engine's task runner treats awaited work that throws, is cancelled or is finished
 * by another thread. Each test builds its own World, starts work through world.Tasks and then
 * advances frames by hand with Step or StepUntil. Failures are read back from world.Log, and waits
 * left behind from PendingCount. Because the test thread drives the frames, its thread id is the
 * one that resumed code must report.
 */
using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tests.Timing;

namespace Liftwell.Engine.Tests.Tasks;

public class TaskFailureTests
{
    [Fact]
    public void A_failing_task_is_logged_and_the_game_goes_on()
    {
        var world = new World();
        int ticks = 0;
        world.Tasks.Run(async () =>
        {
            // 50 ms is about three frames of 1/60 s, so the failure falls well inside the ten
            // steps and later frames must still run.
            await world.Tasks.Delay(50);
            throw new InvalidOperationException("Can't find MONO SINGLETON!");
        }, "Reward flight");
        world.Tasks.Run(async () =>
        {
            while (true)
            {
                // Started between frames, this wait ends in the very next frame, so ten steps give
                // exactly ten ticks.
                await world.Tasks.NextFrame();
                ticks++;
            }
        });
        // This lambda is not async: it throws before any Task exists, so Run itself has to catch
        // the exception and log it.
        world.Tasks.Run(() => throw new ArgumentException("thrown before the first await"), "Sync body");

        world.Step(Frames.Dt, 10);

        Assert.Equal(10, ticks);
        Assert.Equal(2, world.Log.ErrorCount);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Reward flight") && e.Message.Contains("MONO SINGLETON"));
        Assert.Contains(world.Log.Entries, e => e.Message.StartsWith("Sync body") && e.Exception is ArgumentException);
    }

    [Fact]
    public void Cancellations_are_not_reported()
    {
        var world = new World();
        var source = new CancellationTokenSource();
        world.Tasks.Run(async () => await world.Tasks.Delay(1000, source.Token));
        // Cancellation arrives in three forms: a token cancelled during a wait, a task already
        // cancelled when handed over, and an exception thrown synchronously.
        world.Tasks.Forget(Task.FromCanceled(new CancellationToken(true)));
        world.Tasks.Run(() => throw new OperationCanceledException());

        source.Cancel();
        world.Step(Frames.Dt, 2);

        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Forget_reports_a_task_failing_later()
    {
        var world = new World();
        async Task Failing()
        {
            await world.Tasks.NextFrame();
            throw new InvalidOperationException("late");
        }
        // The body given to Run completes successfully at once, so the log entry can come only
        // from Forget watching the second task.
        world.Tasks.Run(() =>
        {
            world.Tasks.Forget(Failing(), "Watched");
            return Task.CompletedTask;
        });

        world.Step(Frames.Dt);

        var entry = Assert.Single(world.Log.Entries);
        Assert.StartsWith("Watched", entry.Message);
    }

    [Fact]
    public void A_throwing_condition_fails_its_task()
    {
        var world = new World();
        Exception? seen = null;
        world.Tasks.Run(async () =>
        {
            try { await world.Tasks.WaitUntil(() => throw new FormatException("bad")); }
            catch (FormatException e) { seen = e; }
        });

        world.Step(Frames.Dt);

        Assert.IsType<FormatException>(seen);
        // A condition that threw must be dropped along with its wait, or it would be tested again
        // in later frames.
        Assert.Equal(0, world.Tasks.PendingCount);
    }

    [Fact]
    public void No_continuation_runs_on_another_thread()
    {
        var world = new World();
        int frameThread = Environment.CurrentManagedThreadId;
        var threads = new List<int>();
        // Created without RunContinuationsAsynchronously, so a continuation that captured no
        // context could run inline inside SetResult, on the worker.
        var fromOtherThread = new TaskCompletionSource();
        bool done = false;
        world.Tasks.Run(async () =>
        {
            threads.Add(Environment.CurrentManagedThreadId);
            await world.Tasks.Delay(20);
            threads.Add(Environment.CurrentManagedThreadId);
            await fromOtherThread.Task;  // completed on a worker thread
            threads.Add(Environment.CurrentManagedThreadId);
            await Task.Yield();
            threads.Add(Environment.CurrentManagedThreadId);
            await Task.WhenAll(world.Tasks.NextFrame(), world.Tasks.Delay(10));
            threads.Add(Environment.CurrentManagedThreadId);
            done = true;
        });
        // 20 ms is longer than one frame of 1/60 s, so two steps are needed to reach the wait on
        // fromOtherThread.
        world.Step(Frames.Dt, 2);

        var worker = new Thread(() => fromOtherThread.SetResult());
        worker.Start();
        worker.Join();
        Assert.Equal(2, threads.Count); // posted, not run on the worker
        world.StepUntil(() => done, limit: 5);

        Assert.Equal(5, threads.Count);
        Assert.All(threads, id => Assert.Equal(frameThread, id));
    }

    [Fact]
    public void Cancelling_from_another_thread_resumes_the_task_on_the_frame_loop()
    {
        var world = new World();
        int frameThread = Environment.CurrentManagedThreadId;
        var source = new CancellationTokenSource();
        int resumedOn = 0;
        world.Tasks.Run(async () =>
        {
            try { await world.Tasks.Delay(10_000, source.Token); }
            catch (OperationCanceledException) { resumedOn = Environment.CurrentManagedThreadId; }
        });

        var worker = new Thread(() => source.Cancel());
        worker.Start();
        worker.Join();
        // The initial 0 still stands after Join, so the catch block did not run inside Cancel on
        // the worker; the next step runs it.
        Assert.Equal(0, resumedOn);
        world.Step(Frames.Dt);

        Assert.Equal(frameThread, resumedOn);
        Assert.Equal(0, world.Tasks.PendingCount);
    }
}
