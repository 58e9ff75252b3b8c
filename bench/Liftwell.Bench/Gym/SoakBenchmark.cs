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
        var misses = HeadlessGoals.Misses(report.Summary);
        if (report.TooFewSamples)
            misses.Add($"memory not judged (goal: a flat heap): {report.Heap.Count} heap sample(s), a soak needs {SoakRun.MinSamples}; play longer");
        else if (!report.MemoryFlat)
            misses.Add($"the heap grew from {report.EarlyBytes / 1048576.0:0.00} to {report.LateBytes / 1048576.0:0.00} MB between the early and the late samples (goal: flat, at most {report.AllowedGrowthBytes / 1048576.0:0.00} MB more)");
        int failures = HeadlessGoals.Print(misses);
        // The verdict is the report's own: a miss it holds that no line above names still fails the run.
        bool passed = report.Passed && failures == 0;
        Console.WriteLine(passed ? "soak: goals met" : $"soak: {Math.Max(1, failures)} goal(s) missed");
        return passed ? 0 : 1;
    }
}
