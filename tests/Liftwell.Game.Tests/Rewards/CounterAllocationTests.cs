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
        long holding = LeastAllocated(scene, windows: 2, frames: 4); // holding over the world points, the bar filling, the counters at rest

        scene.Step(5); // the hold ends, the flights begin
        long flying = LeastAllocated(scene, windows: 3, frames: 6);

        Assert.True(exp.IsFilling);
        Assert.Equal(2, RewardScene.IconsOut(coins) + RewardScene.IconsOut(followers));
        Assert.Equal((0L, 0L), (holding, flying));
    }

    /// <summary>
    /// The least bytes allocated in any of a few windows of frames: an allocation made every frame shows in
    /// all of them, while the runtime's own one-off work (code tiering up) shows in one at most.
    /// </summary>
    private static long LeastAllocated(RewardScene scene, int windows, int frames)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            scene.Step(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
