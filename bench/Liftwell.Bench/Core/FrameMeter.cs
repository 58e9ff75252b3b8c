using System.Diagnostics;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.Core;

/// <summary>Per-frame time and bytes allocated on this thread, measured over batches of fixed-delta frames.</summary>
public readonly record struct FrameMeasure(double MeanMicroseconds, double BestBatchMicroseconds, double BytesPerFrame, long TotalBytes, int Frames);

public static class FrameMeter
{
    public const float Frame = 1f / 60;

    /// <summary>
    /// Steps at least <paramref name="warmup"/> frames and half a second (so the JIT has settled on its
    /// optimised code), then <paramref name="batches"/> × <paramref name="framesPerBatch"/> measured ones.
    /// <paramref name="measuring"/> runs once between the two, so that a caller counting events of the measured
    /// frames leaves the warm-up's out.
    /// </summary>
    public static FrameMeasure Measure(World world, int warmup = 240, int batches = 7, int framesPerBatch = 200, Action? measuring = null)
    {
        var settle = Stopwatch.StartNew();
        for (int f = 0; f < warmup || settle.ElapsedMilliseconds < 500; f++) world.Step(Frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        measuring?.Invoke();
        double best = double.MaxValue, total = 0;
        long bytes = 0;
        var watch = new Stopwatch();
        for (int b = 0; b < batches; b++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int f = 0; f < framesPerBatch; f++) world.Step(Frame);
            watch.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            double perFrame = watch.Elapsed.TotalMicroseconds / framesPerBatch;
            best = Math.Min(best, perFrame);
            total += perFrame;
        }
        int frames = batches * framesPerBatch;
        return new FrameMeasure(total / batches, best, (double)bytes / frames, bytes, frames);
    }
}
