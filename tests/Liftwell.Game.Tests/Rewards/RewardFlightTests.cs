/*
 * Follows reward icons from a world point to their counter. GetRewardFrom takes an icon from the
 * counter's pool, places it over the point, holds it there and flies it to the destination, where
 * its reward is queued and counted and the icon goes back to the pool. The recording counter from
 * RewardScene notes events and counted rewards, so tests can check order and timing in frames.
 * Others break one piece, such as the camera, the destination or a duration, and check that no
 * icon stays out and later rewards still count.
 */
using Liftwell.Game.Tests.Support;
using RewardSystem;
using UI;

namespace Liftwell.Game.Tests.Rewards;

/// <summary>Reward icons: appear over the world point, hold, fly to the counter, and count in landing order.</summary>
public class RewardFlightTests
{
    private readonly RewardScene scene = new();
    private static readonly Vector3 Machine = new(2, 1, 3);

    private static CoinsReward Coins(int n) => new() { Count = n };

    [Fact]
    public void An_icon_holds_over_its_world_point_then_flies_to_the_counter_and_counts_on_landing()
    {
        var counter = scene.Recording();
        counter.GetRewardFrom(Coins(3), Machine);

        var icon = counter.ItemsPool!.Template;
        var flying = FindFlyingIcon(counter);
        var rect = flying.RectTransform;
        // Placed within the call, before any step, so the icon is not seen elsewhere for a frame.
        Assert.Equal(scene.ScreenOf(Machine), rect.ScreenPosition);
        Assert.True(flying.GameObject.ActiveSelf);
        Assert.Same(scene.Container.Transform, flying.Transform.Parent);

        // During the hold the icon stays over the world point, even as the camera moves.
        scene.Step(5);
        scene.Camera.Transform.Position += new Vector3(1.5f, 0, 0);
        scene.Step(10);
        // ScreenOf is evaluated again after the camera moved, so the expected point is a new one
        // that the icon must have followed.
        Assert.Equal(scene.ScreenOf(Machine).X, rect.ScreenPosition.X, 2);
        Assert.Empty(counter.Counted);

        // The 15 frames are the 5 and 10 already stepped during the hold.
        int landed = 15 + scene.StepUntil(() => counter.Counted.Count > 0, 40, "the icon lands");

        Assert.Equal(48, landed); // 0.4 s of hold and 0.4 s of flight
        Assert.Equal(scene.Destination.ScreenPosition.X, rect.ScreenPosition.X, 2);
        Assert.Equal(scene.Destination.ScreenPosition.Y, rect.ScreenPosition.Y, 2);
        Assert.False(flying.GameObject.ActiveSelf);
        Assert.Equal(1, counter.ItemsPool.InactiveCount);
        Assert.Equal(new[] { "appear coins 3", "taken", "taken" }, counter.Events);
        Assert.Equal(1f, flying.GetComponent<CanvasGroup>()!.Alpha); // its fade-in ran
        // The pool's template is copied, not flown itself.
        Assert.NotSame(icon, flying);
    }

    [Fact]
    public void Three_rewards_in_one_frame_fly_as_three_icons_and_count_in_landing_order()
    {
        var counter = scene.Recording();
        counter.GetRewardFrom(Coins(1), Machine);
        counter.GetRewardFrom(Coins(2), Machine + Vector3.UnitX);
        counter.GetRewardFrom(Coins(3), Machine - Vector3.UnitX);

        Assert.Equal(3, RewardScene.IconsOut(counter));
        // All three are out at once, so the pool has to grow to three icons.
        Assert.Equal(3, counter.ItemsPool!.Capacity);
        scene.StepUntil(() => counter.Counted.Count == 3, 60, "all three land");

        Assert.Equal(new[] { "coins 1", "coins 2", "coins 3" }, counter.Counted);
        Assert.Equal(0, RewardScene.IconsOut(counter));

        // The next flight reuses a stored icon.
        counter.GetRewardFrom(Coins(4), Machine);
        Assert.Equal(3, counter.ItemsPool.Capacity);
    }

    [Fact]
    public void Rewards_count_in_the_order_they_land_or_are_handed_over()
    {
        var counter = scene.Recording();
        counter.GetRewardFrom(Coins(1), Machine);
        scene.Step(10);
        counter.GetRewardFrom(Coins(2), Machine);
        scene.Step(5);
        counter.GetReward(new ExpReward { Exp = 9 });

        // The handed-over reward arrives in frame 15 and is counted at once, before both icons.
        // These started in frames 0 and 10 and land after 48 frames each, so the first one stays
        // ahead.
        Assert.Equal(new[] { "exp 9" }, counter.Counted);
        scene.StepUntil(() => counter.Counted.Count == 3, 60, "both icons land");
        Assert.Equal(new[] { "exp 9", "coins 1", "coins 2" }, counter.Counted);
    }

