using System.Globalization;
using Liftwell.Game.Headless;

namespace Liftwell.Bench.Gym;

/// <summary>Reading the few options of the gym benchmarks.</summary>
internal static class BenchArgs
{
    /// <summary>Refuses options that make no headless run, naming the reason, before any gym is built.</summary>
    public static HeadlessOptions Checked(HeadlessOptions options) =>
        options.Problem() is { } problem ? throw new Liftwell.Bench.Core.BenchOptionException(problem) : options;

    public static bool Has(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    public static int Int(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new Liftwell.Bench.Core.BenchOptionException($"{name} needs a whole number.");
        return v;
    }

    public static double Double(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
            throw new Liftwell.Bench.Core.BenchOptionException($"{name} needs a number.");
        return v;
    }
}
