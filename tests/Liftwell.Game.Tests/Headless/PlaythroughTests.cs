/*
 * Plays whole games from start to finish through HeadlessRunner.Run and judges them by the
 * HeadlessSummary it returns. Each test starts its own session with fixed options and a fixed or
 * default seed, so a failure can be played again. The first three leave the gym to the scripted
 * player, while the last starts with all zones bought and five trainers and samples the session's
 * Ledger through a callback after each frame.
 */
using Liftwell.Game.Headless;
using Xunit.Abstractions;

namespace Liftwell.Game.Tests.Headless;

/// <summary>Whole games of the standard gym played by the scripted player through the joystick and the hiring window.</summary>
public class PlaythroughTests
{
    private readonly ITestOutputHelper output;

    public PlaythroughTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void With_seed_1_the_player_finishes_the_tutorial_and_buys_every_zone_within_30_minutes()
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 30, Seed = 1, ProgressEverySeconds = 0 });
        var summary = HeadlessRunner.Run(session);
        // Written before the asserts so that a failing run still shows its whole summary in the
        // test output.
        foreach (var line in summary.Lines()) output.WriteLine(line);

        Assert.Equal("held", summary.Invariants);
        Assert.Equal(0, summary.ErrorsLogged);
        Assert.Equal(Tutorial.FinishedStage, summary.TutorialStage);
        // The lower bound matters as well: a negative time would not count as done.
        Assert.InRange(summary.TutorialDoneAtSeconds, 0, 30 * 60);
        Assert.Equal(summary.ZonesTotal, summary.ZonesBought);
        Assert.InRange(summary.AllZonesAtSeconds, 0, 30 * 60);
        Assert.True(summary.TrainersHired >= 1, "the tutorial's hire happened");
        // The books balance as the summary shows them.
        Assert.Equal(summary.NotesCollected, summary.CashSpent + summary.CashHeld);
        // Notes still lying about at the end were thrown but not collected, so the two counts need
        // not be equal. The sum above holds because this game starts with an empty wallet: cash
        // spent or held must have come from collected notes.
        Assert.True(summary.NotesThrown >= summary.NotesCollected);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(7)]
    public void Other_seeds_play_without_errors_and_keep_every_invariant(int seed)
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 8, Seed = seed, ProgressEverySeconds = 0 });
        var summary = HeadlessRunner.Run(session);
        foreach (var line in summary.Lines()) output.WriteLine(line);
        Assert.True(summary.Passed, $"errors {summary.ErrorsLogged} ({summary.FirstError}), invariants {summary.Invariants}");
        Assert.True(summary.ClientsServed > 30, $"only {summary.ClientsServed} clients served in 8 minutes");
        Assert.True(summary.ZonesBought >= 2, $"only {summary.ZonesBought} zones bought in 8 minutes");
    }

    [Fact]
    public void The_same_seed_plays_the_same_game()
    {
        // Builds a new session for each call, so the two runs share only their options and seed.
        HeadlessSummary Play()
        {
            var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 3, Seed = 5, ProgressEverySeconds = 0 });
            return HeadlessRunner.Run(session);
        }
        var a = Play();
        var b = Play();
        Assert.Equal(a.ClientsServed, b.ClientsServed);
        Assert.Equal(a.NotesThrown, b.NotesThrown);
        Assert.Equal(a.CashHeld, b.CashHeld);
        Assert.Equal(a.ZonesBought, b.ZonesBought);
    }

    [Fact]
    public void A_full_gym_with_trainers_runs_itself_while_the_player_picks_up_the_cash()
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 5, FullGym = true, Trainers = 5, ProgressEverySeconds = 0 });
        // Notes lying about, once a second over the second half: how many there are at one moment swings
        // with the last few throws, their mean over minutes does not.
        long lyingSum = 0, samples = 0;
        // Leaves out the first half, while the gym is still filling. At 60 frames a second five
        // minutes are 18000 frames, so sampling begins after frame 9000 and gives about 150
        // samples.
        long halfway = session.Options.TotalFrames / 2;
        var summary = HeadlessRunner.Run(session, afterFrame: frame =>
        {
            if (frame <= halfway || frame % HeadlessOptions.FramesPerSecond != 0) return;
            // Thrown minus collected is what lies on the floor at this moment; dividing the sum by
            // the samples below gives the mean.
            lyingSum += session.Ledger.NotesThrown - session.Ledger.NotesCollected;
            samples++;
        });
        foreach (var line in summary.Lines()) output.WriteLine(line);
        Assert.True(summary.Passed, $"errors {summary.ErrorsLogged} ({summary.FirstError}), invariants {summary.Invariants}");
        Assert.Equal(summary.ZonesTotal, summary.ZonesBought);
        Assert.Equal(5, summary.TrainersHired);
        Assert.True(summary.ClientsServed > 100, $"only {summary.ClientsServed} clients served");
        // Notes do not pile up: nearly everything thrown is soon collected.
        double lying = (double)lyingSum / samples;
        Assert.True(lying < 150, $"{lying:0} notes lying about on average over the second half, {summary.NotesThrown - summary.NotesCollected} at the end");
    }
}
