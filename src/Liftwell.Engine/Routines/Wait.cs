namespace Liftwell.Engine.Routines;

/// <summary>
/// What a routine waits for before its next step. Yielded from an <c>IEnumerator&lt;Wait&gt;</c>; a plain
/// value, so yielding never allocates. A routine that wants to run another routine to its end inside
/// itself steps it by hand: <c>var inner = Other(); while (inner.MoveNext()) yield return inner.Current;</c>.
/// </summary>
public readonly struct Wait
{
    internal readonly float seconds;
    internal readonly byte kind; // 0 next frame, 1 seconds of game time

    internal const byte NextFrameKind = 0;
    internal const byte SecondsKind = 1;

    private Wait(byte kind, float seconds) { this.kind = kind; this.seconds = seconds; }

    /// <summary>Resume at the next frame's routine step (step 6).</summary>
    public static Wait NextFrame => default;

    /// <summary>
    /// Resume at the first routine step (step 6) at which this many seconds of scaled game time have
    /// passed since the yield. Zero or a negative number resumes at the next routine step; NaN is refused.
    /// </summary>
    public static Wait Seconds(float seconds) => new(SecondsKind, seconds);

    public override string ToString() => kind == SecondsKind ? $"Wait.Seconds({seconds})" : "Wait.NextFrame";
}
