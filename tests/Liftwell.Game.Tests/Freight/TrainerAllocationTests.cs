/*
 * Measures the bytes allocated over 30 frames by one carrier standing between two shelves, after
 * 30 warm-up frames; with 100-second loads both bars stay far from full, so no load arrives while
 * measuring.
 */
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Freight;

public class TrainerAllocationTests
{
    [Fact]
    public void A_carrier_filling_its_take_bars_allocates_nothing_per_frame()
    {
        var level = new CarrierLevel();
        var shelf = level.Shelf(FreightType.Water, Vector3.Zero, time: 100f);
        var other = level.Shelf(FreightType.Protein, new Vector3(0.9f, 0, 0), time: 100f);
        var carrier = level.Carrier("Player", new Vector3(0.45f, 0, 0));
        level.Step(30);
        Assert.Equal(2, level.Bars.ActiveCount);

        long allocated = Allocations.LeastBytes(() => level.Step(30));

        Assert.Equal(0, allocated);
        Assert.Equal(0, carrier.Trainer.Count);
    }
}
