using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tasks;

// CONTRACT (engine runtime): the tasks helper fills in the behaviour; keep these public members.

/// <summary>
/// Async tasks on the frame loop of one world. Game code writes ordinary <c>async Task</c> methods and
/// awaits these; every continuation runs on the frame loop (a synchronization context of the world is
/// installed while it steps), never on the thread pool. Delays count scaled game time and are tested at
/// step 7; conditions are tested once per frame at step 7. Cancelling a
/// <see cref="CancellationTokenSource"/> runs the cancelled task's remaining steps synchronously, inside
/// the call to <c>Cancel</c>. A task that fails reports its error to the log and the game goes on.
/// </summary>
public sealed class FrameTasks
{
    internal FrameTasks(World world) => World = world;

    public World World { get; }

    /// <summary>Number of pending delays and conditions.</summary>
    public int PendingCount => throw new NotImplementedException();

    /// <summary>Completes at the first step 7 at which <paramref name="milliseconds"/> of game time have passed.</summary>
    public Task Delay(int milliseconds, CancellationToken cancellation = default) => throw new NotImplementedException();

    /// <summary>Completes at the next frame's step 7.</summary>
    public Task NextFrame(CancellationToken cancellation = default) => throw new NotImplementedException();

    /// <summary>Completes at the first step 7 at which <paramref name="condition"/> is true (tested once per frame).</summary>
    public Task WaitUntil(Func<bool> condition, CancellationToken cancellation = default) => throw new NotImplementedException();

    /// <summary>Completes at the first step 7 at which <paramref name="condition"/> is false.</summary>
    public Task WaitWhile(Func<bool> condition, CancellationToken cancellation = default) => throw new NotImplementedException();

    /// <summary>Runs <paramref name="body"/> on the frame loop, reporting a failure (not a cancellation) to the log.</summary>
    public void Run(Func<Task> body, string description = "Task") => throw new NotImplementedException();

    /// <summary>Watches a started task and reports its failure (not a cancellation) to the log.</summary>
    public void Forget(Task task, string description = "Task") => throw new NotImplementedException();

    internal void BeginFrame() { }
    internal void Step() { }
}

public static class TaskExtensions
{
    /// <summary>A token cancelled when <paramref name="obj"/>'s destroy is carried out.</summary>
    public static CancellationToken GetCancellationTokenOnDestroy(this GameObject obj) => throw new NotImplementedException();

    public static CancellationToken GetCancellationTokenOnDestroy(this Component component) => component.GameObject.GetCancellationTokenOnDestroy();
}
