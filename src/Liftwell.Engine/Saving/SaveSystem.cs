using System.Buffers;
using System.Text;
using System.Text.Json;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Saving;

/// <summary>
/// The component save system of one world (<see cref="World.Saves"/>). It holds one record of JSON text per
/// save key (see <see cref="ISaveable.SaveKey"/>), read from one save file: a JSON object of key → record.
/// <list type="bullet">
/// <item>Delivery: a saveable component created while its record is held receives it through
/// <see cref="ISaveable.OnLoad"/> before its creation hook; <see cref="Load"/> also hands records at once to
/// saveables already alive.</item>
/// <item>Saving collects the record of every live saveable whose <see cref="ISaveable.OnSaveCondition"/> is
/// true and keeps every other record held (components not present this run lose nothing).</item>
/// <item>Writes are atomic: a temporary file in the same folder, flushed to the disk, then renamed over the
/// save, whose previous content becomes "<c>save.json.bak</c>". A failed write is logged and leaves the last
/// good save untouched.</item>
/// <item>A corrupt, truncated or unreadable save is logged with its path and the reason and kept aside as
/// "<c>save.json.corrupt-yyyyMMdd-HHmmss</c>" (never overwritten); its backup is read instead when it is
/// good (and written in the save's place), else the game starts from defaults. A save missing beside a backup
/// that reads (the backup could not be written in place of a damaged save, and no save followed) loads the
/// backup, puts it in place and logs a warning; such a backup that does not read is kept aside. A record that its component
/// fails to read is logged and named in the load's report, the file is copied aside the same way, and that
/// component takes its record from the backup when that one reads, else keeps its defaults. A record that its
/// component reads but repairs (a value no game reaches: see <see cref="NoteRepaired"/>) is logged and named in
/// the report the same way and the file is copied aside as it was; the game goes on with the repaired value.
/// A key named twice in the save is logged, its last record is held, and the file is copied aside the same way.</item>
/// </list>
/// </summary>
public sealed class SaveSystem : IComponentInitializer
{
    private const string MemorySource = "(memory)";

    // A record may nest as deep as a record read on its own (JsonRecord's reader); in the file it sits one
    // level deeper, inside the object of records, so the file is read with one level more.
    private const int RecordMaxDepth = 64;
    private static readonly JsonDocumentOptions RecordOptions = new() { MaxDepth = RecordMaxDepth };
    private static readonly JsonDocumentOptions FileOptions = new() { MaxDepth = RecordMaxDepth + 1 };

    private readonly World world;
    private readonly Dictionary<string, string> records = new(StringComparer.Ordinal);
    private readonly List<Tracked> tracked = new();
    private int pruneAt = 64;
    private string source = MemorySource;
    private bool sourceIsFile;
    private bool sourceKeptAside;
    // The records of the save file's backup, read the first time a record of the save fails; reset by every load.
    private Dictionary<string, string>? backupRecords;
    // The report of the last load, told of every record a component fails to read or repairs after it.
    private SaveLoadReport? lastLoad;
    // The saveable whose OnLoad is running for a delivery, and the repairs it has noted so far.
    private ISaveable? delivering;
    private List<string>? repairs;

    internal SaveSystem(World world) => this.world = world;

    /// <summary>File operations; tests swap in failing ones.</summary>
    internal SaveFileSystem Files { get; set; } = SaveFileSystem.Real;

    /// <summary>Number of records held (loaded, or collected by the last save).</summary>
    public int RecordCount => records.Count;

    /// <summary>Keys of the records held, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => records.Keys;

    /// <summary>The record held under <paramref name="key"/>.</summary>
    public bool TryGetRecord(string key, out string json) => records.TryGetValue(key, out json!);

    /// <summary>Forgets every record held (a new game); live components keep their state.</summary>
    public void Clear()
    {
        records.Clear();
        source = MemorySource;
        sourceIsFile = false;
        lastLoad = null;
    }

