namespace Liftwell.Desktop.Saving;

/// <summary>Says when the game is due for a save: every <see cref="Interval"/> seconds of play (paused time does not count).</summary>
public sealed class Autosave
{
    public const float DefaultInterval = 10f;

    private float sinceSave;

    public Autosave(float interval = DefaultInterval)
    {
        if (!(interval > 0f)) throw new ArgumentOutOfRangeException(nameof(interval), interval, "An autosave interval must be above 0 seconds.");
        Interval = interval;
    }

    public float Interval { get; }

    /// <summary>Counts <paramref name="playedSeconds"/> of play; true when a save is due (the count starts over).</summary>
    public bool Tick(float playedSeconds)
    {
        if (playedSeconds > 0f && float.IsFinite(playedSeconds)) sinceSave += playedSeconds;
        if (sinceSave < Interval) return false;
        sinceSave = 0f;
        return true;
    }

    /// <summary>A save was made for another reason (pause, exit): the next autosave is a full interval away.</summary>
    public void Saved() => sinceSave = 0f;
}
