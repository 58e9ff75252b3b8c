/*
 * Follows a client through the steps it takes itself: walking to reception, being frozen and
 * handed out, lying on a carrier, being dropped, and leaving after a workout. Most tests call the
 * pick-up provider and the client directly in the order a carrier would: StartPickup freezes,
 * GetFreight hands out, Take lays down, Drop sends back. Delays are measured in stepped frames, 60
 * to the second. Where callbacks or delayed steps could fail unseen, the world's error count is
 * checked as well.
 */
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Clients;

/// <summary>A client's own road: walking in, the lobby, being taken and dropped, its flags and volume.</summary>
public class ClientRoadTests
{
    /// <summary>
    /// The test framework builds a new instance for each test and each theory case, so the level
    /// and the template are not shared between them.
    /// </summary>
    private readonly ClientsLevel level = new();
    private readonly Client girl;

    public ClientRoadTests()
    {
        // Two destinations, of which the machines in these tests serve the first.
        girl = level.ClientTemplate("Girl", FreightDestination.WeightLossGirl, FreightDestination.Boxing);
    }

    [Fact]
    public void A_new_client_walks_to_its_reception_point_and_raises_LobbyEntered_only_for_a_volume_named_lobby()
    {
        // The client walks from z = -8 to 0 and so crosses both volumes. They differ only in the
        // case of the name, so the single entry expected below shows that the match is
        // case-sensitive.
        level.Volume("Lobby", new Vector3(0, 1, -2), new Vector3(6, 2, 1));
        level.Volume("lobby", new Vector3(0, 1, -4), new Vector3(6, 2, 1));
        var c = level.SpawnClient(girl, new Vector3(0, 0, -8), reception: Vector3.Zero);
        var entered = new List<Client>();
        c.Client.LobbyEntered.Add(entered.Add);

        Assert.True(c.Client.IsIdle);
        Assert.False(c.Client.IsDoneExercises);
        Assert.True(c.Trigger.Enabled);

        level.StepUntil(() => Vector3.Distance(c.Client.Transform.Position, Vector3.Zero) < 0.3f, 600, "the client reaches its reception point");

        Assert.Equal(new[] { c.Client }, entered);
        Assert.True(c.Client.Mover.Enabled);
        Assert.True(c.Client.IsIdle);
        Assert.True(c.Trigger.Enabled);
    }

    [Fact]
    public void A_client_is_handed_out_once_and_lies_still_on_its_carrier_until_dropped()
    {
        var c = level.SpawnClient(girl, new Vector3(2, 0, 2), reception: new Vector3(2, 0, 2), walk: false);
        var picked = new List<Client>();
        c.Client.Pickup.Add(picked.Add);
        level.Step();

        // Starting a pick-up only freezes the client. It stays available until GetFreight hands it
        // out, and a second call then gets null, so two carriers cannot both hold it.
        c.Provider.StartPickup();
        Assert.False(c.Client.Mover.Enabled);
        Assert.False(c.Agent.Enabled);

        Assert.True(c.Provider.IsAvailable());
        Assert.Same(c.Client, c.Provider.GetFreight());
        Assert.False(c.Provider.IsAvailable());
        Assert.Null(c.Provider.GetFreight());

        var stack = level.World.CreateObject("Stack").Transform;
        // Plays the carrier's part: the client goes under the stack, is set to its origin, and is
        // then told that it was taken.
        c.Client.Transform.SetParent(stack, worldPositionStays: true);
        c.Client.Transform.LocalPosition = Vector3.Zero;
        c.Client.Take();

        Assert.Equal("Laying", c.Body.Played);
        Assert.False(c.Client.Mover.Enabled);
        Assert.False(c.Trigger.Enabled);
        Assert.False(c.Client.IsIdle);
        Assert.Equal(new[] { c.Client }, picked);
        Assert.Equal(FreightType.DefaultClient, c.Client.Type);
        Assert.Equal(0.1f, c.Client.Size);

        // The carrier walks off with the client; it goes along, still lying.
        stack.Position = new Vector3(-4, 1.5f, 6);
        // Ten frames without drift show that neither the mover nor the agent pulls the client away
        // from its carrier.
        level.Step(10);
        Assert.Equal(new Vector3(-4, 1.5f, 6), c.Client.Transform.Position);
        Assert.Same(stack, c.Client.Transform.Parent);
    }