    /// <summary>Reads the save file at <paramref name="path"/> and holds its records; see the class docs for damaged files.</summary>
    public SaveLoadReport Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var report = new SaveLoadReport(full);
        lastLoad = report;
        records.Clear();
        source = full;
        sourceIsFile = true;
        sourceKeptAside = false;
        backupRecords = null;
        SetAsideInterruptedSave(full, report);

        string? problem;
        if (!TryRead(full, out var bytes, out problem, out bool notFound))
        {
            if (notFound)
            {
                if (LoadLoneBackup(full, report)) return report;
                report.Status = SaveLoadStatus.Missing;
                return report;
            }
            report.Status = SaveLoadStatus.Unreadable;
        }
        else if (TryParse(bytes!, out var parsed, out problem, out var twice))
        {
            Install(parsed!, report);
            NoteNamedTwice(twice);
            report.Status = SaveLoadStatus.Loaded;
            report.DeliveredCount = DeliverToLive();
            return report;
        }
        else
        {
            report.Status = SaveLoadStatus.Corrupt;
        }

        report.Problem = $"Save file '{full}' {problem}";
        report.KeptAsidePath = KeepAside(full, move: true, out var asideProblem);
        sourceKeptAside = true;
        var aside = report.KeptAsidePath is not null ? $"it was kept as '{report.KeptAsidePath}'" : $"it could not be moved aside ({asideProblem})";

