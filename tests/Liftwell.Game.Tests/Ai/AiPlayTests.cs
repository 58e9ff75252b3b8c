/*
 * Runs whole gyms in which hired trainers do the work, and checks the outcome over many frames.
 * Gym builds the level; clients come in by Arrive, by a spawner or by being listed with the brain
 * directly, and trainers take clients and item requests from that shared brain. Machines report
 * finished workouts through their Complete callbacks, which Gym counts in Payments. The tests step
 * the level and compare trainer states, the brain's lists and those counts.
 */
using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Ai;

/// <summary>Hired trainers running the gym by themselves, with no player on the floor.</summary>
public class AiPlayTests
{
    /// <summary>
    /// The lobby lies at Z -7, between these two points, so a client walking from one to the other
    /// passes through it.
    /// </summary>
    private static readonly Vector3 Entrance = new(0, 0, -12);
    private static readonly Vector3 Reception = new(0, 0, -4);

    /// <summary>
    /// An entrance south of a lobby, a bench by the reception, two treadmills asking for water and a press
    /// asking for protein, a shelf for each item, the brain at the north side and the hiring point.
    /// </summary>
    private sealed class Gym
    {
        public readonly AiLevel Level = new();
        public readonly Cash Wallet;
        public readonly Simulator Treadmill, Treadmill2, Press;
        public readonly ItemFreightProvider Water, Protein;
        public readonly CollectiveBrain Brain;
        public readonly Bench Bench;
        public readonly Trainer Template;
        public readonly Client Girl, Boy;
        /// <summary>Workouts paid per visit of a client (clients are reused, each visit pays once).</summary>
        public readonly Dictionary<(Client, int), int> Payments = new();

        /// <summary>
        /// The order matters: the brain is given the machines and shelves, so they have to exist
        /// before it, and the callbacks can only be added once the machines are made.
        /// </summary>
        public Gym()
        {
            Wallet = Level.Wallet(0);
            Treadmill = Level.Machine("Treadmill", new Vector3(6, 0, 4), FreightType.Water, 1f, 3, FreightDestination.WeightLossGirl);
            Treadmill2 = Level.Machine("Treadmill 2", new Vector3(6, 0, 8), FreightType.Water, 1f, 3, FreightDestination.WeightLossGirl);
            Press = Level.Machine("Press", new Vector3(-6, 0, 6), FreightType.Protein, 1f, 4, FreightDestination.GrowMass);
            Water = Level.Shelf(FreightType.Water, new Vector3(10, 0, 0), 0.3f);
            Protein = Level.Shelf(FreightType.Protein, new Vector3(-10, 0, 0), 0.3f);
            Brain = Level.Brain(new Vector3(0, 0, 10), new[] { Treadmill, Treadmill2, Press }, Water, Protein);
            Level.Lobby(new Vector3(0, 0, -7), new Vector3(8, 2, 1));
            Bench = Level.Bench(new Vector3(-4, 0, -4), new Vector3(-4, 0, -3), new Vector3(-4, 0, -2), new Vector3(-4, 0, -1));
            Template = Level.TrainerTemplate();
            Girl = Level.ClientTemplate("Girl", 0.5f, FreightDestination.WeightLossGirl);
            Boy = Level.ClientTemplate("Boy", 0.5f, FreightDestination.GrowMass);
            // Counts by client and visit, since the same client object comes back on later visits.
            // A second payment within one visit raises its count to 2 instead of adding a new key.
            foreach (var machine in new[] { Treadmill, Treadmill2, Press })
                machine.Complete.Add((_, c) => Payments[(c, c.Visit)] = Payments.GetValueOrDefault((c, c.Visit)) + 1);
        }

        public Client Arrive(Client template) => Level.Arrive(template, Entrance, Reception, Brain, Bench);
    }

