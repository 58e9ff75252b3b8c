/*
 * Measures HUD elements as screen rectangles and checks that they stay apart, stay on screen and
 * return to place when the window size changes. Each test builds a standard gym, sets the
 * interface's screen size and steps the world before reading any rectangle. The first class
 * compares whole panels and follows a reward icon to a counter that has moved, while the second
 * compares a counter's number box with the icon to its right.
 */
using Liftwell.Game.Level;
using Liftwell.Game.Tests.Support;
using RewardSystem;

namespace Liftwell.Game.Tests.Level;

/// <summary>The cash panel, the counters panel and the level-up element of the standard gym's HUD at any window size.</summary>
public class HudTopBarLayoutTests
{
    /// <summary>
    /// Turns a top-left corner and a size into two corners, the form Overlap and the screen bounds
    /// check work on. Y grows downwards, so Min is the top left and Max the bottom right.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Box(RectElement rect)
    {
        var (topLeft, size) = rect.ScreenRect;
        return (topLeft, topLeft + size);
    }

    /// <summary>
    /// Two boxes overlap only if their ranges cross on both axes. The comparisons are strict, so
    /// boxes that merely share an edge pass: x ranges 0 to 100 and 100 to 200 do not overlap.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

    /// <summary>
    /// The panel is reached as the direct parent of the cash label, as the counters panel is from
    /// the coins counter. Putting another object between them in the HUD would make these tests
    /// measure that object instead.
    /// </summary>
    private static RectElement CashPanel(Gym gym) => gym.Hud.CashLabel.Transform.Parent!.GameObject.GetComponent<RectElement>()!;
    private static RectElement CountersPanel(Gym gym) => gym.Hud.Coins.Transform.Parent!.GameObject.GetComponent<RectElement>()!;
    private static RectElement LevelUp(Gym gym) => gym.Hud.Experience.temp!.GameObject.GetComponent<RectElement>()!;

    /// <summary>
    /// The sizes run from very wide and low to narrow and tall, so both the horizontal and the
    /// vertical room run short in some case.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 400)]
    [InlineData(360, 640)]
    [InlineData(390, 844)]
    [InlineData(320, 1000)]
    public void The_top_panels_and_the_level_up_element_never_cover_each_other(int width, int height)
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { BakeNavigation = false });
        world.Interface.ScreenSize = new Vector2(width, height);
        world.Step(Frames.Frame);
        // Called on the frame loop, as the game calls it, so the activator's awaits come back to the world.
        FrameLoop.Call(world, gym.Hud.Experience.temp!.Activate);
        // The level-up element's bounce has settled.
        for (int f = 0; f < 60; f++) world.Step(Frames.Frame);

        var cash = Box(CashPanel(gym));
        var counters = Box(CountersPanel(gym));
        var levelUp = Box(LevelUp(gym));
        Assert.False(Overlap(cash, counters), $"at {width}x{height} the cash panel {cash} and the counters panel {counters} overlap");
        Assert.False(Overlap(levelUp, counters), $"at {width}x{height} the level-up element {levelUp} covers the counters panel {counters}");
        Assert.False(Overlap(levelUp, cash), $"at {width}x{height} the level-up element {levelUp} covers the cash panel {cash}");
        // Touching the screen's edge is allowed. The level-up element is checked along with the
        // panels, so moving it clear of them by pushing it off screen fails too.
        foreach (var (name, box) in new[] { ("cash", cash), ("counters", counters), ("level-up", levelUp) })
            Assert.True(box.Min.X >= 0 && box.Max.X <= width && box.Min.Y >= 0 && box.Max.Y <= height, $"at {width}x{height} the {name} panel {box} leaves the screen");
    }

    [Fact]
    public void A_window_made_narrow_and_wide_again_puts_the_counters_back_beside_the_cash_and_rewards_still_land_on_them()
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { BakeNavigation = false });
        world.Interface.ScreenSize = new Vector2(1280, 720);
        world.Step(Frames.Frame);
        // Kept as the reference for the last step, where the same window size must give the same
        // position.
        var wide = Box(CountersPanel(gym));

        world.Interface.ScreenSize = new Vector2(390, 844);
        world.Step(Frames.Frame);
        var cash = Box(CashPanel(gym));
        Assert.False(Overlap(cash, Box(CountersPanel(gym))));

        // Sent while the window is still narrow, so the icon has to aim at the counter's new place
        // and not at the one it had in the wide window.
        gym.Hud.Coins.GetRewardFrom(new CoinsReward { Count = 1 }, gym.Player.Root.Transform.Position);
        Frames.StepUntil(world, () => gym.Hud.Coins.CurrentCoins == 1, 120, "the coins reward lands");
        var icon = gym.Hud.Coins.container!.Transform.GetChild(0).GameObject.GetComponent<RectElement>()!;
        var (iconTopLeft, iconSize) = icon.ScreenRect;
        var (aimTopLeft, aimSize) = gym.Hud.Coins.destination!.ScreenRect;
        // Compares the centres of the two icons and allows a gap of less than 2, as the landing
        // need not be exact.
        Assert.True(Vector2.Distance(iconTopLeft + iconSize * 0.5f, aimTopLeft + aimSize * 0.5f) < 2f, "the coins icon lands on the moved counter");

        world.Interface.ScreenSize = new Vector2(1280, 720);
        world.Step(Frames.Frame);
        var back = Box(CountersPanel(gym));
        // Equal to two decimals, since the position is worked out again in floating point. Only
        // the top-left corner is compared.
        Assert.Equal(wide.Min.X, back.Min.X, 2);
        Assert.Equal(wide.Min.Y, back.Min.Y, 2);
    }
}

/// <summary>The numbers of the counters panel, which shrink to fill their boxes when they grow long.</summary>
public class HudCounterNumbersTests
{
    private static RectElement IconOf(RewardCollector collector) => collector.destination!;
    private static RectElement LabelOf(TextLabel label) => label.GameObject.GetComponent<RectElement>()!;

    /// <summary>
    /// Each row pairs a counter with the one expected directly to its right; a change in the order
    /// of the counters has to be followed here.
    /// </summary>
    [Theory]
    [InlineData("coins", "followers")]
    [InlineData("followers", "experience")]
    public void A_long_number_stays_clear_of_the_next_counters_icon(string counter, string next)
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { BakeNavigation = false });
        world.Interface.ScreenSize = new Vector2(1280, 720);
        world.Step(Frames.Frame);
        var label = counter == "coins" ? gym.Hud.Coins.label! : gym.Hud.Followers.label!;
        RewardCollector nextCollector = next == "followers" ? gym.Hud.Followers : gym.Hud.Experience;

        var (labelTopLeft, labelSize) = LabelOf(label).ScreenRect;
        var (iconTopLeft, _) = IconOf(nextCollector).ScreenRect;
        // The right edge of the label's rectangle, not of its drawn text; the test sets no number
        // itself. The edge must lie strictly left of the next icon, so touching it fails.
        float labelRight = labelTopLeft.X + labelSize.X;
        Assert.True(labelRight < iconTopLeft.X, $"the {counter} number's box ends at x {labelRight}, over the {next} icon, which starts at x {iconTopLeft.X}");
    }
}
