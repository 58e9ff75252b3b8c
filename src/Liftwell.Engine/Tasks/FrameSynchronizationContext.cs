namespace Liftwell.Engine.Tasks;

/// <summary>
/// The synchronization context of one world's frame loop. Continuations posted to it (from any thread)
/// wait in a queue and run on the thread that steps the world, at the drain points that
/// <see cref="FrameTasks"/> documents. Continuations that complete on the frame loop while this context
/// is current run inline instead, which is what makes cancellation synchronous.
/// </summary>
internal sealed class FrameSynchronizationContext : SynchronizationContext
{
    private readonly FrameTasks owner;
    private readonly object gate = new();
    private WorkItem[] queue = new WorkItem[64];
    private int head;
    private int count;

    public FrameSynchronizationContext(FrameTasks owner) => this.owner = owner;

    public Scene.World World => owner.World;

    /// <summary>Work items waiting for the next drain.</summary>
    public int QueuedCount { get { lock (gate) return count; } }

    public override void Post(SendOrPostCallback d, object? state)
    {
        ArgumentNullException.ThrowIfNull(d);
        lock (gate)
        {
            if (count == queue.Length) Grow();
            queue[(head + count) % queue.Length] = new WorkItem(d, state);
            count++;
        }
    }

    /// <summary>Runs <paramref name="d"/> now on the frame-loop thread; other threads must post instead.</summary>
    public override void Send(SendOrPostCallback d, object? state)
    {
        if (!owner.IsFrameThread) throw new NotSupportedException("The frame loop does not block for other threads; post the work instead.");
        d(state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>
    /// Runs the work that was queued when the drain began. Work queued while draining (for example by
    /// <c>Task.Yield</c>) waits for the next drain point, so a drain always ends.
    /// </summary>
    public void Drain()
    {
        int pending;
        lock (gate) pending = count;
        for (; pending > 0; pending--)
        {
            WorkItem item;
            lock (gate)
            {
                item = queue[head];
                queue[head] = default;
                head = (head + 1) % queue.Length;
                count--;
            }
            try { item.Callback(item.State); }
            catch (Exception e) { owner.World.Log.Exception(e, "Work posted to the frame loop"); }
        }
    }

    private void Grow()
    {
        var bigger = new WorkItem[queue.Length * 2];
        for (int i = 0; i < count; i++) bigger[i] = queue[(head + i) % queue.Length];
        queue = bigger;
        head = 0;
    }

    private readonly record struct WorkItem(SendOrPostCallback Callback, object? State);
}
