using System.Diagnostics;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.Gym;

/// <summary>
/// Checks, on tiny worlds, that <see cref="GymMeter"/> can tell a met goal from a missed one before its verdict on
/// a gym is trusted: a world that makes an object every frame or allocates in frames that make nothing must miss
/// the quiet-frame goal, and the mover's work must stay out of the frame's time and bytes.
/// </summary>
public static class GymMeterSelfCheck
{
    private const int Frames = 30;
    private const double MoverMicroseconds = 2000;

    /// <summary>The checks that failed, one line each; empty when the meter is sound.</summary>
    public static List<string> Run()
    {
        var problems = new List<string>();
        var idle = Measure<Idle>(beforeFrame: null);
        if (GymMeter.QuietGoalMiss(idle) is { } idleMiss) problems.Add($"an idle world missed the goal: {idleMiss}");
        if (GymMeter.QuietGoalMiss(Measure<MakesOneEveryFrame>(null)) is null) problems.Add("a world that makes an object every frame met the quiet-frame goal");
        if (GymMeter.QuietGoalMiss(Measure<AllocatesEveryFrame>(null)) is null) problems.Add("a world that allocates in every frame met the quiet-frame goal");
        var moved = Measure<Idle>(SlowAllocatingMover);
        if (moved.BytesPerFrame > 0) problems.Add($"the mover's bytes were counted in the frames ({moved.BytesPerFrame:0.0} per frame)");
        if (moved.MeanMicroseconds > MoverMicroseconds / 2) problems.Add($"the mover's time was counted in the frames ({moved.MeanMicroseconds:0} µs per frame)");
        return problems;
    }

    private static GymMeasure Measure<T>(Action? beforeFrame) where T : Behaviour, new()
    {
        var world = new World(seed: 1);
        world.CreateObject("probe").AddComponent<T>();
        return GymMeter.Measure(world, beforeFrame, warmupSeconds: 1, batches: 1, framesPerBatch: Frames, settleMilliseconds: 0);
    }

    private static void SlowAllocatingMover()
    {
        GC.KeepAlive(new byte[64]);
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalMicroseconds < MoverMicroseconds) { }
    }

    private sealed class Idle : Behaviour
    {
        protected internal override void Update() { }
    }

    private sealed class MakesOneEveryFrame : Behaviour
    {
        private GameObject? last;

        protected internal override void Update()
        {
            if (last.IsAlive()) World.Destroy(last!);
            last = World.CreateObject("made");
            last.AddComponent<Idle>();
        }
    }

    private sealed class AllocatesEveryFrame : Behaviour
    {
        public object? Kept;

        protected internal override void Update() => Kept = new byte[16];
    }
}
