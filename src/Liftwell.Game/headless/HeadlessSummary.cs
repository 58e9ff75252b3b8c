using System.Globalization;

namespace Liftwell.Game.Headless;

/// <summary>
/// The outcome of a headless run as <c>name: value</c> lines (one per line, in a fixed order) that scripts
/// can read; <see cref="Passed"/> when no error was logged and every invariant held.
/// </summary>
public sealed class HeadlessSummary
{
    public double GameMinutes;
    public long Frames;
    public double WallSeconds;
    public double FrameMillisecondsMean;
    public double FrameMillisecondsWorst;
    /// <summary>Bytes allocated per frame over the steady part of the run (after the warm-up).</summary>
    public double BytesPerFrame;
    /// <summary>Bytes allocated per frame in frames that created no object (the steady play's own cost).</summary>
    public double BytesPerQuietFrame;
    public long ClientsServed;
    public long ClientsCreated;
    public long CashEarned;
    public long CashSpent;
    public long CashHeld;
    public long NotesThrown;
    public long NotesCollected;
    public int ZonesBought;
    public int ZonesTotal;
    public int TrainersHired;
    public int TutorialStage;
    /// <summary>Game seconds at which the tutorial was over, or negative when it was not.</summary>
    public double TutorialDoneAtSeconds = -1;
    /// <summary>Game seconds at which the last zone was bought, or negative when some are left.</summary>
    public double AllZonesAtSeconds = -1;
    public int ErrorsLogged;
    public string? FirstError;
    public long ProcessBytesAtWarmup;
    public long ProcessBytesAtEnd;
    public string Invariants = "held";
    /// <summary>What stopped the run before its game time was played (such as "SIGTERM"), or null.</summary>
    public string? StoppedBy;

    public double SpeedVsRealTime => WallSeconds > 0 ? GameMinutes * 60 / WallSeconds : double.PositiveInfinity;

    public bool Passed => ErrorsLogged == 0 && Invariants == "held";

    /// <summary>The summary lines, e.g. "game minutes: 30.0".</summary>
    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        // Four places: a run of a few seconds is not rounded to a tenth of a minute.
        yield return string.Format(c, "game minutes: {0:0.0###}", GameMinutes);
        yield return string.Format(c, "frames: {0}", Frames);
        if (StoppedBy is not null) yield return "stopped by: " + StoppedBy;
        yield return string.Format(c, "wall seconds: {0:0.0##}", WallSeconds);
        yield return string.Format(c, "speed vs real time: {0:0}x", SpeedVsRealTime);
        yield return string.Format(c, "frame ms mean: {0:0.000}", FrameMillisecondsMean);
        yield return string.Format(c, "frame ms worst: {0:0.00}", FrameMillisecondsWorst);
        yield return string.Format(c, "bytes per frame: {0:0.#}", BytesPerFrame);
        yield return string.Format(c, "bytes per quiet frame: {0:0.#}", BytesPerQuietFrame);
        yield return string.Format(c, "clients created: {0}", ClientsCreated);
        yield return string.Format(c, "clients served: {0}", ClientsServed);
        yield return string.Format(c, "cash earned: {0}", CashEarned);
        yield return string.Format(c, "cash spent: {0}", CashSpent);
        yield return string.Format(c, "cash held: {0}", CashHeld);
        yield return string.Format(c, "notes thrown: {0}", NotesThrown);
        yield return string.Format(c, "notes collected: {0}", NotesCollected);
        yield return string.Format(c, "zones bought: {0} of {1}", ZonesBought, ZonesTotal);
        yield return string.Format(c, "all zones bought at minute: {0}", AllZonesAtSeconds < 0 ? "-" : (AllZonesAtSeconds / 60).ToString("0.0", c));
        yield return string.Format(c, "trainers hired: {0}", TrainersHired);
        yield return string.Format(c, "tutorial stage: {0}", TutorialStage);
        yield return string.Format(c, "tutorial done at minute: {0}", TutorialDoneAtSeconds < 0 ? "-" : (TutorialDoneAtSeconds / 60).ToString("0.0", c));
        yield return string.Format(c, "process memory mb: {0:0.0} after warm-up, {1:0.0} at the end", ProcessBytesAtWarmup / 1048576.0, ProcessBytesAtEnd / 1048576.0);
        yield return string.Format(c, "errors logged: {0}", ErrorsLogged);
        if (FirstError is not null) yield return "first error: " + FirstError.ReplaceLineEndings(" ");
        yield return "invariants: " + Invariants;
    }

    public void WriteTo(TextWriter writer)
    {
        foreach (var line in Lines()) writer.WriteLine(line);
    }
}
