/*
 * Drives the hiring window by clicks on its rows and checks what the rows show, what the wallet
 * holds and how many trainers exist afterwards. Each test builds its own Gym, which puts a wallet,
 * a hiring point and a window into one level and steps it once. Open hands the point's entries and
 * its Buy method to the window, so a click on a row ends in the hiring point, which takes the cash
 * and adds the trainer. Two tests also pass hand-made entries with an empty callback, to look at
 * the rows without buying.
 */
using AI;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Ai;

/// <summary>The hiring window and its rows, clicked on the interface layer.</summary>
public class HiringWindowTests
{
    private sealed class Gym
    {
        public readonly AiLevel Level = new();
        public readonly Cash Wallet;
        public readonly TrainersSpawner Point;
        public readonly WindowParts Window;

        /// <summary>
        /// The prices decide how many entries the hiring point offers, while the row count is set
        /// separately, so a test can make the two differ.
        /// </summary>
        public Gym(int cash, int[] prices, int rows)
        {
            Wallet = Level.Wallet(cash);
            var brain = Level.Brain(new Vector3(-6, 0, 6), Array.Empty<Simulator>());
            Point = Level.HiringPoint(new Vector3(3, 0, -2), Level.TrainerTemplate(), brain, prices);
            Window = Level.Window(rows);
            Level.Step();
        }

        public void Open() => Window.Window.Show(Point.TrainerData, Point.Buy);

        /// <summary>Row by row: "buy" (button shown), "lock" (lock icon shown) or "-" (neither: hired).</summary>
        public string Rows() => string.Join(" ", Array.ConvertAll(Window.Rows, r =>
            r.BuyShown && !r.LockShown ? "buy" : r.LockShown && !r.BuyShown ? "lock" : !r.BuyShown ? "-" : "both"));

        public void ClickBuy(int row)
        {
            Level.Click(Window.Rows[row].Buy);
            Level.Step();
        }
    }

    [Fact]
    public void Rows_unlock_one_after_another_and_a_purchase_hires_closes_the_window_and_moves_the_unlock_on()
    {
        var gym = new Gym(cash: 1000, prices: new[] { 100, 200, 300 }, rows: 3);
        gym.Open();

        Assert.True(gym.Window.Open);
        Assert.Equal("buy lock lock", gym.Rows());
        Assert.Equal(new[] { "Trainer 1", "Trainer 2", "Trainer 3" }, Array.ConvertAll(gym.Window.Rows, r => r.Label.Text));
        Assert.Equal(new[] { "100 <sprite index=0>", "200 <sprite index=0>", "300 <sprite index=0>" }, Array.ConvertAll(gym.Window.Rows, r => r.PriceLabel.Text));
        gym.Level.Step();

        gym.ClickBuy(0);

        Assert.False(gym.Window.Open);
        Assert.Equal(900, gym.Wallet.Count);
        Assert.Single(gym.Level.Trainers());
        Assert.Equal(1, gym.Point.state.BoughtCount);

        // Showing the entries again reads the new state: the first is bought and shows neither
        // icon nor button, which in turn opens the second.
        gym.Open();
        Assert.Equal("- buy lock", gym.Rows());
    }

    [Fact]
    public void A_buy_button_is_shown_but_dead_while_the_wallet_is_short_and_comes_alive_in_the_frame_it_covers_the_price()
    {
        var gym = new Gym(cash: 60, prices: new[] { 100 }, rows: 1);
        gym.Open();
        gym.Level.Step();
        var buy = gym.Window.Rows[0].Buy;

        Assert.True(gym.Window.Rows[0].BuyShown);
        Assert.False(buy.Interactable);
        // The click on the dead button and the direct call below it must both leave the window
        // open, the cash at 60 and the gym without trainers.
        gym.ClickBuy(0);
        gym.Window.Rows[0].Item.OnBuyClick(); // a click that reaches the row anyway checks the wallet again
        Assert.True(gym.Window.Open);
        Assert.Equal(60, gym.Wallet.Count);
        Assert.Empty(gym.Level.Trainers());

        // 60 + 40 meets the price of 100 exactly, so an equal balance is enough and the purchase
        // leaves 0.
        gym.Wallet.Add(40);
        gym.Level.Step();
        Assert.True(buy.Interactable);
        gym.ClickBuy(0);
        Assert.Equal(0, gym.Wallet.Count);
        Assert.Single(gym.Level.Trainers());
    }

    [Fact]
    public void Entries_beyond_the_rows_are_never_shown_and_rows_beyond_the_entries_keep_what_they_showed()
    {
        var gym = new Gym(cash: 1000, prices: new[] { 100, 200, 300 }, rows: 2);
        gym.Open();
        Assert.Equal("buy lock", gym.Rows());

        var few = new Gym(cash: 1000, prices: new[] { 100 }, rows: 2);
        // Fills both rows first, with prices 5 and 7. The one-entry Open that follows rewrites
        // only row 0, so row 1 still shows its lock and the 7.
        few.Window.Window.Show(new[] { new TrainerData { Price = 5 }, new TrainerData { Price = 7 } }, _ => { });
        few.Open();
        Assert.Equal("buy lock", few.Rows());
        Assert.Equal("7 <sprite index=0>", few.Window.Rows[1].PriceLabel.Text);
    }

    [Fact]
    public void Walking_out_of_the_hiring_point_leaves_the_window_open_until_it_is_closed()
    {
        var gym = new Gym(cash: 1000, prices: new[] { 100 }, rows: 1);
        gym.Open();
        gym.Level.Step(30);
        Assert.True(gym.Window.Open);

        gym.Window.Window.Close();
        Assert.False(gym.Window.Open);
        gym.Window.Window.OnBuyItem(0); // a row callback after closing still buys through the last Show
        Assert.Single(gym.Level.Trainers());
    }

    [Fact]
    public void A_row_unlocks_only_after_a_bought_row_and_a_bought_row_after_an_unbought_one_shows_locked()
    {
        var gym = new Gym(cash: 1000, prices: new[] { 1, 2, 3, 4 }, rows: 4);
        var entries = new[]
        {
            new TrainerData { Price = 1, IsBought = false },
            new TrainerData { Price = 2, IsBought = true },
            new TrainerData { Price = 3, IsBought = false },
            new TrainerData { Price = 4, IsBought = false },
        };
        gym.Window.Window.Show(entries, _ => { });
        // Row 0 has no row before it and is open. Row 1 follows an unbought row and is locked
        // although it is bought itself. Row 2 follows a bought row and is open, and row 3 follows
        // the unbought row 2. Only the entry directly before a row counts, not the whole run up to
        // it.
        Assert.Equal("buy lock buy lock", gym.Rows());
    }
}
