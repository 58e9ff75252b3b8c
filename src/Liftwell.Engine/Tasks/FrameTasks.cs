using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tasks;

/// <summary>
/// Async tasks on the frame loop of one world. Game code writes ordinary <c>async Task</c> methods and
/// awaits these; every continuation runs on the frame loop, never on the thread pool.
/// <para>The frame loop's synchronization context (<see cref="Context"/>) is installed for the whole of
/// <see cref="World.Step"/>, inside <see cref="Run"/> and inside routine steps, so awaits made there come back to the loop.
/// A wait that completes on the loop runs its awaiting code inline. Work posted to the context (from
/// another thread, by <c>Task.Yield</c>, or by a task completed while the context was not current) runs at
/// the next drain point: at the start of <see cref="World.Step"/> (before time advances), at step 7 (after
/// the waits below), and at the end of the step (after the deferred destroys). A drain runs only what was
/// queued when it began.</para>
/// <para>Waits are tested at step 7, each once per frame, in the order they were made; a wait made during
/// step 7 is first tested at the next frame's step 7. <see cref="Delay"/> counts scaled game time from the
/// world time at the call; <see cref="NextFrame"/> completes at the step 7 of the next frame;
/// <see cref="WaitUntil"/> and <see cref="WaitWhile"/> test their condition once per step 7 (never inside
/// the call). A condition that throws fails its task.</para>
/// <para>Cancelling the token of a pending wait runs the cancelled task's remaining steps synchronously,
/// inside the call to <see cref="CancellationTokenSource.Cancel()"/> (when it is called on the frame-loop
/// thread; from another thread the cancellation is posted). A failed task run through <see cref="Run"/> or
/// watched by <see cref="Forget"/> is written to the world's log and the game goes on; cancellations are
/// not reported. Pending waits cost nothing per frame beyond their test.</para>
/// </summary>
public sealed class FrameTasks
{
    /// <summary>Slack for comparing accumulated frame time against a delay.</summary>
    private const double TimeEpsilon = 1e-6;

    private readonly FrameSynchronizationContext context;
    private readonly List<PendingWait> waits = new();
    private readonly Task never = new TaskCompletionSource().Task;
    private int pendingCount;
    private int frameThreadId;

    internal FrameTasks(World world)
    {
        World = world;
        context = new FrameSynchronizationContext(this);
        frameThreadId = Environment.CurrentManagedThreadId;
    }

    public World World { get; }

    /// <summary>The synchronization context of this world's frame loop.</summary>
    public SynchronizationContext Context => context;

    /// <summary>Number of pending delays and conditions.</summary>
    public int PendingCount => pendingCount;

    /// <summary>Work posted to the frame loop and not yet run.</summary>
    public int QueuedCount => context.QueuedCount;

    /// <summary>
    /// The world whose frame loop is running on this thread right now (inside its step, a
    /// <see cref="Run"/> body or posted work), or null.
    /// </summary>
    public static World? CurrentWorld => (SynchronizationContext.Current as FrameSynchronizationContext)?.World;

    /// <summary>True on the thread that steps the world (the one that made it, until it is first stepped).</summary>
    internal bool IsFrameThread => Environment.CurrentManagedThreadId == frameThreadId;

    /// <summary>Completes at the first step 7 at which <paramref name="milliseconds"/> of game time have passed.</summary>
    public Task Delay(int milliseconds, CancellationToken cancellation = default)
    {
        if (milliseconds < 0) throw new ArgumentOutOfRangeException(nameof(milliseconds), milliseconds, "A delay cannot be negative.");
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var wait = new PendingWait(this, PendingWaitKind.Delay, cancellation) { DueTime = World.Time.Time + milliseconds / 1000.0 };
        return Add(wait);
    }

