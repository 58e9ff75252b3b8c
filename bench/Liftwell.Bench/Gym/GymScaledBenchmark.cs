namespace Liftwell.Bench.Gym;

/// <summary>
/// The standard gym repeated 1, 4 and 16 times side by side in one world, every copy fully bought with its
/// trainers (clients come with the machines): frame time per copy. Goal: from 1 to 16 copies the cost per
/// copy grows no more than 1.5 times; 0 bytes in frames that create nothing.
/// A last row, for comparison and without a goal, steps 16 single-gym worlds one after another each frame:
/// nothing is shared between them, so what their cost per copy grows is the memory of 16 gyms alone (the
/// caches hold one gym's working set, not sixteen).
/// Options: <c>--trainers N</c> (5 per copy), <c>--seed S</c> (1), <c>--warmup seconds</c> (3600), <c>--posed</c>.
/// </summary>
public static class GymScaledBenchmark
{
    public const double GrowthGoal = 1.5;

    /// <summary>
    /// An hour of play before measuring: the more copies, the longer until the busiest moments of all of them
    /// have been met (16 copies still meet new peaks of clients and bodies after a quarter of an hour, and
    /// allocate for them; after an hour they allocate nothing more).
    /// </summary>
    public const double WarmupSeconds = 3600;

    public static int Run(string[] args)
    {
        int trainers = BenchArgs.Trainers(args, 5);
        int seed = BenchArgs.Int(args, "--seed", 1);
        double warmup = BenchArgs.Warmup(args, WarmupSeconds);
        bool pose = BenchArgs.Has(args, "--posed");
        int failures = GymBenchmark.GymMeterCheck();
        double single = 0;
        Console.WriteLine($"{"copies",7} {"objects",8} {"µs/frame",10} {"best",10} {"µs/copy",9} {"vs 1 copy",9} {"bytes/frame",12} {"quiet bytes",12}");
        foreach (int copies in new[] { 1, 4, 16 })
        {
            var gym = new GymCopies(copies, trainers, seed, pose);
            var m = GymMeter.Measure(gym.World, gym.BeforeFrame, warmupSeconds: warmup, batches: 5, framesPerBatch: 400);
            double perCopy = m.BestBatchMicroseconds / copies;
            if (copies == 1) single = perCopy;
            double growth = perCopy / single;
            Console.WriteLine($"{copies,7} {gym.World.ObjectCount,8} {m.MeanMicroseconds,10:0.0} {m.BestBatchMicroseconds,10:0.0} {perCopy,9:0.0} {growth,8:0.00}x {m.BytesPerFrame,12:0.0} {m.BytesPerQuietFrame,12:0.0}");
            if (growth > GrowthGoal) { Console.WriteLine($"  FAIL: the cost per copy grew {growth:0.00} times (goal at most {GrowthGoal})"); failures++; }
            if (GymMeter.QuietGoalMiss(m) is { } miss) { Console.WriteLine($"  FAIL: {miss}"); failures++; }
            if (gym.World.Log.ErrorCount > 0) { Console.WriteLine($"  FAIL: {gym.World.Log.ErrorCount} errors logged"); failures++; }
        }
        var apart = Enumerable.Range(0, 16).Select(_ => new GymCopies(1, trainers, seed, pose)).ToArray();
        var worlds = apart.Select(g => g.World).ToArray();
        var control = GymMeter.Measure(worlds, () => { foreach (var g in apart) g.BeforeFrame(); }, warmupSeconds: warmup, batches: 5, framesPerBatch: 400);
        double apartPerCopy = control.BestBatchMicroseconds / apart.Length;
        Console.WriteLine($"{"16 apart",7} {worlds.Sum(w => w.ObjectCount),8} {control.MeanMicroseconds,10:0.0} {control.BestBatchMicroseconds,10:0.0} {apartPerCopy,9:0.0} {apartPerCopy / single,8:0.00}x {control.BytesPerFrame,12:0.0} {control.BytesPerQuietFrame,12:0.0}");
        Console.WriteLine($"  16 separate worlds, nothing shared: the growth of this row is the caches' alone");
        int controlErrors = worlds.Sum(w => w.Log.ErrorCount);
        if (controlErrors > 0) { Console.WriteLine($"  FAIL: {controlErrors} errors logged"); failures++; }
        Console.WriteLine(failures == 0 ? "gym-scaled: goals met" : $"gym-scaled: {failures} goal(s) missed");
        return failures == 0 ? 0 : 1;
    }
}
