using System.Numerics;
using Liftwell.Engine.Navigation;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;

namespace Liftwell.Bench.WorkingLoop;

/// <summary>
/// The scene both working-loop benchmarks run: a row of full gyms, extra clients walking between points
/// in and outside each copy, heaps of cash notes on the ground outside, and the joystick pilot.
/// </summary>
public sealed class LoopScene
{
    // Where the extra clients walk, in a copy's frame (min x, min z, max x, max z): the grounds outside the
    // entrance (past the spawners and the note heaps) and the south of the hall (lobby, reception, bench),
    // short of the players' rounds and the trainers' corner.
    private static readonly (float, float, float, float)[] WalkBoxes = { (-12f, -7.5f, 12f, -1f), (-9.5f, 1f, 7f, 6.5f) };

    // Note heaps outside the entrance, in a copy's frame: away from the players' rounds.
    private static readonly Vector3[] Heaps =
    {
        new(-10.5f, 0, -2.5f), new(-7.5f, 0, -2.5f), new(7.5f, 0, -2.5f), new(10.5f, 0, -2.5f),
        new(-10.5f, 0, -6f), new(-7.5f, 0, -6f), new(7.5f, 0, -6f), new(10.5f, 0, -6f),
    };

    public required GymRow Row { get; init; }
    public required JoystickPilot Pilot { get; init; }
    public required int Wanderers { get; init; }

    public World World => Row.World;

    /// <param name="clients">Clients in all: the spawners' own (one waiting per machine) plus walkers up to this number.</param>
    /// <param name="round">The first copy's player round, in that copy's frame.</param>
    public static LoopScene Build(int seed, int copies, int trainersPerCopy, int extraTrainersPerCopy, int clients, int notes, Vector3[] round)
    {
        var world = Liftwell.Bench.Core.LoggedErrors.Watch(new World(seed));
        var row = GymRow.Build(world, copies, trainersPerCopy);
        for (int i = 0; i < copies; i++)
            for (int t = 0; t < extraTrainersPerCopy; t++) row.Gyms[i].HiringPoint.SpawnTrainer();

        int machines = 0;
        foreach (var gym in row.Gyms) machines += gym.Machines.Count;
        // Each spawner keeps one client waiting per machine it feeds.
        int walkers = Math.Max(0, clients - machines);
        var areas = new WalkArea[copies];
        for (int i = 0; i < copies; i++) areas[i] = new WalkArea(world, GymRow.OriginOf(i), WalkBoxes);
        for (int i = 0; i < walkers; i++)
        {
            int copy = i % copies;
            var gym = row.Gyms[copy];
            var templates = i / copies % 2 == 0 ? gym.GirlsSpawner.clientTemplates : gym.BoysSpawner.clientTemplates;
            AddWalker(world, templates[i / copies / 2 % templates.Length], areas[copy]);
        }

        var drops = world.Injection.SceneScope?.Container.Resolve<DropItemsInRange>()
            ?? throw new InvalidOperationException("The gym has no scene scope to give the cash drop service.");
        int heaps = copies * Heaps.Length;
        for (int h = 0; h < heaps; h++)
        {
            int count = notes / heaps + (h < notes % heaps ? 1 : 0);
            drops.Drop(GymRow.OriginOf(h / Heaps.Length) + Heaps[h % Heaps.Length], count);
        }

        var worldRound = new Vector3[round.Length];
        for (int i = 0; i < round.Length; i++) worldRound[i] = GymRow.OriginOf(0) + round[i];
        var pilot = world.CreateObject("Joystick pilot").AddComponent<JoystickPilot>(p =>
        {
            p.player = row.Gyms[0].Player.Root.Transform;
            p.round = worldRound;
        });
        return new LoopScene { Row = row, Pilot = pilot, Wanderers = walkers };
    }

    private static void AddWalker(World world, Client template, WalkArea area)
    {
        var client = world.Instantiate(template, area.RandomPoint(world), Quaternion.Identity);
        client.GameObject.AddComponent<Wanderer>(w =>
        {
            w.area = area;
            w.mover = client.Mover;
            w.agent = client.GetComponent<NavAgent>() ?? throw new InvalidOperationException($"Client '{client.Name}' has no navigation agent.");
        });
    }

    /// <summary>Notes lying on the floor or in the air, of the one cash pool all copies share.</summary>
    public int NotesOut()
    {
        int stock = 0;
        foreach (var gym in Row.Gyms) stock += gym.CashPool.Capacity - gym.CashPool.InactiveCount;
        return stock;
    }

    public int Trainers()
    {
        var found = new List<AI.AI>();
        World.FindAll(found);
        return found.Count;
    }

    public string Census() =>
        $"{Row.Gyms.Count} gyms, {MachineCount()} machines, {Row.LiveClients()} spawned clients + {Wanderers} walking, "
        + $"{Trainers()} trainers, {NotesOut()} notes out, {World.ObjectCount} objects";

    private int MachineCount()
    {
        int n = 0;
        foreach (var gym in Row.Gyms) n += gym.Machines.Count;
        return n;
    }
}
