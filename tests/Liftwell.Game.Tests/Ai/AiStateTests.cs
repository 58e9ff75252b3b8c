/*
 * Checks the decisions of a hired trainer one by one: what it chooses, when it stops, when it
 * takes or hands over, and what it does when its client, machine or item is no longer to be had.
 * Gym supplies one treadmill, one water shelf and the brain, whose lists of waiting clients and
 * asking machines are the trainer's source of work. A test usually steps the level once, puts work
 * into the brain with Waiting or AskingForItem, hires a trainer and steps on. A trainer chooses in
 * one step and steers in the next, so the number of steps matters.
 */
using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Ai;

/// <summary>The trainer controller's states and transitions, one decision at a time.</summary>
public class AiStateTests
{
    /// <summary>
    /// Away from the treadmill, the shelf and the spots where clients wait, so a trainer that heads
    /// here is plainly not on its way to work.
    /// </summary>
    private static readonly Vector3 BrainSpot = new(-8, 0, -8);

    /// <summary>A wallet, a treadmill for girls asking for water, a water shelf, the brain and a trainer template.</summary>
    private sealed class Gym
    {
        public readonly AiLevel Level = new();
        public readonly Simulator Treadmill;
        public readonly ItemFreightProvider Water;
        public readonly CollectiveBrain Brain;
        public readonly Trainer Template;
        public readonly Client Girl, Boy;

        /// <summary>
        /// The brain lists only the treadmill. A test that needs another machine creates it and
        /// adds it to Brain.simulators, and does the same through ItemsProvider for another shelf.
        /// </summary>
        public Gym(float treadmillDuration = 0.3f, params Simulator[] extraMachines)
        {
            Level.Wallet(0);
            Treadmill = Level.Machine("Treadmill", new Vector3(6, 0, 0), FreightType.Water, treadmillDuration, 2, FreightDestination.WeightLossGirl);
            Water = Level.Shelf(FreightType.Water, new Vector3(0, 0, 6), 0.2f);
            Brain = Level.Brain(BrainSpot, new[] { Treadmill }, Water);
            Template = Level.TrainerTemplate();
            Girl = Level.ClientTemplate("Girl", 0.2f, FreightDestination.WeightLossGirl);
            Boy = Level.ClientTemplate("Boy", 0.2f, FreightDestination.GrowMass);
        }

        public HiredTrainer Hire(Vector3 at) => Level.Hire(Template, Brain, at);

        /// <summary>A client standing at <paramref name="at"/> that the brain lists as waiting.</summary>
        public Client Waiting(Client template, Vector3 at)
        {
            // Being known to the brain is not the same as waiting: the client is added first and
            // then reported as having entered the lobby, as the other tests do by hand.
            var client = Level.ClientAt(template, at).Client;
            Brain.AddClient(client);
            Brain.OnClientLobbyEntered(client);
            return client;
        }

        /// <summary>Runs a workout on <paramref name="machine"/> until it asks for its item.</summary>
        public Client AskingForItem(Simulator machine)
        {
            // The workout needs a client on the machine, so a girl is put there first. The wait
            // ends when the request is in the brain's list, where a trainer can find it; 120
            // frames, or two seconds, is the limit.
            var client = Level.Occupy(machine, Girl);
            Level.StepUntil(() => Brain.NeedHelpSimulators.Contains(machine), 120, machine.Name + " asks for its item");
            return client;
        }
    }

    [Fact]
    public void With_no_work_a_trainer_reacts_to_nothing_and_walks_to_the_brain()
    {
        var gym = new Gym();
        var trainer = gym.Hire(Vector3.Zero);
        gym.Level.Step(2);

        Assert.Equal(State.Idle, trainer.State);
        // While idle the carrier is locked to the trainer's own object, so it does not react to
        // clients or shelves whose volumes it walks through.
        Assert.Same(trainer.Ai.GameObject, trainer.Carrier.LockedInteractive);
        Assert.Equal(BrainSpot, trainer.Agent.Destination);
        gym.Level.StepUntil(() => Vector3.Distance(trainer.Position, BrainSpot) < 0.5f, 300, "the trainer reaches the brain");
        Assert.Equal(State.Idle, trainer.State);
    }

