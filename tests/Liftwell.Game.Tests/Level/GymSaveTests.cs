/*
 * Takes a gym to a chosen state, saves its world to text and loads that text into a second world,
 * where a new gym is built and compared with the first. Reload does the second half for both
 * tests, and log entries above or below Info are gathered as the failure message.
 */
using Furniture;
using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.Level;

/// <summary>Saves the standard gym writes in states a game reaches, read back into a new gym.</summary>
public class GymSaveTests
{
    private const float Frame = 1f / 60;

    private static string Problems(World world) =>
        string.Join("\n", world.Log.Entries.Where(e => e.Level != Liftwell.Engine.Logging.LogLevel.Info).Select(e => e.Message));

    private static BuyRect Zone(Gym gym, string name) => gym.Zones.First(z => z.Name == "Zone " + name);

    private static (World world, Gym gym) Reload(string saved)
    {
        // The text is loaded before the gym is built and stepped, so the gym comes up in a world
        // that already holds the save.
        var world = new World(seed: 1);
        world.Saves.LoadFromText(saved, "test save");
        var gym = StandardGym.Build(world);
        world.Step(Frame, 10);
        return (world, gym);
    }

    [Fact]
    public void A_bought_room_with_one_machine_bought_and_one_half_paid_and_every_trainer_hired_comes_back_as_it_was()
    {
        var first = new World(seed: 1);
        var gym = StandardGym.Build(first, new GymOptions { StartingCash = 10_000 });
        first.Step(Frame, 10);
        // A price is what is still owed: 0 comes back as bought, while 7 must come back as 7 on a
        // zone still for sale.
        Zone(gym, "Boxing room").Price = 0;
        Zone(gym, "Punching bag 1").Price = 0;
        Zone(gym, "Punching bag 2").Price = 7;
        Zone(gym, "Hiring point").Price = 0;
        for (int i = 0; i < gym.HiringPoint.TrainerData.Length; i++) gym.HiringPoint.Buy(i);
        // The zones and trainers get two frames to act on the changes before the save is taken.
        first.Step(Frame, 2);
        var saved = first.Saves.SaveToText();

        var (second, again) = Reload(saved);

        Assert.True(Zone(again, "Punching bag 1").IsBought);
        Assert.True(again.Machines.First(m => m.plan.Name == "Punching bag 1").machine.GameObject.ActiveInHierarchy);
        Assert.Equal(7, Zone(again, "Punching bag 2").Price);
        var trainers = new List<AI.AI>();
        second.FindAll(trainers);
        Assert.Equal(again.HiringPoint.TrainerData.Length, trainers.Count);
        // Saving the reloaded game must give the same text, which also covers saved values not
        // asserted one by one above.
        Assert.Equal(saved, second.Saves.SaveToText());
        Assert.True(second.Log.ErrorCount == 0 && second.Log.WarningCount == 0, Problems(second));
    }

    [Theory]
    [InlineData(0, 25)]
    [InlineData(Cash.MaxStartingBalance, 25)]        // the largest balance a new game may start with, then notes earned on top
    [InlineData(Cash.MaxStartingBalance, 50_000_000)]
    public void A_balance_earned_from_any_starting_balance_comes_back_whole(int start, int earned)
    {
        var first = new World(seed: 1);
        var gym = StandardGym.Build(first, new GymOptions { StartingCash = start });
        first.Step(Frame, 2);
        gym.Wallet.Add(earned);
        var saved = first.Saves.SaveToText();

        var (second, again) = Reload(saved);

        Assert.Equal(start + earned, again.Wallet.Count);
        // A balance above the starting maximum is legitimate once earned, so loading it must not
        // log a warning either.
        Assert.True(second.Log.WarningCount == 0, Problems(second));
    }
}
