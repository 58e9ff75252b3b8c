using System.Globalization;
using Liftwell.Bench.Core;
using Liftwell.Game.Headless;

namespace Liftwell.Bench.Gym;

/// <summary>Reading the few options of the gym benchmarks; a value out of its range is refused, not measured.</summary>
internal static class BenchArgs
{
    /// <summary>The longest warm-up the gym benchmarks play: the headless runner's longest game, a week.</summary>
    public const double MaxWarmupSeconds = HeadlessOptions.MaxMinutes * 60;

    /// <summary>Refuses options that make no headless run, naming the reason, before any gym is built.</summary>
    public static HeadlessOptions Checked(HeadlessOptions options) =>
        options.Problem() is { } problem ? throw new BenchOptionException(problem) : options;

    public static bool Has(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    public static int Int(string[] args, string name, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw new BenchOptionException($"{name} needs a whole number.");
        if (v < min || v > max)
            throw new BenchOptionException(max == int.MaxValue ? $"{name} must be at least {min}, not {v}." : $"{name} must be from {min} to {max}, not {v}.");
        return v;
    }

    public static double Double(string[] args, string name, double fallback, double min = double.MinValue, double max = double.MaxValue)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new BenchOptionException($"{name} needs a finite number.");
        if (v < min || v > max) throw new BenchOptionException($"{name} must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {args[i + 1]}.");
        return v;
    }

    /// <summary>Trainers per gym (<c>--trainers</c>): from none to as many as a gym holds.</summary>
    public static int Trainers(string[] args, int fallback) => Int(args, "--trainers", fallback, 0, HeadlessOptions.MaxTrainers);

    /// <summary>Game seconds of play before the measure (<c>--warmup</c>): from none to a week.</summary>
    public static double Warmup(string[] args, double fallback) => Double(args, "--warmup", fallback, 0, MaxWarmupSeconds);
}
