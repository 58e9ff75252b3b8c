using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>Options shared by the working-loop benchmarks.</summary>
public sealed class LoopOptions
{
    public const int DefaultWarmupFrames = 30000;

    public readonly int Clients, Notes, Copies, Frames, Warmup, Seed;
    public readonly bool Profile;
    /// <summary>The goal counts only frames that created nothing (clients, items and bodies are made from templates).</summary>
    public readonly bool QuietGoal;

    public LoopOptions(string[] args, bool quietGoal = false)
    {
        QuietGoal = quietGoal;
        Clients = Int(args, "--clients", 300);
        Notes = Int(args, "--notes", 2000);
        Copies = Int(args, "--copies", 5, min: 1);
        Frames = Int(args, "--frames", 3000, min: 1);
        // Eight and a third minutes of play before measuring: after 20 seconds these crowded worlds still meet
        // new peaks now and then (a list or a pool growing once, in a frame that creates nothing), which is
        // growth, not steady play.
        Warmup = Int(args, "--warmup", DefaultWarmupFrames);
        Seed = Int(args, "--seed", 7);
        Profile = Array.IndexOf(args, "--profile") >= 0;
    }

    private static int Int(string[] args, string name, int fallback, int min = 0)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int value) || value < min)
            throw new Liftwell.Bench.Core.BenchOptionException($"Option {name} needs a whole number of at least {min}.");
        return value;
    }
}

/// <summary>Measures a built working-loop scene and prints the report.</summary>
public static class LoopRun
{
    public static int Report(string name, LoopScene scene, LoopOptions o)
    {
        var world = scene.World;
        world.Step(LoopMeter.Frame, o.Warmup);
        int errorsBefore = world.Log.ErrorCount, warningsBefore = world.Log.WarningCount, entriesBefore = world.Log.Entries.Count;
        int cashBefore = Cash.Instance(world).Count, roundsBefore = scene.Pilot.Rounds, skippedBefore = scene.Pilot.Skipped;

        var m = LoopMeter.Measure(world, o.Frames);

        Console.WriteLine($"{name}: {scene.Census()}");
        m.Print();
        Console.WriteLine($"  during the run: wallet {cashBefore} -> {Cash.Instance(world).Count}, player rounds {scene.Pilot.Rounds - roundsBefore} "
            + $"(waypoints missed {scene.Pilot.Skipped - skippedBefore}, last {scene.Pilot.LastMissed}), errors {world.Log.ErrorCount - errorsBefore}, warnings {world.Log.WarningCount - warningsBefore}");
        for (int i = entriesBefore; i < world.Log.Entries.Count; i++)
            if (world.Log.Entries[i].Level != Liftwell.Engine.Logging.LogLevel.Info) Console.WriteLine($"    [{world.Log.Entries[i].Level}] {world.Log.Entries[i].Message}");
        if (o.Profile)
        {
            Profile(world, o.Frames);
            CreationCosts.Print(scene);
        }
        bool ok = o.QuietGoal ? m.QuietBytes == 0 : m.Bytes == 0;
        string goal = o.QuietGoal ? "in frames that create nothing" : "in steady play";
        Console.WriteLine(ok ? $"  goal met: no allocations {goal}" : $"  GOAL MISSED: allocations {goal}");
        // Quiet frames are the rule in steady play; with few of them the goal says nothing.
        if (o.QuietGoal && m.QuietFrames < m.Frames * Liftwell.Bench.Gym.GymMeter.MinimumQuietShare)
        {
            Console.WriteLine($"  GOAL MISSED: only {m.QuietFrames} of {m.Frames} frames created nothing, too few to judge by");
            ok = false;
        }
        return ok ? 0 : 1;
    }

    /// <summary>Steps as many frames again through the phase profiler, with the allocation sampler listening.</summary>
    private static void Profile(World world, int frames)
    {
        var profiler = new FrameProfiler(world);
        profiler.Step(LoopMeter.Frame);
        profiler.Reset();
        using var sampler = new AllocationSampler();
        sampler.Start();
        for (int i = 0; i < frames; i++) profiler.Step(LoopMeter.Frame);
        sampler.Stop();
        profiler.Print();
        sampler.Print();
    }
}
