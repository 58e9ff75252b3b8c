using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// What it costs to make, from its template, each kind of object the working loop creates as it runs:
/// bytes allocated per copy (creation hooks included), averaged over a few copies made far off the floor
/// and destroyed again. Part of <c>--profile</c>.
/// </summary>
public static class CreationCosts
{
    private const int Copies = 20;

    public static void Print(LoopScene scene)
    {
        var world = scene.World;
        var gym = scene.Row.Gyms[0];
        var machine = gym.Machines[0].machine;
        var kinds = new List<(string name, GameObject template)>
        {
            ("client", gym.GirlsSpawner.clientTemplates[0].GameObject),
            ("new body after a workout", machine.availableFreights[0].Skin!.GameObject),
            ("item (water)", gym.Floor.Providers[FreightType.Water].itemTemplate!),
            ("sparkle after a workout", machine.temp_particle!),
            ("cash note (pool growth)", gym.CashPool.itemTemplate!),
        };
        if (gym.HiringPoint.trainerTemplate is { } trainer) kinds.Add(("trainer (hired)", trainer.GameObject));

        Console.WriteLine("  creation from templates (bytes per copy, creation hooks included):");
        var far = new Vector3(-500, 0, -500);
        var made = new GameObject[Copies];
        foreach (var (name, template) in kinds)
        {
            world.Instantiate(template, far, Quaternion.Identity); // first copy: code paths warm
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Copies; i++) made[i] = world.Instantiate(template, far, Quaternion.Identity);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < Copies; i++) world.Destroy(made[i]);
            world.Step(LoopMeter.Frame);
            Console.WriteLine($"    {name,-26} {bytes / Copies,8} B");
        }
    }
}
