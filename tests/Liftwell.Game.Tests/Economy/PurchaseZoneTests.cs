/*
 * Checks how a player standing on a priced zone pays for it out of the wallet, and what the
 * purchase then unlocks, announces, logs and saves. Tests build their own EconomyLevel, so no
 * state passes between them. Setup order matters: creating a zone applies its saved record and
 * switches its target on or off, so targets and listeners come first. StandAt only places the
 * player; the following Step or StepUntil lets the zones notice it and runs the payments. Many
 * tests close with the same balance rule, that cash missing from the wallet equals the fall in
 * zone prices.
 */
using Furniture;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Economy;

public sealed class PurchaseZoneTests
{
    /// <summary>
    /// Ten units from ZoneAt, far enough that a player here stands on none of the zones these tests
    /// lay out.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, -10f);
    private static readonly Vector3 ZoneAt = new(0f, 0f, 0f);

    /// <summary>Steps one frame at a time while the player stands on the zone and records what each frame moved.</summary>
    private static List<int> Payments(EconomyLevel level, BuyRect zone, int frames)
    {
        var paid = new List<int>();
        // Each entry is the fall since the previous frame, so entry i belongs to step i and the
        // entries add up to the whole drop. Once a zone is bought its price rests at 0 and the
        // remaining entries are 0.
        int price = zone.Price;
        for (int i = 0; i < frames; i++)
        {
            level.Step();
            paid.Add(price - zone.Price);
            price = zone.Price;
        }
        return paid;
    }

    [Fact]
    public void After_the_delay_a_zone_of_10_takes_1_then_2_a_frame_and_is_bought_in_the_sixth_paying_frame()
    {
        // The delay is set explicitly because the test measures it; most other tests leave the
        // level's own setting in place.
        var level = new EconomyLevel(tune: l => l.BuyRectSettings.Delay = 0.5f);
        var wallet = level.Wallet(start: 100);
        var target = level.World.CreateObject("Bench 2");
        var zone = level.Zone("Bench 2 zone", ZoneAt, 10, target);
        var player = level.Player(Away);
        // Creating the zone has already switched its target off, so the check for an active target
        // after the purchase proves a change.
        Assert.False(target.ActiveSelf);
        Assert.Equal("10 <sprite index=0>", zone.label!.Text);

        player.StandAt(ZoneAt);
        var paid = Payments(level, zone, 40);

        // Index of the first paying frame. At 60 steps a second a delay of 0.5 s is 30 frames, and
        // the range allows one frame either side.
        int first = paid.FindIndex(p => p > 0);
        Assert.InRange(first, 29, 31); // half a second after stepping on
        Assert.All(paid.GetRange(0, first), p => Assert.Equal(0, p));
        // The rate is ceil(t) + 1 for t seconds of paying: 1 at t = 0, then 2 up to t = 1. So 1 +
        // 2 + 2 + 2 + 2 = 9, and only 1 of the 10 is left for the sixth frame.
        Assert.Equal(new[] { 1, 2, 2, 2, 2, 1 }, paid.GetRange(first, 6)); // the last one clamped to the rest of the price
        Assert.True(zone.IsBought);
        Assert.Equal(90, wallet.Count);
        Assert.True(target.ActiveSelf);
        Assert.False(zone.GameObject.ActiveSelf);
        var message = Assert.Single(level.Bought);
        Assert.Same(zone, message.Sender);
        Assert.Null(player.Interactives.BuyTarget); // the routine ended with the purchase
    }

