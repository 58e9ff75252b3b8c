/*
 * Drives a whole visit through a real carrier: the player object is moved from place to place, and
 * stepping the level lets its contact with the client, the machine and the shelf do the work. The
 * first test follows one client from reception to stack, machine, water delivery and entrance,
 * logging the callbacks in one list so that their order can be checked. The second hands a client
 * over by hand and then reports contacts from another carrier, which must change nothing.
 */
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Clients;

/// <summary>The road of one client with a real carrier walking into it, a machine and a shelf.</summary>
public class CarriedWorkoutTests
{
    /// <summary>
    /// Far from the reception, the machine and the shelf, so a carrier parked here touches none of
    /// them.
    /// </summary>
    private static readonly Vector3 Away = new(-12, 0, -12);
    private static readonly Vector3 Reception = new(0, 0, 0);
    private static readonly Vector3 MachineAt = new(6, 0, 6);
    private static readonly Vector3 ShelfAt = new(-6, 0, 6);
    private static readonly Vector3 Entrance = new(0, 0, -8);

    private readonly ClientsLevel level = new();

    [Fact]
    public void A_carrier_takes_a_waiting_client_sets_it_on_a_machine_brings_the_water_and_the_client_leaves_through_the_entrance()
    {
        // The volume is 1 deep around z = -8, while the client's way out lies at z = -10, so a
        // leaving client has to cross the volume before it gets there.
        level.Volume("Entrance", Entrance + new Vector3(0, 1, 0), new Vector3(4, 2, 1)).AddComponent<ClientSpawner>();
        var sim = level.Machine("Treadmill", MachineAt, FreightType.Water, 1f, 6, (FreightDestination.WeightLossGirl, level.BodyTemplate("Fit body")));
        level.Shelf(FreightType.Water, ShelfAt, 0.4f);
        var c = level.SpawnClient(level.ClientTemplate("Girl", FreightDestination.WeightLossGirl), Reception, Reception, goOut: Entrance + new Vector3(0, 0, -2), walk: false);
        var player = level.Carrier("Player", Away);
        var events = new List<string>();
        c.Client.Pickup.Add(_ => events.Add("Pickup"));
        c.Client.WorkOutBegin.Add(_ => events.Add("WorkOutBegin"));
        c.Client.Completed.Add(_ => events.Add("Completed"));
        sim.Begin.Add((_, _) => events.Add("Begin"));
        sim.HelpRequested.Add(_ => events.Add("HelpRequested"));
        sim.Complete.Add((_, _) => events.Add("Complete"));
        level.Step();

        // Standing in the client for its pick-up time (0.6 s) puts it on the stack.
        player.Transform.Position = Reception + new Vector3(0.3f, 0, 0);
        // The client must already stand still here, well before the pick-up time is over.
        level.Step(2);
        Assert.False(c.Client.Mover.Enabled);
        int frames = level.StepUntil(() => player.Count == 1, 60, "the client is on the stack");
        // At 60 frames a second 0.6 s is 36 frames. Two were stepped before the count began, which
        // leaves about 34.
        Assert.InRange(frames, 34, 40);
        Assert.Equal(new[] { "Pickup" }, events);
        Assert.False(c.Trigger.Enabled);

        // Walking into the machine hands the client over.
        player.Transform.Position = MachineAt;
        level.Step(2);
        Assert.Equal(0, player.Count);
        Assert.True(sim.IsUsing);
        Assert.Equal(new[] { "Pickup", "WorkOutBegin", "Begin" }, events);

        // Water fetched before the machine asks for it is refused and stays on the stack.
        player.Transform.Position = ShelfAt;
        level.StepUntil(() => player.Count == 1, 60, "the water is on the stack");
        player.Transform.Position = MachineAt;
        level.Step(2);
        Assert.Equal(1, player.Count);
        Assert.DoesNotContain("HelpRequested", events);

        level.StepUntil(() => sim.RequiredFreight == FreightType.Water, 90, "the machine asks for water");
        // The carrier is still standing at the machine with the water. Leaving and returning makes
        // a new entry, now that the carried type is the one asked for.
        player.Transform.Position = Away;
        level.Step(2);
        player.Transform.Position = MachineAt;
        level.Step(2);

        Assert.Equal(0, player.Count);
        Assert.False(sim.IsUsing);
        Assert.Equal("Complete", events[^1]);
        Assert.Equal(6, level.NotesOut);
        Assert.Equal("Fit body", c.Body.Name);

        level.StepUntil(() => events.Contains("Completed"), 60, "the client walks out");
        level.StepUntil(() => !c.Client.IsAlive(), 600, "the client ends at the entrance");
        Assert.Equal(new[] { "Pickup", "WorkOutBegin", "Begin", "HelpRequested", "Complete", "Completed" }, events);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    [Fact]
    public void A_carrier_touching_a_client_that_works_out_or_walks_out_neither_takes_it_nor_stops_it()
    {
        // With the Undefined type the workout finishes without a delivery, so no carrier has to
        // come back to the machine.
        var sim = level.Machine("Treadmill", MachineAt, FreightType.Undefined, 1f, 2, (FreightDestination.WeightLossGirl, level.BodyTemplate("Fit body")));
        var c = level.SpawnClient(level.ClientTemplate("Girl", FreightDestination.WeightLossGirl), Reception, Reception, walk: false);
        level.Step();
        level.Carry(c);
        Assert.True(sim.PutFreight(c.Client));

        // A second carrier reports the client's object though its pick-up volume is off.
        var trainer = level.Carrier("Trainer", Away);
        level.Step();
        // Called by hand, since a disabled volume would not report the contact itself.
        trainer.OnInteractiveEntered(c.Client.GameObject);
        level.Step(10);
        trainer.OnInteractiveExited(c.Client.GameObject);

        Assert.Equal(0, trainer.Count);
        // The client still hangs under the machine's container, so the contact did not move it to
        // the trainer's stack.
        Assert.Same(sim.container, c.Client.Transform.Parent);
        level.StepUntil(() => c.Client.IsDoneExercises, 120, "the client walks out");

        // And again on its way out: it keeps walking.
        trainer.OnInteractiveEntered(c.Client.GameObject);
        level.Step();
        Assert.True(c.Client.Mover.Enabled);
        // Vector3XZ sets the height to zero, so only the distance along the floor counts.
        level.StepUntil(() => Vector3.Distance(c.Client.Transform.Position.Vector3XZ(), c.Client.GoOutDestination) < 0.3f, 600, "the client reaches its way out");
        Assert.Equal(0, trainer.Count);
    }
}
