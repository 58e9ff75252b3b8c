using System.Diagnostics;
using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Routines;
using Liftwell.Engine.Scene;
using Liftwell.Engine.Tasks;
using Liftwell.Engine.Tweens;

namespace Liftwell.Bench.Timing;

/// <summary>
/// Measures the frame cost of routines, frame-loop tasks and tweens, and the bytes allocated per frame
/// while 1,000 of each run. Options: <c>--frames N</c> (measured frames per case, default 2000),
/// <c>--count N</c> (routines, tasks and tweens per case, default 1000).
/// </summary>
public static class TimingBenchmark
{
    private const float Dt = 1f / 60f;

    private sealed class Host : Behaviour { }

    public static int Run(string[] args)
    {
        int frames = Option(args, "--frames", 2000);
        int count = Option(args, "--count", 1000);
        Console.WriteLine($"timing: {count} per case, {frames} measured frames, dt {Dt:0.#####} s{(Debugger.IsAttached ? " (debugger attached)" : "")}");
#if DEBUG
        Console.WriteLine("warning: Debug build; run with -c Release for real numbers");
#endif
        var empty = Measure("empty world", frames, _ => { });
        bool zeroAllocations = true;

        var routines = Measure("routines stepping every frame", frames, world => StartRoutines(world, count, mixedWaits: false));
        var tasks = Measure("tasks awaiting NextFrame in a loop", frames, world => StartFrameLoops(world, count));
        var delays = Measure("pending delays", frames, world => StartDelays(world, count));
        var tweens = Measure("running tweens", frames, world => StartTweens(world, count));
        var all = Measure("all three together (mixed routine waits)", frames, world =>
        {
            StartRoutines(world, count, mixedWaits: true);
            StartDelays(world, count);
            StartTweens(world, count);
        });

        Console.WriteLine();
        Console.WriteLine($"per routine step:       {(routines.MicrosPerFrame - empty.MicrosPerFrame) * 1000 / count:0.0} ns");
        Console.WriteLine($"per awaited task step:  {(tasks.MicrosPerFrame - empty.MicrosPerFrame) * 1000 / count:0.0} ns, {tasks.BytesPerFrame / count:0} bytes (a new Task per await)");
        Console.WriteLine($"per pending delay:      {(delays.MicrosPerFrame - empty.MicrosPerFrame) * 1000 / count:0.0} ns per frame");
        Console.WriteLine($"per running tween:      {(tweens.MicrosPerFrame - empty.MicrosPerFrame) * 1000 / count:0.0} ns per frame");
        foreach (var r in new[] { routines, delays, tweens, all })
            if (r.BytesPerFrame != 0) { zeroAllocations = false; Console.WriteLine($"FAIL: {r.Name} allocate {r.BytesPerFrame:0.##} bytes per frame"); }
        Console.WriteLine(zeroAllocations ? "OK: 0 bytes per frame with routines, pending delays and tweens running" : "FAIL: allocations per frame");
        return zeroAllocations ? 0 : 1;
    }

    private readonly record struct Result(string Name, double MicrosPerFrame, double BytesPerFrame);

    private static Result Measure(string name, int frames, Action<World> setUp)
    {
        var world = Liftwell.Bench.Core.LoggedErrors.Watch(new World());
        setUp(world);
        // Warm up until the JIT has settled on optimised code and pools and lists are at full size.
        long warmUpEnd = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 2;
        for (int i = 0; i < 300 || Stopwatch.GetTimestamp() < warmUpEnd; i++) world.Step(Dt);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long started = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) world.Step(Dt);
        long ended = Stopwatch.GetTimestamp();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        var result = new Result(name, Stopwatch.GetElapsedTime(started, ended).TotalMicroseconds / frames, (double)bytes / frames);
        Console.WriteLine($"{name,-48} {result.MicrosPerFrame,9:0.00} µs/frame {result.BytesPerFrame,10:0.##} B/frame");
        if (world.Log.ErrorCount > 0) Console.WriteLine($"  {world.Log.ErrorCount} errors logged: {world.Log.Entries[0].Message}");
        return result;
    }

    private static IEnumerator<Wait> EveryFrame(Host host)
    {
        int steps = 0;
        while (true)
        {
            steps++;
            if (steps == int.MaxValue) host.Enabled = !host.Enabled; // keeps the loop from being optimised away
            yield return Wait.NextFrame;
        }
    }

    private static void StartRoutines(World world, int count, bool mixedWaits)
    {
        // Ten routines per owner; mixed, a quarter wait in seconds so both kinds of wait are tested each frame.
        Host host = null!;
        for (int i = 0; i < count; i++)
        {
            if (i % 10 == 0) host = world.CreateObject($"routine host {i / 10}").AddComponent<Host>();
            host.StartRoutine(mixedWaits && i % 4 == 0 ? EverySecondsWait() : EveryFrame(host));
        }
    }

    private static IEnumerator<Wait> EverySecondsWait()
    {
        while (true) yield return Wait.Seconds(0.02f);
    }

    private static void StartFrameLoops(World world, int count)
    {
        for (int i = 0; i < count; i++)
            world.Tasks.Run(async () =>
            {
                while (true) await world.Tasks.NextFrame();
            });
    }

    private static void StartDelays(World world, int count)
    {
        var owner = world.CreateObject("delay owner");
        var token = owner.GetCancellationTokenOnDestroy();
        for (int i = 0; i < count; i++)
        {
            // Half of them cancellable, as game code binds most delays to an object.
            var delay = i % 2 == 0 ? world.Tasks.Delay(100_000_000, token) : world.Tasks.Delay(100_000_000);
            world.Tasks.Forget(delay);
        }
    }

    private static void StartTweens(World world, int count)
    {
        var canvas = world.CreateObject("canvas");
        for (int i = 0; i < count; i++)
        {
            var obj = world.CreateObject($"tweened {i}", canvas.Transform);
            const float duration = 1_000_000f;
            switch (i % 6)
            {
                case 0: obj.Transform.TweenPosition(new Vector3(i, 0, 5), duration); break;
                case 1: obj.Transform.TweenLocalScale(new Vector3(2, 2, 2), duration).SetEase(Ease.OutBack); break;
                case 2: obj.Transform.TweenLocalRotation(Rotations.Yaw(170), duration).SetEase(Ease.InOutSine); break;
                case 3: obj.Transform.TweenJump(new Vector3(3, 0, i), 1f, 2, duration); break;
                case 4: obj.AddComponent<CanvasGroup>().TweenAlpha(0f, duration).SetEase(Ease.Linear); break;
                default:
                    var rect = obj.AddComponent<RectElement>();
                    world.Tweens.Sequence()
                        .Insert(0f, rect.TweenAnchoredPosition(new Vector2(100, 0), duration).SetEase(new EasingCurve()))
                        .Insert(1f, world.Tweens.Float(rect, 0f, 1f, duration, static v => { }));
                    break;
            }
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        if (at < 0) return fallback;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], out int value) || value <= 0)
            throw new Liftwell.Bench.Core.BenchOptionException($"Option {name} needs a positive whole number.");
        return value;
    }
}
