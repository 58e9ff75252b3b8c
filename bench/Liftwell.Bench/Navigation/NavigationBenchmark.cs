/*
 * Builds one simulated world, steps it with a crowd of path-following agents and turns the timings
 * into a printed report and an exit code. Run keeps a fixed order: Furnish places the colliders,
 * the bake works out the walkable ground, SpawnWanderer needs that ground to place agents, and
 * then come the warm-up and the measured frames. During those steps each Wanderer steers its own
 * agent. TimeSearches and the repeated rebakes come last on the same world, because they move the
 * planning counters and empty the path cache.
 */
using System.Diagnostics;
using System.Numerics;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.Navigation;

/// <summary>
/// Agents wandering a furnished floor: each is handed its destination again every frame (as the trainer
/// AI does) and a new random one when it arrives. Reports the frame time, bytes allocated per frame in
/// steady play, planning counts, the cost of one path search and of a bake.
/// Options: --agents N (200), --size metres (30), --frames N (3000), --warmup N (600), --seed N (1).
/// </summary>
public static class NavigationBenchmark
{
    /// <summary>
    /// Simulated seconds per step, whatever the real speed: the default 3000 frames cover 50 s of
    /// play and the 600 warm-up frames 10 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int agents = IntOption(args, "--agents", 200);
        // Parsed as a whole number and then widened, so 12.5 is refused.
        float size = IntOption(args, "--size", 30);
        int frames = IntOption(args, "--frames", 3000);
        int warmup = IntOption(args, "--warmup", 600);
        int seed = IntOption(args, "--seed", 1);

        var world = Liftwell.Bench.Core.LoggedErrors.Watch(new World(seed));
        world.Log.Sink = e => Console.Error.WriteLine($"[{e.Level}] {e.Message}");
        int obstacles = Furnish(world, size);
        // The area is centred on the origin, as Furnish and RandomPoint assume: size 30 spans -15
        // to 15, which is 120 cells of 0.25 m a side.
        var settings = new NavBakeSettings { Min = new Vector2(-size / 2), Max = new Vector2(size / 2), CellSize = 0.25f, AgentRadius = 0.35f };

        var bakeWatch = Stopwatch.StartNew();
        world.Navigation.Bake(settings);
        double firstBakeMs = bakeWatch.Elapsed.TotalMilliseconds;

        for (int i = 0; i < agents; i++) SpawnWanderer(world, size, i);

        for (int i = 0; i < warmup; i++) world.Step(Frame);

