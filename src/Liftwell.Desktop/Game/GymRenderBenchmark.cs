using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Diagnostics;
using Liftwell.Desktop.Hud;
using Liftwell.Desktop.Input;
using Liftwell.Desktop.Platform;
using Liftwell.Game.Level;

namespace Liftwell.Desktop.Game;

/// <summary>
/// <c>--bench-render</c>: the standard gym fully bought, with every trainer hired and a crowd of
/// <see cref="Clients"/> clients, played by its own staff while the frames are drawn as fast as the machine
/// allows, HUD included. Prints the median and 90th-percentile time of whole frames (a world step and the
/// drawing, from one buffer swap to the next) and of each part, and the bytes allocated per frame: the run
/// fails (exit code 1) when drawing allocated anything.
/// </summary>
public static class GymRenderBenchmark
{
    public const int Clients = 40;
    public const int DefaultFrames = 600;
    private const float WarmUpSeconds = 20f;
    // Drawn before measuring, while the crowd spreads out: the renderer's reused arrays reach their size.
    private const int WarmUpFrames = 600;
    private static readonly Vector3 Overview = new(0f, 0f, 10f);

    public static int Run(GameOptions options, TextWriter output)
    {
        int frames = options.Frames > 0 ? options.Frames : DefaultFrames;
        using var host = WindowHost.Open(new WindowOptions
        {
            Width = options.Width, Height = options.Height, Title = "Liftwell render benchmark", Resizable = false, TargetFps = 0,
        });
        var benchOptions = options with { FullGym = true, Trainers = StaffBuilder.TrainerPrices.Length, Dev = false };
        var session = GameSession.Start(benchOptions, options.Seed ?? 7, slot: null, sink: null);
        var world = session.World;
        var gym = session.Gym;
        world.Interface.ScreenSize = host.ScreenSize;

        // Let the staff get going, then crowd the gym beyond what the spawners keep waiting.
        world.Step(GameHost.FixedStep, (int)(WarmUpSeconds / GameHost.FixedStep));
        int added = Crowd(gym, Clients - CountClients(gym));
        gym.Player.Root.Transform.Position = Overview;
        gym.Camera.GetComponent<CameraRig>()?.Snap();

        var overlay = new GameOverlay(new InputRouter(), new PauseMenu(), new Banner());
        for (int i = 0; i < WarmUpFrames; i++)
        {
            world.Step(GameHost.FixedStep);
            host.DrawFrame(world, gym.Camera, overlay);
        }

        var whole = new double[frames];
        var step = new double[frames];
        var draw = new double[frames];
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long stepBytes = 0;
        long last = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(GameHost.FixedStep);
            stepBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            long t1 = Stopwatch.GetTimestamp();
            host.DrawFrame(world, gym.Camera, overlay);
            long t2 = Stopwatch.GetTimestamp();
            step[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            draw[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            whole[i] = Stopwatch.GetElapsedTime(last, t2).TotalMilliseconds;
            last = t2;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        long drawBytes = allocated - stepBytes;

        var c = CultureInfo.InvariantCulture;
        var size = host.ScreenSize;
        var stats = host.Scene.LastStats;
        output.WriteLine(string.Format(c, "render benchmark: standard gym, everything bought, {0} trainers, {1} clients ({2} added to the crowd); {3} frames at {4}x{5}",
            StaffBuilder.TrainerPrices.Length, CountClients(gym), added, frames, size.X, size.Y));
        output.WriteLine(string.Format(c, "  scene: {0} instances drawn ({1} culled), {2} blob shadows, {3} draw calls, {4} interface graphics",
            stats.Instances, stats.Culled, stats.Shadows, host.Scene.LastDrawCalls, overlay.Hud.LastDrawn));
        output.WriteLine(Line("frame time", whole, c));
        output.WriteLine(Line("  world step", step, c));
        output.WriteLine(Line("  drawing", draw, c));
        output.WriteLine(string.Format(c, "  managed allocation: {0:0.#} bytes per frame (world step {1:0.#}, drawing {2:0.#})",
            (double)allocated / frames, (double)stepBytes / frames, (double)drawBytes / frames));
        Array.Sort(whole);
        double p90 = RenderBenchmark.Percentile(whole, 0.9);
        output.WriteLine(p90 <= 1000.0 / 60.0 ? "  60 fps: yes (90th percentile within 16.7 ms)" : "  60 fps: no (90th percentile above 16.7 ms)");
        output.WriteLine(drawBytes == 0 ? "  drawing allocates nothing: yes" : string.Format(c, "  drawing allocates nothing: no ({0} bytes in {1} frames)", drawBytes, frames));
        return drawBytes == 0 ? 0 : 1;
    }

    private static string Line(string what, double[] times, IFormatProvider c)
    {
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        return string.Format(c, "{0}: median {1:0.00} ms, p90 {2:0.00} ms, max {3:0.00} ms",
            what, RenderBenchmark.Percentile(sorted, 0.5), RenderBenchmark.Percentile(sorted, 0.9), sorted[^1]);
    }

    private static int CountClients(Gym gym) => gym.GirlsSpawner.Clients.Count + gym.BoysSpawner.Clients.Count;

    /// <summary>
    /// Adds clients through both entrances in turn, announced the way the spawners announce theirs, so the
    /// staff and the bench serve them like any other client.
    /// </summary>
    private static int Crowd(Gym gym, int count)
    {
        int added = 0;
        for (; added < count; added++)
        {
            var spawner = added % 2 == 0 ? gym.GirlsSpawner : gym.BoysSpawner;
            var client = spawner.SpawnClient();
            spawner.Clients.Add(client);
            spawner.ClientSpawned.Invoke(client);
        }
        return added;
    }
}
