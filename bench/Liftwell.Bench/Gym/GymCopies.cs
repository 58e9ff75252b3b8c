using System.Numerics;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;

namespace Liftwell.Bench.Gym;

/// <summary>
/// Copies of the standard gym side by side in one world, every zone bought and trainers hired in each, the
/// floor baked once over all of them. Nobody plays: each copy's player is moved from machine to machine so
/// that its collector keeps picking the cash up (otherwise notes pile up without end and no frame is steady).
/// </summary>
public sealed class GymCopies
{
    public const float Spacing = 40f;
    private const int FramesPerStop = 45;

    private readonly List<Liftwell.Game.Level.Gym> gyms = new();
    private int frame;

    public GymCopies(int copies, int trainers, int seed, bool poseRigs)
    {
        World = Liftwell.Bench.Core.LoggedErrors.Watch(new World(seed));
        World.Animation.PoseRigs = poseRigs;
        World.Log.Sink = e => { if (e.Level != Liftwell.Engine.Logging.LogLevel.Info) Console.Error.WriteLine($"[{e.Level}] {e.Message}"); };
        for (int i = 0; i < copies; i++)
            gyms.Add(StandardGym.Build(World, new GymOptions { FullGym = true, Trainers = trainers, Origin = new Vector3(i * Spacing, 0, 0), BakeNavigation = false, Hud = i == 0 }));
        StandardGym.BakeFloor(World, GymLayout.NavMin, GymLayout.NavMax + new Vector2((copies - 1) * Spacing, 0));
    }

    public World World { get; }

    public int Copies => gyms.Count;

    /// <summary>Before each frame: every few frames each player steps onto its next machine.</summary>
    public void BeforeFrame()
    {
        if (frame++ % FramesPerStop != 0) return;
        int stop = frame / FramesPerStop;
        for (int g = 0; g < gyms.Count; g++)
        {
            var machines = gyms[g].Machines;
            // On the machine itself: its notes land within 1.8 m of it, well inside the collector's 3 m.
            var machine = machines[(stop + g) % machines.Count].machine.Transform.Position;
            gyms[g].Player.Root.Transform.Position = new Vector3(machine.X, 0f, machine.Z);
        }
    }
}
