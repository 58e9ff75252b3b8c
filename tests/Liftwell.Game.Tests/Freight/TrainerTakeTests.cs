/*
 * The tests walk a carrier into a provider's volume and follow the take by its bar, its stack and
 * the shelf's Starts and Cancels counters. Entering starts the provider and shows the bar, the bar
 * fills over the load time, and the load reaches the stack one frame after the bar is full. One
 * visit may bring several loads but counts as a single start. The later tests use two shelves to
 * check that a take record used again brings nothing over from a cancelled or failed take.
 */
using Liftwell.Game.Tests.Support;
using static Liftwell.Game.Tests.Support.CarrierLevel;

namespace Liftwell.Game.Tests.Freight;

/// <summary>Taking loads from a provider by standing in its volume: timing, the bar, leaving early, limits and locks.</summary>
public class TrainerTakeTests
{
    private readonly CarrierLevel level = new();
    private static readonly Vector3 Away = new(6, 0, 0);

    [Fact]
    public void A_load_arrives_the_frame_after_the_bar_stood_full_over_the_provider()
    {
        var shelf = level.Shelf(FreightType.Water, Vector3.Zero, time: 1.5f);
        var carrier = level.Carrier("Player", Away);
        level.Step();

        carrier.StandAt(Vector3.Zero);
        level.Step();
        var bar = level.World.BarOver(shelf.Transform);
        Assert.NotNull(bar);
        Assert.Equal(new Vector3(0, 2, 0), bar.Attacher!.Offset);
        Assert.Same(TakeIcon, bar.ActionIcon!.Sprite);
        // The frame of entry already counts towards the load: at 60 frames a second the bar stands
        // at about 0.011 after it.
        Assert.Equal(Frame / 1.5f, bar.Progress, 4);
        Assert.Equal(1, shelf.Starts);

        // Starts at one because the entry frame has already filled part of the bar.
        int frames = 1;
        float previous = bar.Progress;
        while (bar.Progress < 1f)
        {
            Assert.Equal(0, carrier.Trainer.Count);
            level.Step();
            frames++;
            Assert.True(bar.Progress > previous, "the bar fills every frame");
            previous = bar.Progress;
            Assert.True(frames <= 92, "the bar fills within 1.5 s");
        }
        // 1.5 seconds at 60 frames a second make 90 frames; adding up float frame times can end
        // just below full, which costs one more.
        Assert.InRange(frames, 90, 91);
        Assert.Equal(0, carrier.Trainer.Count);

        level.Step();
        var item = Assert.Single(carrier.Trainer.Stack);
        Assert.Same(carrier.Container, item.transform.Parent);
        Assert.Equal(Vector3.Zero, item.transform.LocalPosition);
        Assert.Null(level.World.BarOver(shelf.Transform));
        Assert.Equal(0, level.Bars.ActiveCount);
        Assert.True(carrier.View.Bools["Freight"]);
    }

    [Fact]
    public void Leaving_before_the_load_time_takes_the_bar_away_and_tells_the_provider()
    {
        var shelf = level.Shelf(FreightType.Water, Vector3.Zero, time: 1.5f);
        var carrier = level.Carrier("Player", Away);
        var held = level.Item(FreightType.Protein);
        carrier.Trainer.Add(held);
        level.Step();

        carrier.StandAt(Vector3.Zero);
        // 60 of the 90 frames, so the carrier leaves with the bar two thirds full.
        level.Step(60);
        Assert.NotNull(level.World.BarOver(shelf.Transform));

        carrier.StandAt(Away);
        level.Step();
        Assert.Null(level.World.BarOver(shelf.Transform));
        Assert.Equal(1, shelf.Cancels);
        Assert.Same(held, Assert.Single(carrier.Trainer.Stack));

        // Runs far beyond the original load time: an abandoned take must neither deliver late nor
        // report a second cancel.
        level.Step(120);
        Assert.Same(held, Assert.Single(carrier.Trainer.Stack));
        Assert.Equal(1, shelf.Cancels);
    }