    [Fact]
    public void The_rate_grows_with_the_seconds_spent_paying_and_is_per_frame()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 10_000);
        // The price is far above what 200 frames can take (roughly 500 to 600 units), so neither
        // the end of the price nor an empty wallet cuts a payment short and the bare rate shows.
        var zone = level.Zone("Yoga room zone", ZoneAt, 5_000);
        var player = level.Player(ZoneAt);

        var paid = Payments(level, zone, 200);
        int first = paid.FindIndex(p => p > 0);
        Assert.Equal(1, paid[first]);
        // With 60 frames to a second, the rate changes near first + 60 and first + 120. The ranges
        // stop short of those frames and resume after them, so a boundary falling a frame early or
        // late does not fail the test. The last range needs first + 180 entries, so paying must
        // begin within the first 20 frames.
        Assert.All(paid.GetRange(first + 1, 58), p => Assert.Equal(2, p)); // the first second of paying
        Assert.All(paid.GetRange(first + 62, 58), p => Assert.Equal(3, p)); // the second second
        Assert.All(paid.GetRange(first + 122, 58), p => Assert.Equal(4, p));
        // Wallet and price fall by equal amounts, so their difference keeps its starting value of
        // 5,000 however many frames have paid.
        Assert.Equal(10_000 - 5_000, wallet.Count - zone.Price); // every unit that left the wallet is in the zone
        Assert.NotNull(player.Interactives.BuyTarget);
    }

    /// <summary>
    /// Covers the clamp to the wallet. The 5 units go as 1 + 2 + 2, after which the purchase stays
    /// open with nothing to take, and its clock keeps running.
    /// </summary>
    [Fact]
    public void A_wallet_that_cannot_cover_the_price_is_emptied_never_overdrawn_and_drained_again_as_cash_arrives()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 5);
        var zone = level.Zone("Hiring point zone", ZoneAt, 20);
        level.Player(ZoneAt);

        for (int i = 0; i < 150; i++)
        {
            level.Step();
            // Checked after each step and not just at the end, so a brief overdraft or a refund in
            // a single frame would be caught.
            Assert.InRange(wallet.Count, 0, 5);
            Assert.Equal(5, wallet.Count + (20 - zone.Price)); // every unit paid left the wallet: no cash lost or made
        }
        Assert.Equal(0, wallet.Count);
        Assert.Equal(15, zone.Price);
        Assert.False(zone.IsBought);

        // Two and a half seconds stood: the rate is now ceil(t) + 1 = 4 a frame.
        wallet.Add(10);
        // One frame takes 4, leaving 10 - 4 = 6 in the wallet and 15 - 4 = 11 on the zone. A clock
        // that stood still while the wallet was empty would give a smaller payment here.
        level.Step();
        Assert.Equal(6, wallet.Count);
        Assert.Equal(11, zone.Price);
        // The remaining 6 go as 4 and then 2, clamped to the wallet; the other three frames take
        // nothing. The price ends at 11 - 6 = 5.
        level.Step(5);
        Assert.Equal(0, wallet.Count);
        Assert.Equal(5, zone.Price);
        Assert.Equal("5 <sprite index=0>", zone.label!.Text);
    }

    /// <summary>
    /// A payment clamped only from above by the balance would be -4 here, which would raise the
    /// price and credit the wallet. Both must stay as they are.
    /// </summary>
    [Fact]
    public void A_wallet_in_debt_pays_nothing()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 0);
        wallet.Add(-4);
        var zone = level.Zone("Bike zone", ZoneAt, 20);
        level.Player(ZoneAt);

        level.Step(30);
        Assert.Equal(-4, wallet.Count);
        Assert.Equal(20, zone.Price);
    }

    [Fact]
    public void Leaving_the_zone_stops_the_payments_and_what_was_paid_stays_paid()
    {
        var level = new EconomyLevel(tune: l => l.BuyRectSettings.Delay = 0.5f);
        var wallet = level.Wallet(start: 100);
        var zone = level.Zone("Treadmill 2 zone", ZoneAt, 25);
        var player = level.Player(ZoneAt);

        // The price runs 25, 24, 22, 20, so the wait ends after three payments with most of the
        // price still owed.
        level.StepUntil(() => zone.Price <= 20, 60, "some is paid");
        player.StandAt(Away);
        level.Step();
        // Read only after the step in which the player is gone, so the test does not depend on
        // whether that frame still pays. From here on the price must not move.
        int left = zone.Price;
        Assert.Null(player.Interactives.BuyTarget);
        level.Step(60);
        Assert.Equal(left, zone.Price);
        Assert.Equal(100 - (25 - left), wallet.Count);
        Assert.Equal($"{left} <sprite index=0>", zone.label!.Text);

        // Back on it: the delay runs again and the rate starts again at 1.
        player.StandAt(ZoneAt);
        // A purchase that resumed its old clock would skip the delay or start at 2. The second
        // visit shows the same pattern as a first one, only against the reduced price.
        var paid = Payments(level, zone, 40);
        int first = paid.FindIndex(p => p > 0);
        Assert.InRange(first, 29, 31);
        Assert.Equal(1, paid[first]);
    }

    /// <summary>
    /// Zone and hiring point overlap, so one position can be inside both. Leaving the hiring point
    /// ends the purchase even though the player is still on the zone, and it does not start again
    /// by itself.
    /// </summary>
    [Fact]
    public void Walking_into_the_hiring_point_opens_the_hiring_window_and_leaving_it_ends_a_running_purchase()
    {
        var level = new EconomyLevel();
        level.Wallet(start: 100);
        var zone = level.Zone("Dumbbell zone", ZoneAt, 80);
        level.HiringPoint(new Vector3(1.6f, 0f, 0f), 50, 120); // its volume overlaps the zone's edge
        var player = level.Player(new Vector3(4f, 0f, 0f));
        Assert.False(level.Window!.GameObject.ActiveSelf);

        player.StandAt(new Vector3(0.8f, 0f, 0f)); // on the zone and in the hiring point
        level.Step(10);
        Assert.True(level.Window!.GameObject.ActiveSelf);
        Assert.NotNull(player.Interactives.BuyTarget);
        // Taken before the player moves. The equality 20 steps later therefore also shows that the
        // frame in which the player leaves the hiring point pays nothing.
        int price = zone.Price;
        Assert.True(price < 80);

        player.StandAt(new Vector3(0.2f, 0f, 0f)); // out of the hiring point, still on the zone
        level.Step(20);
        Assert.Null(player.Interactives.BuyTarget);
        Assert.Equal(price, zone.Price);
        Assert.True(level.Window!.GameObject.ActiveSelf); // walking out does not close the window
    }

    [Fact]
    public void A_level_without_a_hiring_window_buys_zones_and_reports_the_missing_window_at_the_hiring_point()
    {
        var level = new EconomyLevel(withWindow: false);
        var wallet = level.Wallet(start: 10);
        var zone = level.Zone("Zone", ZoneAt, 4);
        level.HiringPoint(new Vector3(5f, 0f, 0f), 50);
        var player = level.Player(ZoneAt);
        // A missing window is no error at setup; it is reported only when the player reaches the
        // hiring point.
        Assert.Equal(0, level.World.Log.ErrorCount);

        // A price of 4 is paid as 1, 2 and 1, which fits well within the 10 steps allowed.
        level.StepUntil(() => zone.IsBought, 10, "the zone is bought");
        Assert.Equal(6, wallet.Count);
        player.StandAt(new Vector3(5f, 0f, 0f));
        level.Step();
        Assert.Contains(level.World.Log.Entries, e => e.Message.Contains("'Hiring point'") && e.Message.Contains("no BuyTrainersWindow"));
    }

    /// <summary>
    /// One purchase runs at a time. Entering another zone logs a refusal and leaves the running
    /// purchase, its target and its payments untouched.
    /// </summary>
    [Fact]
    public void A_second_zone_entered_while_buying_is_refused_and_the_first_goes_on()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 1_000);
        var first = level.Zone("Bag 1 zone", ZoneAt, 300);
        var second = level.Zone("Bag 2 zone", new Vector3(1.9f, 0f, 0f), 300); // touching
        var player = level.Player(new Vector3(-0.5f, 0f, 0f));

        level.Step(5);
        Assert.Same(first.GameObject, player.Interactives.BuyTarget);
        player.StandAt(new Vector3(0.95f, 0f, 0f)); // now on both
        level.Step(20);

        Assert.Contains(level.World.Log.Entries, e => e.Message == "Already buy Bag 1 zone can't start buy Bag 2 zone");
        Assert.Same(first.GameObject, player.Interactives.BuyTarget);
        Assert.Equal(300, second.Price);
        // The first 5 steps can take at most 1 + 4 * 2 = 9 units, so a fall of more than 20 proves
        // that payments went on after the second zone was refused.
        Assert.True(first.Price < 300 - 20);
        Assert.Equal(1_000 - (300 - first.Price), wallet.Count);
    }

    /// <summary>
    /// The two ways a running purchase can end while a second zone is waiting: the player leaves
    /// the first zone, or the first zone is paid off.
    /// </summary>
    public enum TouchingWalk
    {
        /// <summary>From the first zone across the seam, stopping on the second.</summary>
        AcrossTheSeam,
        /// <summary>On the seam until the first zone is bought.</summary>
        OnTheSeamUntilTheFirstIsBought,
    }

    /// <summary>
    /// A zone refused on entry is remembered while the player stays on it, because no new entry
    /// will be reported for it. It must start as soon as the running purchase ends, whichever way
    /// that happens.
    /// </summary>
    [Theory]
    [InlineData(TouchingWalk.AcrossTheSeam)]
    [InlineData(TouchingWalk.OnTheSeamUntilTheFirstIsBought)]
    public void A_zone_stepped_onto_while_a_touching_zone_was_being_bought_is_bought_next_while_the_player_stands_on_it(TouchingWalk walk)
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 1_000);
        // 300 is too much to pay off during the short walk, so the first zone is left unfinished.
        // 30 takes 16 paying frames (1, fourteen times 2, then 1), so it is bought while the
        // player waits on the seam.
        var first = level.Zone("Bag 1 zone", ZoneAt, walk == TouchingWalk.AcrossTheSeam ? 300 : 30);
        var second = level.Zone("Bag 2 zone", new Vector3(1.9f, 0f, 0f), 50); // touching
        var player = level.Player(new Vector3(-0.5f, 0f, 0f));
        level.Step(5);
        Assert.Same(first.GameObject, player.Interactives.BuyTarget);

        player.StandAt(new Vector3(0.95f, 0f, 0f)); // on the seam: the second zone waits
        level.Step();
        Assert.Equal(50, second.Price);
        if (walk == TouchingWalk.AcrossTheSeam)
        {
            player.StandAt(new Vector3(1.9f, 0f, 0f)); // off the first, on the second alone
            level.Step();
            Assert.False(first.IsBought);
        }
        else
        {
            level.StepUntil(() => first.IsBought, 60, "the first zone is bought");
        }

        level.StepUntil(() => second.IsBought, 120, "the zone under the player is bought without stepping off and on");
        int firstPrice = walk == TouchingWalk.AcrossTheSeam ? 300 : 30;
        // In the seam case the first zone's price is 0 and the full 30 counts as paid; in the
        // other case only what was paid before leaving counts.
        Assert.Equal(1_000, wallet.Count + (firstPrice - first.Price) + 50); // every unit paid left the wallet
    }

    /// <summary>
    /// Leaving the waiting zone must clear only that zone. If its exit ended the running purchase,
    /// the rate would drop back to 1; if it were ignored, the zone would be bought later from a
    /// distance.
    /// </summary>
    [Fact]
    public void Stepping_off_a_touching_zone_that_waits_lets_the_purchase_under_way_go_on_at_its_rate()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 1_000);
        var first = level.Zone("Bag 1 zone", ZoneAt, 600);
        var second = level.Zone("Bag 2 zone", new Vector3(1.9f, 0f, 0f), 50);
        var player = level.Player(new Vector3(-0.5f, 0f, 0f));
        level.Step(90); // a second and a half of paying: 3 a frame

        player.StandAt(new Vector3(0.95f, 0f, 0f)); // onto the seam: the second zone waits
        level.Step();
        player.StandAt(new Vector3(-0.5f, 0f, 0f)); // back off it, never off the first
        int before = first.Price;
        level.Step(2);

        Assert.Same(first.GameObject, player.Interactives.BuyTarget);
        // Two frames at 3 each. A purchase started afresh would have taken at most 1 + 2 = 3 in
        // the same time.
        Assert.Equal(6, before - first.Price);
        Assert.Equal(50, second.Price);
        level.Step(30);
        Assert.Equal(50, second.Price); // it was left: it waits for the next visit
        Assert.Equal(1_000, wallet.Count + (600 - first.Price));

        // Nor is it bought from afar once the purchase under way ends.
        level.StepUntil(() => first.IsBought, 400, "the first zone is bought");
        // A second of extra frames gives a zone wrongly kept waiting time to start. The wallet
        // then shows 1,000 - 600 = 400, with nothing spent on the second zone.
        level.Step(60);
        Assert.Equal(50, second.Price);
        Assert.Null(player.Interactives.BuyTarget);
        Assert.Equal(400, wallet.Count);
    }

    [Fact]
    public void A_zone_that_unlocks_a_zone_under_the_players_feet_hands_the_purchase_on_to_it()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 100);
        var room = level.World.CreateObject("Boxing room");
        var inner = level.Zone("Bag zone", ZoneAt, 20);
        var outer = level.Zone("Boxing room zone", ZoneAt, 10, room); // switches the room, and the zone in it, off
        // Parented after the outer zone has switched the room off, so the inner zone goes inactive
        // with it and only the outer zone can be bought at first. Buying the outer one brings the
        // inner one up right where the player stands.
        inner.Transform.SetParent(room.Transform);
        var player = level.Player(ZoneAt);

        level.StepUntil(() => outer.IsBought, 30, "the room is bought");
        level.StepUntil(() => inner.IsBought, 60, "the zone in the room is bought, without stepping off and on");

        Assert.Equal(0, level.World.Log.ErrorCount);
        // Both prices have been paid once: 100 - 10 - 20 = 70.
        Assert.Equal(70, wallet.Count);
    }

    /// <summary>
    /// The zone can vanish without the player walking off it. In each of the three ways the
    /// purchase has to end and release its target, or the next zone would be refused as a second
    /// purchase.
    /// </summary>
    [Theory]
    [InlineData("switched off")]
    [InlineData("parent switched off")]
    [InlineData("destroyed")]
    public void A_zone_gone_from_under_the_player_mid_purchase_takes_no_more_and_the_next_zone_is_bought(string how)
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 1_000);
        var room = level.World.CreateObject("Room");
        var zone = level.Zone("Rack zone", ZoneAt, 500);
        zone.Transform.SetParent(room.Transform, worldPositionStays: true);
        var other = level.Zone("Bench zone", new Vector3(10f, 0f, 0f), 5);
        var player = level.Player(ZoneAt);
        level.StepUntil(() => zone.Price < 500, 10, "the purchase begins");

        if (how == "switched off") zone.GameObject.SetActive(false);
        else if (how == "parent switched off") room.SetActive(false);
        else level.World.Destroy(zone.GameObject);
        // The price is read from the component the test still holds, which works in the destroyed
        // case too, and no step has run since the zone went.
        int left = zone.Price;
        level.Step(10);
        Assert.Equal(left, zone.Price);
        Assert.Equal(1_000 - (500 - left), wallet.Count); // nothing paid into a zone nobody stands on
        Assert.Null(player.Interactives.BuyTarget);

        player.StandAt(other.Transform.Position);
        level.StepUntil(() => other.IsBought, 10, "the next zone is bought");
        Assert.Equal(1_000 - (500 - left) - 5, wallet.Count);
        Assert.Equal(0, level.World.Log.ErrorCount);
    }

    [Fact]
    public void A_zone_without_its_price_label_says_so_once_and_a_player_waiting_on_it_for_cash_allocates_nothing()
    {
        var level = new EconomyLevel();
        level.Wallet(start: 0);
        var zone = level.Zone("Mat zone", ZoneAt, 30);
        // Removed after creation, so the zone was set up with a label and has to cope with its
        // loss later.
        level.World.Destroy(zone.label!.GameObject);
        level.Player(ZoneAt);
        // Gets the start of the purchase over with before measuring, so the measured steps cover
        // only the steady wait on an empty wallet.
        level.Step(30); // the purchase runs, paying nothing from the empty wallet

        long bytes = Allocations.LeastBytes(() => level.Step(10));
        Assert.Equal(0L, bytes);
        Assert.Equal(1, level.World.Log.WarningCount);
        Assert.Equal(30, zone.Price);
    }

    /// <summary>
    /// A price of 0 laid out in the scene differs from one reached by paying or writing: it does
    /// not count as bought, and the warning is already logged when the zone is created.
    /// </summary>
    [Fact]
    public void A_zone_laid_out_at_price_0_is_never_bought_and_says_so()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 50);
        var target = level.World.CreateObject("Mat 1");
        var zone = level.Zone("Mat 1 zone", ZoneAt, 0, target);
        Assert.Contains(level.World.Log.Entries, e => e.Message.Contains("'Mat 1 zone'") && e.Message.Contains("can never be bought"));
        var player = level.Player(ZoneAt);

        level.Step(120);
        Assert.False(zone.IsBought);
        Assert.False(target.ActiveSelf);
        Assert.Equal(50, wallet.Count);
        Assert.Empty(level.Bought);
        Assert.Null(player.Interactives.BuyTarget); // the purchase ended at once
        Assert.Equal("0 <sprite index=0>", zone.label!.Text);
    }

    [Fact]
    public void A_bought_zone_whose_target_is_a_machine_announces_the_machine_at_the_purchase()
    {
        var level = new EconomyLevel();
        level.Wallet(start: 10);
        var machineObject = level.World.CreateObject("Treadmill 2");
        var machine = machineObject.AddComponent<Simulator>();
        var announced = new List<Simulator>();
        // Subscribed before the zone exists, so an announcement made too early, at the zone's
        // creation, would show up in the list.
        machine.Spawned.Add(announced.Add);
        var zone = level.Zone("Treadmill 2 zone", ZoneAt, 3, machineObject);
        Assert.False(machineObject.ActiveSelf);
        Assert.Empty(announced);
        level.Player(ZoneAt);

        level.StepUntil(() => zone.IsBought, 10, "the zone is bought");
        Assert.Equal(new[] { machine }, announced);
        Assert.True(machineObject.ActiveInHierarchy);
        // More frames after the purchase, to catch a second announcement when the unlocked machine
        // goes through its first steps.
        level.Step(10);
        Assert.Single(announced);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(8)]
    public void A_price_written_to_a_bought_zone_announces_neither_the_purchase_nor_its_machine_again(int written)
    {
        var level = new EconomyLevel();
        var machineObject = level.World.CreateObject("Bike 3");
        var machine = machineObject.AddComponent<Simulator>();
        var announced = new List<Simulator>();
        machine.Spawned.Add(announced.Add);
        var zone = level.Zone("Bike 3 zone", ZoneAt, 4, machineObject);
        // Writing 0 buys the zone directly, without player or wallet, and makes the one message
        // and the one announcement that the later write must not repeat.
        zone.Price = 0;

        zone.Price = written;
        // Refreshing the view by hand is a second chance to repeat the purchase or hide the target
        // again. Even after a price of 8 is written, the zone stays bought.
        zone.UpdateView();
        Assert.True(zone.IsBought);
        Assert.True(machineObject.ActiveSelf);
        Assert.Single(level.Bought);
        Assert.Equal(new[] { machine }, announced); // one purchase: one more machine for the brain and the spawners
    }

    /// <summary>
    /// Failing to publish must not stop the rest of the purchase: the target is shown, the zone
    /// hidden and the player's purchase closed, with the reason in the log.
    /// </summary>
    [Fact]
    public void A_zone_bought_where_no_broker_carries_the_purchase_still_unlocks_its_target_and_says_why_it_was_not_announced()
    {
        var level = new EconomyLevel(withBroker: false);
        var wallet = level.Wallet(start: 10);
        var target = level.World.CreateObject("Bike");
        var zone = level.Zone("Bike zone", ZoneAt, 3, target);
        var other = level.Zone("Mat zone", new Vector3(10f, 0f, 0f), 2);
        var player = level.Player(ZoneAt);

        level.StepUntil(() => zone.IsBought, 10, "the zone is bought");
        level.Step();
        Assert.True(target.ActiveSelf);
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.Equal(7, wallet.Count);
        Assert.Null(player.Interactives.BuyTarget);
        Assert.Contains(level.World.Log.Entries, e => e.Message.Contains("'Bike zone'") && e.Message.Contains("not published"));

        // The player goes on buying.
        player.StandAt(other.Transform.Position);
        level.StepUntil(() => other.IsBought, 10, "the next zone is bought");
        Assert.Equal(5, wallet.Count);
    }

    [Theory]
    [InlineData(7, 7, false)]
    [InlineData(0, 0, true)]
    [InlineData(-5, 0, true)] // below 0 is stored as 0 and buys the zone
    public void Writing_the_price_clamps_it_and_buys_at_0(int written, int stored, bool bought)
    {
        var level = new EconomyLevel();
        var target = level.World.CreateObject("Sofa");
        // The label's own text serves as the format, so the written price 7 reads "Price: 7$".
        var zone = level.Zone("Sofa zone", ZoneAt, 12, target, format: "Price: {0}$");

        zone.Price = written;
        Assert.Equal(stored, zone.Price);
        Assert.Equal(bought, zone.IsBought);
        Assert.Equal(bought, target.ActiveSelf);
        Assert.Equal(!bought, zone.GameObject.ActiveSelf);
        Assert.Equal(bought ? 1 : 0, level.Bought.Count);
        if (!bought) Assert.Equal("Price: 7$", zone.label!.Text);
    }

    /// <summary>
    /// The text asks for a second value, {1}, while a price supplies only one. Creating the zone
    /// just logs this, whereas a later price write throws; both messages name the zone.
    /// </summary>
    [Fact]
    public void A_label_whose_text_is_no_price_format_is_reported_with_the_zone()
    {
        var level = new EconomyLevel();
        var zone = level.Zone("Odd zone", ZoneAt, 12, format: "{0} of {1}");
        Assert.Contains(level.World.Log.Entries, e => e.Message.Contains("'Odd zone'") && e.Message.Contains("{0} of {1}"));
        var error = Assert.Throws<InvalidOperationException>(() => zone.Price = 5);
        Assert.Contains("'Odd zone'", error.Message);
    }

    /// <summary>
    /// Compares the exact text, so member order and the lack of spaces are part of the saved form.
    /// Bought and unbought zones both ask to be saved.
    /// </summary>
    [Theory]
    [InlineData(false, 40, """{"IsBought":false,"Price":40}""")]
    [InlineData(true, 0, """{"IsBought":true,"Price":0}""")]
    public void A_zone_saves_bought_then_price(bool isBought, int price, string json)
    {
        var level = new EconomyLevel();
        var zone = level.Zone("Zone", ZoneAt, price, bought: isBought);
        Assert.Equal(json, zone.OnSave());
        Assert.True(zone.OnSaveCondition());
    }

    [Fact]
    public void A_zone_saved_half_paid_comes_back_with_the_rest_of_its_price()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 30);
        var zone = level.Zone("Boxing room zone", ZoneAt, 150);
        var player = level.Player(ZoneAt);
        level.StepUntil(() => wallet.Count == 0, 60, "the wallet is emptied into the zone");
        player.StandAt(Away);
        level.Step();
        var save = level.World.Saves.SaveToText();

        // The second level stands for the next session. Records are found by object name, so
        // wallet and zone must be created under the same names as before.
        var next = new EconomyLevel(saved: save);
        var again = next.Wallet(start: 30);
        var target = next.World.CreateObject("Boxing room");
        var reloaded = next.Zone("Boxing room zone", ZoneAt, 150, target);

        // The saved balance wins over the start value of 30. Otherwise the player would get back
        // the cash already paid into the zone.
        Assert.Equal(0, again.Count);
        Assert.False(reloaded.IsBought);
        Assert.Equal(120, reloaded.Price);
        Assert.Equal("120 <sprite index=0>", reloaded.label!.Text);
        Assert.False(target.ActiveSelf);
    }

    [Theory]
    [InlineData("""{"Price":7}""", false, 7)]         // missing members keep the record's defaults
    [InlineData("""{"IsBought":true}""", true, 0)]
    [InlineData("""{}""", false, 99)]                // unbought with no price left could never be bought: the full price (with a warning)
    public void A_record_with_missing_members_keeps_the_defaults(string record, bool bought, int price)
    {
        // The key is the object's name, a colon and the component's type name. With two dollar
        // signs only the doubled braces insert a value; the single ones are plain JSON.
        var level = new EconomyLevel(saved: $$"""{"Zone:BuyRect":{{record}}}""");
        var zone = level.Zone("Zone", ZoneAt, 99);
        Assert.Equal(bought, zone.IsBought);
        Assert.Equal(price, zone.Price);
    }

    [Fact]
    public void A_zone_loaded_as_bought_shows_its_target_at_creation_and_announces_a_machine_in_it()
    {
        var level = new EconomyLevel(saved: """{"Bag zone:BuyRect":{"IsBought":true,"Price":0}}""");
        var machineObject = level.World.CreateObject("Bag");
        var machine = machineObject.AddComponent<Simulator>();
        int announced = 0;
        // Subscribed before the zone is created, because the announcement is made during that
        // creation and a later listener would miss it.
        machine.Spawned.Add(_ => announced++);
        var zone = level.Zone("Bag zone", ZoneAt, 40, machineObject);

        Assert.True(zone.IsBought);
        Assert.True(machineObject.ActiveSelf);
        Assert.False(zone.GameObject.ActiveSelf);
        Assert.Equal(1, announced);
        Assert.Empty(level.Bought); // a loaded purchase is not published again
    }

    [Fact]
    public void A_record_loaded_after_creation_is_shown_only_at_the_next_price_change()
    {
        var level = new EconomyLevel();
        var zone = level.Zone("Zone", ZoneAt, 40);
        // Loading by hand replaces the stored price but not the label, which still reads 40.
        // Writing 8 refreshes the text, so 9 is never shown.
        zone.OnLoad("""{"IsBought":false,"Price":9}""");
        Assert.Equal(9, zone.Price);
        Assert.Equal("40 <sprite index=0>", zone.label!.Text);
        zone.Price = 8;
        Assert.Equal("8 <sprite index=0>", zone.label.Text);
    }

    [Fact]
    public void A_bought_zone_is_passed_over_when_entered()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 10);
        var zone = level.Zone("Zone", ZoneAt, 5, bought: true);
        var player = level.Player(Away);

        // Called directly because a bought zone's object is switched off and the player stands
        // elsewhere, so walking would not bring about this entry.
        player.Interactives.OnInteractiveEntered(zone.GameObject);
        level.Step(10);
        Assert.Null(player.Interactives.BuyTarget);
        Assert.Equal(10, wallet.Count);
    }

    [Theory]
    [InlineData(false)] // the player's whole object
    [InlineData(true)]  // only its interactives component
    public void A_player_switched_off_mid_purchase_pays_no_more_and_can_buy_again_when_back(bool componentOnly)
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 100);
        var zone = level.Zone("Zone", ZoneAt, 60);
        var other = level.Zone("Other zone", new Vector3(10f, 0f, 0f), 5);
        var player = level.Player(ZoneAt);
        level.Step(5);
        Assert.NotNull(player.Interactives.BuyTarget);

        void SwitchOn(bool on)
        {
            if (componentOnly) player.Interactives.Enabled = on;
            else player.Root.SetActive(on);
        }
        SwitchOn(false);
        // Checked with no step in between: switching off clears the purchase at once, not in the
        // next frame.
        Assert.Null(player.Interactives.BuyTarget);
        int left = zone.Price;
        level.Step(5);
        Assert.Equal(left, zone.Price); // no purchase runs on for a switched-off player

        // Moved while switched off, so the player comes back on another zone. An old purchase
        // still held would block this one or go on draining the first zone.
        player.StandAt(new Vector3(10f, 0f, 0f));
        SwitchOn(true);
        level.StepUntil(() => other.IsBought, 30, "the other zone is bought");
        level.Step(30);
        Assert.Equal(left, zone.Price);
        Assert.Equal(100, wallet.Count + (60 - zone.Price) + 5);
    }

    /// <summary>
    /// Zones touched while the handler is off must not be kept for later. If they were, the handler
    /// would turn to them once the far purchase ends, and their prices would fall with the player
    /// away.
    /// </summary>
    [Fact]
    public void A_switched_off_purchase_handler_pays_nothing_and_later_drains_no_zone_the_player_has_left()
    {
        var level = new EconomyLevel();
        var wallet = level.Wallet(start: 100);
        var first = level.Zone("Bench zone", ZoneAt, 60);
        var touching = level.Zone("Cooler zone", new Vector3(2f, 0f, 0f), 50);
        var far = level.Zone("Yoga room zone", new Vector3(0f, 0f, 5f), 30);
        var player = level.Player(Away);
        level.Step();

        player.Interactives.Enabled = false;
        player.StandAt(new Vector3(1f, 0f, 0f)); // on the seam of the two touching zones
        level.Step(10);
        Assert.Equal(60, first.Price);
        Assert.Equal(50, touching.Price);

        // Switched off as a whole and back on elsewhere, with the handler on again.
        player.Root.SetActive(false);
        player.StandAt(new Vector3(0f, 0f, 5f));
        player.Root.SetActive(true);
        player.Interactives.Enabled = true;
        level.Step(3);
        // Three frames take at most 1 + 2 + 2 = 5 of the 30, so the far purchase is running but
        // unfinished when the player leaves.
        Assert.True(far.Price < 30);
        player.StandAt(Away);
        level.Step(60);

        Assert.Equal(60, first.Price);
        Assert.Equal(50, touching.Price); // nobody stands on it
        Assert.Equal(100, wallet.Count + (30 - far.Price));
    }
}