    [Fact]
    public void A_reward_handed_over_during_a_slow_pass_is_counted_after_it_by_the_same_loop()
    {
        var counter = scene.Recording();
        // A pass of 500 ms takes 30 frames, long enough to hand over a second reward while the
        // first is being counted.
        counter.PassMilliseconds = 500;
        counter.GetReward(Coins(1));
        Assert.True(counter.IsExecuting);
        scene.Step(6);

        counter.GetReward(Coins(2));

        Assert.Equal(new[] { "coins 1" }, counter.Counted);
        int frames = 6 + scene.StepUntil(() => counter.Counted.Count == 2, 40, "the second reward is counted");
        // The first pass ends in frame 30, measured from its start, and the second reward is
        // counted right then, not a pass later.
        Assert.Equal(30, frames);
        // The loop is now inside the second pass, which has its own 500 ms to run.
        Assert.True(counter.IsExecuting);
        Assert.Equal(2, counter.Passes);
        scene.StepUntil(() => !counter.IsExecuting, 40, "the loop ends");
        Assert.Equal(0, counter.QueuedCount);
    }

    [Fact]
    public void A_failing_pass_ends_the_loop_but_later_rewards_are_still_counted()
    {
        var counter = scene.Recording();
        counter.FailingPasses = 1;

        counter.GetReward(Coins(1));

        Assert.False(counter.IsExecuting);
        // The reward stays queued although its pass failed. The next GetReward starts a new loop,
        // which counts it first and then the new one.
        Assert.Equal(1, counter.QueuedCount);
        Assert.Contains(scene.World.Log.Entries, e => e.Exception?.Message == "counting broke");

        counter.GetReward(Coins(2));
        Assert.Equal(new[] { "coins 1", "coins 2" }, counter.Counted);
    }

    [Fact]
    public void A_collector_that_counts_nothing_reports_it_instead_of_spinning()
    {
        // The plain collector does not take anything out of its queue, so a loop that runs until
        // the queue is empty would never end.
        var counter = scene.World.CreateObject("Bare counter").AddComponent<RewardCollector>();

        counter.GetReward(Coins(1));
        counter.GetReward(Coins(2));

        Assert.False(counter.IsExecuting);
        // Both rewards are kept, not discarded, when the loop gives up.
        Assert.Equal(2, counter.QueuedCount);
        Assert.Contains(scene.World.Log.Entries, e => e.Message.Contains("'Bare counter'") && e.Message.Contains("counted none"));
    }

    [Fact]
    public void An_icon_without_attacher_or_activator_waits_where_it_was_placed_and_still_flies()
    {
        var counter = scene.Recording(scene.BareIcon);
        counter.GetRewardFrom(Coins(1), Machine);
        var rect = FindFlyingIcon(counter).RectTransform;
        var placed = rect.ScreenPosition;

        scene.Camera.Transform.Position += new Vector3(1.5f, 0, 0);
        scene.Step(20);
        // Nothing ties this icon to the world point, so it keeps its screen position when the
        // camera moves.
        Assert.Equal(placed, rect.ScreenPosition);

        scene.StepUntil(() => counter.Counted.Count == 1, 40, "the bare icon lands");
    }

    [Fact]
    public void Without_a_hold_the_flight_starts_at_once()
    {
        var icon = scene.World.CreateTemplate("Quick icon");
        icon.AddComponent<RectElement>();
        var attacher = icon.AddComponent<ToWorldAttacher>();
        var quick = icon.AddComponent<RewardItem>(i => { i.toWorldAttacher = attacher; i.moveDelay = 0f; });
        var counter = scene.Recording(quick);

        counter.GetRewardFrom(Coins(1), Machine);
        var flying = FindFlyingIcon(counter);
        var start = flying.RectTransform.ScreenPosition;
        scene.Step(2);

        // The attachment must be gone by now, or it would pull the icon back over the world point
        // while it flies.
        Assert.Null(flying.toWorldAttacher!.AttachedPosition);
        Assert.NotEqual(start, flying.RectTransform.ScreenPosition);
        int frames = 2 + scene.StepUntil(() => counter.Counted.Count == 1, 30, "the quick icon lands");
        // With no hold, just the flight of 0.4 s or 24 frames remains.
        Assert.Equal(24, frames);
    }

