namespace Liftwell.Engine.Tasks;

internal enum PendingWaitKind : byte { Delay, NextFrame, Until, While, Cancellation }

/// <summary>
/// One pending frame-loop wait: the completion source of the task handed out, plus what completes it.
/// Made without <see cref="TaskCreationOptions.RunContinuationsAsynchronously"/>, so awaiting code runs
/// inline when it completes on the frame loop.
/// </summary>
internal sealed class PendingWait : TaskCompletionSource
{
    private static readonly Action<object?> onCancelled = static state => ((PendingWait)state!).Owner.Cancel((PendingWait)state!);

    public PendingWait(FrameTasks owner, PendingWaitKind kind, CancellationToken token)
    {
        Owner = owner;
        Kind = kind;
        Token = token;
    }

    public readonly FrameTasks Owner;
    public readonly PendingWaitKind Kind;
    public readonly CancellationToken Token;
    public double DueTime;
    public long DueFrame;
    public Func<bool>? Condition;

    /// <summary>Completed, cancelled or failed; the sweep drops it.</summary>
    public bool Done;

    /// <summary>Counted in <see cref="FrameTasks.PendingCount"/> while not done.</summary>
    public bool Counted;

    public CancellationTokenRegistration Registration;

    public void Register()
    {
        if (Token.CanBeCanceled) Registration = Token.UnsafeRegister(onCancelled, this);
    }
}
