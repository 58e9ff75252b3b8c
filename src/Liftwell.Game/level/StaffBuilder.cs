/*
 * Assembles the staff side of a gym: one CollectiveBrain, one trainer template and the pad where
 * trainers are hired. StandardGym.Build calls the three methods in that order once
 * WorkoutFloor.Build has returned, because Brain reads the finished machines, providers, spawners
 * and bench, and HiringPoint takes the brain and the template as arguments. Nothing is kept here
 * except the price table; the components hold the rest.
 */
using AI;

namespace Liftwell.Game.Level;

/// <summary>The collective brain, the hired trainers' template and the hiring point.</summary>
public static class StaffBuilder
{
    /// <summary>
    /// Prices by hiring order. HiringPoint continues past the end from the last entry, so the table
    /// must not be empty.
    /// </summary>
    public static readonly int[] TrainerPrices = { 50, 120, 250, 400, 700 };

    public static CollectiveBrain Brain(World world, Transform parent, WorkoutFloorParts floor)
    {
        var o = world.CreateObject("Collective brain", parent);
        o.Transform.Position = GymLayout.BrainCorner;
        o.Shape("spot", MeshShape.Ring, new Vector3(0, 0.01f, 0), new Vector3(2.2f, 1, 2.2f), Palette.AccentWarm);
        var machines = new List<Simulator>();
        foreach (var (_, m) in floor.Machines) machines.Add(m);
        // The indexer throws when a type has no provider, so WorkoutFloor.Build must have filled
        // all four entries.
        var providers = new[]
        {
            floor.Providers[FreightType.Water], floor.Providers[FreightType.Protein],
            floor.Providers[FreightType.BoxBelt], floor.Providers[FreightType.GreenYoga],
        };
        var brain = o.AddComponent<CollectiveBrain>(b => { b.simulators = machines; b.ItemsProvider = providers; });
        // Both spawners report each new client to the brain and to the bench, with the brain's
        // handler added first.
        floor.GirlsSpawner.ClientSpawned.Add(brain.OnClientSpawned);
        floor.BoysSpawner.ClientSpawned.Add(brain.OnClientSpawned);
        floor.GirlsSpawner.ClientSpawned.Add(floor.Bench.OnClientSpawned);
        floor.BoysSpawner.ClientSpawned.Add(floor.Bench.OnClientSpawned);
        return brain;
    }

    /// <summary>A hired trainer: walked by a navigation agent, carrying without a take bar, steered by its controller.</summary>
    public static Trainer TrainerTemplate(World world, GymLayers layers)
    {
        var root = world.CreateTemplate("Trainer");
        var agent = root.AddComponent<NavAgent>(a =>
        {
            a.Speed = CharacterTuning.TrainerSpeed; a.Acceleration = 20f; a.AngularSpeed = 720f; a.StoppingDistance = 0.1f; a.Radius = 0.35f;
        });
        var body = world.CreateObject("Body", root.Transform);
        var view = CharacterLooks.Body(body, CharacterLooks.Trainer);
        // The mover and the agent both take TrainerSpeed; changing only one would leave them
        // disagreeing about the pace.
        var mover = root.AddComponent<Mover>(m => { m.baseSpeed = CharacterTuning.TrainerSpeed; m.agent = agent; });
        root.AddComponent<CharacterScope>(s => { s.animator = view; s.mover = mover; });
        root.AddComponent<Character>();
        var stack = world.CreateObject("Stack", root.Transform);
        stack.Transform.LocalPosition = CharacterTuning.StackBase;
        var trainer = root.AddComponent<Trainer>(t => { t.container = stack.Transform; t.takeIcon = Sprites.Hand; t.useActionBar = false; });
        root.AddComponent<DoorOpener>();
        // The type is qualified because AI alone names the namespace here.
        root.AddComponent<AI.AI>(a => { a.trainer = trainer; a.mover = mover; });
        var sensor = CharacterTemplates.Sensor(root, layers.CarrierSensor, CharacterTuning.SensorRadius);
        sensor.Entered.Add(trainer.OnInteractiveEntered);
        sensor.Exited.Add(trainer.OnInteractiveExited);
        return trainer;
    }

    public static TrainersSpawner HiringPoint(World world, GymLayers layers, Transform parent, CollectiveBrain brain, Trainer template, int hired)
    {
        var o = world.CreateObject("Hiring point", parent);
        o.Layer = layers.Interactive;
        o.Transform.Position = GymLayout.HiringPoint;
        o.Shape("pad", MeshShape.Disc, new Vector3(0, 0.012f, 0), new Vector3(2.4f, 1, 2.4f), Palette.AccentWarm);
        o.Shape("post", MeshShape.Cylinder, new Vector3(-1.1f, 0.6f, 0.9f), new Vector3(0.12f, 1.2f, 0.12f), Palette.Metal);
        o.Shape("sign", MeshShape.Box, new Vector3(-1.1f, 1.3f, 0.9f), new Vector3(0.8f, 0.5f, 0.06f), Palette.AccentWarm);
        o.TriggerBox(new Vector3(0, 1, 0), new Vector3(2.2f, 2, 2.2f));
        o.AddComponent<Liftwell.Engine.Saving.SaveId>(s => s.Id = "hiring-point");
        // Benchmarks and soak runs may start with more trainers than the window offers: they get entries of their own.
        hired = Math.Max(0, hired);
        // The longer of the two counts wins: 2 hired gives 5 entries with the first 2 bought,
        // while 7 hired gives 7 entries, all bought.
        var data = new TrainerData[Math.Max(TrainerPrices.Length, hired)];
        for (int i = 0; i < data.Length; i++)
        {
            // Beyond the table each trainer costs 300 more than the one before: index 5 gives 700
            // + 300 * 1 = 1000, index 6 gives 1300.
            int price = i < TrainerPrices.Length ? TrainerPrices[i] : TrainerPrices[^1] + 300 * (i - TrainerPrices.Length + 1);
            data[i] = new TrainerData { Price = price, IsBought = i < hired };
        }
        return o.AddComponent<TrainersSpawner>(s =>
        {
            s.trainerTemplate = template;
            s.brain = brain;
            s.TrainerData = data;
            // BoughtCount must equal the number of entries marked IsBought, so both come from the
            // same clamped value.
            s.state = new TrainersSpawner.State { BoughtCount = hired };
        });
    }
}
