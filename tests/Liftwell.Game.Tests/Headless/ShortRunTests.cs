/*
 * Plays headless sessions of one frame up to a minute and a half through HeadlessRunner.Run and
 * checks the frame count, memory, zone and time figures of the summary it returns. Lengths are
 * given in minutes, so a test that wants N frames asks for N / 3600. The last test needs no run:
 * it checks that the options themselves report a length below one frame and that a session refuses
 * to start with it.
 */
using Liftwell.Game.Headless;

namespace Liftwell.Game.Tests.Headless;

/// <summary>Runs of a few frames: their summary measures those frames, and a run of no frame is refused.</summary>
public class ShortRunTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_run_of_a_few_frames_measures_only_its_own_frames(int frames)
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = frames / 3600.0, ProgressEverySeconds = 0 });
        // This counter covers the calling thread only, so the comparison holds as long as Run
        // steps the session on the test's own thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var summary = HeadlessRunner.Run(session);
        long duringRun = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(frames, summary.Frames);
        // The warm-up takes at most half the run, rounded down: 5 frames leave 5 - 2 = 3 measured,
        // and 1 frame leaves 1 - 0 = 1, so there is a frame to divide by.
        long steadyFrames = frames - Math.Min(frames / 2, (long)(HeadlessRunner.WarmupSeconds * HeadlessOptions.FramesPerSecond));
        Assert.True(summary.BytesPerFrame * steadyFrames <= duringRun,
            $"{summary.BytesPerFrame} bytes per frame over {steadyFrames} frames, but the run allocated {duringRun} bytes in all");
        Assert.True(summary.ProcessBytesAtWarmup > 0, "the memory after the warm-up was never measured");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(29)]
    [InlineData(31)]
    public void A_gym_with_every_zone_bought_says_when_whatever_the_run_length(int frames)
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = frames / 3600.0, FullGym = true, ProgressEverySeconds = 0 });
        var summary = HeadlessRunner.Run(session);

        Assert.Equal(summary.ZonesTotal, summary.ZonesBought);
        // A negative time, standing for no moment recorded, would fail the lower bound; the small
        // tolerance absorbs rounding in the division.
        Assert.InRange(summary.AllZonesAtSeconds, 0, frames / (double)HeadlessOptions.FramesPerSecond + 1e-6);
    }

    /// <summary>The game time played, as the summary prints it: a short run is not rounded to a tenth of a minute.</summary>
    [Theory]
    [InlineData(0.05, "0.05")] // three seconds, not "0.1"
    [InlineData(0.25, "0.25")]
    [InlineData(1.0 / 60, "0.0167")] // one second
    [InlineData(1.5, "1.5")]
    public void The_summary_gives_the_game_time_played_to_the_second(double minutes, string printed)
    {
        var session = HeadlessSession.Start(new HeadlessOptions { Minutes = minutes, ProgressEverySeconds = 0 });
        var summary = HeadlessRunner.Run(session);

        Assert.Contains("game minutes: " + printed, summary.Lines());
    }

    [Theory]
    [InlineData(0.0001)] // 0.36 of a frame
    [InlineData(1e-9)]
    public void A_game_time_shorter_than_one_frame_makes_no_run(double minutes)
    {
        var problem = new HeadlessOptions { Minutes = minutes }.Problem();
        Assert.NotNull(problem);
        Assert.Contains("shorter than one frame", problem);
        Assert.Throws<ArgumentException>(() => HeadlessSession.Start(new HeadlessOptions { Minutes = minutes }));
    }
}
