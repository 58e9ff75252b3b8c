/*
 * Measures how long frames take by drawing one fixed scene in a window with no frame cap. Run
 * opens the window, builds the gym in a world with a fixed seed, draws some untimed frames, then
 * times the rest and reduces the times to a result through Percentile, which it both prints and
 * returns. The world is not stepped here: Animate moves the characters on by 1/60 s per frame, so
 * the poses depend on the frame number and not on the speed of the machine.
 */
using System.Diagnostics;
using System.Globalization;
using Liftwell.Desktop.Platform;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Diagnostics;

/// <summary>Result of a render benchmark run, in milliseconds per frame.</summary>
public readonly record struct RenderBenchmarkResult(int Frames, double MedianMs, double P90Ms, double MeanMs, double MaxMs, double BytesPerFrame, int Instances, int Culled, int Shadows, int DrawCalls, int Triangles);

/// <summary>
/// Draws the synthetic gym (200 ten-part characters, 100 eight-part machines, 500 notes, floor, walls and
/// price labels) for a number of frames, as fast as the machine allows, and reports frame times: the
/// whole frame from one buffer swap to the next, scene collection and world labels included.
/// </summary>
public static class RenderBenchmark
{
    public const int DefaultFrames = 600;
    private const int WarmUpFrames = 30;

    public static RenderBenchmarkResult Run(int frames = DefaultFrames, int width = 1280, int height = 720, TextWriter? output = null)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A benchmark needs at least one frame.");
        output ??= Console.Out;
        using var host = WindowHost.Open(new WindowOptions { Width = width, Height = height, Title = "Liftwell render benchmark", Resizable = false, TargetFps = 0 });
        var world = new World(seed: 7);
        var gym = SyntheticGym.Build(world);
        var overlay = new FrameInfoOverlay();

        const float dt = 1f / 60f;
        float time = 0f;
        // Drawn but not timed, so that one-off start-up costs stay out of the figures. The time
        // runs on into the measured loop instead of starting again.
        for (int i = 0; i < WarmUpFrames; i++)
        {
            gym.Animate(time += dt);
            host.DrawFrame(world, gym.Camera, overlay);
        }

        var times = new double[frames];
        double collectMs = 0;
        // Counts this thread's allocations only. The times array is created before this reading,
        // so it does not add to the bytes per frame.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        long last = clock.ElapsedTicks;
        for (int i = 0; i < frames; i++)
        {
            gym.Animate(time += dt);
            host.DrawFrame(world, gym.Camera, overlay);
            long now = clock.ElapsedTicks;
            // Frequency is in ticks per second: at 10,000,000, a gap of 166,667 ticks gives 16.67
            // ms. Because the same reading becomes the next start, the bookkeeping below counts
            // towards the next frame.
            times[i] = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
            overlay.LastFrameMs = times[i];
            collectMs += host.Scene.LastCollectMs;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

        // These counts describe the last frame alone, while the times cover the whole measured
        // run.
        var stats = host.Scene.LastStats;
        double mean = 0, max = 0;
        foreach (var t in times) { mean += t; max = Math.Max(max, t); }
        mean /= frames;
        // Percentile reads by position, so the sort has to come before it; frame order is lost
        // here.
        Array.Sort(times);
        var result = new RenderBenchmarkResult(frames, Percentile(times, 0.5), Percentile(times, 0.9), mean, max, (double)allocated / frames,
            stats.Instances, stats.Culled, stats.Shadows, host.Scene.LastDrawCalls, host.Scene.LastTriangles);

        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(c, "render benchmark: {0} frames at {1}x{2}; {3} characters, {4} machines, {5} notes",
            frames, width, height, gym.CharacterCount, gym.MachineCount, gym.NoteCount));
        output.WriteLine(string.Format(c, "  scene: {0} instances drawn ({1} culled), {2} blob shadows, {3} draw calls, {4} triangles",
            result.Instances, result.Culled, result.Shadows, result.DrawCalls, result.Triangles));
        output.WriteLine(string.Format(c, "  frame time: median {0:0.00} ms, p90 {1:0.00} ms, mean {2:0.00} ms, max {3:0.00} ms",
            result.MedianMs, result.P90Ms, result.MeanMs, result.MaxMs));
        output.WriteLine(string.Format(c, "  of which walking the scene (CPU): {0:0.00} ms per frame", collectMs / frames));
        output.WriteLine(string.Format(c, "  managed allocation: {0:0.#} bytes per frame", result.BytesPerFrame));
        return result;
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double fraction)
    {
        if (sorted.Length == 0) return 0;
        // Ranks start at 1, hence the minus one: 600 values at 0.9 give rank 540, index 539. The
        // clamp covers a fraction of 0, which would give -1.
        int rank = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }
}
