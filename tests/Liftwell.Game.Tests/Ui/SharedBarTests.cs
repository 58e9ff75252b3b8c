using Liftwell.Game.Tests.Support;
using static Liftwell.Game.Tests.Support.CarrierLevel;

namespace Liftwell.Game.Tests.Ui;

/// <summary>
/// Two carriers taking from one shelf share its bar. When the first is done, the other must neither keep
/// writing into that bar nor give it back later: by then the pool may have lent it over another anchor.
/// It shows its own take over the shelf with the shelf's bar instead.
/// </summary>
public class SharedBarTests
{
    private readonly CarrierLevel level = new();

    [Fact]
    public void The_carrier_left_at_a_shared_shelf_never_touches_the_bar_lent_on_to_another_shelf()
    {
        var water = level.Shelf(FreightType.Water, Vector3.Zero, time: 1.5f);
        var protein = level.Shelf(FreightType.Protein, new Vector3(8, 0, 0), time: 3f);
        var first = level.Carrier("Player", new Vector3(0, 0, -6));
        var second = level.Carrier("Trainer 1", new Vector3(0, 0, 6));
        var third = level.Carrier("Trainer 2", new Vector3(8, 0, 6));
        // A bar in use elsewhere, so the shelves' takes are lent the one bar left in stock, in turn.
        level.Bars.Pop(level.World.CreateObject("Elsewhere").Transform);
        level.Step();

        first.StandAt(Vector3.Zero);
        level.Step(30);
        second.StandAt(new Vector3(0.3f, 0, 0));
        level.StepUntil(() => first.Trainer.Count == 1, 90, "the first carrier takes its water");
        first.StandAt(new Vector3(0, 0, -6));
        third.StandAt(new Vector3(8, 0, 0));
        level.Step();

        var proteinBar = level.World.BarOver(protein.Transform);
        Assert.NotNull(proteinBar);
        float proteinProgress = proteinBar.Progress;
        var waterBar = level.World.BarOver(water.Transform);
        Assert.NotNull(waterBar); // the second carrier's take still shows over the water
        Assert.NotSame(proteinBar, waterBar);
        level.StepUntil(() => second.Trainer.Count == 1, 60, "the second carrier takes its water");
        level.Step();

        // The protein take has run for less than its 3 s: its bar still stands over it, filled by it alone.
        Assert.Equal(0, third.Trainer.Count);
        Assert.Same(proteinBar, level.World.BarOver(protein.Transform));
        Assert.True(proteinBar.GameObject.ActiveInHierarchy);
        Assert.True(proteinBar.Progress > proteinProgress && proteinBar.Progress < 0.5f, $"protein bar at {proteinBar.Progress}");
        Assert.Null(level.World.BarOver(water.Transform));
        Assert.Equal(2, level.Bars.ActiveCount);
    }
}
