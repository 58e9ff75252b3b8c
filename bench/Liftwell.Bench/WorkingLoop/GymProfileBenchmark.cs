using Liftwell.Bench.Gym;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Where a frame of the standard gym goes: one fully bought gym with 5 trainers, phase by phase.
/// With <c>--collect</c> the player is moved from machine to machine as in the gym benchmark, so that the
/// cash is picked up and the notes stop piling up; <c>--copies N</c> then profiles N gyms side by side, as in
/// the scaled benchmark. <c>--phases-only</c> leaves the hooks untimed, so the phases' times hold no timing
/// overhead of their own (timing each hook costs about a tenth of a microsecond).
/// </summary>
public static class GymProfileBenchmark
{
    public static int Run(string[] args)
    {
        bool hookTimes = !BenchArgs.Has(args, "--phases-only");
        if (BenchArgs.Has(args, "--collect")) return RunCollecting(BenchArgs.Int(args, "--copies", 1), hookTimes);
        var world = new World(seed: 1);
        StandardGym.Build(world, new GymOptions { FullGym = true, Trainers = 5 });
        for (int i = 0; i < 60 * 60; i++) world.Step(LoopMeter.Frame);
        Profile(world, null, hookTimes);
        return 0;
    }

    private static int RunCollecting(int copies, bool hookTimes)
    {
        if (copies < 1) { Console.Error.WriteLine("gym-profile: --copies must be 1 or more"); return 64; }
        var gym = new GymCopies(copies, 5, 1, poseRigs: false);
        for (int i = 0; i < 90 * 60; i++) { gym.BeforeFrame(); gym.World.Step(LoopMeter.Frame); }
        if (copies > 1) Console.WriteLine($"  {copies} gyms side by side: divide the times by {copies} for a gym's share");
        Profile(gym.World, gym.BeforeFrame, hookTimes);
        return 0;
    }

    private static void Profile(World world, Action? beforeFrame, bool hookTimes)
    {
        var profiler = new FrameProfiler(world) { TimesHooks = hookTimes };
        beforeFrame?.Invoke();
        profiler.Step(LoopMeter.Frame);
        profiler.Reset();
        for (int i = 0; i < 6000; i++) { beforeFrame?.Invoke(); profiler.Step(LoopMeter.Frame); }
        profiler.Print();
    }
}
