using Liftwell.Engine.Scene;
using Liftwell.Game.Level;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>Where a frame of the standard gym goes: one fully bought gym with 5 trainers, phase by phase.</summary>
public static class GymProfileBenchmark
{
    public static int Run(string[] args)
    {
        var world = new World(seed: 1);
        StandardGym.Build(world, new GymOptions { FullGym = true, Trainers = 5 });
        for (int i = 0; i < 60 * 60; i++) world.Step(LoopMeter.Frame);
        var profiler = new FrameProfiler(world);
        profiler.Step(LoopMeter.Frame);
        profiler.Reset();
        for (int i = 0; i < 6000; i++) profiler.Step(LoopMeter.Frame);
        profiler.Print();
        return 0;
    }
}
