using Liftwell.Game.Headless;

namespace Liftwell.Bench.Gym;

/// <summary>The goals of a headless run that it missed, one FAIL line each, naming the goal and what broke it.</summary>
internal static class HeadlessGoals
{
    public static List<string> Misses(HeadlessSummary summary)
    {
        var misses = new List<string>();
        if (summary.ErrorsLogged > 0)
            misses.Add($"{summary.ErrorsLogged} errors logged (goal none), first: {summary.FirstError?.ReplaceLineEndings(" ") ?? "(not kept)"}");
        if (summary.Invariants != "held") misses.Add($"an invariant broke (goal: all held): {summary.Invariants}");
        return misses;
    }

    /// <summary>Prints each miss as a FAIL line; their number.</summary>
    public static int Print(List<string> misses)
    {
        foreach (var miss in misses) Console.WriteLine($"FAIL: {miss}");
        return misses.Count;
    }
}