        var backup = full + ".bak";
        if (TryRead(backup, out var backupBytes, out var backupProblem, out bool noBackup) && TryParse(backupBytes!, out var fromBackup, out backupProblem, out var backupTwice))
        {
            Install(fromBackup!, report);
            source = backup;
            // The damaged save is kept aside; a bad or repaired record of the backup keeps the backup as it was.
            sourceKeptAside = false;
            NoteNamedTwice(backupTwice);
            report.Status = SaveLoadStatus.RecoveredFromBackup;
            world.Log.Error($"{report.Problem}; {aside}. Loaded the backup '{backup}' instead.");
            if (report.KeptAsidePath is not null) PutBackupInPlace(full, backupBytes!);
        }
        else
        {
            string backupNote = "";
            if (!noBackup)
            {
                var backupAside = KeepAside(backup, move: true, out _);
                backupNote = $" The backup '{backup}' {backupProblem}{(backupAside is not null ? $" and was kept as '{backupAside}'" : "")}.";
            }
            world.Log.Error($"{report.Problem}; {aside}. The game starts from defaults.{backupNote}");
        }
        report.DeliveredCount = DeliverToLive();
        return report;
    }

    /// <summary>
    /// A backup without its save is what a load that kept a damaged save aside leaves when its backup could not be
    /// written in its place (a full disk) and no save followed: it is the game, so it is loaded and put in place
    /// (a new game moves it aside with the save). True when it was. One that does not read is kept aside like a
    /// damaged save: left in place, the new game's second save would rotate it away.
    /// </summary>
    private bool LoadLoneBackup(string full, SaveLoadReport report)
    {
        var backup = full + ".bak";
        if (!TryRead(backup, out var bytes, out var problem, out bool noBackup) || !TryParse(bytes!, out var parsed, out problem, out var twice))
        {
            if (noBackup) return false;
            report.KeptAsidePath = KeepAside(backup, move: true, out var asideProblem);
            world.Log.Warning($"Save file '{full}' is missing, and its backup '{backup}' {problem}; " +
                              (report.KeptAsidePath is not null ? $"it was kept as '{report.KeptAsidePath}'." : $"it could not be moved aside ({asideProblem}).") +
                              " The game starts from defaults.");
            return false;
        }
        Install(parsed!, report);
        source = backup;
        NoteNamedTwice(twice);
        report.Status = SaveLoadStatus.Loaded;
        world.Log.Warning($"Save file '{full}' is missing; its backup '{backup}' was loaded instead and is written back as the save.");
        PutBackupInPlace(full, bytes!);
        report.DeliveredCount = DeliverToLive();
        return true;
    }

    /// <summary>
    /// Writes the backup just loaded where the damaged save was (as a save is written: temporary file, then
    /// rename), so a run that ends before its first save, killed or stopped on an error, finds the same game
    /// next time rather than no save at all.
    /// </summary>
    private void PutBackupInPlace(string full, byte[] backupBytes)
    {
        var temp = full + ".tmp";
        try
        {
            Files.WriteDurably(temp, backupBytes);
            Files.Move(temp, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (Files.Exists(temp)) Files.Delete(temp); }
            catch (Exception) { /* the temporary file is never read; leaving it is harmless */ }
            world.Log.Warning($"The backup '{full}.bak' could not be copied to '{full}' ({e.GetType().Name}: {e.Message}); the next save writes it.");
        }
    }

    /// <summary>
    /// A temporary file beside the save is what a save interrupted before its rename left behind (the game was
    /// killed while writing): it is never read, but kept aside like a corrupt save and reported.
    /// </summary>
    private void SetAsideInterruptedSave(string full, SaveLoadReport report)
    {
        var temp = full + ".tmp";
        bool exists;
        try { exists = Files.Exists(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { exists = false; }
        if (!exists) return;
        var aside = KeepAside(temp, move: true, out var problem);
        report.InterruptedSaveKeptAs = aside;
        world.Log.Warning(aside is not null
            ? $"Save file '{temp}' is a half-written save left by an interrupted save; it was kept as '{aside}' and '{full}' is read instead."
            : $"Save file '{temp}' is a half-written save left by an interrupted save and could not be moved aside ({problem}); it is ignored and '{full}' is read instead.");
    }

    /// <summary>The in-memory form of <see cref="Load"/>: holds the records of <paramref name="json"/> (a save file's text).</summary>
    public SaveLoadReport LoadFromText(string json, string sourceName = MemorySource)
    {
        ArgumentNullException.ThrowIfNull(json);
        var report = new SaveLoadReport(sourceName);
        lastLoad = report;
        records.Clear();
        source = sourceName;
        sourceIsFile = false;
        if (TryParse(Encoding.UTF8.GetBytes(json), out var parsed, out var problem, out var twice))
        {
            Install(parsed!, report);
            NoteNamedTwice(twice);
            report.Status = SaveLoadStatus.Loaded;
        }
        else
        {
            report.Status = SaveLoadStatus.Corrupt;
            report.Problem = $"Save '{sourceName}' {problem}";
            world.Log.Error($"{report.Problem}. The game starts from defaults.");
        }
        report.DeliveredCount = DeliverToLive();
        return report;
    }

    /// <summary>Collects the live records and writes every record held to <paramref name="path"/>, atomically.</summary>
    public SaveWriteReport Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var report = new SaveWriteReport(full);
        Collect();
        var bytes = Serialize();
        report.RecordCount = records.Count;
        var temp = full + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Files.CreateDirectory(folder);
            Files.WriteDurably(temp, bytes);
            if (Files.Exists(full)) Files.Replace(temp, full, full + ".bak");
            else Files.Move(temp, full);
            report.Succeeded = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { if (Files.Exists(temp)) Files.Delete(temp); }
            catch (Exception) { /* the temporary file is never read; leaving it is harmless */ }
            report.Problem = $"{e.GetType().Name}: {e.Message}";
            world.Log.Error($"Saving to '{full}' failed ({report.Problem}); the last good save is kept.", e);
        }
        return report;
    }

    /// <summary>The in-memory form of <see cref="Save"/>: collects the live records and returns the save file's text.</summary>
    public string SaveToText()
    {
        Collect();
        return Encoding.UTF8.GetString(Serialize());
    }

    void IComponentInitializer.Initialize(Component component)
    {
        if (component is not ISaveable saveable) return;
        string key;
        try { key = saveable.SaveKey; }
        catch (Exception e)
        {
            world.Log.Exception(e, $"Save key of {component.GetType().Name} on '{component.Name}'");
            return;
        }
        if (string.IsNullOrEmpty(key))
        {
            world.Log.Error($"{component.GetType().Name} on '{component.Name}' has an empty save key; it is neither loaded nor saved.");
            return;
        }
        if (tracked.Count >= pruneAt)
        {
            PruneDead();
            pruneAt = Math.Max(64, tracked.Count * 2);
        }
        var entry = new Tracked(component, saveable, key);
        tracked.Add(entry);
        if (records.TryGetValue(key, out var json)) Deliver(entry, json);
    }

    private void Collect()
    {
        PruneDead();
        var savedBy = new Dictionary<string, Component>(StringComparer.Ordinal);
        for (int i = 0; i < tracked.Count; i++)
        {
            var t = tracked[i];
            var c = t.Component;
            try
            {
                if (!t.Saveable.OnSaveCondition()) continue;
            }
            catch (Exception e)
            {
                world.Log.Exception(e, $"{c.GetType().Name}.OnSaveCondition on '{c.Name}'");
                continue;
            }
            if (savedBy.TryGetValue(t.Key, out var first))
            {
                world.Log.ErrorOnce($"save-key-clash:{t.Key}",
                    $"{c.GetType().Name} on '{c.Name}' has the same save key '{t.Key}' as {first.GetType().Name} on '{first.Name}'; only the first is saved. Give each object its own SaveId.");
                continue;
            }
            savedBy[t.Key] = c;
            string json;
            try { json = t.Saveable.OnSave(); }
            catch (Exception e)
            {
                world.Log.Exception(e, $"{c.GetType().Name}.OnSave on '{c.Name}' (its previous record is kept)");
                continue;
            }
            if (!IsJson(json, out var reason))
            {
                world.Log.Error($"{c.GetType().Name}.OnSave on '{c.Name}' returned text that is not JSON ({reason}); its previous record is kept.");
                continue;
            }
            records[t.Key] = json;
        }
    }

    private byte[] Serialize()
    {
        var keys = new List<string>(records.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in keys)
            {
                writer.WritePropertyName(key);
                var record = records[key];
                if (HoldsOnlyWholeText(record))
                {
                    using var doc = JsonDocument.Parse(record, RecordOptions);
                    doc.RootElement.WriteTo(writer);
                }
                else writer.WriteRawValue(record);
            }
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// False when a string of <paramref name="json"/> holds an escape JSON allows but text cannot hold (half of a
    /// surrogate pair, "\ud800"): the writer cannot write such a record value by value, so it is written as its text.
    /// </summary>
    private static bool HoldsOnlyWholeText(string json)
    {
        if (!json.Contains("\\u", StringComparison.Ordinal)) return true;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(json), new JsonReaderOptions { MaxDepth = RecordMaxDepth });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.PropertyName) || !reader.ValueIsEscaped) continue;
            try { reader.GetString(); }
            catch (InvalidOperationException) { return false; }
        }
        return true;
    }

    private int DeliverToLive()
    {
        PruneDead();
        int delivered = 0;
        for (int i = 0; i < tracked.Count; i++)
            if (records.TryGetValue(tracked[i].Key, out var json) && Deliver(tracked[i], json)) delivered++;
        return delivered;
    }

    /// <summary>
    /// Called by a saveable from its <see cref="ISaveable.OnLoad"/> when its record held a value no game reaches
    /// and it repaired it; <paramref name="repair"/> says which value and what it became, as one sentence without
    /// its full stop. Logged as a warning. When the record is being delivered from the save, the load's report
    /// names it and a save file is copied aside as it was on disk (once, as for a record that cannot be read), so
    /// the saves that follow, written with the repaired value, do not take the player's file away.
    /// </summary>
    public void NoteRepaired(ISaveable saveable, string repair)
    {
        ArgumentNullException.ThrowIfNull(saveable);
        ArgumentNullException.ThrowIfNull(repair);
        if (delivering is not null && ReferenceEquals(delivering, saveable)) (repairs ??= new List<string>()).Add(repair);
        else world.Log.Warning($"{repair}.");
    }

    private bool Deliver(in Tracked t, string json)
    {
        List<string>? noted;
        try
        {
            noted = LoadNotingRepairs(t.Saveable, json);
        }
        catch (Exception e)
        {
            string copied = CopySourceAside();
            string outcome = "It starts from its defaults.";
            bool fromBackup = TryBackupRecord(t.Key, out var backupJson, out var backupPath) && TryLoad(t.Saveable, backupJson);
            if (fromBackup)
            {
                records[t.Key] = backupJson;
                outcome = $"Its record from the backup '{backupPath}' was loaded instead.";
            }
            lastLoad?.NoteUnread(new UnreadRecord(t.Key, fromBackup));
            world.Log.Error($"Save file '{source}': the record '{t.Key}' of {t.Component.GetType().Name} on '{t.Component.Name}' could not be read " +
                            $"({e.GetType().Name}: {e.Message}){copied}. {outcome}", e);
            return false;
        }
        if (noted is null) return true;
        foreach (var repair in noted)
        {
            string copied = CopySourceAside();
            lastLoad?.NoteRepaired(new RepairedRecord(t.Key, repair));
            world.Log.Warning($"{repair}. Save file '{source}': the record '{t.Key}' of {t.Component.GetType().Name} on '{t.Component.Name}' " +
                              $"was repaired as it was read{copied}.");
        }
        return true;
    }

    /// <summary>Hands <paramref name="json"/> to <paramref name="saveable"/>; returns the repairs it noted, or null.</summary>
    private List<string>? LoadNotingRepairs(ISaveable saveable, string json)
    {
        var (outerSaveable, outerRepairs) = (delivering, repairs);
        delivering = saveable;
        repairs = null;
        try
        {
            saveable.OnLoad(json);
            return repairs;
        }
        finally
        {
            (delivering, repairs) = (outerSaveable, outerRepairs);
        }
    }

    /// <summary>
    /// Copies the save file being read aside, as it is on disk, the first time one of its records is bad or
    /// repaired; returns "; the file was copied to '…'", or "" when it is not a file, is kept already or cannot be copied.
    /// </summary>
    private string CopySourceAside()
    {
        if (!sourceIsFile || sourceKeptAside) return "";
        var aside = KeepAside(source, move: false, out _);
        sourceKeptAside = aside is not null;
        if (aside is null) return "";
        if (lastLoad is not null) lastLoad.KeptAsidePath ??= aside;
        return $"; the file was copied to '{aside}'";
    }

    private static bool TryLoad(ISaveable saveable, string json)
    {
        try
        {
            saveable.OnLoad(json);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// The record under <paramref name="key"/> in the backup of the save file being read (the save before it),
    /// so that one unreadable record falls back to its last good value rather than to nothing.
    /// </summary>
    private bool TryBackupRecord(string key, out string json, out string path)
    {
        json = "";
        path = source + ".bak";
        if (!sourceIsFile || source.EndsWith(".bak", StringComparison.Ordinal)) return false;
        if (backupRecords is null)
        {
            backupRecords = new Dictionary<string, string>(StringComparer.Ordinal);
            if (TryRead(path, out var bytes, out _, out _) && TryParse(bytes!, out var parsed, out _)) backupRecords = parsed!;
        }
        if (!backupRecords.TryGetValue(key, out var found)) return false;
        json = found;
        return true;
    }

    /// <summary>
    /// A key named twice in the save leaves one record held (the last); the next save would drop the other, so
    /// the file is copied aside as it was and each such key logged.
    /// </summary>
    private void NoteNamedTwice(List<string>? twice)
    {
        if (twice is null) return;
        foreach (var key in twice)
        {
            string copied = CopySourceAside();
            world.Log.Warning($"Save file '{source}' holds more than one record named '{key}'; the last is loaded and the others are dropped{copied}.");
        }
    }

    private void Install(Dictionary<string, string> parsed, SaveLoadReport report)
    {
        records.Clear();
        var keys = new string[parsed.Count];
        int i = 0;
        foreach (var (key, json) in parsed)
        {
            records[key] = json;
            keys[i++] = key;
        }
        report.Keys = keys;
        report.RecordCount = records.Count;
    }

    private void PruneDead() => tracked.RemoveAll(static t => !t.Component.IsAlive());

    private bool TryRead(string path, out byte[]? bytes, out string? problem, out bool notFound)
    {
        bytes = null;
        problem = null;
        notFound = false;
        try
        {
            bytes = Files.ReadAllBytes(path);
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            notFound = true;
            problem = "does not exist";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"could not be read ({e.GetType().Name}: {e.Message})";
        }
        return false;
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, string>? parsed, out string? problem) =>
        TryParse(bytes, out parsed, out problem, out _);

    /// <summary>As above; <paramref name="twice"/> lists the keys named more than once (the last of them is held), or is null.</summary>
    private static bool TryParse(byte[] bytes, out Dictionary<string, string>? parsed, out string? problem, out List<string>? twice)
    {
        parsed = null;
        twice = null;
        ReadOnlyMemory<byte> data = bytes;
        if (data.Span.StartsWith(Encoding.UTF8.Preamble)) data = data[3..];
        if (IsBlank(data.Span))
        {
            problem = "is empty";
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(data, FileOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"does not hold a JSON object of records (it holds {doc.RootElement.ValueKind})";
                return false;
            }
            // The parser checks the structure, not the text: a stray byte that is not UTF-8 would fail later,
            // on reading a record's name or text, and stop the game instead of being reported here.
            if (!System.Text.Unicode.Utf8.IsValid(data.Span))
            {
                problem = "is not UTF-8 text";
                return false;
            }
            parsed = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                string name;
                // An escape of half a surrogate pair is well-formed JSON but no text: such a name cannot be read.
                try { name = property.Name; }
                catch (InvalidOperationException)
                {
                    parsed = null;
                    problem = "holds a record name that is not text (an escape of half a surrogate pair)";
                    return false;
                }
                if (parsed.ContainsKey(name) && !(twice ??= new List<string>()).Contains(name)) twice.Add(name);
                parsed[name] = property.Value.GetRawText();
            }
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            problem = $"is not valid JSON ({e.Message})";
            return false;
        }
    }

    private static bool IsBlank(ReadOnlySpan<byte> data)
    {
        for (int i = 0; i < data.Length; i++)
            if (data[i] is not ((byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return false;
        return true;
    }

    private static bool IsJson(string? text, out string? reason)
    {
        if (string.IsNullOrWhiteSpace(text)) { reason = "it is empty"; return false; }
        try
        {
            using var _ = JsonDocument.Parse(text, RecordOptions);
            reason = null;
            return true;
        }
        catch (JsonException e)
        {
            reason = e.Message;
            return false;
        }
        catch (ArgumentException e)
        {
            // Text that cannot be UTF-8 (half of a surrogate pair) is refused before it reaches the JSON reader.
            reason = $"it is not valid text: {e.Message}";
            return false;
        }
    }

    /// <summary>Moves or copies a bad file to a new "…corrupt-timestamp" name that no other file has.</summary>
    private string? KeepAside(string path, bool move, out string? problem)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var name = $"{path}.corrupt-{stamp}";
        for (int n = 2; Files.Exists(name) || Directory.Exists(name); n++) name = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            if (move) Files.Move(path, name); else Files.Copy(path, name);
            problem = null;
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = $"{e.GetType().Name}: {e.Message}";
            return null;
        }
    }

    private readonly record struct Tracked(Component Component, ISaveable Saveable, string Key);
}
