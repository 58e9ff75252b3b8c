/*
 * Checks how a collector draws in lying cash notes and turns them into wallet units. A note in
 * reach is taken off the collectable layer, flies towards the collector at the set speed, and on
 * arrival goes back to the pool while the wallet gains one. Each test sets radius or speed through
 * the level's tune callback, lays or drops notes, and steps frame by frame. The speed decides what
 * can be seen: 0 or a tiny value holds notes in flight, a larger one lets them arrive. The later
 * tests cover notes wanted by two collectors, collectors that vanish, and a missing wallet.
 */
using Liftwell.Engine.Tweens;
using Liftwell.Game.Tests.Support;

namespace Liftwell.Game.Tests.Economy;

public sealed class CashCollectionTests
{
    [Fact]
    public void Notes_within_reach_fly_in_and_raise_the_wallet_note_by_note()
    {
        var level = new EconomyLevel(tune: l => { l.CashSettings.CollectRadius = 3f; l.CashSettings.CollectSpeed = 6f; });
        var wallet = level.Wallet();
        var collector = level.Collector(Vector3.Zero);
        // At speed 6 a note moves 0.1 a frame. The distances differ by 0.4 or 0.5, so arrivals are
        // 4 or 5 frames apart and no two fall in the same frame.
        var near = new[] { 1f, 1.5f, 2f, 2.5f, 2.9f };
        foreach (var x in near) level.LyingNote(new Vector3(x, 0f, 0f));
        var far = level.LyingNote(new Vector3(3.5f, 0f, 0f));

        var balances = new List<int>();
        level.StepUntil(() =>
        {
            // Only changes are noted. Two arrivals in one frame would leave a gap in the sequence.
            if (balances.Count == 0 || balances[^1] != wallet.Count) balances.Add(wallet.Count);
            return wallet.Count == near.Length;
        }, 120, "every near note arrives");

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, balances); // one unit per note, one arrival at a time
        Assert.Equal(0, collector.FlyingCount);
        Assert.Equal(64 - 1, level.Pool.InactiveCount); // all but the far note are back in the pool
        // A collected note must come out of the pool on the plain item layer, or it could be
        // caught while it is still hopping from its next drop.
        Assert.Equal(level.LayerOf("Item"), level.Pool.Pop().GameObject.Layer);