    [Theory]
    [InlineData(5, 3, 0, 3)]            // the limit ends the visit
    [InlineData(2, int.MaxValue, 0, 2)] // the provider's MaxCount ends it
    [InlineData(5, 3, 2, 3)]
    [InlineData(5, 3, 3, 4)]            // a full carrier still takes one: the limit is looked at after each load
    public void A_visit_takes_up_to_MaxCount_loads_and_stops_at_the_freight_limit(int maxCount, int limit, int held, int expected)
    {
        var shelf = level.Shelf(FreightType.Water, Vector3.Zero, time: 0.25f, maxCount);
        var carrier = level.Carrier("Player", Away, t => t.freightLimit = limit);
        // Protein mixes with water, so the held items count towards the limit without being
        // dropped. With two held and a limit of three, the first water ends the visit; with none
        // held, the third does.
        for (int i = 0; i < held; i++) carrier.Trainer.Add(level.Item(FreightType.Protein));
        level.Step();

        carrier.StandAt(Vector3.Zero);
        level.Step();
        Assert.Equal(held, carrier.Trainer.Count);
        level.StepUntil(() => level.World.BarOver(shelf.Transform) is null, 60 * maxCount, "the visit ends");
        // The carrier is still standing in the volume, and staying there must not start another
        // visit once this one has ended.
        level.Step(60);

        Assert.Equal(expected, carrier.Trainer.Count);
        Assert.Equal(1, shelf.Starts);
    }

    [Fact]
    public void Without_load_time_every_load_is_taken_inside_the_entry_and_leaving_changes_nothing()
    {
        var shelf = level.Shelf(FreightType.Water, Vector3.Zero, time: 1.5f, maxCount: 2);
        var carrier = level.Carrier("Player", Away, t => t.ignoreFreightLoadTime = true);
        level.Step();

        carrier.Trainer.OnInteractiveEntered(shelf.GameObject);
        // No frame has passed since the entry, so both loads were taken inside the call itself.
        Assert.Equal(2, carrier.Trainer.Count);
        Assert.Null(level.World.BarOver(shelf.Transform));
        Assert.Equal(new[] { 0f, 0.3f }, new[] { carrier.Trainer.Stack[0].transform.LocalPosition.Y, carrier.Trainer.Stack[1].transform.LocalPosition.Y });

        carrier.Trainer.OnInteractiveExited(shelf.GameObject);
        // The visit was complete before the exit, so there is no running take left to cancel.
        Assert.Equal(0, shelf.Cancels);
        Assert.Equal(2, carrier.Trainer.Count);
    }

    [Fact]
    public void A_carrier_locked_to_one_target_ignores_every_other_provider_and_machine()
    {
        var water = level.Shelf(FreightType.Water, Vector3.Zero, time: 0.2f);
        var protein = level.Shelf(FreightType.Protein, new Vector3(0, 0, 4), time: 0.2f);
        var machine = level.Machine("Treadmill", new Vector3(4, 0, 4), FreightDestination.WeightLossGirl);
        var client = level.ClientAt(level.ClientTemplate("Girl", 0.2f, FreightDestination.WeightLossGirl), new Vector3(-4, 0, 0));
        var carrier = level.Carrier("Trainer 1", Away);
        // The carrier's own object is neither a provider nor a machine, so with this lock nothing
        // in the scene is a permitted target.
        carrier.Trainer.LockedInteractive = carrier.Root;
        level.Step();

        carrier.StandAt(client.Client.Transform.Position);
        level.Step(30);
        carrier.StandAt(Vector3.Zero);
        level.Step(30);
        Assert.Equal(0, carrier.Trainer.Count);
        Assert.Equal(0, water.Starts);
        Assert.True(client.Provider.IsAvailable());

        // Locked to the protein shelf: the water shelf stays ignored, the protein shelf works.
        carrier.Trainer.LockedInteractive = protein.GameObject;
        // The carrier is still in the water shelf's volume when the lock changes. It steps out for
        // a frame so that its return is a fresh entry, judged under the new lock.
        carrier.StandAt(Away);
        level.Step();
        carrier.StandAt(Vector3.Zero);
        level.Step(30);
        Assert.Equal(0, water.Starts);
        carrier.StandAt(protein.Transform.Position);
        level.Step(30);
        Assert.Equal(FreightType.Protein, Assert.Single(carrier.Trainer.Stack).Type);

        // A carried client is not put on a machine the carrier is not locked to.
        carrier.Trainer.DropStack();
        carrier.Trainer.Add(client.Provider.GetFreight()!);
        carrier.StandAt(machine.Transform.Position);
        level.Step(5);
        Assert.False(machine.IsUsing);
        Assert.Equal(1, carrier.Trainer.Count);
    }

