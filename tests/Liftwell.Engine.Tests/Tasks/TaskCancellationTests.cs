/*
 * Checks when code waiting on the world's tasks resumes after cancellation, and what is left
 * pending. The first test combines several kinds of wait with several places to cancel from and
 * demands one identical log. The others cover a token cancelled beforehand and tokens tied to an
 * object's lifetime, which are cancelled when a deferred destroy is carried out at the end of a
 * frame.
 */
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tasks;
using Liftwell.Engine.Tests.Timing;

namespace Liftwell.Engine.Tests.Tasks;

public class TaskCancellationTests
{
    public enum CancelledFrom { BetweenFrames, Update, AnotherTask }

    public enum Waiting { Delay, NextFrame, WaitUntil, WhenAny }

    // The code after the await runs inside Cancel(), before it returns, wherever Cancel is called on the frame loop.
    [Theory]
    [InlineData(CancelledFrom.BetweenFrames, Waiting.Delay)]
    [InlineData(CancelledFrom.BetweenFrames, Waiting.NextFrame)]
    [InlineData(CancelledFrom.BetweenFrames, Waiting.WaitUntil)]
    [InlineData(CancelledFrom.BetweenFrames, Waiting.WhenAny)]
    [InlineData(CancelledFrom.Update, Waiting.Delay)]
    [InlineData(CancelledFrom.Update, Waiting.WhenAny)]
    [InlineData(CancelledFrom.AnotherTask, Waiting.Delay)]
    [InlineData(CancelledFrom.AnotherTask, Waiting.WhenAny)]
    public void Cancelling_runs_the_rest_of_the_task_inside_the_cancel_call(CancelledFrom from, Waiting waiting)
    {
        var world = new World();
        var probe = world.CreateObject("probe").AddComponent<FrameProbe>();
        var log = new List<string>();
        var source = new CancellationTokenSource();
        // The task runs up to its first wait inside Run, so it is already waiting when the switch
        // below cancels, even when no frame has been stepped.
        world.Tasks.Run(async () =>
        {
            try
            {
                switch (waiting)
                {
                    case Waiting.Delay: await world.Tasks.Delay(10_000, source.Token); break;
                    case Waiting.NextFrame: await world.Tasks.NextFrame(source.Token); break;
                    case Waiting.WaitUntil: await world.Tasks.WaitUntil(() => false, source.Token); break;
                    case Waiting.WhenAny:
                        // The shape a superseded interface show uses: the show, or the cancellation as a flag.
                        var show = world.Tasks.Delay(10_000);
                        var cancelled = world.Tasks.WhenCancelled(source.Token);
                        // Waiting on a flag does not throw by itself, so this raises the same
                        // exception as the other waits and leads to the same closing steps.
                        if (await Task.WhenAny(show, cancelled) == cancelled) throw new OperationCanceledException();
                        break;
                }
                log.Add("not cancelled");
            }
            catch (OperationCanceledException) { log.Add("closing steps"); }
            log.Add("task ended");
        });
        // The two entries bracket the cancel, so whatever the log holds between them ran before
        // Cancel returned.
        void CancelNow()
        {
            log.Add("before Cancel");
            source.Cancel();
            log.Add("after Cancel");
        }
        switch (from)
        {
            case CancelledFrom.BetweenFrames: CancelNow(); break;
            // The hook is set for frame 2, so the wait has already lived through a full frame when
            // the cancel comes from inside an update.
            case CancelledFrom.Update: probe.AtUpdate[2] = CancelNow; world.Step(Frames.Dt, 2); break;
            case CancelledFrom.AnotherTask:
                // The canceller is itself a resumed task, so the cancelled task's remaining steps
                // run nested inside it. Its delay must run out within the five frames stepped
                // below.
                world.Tasks.Run(async () => { await world.Tasks.Delay(50); CancelNow(); });
                world.Step(Frames.Dt, 5);
                break;
        }

        // "task ended" also comes before "after Cancel", so the task runs to its very end within
        // the call, not only through its catch block.
        Assert.Equal(new[] { "before Cancel", "closing steps", "task ended", "after Cancel" }, log);
        Assert.Equal(waiting == Waiting.WhenAny ? 1 : 0, world.Tasks.PendingCount); // the show's own delay still waits
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_source_cancelled_before_the_wait_gives_an_already_cancelled_task()
    {
        var world = new World();
        var source = new CancellationTokenSource();
        source.Cancel();

        Assert.True(world.Tasks.Delay(100, source.Token).IsCanceled);
        // The condition is true already, yet cancellation takes precedence over it.
        Assert.True(world.Tasks.WaitUntil(() => true, source.Token).IsCanceled);
        Assert.True(world.Tasks.WhenCancelled(source.Token).IsCanceled);
        // No wait may be queued for a token that is cancelled from the start.
        Assert.Equal(0, world.Tasks.PendingCount);
    }

    [Fact]
    public void Destroying_an_object_cancels_its_tasks_when_the_destroy_is_carried_out()
    {
        var world = new World();
        var parent = world.CreateObject("client");
        var child = world.CreateObject("trigger", parent.Transform);
        var log = new List<string>();
        async Task EnableTrigger(GameObject obj)
        {
            try
            {
                await world.Tasks.Delay(1500, obj.GetCancellationTokenOnDestroy());
                log.Add("switched on");
            }
            catch (OperationCanceledException)
            {
                // The frame number and the destroyed flag are read at the moment of cancellation,
                // which shows that the object already counts as destroyed when its tasks run their
                // closing steps.
                log.Add($"{obj.Name} cancelled in frame {world.Time.FrameCount}, destroyed {obj.IsDestroyed}");
            }
        }
        world.Tasks.Run(() => EnableTrigger(parent));
        world.Tasks.Run(() => EnableTrigger(child));
        world.Step(Frames.Dt, 3);

        // Only the parent is destroyed; the child's task must end too, because the destroy reaches
        // down the hierarchy.
        world.Destroy(parent);
        Assert.Empty(log); // deferred to the end of the frame
        world.Step(Frames.Dt);

        Assert.Equal(2, log.Count);
        // Three frames were stepped before the destroy, so the end of the next one is frame 4. The
        // log order of the two objects is left open.
        Assert.Contains("client cancelled in frame 4, destroyed True", log);
        Assert.Contains("trigger cancelled in frame 4, destroyed True", log);
        // Asking a destroyed object for its token still works and gives one that is already
        // cancelled.
        Assert.True(child.GetCancellationTokenOnDestroy().IsCancellationRequested);
        Assert.Equal(0, world.Tasks.PendingCount);
    }

    [Fact]
    public void A_component_token_follows_its_object()
    {
        var world = new World();
        var owner = world.CreateObject("icon").AddComponent<Owner>();
        // The token is requested through the component but follows the lifetime of its game
        // object, so it must outlast the component itself.
        var token = owner.GetCancellationTokenOnDestroy();

        world.Destroy(owner); // only the component: the object lives on
        world.Step(Frames.Dt);
        Assert.False(token.IsCancellationRequested);

        world.Destroy(owner.GameObject);
        world.Step(Frames.Dt);
        Assert.True(token.IsCancellationRequested);
    }
}
