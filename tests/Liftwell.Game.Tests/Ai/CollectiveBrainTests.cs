/*
 * Checks which machines and clients a CollectiveBrain holds in IdleSimulators, NeedHelpSimulators
 * and WaitingClients as a simulated level plays out. Each test builds its own AiLevel, hands
 * machines to the brain when it is created and clients through Arrive, then advances time with
 * Step or StepUntil until a condition holds. The sets are read right after the triggering event,
 * sometimes without another step, so those checks also require the brain to react within the call
 * itself.
 */
using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Ai;

public class CollectiveBrainTests
{
    private static readonly Vector3 Far = new(15, 0, 15);

    /// <summary>
    /// Copies in enumeration order, so comparing the result with an array checks the order of the
    /// set as well as its content.
    /// </summary>
    private static List<T> Members<T>(BrainSet<T> set) where T : class
    {
        var list = new List<T>();
        foreach (var m in set) list.Add(m);
        return list;
    }

    [Fact]
    public void Machines_unlocked_at_start_are_idle_at_once_and_locked_ones_join_when_their_zone_unlocks_them()
    {
        var level = new AiLevel();
        var open = level.Machine("Treadmill", new Vector3(4, 0, 0), FreightType.Water, 1f, 3, FreightDestination.WeightLossGirl);
        var locked = level.LockedMachine("Bag", new Vector3(8, 0, 0), FreightType.BoxBelt, 1f, 3, FreightDestination.Boxing);
        var brain = level.Brain(Far, new[] { open, locked });
        level.Step();

        Assert.Equal(new[] { open }, Members(brain.IdleSimulators));

        // No step follows these two calls, so the machine has to join during them. It comes second
        // because the open one already holds the first position.
        locked.GameObject.SetActive(true);
        locked.Activate();
        Assert.Equal(new[] { open, locked }, Members(brain.IdleSimulators));
    }

    [Fact]
    public void A_client_waits_from_its_lobby_entry_until_it_is_picked_up_and_waits_again_once_dropped()
    {
        var level = new AiLevel();
        var brain = level.Brain(Far, Array.Empty<Simulator>());
        // The lobby lies at z = 3, between the client's start at z = 0 and its reception point at
        // z = 6, so the walk has to cross it.
        level.Lobby(new Vector3(0, 0, 3), new Vector3(4, 2, 1));
        var template = level.ClientTemplate("Girl", 0.2f, FreightDestination.WeightLossGirl);
        var client = level.Arrive(template, new Vector3(0, 0, 0), new Vector3(0, 0, 6), brain);
        level.StepUntil(() => brain.WaitingClients.Contains(client), 240, "the client walks into the lobby");

        // The player starts well off the client's path, so no pickup can end the waiting before
        // the test has seen it begin.
        var player = level.Carrier("Player", new Vector3(10, 0, 10));
        level.StepUntil(() => client.IsIdle && Vector3.Distance(client.Transform.Position, new Vector3(0, 0, 6)) < 0.3f, 240, "the client reaches its reception point");
        player.StandAt(client.Transform.Position);
        level.StepUntil(() => player.Trainer.Count == 1, 60, "the player takes the client");
        Assert.False(brain.WaitingClients.Contains(client));

        player.Trainer.DropStack();
        Assert.True(brain.WaitingClients.Contains(client));
    }

