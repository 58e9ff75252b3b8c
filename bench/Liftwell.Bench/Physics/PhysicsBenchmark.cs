using System.Diagnostics;
using System.Numerics;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.Physics;

/// <summary>
/// Measures the trigger pass (inside World.Step), overlap and ray queries and character controller moves with 500 static
/// colliders (walls and trigger zones) and 2,000, 8,000 and 32,000 moving ones spread at the same density
/// over a floor that grows with their number. Reports the pass's cost per collider (which must not grow by
/// more than 1.5x from the smallest to the largest case), the cost per query and per move, and the bytes
/// allocated per frame in steady state (which must be 0).
/// Options: <c>--frames N</c> (measured frames per case, default 300), <c>--counts a,b,c</c>.
/// </summary>
public static class PhysicsBenchmark
{
    private const float Dt = 1f / 60f;
    private const int StaticCount = 500;
    private const float MovingPerSquareMetre = 0.25f;

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 300);
        int[] counts = Counts(args) ?? [2000, 8000, 32000];
        Console.WriteLine($"physics: {StaticCount} static + N moving colliders, {MovingPerSquareMetre} moving per m², {frames} measured frames per case");
#if DEBUG
        Console.WriteLine("warning: Debug build; run with -c Release for real numbers");
#endif
        Console.WriteLine($"{"moving",8} {"floor",7} {"pass",10} {"per collider",13} {"pairs",7} {"events",7} {"overlap",10} {"raycast",10} {"move",10} {"bytes",8}");
        var results = new List<Result>();
        foreach (int n in counts) results.Add(Measure(n, frames));

        bool ok = true;
        var first = results[0];
        var last = results[^1];
        double growth = last.PassNsPerCollider / first.PassNsPerCollider;
        Console.WriteLine();
        Console.WriteLine($"pass cost per collider grows {growth:0.00}x from {first.Moving} to {last.Moving} moving colliders (limit 1.5x)");
        Console.WriteLine($"query cost grows {last.OverlapNs / first.OverlapNs:0.00}x (overlap) and {last.RaycastNs / first.RaycastNs:0.00}x (raycast), moves {last.MoveNs / first.MoveNs:0.00}x");
        if (growth > 1.5) { ok = false; Console.WriteLine("FAIL: the pass does not scale linearly"); }
        foreach (var r in results)
            if (r.BytesPerFrame != 0) { ok = false; Console.WriteLine($"FAIL: {r.Moving} moving colliders allocate {r.BytesPerFrame:0.##} bytes per frame"); }
        Console.WriteLine(ok ? "OK: linear pass, 0 bytes per frame in steady state" : "FAIL");
        return ok ? 0 : 1;
    }

    private readonly record struct Result(int Moving, double PassNsPerCollider, double OverlapNs, double RaycastNs, double MoveNs, double BytesPerFrame);

    /// <summary>Counts the trigger events its object hears.</summary>
    private sealed class EventCounter : Behaviour
    {
        public static long Events;
        protected internal override void OnTriggerEnter(Collider other) => Events++;
        protected internal override void OnTriggerExit(Collider other) => Events++;
    }

    private sealed class Scene
    {
        public readonly World World = Liftwell.Bench.Core.LoggedErrors.Watch(new World());
        public readonly float Side;
        public readonly Transform[] Movers;
        public readonly Vector3[] Velocities;
        public readonly bool[] Turns;
        public readonly CharacterController[] Characters;
        public readonly Vector3[] CharacterVelocities;
        public readonly Random Random = new(12345);

        public Scene(int moving)
        {
            Side = MathF.Sqrt(moving / MovingPerSquareMetre);
            int item = World.Physics.Layers.NameToLayer("ItemCollectable");
            for (int i = 0; i < StaticCount; i++)
            {
                var go = World.CreateObject(i % 2 == 0 ? "wall" : "zone");
                go.Transform.SetPositionAndRotation(RandomPoint(1.5f), Rotations.Yaw(Random.NextSingle() * 360f));
                if (i % 2 == 0) go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4f, 3f, 0.3f); c.IsStatic = true; });
                else go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(3f, 2f, 3f); c.IsStatic = true; c.IsTrigger = true; });
            }

            int characters = moving / 100;
            int others = moving - characters;
            Movers = new Transform[others];
            Velocities = new Vector3[others];
            Turns = new bool[others];
            for (int i = 0; i < others; i++)
            {
                var go = World.CreateObject("mover");
                go.Transform.Position = RandomPoint(0.5f);
                switch (i % 20)
                {
                    case < 10: // notes on the floor
                        go.Layer = item;
                        go.AddComponent<SphereCollider>(c => c.Radius = 0.15f);
                        break;
                    case < 15: // walking characters without a controller
                        go.AddComponent<CapsuleCollider>(c => { c.Radius = 0.35f; c.Height = 1.8f; c.Center = new Vector3(0f, 0.4f, 0f); });
                        break;
                    case < 18: // carriers' trigger relays
                        go.AddComponent<SphereCollider>(c => { c.Radius = 0.8f; c.IsTrigger = true; });
                        go.AddComponent<EventCounter>();
                        break;
                    default: // turning trigger boxes
                        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(1.5f, 1f, 1f); c.IsTrigger = true; });
                        go.AddComponent<EventCounter>();
                        Turns[i] = true;
                        break;
                }
                Movers[i] = go.Transform;
                Velocities[i] = RandomVelocity();
            }

            Characters = new CharacterController[characters];
            CharacterVelocities = new Vector3[characters];
            for (int i = 0; i < characters; i++)
            {
                var go = World.CreateObject("character");
                go.Transform.Position = RandomPoint(0f) with { Y = 0f };
                Characters[i] = go.AddComponent<CharacterController>();
                go.AddComponent<EventCounter>();
                CharacterVelocities[i] = RandomVelocity() * 2f;
            }
        }

        public Vector3 RandomPoint(float height) => new(Random.NextSingle() * Side, height, Random.NextSingle() * Side);

        private Vector3 RandomVelocity()
        {
            float angle = Random.NextSingle() * MathF.Tau;
            return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (0.5f + Random.NextSingle() * 2.5f);
        }

        /// <summary>Moves everything that is not a controller, bouncing off the floor's edges.</summary>
        public void MoveBodies()
        {
            for (int i = 0; i < Movers.Length; i++)
            {
                var t = Movers[i];
                var p = t.LocalPosition + Velocities[i] * Dt;
                if (p.X < 0f || p.X > Side) Velocities[i].X = -Velocities[i].X;
                if (p.Z < 0f || p.Z > Side) Velocities[i].Z = -Velocities[i].Z;
                t.LocalPosition = p;
                if (Turns[i]) t.LocalRotation = t.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, Dt);
            }
        }

        public void MoveCharacters()
        {
            for (int i = 0; i < Characters.Length; i++)
            {
                var c = Characters[i];
                var p = c.Transform.Position;
                ref var v = ref CharacterVelocities[i];
                if (p.X < 0f && v.X < 0f || p.X > Side && v.X > 0f) v.X = -v.X;
                if (p.Z < 0f && v.Z < 0f || p.Z > Side && v.Z > 0f) v.Z = -v.Z;
                c.Move(v * Dt);
            }
        }
    }

    private static Result Measure(int moving, int frames)
    {
        var scene = new Scene(moving);
        var physics = scene.World.Physics;
        int queries = moving / 20;
        var hits = new Collider[128];
        var queryPoints = new Vector3[queries];
        var rayDirections = new Vector3[queries];
        for (int i = 0; i < queries; i++)
        {
            queryPoints[i] = scene.RandomPoint(0.5f);
            float a = scene.Random.NextSingle() * MathF.Tau;
            rayDirections[i] = new Vector3(MathF.Cos(a), -0.05f, MathF.Sin(a));
        }
        int mask = ~0;

        var passTimes = new double[frames];
        var overlapTimes = new double[frames];
        var rayTimes = new double[frames];
        var moveTimes = new double[frames];
        long pairs = 0, events = 0, found = 0;

        void Frame(int measured)
        {
            scene.MoveBodies();
            long t0 = Stopwatch.GetTimestamp();
            scene.World.Step(Dt); // the trigger pass is its step 3; the world holds nothing else that costs
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < queries; i++) found += physics.OverlapSphere(queryPoints[i], 1.5f, hits, mask);
            long t2 = Stopwatch.GetTimestamp();
            for (int i = 0; i < queries; i++) if (physics.Raycast(queryPoints[i], rayDirections[i], out _, 5f, mask)) found++;
            long t3 = Stopwatch.GetTimestamp();
            scene.MoveCharacters();
            long t4 = Stopwatch.GetTimestamp();
            if (measured < 0) return;
            passTimes[measured] = Stopwatch.GetElapsedTime(t0, t1).TotalNanoseconds;
            overlapTimes[measured] = Stopwatch.GetElapsedTime(t1, t2).TotalNanoseconds;
            rayTimes[measured] = Stopwatch.GetElapsedTime(t2, t3).TotalNanoseconds;
            moveTimes[measured] = Stopwatch.GetElapsedTime(t3, t4).TotalNanoseconds;
            pairs += physics.TriggerPairCount;
        }

        // Warm up until the JIT has settled and every table has grown to its working size.
        long warmUpEnd = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        for (int i = 0; i < 400 || Stopwatch.GetTimestamp() < warmUpEnd; i++) Frame(-1);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        long eventsBefore = EventCounter.Events;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) Frame(i);
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        events = EventCounter.Events - eventsBefore;

        int colliders = physics.ColliderCount;
        double pass = Median(passTimes);
        var result = new Result(
            moving,
            pass / colliders,
            Median(overlapTimes) / queries,
            Median(rayTimes) / queries,
            Median(moveTimes) / scene.Characters.Length,
            (double)bytes / frames);
        Console.WriteLine($"{moving,8} {scene.Side,5:0} m {pass / 1000,7:0.0} µs {result.PassNsPerCollider,10:0.0} ns {pairs / frames,7} {events / frames,7} {result.OverlapNs,7:0} ns {result.RaycastNs,7:0} ns {result.MoveNs,7:0} ns {result.BytesPerFrame,8:0.##}");
        if (scene.World.Log.ErrorCount > 0) Console.WriteLine($"  {scene.World.Log.ErrorCount} errors logged: {scene.World.Log.Entries[0].Message}");
        GC.KeepAlive(found);
        return result;
    }

    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>The whole number given for <paramref name="name"/>, of at least <paramref name="min"/>; anything else is refused.</summary>
    private static int Option(string[] args, string name, int fallback, int min = 1) => Liftwell.Bench.Gym.BenchArgs.Int(args, name, fallback, min);

    private static int[]? Counts(string[] args)
    {
        int i = Array.IndexOf(args, "--counts");
        if (i < 0) return null;
        if (i + 1 >= args.Length) throw new Liftwell.Bench.Core.BenchOptionException("--counts needs one or more counts of moving colliders, such as 2000,8000.");
        var parts = args[i + 1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (parts.Length == 0) throw new Liftwell.Bench.Core.BenchOptionException("--counts needs one or more counts of moving colliders, such as 2000,8000.");
        var counts = new int[parts.Length];
        for (int k = 0; k < parts.Length; k++)
            if (!int.TryParse(parts[k], out counts[k]) || counts[k] < 100) throw new Liftwell.Bench.Core.BenchOptionException($"--counts: '{parts[k]}' is not a count of at least 100 moving colliders.");
        return counts;
    }
}
