using System.Diagnostics;

namespace Liftwell.Game.Headless;

/// <summary>
/// Plays a session for its game time as fast as the machine allows and measures it: frame times (mean and
/// worst after the warm-up), bytes allocated per frame after the warm-up, and among them the frames that
/// created nothing, the process memory, and the moments the tutorial ended and the last zone was bought.
/// </summary>
public static class HeadlessRunner
{
    /// <summary>Game seconds left out of the worst frame time and the allocation count (start-up, first code runs).</summary>
    public const double WarmupSeconds = 10;

    /// <param name="progress">Receives a progress line every <see cref="HeadlessOptions.ProgressEverySeconds"/> of game time.</param>
    /// <param name="afterFrame">Called with the frame number after each frame, outside the frame's measured time.</param>
    /// <param name="stop">Once cancelled, the run ends after the frame being played; the summary covers the frames played.</param>
    public static HeadlessSummary Run(HeadlessSession session, Action<string>? progress = null, Action<long>? afterFrame = null, CancellationToken stop = default)
    {
        var options = session.Options;
        long frames = options.TotalFrames;
        long warmupFrames = Math.Min(frames / 2, (long)(WarmupSeconds * HeadlessOptions.FramesPerSecond));
        long progressEvery = options.ProgressEverySeconds > 0 ? Math.Max(1, (long)(options.ProgressEverySeconds * HeadlessOptions.FramesPerSecond)) : long.MaxValue;
        var counter = new CreationCounter();
        session.World.AddInitializer(counter);
        var summary = new HeadlessSummary { ZonesTotal = session.Ledger.Zones.total };
        var tutorial = session.Play.Tutorial;

        // Frame times after the warm-up, and of every frame for a run that ends within it.
        long ticksSteady = 0, ticksWorst = 0, ticksTotal = 0, ticksWorstOfAll = 0;
        long bytesAtWarmup = 0, quietBytes = 0, quietFrames = 0, bytesOfAll = 0;
        // A run too short for a warm-up measures every frame from the first.
        if (warmupFrames == 0)
        {
            bytesAtWarmup = GC.GetAllocatedBytesForCurrentThread();
            summary.ProcessBytesAtWarmup = ProcessBytes();
        }
        var wall = Stopwatch.StartNew();
        long played = 0;
        for (long f = 1; f <= frames; f++)
        {
            long created = counter.Created;
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            session.StepFrame();
            long ticks = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            ticksTotal += ticks;
            bytesOfAll += bytes;
            if (ticks > ticksWorstOfAll) ticksWorstOfAll = ticks;
            if (f > warmupFrames)
            {
                ticksSteady += ticks;
                if (ticks > ticksWorst) ticksWorst = ticks;
                if (counter.Created == created) { quietFrames++; quietBytes += bytes; }
            }
            if (f == warmupFrames)
            {
                bytesAtWarmup = GC.GetAllocatedBytesForCurrentThread();
                summary.ProcessBytesAtWarmup = ProcessBytes();
            }
            if (summary.TutorialDoneAtSeconds < 0 && tutorial.IsAlive() && tutorial.Stage >= Tutorial.FinishedStage)
                summary.TutorialDoneAtSeconds = session.GameSeconds;
            // Looked at twice a second, and at the last frame so that a short run misses no purchase.
            bool last = f == frames || stop.IsCancellationRequested;
            if (summary.AllZonesAtSeconds < 0 && (f % 30 == 0 || last) && session.Ledger.Zones.bought == summary.ZonesTotal)
                summary.AllZonesAtSeconds = session.GameSeconds;
            if (f % progressEvery == 0) progress?.Invoke(ProgressLine(session, f, frames, wall.Elapsed.TotalSeconds));
            afterFrame?.Invoke(f);
            played = f;
            // Asked to stop (Ctrl+C, SIGTERM): the run ends here, between two frames, and sums up what it played.
            if (stop.IsCancellationRequested) break;
        }
        wall.Stop();
        long steadyFrames = played - warmupFrames;
        long bytesSteady = GC.GetAllocatedBytesForCurrentThread() - bytesAtWarmup;
        session.Checker.CheckAll(session.Frame);

        var ledger = session.Ledger;
        summary.GameMinutes = session.GameSeconds / 60;
        summary.Frames = played;
        summary.WallSeconds = wall.Elapsed.TotalSeconds;
        // The mean and the worst cover the same frames, so the worst is never below the mean.
        bool steady = steadyFrames > 0;
        long measured = steady ? steadyFrames : played;
        summary.FrameMillisecondsMean = measured > 0 ? (steady ? ticksSteady : ticksTotal) * 1000.0 / Stopwatch.Frequency / measured : 0;
        summary.FrameMillisecondsWorst = (steady ? ticksWorst : ticksWorstOfAll) * 1000.0 / Stopwatch.Frequency;
        summary.BytesPerFrame = steady ? (double)bytesSteady / steadyFrames : played > 0 ? (double)bytesOfAll / played : 0;
        // Ended within the warm-up: the memory it left is measured now, not reported as none.
        if (!steady && warmupFrames > 0) summary.ProcessBytesAtWarmup = ProcessBytes();
        summary.BytesPerQuietFrame = quietFrames > 0 ? (double)quietBytes / quietFrames : 0;
        summary.ProcessBytesAtEnd = ProcessBytes();
        summary.ClientsServed = ledger.ClientsServed;
        summary.ClientsCreated = session.Clients.Created;
        summary.NotesThrown = ledger.NotesThrown;
        summary.NotesCollected = ledger.NotesCollected;
        summary.CashEarned = ledger.NotesCollected;
        summary.CashSpent = ledger.CashSpent;
        summary.CashHeld = session.Play.Wallet.Count;
        (summary.ZonesBought, summary.ZonesTotal) = ledger.Zones;
        summary.TrainersHired = session.TrainerCount();
        summary.TutorialStage = tutorial.IsAlive() ? tutorial.Stage : -1;
        summary.ErrorsLogged = session.World.Log.ErrorCount;
        summary.FirstError = session.FirstError;
        summary.Invariants = session.Checker.Verdict;
        return summary;
    }

    /// <summary>"minute 12.0 of 30.0 | 1450x | cash 120 | zones 6 of 11 | trainers 2 | tutorial 5 | clients served 88 | errors 0".</summary>
    public static string ProgressLine(HeadlessSession session, long frame, long frames, double wallSeconds)
    {
        double minutes = frame / (double)HeadlessOptions.FramesPerSecond / 60;
        double speed = wallSeconds > 0 ? frame / (double)HeadlessOptions.FramesPerSecond / wallSeconds : 0;
        var (bought, total) = session.Ledger.Zones;
        var tutorial = session.Play.Tutorial;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"minute {minutes:0.0} of {frames / (double)HeadlessOptions.FramesPerSecond / 60:0.0} | {speed:0}x | cash {session.Play.Wallet.Count} | zones {bought} of {total} | trainers {session.TrainerCount()} | tutorial {(tutorial.IsAlive() ? tutorial.Stage : -1)} | clients served {session.Ledger.ClientsServed} | errors {session.World.Log.ErrorCount}{(session.Checker.AllHeld ? "" : " | INVARIANT BROKEN")}");
    }

    private static long ProcessBytes()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
