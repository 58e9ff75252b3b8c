namespace Liftwell.Engine.Saving;

/// <summary>What a load found.</summary>
public enum SaveLoadStatus
{
    /// <summary>The save was read; its records are delivered to their components.</summary>
    Loaded,

    /// <summary>There is no save yet: a new game.</summary>
    Missing,

    /// <summary>The save was corrupt or unreadable (kept aside) and its backup was read instead.</summary>
    RecoveredFromBackup,

    /// <summary>The save was not valid JSON of records (kept aside); the game starts from defaults.</summary>
    Corrupt,

    /// <summary>The save could not be read at all (kept aside when it could be moved); the game starts from defaults.</summary>
    Unreadable,
}

/// <summary>The outcome of <see cref="SaveSystem.Load"/> or <see cref="SaveSystem.LoadFromText"/>.</summary>
public sealed class SaveLoadReport
{
    internal SaveLoadReport(string path) => Path = path;

    /// <summary>The save file's path, or the name given to an in-memory load.</summary>
    public string Path { get; }

    public SaveLoadStatus Status { get; internal set; }

    /// <summary>Number of records now held (those read, or none).</summary>
    public int RecordCount { get; internal set; }

    /// <summary>Keys of the records read, in file order.</summary>
    public IReadOnlyList<string> Keys { get; internal set; } = Array.Empty<string>();

    /// <summary>Records handed at once to saveable components that were already alive.</summary>
    public int DeliveredCount { get; internal set; }

    /// <summary>Why the save file could not be used, or null.</summary>
    public string? Problem { get; internal set; }

    /// <summary>Where the bad save file was kept aside (moved, or copied when only records of it were bad or repaired), or null.</summary>
    public string? KeptAsidePath { get; internal set; }

    /// <summary>
    /// Records their components could not read, noted as those components are created (so the list grows after
    /// the load, while the level is built). Each took its record from the backup when that one read, else its defaults.
    /// </summary>
    public IReadOnlyList<UnreadRecord> UnreadRecords => unreadRecords;

    private readonly List<UnreadRecord> unreadRecords = new();

    internal void NoteUnread(UnreadRecord record) => unreadRecords.Add(record);

    /// <summary>
    /// Records their components read but found holding a value no game reaches, which they repaired (see
    /// <see cref="SaveSystem.NoteRepaired"/>); noted as those components are created, like <see cref="UnreadRecords"/>.
    /// The game goes on with the repaired value; the file as it was is copied aside (<see cref="KeptAsidePath"/>).
    /// </summary>
    public IReadOnlyList<RepairedRecord> RepairedRecords => repairedRecords;

    private readonly List<RepairedRecord> repairedRecords = new();

    internal void NoteRepaired(RepairedRecord record) => repairedRecords.Add(record);

    /// <summary>Where the half-written temporary file of an interrupted save was kept aside, or null when there was none.</summary>
    public string? InterruptedSaveKeptAs { get; internal set; }

    /// <summary>True when the game goes on from defaults (no save, or none that could be read).</summary>
    public bool StartsFresh => Status is SaveLoadStatus.Missing or SaveLoadStatus.Corrupt or SaveLoadStatus.Unreadable;

    public override string ToString() => Problem is null ? $"{Status}: {RecordCount} records from '{Path}'" : $"{Status}: {Problem}";
}

/// <summary>A record of the save that its component could not read: its key, and whether the backup's record stood in for it.</summary>
public readonly record struct UnreadRecord(string Key, bool FromBackup);

/// <summary>A record of the save that its component repaired as it read it: its key, and what was repaired (the component's words).</summary>
public readonly record struct RepairedRecord(string Key, string Repair);

/// <summary>The outcome of <see cref="SaveSystem.Save"/>.</summary>
public sealed class SaveWriteReport
{
    internal SaveWriteReport(string path) => Path = path;

    public string Path { get; }

    /// <summary>True when the new save is in place; false leaves the last good save as it was.</summary>
    public bool Succeeded { get; internal set; }

    /// <summary>Number of records written.</summary>
    public int RecordCount { get; internal set; }

    /// <summary>Why writing failed, or null.</summary>
    public string? Problem { get; internal set; }

    public override string ToString() => Succeeded ? $"Saved {RecordCount} records to '{Path}'" : $"Saving to '{Path}' failed: {Problem}";
}
