using System.Diagnostics;
using System.Numerics;
using Liftwell.Engine.Animation;
using Liftwell.Engine.Scene;
using A = Liftwell.Engine.Animation.HumanoidAnimation;

namespace Liftwell.Bench.Animation;

/// <summary>
/// Many characters from one template, each in a different state (standing, walking, running, carrying,
/// sitting, lying, every workout), stepped frame by frame. Reports the time and bytes allocated per
/// frame of the animation step alone and of whole world frames. Goal: 0 bytes per frame.
/// Options: --characters N (300), --frames N (2000).
/// </summary>
internal static class AnimationBenchmark
{
    private const float Frame = 1f / 60f;

    public static int Run(string[] args)
    {
        int characters = Option(args, "--characters", 300);
        int frames = Option(args, "--frames", 2000);

        var world = Liftwell.Bench.Core.LoggedErrors.Watch(new World(seed: 7));
        var template = world.CreateTemplate("Client");
        HumanoidRig.Build(template);
        var animators = new List<Animator>(characters);
        int side = (int)MathF.Ceiling(MathF.Sqrt(characters));
        for (int i = 0; i < characters; i++)
        {
            var copy = world.Instantiate(template, new Vector3(i % side * 2f, 0, i / side * 2f), Quaternion.Identity);
            var animator = copy.GetComponent<Animator>()!;
            Setup(animator, i);
            animators.Add(animator);
        }

        world.Step(Frame, 600); // warm up: JIT tiers, caches
        var system = world.Animation;

        var (systemMs, systemBytes) = Measure(frames, () => StepAnimationOnly(system, animators));
        var (frameMs, frameBytes) = Measure(frames, () => world.Step(Frame));

        Console.WriteLine($"animation: {characters} characters, {frames} frames");
        Console.WriteLine($"  animation step: {systemMs * 1000 / frames:0.000} ms/frame, {systemBytes / (double)frames:0.00} B/frame ({systemBytes} B in all)");
        Console.WriteLine($"  world frame:    {frameMs * 1000 / frames:0.000} ms/frame, {frameBytes / (double)frames:0.00} B/frame ({frameBytes} B in all)");
        // The whole frame of a world of animated characters allocates nothing either: the animators' own hooks
        // and the rest of the loop are measured there.
        bool stepOk = systemBytes == 0, frameOk = frameBytes == 0;
        if (!stepOk) Console.WriteLine("  GOAL MISSED: the animation step allocates (goal 0 bytes per frame)");
        if (!frameOk) Console.WriteLine("  GOAL MISSED: the world frame of the animated characters allocates (goal 0 bytes per frame)");
        if (stepOk && frameOk) Console.WriteLine("  goal met: no allocations in the animation step or in the world frame");
        return stepOk && frameOk ? 0 : 1;
    }

    // Parameters change every frame as the game would set them (Speed from each character's motion).
    private static void StepAnimationOnly(AnimationSystem system, List<Animator> animators)
    {
        for (int i = 0; i < animators.Count; i++)
            if (i % 16 < 4) animators[i].SetFloat(A.Speed, 0.4f + 0.3f * (i % 4));
        system.Step();
    }

    private static (double seconds, long bytes) Measure(int frames, Action step)
    {
        for (int i = 0; i < 300; i++) step(); // this loop's own warm-up
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) step();
        var elapsed = Stopwatch.GetElapsedTime(start);
        return (elapsed.TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Setup(Animator animator, int index)
    {
        switch (index % 16)
        {
            case 0: animator.SetFloat(A.Speed, 0.4f); break;
            case 1: animator.SetFloat(A.Speed, 1.6f); break;
            case 2: animator.SetFloat(A.Speed, 1f); animator.SetBool(A.Freight, true); break;
            case 3: animator.SetFloat(A.Speed, 0.2f); break;
            case 4: animator.SetBool(A.Freight, true); break;
            case 5: animator.SetBool(A.Sitting, true); break;
            case 6: animator.Play(A.Laying); break;
            case 7: animator.Play(A.Treadmill); break;
            case 8: animator.Play(A.Dumbbell); break;
            case 9: animator.Play(A.Boxing); break;
            case 10: animator.Play(A.Yoga); break;
            case 11: animator.Play(A.Bike); break;
            case 12: animator.SetTrigger(A.Cheer); break;
            default: break; // standing idle
        }
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return fallback;
        if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int value) || value <= 0)
            throw new Liftwell.Bench.Core.BenchOptionException($"{name} needs a positive whole number.");
        return value;
    }
}