    [Fact]
    public void An_item_request_goes_before_a_waiting_client()
    {
        var gym = new Gym();
        var second = gym.Level.Machine("Treadmill 2", new Vector3(6, 0, -4), FreightType.Water, 5f, 2, FreightDestination.WeightLossGirl);
        // The second treadmill is free and fits the girl. Without it she would have to wait
        // anyway, and the test would not show that the request goes first.
        gym.Brain.simulators.Add(second);
        gym.Level.Step();
        gym.AskingForItem(gym.Treadmill);
        var client = gym.Waiting(gym.Girl, new Vector3(-3, 0, 3));
        var trainer = gym.Hire(Vector3.Zero);
        gym.Level.Step();

        Assert.Equal(State.MoveToItem, trainer.State);
        Assert.Same(gym.Treadmill, trainer.Ai.TargetSimulator);
        Assert.Same(gym.Water, trainer.Ai.FreightProvider);
        // Taking a request removes it from the brain's list, which keeps other trainers from
        // fetching for the same machine.
        Assert.False(gym.Brain.NeedHelpSimulators.Contains(gym.Treadmill));
        Assert.True(gym.Brain.WaitingClients.Contains(client));
    }

    [Fact]
    public void A_waiting_client_no_free_machine_fits_is_skipped_for_a_later_one_that_fits()
    {
        var gym = new Gym();
        gym.Level.Step();
        // The boy is listed first, but the only machine serves girls. A trainer that looked at the
        // first client alone would stay idle here.
        var boy = gym.Waiting(gym.Boy, new Vector3(-3, 0, 3));
        var girl = gym.Waiting(gym.Girl, new Vector3(-3, 0, 5));
        var trainer = gym.Hire(Vector3.Zero);
        gym.Level.Step();

        Assert.Equal(State.MoveToClient, trainer.State);
        Assert.Same(girl, trainer.Ai.TargetClient);
        Assert.Same(gym.Treadmill, trainer.Ai.TargetSimulator);
        Assert.False(gym.Brain.WaitingClients.Contains(girl));
        Assert.True(gym.Brain.WaitingClients.Contains(boy));
        Assert.True(gym.Brain.IdleSimulators.Contains(gym.Treadmill)); // choosing a client reserves no machine
    }

    /// <summary>
    /// The trainer stands at the origin, so the client's X is the distance. 1.0 squared is 1 and
    /// counts as within reach; 1.01 squared is 1.0201 and does not.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]   // exactly within reach: stopped
    [InlineData(1.01f, false)] // just beyond: sent on
    public void At_a_squared_distance_of_one_the_trainer_stops_and_only_beyond_it_walks_on(float distance, bool stopped)
    {
        var gym = new Gym();
        gym.Level.Step();
        gym.Waiting(gym.Girl, new Vector3(distance, 0, 0));
        var trainer = gym.Hire(Vector3.Zero);
        gym.Level.Step(); // chooses the client
        Assert.Equal(State.MoveToClient, trainer.State);
        gym.Level.Step(); // steers

        Assert.Equal(stopped, trainer.Agent.IsStopped);
    }

    [Fact]
    public void A_trainer_sent_to_a_client_the_player_picks_up_first_goes_idle_in_its_next_step()
    {
        var gym = new Gym();
        gym.Level.Step();
        var client = gym.Waiting(gym.Girl, new Vector3(-4, 0, 4));
        // About 15.6 m from the client, too far for the trainer to arrive within the ten frames
        // the player is given.
        var trainer = gym.Hire(new Vector3(8, 0, -6));
        gym.Level.Step();
        Assert.Equal(State.MoveToClient, trainer.State);

        // The player stands on the client's spot and skips the loading time, so it has the client
        // almost at once.
        var player = gym.Level.Carrier("Player", new Vector3(-4, 0, 4), t => t.ignoreFreightLoadTime = true);
        gym.Level.StepUntil(() => player.Trainer.Count == 1, 10, "the player takes the client");
        Assert.False(client.IsIdle);
        Assert.Equal(State.Idle, trainer.State);
        Assert.Equal(0, trainer.Carrier.Count);
        // The state is idle already, but the lock on the trainer's own object is only expected
        // after one more step.
        gym.Level.Step();
        Assert.Same(trainer.Ai.GameObject, trainer.Carrier.LockedInteractive);
    }

