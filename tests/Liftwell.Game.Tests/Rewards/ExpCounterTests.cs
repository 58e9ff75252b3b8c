/*
 * Checks how the experience counter turns rewards into levels and how its two fills show that.
 * tempLine jumps to the new ratio at once, and fillLine follows after a pause; a level begins when
 * the shown fill has reached the end, and the surplus goes back into the queue as a reward of its
 * own. Most tests set a level, hand over rewards and let StepUntilResting run the scene while a
 * FillProbe watches the bar. The journal holds what the level-up element noted, with frame
 * numbers.
 */
using Liftwell.Game.Tests.Support;
using RewardSystem;

namespace Liftwell.Game.Tests.Rewards;

/// <summary>The experience counter: its bar, level turn-overs, surplus carried over, the level-up element.</summary>
public class ExpCounterTests
{
    private readonly RewardScene scene = new();
    /// <summary>
    /// Filled by the level-up element with lines such as "12: Level up show starts", the frame
    /// number first.
    /// </summary>
    private readonly List<string> journal = new();

    private static ExpReward Exp(int n) => new() { Exp = n };

    /// <summary>Steps until the counter rests; fails when a level begins before the bar of the one before was full.</summary>
    private List<int> StepUntilResting(ExpRewardCollector exp, ExpParts parts, int maxFrames)
    {
        // Made after the counter, so it sees the shown fill right after the counter moved it this frame.
        var probe = scene.World.CreateObject("Fill probe").AddComponent<FillProbe>(p => p.Fill = parts.FillLine);
        var turnOvers = new List<int>();
        int level = exp.CurrentLevel;
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            scene.Step();
            if (exp.CurrentLevel != level)
            {
                // The probe still holds the fill of the frame's update, so a level that began
                // early shows here as a value below 1.
                Assert.True(probe.Seen >= 1f, $"level {exp.CurrentLevel} began before the bar of level {level} was full ({probe.Seen})");
                turnOvers.Add(exp.CurrentLevel);
                level = exp.CurrentLevel;
            }
            // All three conditions are needed: the bar may still be moving after the counting
            // ends, and a queued surplus may be waiting for its turn.
            if (!exp.IsExecuting && !exp.IsFilling && exp.QueuedCount == 0)
            {
                // The probe is removed so that a test can call this method again without leaving
                // old probes in the scene.
                probe.GameObject.Destroy();
                return turnOvers;
            }
        }
        throw new Xunit.Sdk.XunitException($"The counter did not come to rest within {maxFrames} frames.");
    }

    /// <summary>
    /// A level needs ten times its number: 10, then 20, then 30. For 45, level 1 takes 10 and level
    /// 2 takes 20, which leaves 15 of 30 at level 3. A reward of exactly 10 also turns over and
    /// leaves 0 of 20.
    /// </summary>
    [Theory]
    [InlineData(25, new[] { 2 }, 2, 15, 20)]
    [InlineData(10, new[] { 2 }, 2, 0, 20)]
    [InlineData(45, new[] { 2, 3 }, 3, 15, 30)]
    [InlineData(4, new int[0], 1, 4, 10)]
    public void A_reward_from_level_1_turns_over_as_needed_and_carries_the_surplus(int reward, int[] levels, int level, int current, int max)
    {
        var exp = scene.Exp(out var parts, scene.LevelUp(journal));
        exp.Set(1, 0, 10);

        exp.GetReward(Exp(reward));
        var turnOvers = StepUntilResting(exp, parts, 300);

        Assert.Equal(levels, turnOvers);
        Assert.Equal((level, current, max), (exp.CurrentLevel, exp.CurrentExp, exp.MaxExp));
        Assert.Equal($"LEVEL {level}", parts.Label.Text);
        Assert.Equal((float)current / max, parts.TempLine.FillAmount, 4);
        Assert.Equal((float)current / max, parts.FillLine.FillAmount, 4);
        // The element must show once per level gained, so twice for 45 and not at all for 4.
        Assert.Equal(levels.Length, journal.Count(j => j.EndsWith("show starts")));
    }

    [Fact]
    public void A_turn_over_waits_for_the_shown_fill_which_follows_after_its_pause()
    {
        var exp = scene.Exp(out var parts);
        exp.Set(1, 0, 10);

        exp.GetReward(Exp(5));

        Assert.Equal(0.5f, parts.TempLine.FillAmount);
        Assert.Equal(0f, parts.FillLine.FillAmount);
        scene.Step(5); // within the pause of 0.1 s
        Assert.Equal(0f, parts.FillLine.FillAmount);
        scene.Step(5);
        // Of the ten frames so far six belong to the pause; the other four at 4 bars a second fill
        // about 4 * 4 / 60 = 0.27.
        Assert.InRange(parts.FillLine.FillAmount, 0.2f, 0.35f); // 4 bars a second
        // Half a bar takes 7.5 frames at this speed, so the fill arrives within these ten frames
        // and must stop at 0.5.
        scene.Step(10);
        Assert.Equal(0.5f, parts.FillLine.FillAmount);
        Assert.False(exp.IsFilling);
    }

    [Fact]
    public void A_turn_over_following_within_600_ms_shows_the_element_again_and_the_first_timer_hides_it()
    {
        var levelUp = scene.LevelUp(journal);
        var exp = scene.Exp(out var parts, levelUp);
        exp.Set(1, 0, 10);

        exp.GetReward(Exp(45));
        StepUntilResting(exp, parts, 300);
        // One more second lets both 600 ms timers run out before the journal is read.
        scene.Step(60);

        // Splits an entry at its colon; the + 2 skips the colon and the space after it.
        var frames = journal.Select(j => (frame: int.Parse(j[..j.IndexOf(':')]), what: j[(j.IndexOf(':') + 2)..])).ToList();
        Assert.Equal(new[] { "Level up show starts", "Level up show starts", "Level up hide starts", "Level up hide starts" }, frames.Select(f => f.what));
        int firstShow = frames[0].frame, secondShow = frames[1].frame;
        Assert.True(secondShow - firstShow < 36, "the second level follows within 600 ms");
        Assert.Equal(firstShow + 36, frames[2].frame); // the first timer hides the element 600 ms after the first show
        // The second timer is not cancelled by the first hide, so the element starts hiding twice.
        Assert.Equal(secondShow + 36, frames[3].frame);
        Assert.False(levelUp.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_counter_never_set_turns_over_to_level_1_with_the_whole_reward()
    {
        var exp = scene.Exp(out var parts);

        exp.GetReward(Exp(7));
        StepUntilResting(exp, parts, 200);

        // Reaching level 1 from the unset state costs nothing: the whole 7 arrives as surplus and
        // counts towards the 10.
        Assert.Equal((1, 7, 10), (exp.CurrentLevel, exp.CurrentExp, exp.MaxExp));
        Assert.Equal("LEVEL 1", parts.Label.Text);
    }

    [Fact]
    public void A_zero_reward_on_a_counter_never_set_turns_over_instead_of_hanging()
    {
        var exp = scene.Exp(out var parts);

        exp.GetReward(Exp(0));
        StepUntilResting(exp, parts, 200);
        // The zero reward already led to level 1, so these 3 are counted there: 3 of 10.
        exp.GetReward(Exp(3));
        StepUntilResting(exp, parts, 200);

        Assert.Equal((1, 3, 10), (exp.CurrentLevel, exp.CurrentExp, exp.MaxExp));
    }

    [Fact]
    public void A_reward_landing_after_a_level_up_was_counted_waits_behind_the_surplus()
    {
        var exp = scene.Exp<ExpQueueView>(out var parts);
        exp.Set(1, 0, 10);

        exp.GetReward(Exp(12));
        exp.GetReward(Exp(1));

        Assert.True(exp.IsTurningOver);
        // The first reward needs 10 of its 12 and queues the surplus of 2 within its own call,
        // ahead of the reward of 1. Together they make 3 at level 2.
        Assert.Equal(new[] { "exp 2", "exp 1" }, exp.Queue);
        StepUntilResting(exp, parts, 200);
        Assert.Equal((2, 3, 20), (exp.CurrentLevel, exp.CurrentExp, exp.MaxExp));
    }

    [Fact]
    public void Rewards_queued_during_a_turn_over_go_ahead_of_the_next_surplus_and_none_is_lost()
    {
        var exp = scene.Exp<ExpQueueView>(out var parts);
        exp.Set(1, 0, 10);
        exp.GetReward(Exp(10)); // level 1 is full: a turn-over without surplus
        exp.GetReward(Exp(25));
        exp.GetReward(Exp(20));
        Assert.Equal(new[] { "exp 25", "exp 20" }, exp.Queue);

        scene.StepUntil(() => exp.CurrentLevel == 2 && exp.IsTurningOver, 120, "level 2 is filled by the 25");

        // The 25 finished level 2 (20) and its surplus of 5 went behind the 20 already queued.
        Assert.Equal(new[] { "exp 20", "exp 5" }, exp.Queue);
        StepUntilResting(exp, parts, 300);
        // Level 3 receives the 20 and then the 5, 25 of 30, so it does not turn over again. The
        // sum holds whatever the order, which is why the queue is checked above.
        Assert.Equal((3, 25, 30), (exp.CurrentLevel, exp.CurrentExp, exp.MaxExp));
    }

    [Theory]
    [InlineData(8, -4, 4)]   // the bar drops to the lower ratio
    [InlineData(8, -20, -12)] // below nothing: an empty bar
    [InlineData(3, -3, 0)]
    public void A_negative_reward_brings_the_shown_fill_down_to_the_experience(int start, int reward, int current)
    {
        var exp = scene.Exp(out var parts);
        exp.Set(1, start, 10);

        exp.GetReward(Exp(reward));
        StepUntilResting(exp, parts, 120);

        Assert.Equal((1, current), (exp.CurrentLevel, exp.CurrentExp));
        // The experience itself may go below zero, as with 8 - 20 = -12, but the fills stop at an
        // empty bar.
        float ratio = Math.Clamp(current / 10f, 0f, 1f);
        Assert.Equal(ratio, parts.TempLine.FillAmount, 4);
        Assert.Equal(ratio, parts.FillLine.FillAmount, 4);
    }

    [Theory]
    [InlineData("fillSpeed", 0f)]
    [InlineData("fillSpeed", -2f)]
    [InlineData("fillSpeed", float.NaN)]
    [InlineData("fillGap", float.PositiveInfinity)]
    [InlineData("fillGap", float.NaN)]
    public void A_fill_speed_or_pause_that_cannot_be_used_is_reported_and_the_levels_still_turn_over(string field, float value)
    {
        var exp = scene.Exp(out var parts);
        exp.Set(1, 0, 10);
        if (field == "fillSpeed") exp.fillSpeed = value;
        else exp.fillGap = value;

        exp.GetReward(Exp(25));
        StepUntilResting(exp, parts, 120);
        exp.GetReward(Exp(1));
        StepUntilResting(exp, parts, 120);

        // 25 fills level 1 and leaves 15, and the later 1 makes 16 of 20. StepUntilResting also
        // demands a full bar before the turn-over, so a bad value may not skip the filling.
        Assert.Equal((2, 16, 20), (exp.CurrentLevel, exp.CurrentExp, exp.MaxExp));
        Assert.Equal(16f / 20, parts.FillLine.FillAmount, 4);
        // The bar moves several times with the bad value, but it is reported once.
        var error = Assert.Single(scene.World.Log.Entries, e => e.Level == Liftwell.Engine.Logging.LogLevel.Error);
        Assert.Contains("'Exp counter'", error.Message);
        Assert.Contains(field, error.Message);
    }

    [Theory]
    [InlineData("tempLine")]
    [InlineData("fillLine")]
    public void A_counter_missing_one_of_its_fills_still_turns_over_and_counts_on(string missing)
    {
        var exp = scene.Exp(out var parts);
        if (missing == "tempLine") exp.tempLine = null; else exp.fillLine = null;
        exp.Set(1, 0, 10);

        exp.GetReward(Exp(25));
        // StepUntilResting would not do here: a counter without its fillLine no longer moves that
        // image, so the probe would never see it full.
        scene.StepUntil(() => !exp.IsExecuting && exp.QueuedCount == 0, 120, "the reward is counted");

        Assert.Equal((2, 15, 20), (exp.CurrentLevel, exp.CurrentExp, exp.MaxExp));
        Assert.Equal("LEVEL 2", parts.Label.Text);
    }

    [Fact]
    public void A_counter_destroyed_during_a_turn_over_ends_it_quietly()
    {
        var exp = scene.Exp(out var parts);
        exp.Set(1, 0, 10);
        exp.GetReward(Exp(30));
        scene.Step(3);

        scene.World.Destroy(exp.GameObject);
        scene.Step(120);

        // The turn-over was pending when the counter was destroyed; it must neither raise the
        // level afterwards nor leave a task waiting.
        Assert.Equal(1, exp.CurrentLevel);
        Assert.Equal(0, scene.World.Log.ErrorCount);
        Assert.Equal(0, scene.World.Tasks.PendingCount);
    }
}

/// <summary>Notes the fill of an image at its update.</summary>
public class FillProbe : Behaviour
{
    /// <summary>
    /// Has to be set while the component is added, since Update reads it without a null check.
    /// </summary>
    public Image? Fill;
    public float Seen;
    protected override void Update() => Seen = Fill!.FillAmount;
}
