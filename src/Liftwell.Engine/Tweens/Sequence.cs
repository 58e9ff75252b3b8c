namespace Liftwell.Engine.Tweens;

/// <summary>
/// A group of tweens placed on one timeline, run as one tween (<see cref="Tween"/>). A tween inserted at a
/// time starts when the sequence's clock reaches that time plus its own delay, and takes its start value
/// then. The sequence lasts until its last tween ends and completes after them; an empty sequence
/// completes at the next tween step. Killing the sequence kills the tweens in it (completing them first
/// when asked); killing a tween inside it leaves the rest running.
/// </summary>
public readonly struct Sequence
{
    private readonly Tween tween;

    internal Sequence(Tween tween) => this.tween = tween;

    /// <summary>The sequence as a tween: delay, kill, await, completion.</summary>
    public Tween Tween => tween;

    /// <summary>
    /// Places <paramref name="tween"/> at <paramref name="atTime"/> seconds of the sequence. The tween must
    /// be new (not yet running) and in no other sequence; the sequence drives it from now on.
    /// </summary>
    public Sequence Insert(float atTime, Tween tween)
    {
        Runner.Insert(this.tween, atTime, tween);
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        Runner.Insert(this.tween, Runner.LengthOf(this.tween), tween);
        return this;
    }

    public Sequence OnComplete(Action callback)
    {
        tween.OnComplete(callback);
        return this;
    }

    private TweenRunner Runner => tween.runner ?? throw new InvalidOperationException("This sequence was not made by a tween runner (use world.Tweens.Sequence()).");
}