    [Fact]
    public void A_hired_trainer_serves_a_client_from_the_bench_to_a_machine_and_fetches_its_item()
    {
        var gym = new Gym();
        gym.Level.HiringPoint(new Vector3(0, 0, 2), gym.Template, gym.Brain, new[] { 50, 120 }, bought: 1);
        var client = gym.Arrive(gym.Girl);
        var body = (RecordingView)((CharacterViewProvider)client.View).CurrentView!;
        bool satBeforePickup = false;
        // The sitting flag is read inside the pickup callback because the test has to know the
        // pose at that moment; after the workout it would say nothing about the bench.
        client.Pickup.Add(_ => satBeforePickup = body.Bools.GetValueOrDefault("Sitting"));

        // At most 30 seconds of play. Payment comes before the client has left, so the walk out is
        // awaited separately below.
        gym.Level.StepUntil(() => gym.Payments.ContainsKey((client, client.Visit)), 60 * 30, "the trainer serves the client and its machine pays");

        var trainer = Assert.Single(gym.Level.Trainers());
        Assert.True(satBeforePickup);
        Assert.True(gym.Treadmill.IsUsing is false && gym.Treadmill.RequiredFreight == FreightType.Undefined);
        gym.Level.StepUntil(() => client.IsDoneExercises, 120, "the client walks out");
        Assert.Equal(State.Idle, trainer.State);
        Assert.Equal(0, trainer.Carrier.Count);
        Assert.Equal(0, gym.Brain.NeedHelpSimulators.Count);
        Assert.Equal(0, gym.Brain.WaitingClients.Count);
        Assert.Equal(0, gym.Level.World.Log.ErrorCount);
    }

    /// <summary>
    /// The trainer hired first decides first, and a request goes before a client. With one of each,
    /// the first fetches the item and the second takes the client; with only one piece of work, the
    /// second stays idle.
    /// </summary>
    [Theory]
    [InlineData(1, 0, State.MoveToItem, State.Idle)]
    [InlineData(0, 1, State.MoveToClient, State.Idle)]
    [InlineData(1, 1, State.MoveToItem, State.MoveToClient)]
    public void Two_trainers_idle_in_the_same_frame_never_take_the_same_client_or_request(int requests, int clients, State first, State second)
    {
        var gym = new Gym();
        gym.Level.Step();
        if (requests > 0)
        {
            gym.Level.Occupy(gym.Treadmill, gym.Girl);
            gym.Level.StepUntil(() => gym.Brain.NeedHelpSimulators.Count == 1, 120, "the treadmill asks for water");
        }
        for (int i = 0; i < clients; i++)
        {
            var waiting = gym.Level.ClientAt(gym.Girl, new Vector3(-2 + i, 0, -2)).Client;
            gym.Brain.AddClient(waiting);
            gym.Brain.OnClientLobbyEntered(waiting);
        }
        var a = gym.Level.Hire(gym.Template, gym.Brain, new Vector3(0, 0, 2));
        var b = gym.Level.Hire(gym.Template, gym.Brain, new Vector3(1, 0, 2));
        // A single step, so both trainers decide in the same frame. What the first one takes must
        // leave the brain's list at once, or the second would still find it there.
        gym.Level.Step();

        Assert.Equal(first, a.State);
        Assert.Equal(second, b.State);
        Assert.Equal(0, gym.Brain.NeedHelpSimulators.Count);
        Assert.Equal(0, gym.Brain.WaitingClients.Count);
    }

    [Fact]
    public void Two_trainers_run_a_busy_gym_for_a_minute_without_ever_sharing_a_client_or_a_request()
    {
        var gym = new Gym();
        gym.Level.Spawner(Entrance, Reception, 1f, new[] { gym.Girl, gym.Boy }, new[] { gym.Treadmill, gym.Treadmill2, gym.Press }, gym.Brain, gym.Bench);
        gym.Level.HiringPoint(new Vector3(0, 0, 2), gym.Template, gym.Brain, new[] { 50, 120 }, bought: 2);
        gym.Level.Step();
        var trainers = gym.Level.Trainers();
        Assert.Equal(2, trainers.Count);
        var (a, b) = (trainers[0], trainers[1]);

        // 3600 frames, one minute of play. The checks run after every frame because a shared
        // target might last only a few of them.
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            gym.Level.Step();
            // Targets are compared only while both trainers are in a state that works on a client;
            // the item states below are treated the same way.
            if (OnClient(a) && OnClient(b))
                Assert.NotSame(a.Ai.TargetClient, b.Ai.TargetClient);
            if (OnItem(a) && OnItem(b))
                Assert.NotSame(a.Ai.TargetSimulator, b.Ai.TargetSimulator);
            foreach (var freight in a.Carrier.Stack)
                Assert.DoesNotContain(freight, b.Carrier.Stack);
        }

        // Keeps the test from passing in a gym where nothing happens: without work there would be
        // no sharing either.
        Assert.True(gym.Payments.Count >= 8, $"only {gym.Payments.Count} workouts were paid");
        Assert.All(gym.Payments.Values, paid => Assert.Equal(1, paid));
        Assert.Equal(0, gym.Level.World.Log.ErrorCount);
    }

    private static bool OnClient(HiredTrainer t) => t.State is State.MoveToClient or State.PutClientToSimulator;

    private static bool OnItem(HiredTrainer t) => t.State is State.MoveToItem or State.MoveWithItem;
}
