/*
 * Checks the wallet, which holds a whole-number balance and a label that counts towards it. A
 * change alters the balance at once, while the label follows frame by frame at the wallet's speed,
 * or a hundred times faster while the gap is above twice that speed. The counted value is shown
 * rounded up, which explains many of the expected numbers. Loading skips the counting and sets
 * balance and label together. Most tests start from Settled, so that the start-up count doesn't
 * mix with the change under test.
 */
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Economy;

public sealed class CashTests
{
    private static string Label(Cash wallet) => wallet.label!.Text;

    /// <summary>
    /// Throws if the label holds anything but a whole number, so a badly formatted label fails the
    /// test as well.
    /// </summary>
    private static int Shown(Cash wallet) => int.Parse(Label(wallet));

    /// <summary>A wallet whose label has caught up with <paramref name="balance"/>.</summary>
    private static (EconomyLevel level, Cash wallet) Settled(int balance, float speed)
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(balance, speed);
        // The label alone isn't enough: rounding up shows 30 as soon as the count passes 29.
        // Waiting for CurrentCount too makes sure that counting has ended.
        level.StepUntil(() => Label(wallet) == balance.ToString() && wallet.CurrentCount == balance, 100_000, "the label catches up");
        return (level, wallet);
    }

    [Fact]
    public void A_new_game_counts_the_label_up_from_0_to_the_starting_balance()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 30, speed: 40f);
        Assert.Equal(30, wallet.Count);

        level.Step();
        Assert.Equal("1", Label(wallet)); // 40/60 counted, shown rounded up
        int frames = level.StepUntil(() => Label(wallet) == "30", 200, "the label reaches the balance");
        // The full 30 units take 45 frames, but the rounded label shows 30 once the count passes
        // 29, about 43 frames after the first.
        Assert.InRange(frames, 40, 46); // 30 units at 40 a second
    }

    [Fact]
    public void A_large_jump_runs_a_hundred_times_faster_until_two_seconds_of_counting_remain()
    {
        var (level, wallet) = Settled(0, speed: 10f);
        wallet.Add(1000);
        Assert.Equal(1000, wallet.Count);

        var shown = new List<int>();
        // The loop stops when the label reaches 1000. The limit of 400 only ends a count that
        // never gets there.
        for (int i = 0; i < 400 && Shown(wallet) != 1000; i++)
        {
            level.Step();
            shown.Add(Shown(wallet));
        }

        Assert.Equal(1000, shown[^1]);
        // Fast: 1000 a second (about 16.7 a frame) while more than 20 remain.
        Assert.Equal(17, shown[0]);
        // 59 fast frames make 983.3, shown as 984. The frame before stood at 966.7 with 33.3 to
        // go, still above 20, so it was followed by one more fast step.
        Assert.Equal(984, shown[58]);
        // Then 10 a second: never more than 1 a frame, and 16.7 units take 100 frames.
        for (int i = 59; i < shown.Count; i++) Assert.InRange(shown[i] - shown[i - 1], 0, 1);
        // After the 59 fast frames the label needs about 95 slow ones to pass 999, some 154 in
        // all.
        Assert.InRange(shown.Count, 150, 160);
        Assert.All(shown, v => Assert.InRange(v, 0, 1000)); // counting up never shows more than the balance
        level.Step(30);
        Assert.Equal("1000", Label(wallet));
    }

    [Theory]
    [InlineData(0, 20, "1")]      // a gap of exactly 2 × speed counts at normal speed
    [InlineData(0, 21, "17")]     // one more is fast
    [InlineData(20, -20, "20")]   // counting down at normal speed shows the value rounded up
    [InlineData(21, -21, "5")]    // fast down: 21 - 16.7
    [InlineData(5, 0, "5")]       // Add(0) changes nothing
    public void The_first_frame_after_a_change_shows(int from, int change, string expected)
    {
        var (level, wallet) = Settled(from, speed: 10f);
        wallet.Add(change);
        // One frame at normal speed is 10/60, about 0.17, and one fast frame about 16.7. The
        // expected texts are the results rounded up.
        level.Step();
        Assert.Equal(expected, Label(wallet));
    }

    /// <summary>
    /// NaN needs its own case because each ordered comparison with it is false, so a plain test for
    /// zero or less would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-10f)]
    [InlineData(float.NaN)]
    public void A_wallet_laid_out_without_a_counting_speed_says_so_and_shows_its_balance_at_once(float speed)
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 50, speed: speed);
        Assert.Contains(level.World.Log.Entries, e => e.Message.Contains("'Wallet'") && e.Message.Contains("speed"));

        var shown = new List<string>();
        level.Step();
        shown.Add(Label(wallet));
        wallet.Add(-20);
        // The label is read after a second, and the count must rest exactly on the new balance
        // instead of drifting or turning into NaN.
        level.Step(60);
        shown.Add(Label(wallet));

        Assert.Equal(new[] { "50", "30" }, shown);
        Assert.Equal(30d, wallet.CurrentCount);
        Assert.DoesNotContain(level.World.Log.Entries, e => e.Message.Contains("Exception"));
    }

    [Fact]
    public void Counting_down_never_shows_less_than_the_balance_and_steps_one_by_one()
    {
        var (level, wallet) = Settled(10, speed: 10f);
        wallet.Add(-5);

        var seen = new List<int>();
        level.StepUntil(() =>
        {
            int v = Shown(wallet);
            if (seen.Count == 0 || seen[^1] != v) seen.Add(v);
            // The count must land exactly on 5 and not step past it. With rounding up, 5.1 is
            // still shown as 6, so the label reaches 5 only at that moment.
            return wallet.CurrentCount == 5f;
        }, 200, "the label counts down to 5");

        Assert.Equal(new[] { 10, 9, 8, 7, 6, 5 }, seen);
    }

    [Fact]
    public void A_balance_taken_below_zero_is_shown_negative()
    {
        var (level, wallet) = Settled(3, speed: 10f);
        wallet.Add(-8);
        Assert.Equal(-5, wallet.Count);
        // Rounding up works towards zero here: -4.9 is shown as -4, so -5 appears only once the
        // count has fully arrived.
        level.StepUntil(() => Label(wallet) == "-5", 200, "the label shows the debt");
    }

    [Fact]
    public void An_unchanged_label_is_rewritten_with_the_same_text_without_making_a_new_one()
    {
        var (level, wallet) = Settled(42, speed: 10f);
        var text = Label(wallet);
        wallet.label!.Text = "scribbled";

        level.Step();
        // Assert.Same compares references, so an equal but newly built string would fail.
        Assert.Same(text, Label(wallet)); // rewritten every frame, from the cached text
        level.Step(10);
        Assert.Same(text, Label(wallet));

        wallet.Add(1);
        // One unit at speed 10 takes 6 frames, so the count is finished by now.
        level.Step(10);
        Assert.Equal("43", Label(wallet));
    }

    [Theory]
    [InlineData("""{"Count":250}""", 250)]
    [InlineData("""{"Count":-3}""", 0)]             // a damaged, negative balance starts at 0 (with a warning)
    [InlineData("""{}""", 0)]                       // a missing member keeps the record's default
    [InlineData("""{"Count":7,"Extra":true}""", 7)] // unknown members are ignored
    public void A_loaded_balance_is_shown_in_the_same_frame_without_counting(string record, int balance)
    {
        var level = new EconomyLevel(saved: $$"""{"Wallet:Cash":{{record}}}""");
        // The start of 99 must lose to the saved record, even to an empty one, which gives 0.
        var wallet = level.Wallet(start: 99, speed: 10f);

        Assert.Equal(balance, wallet.Count);
        // Nothing has been stepped yet, so the label must have been written during loading.
        Assert.Equal(balance.ToString(), Label(wallet)); // shown before the first frame
        level.Step();
        Assert.Equal(balance.ToString(), Label(wallet));
    }

    [Theory]
    [InlineData(16_777_217, -1)]     // the first whole number a single-precision float cannot hold
    [InlineData(20_000_001, -3)]     // a small spend far up: a float's step there is 2
    [InlineData(999_999_999, 1)]     // one note short of the largest starting balance
    [InlineData(999_999_999, -7)]
    [InlineData(Cash.MaxBalance - 1, 1)] // the largest saved balance, one note short of it
    public void A_huge_balance_is_shown_exactly_and_follows_a_small_change(int balance, int change)
    {
        // Three dollar signs make three braces the mark of an inserted value, so the two braces
        // that close the JSON can follow it directly.
        var level = new EconomyLevel(saved: $$$"""{"Wallet:Cash":{"Count":{{{balance}}}}}""");
        var wallet = level.Wallet(speed: 40f);
        Assert.Equal(balance.ToString(), Label(wallet));

        wallet.Add(change);
        // A frame counts 40/60 of a unit. Near 999,999,999 neighbouring single-precision values
        // are 64 apart, so such a step would be lost and the label would stall.
        level.StepUntil(() => Label(wallet) == (balance + change).ToString(), 120, "the label reaches the new balance");
        // Half a second more shows that the label rests on the balance and doesn't run past it.
        level.Step(30);
        Assert.Equal((balance + change).ToString(), Label(wallet));
    }

    [Fact]
    public void The_wallet_saves_its_balance_alone_and_always()
    {
        var (level, wallet) = Settled(12, speed: 10f);
        wallet.Add(30);

        // No frame has passed since the change, so the label still stands at 12. The record
        // carries the new balance and nothing of the counting.
        Assert.Equal("""{"Count":42}""", wallet.OnSave());
        Assert.True(wallet.OnSaveCondition());
        Assert.True(wallet.OnSaveCondition()); // also when nothing changed since

        var next = new EconomyLevel(saved: level.World.Saves.SaveToText());
        var reloaded = next.Wallet(start: 0, speed: 10f);
        Assert.Equal(42, reloaded.Count);
        Assert.Equal("42", Label(reloaded));
    }

    [Fact]
    public void A_load_into_a_running_wallet_replaces_the_balance_and_the_label_at_once()
    {
        var (_, wallet) = Settled(5, speed: 10f);
        // No step follows, so the load itself must set both balance and label.
        wallet.OnLoad("""{"Count":77}""");
        Assert.Equal(77, wallet.Count);
        Assert.Equal("77", Label(wallet));
    }

    [Fact]
    public void Unreadable_record_text_is_refused()
    {
        var (_, wallet) = Settled(5, speed: 10f);
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => wallet.OnLoad("""{"Count":"lots"}"""));
        // The failed load leaves the old balance in place, so the text has to be read in full
        // before anything is changed.
        Assert.Equal(5, wallet.Count);
    }

    [Fact]
    public void The_wallet_is_the_scene_singleton()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet();
        Assert.Same(wallet, Cash.Instance(level.World));
        var second = level.Wallet(name: "Second wallet");
        // The first wallet keeps its place and a later one is disabled. The lookup goes by world,
        // so parallel test levels don't see each other's wallets.
        Assert.False(second.Enabled);
        Assert.Same(wallet, Cash.Instance(level.World));
    }
}