    [Fact]
    public void A_carried_client_whose_machine_was_taken_goes_to_another_free_machine_that_fits()
    {
        var gym = new Gym();
        var spare = gym.Level.Machine("Spare treadmill", new Vector3(0, 0, -6), FreightType.Water, 5f, 2, FreightDestination.WeightLossGirl);
        gym.Brain.simulators.Add(spare);
        gym.Level.Step();
        var client = gym.Waiting(gym.Girl, new Vector3(-2, 0, 0));
        var trainer = gym.Hire(new Vector3(-4, 0, 0));
        gym.Level.StepUntil(() => trainer.State == State.PutClientToSimulator, 120, "the trainer takes the client");
        // The treadmill is chosen although the spare is nearer to the client, about 6.3 m against
        // 8: it comes first in the brain's list. The spare therefore only comes into play once the
        // treadmill is taken.
        Assert.Same(gym.Treadmill, trainer.Ai.TargetSimulator);

        // Possible because a trainer on its way reserves no machine. The trainer has to notice
        // during its walk that the target is in use, and one step must be enough to turn it to the
        // spare.
        gym.Level.Occupy(gym.Treadmill, gym.Girl);
        gym.Level.Step();
        Assert.Same(spare, trainer.Ai.TargetSimulator);
        gym.Level.StepUntil(() => spare.IsUsing, 300, "the client is put on the spare machine");
        Assert.Same(spare.container, client.Transform.Parent);
        Assert.Equal(State.Idle, trainer.State);
    }

