using Liftwell.Game.Tests.Support;
using RewardSystem;

namespace Liftwell.Game.Tests.Rewards;

/// <summary>Counters at rest, a filling bar and icons in flight cost no allocations per frame.</summary>
public class CounterAllocationTests
{
    [Fact]
    public void Steady_frames_with_counters_bars_and_flights_allocate_nothing()
    {
        var scene = new RewardScene();
        var coins = scene.Coins(out _);
        var followers = scene.Followers(out _);
        var exp = scene.Exp(out var parts);
        exp.fillSpeed = 0.05f; // the shown fill keeps following for the whole measurement
        coins.Set(120);
        followers.Set(3);
        exp.Set(2, 0, 20);
        scene.Step(3);

        exp.GetReward(new ExpReward { Exp = 15 });
        coins.GetRewardFrom(new CoinsReward { Count = 4 }, new Vector3(1, 0, 2));
        followers.GetRewardFrom(new CoinsReward { Count = 2 }, new Vector3(-1, 0, 2));
        scene.Step(14); // past the bar's pause and the icons' fade-in
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(8); // holding over the world points, the bar filling, the counters at rest
        long holding = GC.GetAllocatedBytesForCurrentThread() - before;

        scene.Step(5); // the hold ends, the flights begin
        before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(18); // flying
        long flying = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(exp.IsFilling);
        Assert.Equal(2, RewardScene.IconsOut(coins) + RewardScene.IconsOut(followers));
        Assert.Equal((0L, 0L), (holding, flying));
    }
}