    [Fact]
    public void A_dropped_client_walks_back_to_its_own_reception_point_and_returns_its_volume_after_one_and_a_half_seconds()
    {
        var reception = new Vector3(2, 0, 2);
        var c = level.SpawnClient(girl, reception, reception, walk: false);
        level.Step();
        var stack = level.Carry(c);
        stack.Position = new Vector3(-3, 1.2f, 5);
        level.Step();
        var dropped = new List<Client>();
        c.Client.Dropped.Add(dropped.Add);

        c.Client.Drop();

        // No frame is stepped between Drop and these checks, so detaching, the idle pose and the
        // new destination must all take effect within the call.
        Assert.Null(c.Client.Transform.Parent);
        Assert.Equal(new Vector3(-3, 0, 5), c.Client.Transform.Position.Vector3XZ());
        Assert.Equal("Idle", c.Body.Played);
        Assert.True(c.Client.Mover.Enabled);
        Assert.True(c.Agent.Enabled);
        Assert.Equal(reception, c.Agent.Destination);
        Assert.True(c.Client.IsIdle);
        Assert.Equal(new[] { c.Client }, dropped);
        Assert.True(c.Provider.IsAvailable());
        // The client can be handed out again at once, but its volume stays off for a while, so a
        // carrier's contact cannot pick it up straight away.
        Assert.False(c.Trigger.Enabled);

        // 1.5 s is 90 frames. After 88 the volume must still be off, and it must come on within
        // the next few, for a total of 89 to 91.
        level.Step(88);
        Assert.False(c.Trigger.Enabled);
        int frames = level.StepUntil(() => c.Trigger.Enabled, 4, "the pick-up volume returns");
        Assert.InRange(88 + frames, 89, 91);

        level.StepUntil(() => Vector3.Distance(c.Client.Transform.Position.Vector3XZ(), reception) < 0.3f, 600, "the client is back at its reception point");
        Assert.Single(dropped);
        Assert.Same(c.Client, c.Provider.GetFreight());
    }

    [Fact]
    public void A_carrier_leaving_early_sends_the_client_walking_back_to_its_reception_point()
    {
        var reception = new Vector3(-2, 0, 3);
        var c = level.SpawnClient(girl, new Vector3(4, 0, 3), reception);
        // Twenty frames of walking leave the client somewhere between its start and its reception
        // point, so freezing it there can be told apart from having arrived.
        level.Step(20);

        c.Provider.StartPickup();
        var frozenAt = c.Client.Transform.Position;
        level.Step(20);
        Assert.Equal(frozenAt, c.Client.Transform.Position);

        c.Provider.PickupCanceled();

        Assert.True(c.Client.Mover.Enabled);
        // The destination is set again by the cancel, since the agent has to resume the walk it
        // was stopped in.
        Assert.Equal(reception, c.Agent.Destination);
        level.StepUntil(() => Vector3.Distance(c.Client.Transform.Position.Vector3XZ(), reception) < 0.3f, 600, "the client walks back");
        Assert.True(c.Client.IsIdle);
        Assert.True(c.Provider.IsAvailable());
    }

    [Fact]
    public void A_client_already_handed_out_is_neither_frozen_nor_sent_back_by_another_carrier()
    {
        var c = level.SpawnClient(girl, Vector3.Zero, new Vector3(3, 0, 3), walk: false);
        level.Step();
        var stack = level.Carry(c);

        // A second carrier stood in the volume at the same time; its take found the client gone and it walks off.
        c.Provider.PickupCanceled();
        Assert.False(c.Client.Mover.Enabled);
        Assert.Same(stack, c.Client.Transform.Parent);

        // A carrier brushing past the client on its way out does not freeze it.
        var machine = level.Machine("Mat", new Vector3(3, 0, 0), FreightType.Undefined, 0f, 0, (FreightDestination.WeightLossGirl, level.BodyTemplate("Calm body")));
        Assert.True(machine.PutFreight(c.Client));
        level.StepUntil(() => c.Client.IsDoneExercises, 60, "the client walks out");
        c.Provider.StartPickup();
        Assert.True(c.Client.Mover.Enabled);
        c.Provider.PickupCanceled();
        // Cancelling must leave the agent on its way out. The walk back to reception belongs only
        // to a client that is still waiting to be taken.
        Assert.Equal(c.Client.GoOutDestination, c.Agent.Destination);
    }