    [Fact]
    public void An_icon_landing_after_its_counter_went_away_counts_nothing_and_is_put_away()
    {
        var counter = scene.Recording();
        counter.GetRewardFrom(Coins(1), Machine);
        var flying = FindFlyingIcon(counter);
        // Frame 30 lies after the hold of 24 frames and before the landing at 48, so the counter
        // goes away in mid-flight.
        scene.Step(30);

        scene.World.Destroy(counter.GameObject);
        scene.Step(30);

        Assert.Empty(counter.Counted);
        // The icon's appearance is noted, but no "taken" follows, as nobody is left to receive the
        // reward.
        Assert.Equal(new[] { "appear coins 1" }, counter.Events);
        Assert.False(flying.GameObject.ActiveSelf);
        Assert.Equal(0, scene.World.Log.ErrorCount);
    }

    [Fact]
    public void A_flight_without_a_camera_fails_clearly_and_leaves_no_icon_on_screen()
    {
        scene.World.Interface.MainCamera = null;
        // With no main camera set and the scene's own one disabled, the world point cannot be
        // turned into a screen position.
        scene.Camera.Enabled = false;
        var counter = scene.Recording();

        counter.GetRewardFrom(Coins(1), Machine);

        // The failed flight is logged and does not throw to the caller, whereas a null reward is
        // refused with an exception in the call itself.
        Assert.Contains(scene.World.Log.Entries, e => e.Exception?.Message.Contains("no main camera") == true);
        Assert.Equal(0, RewardScene.IconsOut(counter));
        Assert.Throws<ArgumentNullException>(() => counter.GetRewardFrom(null!, Machine));
    }

    [Theory]
    [InlineData("destination", "no destination")]
    [InlineData("hold", "moveDelay -1")]
    [InlineData("flight", "moveDuration NaN")]
    public void A_flight_that_fails_after_taking_its_icon_puts_the_icon_back(string broken, string reason)
    {
        var counter = scene.Recording();
        counter.GetRewardFrom(Coins(1), Machine); // the first flight makes the pool; its icon is the one to break
        scene.StepUntil(() => counter.Counted.Count == 1, 60, "the first icon lands");
        var icon = counter.ItemsPool!;
        if (broken == "destination") counter.destination = null;
        if (broken == "hold") FindPooledIcon(counter).moveDelay = -1f;
        if (broken == "flight") FindPooledIcon(counter).moveDuration = float.NaN;

        // Three flights in one frame would normally need three icons. Capacity stays at 1 if each
        // failed flight returns its icon before the next one asks.
        for (int i = 0; i < 3; i++) counter.GetRewardFrom(Coins(1), Machine);
        scene.Step(60);

        Assert.Contains(scene.World.Log.Entries, e => e.Exception?.Message.Contains(reason) == true);
        Assert.Equal(0, RewardScene.IconsOut(counter)); // no stray icon left on screen
        Assert.Equal(1, icon.Capacity);                 // and no new icon made for each failed flight
    }

    [Fact]
    public void A_flight_of_an_icon_that_cannot_be_placed_puts_it_back()
    {
        var rectless = scene.World.CreateTemplate("Rectless icon").AddComponent<RewardItem>();
        var counter = scene.Recording(rectless);

        for (int i = 0; i < 3; i++) counter.GetRewardFrom(Coins(1), Machine);
        scene.Step(60);

        Assert.Contains(scene.World.Log.Entries, e => e.Exception?.Message.Contains("'Rectless icon' has no RectElement") == true);
        Assert.Equal(0, RewardScene.IconsOut(counter));
        // No earlier flight filled the pool here, so its one icon was made for the first failure
        // and reused by the next two.
        Assert.Equal(1, counter.ItemsPool!.Capacity);
    }

    /// <summary>
    /// Stored icons are inactive and have to be included in the search; the container as parent
    /// tells them from the template. Fails unless exactly one icon matches, so call it when the
    /// pool holds one.
    /// </summary>
    private static RewardItem FindPooledIcon(RewardCollector counter)
    {
        var found = new List<RewardItem>();
        counter.World.FindAll(found, includeInactive: true);
        return Assert.Single(found, i => i.Transform.Parent == counter.container!.Transform);
    }

    /// <summary>
    /// Expects exactly one active icon in the world, so it cannot be used while several are in
    /// flight.
    /// </summary>
    private static RewardItem FindFlyingIcon(RewardCollector counter)
    {
        var found = new List<RewardItem>();
        counter.World.FindAll(found);
        return Assert.Single(found, i => i.GameObject.ActiveInHierarchy);
    }
}
