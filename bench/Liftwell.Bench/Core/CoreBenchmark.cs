using Liftwell.Engine.Scene;

namespace Liftwell.Bench.Core;

/// <summary>A behaviour that takes part in the update loop and does nothing: the loop's own cost.</summary>
public sealed class IdleBehaviour : Behaviour
{
    protected internal override void Update() { }
}

/// <summary>
/// The frame loop's own cost: worlds of idle behaviours, stepped in steady state. Goals: no bytes
/// allocated per frame, and a cost per behaviour that stays flat as the world grows (from the smallest to the
/// largest flat world, fifty times larger, it may grow at most <see cref="GrowthGoal"/> times: the smallest
/// world's share is the noisiest, a few nanoseconds found as the difference of two frames, and varies by half
/// from run to run, while a cost that grew with the world would multiply by tens).
/// </summary>
public static class CoreBenchmark
{
    public const double GrowthGoal = 3;

    public static int Run(string[] args)
    {
        int failures = 0;
        Console.WriteLine($"{"behaviours",12} {"objects",8} {"µs/frame",10} {"best",10} {"ns/update",10} {"bytes/frame",12}");
        double emptyFrame = 0, smallest = 0, largest = 0;
        foreach (var (count, nested) in new[] { (0, false), (1_000, false), (10_000, false), (10_000, true), (50_000, false) })
        {
            var world = BuildIdleWorld(count, nested);
            var m = FrameMeter.Measure(world);
            if (count == 0) emptyFrame = m.BestBatchMicroseconds;
            // The cost of one behaviour's update: the frame's cost above an empty world's, per behaviour.
            double nsPerUpdate = count == 0 ? 0 : (m.BestBatchMicroseconds - emptyFrame) * 1000 / count;
            if (count > 0 && !nested)
            {
                if (smallest == 0) smallest = nsPerUpdate;
                largest = nsPerUpdate;
            }
            Console.WriteLine($"{count,12:N0} {(nested ? "nested" : "flat"),8} {m.MeanMicroseconds,10:F1} {m.BestBatchMicroseconds,10:F1} {nsPerUpdate,10:F2} {m.BytesPerFrame,12:F1}");
            if (m.TotalBytes != 0)
            {
                Console.WriteLine($"  FAIL: {m.TotalBytes} bytes allocated over {m.Frames} steady frames (goal: 0)");
                failures++;
            }
            if (world.Log.ErrorCount != 0)
            {
                Console.WriteLine($"  FAIL: the world logged {world.Log.ErrorCount} errors");
                failures++;
            }
        }
        double growth = smallest > 0 ? largest / smallest : double.PositiveInfinity;
        if (growth > GrowthGoal)
        {
            Console.WriteLine($"  FAIL: the cost per update grew {growth:0.00} times from the smallest world to the largest (goal at most {GrowthGoal})");
            failures++;
        }
        Console.WriteLine(failures == 0 ? "core: goals met (0 bytes per steady frame, a flat cost per update)" : $"core: {failures} goal(s) missed");
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// <paramref name="count"/> idle behaviours, one per object; nested puts them ten deep under a hundred
    /// roots, as characters and machines are, so active-in-hierarchy checks walk real parents.
    /// </summary>
    private static World BuildIdleWorld(int count, bool nested)
    {
        var world = Liftwell.Bench.Core.LoggedErrors.Watch(new World(seed: 1));
        if (!nested)
        {
            for (int i = 0; i < count; i++) world.CreateObject("idle").AddComponent<IdleBehaviour>();
            return world;
        }
        int roots = Math.Max(1, count / 100);
        for (int r = 0; r < roots; r++)
        {
            var root = world.CreateObject("root").Transform;
            for (int c = 0; c < 10; c++)
            {
                var parent = root;
                for (int d = 0; d < 10; d++)
                {
                    var go = world.CreateObject("idle", parent);
                    go.AddComponent<IdleBehaviour>();
                    parent = go.Transform;
                }
            }
        }
        return world;
    }
}
