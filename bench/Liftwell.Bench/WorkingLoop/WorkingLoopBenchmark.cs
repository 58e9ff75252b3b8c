using System.Numerics;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// The working loop at scale: five full standard gyms side by side (50 machines), 300 clients (the
/// spawners' own, waiting at the reception, plus walkers crossing the grounds, the door and the lobby),
/// 2,000 cash notes on the ground, and the players walking in circles under the joystick. Reports the
/// time, bytes allocated and gen-0 collections per frame of steady play. Goal: 0 bytes per frame.
/// Options: --clients N (300), --notes N (2000), --copies N (5), --frames N (3000), --warmup N (30000),
/// --seed N (7), --profile (then steps as many frames again phase by phase: time and bytes per phase and
/// per behaviour type, the allocations of frames that created nothing, and what each kind of created
/// object costs).
/// </summary>
public static class WorkingLoopBenchmark
{
    /// <summary>The players' circle, in a copy's frame: in the hall's west half, clear of machines and zones.</summary>
    internal static readonly Vector3 CircleCentre = new(-7f, 0, 13.35f);

    public static int Run(string[] args)
    {
        var o = new LoopOptions(args);
        var scene = LoopScene.Build(o.Seed, o.Copies, trainersPerCopy: 0, extraTrainersPerCopy: 0, o.Clients, o.Notes,
            JoystickPilot.Circle(CircleCentre, 1.2f));
        return LoopRun.Report("loop", scene, o);
    }
}