    [Fact]
    public void The_lobby_counts_every_entry_also_after_a_drop()
    {
        level.Volume("lobby", new Vector3(0, 1, 0), new Vector3(6, 2, 1));
        var c = level.SpawnClient(girl, new Vector3(0, 0, -3), reception: new Vector3(0, 0, 3));
        int entries = 0;
        c.Client.LobbyEntered.Add(_ => entries++);
        level.StepUntil(() => entries == 1, 300, "the client enters the lobby");
        // The lobby reaches from z = -0.5 to 0.5. Waiting for z > 2.5 makes sure the client has
        // left it before it is carried back, so the next crossing counts as a new entry.
        level.StepUntil(() => c.Client.Transform.Position.Z > 2.5f, 300, "the client walks past the lobby");

        var stack = level.Carry(c);
        // Dropping at z = -3 puts the lobby between the client and its reception point at z = 3
        // once more.
        stack.Position = new Vector3(0, 1.2f, -3);
        level.Step(5);
        c.Client.Drop();

        level.StepUntil(() => entries == 2, 300, "the dropped client walks through the lobby again");
    }

    [Fact]
    public void A_client_passes_spawner_volumes_unharmed_until_it_has_worked_out_and_then_ends_in_the_first_one()
    {
        // The entrance covers z from -4.5 to -3.5, between the start at -7 and the reception at 0.
        // The client therefore crosses it on the way in, when it must survive, and again on the
        // way out, when it must end there.
        level.Volume("Entrance", new Vector3(0, 1, -4), new Vector3(4, 2, 1)).AddComponent<ClientSpawner>();
        level.Volume("lobby", new Vector3(0, 1, -2), new Vector3(4, 2, 1));
        var machine = level.Machine("Mat", new Vector3(3, 0, 0), FreightType.Undefined, 0f, 0, (FreightDestination.WeightLossGirl, level.BodyTemplate("Calm body")));
        var c = level.SpawnClient(girl, new Vector3(0, 0, -7), reception: Vector3.Zero, goOut: new Vector3(0, 0, -7));
        int lobby = 0;
        c.Client.LobbyEntered.Add(_ => lobby++);

        level.StepUntil(() => Vector3.Distance(c.Client.Transform.Position.Vector3XZ(), Vector3.Zero) < 0.3f, 600, "the client walks in through the entrance");
        Assert.True(c.Client.IsAlive());
        Assert.Equal(1, lobby);

        level.Carry(c);
        Assert.True(machine.PutFreight(c.Client));
        level.StepUntil(() => c.Client.IsDoneExercises, 60, "the client walks out");

        float lastZ = 0f;
        level.StepUntil(() =>
        {
            // Tested before the position is read, so lastZ keeps the place of the last frame in
            // which the client was alive.
            if (!c.Client.IsAlive()) return true;
            lastZ = c.Client.Transform.Position.Z;
            return false;
        }, 600, "the client ends at the entrance");
        // The range is a little wider than the volume because contact begins at the client's edge,
        // not its centre. It ends well short of z = -7, so the volume stopped the client and not
        // its destination.
        Assert.InRange(lastZ, -4.8f, -3f);
        // One entry on the way in and one on the way out.
        Assert.Equal(2, lobby);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    [Fact]
    public void Every_list_of_the_client_runs_all_its_callbacks_even_when_one_fails()
    {
        var c = level.SpawnClient(girl, Vector3.Zero, Vector3.Zero, walk: false);
        level.Step();
        var heard = new List<string>();
        foreach (var (name, list) in new[] { ("Pickup", c.Client.Pickup), ("Dropped", c.Client.Dropped), ("WorkOutBegin", c.Client.WorkOutBegin) })
        {
            // The failing callback is added first, so the second is heard only if the list carries
            // on after an exception.
            list.Add(_ => throw new InvalidOperationException("follower broke"));
            list.Add(_ => heard.Add(name));
        }

        level.Carry(c);
        // Called without a machine, as only the callback list matters here.
        c.Client.StartWorkout();
        c.Client.Drop();

        Assert.Equal(new[] { "Pickup", "WorkOutBegin", "Dropped" }, heard);
        // One logged error for each of the three lists: the exceptions are reported, not
        // swallowed.
        Assert.Equal(3, level.World.Log.ErrorCount);
        // The drop has to finish its own work too, even though one of its followers threw.
        Assert.True(c.Client.IsIdle);
        Assert.True(c.Provider.IsAvailable());
    }

    [Fact]
    public void A_client_destroyed_while_its_volume_is_due_to_return_is_left_alone()
    {
        var c = level.SpawnClient(girl, Vector3.Zero, Vector3.Zero, walk: false);
        level.Step();
        level.Carry(c);
        c.Client.Drop();
        // Ten frames into the 90-frame delay, so the volume's return is still pending when the
        // client is destroyed. The 120 frames after that run well past the due time.
        level.Step(10);

        level.World.Destroy(c.Client.GameObject);
        level.Step(120);

        Assert.False(c.Client.IsAlive());
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData("dropped", 90)]
    [InlineData("paid", 48)]
    public void A_client_switched_off_and_on_again_while_a_delay_runs_still_takes_that_step_on_time(string step, int dueFrame)
    {
        var c = level.SpawnClient(girl, Vector3.Zero, Vector3.Zero, new Vector3(0, 0, -6), walk: false);
        level.Step();
        level.Carry(c);
        var completed = new List<Client>();
        c.Client.Completed.Add(completed.Add);
        if (step == "dropped") c.Client.Drop();
        else c.Client.CompleteExercises(level.BodyTemplate("Fit body"));
        Func<bool> taken = step == "dropped" ? () => c.Trigger.Enabled : () => c.Client.IsDoneExercises;

        level.Step(20);
        c.Client.GameObject.SetActive(false);
        // These ten frames must count towards the delay. If the clock stopped while the object was
        // off, the drop case would come due near frame 100 instead of 90.
        level.Step(10);
        c.Client.GameObject.SetActive(true);

        int frames = level.StepUntil(taken, 200, $"the {step} client's delayed step");
        // The 30 frames are the 20 before switching off and the 10 while off. For the paid case
        // about 18 more are left, since 30 + 18 = 48.
        Assert.InRange(30 + frames, dueFrame - 1, dueFrame + 1);
        if (step == "paid")
        {
            Assert.Equal(new[] { c.Client }, completed);
            Assert.True(c.Client.Mover.Enabled);
            Assert.Equal(new Vector3(0, 0, -6), c.Agent.Destination);
        }
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    [Theory]
    [InlineData(new[] { FreightDestination.GrowMass })]
    [InlineData(new[] { FreightDestination.Boxing, FreightDestination.WeightLossMan })]
    [InlineData(new FreightDestination[0])]
    public void Every_client_is_a_client_of_size_one_tenth_with_its_own_destinations(FreightDestination[] destinations)
    {
        // An empty destination list is valid as well: the client keeps it as it is, and its type
        // and size do not depend on it.
        var c = level.SpawnClient(level.ClientTemplate("Someone", destinations), Vector3.Zero, Vector3.Zero, walk: false);

        Assert.Equal(FreightType.DefaultClient, c.Client.Type);
        Assert.Equal(0.1f, c.Client.Size);
        Assert.Equal(destinations, c.Client.Destination);
        // Carriers and machines can handle a client through the interface, so both ways must lead
        // to the same transform.
        Assert.Same(c.Client.Transform, ((IFreightable)c.Client).transform);
    }
}
