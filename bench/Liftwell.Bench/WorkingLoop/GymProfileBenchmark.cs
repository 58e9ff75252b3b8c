using Liftwell.Bench.Gym;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// Where a frame of the standard gym goes: one fully bought gym with 5 trainers, phase by phase.
/// With <c>--collect</c> the player is moved from machine to machine as in the gym benchmark, so that the
/// cash is picked up and the notes stop piling up; <c>--copies N</c> then profiles N gyms side by side, as in
/// the scaled benchmark, after <c>--warmup SECONDS</c> of play (90). <c>--phases-only</c> leaves the hooks untimed, so the phases' times hold no timing
/// overhead of their own (timing each hook costs about a tenth of a microsecond). <c>--cold-cache</c> reads a
/// buffer larger than a core's second-level cache before every frame, so each frame finds the gym's state in the
/// shared third-level cache, as a gym among many worlds stepped in turn does; <c>--cold-cache-phases</c> does it
/// before every phase, as in one world of many gyms, whose every phase goes over all the gyms before the next.
/// </summary>
public static class GymProfileBenchmark
{
    public static int Run(string[] args)
    {
        bool hookTimes = !BenchArgs.Has(args, "--phases-only");
        bool coldPhases = BenchArgs.Has(args, "--cold-cache-phases");
        var evictor = coldPhases || BenchArgs.Has(args, "--cold-cache") ? new CacheEvictor { EveryPhase = coldPhases } : null;
        if (BenchArgs.Has(args, "--collect")) return RunCollecting(BenchArgs.Int(args, "--copies", 1), BenchArgs.Double(args, "--warmup", 90), hookTimes, evictor);
        var world = Liftwell.Bench.Core.LoggedErrors.Watch(new World(seed: 1));
        StandardGym.Build(world, new GymOptions { FullGym = true, Trainers = 5 });
        for (int i = 0; i < 60 * 60; i++) world.Step(LoopMeter.Frame);
        Profile(world, null, hookTimes, evictor);
        return 0;
    }

    private static int RunCollecting(int copies, double warmupSeconds, bool hookTimes, CacheEvictor? evictor)
    {
        if (copies < 1) { Console.Error.WriteLine("gym-profile: --copies must be 1 or more"); return 64; }
        if (!(warmupSeconds >= 0) || double.IsInfinity(warmupSeconds)) { Console.Error.WriteLine("gym-profile: --warmup must be a number of seconds, 0 or more"); return 64; }
        var gym = new GymCopies(copies, 5, 1, poseRigs: false);
        for (long i = 0, frames = (long)(warmupSeconds * 60); i < frames; i++) { gym.BeforeFrame(); gym.World.Step(LoopMeter.Frame); }
        if (copies > 1) Console.WriteLine($"  {copies} gyms side by side: divide the times by {copies} for a gym's share");
        Profile(gym.World, gym.BeforeFrame, hookTimes, evictor);
        return 0;
    }

    private static void Profile(World world, Action? beforeFrame, bool hookTimes, CacheEvictor? evictor)
    {
        var profiler = new FrameProfiler(world) { TimesHooks = hookTimes, BeforeEachPhase = evictor is { EveryPhase: true } ? evictor.Evict : null };
        beforeFrame?.Invoke();
        profiler.Step(LoopMeter.Frame);
        profiler.Reset();
        for (int i = 0; i < 6000; i++)
        {
            if (evictor is { EveryPhase: false }) evictor.Evict();
            beforeFrame?.Invoke();
            profiler.Step(LoopMeter.Frame);
        }
        if (evictor is not null) Console.WriteLine($"  (the caches were emptied of the gym before every {(evictor.EveryPhase ? "phase" : "frame")}: {CacheEvictor.Bytes >> 20} MB read and written)");
        profiler.Print();
    }

    /// <summary>Pushes whatever a core's second-level cache holds out of it by touching a line of a larger buffer.</summary>
    private sealed class CacheEvictor
    {
        // Four times a 512 KB second-level cache, well inside a third-level one.
        public const int Bytes = 2 << 20;
        private readonly long[] buffer = new long[Bytes / sizeof(long)];

        public bool EveryPhase { get; init; }

        public void Evict()
        {
            // One write per 64-byte line: the lines become the cache's most recent, the gym's the oldest.
            for (int i = 0; i < buffer.Length; i += 8) buffer[i]++;
        }
    }
}
