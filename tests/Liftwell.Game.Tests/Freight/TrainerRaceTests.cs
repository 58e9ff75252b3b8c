/*
 * Each test runs on its own scene, because xUnit creates a new instance of the class, and so a new
 * level, for each case. Carriers start clear of the targets and one frame passes before they move,
 * so contact begins with a later StandAt and Step. Where the exact moment matters, or a report has
 * to be repeated, the tests call OnInteractiveEntered and OnInteractiveExited directly. Results
 * are read from the stacks, the client's parent and mover, and the bars still in use.
 */
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Freight;

/// <summary>
/// Two carriers after one client, carriers that vanish mid-take, and relays that report an object twice or
/// after its freight has gone: no client may be lost, duplicated or pulled off someone else's stack.
/// </summary>
public class TrainerRaceTests
{
    private readonly CarrierLevel level = new();
    private static readonly Vector3 Away = new(6, 0, 0);

    [Theory]
    [InlineData(0)] // in the same frame, before the slower carrier's take has noticed
    [InlineData(1)]
    [InlineData(30)]
    public void A_carrier_leaving_a_client_someone_else_took_leaves_it_on_that_stack(int framesBeforeLeaving)
    {
        var client = level.ClientAt(level.ClientTemplate("Girl", 1f, FreightDestination.WeightLossGirl), Vector3.Zero);
        var slow = level.Carrier("Player", Away);
        // Without load time this carrier takes the client inside the entry call, while the slow
        // carrier's bar is still filling.
        var fast = level.Carrier("Trainer 1", new Vector3(-6, 0, 0), t => t.ignoreFreightLoadTime = true);
        int dropped = 0;
        client.Client.Dropped.Add(_ => dropped++);
        level.Step();
        slow.StandAt(Vector3.Zero);
        level.Step(30);
        Assert.NotNull(level.World.BarOver(client.Client.Transform));

        fast.Trainer.OnInteractiveEntered(client.Client.GameObject);
        Assert.Same(client.Client, Assert.Single(fast.Trainer.Stack));
        // With 0 no frame runs between the fast take and the slow carrier's exit, so the exit
        // meets a take that still looks live.
        level.Step(framesBeforeLeaving);
        slow.Trainer.OnInteractiveExited(client.Client.GameObject);
        slow.StandAt(Away);
        level.Step(120);

        // A cancelled take normally sends its client walking back. Here the client already belongs
        // to the fast carrier, so parent, position, mover and idle state must stay as that stack
        // set them, and Dropped must not be raised.
        Assert.Same(fast.Container, client.Client.Transform.Parent);
        Assert.Equal(Vector3.Zero, client.Client.Transform.LocalPosition);
        Assert.False(client.Mover.Enabled);
        Assert.False(client.Client.IsIdle);
        Assert.Equal(0, dropped);
        Assert.Equal(0, slow.Trainer.Count);
        Assert.Null(level.World.BarOver(client.Client.Transform));
    }

    [Fact]
    public void Of_two_carriers_filling_their_bars_on_one_client_only_the_first_to_finish_gets_it()
    {
        var client = level.ClientAt(level.ClientTemplate("Girl", 1f, FreightDestination.WeightLossGirl), Vector3.Zero);
        var first = level.Carrier("Player", Away);
        var second = level.Carrier("Trainer 1", new Vector3(-6, 0, 0));
        level.Step();
        first.StandAt(Vector3.Zero);
        level.Step(20);
        // The second carrier joins 20 frames late. With a one-second load the first needs about 40
        // more frames and the second about 60, so the order of finishing is certain.
        second.StandAt(new Vector3(0.3f, 0, 0));

        level.StepUntil(() => first.Trainer.Count == 1, 70, "the first carrier takes the client");
        // These frames run well past the point where the second bar would have been full, so a
        // second take of the same client would show.
        level.Step(120);

        Assert.Equal(0, second.Trainer.Count);
        Assert.Same(first.Container, client.Client.Transform.Parent);
        Assert.Equal(0, level.Bars.ActiveCount);
    }

    [Fact]
    public void Leaving_a_client_before_the_take_completes_sends_it_back_to_its_reception_point()
    {
        var client = level.ClientAt(level.ClientTemplate("Girl", 1f, FreightDestination.WeightLossGirl), Vector3.Zero);
        // A point away from both the client and the carrier, so the destination checked below can
        // only come from ReceptionPosition.
        client.Client.ReceptionPosition = new Vector3(-3, 0, 2);
        var carrier = level.Carrier("Player", Away);
        level.Step();
        carrier.StandAt(Vector3.Zero);
        level.Step(10);
        Assert.False(client.Mover.Enabled); // it stands still while the bar fills

        carrier.StandAt(Away);
        level.Step();

        Assert.True(client.Walking);
        Assert.Equal(new Vector3(-3, 0, 2), client.Agent.Destination);
        Assert.True(client.Provider.IsAvailable());
        Assert.Null(level.World.BarOver(client.Client.Transform));
    }

