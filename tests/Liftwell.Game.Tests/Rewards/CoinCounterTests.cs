/*
 * Exercises the coins and followers counters on a RewardScene, which supplies a fresh counter and
 * its label for each test. A reward reaches a counter in two ways: GetReward hands it over and it
 * is counted within the call, while GetRewardFrom sends an icon that counts when it lands, so the
 * scene has to be stepped first. The remaining tests follow the label's pulse, which runs as a
 * tween after a follower lands.
 */
using Liftwell.Game.Tests.Support;
using RewardSystem;

namespace Liftwell.Game.Tests.Rewards;

/// <summary>The coins and followers counters of the heads-up display.</summary>
public class CoinCounterTests
{
    private readonly RewardScene scene = new();
    private static readonly Vector3 Machine = new(2, 1, 3);

    [Fact]
    public void A_coins_counter_counts_a_handed_over_reward_within_the_call()
    {
        var coins = scene.Coins(out var label);
        coins.Set(10);
        Assert.Equal("10", label.Text);

        coins.GetReward(new CoinsReward { Count = 5 });

        Assert.Equal(15, coins.CurrentCoins);
        Assert.Equal("15", label.Text);
    }

    [Fact]
    public void A_coins_counter_drops_what_is_not_coins_and_goes_on_counting()
    {
        var coins = scene.Coins(out var label);

        coins.GetReward(new ExpReward { Exp = 40 });
        // A negative count is still a coins reward and is added as it is: 0 - 3 gives -3. The
        // experience reward before it must leave the queue, or this one would wait behind it.
        coins.GetReward(new CoinsReward { Count = -3 });

        Assert.Equal(-3, coins.CurrentCoins);
        Assert.Equal("-3", label.Text);
        Assert.Equal(0, coins.QueuedCount);
        Assert.Single(scene.World.Log.Entries, e => e.Level == Liftwell.Engine.Logging.LogLevel.Warning && e.Message.Contains("ExpReward"));
    }

    [Fact]
    public void A_coins_counter_counts_flown_rewards_when_they_land()
    {
        var coins = scene.Coins(out var label);
        coins.GetRewardFrom(new CoinsReward { Count = 7 }, Machine);
        scene.Step(40);
        // After 40 frames, two thirds of a second, the icon is still on its way, so nothing may be
        // counted yet.
        Assert.Equal(0, coins.CurrentCoins);

        scene.StepUntil(() => coins.CurrentCoins == 7, 20, "the coins land");
        Assert.Equal("7", label.Text);
    }

    [Fact]
    public void Followers_in_flight_count_in_RealCoins_and_show_once_landed()
    {
        var followers = scene.Followers(out var label);
        followers.Set(100);

        followers.GetRewardFrom(new CoinsReward { Count = 5 }, Machine);
        followers.GetRewardFrom(new CoinsReward { Count = 5 }, Machine + Vector3.UnitX);

        Assert.Equal(100, followers.CurrentCoins);
        // RealCoins includes what is still in flight, 100 + 5 + 5 = 110, while CurrentCoins and
        // the label wait for the landings.
        Assert.Equal(110, followers.RealCoins);
        Assert.Equal("100", label.Text);
        scene.StepUntil(() => followers.CurrentCoins == 110, 60, "both followers land");
        Assert.Equal("110", label.Text);
        Assert.Equal(110, followers.RealCoins);
    }

    [Fact]
    public void A_landing_pulses_the_followers_label_and_it_returns_to_its_size()
    {
        var followers = scene.Followers(out var label, pulse: 0.3f);
        followers.GetRewardFrom(new CoinsReward { Count = 1 }, Machine);
        scene.StepUntil(() => followers.CurrentCoins == 1, 60, "the follower lands");

        scene.Step(9); // half of the pulse: the curve is at its top
        Assert.Equal(2f, label.Transform.LocalScale.X, 1);
        // 9 + 12 = 21 frames are 0.35 s, just past the pulse of 0.3 s or 18 frames.
        scene.Step(12);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        // A finished pulse must leave the tween list, not merely stop changing the scale.
        Assert.Equal(0, scene.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_second_landing_completes_the_running_pulse_before_starting_again()
    {
        var followers = scene.Followers(out var label, pulse: 0.3f);
        followers.GetReward(new CoinsReward { Count = 1 });
        scene.Step(9);
        // Proves that the first pulse is still well under way; otherwise the second landing would
        // have nothing to complete.
        Assert.True(label.Transform.LocalScale.X > 1.5f);

        followers.GetReward(new CoinsReward { Count = 1 });

        // The first pulse jumped to its end (the starting size) and a new one runs from there.
        Assert.Equal(1, scene.World.Tweens.ActiveCount);
        // Twenty frames outlast a whole new pulse of 18. Had the second pulse started from the
        // swollen size, the label would not come back to one.
        scene.Step(20);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        Assert.Equal(2, followers.CurrentCoins);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_pulse_that_cannot_run_is_reported_and_the_followers_are_still_counted(float pulse)
    {
        var followers = scene.Followers(out var label, pulse);

        followers.GetRewardFrom(new CoinsReward { Count = 5 }, Machine);
        followers.GetRewardFrom(new CoinsReward { Count = 2 }, Machine);
        // Waits for the icons rather than the count, so it also shows that a failing pulse does
        // not keep a landed icon on screen.
        scene.StepUntil(() => RewardScene.IconsOut(followers) == 0, 90, "the icons are put away");
        followers.GetReward(new CoinsReward { Count = 1 });

        // 5 + 2 from the flights and 1 handed over make 8, so no landing was lost to the unusable
        // pulse.
        Assert.Equal(8, followers.CurrentCoins);
        Assert.Equal("8", label.Text);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
        // Several landings meet the same bad duration, yet a single error is expected: the counter
        // reports it once and does not flood the log.
        var error = Assert.Single(scene.World.Log.Entries, e => e.Level == Liftwell.Engine.Logging.LogLevel.Error);
        Assert.Contains("'Followers counter'", error.Message);
        Assert.Contains("labelScaleDuration", error.Message);
    }

    [Fact]
    public void An_unchanged_count_does_not_rewrite_the_label()
    {
        var coins = scene.Coins(out var label);
        coins.Set(4);
        var text = label.Text;

        coins.GetReward(new CoinsReward { Count = 0 });
        // Adding 0 and setting 4 again are two different ways to arrive at the same count, and
        // neither may touch the label.
        coins.Set(4);

        Assert.Same(text, label.Text);
    }
}
