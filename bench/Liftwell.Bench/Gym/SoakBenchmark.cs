using Liftwell.Game.Headless;

namespace Liftwell.Bench.Gym;

/// <summary>
/// The soak: 4 hours of game time of the fully bought standard gym with 10 trainers and the scripted player,
/// headless, with every invariant checked throughout, no error logged, and the managed heap flat after the
/// warm-up. Options: <c>--minutes M</c> (240), <c>--trainers N</c> (10), <c>--seed S</c> (1).
/// </summary>
public static class SoakBenchmark
{
    public static int Run(string[] args)
    {
        var options = BenchArgs.Checked(new HeadlessOptions
        {
            Minutes = BenchArgs.Double(args, "--minutes", 240),
            Trainers = BenchArgs.Int(args, "--trainers", 10),
            Seed = BenchArgs.Int(args, "--seed", 1),
            FullGym = true,
            ProgressEverySeconds = BenchArgs.Double(args, "--progress", 1200),
        });
        double warmup = Math.Min(20, options.Minutes / 4);
        var report = SoakRun.Run(options, warmupMinutes: warmup, sampleEveryMinutes: Math.Max(1, (options.Minutes - warmup) / 24), progress: Console.Error.WriteLine);
        foreach (var line in report.Lines()) Console.WriteLine(line);
        Console.WriteLine(report.Passed ? "soak: goals met" : "soak: FAILED (errors, a broken invariant or growing memory)");
        return report.Passed ? 0 : 1;
    }
}