    /// <summary>Completes at the next frame's step 7.</summary>
    public Task NextFrame(CancellationToken cancellation = default)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var wait = new PendingWait(this, PendingWaitKind.NextFrame, cancellation) { DueFrame = World.Time.FrameCount + 1 };
        return Add(wait);
    }

    /// <summary>Completes at the first step 7 at which <paramref name="condition"/> is true (tested once per frame).</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default) =>
        AddCondition(PendingWaitKind.Until, condition, cancellation);

    /// <summary>Completes at the first step 7 at which <paramref name="condition"/> is false.</summary>
    public Task WaitWhile(Func<bool> condition, CancellationToken cancellation = default) =>
        AddCondition(PendingWaitKind.While, condition, cancellation);

    /// <summary>
    /// A task that ends, cancelled, when <paramref name="token"/> is cancelled (inside the cancelling call,
    /// like the waits above), and never otherwise. Await it with <c>Task.WhenAny</c> to receive a
    /// cancellation as a finished task instead of an exception.
    /// </summary>
    public Task WhenCancelled(CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        if (!token.CanBeCanceled) return never;
        var wait = new PendingWait(this, PendingWaitKind.Cancellation, token);
        wait.Register();
        return wait.Task;
    }

    /// <summary>Runs <paramref name="body"/> on the frame loop, reporting a failure (not a cancellation) to the log.</summary>
    public void Run(Func<Task> body, string description = "Task")
    {
        ArgumentNullException.ThrowIfNull(body);
        if (!IsFrameThread)
        {
            context.Post(static state => { var r = (RunRequest)state!; r.Owner.Run(r.Body, r.Description); }, new RunRequest(this, body, description));
            return;
        }
        Task? task;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try { task = body(); }
        catch (OperationCanceledException) { return; }
        catch (Exception e) { World.Log.Exception(e, description); return; }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        if (task is null) { World.Log.Error($"{description}: the task body returned no task."); return; }
        Forget(task, description);
    }

    /// <summary>Watches a started task and reports its failure (not a cancellation) to the log.</summary>
    public void Forget(Task task, string description = "Task")
    {
        ArgumentNullException.ThrowIfNull(task);
        if (task.IsCompleted) { ReportOnFrameLoop(task, description); return; }
        task.ContinueWith(static (t, state) => { var r = (ForgetRecord)state!; r.Owner.ReportOnFrameLoop(t, r.Description); },
            new ForgetRecord(this, description), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Start of <see cref="World.Step"/>: installs the frame-loop context and drains work posted between frames.</summary>
    internal void BeginFrame()
    {
        frameThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(context);
        context.Drain();
    }

    /// <summary>Step 7: tests the pending waits, then drains posted work.</summary>
    internal void Step()
    {
        if (waits.Count > 0) Sweep();
        context.Drain();
    }

    /// <summary>End of <see cref="World.Step"/>, after the deferred destroys: drains posted work.</summary>
    internal void EndFrame() => context.Drain();

    /// <summary>Completes <paramref name="source"/> on the frame loop so that awaiting code runs inline.</summary>
    internal void CompleteInline(TaskCompletionSource source)
    {
        if (!IsFrameThread)
        {
            context.Post(static state => ((TaskCompletionSource)state!).TrySetResult(), source);
            return;
        }
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try { source.TrySetResult(); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    /// <summary>Cancellation of a wait's token: the wait's task is cancelled inline on the frame loop.</summary>
    internal void Cancel(PendingWait wait)
    {
        if (!IsFrameThread)
        {
            context.Post(static state => { var w = (PendingWait)state!; w.Owner.Cancel(w); }, wait);
            return;
        }
        if (wait.Done) return;
        wait.Done = true;
        if (wait.Counted) pendingCount--;
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(context);
        try { wait.TrySetCanceled(wait.Token); }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
    }

    private Task AddCondition(PendingWaitKind kind, Func<bool> condition, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        return Add(new PendingWait(this, kind, cancellation) { Condition = condition });
    }

    private Task Add(PendingWait wait)
    {
        wait.Counted = true;
        pendingCount++;
        waits.Add(wait);
        wait.Register();
        return wait.Task;
    }

    private void Sweep()
    {
        long frame = World.Time.FrameCount;
        double now = World.Time.Time;
        int count = waits.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var wait = waits[i];
            if (wait.Done) continue;
            Exception? error = null;
            bool due;
            switch (wait.Kind)
            {
                case PendingWaitKind.Delay: due = now >= wait.DueTime - TimeEpsilon; break;
                case PendingWaitKind.NextFrame: due = frame >= wait.DueFrame; break;
                default:
                    try { due = wait.Condition!() == (wait.Kind == PendingWaitKind.Until); }
                    catch (Exception e) { error = e; due = true; }
                    break;
            }
            if (wait.Done) continue; // its condition cancelled it
            if (!due) { waits[kept++] = wait; continue; }
            wait.Done = true;
            pendingCount--;
            wait.Registration.Dispose();
            if (error is not null) wait.TrySetException(error);
            else wait.TrySetResult();
        }
        // Waits made during the sweep are tested from the next frame on.
        for (int i = count; i < waits.Count; i++) waits[kept++] = waits[i];
        waits.RemoveRange(kept, waits.Count - kept);
    }

    private void ReportOnFrameLoop(Task task, string description)
    {
        if (!task.IsFaulted) return;
        if (!IsFrameThread)
        {
            context.Post(static state => { var r = (ForgetRecord)state!; r.Owner.ReportOnFrameLoop(r.Task!, r.Description); }, new ForgetRecord(this, description, task));
            return;
        }
        foreach (var inner in task.Exception!.InnerExceptions) World.Log.Exception(inner, description);
    }

    private sealed record RunRequest(FrameTasks Owner, Func<Task> Body, string Description);

    private sealed record ForgetRecord(FrameTasks Owner, string Description, Task? Task = null);
}
