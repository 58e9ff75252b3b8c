namespace Liftwell.Engine.Tweens;

/// <summary>
/// A handle to a tween or a sequence. Handles carry a generation, so one kept after its tween ended and
/// was recycled does nothing (and the default handle does nothing). Setters return the same handle, so
/// calls chain.
/// </summary>
public readonly struct Tween
{
    internal readonly TweenRunner? runner;
    internal readonly int slot;
    internal readonly int generation;

    internal Tween(TweenRunner runner, int slot, int generation) { this.runner = runner; this.slot = slot; this.generation = generation; }

    /// <summary>True while the tween is waiting for its delay or running.</summary>
    public bool IsActive => runner is not null && runner.Resolve(this) is not null;

    /// <summary>Sets a named easing (the default is <see cref="Ease.Default"/>).</summary>
    public Tween SetEase(Ease ease) { runner?.SetEase(this, ease); return this; }

    /// <summary>Sets a keyed curve as easing, stretched over the tween's duration.</summary>
    public Tween SetEase(EasingCurve curve) { runner?.SetEase(this, curve); return this; }

    /// <summary>Waits this many seconds of game time before the tween starts (and takes its start value). Ignored once it runs.</summary>
    public Tween SetDelay(float seconds) { runner?.SetDelay(this, seconds); return this; }

    /// <summary>Sets the callback run when the tween reaches its end (replacing an earlier one). Not run when killed without completing.</summary>
    public Tween OnComplete(Action callback) { runner?.SetOnComplete(this, callback); return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and runs its completion.</summary>
    public void Kill(bool complete = false) => runner?.Kill(this, complete);

    /// <summary>Completes when the tween completes or is killed (already complete for an ended tween).</summary>
    public Task AsTask() => runner is null ? Task.CompletedTask : runner.AsTask(this);

    public System.Runtime.CompilerServices.TaskAwaiter GetAwaiter() => AsTask().GetAwaiter();
}
