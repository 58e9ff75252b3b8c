using System.Diagnostics;
using Liftwell.Engine.Scene;
using Liftwell.Game.Headless;

namespace Liftwell.Bench.Gym;

/// <summary>Frame time and bytes of a gym world in steady play, with the quiet frames (those that created nothing) apart.</summary>
public readonly record struct GymMeasure(double MeanMicroseconds, double BestBatchMicroseconds, double WorstFrameMicroseconds,
    double BytesPerFrame, double BytesPerQuietFrame, double QuietShare, int Frames);

public static class GymMeter
{
    public const float Frame = 1f / 60;

    /// <summary>
    /// Game time a gym plays before it is measured. For its first minutes a gym still grows its working set
    /// (its pools meet new peaks of clients and bodies, the physics grid new crowded cells, lists new
    /// lengths). Its busiest moments come at no fixed time: a quarter of an hour in it still meets a new peak
    /// now and then (a pool making one more client); three quarters of an hour in, the standard gym allocates
    /// nothing more, frame after frame.
    /// </summary>
    public const double SteadyWarmupSeconds = 2700;

    /// <summary>Steps <paramref name="warmupSeconds"/> of game time, then measures <paramref name="batches"/> × <paramref name="framesPerBatch"/> frames.</summary>
    public static GymMeasure Measure(World world, Action? beforeFrame = null, double warmupSeconds = SteadyWarmupSeconds, int batches = 8, int framesPerBatch = 600) =>
        Measure(new[] { world }, beforeFrame, warmupSeconds, batches, framesPerBatch);

    /// <summary>As above for worlds stepped one after another in each frame; a frame's time is theirs together.</summary>
    public static GymMeasure Measure(World[] worlds, Action? beforeFrame = null, double warmupSeconds = SteadyWarmupSeconds, int batches = 8, int framesPerBatch = 600)
    {
        var counter = new CreationCounter();
        foreach (var w in worlds) w.AddInitializer(counter);
        void Step()
        {
            beforeFrame?.Invoke();
            for (int i = 0; i < worlds.Length; i++) worlds[i].Step(Frame);
        }
        var settle = Stopwatch.StartNew();
        for (int f = 0; f < warmupSeconds * 60 || settle.ElapsedMilliseconds < 500; f++) Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        double best = double.MaxValue, total = 0, worst = 0;
        long bytes = 0, quietBytes = 0, quietFrames = 0;
        for (int b = 0; b < batches; b++)
        {
            long batchStart = Stopwatch.GetTimestamp();
            for (int f = 0; f < framesPerBatch; f++)
            {
                long created = counter.Created;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Step();
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (us > worst) worst = us;
                bytes += allocated;
                if (counter.Created == created) { quietFrames++; quietBytes += allocated; }
            }
            double perFrame = Stopwatch.GetElapsedTime(batchStart).TotalMicroseconds / framesPerBatch;
            best = Math.Min(best, perFrame);
            total += perFrame;
        }
        foreach (var w in worlds) w.RemoveInitializer(counter);
        int frames = batches * framesPerBatch;
        return new GymMeasure(total / batches, best, worst, (double)bytes / frames,
            quietFrames > 0 ? (double)quietBytes / quietFrames : 0, (double)quietFrames / frames, frames);
    }
}