        var nav = world.Navigation;
        var times = new double[frames];
        int plansBefore = nav.PathsPlanned, searchesBefore = nav.PathSearches;
        int gcBefore = GC.CollectionCount(0);
        // Read last before the loop, with the times array already allocated, so that only the
        // steps themselves can add bytes. The counter covers this thread alone.
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Frame);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        // Taken before TimeSearches, whose searches would otherwise be counted as the agents' own.
        int plans = nav.PathsPlanned - plansBefore, searches = nav.PathSearches - searchesBefore;

        var (searchUs, searchBytes) = TimeSearches(world, size, 2000);
        const int rebakes = 200;
        bakeWatch.Restart();
        for (int i = 0; i < rebakes; i++) nav.Rebake();
        double rebakeMs = bakeWatch.Elapsed.TotalMilliseconds / rebakes;

        // The median, p99 and maximum below are read by index and need ascending order. With 3000
        // frames they are elements 1500, 2970 and 2999.
        Array.Sort(times);
        double mean = 0;
        foreach (var t in times) mean += t;
        mean /= frames;
        Console.WriteLine($"navigation: {agents} agents on a {size} x {size} m floor, {obstacles} obstacles, {frames} frames after {warmup} warm-up frames");
        Console.WriteLine($"  frame (World.Step): mean {mean:0.000} ms, median {times[frames / 2]:0.000} ms, p99 {times[(int)(frames * 0.99)]:0.000} ms, max {times[^1]:0.000} ms");
        Console.WriteLine($"  allocated: {bytes} bytes over {frames} frames = {(double)bytes / frames:0.##} bytes/frame; gen-0 collections: {gcs}");
        Console.WriteLine($"  paths planned: {plans} ({(double)plans / frames:0.00}/frame), A* searches: {searches}, from the cache: {plans - searches}");
        Console.WriteLine($"  one path search (random pairs, cache missed): {searchUs:0.0} us, {searchBytes} bytes allocated over all searches");
        Console.WriteLine($"  bake: first (cold) {firstBakeMs:0.00} ms, rebake {rebakeMs:0.000} ms ({settings.CellSize} m cells)");
        if (bytes != 0) Console.WriteLine($"  FAIL: {(double)bytes / frames:0.##} bytes per frame in steady walking (goal 0)");
        else Console.WriteLine("  goal met: no allocations per frame");
        // One allocated byte in the whole measured run is enough for exit code 1; the times do not
        // affect the verdict.
        return bytes == 0 ? 0 : 1;
    }

    /// <summary>Outer walls, two inner walls with doorways, desks, machines, pillars and plants; returns how many.</summary>
    private static int Furnish(World world, float size)
    {
        // A fixed seed separate from the world's, so --seed leaves the layout alone and runs of
        // equal size share one floor.
        var random = new Random(12345);
        float h = size / 2;
        int count = 0;
        // Adds a static box 2 m high whose centre is at height 1, so it stands on the floor at 0,
        // and counts it for the report.
        void Box(float x, float z, float sx, float sz, float yaw = 0)
        {
            var go = world.CreateObject("obstacle");
            go.Transform.SetPositionAndRotation(new Vector3(x, 1, z), Rotations.Yaw(yaw));
            go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(sx, 2, sz); c.IsStatic = true; });
            count++;
        }
        Box(0, h - 0.1f, size, 0.2f);
        Box(0, -h + 0.1f, size, 0.2f);
        Box(h - 0.1f, 0, 0.2f, size);
        Box(-h + 0.1f, 0, 0.2f, size);
        // Inner walls at a third and two thirds, each with two doorways of 2 m.
        for (int w = 1; w <= 2; w++)
        {
            float x = -h + w * size / 3;
            float gapA = -h / 2, gapB = h / 2;
            // Three pieces leave gaps from 1 m before to 1 m after gapA and gapB. For size 30 the
            // gaps centre on -7.5 and 7.5, so the pieces run from -15 to -8.5, -6.5 to 6.5 and 8.5
            // to 15.
            Box(x, (-h + gapA - 1) / 2, 0.2f, gapA - 1 + h);
            Box(x, (gapA + 1 + gapB - 1) / 2, 0.2f, gapB - gapA - 2);
            Box(x, (gapB + 1 + h) / 2, 0.2f, h - gapB - 1);
        }
        // One piece per 25 square metres, plus a quarter as many pillars: size 30 gives 36 and 9,
        // which with 4 outer and 6 inner wall pieces makes 55 obstacles.
        int furniture = (int)(size * size / 25);
        for (int i = 0; i < furniture; i++)
        {
            // Centres keep 2 m from the floor's edge, -13 to 13 for size 30. Overlaps are not
            // checked, so pieces may run into each other or an inner wall.
            float x = (float)(random.NextDouble() * (size - 4) - h + 2), z = (float)(random.NextDouble() * (size - 4) - h + 2);
            Box(x, z, 0.6f + (float)random.NextDouble() * 1.6f, 0.4f + (float)random.NextDouble() * 1.2f, (float)random.NextDouble() * 180f);
        }
        for (int i = 0; i < furniture / 4; i++)
        {
            var go = world.CreateObject("pillar");
            go.Transform.Position = new Vector3((float)(random.NextDouble() * (size - 4) - h + 2), 1, (float)(random.NextDouble() * (size - 4) - h + 2));
            if (i % 2 == 0) go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.3f; c.Height = 2; c.IsStatic = true; });
            else go.AddComponent<SphereCollider>(c => { c.Radius = 0.4f; c.Center = new Vector3(0, -0.5f, 0); c.IsStatic = true; });
            count++;
        }
        return count;
    }

    private static void SpawnWanderer(World world, float size, int index)
    {
        var go = world.CreateObject($"wanderer {index}");
        // The random point may lie inside an obstacle, so the agent starts at the nearest walkable
        // place instead.
        go.Transform.Position = world.Navigation.NearestWalkable(RandomPoint(world, size));
        // Speeds cycle through 3.5 to 5.5 and stopping distances through 0, 0.3 and 0.6, giving 15
        // combinations. Index 7 gets 4.5 and 0.3.
        var agent = go.AddComponent<NavAgent>(a => { a.Speed = 3.5f + (index % 5) * 0.5f; a.StoppingDistance = index % 3 * 0.3f; });
        go.AddComponent<Wanderer>(w => { w.Agent = agent; w.Size = size; });
    }

    private static Vector3 RandomPoint(World world, float size)
    {
        // Stays half a metre inside the edge, clear of the outer walls, whose inner faces are 0.2
        // m in.
        float h = size / 2 - 0.5f;
        return new Vector3(world.Random.Range(-h, h), 0, world.Random.Range(-h, h));
    }

    /// <summary>Average time of one A* search with smoothing, over random pairs the cache has not seen.</summary>
    private static (double microseconds, long bytes) TimeSearches(World world, float size, int count)
    {
        var nav = world.Navigation;
        var path = new List<Vector3>(64);
        var pairs = new (Vector3, Vector3)[count];
        // Drawn up front so that the random numbers are not part of the timed loop.
        for (int i = 0; i < count; i++) pairs[i] = (RandomPoint(world, size), RandomPoint(world, size));
        nav.Rebake(); // empties the path cache
        // Warms up the search code on the first 50 pairs, so count must be at least 50. The rebake
        // after it makes those pairs miss the cache again.
        for (int i = 0; i < 50; i++) nav.FindPath(pairs[i].Item1, pairs[i].Item2, path);
        nav.Rebake();
        int searches = nav.PathSearches;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) nav.FindPath(pairs[i].Item1, pairs[i].Item2, path);
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        // Divides by the searches that really ran, not by count, as a call may be answered without
        // one; Max avoids dividing by zero when none ran. The bytes stay a total.
        return (us / Math.Max(1, nav.PathSearches - searches), bytes);
    }

    /// <summary>
    /// Returns the fallback only when the name is absent. A missing, non-numeric, zero or negative
    /// value throws, which Program.cs turns into exit code 64.
    /// </summary>
    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 < args.Length && int.TryParse(args[i + 1], out int value) && value > 0) return value;
        throw new Liftwell.Bench.Core.BenchOptionException($"{name} needs a positive whole number.");
    }

    /// <summary>Sends its agent to a random point, handing the same destination over every frame until it arrives.</summary>
    private sealed class Wanderer : Behaviour
    {
        public NavAgent Agent = null!;
        public float Size;
        private Vector3 target;

        protected internal override void Start() => target = RandomPoint(World, Size);

        protected internal override void Update()
        {
            // A destination with no path left counts as arrival. Before the first SetDestination
            // there is no destination either, so the target drawn in Start is kept.
            if (Agent.HasDestination && !Agent.HasPath) target = RandomPoint(World, Size);
            Agent.SetDestination(target);
        }
    }
}
