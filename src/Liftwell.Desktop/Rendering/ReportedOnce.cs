using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Rendering;

/// <summary>
/// The components a drawing pass has reported a problem with, each reported once. Destroyed ones are let go
/// whenever the set has doubled since it was last swept, so broken objects that come and go are not kept for
/// good, and the sweeps cost a constant share per report.
/// </summary>
internal sealed class ReportedOnce<T> where T : Component
{
    private const int FirstSweepAt = 32;

    private readonly HashSet<T> reported = new();

    // Made with the set, not per sweep, and not static: the first touch of a generic class's statics
    // allocates, and the drawing code that calls First must not allocate in any frame.
    private readonly Predicate<T> gone = c => !c.IsAlive();
    private int sweepAt = FirstSweepAt;

    public int Count => reported.Count;

    /// <summary>True the first time <paramref name="item"/> comes: the caller builds and writes its report then.</summary>
    public bool First(T item)
    {
        if (reported.Count >= sweepAt)
        {
            reported.RemoveWhere(gone);
            sweepAt = Math.Max(FirstSweepAt, reported.Count * 2);
        }
        return reported.Add(item);
    }
}