    [Fact]
    public void A_carried_client_with_no_free_machine_left_is_set_down_and_waits_again()
    {
        var gym = new Gym();
        gym.Level.Step();
        var client = gym.Waiting(gym.Girl, new Vector3(-2, 0, 0));
        var trainer = gym.Hire(new Vector3(-4, 0, 0));
        gym.Level.StepUntil(() => trainer.State == State.PutClientToSimulator, 120, "the trainer takes the client");

        gym.Level.Occupy(gym.Treadmill, gym.Girl);
        gym.Level.Step();

        Assert.Equal(State.Idle, trainer.State);
        Assert.Equal(0, trainer.Carrier.Count);
        // Set down means that the client is idle again, hangs under no carrier or machine, and is
        // back in the waiting list for any trainer to choose.
        Assert.True(client.IsIdle);
        Assert.Null(client.Transform.Parent);
        Assert.True(gym.Brain.WaitingClients.Contains(client));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_carried_client_whose_machine_was_switched_off_goes_to_another_free_machine_or_is_set_down(bool spareMachine)
    {
        var gym = new Gym();
        var spare = gym.Level.Machine("Spare treadmill", new Vector3(0, 0, -6), FreightType.Water, 5f, 2, FreightDestination.WeightLossGirl);
        // The spare exists in both cases, but the brain offers only the machines in its list. When
        // it is not listed, the trainer must set the client down even though a free treadmill
        // stands there.
        if (spareMachine) gym.Brain.simulators.Add(spare);
        gym.Level.Step();
        var client = gym.Waiting(gym.Girl, new Vector3(-2, 0, 0));
        var trainer = gym.Hire(new Vector3(-4, 0, 0));
        gym.Level.StepUntil(() => trainer.State == State.PutClientToSimulator, 120, "the trainer takes the client");

        // A machine that is switched off is not in use either, so asking only whether it is free
        // would keep the trainer walking to it.
        gym.Treadmill.GameObject.SetActive(false);
        // Idle is reached in both cases: after the delivery to the spare, or after setting the
        // client down. The branches below tell which of the two happened.
        gym.Level.StepUntil(() => trainer.State == State.Idle, 300, "the trainer gives up the switched-off machine");

        Assert.False(gym.Treadmill.IsUsing);
        Assert.NotSame(gym.Treadmill.container, client.Transform.Parent);
        if (spareMachine)
        {
            Assert.True(spare.IsUsing);
            Assert.Same(spare.container, client.Transform.Parent);
        }
        else
        {
            Assert.Equal(0, trainer.Carrier.Count);
            Assert.True(client.IsIdle);
            Assert.True(gym.Brain.WaitingClients.Contains(client));
        }
        Assert.Equal(0, gym.Level.World.Log.ErrorCount);
    }

    [Fact]
    public void A_trainer_already_standing_in_the_machine_puts_the_client_on_it_itself_and_goes_idle()
    {
        var gym = new Gym();
        gym.Level.Step();
        // The client waits inside the treadmill's volume: the trainer enters that volume while it is locked to
        // the client, so the carrier never walks into the machine afterwards.
        var client = gym.Waiting(gym.Girl, new Vector3(5.6f, 0, 0));
        // Starts well outside the treadmill, so that the trainer walks into its volume on the way
        // to the client, not before.
        var trainer = gym.Hire(new Vector3(2, 0, 0));
        gym.Level.StepUntil(() => trainer.State == State.PutClientToSimulator, 120, "the trainer takes the client");
        Assert.Equal(1, trainer.Carrier.Count);

        // There is no entry into the volume left to set off the hand-over, so the trainer has to
        // do it itself once it is within reach.
        gym.Level.StepUntil(() => gym.Treadmill.IsUsing, 120, "the trainer puts the client on the treadmill");
        Assert.Same(gym.Treadmill.container, client.Transform.Parent);
        Assert.Equal(0, trainer.Carrier.Count);
        Assert.Equal(State.Idle, trainer.State);
    }

    [Fact]
    public void A_trainer_that_stops_within_reach_of_a_client_whose_volume_it_never_touches_takes_the_client_after_a_take_time()
    {
        var gym = new Gym();
        // Pick-up volume 0.3 + the trainer's 0.4: they touch only nearer than 0.7 m, the trainer stops at 1 m.
        ((SphereCollider)gym.Girl.trigger!).Radius = 0.3f;
        gym.Level.Step();
        var client = gym.Waiting(gym.Girl, new Vector3(-4, 0, 0));
        var trainer = gym.Hire(new Vector3(-8, 0, 0));
        gym.Level.StepUntil(() => trainer.Agent.IsStopped, 120, "the trainer stops by the client");
        Assert.True(Vector3.Distance(trainer.Position, client.Transform.Position) > 0.7f);

        // 0.2 + 0.5 + 0.2 seconds make 0.9, or 54 frames. The range leaves a few frames on either
        // side for when the counting starts and ends.
        int frames = gym.Level.StepUntil(() => trainer.State == State.PutClientToSimulator, 120, "the trainer takes the client");
        // The take starts once a whole take (0.2 s) and the grace (0.5 s) have passed within reach, and lasts 0.2 s.
        Assert.InRange(frames, 50, 70);
        Assert.Same(client, trainer.Carrier.Stack[0]);
        gym.Level.StepUntil(() => gym.Treadmill.IsUsing, 300, "the client reaches the treadmill");
    }

    [Fact]
    public void A_trainer_that_stops_within_reach_of_a_shelf_whose_volume_it_never_touches_takes_an_item_all_the_same()
    {
        var gym = new Gym();
        // The box reaches 0.2 m from its centre and the trainer 0.4, so they touch only nearer
        // than about 0.6 m, while the trainer stops at 1 m.
        gym.Water.GetComponent<BoxCollider>()!.Size = new Vector3(0.4f, 2f, 0.4f);
        gym.Level.Step();
        gym.AskingForItem(gym.Treadmill);
        var trainer = gym.Hire(new Vector3(0, 0, 0));
        // Both conditions are needed, so that a stop in some other state does not end the wait.
        gym.Level.StepUntil(() => trainer.State == State.MoveToItem && trainer.Agent.IsStopped, 120, "the trainer stops by the shelf");

        gym.Level.StepUntil(() => trainer.State == State.MoveWithItem, 120, "the trainer takes water");
        gym.Level.StepUntil(() => gym.Treadmill.RequiredFreight == FreightType.Undefined, 300, "the water reaches the treadmill");
    }

    [Fact]
    public void A_trainer_that_took_from_a_shelf_without_touching_its_volume_stops_taking_once_it_walks_off()
    {
        // As a trainer walking out of a shelf's volume does: the take ends there, with the item it came for.
        var gym = new Gym();
        gym.Water.GetComponent<BoxCollider>()!.Size = new Vector3(0.4f, 2f, 0.4f);
        // With four items on the shelf there are three left to load after the first. A take that
        // did not end when the trainer left would raise the count above one.
        gym.Water.MaxCount = 4;
        gym.Level.Step();
        gym.AskingForItem(gym.Treadmill);
        var trainer = gym.Hire(new Vector3(0, 0, 0));
        gym.Level.StepUntil(() => trainer.State == State.MoveWithItem, 240, "the trainer takes water");

        gym.Level.StepUntil(() => Vector3.Distance(trainer.Position, gym.Water.Transform.Position) > 2f, 120, "the trainer walks off");
        gym.Level.Step(30); // longer than the rest of a whole shelf's take (4 loads of 0.2 s)
        Assert.Equal(1, trainer.Carrier.Count);
        gym.Level.StepUntil(() => gym.Treadmill.RequiredFreight == FreightType.Undefined, 300, "the water reaches the treadmill");
        Assert.Equal(0, trainer.Carrier.Count);
    }

    [Fact]
    public void A_request_met_by_someone_else_before_the_trainer_has_the_item_sends_it_back_to_idle()
    {
        var gym = new Gym();
        gym.Level.Step();
        gym.AskingForItem(gym.Treadmill);
        // The shelf is 12 m away, so the trainer cannot have the water yet when the treadmill is
        // served.
        var trainer = gym.Hire(new Vector3(0, 0, -6));
        gym.Level.Step();
        Assert.Equal(State.MoveToItem, trainer.State);

        // PutFreight returns whether the machine accepted the item. It goes straight to the
        // machine, past the trainer, as if the player had brought it.
        Assert.True(gym.Treadmill.PutFreight(gym.Level.Item(FreightType.Water)));
        gym.Level.Step();
        Assert.Equal(State.Idle, trainer.State);
        Assert.Equal(0, trainer.Carrier.Count);
    }

    /// <summary>
    /// The trainer holds water in both cases. If the next machine asks for water it goes there; if
    /// it asks for protein the water is of no use and is dropped.
    /// </summary>
    [Theory]
    [InlineData(FreightType.Water, true)]
    [InlineData(FreightType.Protein, false)]
    public void A_trainer_whose_machine_was_served_takes_its_item_to_the_next_machine_asking_for_it_or_drops_it(FreightType nextAsks, bool retargets)
    {
        var gym = new Gym();
        var next = gym.Level.Machine("Bench press", new Vector3(-6, 0, 0), nextAsks, 0.3f, 2, FreightDestination.WeightLossGirl);
        var protein = gym.Level.Shelf(FreightType.Protein, new Vector3(0, 0, -6), 0.2f);
        gym.Brain.simulators.Add(next);
        // Protein needs a shelf of its own: a request that no provider can meet would hold the
        // trainers back, and the second case would then test something else.
        gym.Brain.ItemsProvider = new ItemFreightProvider[] { gym.Water, protein };
        gym.Level.Step();
        gym.AskingForItem(gym.Treadmill);
        // Both requests are in the list before the trainer is hired. The treadmill asked first and
        // is the one the trainer picks.
        gym.AskingForItem(next);
        var trainer = gym.Hire(new Vector3(0, 0, 3));
        gym.Level.StepUntil(() => trainer.State == State.MoveWithItem, 120, "the trainer has the water");
        Assert.Same(gym.Treadmill, trainer.Ai.TargetSimulator);
        var water = trainer.Carrier.Stack[0];

        // The player serves the treadmill first; another trainer waits idle for work.
        Assert.True(gym.Treadmill.PutFreight(gym.Level.Item(FreightType.Water)));
        // Hired after the first trainer, so it decides after it in the same frame, when the first
        // has already turned to the next machine.
        var other = gym.Hire(new Vector3(-6, 0, 6));
        gym.Level.Step();

        if (retargets)
        {
            Assert.Equal(State.MoveWithItem, trainer.State);
            Assert.Same(next, trainer.Ai.TargetSimulator);
            // Taken on: the idle trainer stepping after it in the same frame does not fetch for it too.
            Assert.False(gym.Brain.NeedHelpSimulators.Contains(next));
            Assert.Equal(State.Idle, other.State);
            Assert.Null(other.Ai.TargetSimulator);
            gym.Level.StepUntil(() => next.RequiredFreight == FreightType.Undefined, 300, "the water reaches the next machine");
            // The machine has used the item up, so its object is switched off. In the other case
            // dropping it must have the same result.
            Assert.False(((Item)water).GameObject.ActiveInHierarchy);
            Assert.Equal(State.Idle, other.State);
        }
        else
        {
            Assert.Equal(State.Idle, trainer.State);
            Assert.Equal(0, trainer.Carrier.Count);
            Assert.False(((Item)water).GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void A_trainer_that_turns_to_a_machine_it_already_stands_in_hands_the_item_over_within_reach()
    {
        var gym = new Gym();
        // A cooler right beside the machine, reached through the machine's volume: the trainer taking water
        // from it stands in that volume already, so it never walks into the machine.
        var cooler = gym.Level.Shelf(FreightType.Water, new Vector3(6, 0, 1.2f), 0.2f);
        // Replaces the shelf at Z 6, so the cooler beside the treadmill is the only place to fetch
        // water from.
        gym.Brain.ItemsProvider = new ItemFreightProvider[] { cooler };
        gym.Level.Step();
        gym.AskingForItem(gym.Treadmill);
        var trainer = gym.Hire(new Vector3(6, 0, -5));
        gym.Level.StepUntil(() => trainer.State == State.MoveWithItem, 120, "the trainer has the water");
        // Makes sure the case is the intended one: with the water in hand the trainer is already
        // within the reach of 1 m and has no walk to the machine left.
        Assert.True(Vector3.DistanceSquared(trainer.Position, gym.Treadmill.Transform.Position) <= 1f);

        gym.Level.StepUntil(() => gym.Treadmill.RequiredFreight == FreightType.Undefined, 120, "the water reaches the machine");
        Assert.Equal(0, trainer.Carrier.Count);
        // The item is handed over in one step; idle is only expected after the next.
        gym.Level.Step();
        Assert.Equal(State.Idle, trainer.State);
    }

    [Fact]
    public void A_machine_asking_for_an_item_no_provider_hands_out_holds_every_trainer_back_and_is_reported_once()
    {
        var gym = new Gym();
        var press = gym.Level.Machine("Bench press", new Vector3(-6, 0, 0), FreightType.Protein, 0.2f, 2, FreightDestination.GrowMass);
        // The press is listed with the brain, but the only shelf gives water, so its request for
        // protein cannot be met.
        gym.Brain.simulators.Add(press);
        gym.Level.Step();
        var boy = gym.Level.Occupy(press, gym.Boy);
        gym.Level.StepUntil(() => gym.Brain.NeedHelpSimulators.Contains(press), 60, "the press asks for protein");
        // The treadmill is free and fits the girl, so only the open request keeps the trainers
        // from taking her.
        var girl = gym.Waiting(gym.Girl, new Vector3(-3, 0, 3));
        var a = gym.Hire(Vector3.Zero);
        var b = gym.Hire(new Vector3(2, 0, 0));
        // Counted beforehand, so that earlier warnings do not matter. Two trainers meet the same
        // request over 60 steps, yet the count may rise by just one.
        int warningsBefore = gym.Level.World.Log.WarningCount;
        gym.Level.Step(60);

        Assert.Equal(State.Idle, a.State);
        Assert.Equal(State.Idle, b.State);
        Assert.True(gym.Brain.NeedHelpSimulators.Contains(press));
        Assert.True(gym.Brain.WaitingClients.Contains(girl));
        Assert.Equal(warningsBefore + 1, gym.Level.World.Log.WarningCount);
        Assert.Contains(gym.Level.World.Log.Entries, e => e.Message.Contains("no item provider for Protein"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shelf_still_switched_off_behind_its_zone_is_never_fetched_from(bool spareShelfOn)
    {
        // A cooler in a room not yet bought, listed before the hall's: a trainer sent there would wait by a
        // hidden shelf for good, with the request it took gone from the brain.
        var gym = new Gym();
        var hidden = gym.Level.Shelf(FreightType.Water, new Vector3(-6, 0, 6), 0.2f);
        // The hidden shelf comes first, so a search that took the first shelf with the right item
        // would choose it.
        gym.Brain.ItemsProvider = new ItemFreightProvider[] { hidden, gym.Water };
        gym.Level.Step();
        // Switched off only after the first step, so the shelf is one that has already been part
        // of the running level.
        hidden.GameObject.SetActive(false);
        if (!spareShelfOn) gym.Water.GameObject.SetActive(false);
        gym.AskingForItem(gym.Treadmill);
        var trainer = gym.Hire(new Vector3(0, 0, 3));
        gym.Level.Step();

        if (spareShelfOn)
        {
            Assert.Same(gym.Water, trainer.Ai.FreightProvider);
            gym.Level.StepUntil(() => gym.Treadmill.RequiredFreight == FreightType.Undefined, 300, "the water reaches the treadmill");
        }
        else
        {
            // Nothing to fetch from: the request waits in the brain for a shelf to come on, and the level is told.
            gym.Level.Step(30);
            Assert.Equal(State.Idle, trainer.State);
            Assert.True(gym.Brain.NeedHelpSimulators.Contains(gym.Treadmill));
            Assert.Contains(gym.Level.World.Log.Entries, e => e.Message.Contains("no item provider for Water"));
            // Nothing is asked of the trainer or the brain again: since the request was left in
            // the list, the trainer finds it by itself once a shelf is on.
            gym.Water.GameObject.SetActive(true);
            gym.Level.StepUntil(() => gym.Treadmill.RequiredFreight == FreightType.Undefined, 300, "the water reaches the treadmill once the cooler is on");
        }
    }
}
