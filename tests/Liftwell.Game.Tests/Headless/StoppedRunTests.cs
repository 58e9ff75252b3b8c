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
}
