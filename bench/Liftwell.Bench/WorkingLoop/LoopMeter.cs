/*
 * Measure steps a world frame by frame, recording each frame's time and the change in the thread's
 * allocation counter, and keeps a separate byte total for frames in which no component was
 * initialized. The results go into a LoopMeasure, which derives the per-frame averages and prints
 * them. Warming the world up is left to the caller, since the first frame stepped here already
 * counts.
 */
using System.Diagnostics;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Time, bytes allocated on this thread and gen-0 collections over a run of steady frames; bytes also
/// over the quiet frames alone (those in which nothing was created from a template).
/// </summary>
public readonly record struct LoopMeasure(int Frames, double MeanMs, double MedianMs, double P99Ms, long Bytes, int Gen0,
    int AllocatingFrames, int QuietFrames, long QuietBytes, int AllocatingQuietFrames)
{
    public double BytesPerFrame => (double)Bytes / Frames;
    public double BytesPerQuietFrame => QuietFrames == 0 ? 0 : (double)QuietBytes / QuietFrames;

    public void Print()
    {
        Console.WriteLine($"  time: {MeanMs:0.000} ms/frame (median {MedianMs:0.000}, p99 {P99Ms:0.000}) over {Frames} frames");
        Console.WriteLine($"  bytes: {BytesPerFrame:0.0} B/frame over all frames ({Bytes} B, {AllocatingFrames} frames allocated), gen-0 collections {Gen0}");
        Console.WriteLine($"         {BytesPerQuietFrame:0.0} B/frame over the {QuietFrames} frames that created nothing ({QuietBytes} B, {AllocatingQuietFrames} of them allocated)");
    }
}

public static class LoopMeter
{
    public const float Frame = 1f / 60;

    /// <summary>Collects garbage, then measures <paramref name="frames"/> frames one by one.</summary>
    public static LoopMeasure Measure(World world, int frames)
    {
        var counter = new CreationCounter();
        world.AddInitializer(counter);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection reclaims objects that were only waiting for their finalizers, so
        // garbage from before the run weighs less on it.
        GC.Collect();

        var times = new double[frames];
        int allocating = 0, quiet = 0, allocatingQuiet = 0;
        long quietBytes = 0;
        int gen0 = GC.CollectionCount(0);
        long first = GC.GetAllocatedBytesForCurrentThread(), before = first;
        for (int i = 0; i < frames; i++)
        {
            long created = counter.Created;
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long now = GC.GetAllocatedBytesForCurrentThread();
            if (now != before) allocating++;
            if (counter.Created == created)
            {
                quiet++;
                quietBytes += now - before;
                if (now != before) allocatingQuiet++;
            }
            // Each frame starts from the previous one's reading, so the differences add up to
            // before - first.
            before = now;
        }
        gen0 = GC.CollectionCount(0) - gen0;
        world.RemoveInitializer(counter);

        // Needs at least one frame, as Average throws on an empty array.
        double mean = times.Average();
        // Sorted so that an index is a rank: of 3000 frames, the median is read at 1500 and the
        // 99th percentile at 2970.
        Array.Sort(times);
        return new LoopMeasure(frames, mean, times[frames / 2], times[Math.Min(frames - 1, (int)(frames * 0.99))], before - first, gen0,
            allocating, quiet, quietBytes, allocatingQuiet);
    }
}
