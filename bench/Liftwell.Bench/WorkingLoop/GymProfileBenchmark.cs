using Liftwell.Bench.Gym;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Where a frame of the standard gym goes: one fully bought gym with 5 trainers, phase by phase.
/// With <c>--collect</c> the player is moved from machine to machine as in the gym benchmark, so that the
/// cash is picked up and the notes stop piling up.
/// </summary>
public static class GymProfileBenchmark
{
    public static int Run(string[] args)
    {
        if (Array.IndexOf(args, "--collect") >= 0) return RunCollecting();
        var world = new World(seed: 1);
        StandardGym.Build(world, new GymOptions { FullGym = true, Trainers = 5 });
        for (int i = 0; i < 60 * 60; i++) world.Step(LoopMeter.Frame);
        Profile(world, null);
        return 0;
    }

    private static int RunCollecting()
    {
        var gym = new GymCopies(1, 5, 1, poseRigs: false);
        for (int i = 0; i < 90 * 60; i++) { gym.BeforeFrame(); gym.World.Step(LoopMeter.Frame); }
        Profile(gym.World, gym.BeforeFrame);
        return 0;
    }

    private static void Profile(World world, Action? beforeFrame)
    {
        var profiler = new FrameProfiler(world);
        beforeFrame?.Invoke();
        profiler.Step(LoopMeter.Frame);
        profiler.Reset();
        for (int i = 0; i < 6000; i++) { beforeFrame?.Invoke(); profiler.Step(LoopMeter.Frame); }
        profiler.Print();
    }
}
