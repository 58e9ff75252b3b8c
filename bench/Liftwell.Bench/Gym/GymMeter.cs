using System.Diagnostics;
using Liftwell.Engine.Scene;
using Liftwell.Game.Headless;

namespace Liftwell.Bench.Gym;

/// <summary>Frame time and bytes of a gym world in steady play, with the quiet frames (those that created nothing) apart.</summary>
public readonly record struct GymMeasure(double MeanMicroseconds, double BestBatchMicroseconds, double WorstFrameMicroseconds,
    double BytesPerFrame, double BytesPerQuietFrame, double QuietShare, int Frames,
    long QuietBytes = 0, long QuietFrames = 0, long AllocatingQuietFrames = 0);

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

    /// <summary>
    /// Least share of the measured frames that must create nothing for the quiet-frame goal to be judged: in
    /// steady play a frame that creates something is rare (a pool meeting a new peak), so a run in which most
    /// frames create something is making objects without end, and its few quiet frames prove nothing.
    /// </summary>
    public const double MinimumQuietShare = 0.5;

    /// <summary>
    /// Steps <paramref name="warmupSeconds"/> of game time (and at least <paramref name="settleMilliseconds"/>
    /// of real time, so that the compiled code has settled), then measures <paramref name="batches"/> ×
    /// <paramref name="framesPerBatch"/> frames. <paramref name="beforeFrame"/> (the scripted mover) runs before
    /// each frame, outside its time and its bytes.
    /// </summary>
    public static GymMeasure Measure(World world, Action? beforeFrame = null, double warmupSeconds = SteadyWarmupSeconds, int batches = 8, int framesPerBatch = 600, int settleMilliseconds = 500) =>
        Measure(new[] { world }, beforeFrame, warmupSeconds, batches, framesPerBatch, settleMilliseconds);

    /// <summary>As above for worlds stepped one after another in each frame; a frame's time is theirs together.</summary>
    public static GymMeasure Measure(World[] worlds, Action? beforeFrame = null, double warmupSeconds = SteadyWarmupSeconds, int batches = 8, int framesPerBatch = 600, int settleMilliseconds = 500)
    {
        if (batches < 1 || framesPerBatch < 1) throw new ArgumentOutOfRangeException(nameof(batches), "A measure needs at least one batch of one frame.");
        // Not a number or below zero, the warm-up would silently be the half second of settling alone; past a
        // week (or infinite) the frame count of the warm-up would never be reached.
        if (!(warmupSeconds >= 0) || warmupSeconds > BenchArgs.MaxWarmupSeconds)
            throw new ArgumentOutOfRangeException(nameof(warmupSeconds), warmupSeconds, "A warm-up is from 0 seconds to a week of game time.");
        var counter = new CreationCounter();
        foreach (var w in worlds) w.AddInitializer(counter);
        void StepWorlds()
        {
            for (int i = 0; i < worlds.Length; i++) worlds[i].Step(Frame);
        }
        var settle = Stopwatch.StartNew();
        for (int f = 0; f < warmupSeconds * 60 || settle.ElapsedMilliseconds < settleMilliseconds; f++)
        {
            beforeFrame?.Invoke();
            StepWorlds();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        double best = double.MaxValue, total = 0, worst = 0;
        long bytes = 0, quietBytes = 0, quietFrames = 0, allocatingQuiet = 0;
        for (int b = 0; b < batches; b++)
        {
            // A batch's time is the sum of its frames' own: the mover and the bookkeeping between frames stay out.
            double batchMicroseconds = 0;
            for (int f = 0; f < framesPerBatch; f++)
            {
                beforeFrame?.Invoke();
                long created = counter.Created;
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                StepWorlds();
                double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (us > worst) worst = us;
                batchMicroseconds += us;
                bytes += allocated;
                if (counter.Created == created)
                {
                    quietFrames++;
                    quietBytes += allocated;
                    if (allocated != 0) allocatingQuiet++;
                }
            }
            double perFrame = batchMicroseconds / framesPerBatch;
            best = Math.Min(best, perFrame);
            total += perFrame;
        }
        foreach (var w in worlds) w.RemoveInitializer(counter);
        int frames = batches * framesPerBatch;
        return new GymMeasure(total / batches, best, worst, (double)bytes / frames,
            quietFrames > 0 ? (double)quietBytes / quietFrames : 0, (double)quietFrames / frames, frames, quietBytes, quietFrames, allocatingQuiet);
    }

    /// <summary>
    /// Why the goal of 0 bytes in frames that create nothing is missed, or null when it is met: bytes in those
    /// frames, or too few of them to judge by.
    /// </summary>
    public static string? QuietGoalMiss(GymMeasure m)
    {
        if (m.QuietShare < MinimumQuietShare)
            return $"only {m.QuietShare:P0} of the frames created nothing (at least {MinimumQuietShare:P0} needed to judge the goal): something is made without end";
        // In whole bytes and frames: a few hundred bytes over thousands of frames would read "0.0 bytes per frame".
        if (m.QuietBytes > 0)
            return $"{m.QuietBytes} bytes allocated in {m.AllocatingQuietFrames} of the {m.QuietFrames} frames that created nothing (goal 0 bytes in those frames)";
        return null;
    }
}