        level.Step(60);
        Assert.Equal(near.Length, wallet.Count);
        Assert.True(far.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(3.5f, 0f, 0f), far.Position); // out of reach: it waits on the floor
    }

    [Fact]
    public void A_caught_note_leaves_the_collectable_layer_and_follows_the_collector_wherever_it_goes()
    {
        var level = new EconomyLevel(tune: l => { l.CashSettings.CollectRadius = 3f; l.CashSettings.CollectSpeed = 3f; });
        var wallet = level.Wallet();
        var collector = level.Collector(Vector3.Zero);
        var note = level.LyingNote(new Vector3(2.5f, 0f, 0f));

        level.Step();
        Assert.Equal(level.LayerOf("Item"), note.GameObject.Layer);
        Assert.Equal(1, collector.FlyingCount);
        // The note already moves in the frame that catches it, by 3/60 = 0.05, to 2.45.
        Assert.Equal(2.5f - 3f / 60, note.Position.X, 4);

        collector.Transform.Position = new Vector3(-20f, 0f, 0f); // runs off, far beyond the radius
        // The gap is now about 22.45. At 0.05 a frame the note needs some 440 frames to come
        // within arrival distance, so 600 is enough.
        level.StepUntil(() => wallet.Count == 1, 600, "the note catches up");
        Assert.False(note.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_note_caught_while_a_tween_still_moves_it_stops_where_it_was_caught()
    {
        // A speed of 0 keeps the caught note still, so only the tween could move it afterwards.
        var level = new EconomyLevel(tune: l => { l.CashSettings.CollectRadius = 3f; l.CashSettings.CollectSpeed = 0f; });
        level.Wallet();
        var collector = level.Collector(Vector3.Zero);
        var note = level.LyingNote(new Vector3(2f, 0f, 0f));
        // The tween would carry the note to x = 20 in one second, out of the radius of 3, so the
        // catch has to happen early.
        note.TweenPosition(new Vector3(20f, 0f, 0f), 1f);

        level.Step();
        Assert.Equal(1, collector.FlyingCount);
        var caught = note.Position;
        Assert.InRange(caught.X, 2f, 3f); // within reach, not sent on to where the tween was going
        // 90 frames are 1.5 seconds, longer than the tween, so a tween still running would have
        // brought the note to its end by now.
        level.Step(90);
        Assert.Equal(caught, note.Position); // the tween no longer moves it
    }

    /// <summary>
    /// The limit in plain distance is the square root of 0.3, about 0.548, and the two cases lie
    /// just on either side of it.
    /// </summary>
    [Theory]
    [InlineData(0.54f, true)]  // squared 0.2916: arrived
    [InlineData(0.55f, false)] // squared 0.3025: not yet
    public void A_note_arrives_when_its_squared_distance_is_below_three_tenths(float distance, bool arrives)
    {
        var level = new EconomyLevel(tune: l => l.CashSettings.CollectSpeed = 0f); // the note does not move
        var wallet = level.Wallet();
        level.Collector(Vector3.Zero);
        level.LyingNote(new Vector3(distance, 0f, 0f));

        level.Step(3);
        Assert.Equal(arrives ? 1 : 0, wallet.Count);
    }

    [Fact]
    public void More_than_128_notes_in_reach_are_taken_128_a_frame()
    {
        // At this speed a note moves less than 0.0002 a frame, so none arrives during the test and
        // FlyingCount is the number caught so far.
        var level = new EconomyLevel(tune: l => { l.CashSettings.CollectRadius = 3f; l.CashSettings.CollectSpeed = 0.01f; });
        level.Wallet();
        var collector = level.Collector(Vector3.Zero);
        for (int i = 0; i < 300; i++)
        {
            // The notes lie on a circle of radius 2, all of them within the reach of 3.
            float a = i * 0.37f;
            level.LyingNote(new Vector3(MathF.Cos(a) * 2f, 0f, MathF.Sin(a) * 2f));
        }

        level.Step();
        Assert.Equal(128, collector.FlyingCount);
        // Caught notes have left the collectable layer, so the next search finds others: 128, then
        // 128, then the remaining 44.
        level.Step();
        Assert.Equal(256, collector.FlyingCount);
        level.Step();
        Assert.Equal(300, collector.FlyingCount);
    }

    [Fact]
    public void A_collector_on_the_drop_centre_waits_for_the_notes_to_land_and_then_takes_them_all()
    {
        var level = new EconomyLevel(tune: l => { l.CashSettings.CollectRadius = 3f; l.CashSettings.CollectSpeed = 14f; });
        var wallet = level.Wallet();
        var collector = level.Collector(Vector3.Zero);
        level.Drops.Drop(new Vector3(0f, 1f, 0f), 10);

        // A hop lasts 0.3 seconds, 18 frames. Until it ends the notes are not on the collectable
        // layer, even though they are within the radius.
        level.Step(17); // still in the air
        Assert.Equal(0, collector.FlyingCount);
        Assert.Equal(0, wallet.Count);

        level.StepUntil(() => wallet.Count == 10, 120, "the reward is collected");
        Assert.Equal(0, collector.FlyingCount);
        Assert.Empty(level.NotesOut());
        level.Step(30);
        Assert.Equal(10, wallet.Count); // nothing counted twice
    }

    [Fact]
    public void Two_collectors_never_take_the_same_note()
    {
        var level = new EconomyLevel(tune: l => { l.CashSettings.CollectRadius = 3f; l.CashSettings.CollectSpeed = 5f; });
        var wallet = level.Wallet();
        var a = level.Collector(new Vector3(-1f, 0f, 0f), "Player");
        var b = level.Collector(new Vector3(1f, 0f, 0f), "Helper");
        // The notes lie along z from 0 to 1.9, at most about 2.15 from either collector, so both
        // can reach all of them.
        for (int i = 0; i < 20; i++) level.LyingNote(new Vector3(0f, 0f, i * 0.1f));

        level.Step();
        // None can arrive in the first frame, since the nearest is 1 away. A sum above 20 would
        // mean that a note was caught twice.
        Assert.Equal(20, a.FlyingCount + b.FlyingCount);
        level.StepUntil(() => a.FlyingCount + b.FlyingCount == 0, 120, "every note arrives");
        Assert.Equal(20, wallet.Count);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("switched off")]
    [InlineData("component switched off")]
    public void Notes_in_the_air_when_their_collector_goes_are_left_lying_for_the_next_collector(string how)
    {
        var level = new EconomyLevel(tune: l => l.CashSettings.CollectSpeed = 0.5f);
        var wallet = level.Wallet();
        var collector = level.Collector(Vector3.Zero, "Player");
        for (int i = 0; i < 5; i++) level.LyingNote(new Vector3(2f, 0f, i * 0.1f));
        // At speed 0.5 the notes have covered only about 0.08 of their 2 units, so all five are
        // still in flight when the collector goes.
        level.Step(10);
        Assert.Equal(5, collector.FlyingCount);

        // Three ways for a collector to stop: its object destroyed, its object inactive, or only
        // the component disabled.
        if (how == "destroyed") level.World.Destroy(collector.GameObject);
        else if (how == "switched off") collector.GameObject.SetActive(false);
        else collector.Enabled = false;
        level.Step(2);
        Assert.Equal(5, level.NotesOut().Count); // still on the floor, not gone

        // The helper stands among the notes. It can catch them only if they were put back on the
        // collectable layer when the first collector went.
        level.Collector(new Vector3(2f, 0f, 0f), "Helper");
        level.StepUntil(() => wallet.Count == 5, 300, "the helper collects every note");
        Assert.Empty(level.NotesOut());
    }

    [Fact]
    public void A_collector_without_a_wallet_keeps_its_notes_flying_instead_of_losing_them()
    {
        var level = new EconomyLevel(tune: l => l.CashSettings.CollectSpeed = 10f);
        var collector = level.Collector(Vector3.Zero);
        var note = level.LyingNote(new Vector3(1f, 0f, 0f));

        // The note is close enough after about 3 frames, so for most of this time it has arrived
        // with no wallet to pay into.
        level.Step(30);
        Assert.Equal(1, collector.FlyingCount);
        Assert.True(note.GameObject.ActiveInHierarchy);
        Assert.Contains(level.World.Log.Entries, e => e.Message.Contains("Can't find MONO SINGLETON!"));

        // A wallet that appears later is found on the next frame, and the waiting note is paid in
        // exactly once.
        var wallet = level.Wallet();
        level.Step();
        Assert.Equal(1, wallet.Count);
        Assert.Equal(0, collector.FlyingCount);
    }
}
