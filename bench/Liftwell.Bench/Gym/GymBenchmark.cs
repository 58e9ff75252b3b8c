using Liftwell.Engine.Scene;
using Liftwell.Game.Level;

namespace Liftwell.Bench.Gym;

/// <summary>
/// The standard gym fully bought with 5 trainers, running itself (the trainers serve, nobody collects the
/// cash but the notes' pool): frame time and bytes per frame in steady play. Goal: 0 bytes in frames that
/// create nothing (clients and items are made from templates when they appear, as the game's rules say).
/// Options: <c>--trainers N</c> (5), <c>--seed S</c> (1), <c>--warmup seconds</c> (90).
/// </summary>
public static class GymBenchmark
{
    public static int Run(string[] args)
    {
        int trainers = BenchArgs.Int(args, "--trainers", 5);
        int seed = BenchArgs.Int(args, "--seed", 1);
        double warmup = BenchArgs.Double(args, "--warmup", 90);
        var world = new World(seed);
        world.Log.Sink = e => { if (e.Level != Liftwell.Engine.Logging.LogLevel.Info) Console.Error.WriteLine($"[{e.Level}] {e.Message}"); };
        StandardGym.Build(world, new GymOptions { FullGym = true, Trainers = trainers });
        var m = GymMeter.Measure(world, warmupSeconds: warmup);
        Console.WriteLine($"standard gym, every zone bought, {trainers} trainers, {world.ObjectCount} objects");
        Print(m);
        int failures = 0;
        if (m.BytesPerQuietFrame > 0) { Console.WriteLine($"FAIL: {m.BytesPerQuietFrame:0.0} bytes per frame that creates nothing (goal 0)"); failures++; }
        if (world.Log.ErrorCount > 0) { Console.WriteLine($"FAIL: {world.Log.ErrorCount} errors logged"); failures++; }
        Console.WriteLine(failures == 0 ? "gym: goals met" : $"gym: {failures} goal(s) missed");
        return failures == 0 ? 0 : 1;
    }

    public static void Print(GymMeasure m)
    {
        Console.WriteLine($"  µs per frame: mean {m.MeanMicroseconds:0.0}, best batch {m.BestBatchMicroseconds:0.0}, worst frame {m.WorstFrameMicroseconds:0}");
        Console.WriteLine($"  bytes per frame: {m.BytesPerFrame:0.0} over all frames, {m.BytesPerQuietFrame:0.0} over the {m.QuietShare:P0} of frames that created nothing");
    }
}
