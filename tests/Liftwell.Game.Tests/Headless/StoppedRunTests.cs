using Liftwell.Game.Headless;

namespace Liftwell.Game.Tests.Headless;

/// <summary>A run asked to stop (Ctrl+C, SIGTERM) ends between two frames and sums up what it played.</summary>
public class StoppedRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    [InlineData(900)] // past the warm-up
    public void A_stop_ends_the_run_after_the_current_frame_and_the_summary_counts_the_frames_played(int stopAt)
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 2, ProgressEverySeconds = 0 });
        using var stop = new CancellationTokenSource();

        var summary = HeadlessRunner.Run(session, afterFrame: f => { if (f == stopAt) stop.Cancel(); }, stop: stop.Token);

        Assert.Equal(stopAt, summary.Frames);
        Assert.Equal(stopAt, session.Frame);
        Assert.Equal(stopAt / 3600.0, summary.GameMinutes, 6);
        Assert.Equal("held", summary.Invariants);
        Assert.True(summary.BytesPerFrame >= 0 && double.IsFinite(summary.FrameMillisecondsMean), string.Join("\n", summary.Lines()));
    }

    /// <summary>
    /// The mean and the worst frame time cover the same frames, those after the warm-up, or every frame
    /// played when the run ended within it: the worst is never below the mean, nor 0 for frames that took time.
    /// </summary>
    [Theory]
    [InlineData(4, 0)] // a run of four frames
    [InlineData(7200, 1)] // stopped in its first frame
    [InlineData(7200, 40)] // stopped within the warm-up
    [InlineData(7200, 900)] // stopped past it
    public void The_worst_frame_time_is_never_below_the_mean(int frames, int stopAt)
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = frames / 3600.0, ProgressEverySeconds = 0 });
        using var stop = new CancellationTokenSource();

        var summary = HeadlessRunner.Run(session, afterFrame: f => { if (f == stopAt) stop.Cancel(); }, stop: stop.Token);

        Assert.True(summary.FrameMillisecondsMean > 0, string.Join("\n", summary.Lines()));
        Assert.True(summary.FrameMillisecondsWorst >= summary.FrameMillisecondsMean, string.Join("\n", summary.Lines()));
    }

    /// <summary>A run stopped within its warm-up measures the allocations and the memory of the frames it played, not none.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(40)]
    public void A_run_stopped_within_its_warm_up_still_measures_its_memory(int stopAt)
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = 2, ProgressEverySeconds = 0 });
        using var stop = new CancellationTokenSource();

        var summary = HeadlessRunner.Run(session, afterFrame: f => { if (f == stopAt) stop.Cancel(); }, stop: stop.Token);

        Assert.True(summary.BytesPerFrame > 0, string.Join("\n", summary.Lines())); // its first frames start the gym
        Assert.True(summary.ProcessBytesAtWarmup > 0, string.Join("\n", summary.Lines()));
    }
}
