/*
 * Checks the experience counter's level and fill, and where flying reward icons land, on a gym
 * built afresh for each case. Each test builds the standard gym without baking navigation, steps
 * the world once before giving a reward, then steps on until the effect can be read. Nothing moves
 * between steps, so time here is a count of frames of a sixtieth of a second.
 */
using Liftwell.Game.Level;
using RewardSystem;

namespace Liftwell.Game.Tests.Level;

/// <summary>The counters of the standard gym's HUD, as the player sees them from the first frame of a game.</summary>
public class HudCountersTests
{
    private const float Frame = 1f / 60;

    /// <summary>
    /// The rows imply that level 1 takes 10 experience and level 2 takes 20: a reward of 25 uses up
    /// 10, and the remaining 15 of 20 fill the line to 0.75.
    /// </summary>
    [Theory]
    [InlineData(5, "LEVEL 1", 0.5f, 0)]
    [InlineData(10, "LEVEL 2", 0f, 1)]
    [InlineData(25, "LEVEL 2", 0.75f, 1)]
    public void The_experience_counter_starts_at_level_1_and_levels_up_only_when_a_level_is_full(int reward, string level, float fill, int levelUps)
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { BakeNavigation = false });
        var exp = gym.Hud.Experience;
        var banner = exp.temp!.GameObject;
        world.Step(Frame);
        Assert.Equal("LEVEL 1", exp.levelLabel!.Text);

        exp.GetReward(new ExpReward { Exp = reward });
        int shows = 0;
        bool wasShown = banner.ActiveSelf;
        for (int f = 0; f < 60 * 5; f++)
        {
            world.Step(Frame);
            // Counts changes from hidden to shown, so a banner that stays up for many frames
            // counts once.
            if (banner.ActiveSelf && !wasShown) shows++;
            wasShown = banner.ActiveSelf;
        }

        Assert.Equal(level, exp.levelLabel.Text);
        Assert.Equal(fill, exp.fillLine!.FillAmount, 3);
        Assert.Equal(levelUps, shows);
        Assert.False(banner.ActiveSelf);
    }

    [Theory]
    [InlineData("coins")]
    [InlineData("followers")]
    [InlineData("experience")]
    public void A_reward_icon_lands_on_its_counter_icon(string counter)
    {
        var world = new World(seed: 1);
        var gym = StandardGym.Build(world, new GymOptions { BakeNavigation = false });
        world.Step(Frame);
        RewardCollector collector = counter switch
        {
            "coins" => gym.Hud.Coins,
            "followers" => gym.Hud.Followers,
            _ => gym.Hud.Experience,
        };
        RewardBase reward = counter == "experience" ? new ExpReward { Exp = 1 } : new CoinsReward { Count = 1 };
        // Polled after each frame; the count reaching 1 is taken as the moment of landing.
        Func<bool> counted = counter switch
        {
            "coins" => () => gym.Hud.Coins.CurrentCoins == 1,
            "followers" => () => gym.Hud.Followers.CurrentCoins == 1,
            _ => () => gym.Hud.Experience.CurrentExp == 1,
        };

        collector.GetRewardFrom(reward, gym.Player.Root.Transform.Position);
        Support.Frames.StepUntil(world, counted, 120, $"the {counter} reward lands");

        // A landed icon goes back to its pool where it landed.
        var icon = collector.container!.Transform.GetChild(0).GameObject.GetComponent<RectElement>()!;
        var landed = Centre(icon);
        var aimed = Centre(collector.destination!);
        Assert.True(Vector2.Distance(landed, aimed) < 2f, $"the {counter} icon landed at {landed}, the counter's icon is at {aimed}");
    }

    private static Vector2 Centre(RectElement rect)
    {
        var (topLeft, size) = rect.ScreenRect;
        // Centres are compared so that icons of different sizes can still match.
        return topLeft + size * 0.5f;
    }
}
