using System.Diagnostics;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>Time, bytes allocated on this thread and gen-0 collections over a run of steady frames.</summary>
public readonly record struct LoopMeasure(int Frames, double MeanMs, double MedianMs, double P99Ms, double BytesPerFrame, long Bytes, int Gen0, int FramesThatAllocated)
{
    public void Print(string title)
    {
        Console.WriteLine($"  {title}: {MeanMs:0.000} ms/frame (median {MedianMs:0.000}, p99 {P99Ms:0.000}), "
            + $"{BytesPerFrame:0.0} B/frame ({Bytes} B in {Frames} frames, {FramesThatAllocated} frames allocated), gen-0 collections {Gen0}");
    }
}

public static class LoopMeter
{
    public const float Frame = 1f / 60;

    /// <summary>Collects garbage, then measures <paramref name="frames"/> frames one by one.</summary>
    public static LoopMeasure Measure(World world, int frames)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var times = new double[frames];
        int allocating = 0;
        int gen0 = GC.CollectionCount(0);
        long first = GC.GetAllocatedBytesForCurrentThread(), before = first;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != before) allocating++;
            before = now;
        }
        long bytes = before - first;
        gen0 = GC.CollectionCount(0) - gen0;

        double mean = times.Average();
        Array.Sort(times);
        return new LoopMeasure(frames, mean, times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], (double)bytes / frames, bytes, gen0, allocating);
    }
}