    [Fact]
    public void A_client_carried_through_the_lobby_does_not_wait_and_one_that_completed_is_no_longer_followed()
    {
        var level = new AiLevel();
        var brain = level.Brain(Far, Array.Empty<Simulator>());
        var template = level.ClientTemplate("Girl", 0.2f, FreightDestination.WeightLossGirl);
        var client = level.Arrive(template, new Vector3(0, 0, 0), new Vector3(0, 0, 0), brain);
        bool sawLobby = false;
        // Added before the counts are taken, so this handler is part of the lobby count and must
        // survive RemoveClient. That is why one less is expected below, not zero.
        client.LobbyEntered.Add(_ => sawLobby = true);
        int pickups = client.Pickup.Count, lobby = client.LobbyEntered.Count, drops = client.Dropped.Count, completed = client.Completed.Count;
        Assert.True(pickups > 0 && lobby > 0 && drops > 0 && completed > 0);

        var player = level.Carrier("Player", new Vector3(0, 0, 0));
        level.StepUntil(() => player.Trainer.Count == 1, 60, "the player takes the client");
        // The lobby is created only after the pickup, so the client can meet it only while
        // carried. Waiting for sawLobby proves that the event did fire, and that the brain left
        // the client out despite it.
        level.Lobby(new Vector3(0, 0, 3), new Vector3(4, 2, 1));
        player.StandAt(new Vector3(0, 0, 3));
        level.StepUntil(() => sawLobby, 30, "the carried client passes the lobby");
        Assert.False(brain.WaitingClients.Contains(client));

        // Exactly one handler must go from each of the four events. The drop that follows shows
        // the effect: it would make a followed client wait again, but this one stays out of the
        // set.
        brain.RemoveClient(client);
        Assert.Equal(pickups - 1, client.Pickup.Count);
        Assert.Equal(lobby - 1, client.LobbyEntered.Count);
        Assert.Equal(drops - 1, client.Dropped.Count);
        Assert.Equal(completed - 1, client.Completed.Count);
        player.Trainer.DropStack();
        Assert.False(brain.WaitingClients.Contains(client));
    }

    [Fact]
    public void A_machine_leaves_the_idle_ones_while_it_works_asks_for_help_and_is_idle_again_once_paid()
    {
        var level = new AiLevel();
        level.Wallet(0);
        var machine = level.Machine("Treadmill", new Vector3(4, 0, 0), FreightType.Water, 0.5f, 3, FreightDestination.WeightLossGirl);
        var brain = level.Brain(Far, new[] { machine });
        var template = level.ClientTemplate("Girl", 0.2f, FreightDestination.WeightLossGirl);
        var client = level.Arrive(template, new Vector3(0, 0, 0), new Vector3(0, 0, 0), brain);
        var player = level.Carrier("Player", new Vector3(0, 0, 0));
        level.StepUntil(() => player.Trainer.Count == 1, 60, "the player takes the client");

        player.StandAt(machine.Transform.Position);
        level.StepUntil(() => machine.IsUsing, 10, "the workout begins");
        Assert.Empty(Members(brain.IdleSimulators));

        // Asking for help does not make a working machine idle: it is in the help set and still
        // missing from the idle one.
        level.StepUntil(() => brain.NeedHelpSimulators.Contains(machine), 60, "the machine asks for water");
        Assert.Empty(Members(brain.IdleSimulators));

        // The item matches the FreightType.Water the machine was created with. Accepting it lets
        // the workout end, which moves the machine from the help set back to the idle one.
        var water = level.Item(FreightType.Water);
        Assert.True(machine.PutFreight(water));
        level.StepUntil(() => !machine.IsUsing, 10, "the machine pays");
        Assert.Equal(new[] { machine }, Members(brain.IdleSimulators));
        Assert.Empty(Members(brain.NeedHelpSimulators));
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    [Fact]
    public void A_machine_that_needs_no_item_asks_for_help_and_leaves_the_help_list_when_its_workout_completes()
    {
        var level = new AiLevel();
        level.Wallet(0);
        var machine = level.Machine("Mat", new Vector3(4, 0, 0), FreightType.Undefined, 0.3f, 2, FreightDestination.WeightLossGirl);
        var brain = level.Brain(Far, new[] { machine });
        level.Step();
        bool listedWhenAsking = false;
        // Membership is recorded inside the event, because the machine has left the help set again
        // by the time the workout completes. This relies on the brain having listed the machine
        // before this handler runs.
        machine.HelpRequested.Add(m => listedWhenAsking = brain.NeedHelpSimulators.Contains(m));
        bool paid = false;
        machine.Complete.Add((_, _) => paid = true);

        var template = level.ClientTemplate("Girl", 0.2f, FreightDestination.WeightLossGirl);
        // The client is created at the machine and put in directly, with no lobby, carrier or
        // Arrive, so only the machine's own events can change the brain's sets.
        var client = level.World.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        level.Step();
        Assert.True(machine.PutFreight(client));
        level.StepUntil(() => paid, 60, "the workout completes");

        Assert.True(listedWhenAsking);
        Assert.Empty(Members(brain.NeedHelpSimulators));
        Assert.Equal(new[] { machine }, Members(brain.IdleSimulators));
    }
}
