using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Routines;

/// <summary>
/// A routine object made once and run again and again, for routines that start on every event (a workout,
/// a take, a delay after a drop): a compiler-made iterator is a new object per start, this is not.
/// <para>A subclass keeps its run's state in fields, sets them up in <see cref="Begin"/> and advances in
/// <see cref="Step"/>. A run follows the rules of every routine (first step inside <see cref="Run"/>, stopped
/// with its owner's object, and so on); starting a new run stops the one under way first (and when that run's
/// <see cref="End"/> starts a run, that one is the new run).</para>
/// </summary>
public abstract class ReusableRoutine : IEnumerator<Wait>
{
    private Behaviour? owner;
    private RoutineHandle handle;
    private Wait current;
    private bool stepping;

    /// <summary>True while a run has neither ended nor been stopped.</summary>
    public bool IsRunning => owner is not null && owner.World.Routines.IsRunning(handle);

    /// <summary>The handle of the current (or last) run.</summary>
    public RoutineHandle Handle => handle;

    /// <summary>Stops the run under way, if any; its <see cref="End"/> runs inside this call (right after the step, when called from inside one).</summary>
    public void Stop()
    {
        if (owner is not null && owner.World.Routines.IsRunning(handle)) owner.World.Routines.Stop(handle);
    }

    /// <summary>Starts a new run owned by <paramref name="runner"/> (stopping the one under way); its first step runs now.</summary>
    protected RoutineHandle Run(Behaviour runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        if (stepping) throw new InvalidOperationException($"{GetType().Name} cannot start again from inside its own step.");
        Stop();
        // The stopped run's End may have started a run itself (a cycle that repeats from its end): that run
        // stands, rather than a second one stepping this same object.
        if (IsRunning) return handle;
        owner = runner;
        current = default;
        Begin();
        // The runner hands over the run's handle before its first step; when that step ends the run and its
        // End starts another, the handle is that other run's.
        runner.World.Routines.Start(runner, this);
        return handle;
    }

    /// <summary>Called by the runner with the handle of a new run, just before its first step.</summary>
    internal void Started(RoutineHandle run) => handle = run;

    /// <summary>Sets up a new run; called by <see cref="Run"/> before the first step.</summary>
    protected virtual void Begin() { }

    /// <summary>One step: does its work and returns true with what to wait for, or false when the run is over.</summary>
    protected abstract bool Step(out Wait wait);

    /// <summary>Called once when a run ends, however it ends (ran out, stopped, owner switched off or destroyed).</summary>
    protected virtual void End() { }

    Wait IEnumerator<Wait>.Current => current;

    object System.Collections.IEnumerator.Current => current;

    bool System.Collections.IEnumerator.MoveNext()
    {
        stepping = true;
        try
        {
            if (!Step(out var wait)) return false;
            current = wait;
            return true;
        }
        finally { stepping = false; }
    }

    void System.Collections.IEnumerator.Reset() => throw new NotSupportedException($"{GetType().Name} is restarted with Run, not reset.");

    // The runner disposes a routine once, when its run ends.
    void IDisposable.Dispose() => End();
}

/// <summary>
/// Calls an action once after a delay of game time, as a reusable routine of its owner: starting it again
/// before the call restarts the delay, and switching the owner's object off cancels the call.
/// </summary>
public sealed class DelayedCall : ReusableRoutine
{
    private readonly Action action;
    private float seconds;
    private bool waited;

    public DelayedCall(Action action) => this.action = action ?? throw new ArgumentNullException(nameof(action));

    /// <summary>Calls the action at the first routine step after <paramref name="delaySeconds"/> of game time (owned by <paramref name="owner"/>).</summary>
    public RoutineHandle Start(Behaviour owner, float delaySeconds)
    {
        seconds = delaySeconds;
        return Run(owner);
    }

    protected override void Begin() => waited = false;

    protected override bool Step(out Wait wait)
    {
        wait = Wait.Seconds(seconds);
        if (!waited)
        {
            waited = true;
            return true;
        }
        action();
        return false;
    }
}
