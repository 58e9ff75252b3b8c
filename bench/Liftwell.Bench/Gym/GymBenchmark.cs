using Liftwell.Engine.Scene;

namespace Liftwell.Bench.Gym;

/// <summary>
/// The standard gym fully bought with 5 trainers at work (see <see cref="GymCopies"/>): frame time and bytes per
/// frame in steady play, with the rigs posed as on the desktop and without posing as in headless runs.
/// Goal: 0 bytes in frames that create nothing (clients, bodies, items and bursts come from pools, which
/// grow by one object when they find none stored: a frame that grows one allocates it).
/// Options: <c>--trainers N</c> (5), <c>--seed S</c> (1), <c>--warmup seconds</c> (2700).
/// </summary>
public static class GymBenchmark
{
    public static int Run(string[] args)
    {
        int trainers = BenchArgs.Trainers(args, 5);
        int seed = BenchArgs.Int(args, "--seed", 1);
        double warmup = BenchArgs.Warmup(args, GymMeter.SteadyWarmupSeconds);
        int failures = GymMeterCheck();
        foreach (bool pose in new[] { true, false })
        {
            var gym = new GymCopies(1, trainers, seed, pose);
            var m = GymMeter.Measure(gym.World, gym.BeforeFrame, warmupSeconds: warmup);
            Console.WriteLine($"standard gym, every zone bought, {trainers} trainers, rigs {(pose ? "posed" : "not posed")}, {gym.World.ObjectCount} objects");
            Print(m);
            if (GymMeter.QuietGoalMiss(m) is { } miss) { Console.WriteLine($"  FAIL: {miss}"); failures++; }
            if (gym.World.Log.ErrorCount > 0) { Console.WriteLine($"  FAIL: {gym.World.Log.ErrorCount} errors logged"); failures++; }
        }
        Console.WriteLine(failures == 0 ? "gym: goals met" : $"gym: {failures} goal(s) missed");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>Runs the meter's self-check and prints what failed; the number of failures.</summary>
    public static int GymMeterCheck()
    {
        var problems = GymMeterSelfCheck.Run();
        foreach (var p in problems) Console.WriteLine($"FAIL: the gym meter is unsound: {p}");
        return problems.Count;
    }

    public static void Print(GymMeasure m)
    {
        Console.WriteLine($"  µs per frame: mean {m.MeanMicroseconds:0.0}, best batch {m.BestBatchMicroseconds:0.0}, worst frame {m.WorstFrameMicroseconds:0}");
        Console.WriteLine($"  bytes per frame: {m.BytesPerFrame:0.0} over all {m.Frames} frames, {m.BytesPerQuietFrame:0.0##} over the {m.QuietFrames} that created nothing ({m.QuietBytes} B in {m.AllocatingQuietFrames} of them)");
    }
}
