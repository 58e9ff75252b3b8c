/*
 * Drives a whole game session with simulated key presses to show that the development keys pay out
 * when the Dev option is set and stay dead without it. Each test starts a session, steps its world
 * by hand, taps keys through the world's input and then reads the wallet and the hud counters.
 */
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Input;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Game;

public class DevelopmentKeysTests
{
    private static void Tap(World world, Key key)
    {
        // The key is down for exactly one step; the release is set afterwards, so the next step is
        // the first to run with it up.
        world.Input.SetKey(key, true);
        world.Step(GameFixtures.Frame);
        world.Input.SetKey(key, false);
    }

    private static void StepUntil(World world, Func<bool> done, int maxFrames = 300)
    {
        // The condition is checked before each step, so none runs if it already holds, and the
        // assert still accepts success on the last one.
        for (int i = 0; i < maxFrames && !done(); i++) world.Step(GameFixtures.Frame);
        Assert.True(done(), $"not done within {maxFrames} frames");
    }

    [Fact]
    public void With_dev_C_gives_cash_and_the_digit_keys_fly_rewards_to_their_counters()
    {
        var session = GameFixtures.Start(options: new GameOptions { Dev = true });
        var world = session.World;
        var hud = session.Gym.Hud;
        world.Step(GameFixtures.Frame, 5);

        Tap(world, Key.C);
        Assert.Equal(DevelopmentKeys.FreeCash, session.Gym.Wallet.Count);

        Tap(world, Key.Digit1);
        Tap(world, Key.Digit2);
        Tap(world, Key.Digit3);
        // Rewards arrive over several frames, and all three exact totals must hold together.
        StepUntil(world, () => hud.Coins.CurrentCoins == DevelopmentKeys.CoinsPerPress
            && hud.Followers.RealCoins == DevelopmentKeys.FollowersPerPress
            && hud.Experience.CurrentExp == DevelopmentKeys.ExperiencePerPress);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Without_dev_the_keys_do_nothing()
    {
        var session = GameFixtures.Start();
        var world = session.World;
        world.Step(GameFixtures.Frame, 5);
        Tap(world, Key.C);
        Tap(world, Key.Digit1);
        // Leaves time for a reward to land, so a zero is not just an early reading.
        world.Step(GameFixtures.Frame, 120);
        Assert.Equal(0, session.Gym.Wallet.Count);
        Assert.Equal(0, session.Gym.Hud.Coins.CurrentCoins);
        Assert.Null(world.FindObject("Development keys"));
    }
}
