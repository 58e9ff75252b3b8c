using Liftwell.Engine.Logging;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.Core;

/// <summary>
/// The errors logged by the worlds a benchmark made. A world catches what its behaviours throw and logs it, so
/// a benchmark whose behaviours fail would measure a world doing less and report a success: the harness fails
/// every run whose watched worlds logged an error, whatever the benchmark's own verdict.
/// </summary>
public static class LoggedErrors
{
    // The logs alone are kept, not the worlds: a benchmark's finished worlds are free to go.
    private static readonly List<Log> watched = new();

    /// <summary>Watches <paramref name="world"/>'s log from now to the end of the run; returns the world.</summary>
    public static World Watch(World world)
    {
        watched.Add(world.Log);
        return world;
    }

    /// <summary>Prints a FAIL line with the first error when a watched world logged any; the number logged.</summary>
    public static int Report()
    {
        int count = 0;
        string? first = null;
        foreach (var log in watched)
        {
            count += log.ErrorCount;
            if (first is not null || log.ErrorCount == 0) continue;
            first = "(not kept)";
            foreach (var entry in log.Entries)
                if (entry.Level == LogLevel.Error) { first = entry.Message.ReplaceLineEndings(" "); break; }
        }
        if (count > 0) Console.WriteLine($"FAIL: the benchmark's worlds logged {count} errors, first: {first}");
        return count;
    }
}