    [Fact]
    public void Take_records_are_reused_without_carrying_a_cancelled_take_into_the_next_one()
    {
        var water = level.Shelf(FreightType.Water, Vector3.Zero, time: 1f);
        var protein = level.Shelf(FreightType.Protein, new Vector3(3, 0, 0), time: 1f);
        var carrier = level.Carrier("Player", Away);
        level.Step();

        for (int round = 0; round < 3; round++)
        {
            // A take cut short at the cooler gives its record back; the shelf's take gets it next.
            carrier.StandAt(Vector3.Zero);
            level.Step(10);
            carrier.StandAt(Away);
            level.Step();
            Assert.Equal(round + 1, water.Cancels);
            Assert.Equal(0, level.Bars.ActiveCount);

            carrier.StandAt(new Vector3(3, 0, 0));
            level.Step();
            var bar = level.World.BarOver(protein.Transform);
            Assert.NotNull(bar);
            // A fresh one-second take stands at about 0.017 after its first frame, while one that
            // kept the ten frames from the cooler would be above 0.16.
            Assert.True(bar.Progress < 0.05f, $"round {round}: the new take starts its bar from empty, not at {bar.Progress}");
            // The cooler's exit, told again now, belongs to the old take only: the shelf's take goes on.
            carrier.Trainer.OnInteractiveExited(water.GameObject);
            Assert.Equal(0, protein.Cancels);
            // The stack is kept between rounds, so each round must add exactly one protein.
            level.StepUntil(() => carrier.Trainer.Count == round + 1, 70, $"round {round}: the protein is on the stack");
            Assert.Null(level.World.BarOver(water.Transform));
            Assert.Equal(0, level.Bars.ActiveCount);
        }
        Assert.All(carrier.Trainer.Stack, f => Assert.Equal(FreightType.Protein, f.Type));
    }

    [Fact]
    public void A_take_whose_load_fails_leaves_no_bar_standing_over_the_provider()
    {
        var broken = level.Shelf(FreightType.Water, Vector3.Zero, time: 0.2f);
        var carrier = level.Carrier("Player", Away);
        level.Step();
        broken.itemTemplate = null; // its load fails when it is handed over

        carrier.StandAt(Vector3.Zero);
        // The failure is logged while Step carries on, so the test waits for the error count
        // instead of catching an exception.
        level.StepUntil(() => level.World.Log.ErrorCount == 1, 30, "the failed load is reported");
        level.Step();
        Assert.Null(level.World.BarOver(broken.Transform));
        Assert.Equal(0, level.Bars.ActiveCount);
        Assert.Equal(0, carrier.Trainer.Count);
    }

    [Fact]
    public void A_take_that_failed_hands_its_record_on_without_its_provider_still_holding_it()
    {
        var broken = level.Shelf(FreightType.Water, Vector3.Zero, time: 0.2f);
        var protein = level.Shelf(FreightType.Protein, new Vector3(2, 0, 0), time: 1f);
        var carrier = level.Carrier("Player", Away);
        level.Step();
        broken.itemTemplate = null; // its load fails when it is handed over

        carrier.StandAt(Vector3.Zero);
        level.StepUntil(() => level.World.Log.ErrorCount == 1, 30, "the failed load is reported");
        // Between the two shelves, the carrier stands in both: the shelf's take starts on the record the failed take gave back.
        carrier.StandAt(new Vector3(1, 0, 0));
        level.Step();
        Assert.NotNull(level.World.BarOver(protein.Transform));

        // Leaving the broken shelf is not leaving the protein shelf: its take goes on.
        carrier.StandAt(new Vector3(2, 0, 0));
        level.StepUntil(() => carrier.Trainer.Count == 1, 70, "the protein is on the stack");
        Assert.Equal(0, protein.Cancels);
        Assert.Equal(FreightType.Protein, carrier.Trainer.Stack[0].Type);

        // Back at the broken shelf, a new take of it starts.
        carrier.StandAt(Vector3.Zero);
        level.Step();
        // The failed take was the first start. A second one shows that the failure did not leave
        // the shelf marked as still being taken from.
        Assert.Equal(2, broken.Starts);
    }
}
