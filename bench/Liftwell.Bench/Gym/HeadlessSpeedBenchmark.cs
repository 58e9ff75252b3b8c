using Liftwell.Game.Headless;

namespace Liftwell.Bench.Gym;

/// <summary>
/// Headless play of the standard gym by the scripted player, as fast as the machine allows: speed against
/// real time, frame times and bytes per frame. Goal: at least 1,000 times faster than real time.
/// Options: <c>--minutes M</c> (default 30), <c>--seed S</c>, <c>--full-gym</c>, <c>--trainers N</c>.
/// </summary>
public static class HeadlessSpeedBenchmark
{
    public const double SpeedGoal = 1000;

    public static int Run(string[] args)
    {
        var options = BenchArgs.Checked(new HeadlessOptions
        {
            Minutes = BenchArgs.Double(args, "--minutes", 30),
            Seed = BenchArgs.Int(args, "--seed", 1),
            FullGym = BenchArgs.Has(args, "--full-gym"),
            Trainers = BenchArgs.Int(args, "--trainers", 0),
            ProgressEverySeconds = BenchArgs.Double(args, "--progress", 300),
        });
        var session = HeadlessSession.Start(options);
        var summary = HeadlessRunner.Run(session, line => Console.Error.WriteLine(line));
        summary.WriteTo(Console.Out);
        int failures = 0;
        if (summary.SpeedVsRealTime < SpeedGoal)
        {
            Console.WriteLine($"FAIL: {summary.SpeedVsRealTime:0}x real time, goal {SpeedGoal:0}x");
            failures++;
        }
        failures += HeadlessGoals.Print(HeadlessGoals.Misses(summary));
        Console.WriteLine(failures == 0 ? "headless-speed: goals met" : $"headless-speed: {failures} goal(s) missed");
        return failures == 0 ? 0 : 1;
    }
}