    [Fact]
    public void A_carrier_switched_off_mid_take_gives_its_bar_back_and_lets_the_client_go()
    {
        var client = level.ClientAt(level.ClientTemplate("Girl", 1f, FreightDestination.WeightLossGirl), Vector3.Zero);
        var shelf = level.Shelf(FreightType.Water, new Vector3(0.5f, 0, 0), time: 1f);
        var carrier = level.Carrier("Trainer 1", Away);
        level.Step();
        // At x = 0.3 the carrier stands in the volumes of both the client at 0 and the shelf at
        // 0.5, so two takes run side by side, each with its own bar.
        carrier.StandAt(new Vector3(0.3f, 0, 0));
        level.Step(10);
        Assert.Equal(2, level.Bars.ActiveCount);

        // The carrier does not walk out here: both takes have to end because its object became
        // inactive. Exactly one cancel must reach the shelf, however many frames follow.
        carrier.Root.SetActive(false);
        level.Step(120);

        Assert.Equal(0, level.Bars.ActiveCount);
        Assert.Equal(1, shelf.Cancels);
        Assert.True(client.Walking);
        Assert.True(client.Provider.IsAvailable());
        Assert.Equal(0, carrier.Trainer.Count);
    }

    [Fact]
    public void A_carrier_whose_carrying_is_switched_off_takes_nothing_and_leaves_no_client_frozen()
    {
        var client = level.ClientAt(level.ClientTemplate("Girl", 1f, FreightDestination.WeightLossGirl), Vector3.Zero);
        var carrier = level.Carrier("Trainer 1", Away);
        level.Step();
        // Only the carrying component is off; the carrier's object stays active and still walks
        // into the client's volume.
        carrier.Trainer.Enabled = false;
        carrier.StandAt(new Vector3(0.3f, 0, 0));
        level.Step(10);
        Assert.Equal(0, level.Bars.ActiveCount);
        Assert.True(client.Mover.Enabled); // not held still for a take

        carrier.Root.SetActive(false);
        level.Step(120);
        Assert.True(client.Mover.Enabled);
        Assert.Equal(0, carrier.Trainer.Count);

        // The carrier has not moved since, so nothing but switching it on again can bring about
        // the contact that starts this take.
        carrier.Trainer.Enabled = true;
        carrier.Root.SetActive(true);
        level.StepUntil(() => carrier.Trainer.Count == 1, 90, "the carrier, switched on again, takes the client");
        Assert.Same(client.Client, carrier.Trainer.Stack[0]);
    }

    [Fact]
    public void Touching_a_client_on_a_machine_neither_freezes_it_nor_takes_the_machines_bar()
    {
        var client = level.ClientAt(level.ClientTemplate("Girl", 0.5f, FreightDestination.WeightLossGirl), new Vector3(-4, 0, 0));
        var machine = level.Machine("Treadmill", new Vector3(0, 0, 4), FreightDestination.WeightLossGirl);
        var player = level.Carrier("Player", Away);
        var trainer = level.Carrier("Trainer 1", new Vector3(-6, 0, 0));
        level.Step();
        // Add puts the client on the stack at once, with no load time and no bar, so the only bar
        // seen later is the machine's.
        player.Trainer.Add(client.Provider.GetFreight()!);
        player.StandAt(machine.Transform.Position);
        level.Step();
        Assert.True(machine.IsUsing);
        var workoutBar = level.World.BarOver(client.Client.Transform);
        Assert.NotNull(workoutBar);

        // A relay reporting the client's object though its pick-up volume is off (a second collider, say).
        trainer.Trainer.OnInteractiveEntered(client.Client.GameObject);
        level.Step(30);
        trainer.Trainer.OnInteractiveExited(client.Client.GameObject);
        level.Step();

        Assert.Same(workoutBar, level.World.BarOver(client.Client.Transform));
        // The sprite is checked as well as the bar object: a take that reused this same bar would
        // pass the first check but replace the workout icon.
        Assert.Same(CarrierLevel.WorkoutIcon, workoutBar.ActionIcon!.Sprite);
        Assert.True(workoutBar.Progress > 0.0005f);
        Assert.Same(machine.container, client.Client.Transform.Parent);
        Assert.Equal(0, trainer.Trainer.Count);
    }

    [Fact]
    public void A_provider_reported_twice_is_taken_from_once()
    {
        var shelf = level.Shelf(FreightType.Water, Vector3.Zero, time: 0.5f, maxCount: 2);
        var carrier = level.Carrier("Player", Away);
        level.Step();

        carrier.Trainer.OnInteractiveEntered(shelf.GameObject);
        level.Step(10);
        // The second report comes 10 frames into a visit of two half-second loads, about 60
        // frames. Treated as a new visit it would raise Starts to 2 and could bring more than two
        // loads.
        carrier.Trainer.OnInteractiveEntered(shelf.GameObject);
        level.Step(150);

        Assert.Equal(2, carrier.Trainer.Count);
        Assert.Equal(1, shelf.Starts);
        Assert.Equal(0, level.Bars.ActiveCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // switched off: its volume drops out of the carrier's contacts without an exit
    public void A_provider_destroyed_or_switched_off_mid_take_ends_the_take_quietly(bool destroyed)
    {
        var shelf = level.Shelf(FreightType.Water, Vector3.Zero, time: 1f);
        var carrier = level.Carrier("Player", Away);
        level.Step();
        carrier.StandAt(Vector3.Zero);
        level.Step(10);

        if (destroyed) level.World.Destroy(shelf.GameObject);
        else shelf.GameObject.SetActive(false);
        // About 50 of the 60 load frames were left, so after 90 a take that had kept running would
        // have tried to hand over its load.
        level.Step(90);

        Assert.Equal(0, carrier.Trainer.Count);
        Assert.Equal(0, level.Bars.ActiveCount);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }
}
