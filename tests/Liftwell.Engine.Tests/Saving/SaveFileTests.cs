/*
 * Tests saving to and loading from real files in a temporary folder, above all what survives when
 * a file is damaged or a write fails. SaveGame and LoadGame each build a fresh world, so that
 * state passes from one to the other through the disk alone, as between two runs of the game. A
 * load happens in the callback given to SaveWorld.Build, early enough for the purse to see its
 * record when it awakes. The checks then compare the load report, the log and the exact files left
 * in the folder. FailingFiles imitates a full disk, and a second class covers a record named
 * twice.
 */
using System.Text;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Tests.Saving;

public class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one has its own folder
    /// and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder folder = new();
    private string SavePath => folder.File("save.json");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Each call is one complete run that saves once. Calling it twice therefore leaves the second
    /// count in the save and the first in its backup.
    /// </summary>
    private void SaveGame(int count)
    {
        var (world, purse, _) = SaveWorld.Build();
        purse.state.Count = count;
        var report = world.Saves.Save(SavePath);
        Assert.True(report.Succeeded, report.Problem);
    }

    /// <summary>
    /// The report is taken inside the callback but read after the level is built, because records
    /// are read as their components come up and can still add to it.
    /// </summary>
    private (World world, Purse purse, SaveLoadReport report) LoadGame()
    {
        SaveLoadReport? report = null;
        var (world, purse, _) = SaveWorld.Build(w => report = w.Saves.Load(SavePath));
        return (world, purse, report!);
    }

    [Fact]
    public void A_game_saved_to_a_file_loads_back_and_the_previous_save_becomes_the_backup()
    {
        SaveGame(10);
        SaveGame(20);

        var (world, purse, report) = LoadGame();

        Assert.Equal(SaveLoadStatus.Loaded, report.Status);
        // The two records are the purse and the tutorial stage.
        Assert.Equal(2, report.RecordCount);
        // CountAtAwake and not the current count, to prove that the value was there when the
        // component awoke.
        Assert.Equal(20, purse.CountAtAwake);
        Assert.Contains("\"Count\": 10", File.ReadAllText(SavePath + ".bak"));
        // The exact list also shows that no temporary file is left behind.
        Assert.Equal(new[] { "save.json", "save.json.bak" }, folder.Names());
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_missing_file_is_a_new_game_without_errors()
    {
        var (world, purse, report) = LoadGame();
        Assert.Equal(SaveLoadStatus.Missing, report.Status);
        // A missing file gives defaults just as a corrupt one does, but without an error in the
        // log.
        Assert.True(report.StartsFresh);
        Assert.Equal(0, purse.CountAtAwake);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void Saving_creates_the_save_folder()
    {
        var (world, _, _) = SaveWorld.Build();
        // Neither of the two folders in between exists yet, so Save has to create both.
        var path = Path.Combine(folder.Path, "data", "liftwell", "save.json");
        Assert.True(world.Saves.Save(path).Succeeded);
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// Each row pairs the reason expected in the log with the file's bytes. A C# string cannot
    /// carry a byte that is invalid in UTF-8, so two rows encode a '#' and then swap that byte for
    /// one that does not fit.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedFiles => new()
    {
        { "is empty", Array.Empty<byte>() },
        { "is not valid JSON", Encoding.UTF8.GetBytes("""{"Gym/Wallet:Purse": {"Count": 5""") },
        { "does not hold a JSON object of records", Encoding.UTF8.GetBytes("[1, 2, 3]") },
        { "is not valid JSON", new byte[] { 0x7B, 0xFF, 0xFE, 0x00, 0x13 } },
        // Well-formed JSON whose names or texts hold bytes that are not UTF-8: the parser lets them through.
        { "is not UTF-8 text", Encoding.UTF8.GetBytes("""{"Gym/Wallet:Pu#rse": {"Count": 5}}""").Select(b => b == (byte)'#' ? (byte)0xFF : b).ToArray() },
        { "is not UTF-8 text", Encoding.UTF8.GetBytes("""{"Gym/Wallet:Purse": {"Count": 5, "Note": "#"}}""").Select(b => b == (byte)'#' ? (byte)0xC3 : b).ToArray() },
        // Escapes of half a surrogate pair are well-formed JSON, but a record's name must be text to be looked up.
        { "holds a record name that is not text", Encoding.UTF8.GetBytes("""{"Gym/Wallet:Pu\ud800rse": {"Count": 5}}""") },
        { "holds a record name that is not text", Encoding.UTF8.GetBytes("""{"Gym/Wallet:Purse": {"Count": 5}, "\udc00": 1}""") },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_reported_kept_aside_and_the_game_starts_from_defaults(string reason, byte[] content)
    {
        File.WriteAllBytes(SavePath, content);

        var (world, purse, report) = LoadGame();

        Assert.Equal(SaveLoadStatus.Corrupt, report.Status);
        Assert.Equal(0, purse.CountAtAwake);
        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"'{SavePath}' {reason}", error.Message);
        Assert.Contains("starts from defaults", error.Message);
        // One file in the whole folder means that the damaged save was moved, not copied, and that
        // no new save was written in its place.
        var aside = Assert.Single(folder.Names());
        Assert.StartsWith("save.json.corrupt-", aside);
        Assert.Equal(folder.File(aside), report.KeptAsidePath);
        // Compared as bytes, since the kept file has to stay exactly as it was found, even where
        // it is not text.
        Assert.Equal(content, File.ReadAllBytes(folder.File(aside)));
    }

    [Fact]
    public void A_damaged_file_with_a_good_backup_loads_the_backup()
    {
        SaveGame(10);
        SaveGame(20);
        // Cuts the save off in the middle of a name. The backup from the first SaveGame still
        // holds 10.
        File.WriteAllText(SavePath, "{\"Gym/Wallet:Pu");

        var (world, purse, report) = LoadGame();

        Assert.Equal(SaveLoadStatus.RecoveredFromBackup, report.Status);
        Assert.False(report.StartsFresh);
        // The count goes back to 10; the 20 was only in the damaged file.
        Assert.Equal(10, purse.CountAtAwake);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Loaded the backup"));
    }

    [Fact]
    public void A_backup_loaded_for_a_damaged_save_is_put_in_its_place_so_a_run_that_never_saves_loses_nothing()
    {
        SaveGame(10);
        SaveGame(20);
        File.WriteAllText(SavePath, "{\"Gym/Wallet:Pu");
        LoadGame(); // the run ends before its first save (killed, or stopped on an error)

        var (world, purse, report) = LoadGame();

        // Loaded and not RecoveredFromBackup: the earlier run had already put the backup in the
        // save's place, so this one finds a good file and logs no error.
        Assert.Equal(SaveLoadStatus.Loaded, report.Status);
        Assert.Equal(10, purse.CountAtAwake);
        Assert.Equal(File.ReadAllBytes(SavePath + ".bak"), File.ReadAllBytes(SavePath));
        // The damaged save also lies in the folder under its corrupt name and is left out of this
        // comparison.
        Assert.Equal(new[] { "save.json", "save.json.bak" }, folder.Names().Where(n => !n.Contains("corrupt")));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_backup_that_could_not_be_put_in_place_of_a_damaged_save_is_loaded_by_the_next_run_rather_than_lost()
    {
        SaveGame(10);
        SaveGame(20);
        File.WriteAllText(SavePath, "{\"Gym/Wallet:Pu");
        // The disk is full: the damaged save goes aside, its backup cannot be written in its place, and the run
        // ends before its first save (killed, or every save failing).
        SaveWorld.Build(w =>
        {
            // Has to be set before Load, because it is the load that tries to write the backup
            // into the save's place.
            w.Saves.Files = new FailingFiles("write");
            w.Saves.Load(SavePath);
        });
        // The damaged file has been moved away and the failed write has left nothing under the
        // save's name.
        Assert.False(File.Exists(SavePath));

        var (world, purse, report) = LoadGame();

        // The save is missing, but a backup beside it means that this is not a new game.
        Assert.False(report.StartsFresh);
        Assert.Equal(10, purse.CountAtAwake);
        // With a working file system the restore now succeeds, so the save exists again and the
        // backup is still there.
        Assert.Equal(File.ReadAllBytes(SavePath + ".bak"), File.ReadAllBytes(SavePath));
        // A warning is enough here, since nothing was lost in this run; it names both the missing
        // save and the backup used.
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{SavePath}' is missing") && e.Message.Contains(SavePath + ".bak"));
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_damaged_backup_found_without_its_save_is_kept_aside_rather_than_rotated_away_by_the_new_game()
    {
        var damaged = Encoding.UTF8.GetBytes("{\"Gym/Wallet:Purse\": {\"Cou");
        // Only a backup exists, and it is cut short, so it can serve neither as a save nor as a
        // fallback.
        File.WriteAllBytes(SavePath + ".bak", damaged);

        var (world, purse, report) = LoadGame();
        SaveGame(10);
        // The second save is the one that turns the first into the new backup. Had the damaged
        // file still been under that name, it would be overwritten here.
        SaveGame(20);

        Assert.Equal(SaveLoadStatus.Missing, report.Status);
        Assert.Equal(0, purse.CountAtAwake);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(SavePath + ".bak") && e.Message.Contains("kept as"));
        Assert.NotNull(report.KeptAsidePath);
        // Read after both saves, so this shows that they did not touch the file put aside.
        Assert.Equal(damaged, File.ReadAllBytes(report.KeptAsidePath));
        Assert.Contains("\"Count\": 10", File.ReadAllText(SavePath + ".bak"));
    }

    [Fact]
    public void Files_kept_aside_are_never_overwritten()
    {
        File.WriteAllText(SavePath, "first bad");
        LoadGame();
        File.WriteAllText(SavePath, "second bad");
        LoadGame();

        var asides = folder.Names();
        // Two damaged loads leave two files, so a name already taken must not be used again.
        Assert.Equal(2, asides.Length);
        // The texts are sorted because the order of the file names need not be the order in which
        // they were set aside.
        Assert.Equal(new[] { "first bad", "second bad" }, asides.Select(n => File.ReadAllText(folder.File(n))).Order());
    }

    [Fact]
    public void A_record_that_fails_to_load_copies_the_file_aside_and_the_next_save_keeps_the_rest()
    {
        // The file is well-formed JSON, so it loads as a whole; only the purse's record fails,
        // because its count is a text.
        File.WriteAllText(SavePath, """{"Gym/Wallet:Purse":{"Count":"lots"},"tutorial":{"Stage":2}}""");
        var (world, purse, load) = LoadGame();

        var error = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"Save file '{SavePath}'", error.Message);
        // Copied and not moved: the save stays in place, since its other record is still good.
        Assert.Contains("copied to", error.Message);
        Assert.Equal(0, purse.CountAtAwake);
        var aside = folder.Names().Single(n => n.Contains("corrupt"));
        Assert.Contains("lots", File.ReadAllText(folder.File(aside)));
        // The load's report, asked once the level is built, says which record was not read and where the file went.
        Assert.Equal(new[] { new UnreadRecord("Gym/Wallet:Purse", FromBackup: false) }, load.UnreadRecords);
        Assert.Equal(folder.File(aside), load.KeptAsidePath);

        // The unread record left the purse at its default. A new value has to be saved over the
        // bad one and load without trouble.
        purse.state.Count = 3;
        Assert.True(world.Saves.Save(SavePath).Succeeded);
        var (_, reloaded, report) = LoadGame();
        Assert.Equal(3, reloaded.CountAtAwake);
        Assert.Equal(SaveLoadStatus.Loaded, report.Status);
    }

    /// <summary>Records their component repairs as it reads them: (key, record, the value it holds then).</summary>
    public static TheoryData<string, string, int> RepairedRecords => new()
    {
        { "Gym/Wallet:Purse", """{"Count":-5,"Opened":false}""", 0 },
        { "Gym/Wallet:Purse", """{"Count":2147483647}""", Purse.MaxCount },
        { "tutorial", """{"Stage":-3}""", 0 },
    };

    [Theory]
    [MemberData(nameof(RepairedRecords))]
    public void A_record_repaired_as_it_is_read_copies_the_file_aside_as_it_was_and_the_report_names_it(string key, string record, int expected)
    {
        // Both records start out good, and the row under test replaces one of them. The other
        // shows that a repair leaves its neighbour alone.
        var records = new Dictionary<string, string> { ["Gym/Wallet:Purse"] = """{"Count":12}""", ["tutorial"] = """{"Stage":2}""" };
        records[key] = record;
        // Joined by hand so that the bytes are known exactly. The tutorial row, for example, gives
        // {"Gym/Wallet:Purse":{"Count":12},"tutorial":{"Stage":-3}}.
        var original = Encoding.UTF8.GetBytes("{" + string.Join(",", records.Select(r => $"\"{r.Key}\":{r.Value}")) + "}");
        File.WriteAllBytes(SavePath, original);
        SaveLoadReport? load = null;

        var (world, purse, stage) = SaveWorld.Build(w => load = w.Saves.Load(SavePath));

        Assert.Equal(SaveLoadStatus.Loaded, load!.Status);
        // Pairs are (stage, count). The tutorial row expects (0, 12), while a purse row expects
        // stage 2 and the repaired count.
        Assert.Equal(key == "tutorial" ? (expected, 12) : (2, expected), (stage.state.Stage, purse.state.Count));
        var aside = Assert.Single(folder.Names(), n => n.StartsWith("save.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal(folder.File(aside), load.KeptAsidePath);
        Assert.Equal(original, File.ReadAllBytes(folder.File(aside)));
        var repaired = Assert.Single(load.RepairedRecords);
        Assert.Equal(key, repaired.Key);
        Assert.Contains("out of range", repaired.Repair);
        Assert.Empty(load.UnreadRecords);
        // Single over the whole log: one repair gives one warning and no error.
        var warning = Assert.Single(world.Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(repaired.Repair, warning.Message);
        Assert.Contains($"'{key}'", warning.Message);
        Assert.Contains($"copied to '{folder.File(aside)}'", warning.Message);

        // The saves that follow hold the repaired value; the copy keeps the file as it was.
        Assert.True(world.Saves.Save(SavePath).Succeeded);
        // The first save rotates the unrepaired original into the backup, and the second replaces
        // that backup with a repaired save. From then on the copy set aside is the only place
        // where the original survives.
        Assert.True(world.Saves.Save(SavePath).Succeeded);
        Assert.Equal(new[] { "save.json", "save.json.bak", aside }, folder.Names());
        Assert.Equal(original, File.ReadAllBytes(folder.File(aside)));
        SaveLoadReport? next = null;
        var (_, reloaded, reloadedStage) = SaveWorld.Build(w => next = w.Saves.Load(SavePath));
        Assert.Equal(key == "tutorial" ? expected : 2, reloadedStage.state.Stage);
        Assert.Equal(key == "tutorial" ? 12 : expected, reloaded.state.Count);
        // The file now holds the value in range, so a second load has nothing to repair and sets
        // nothing aside.
        Assert.Empty(next!.RepairedRecords);
        Assert.Null(next.KeptAsidePath);
    }

    [Fact]
    public void A_record_repaired_from_the_backup_of_a_damaged_save_keeps_that_backup_aside_as_it_was()
    {
        var backup = Encoding.UTF8.GetBytes("""{"Gym/Wallet:Purse":{"Count":-5},"tutorial":{"Stage":2}}""");
        File.WriteAllBytes(SavePath + ".bak", backup);
        // The save is cut off, so the load falls back to the backup, whose JSON is fine but whose
        // count is out of range.
        File.WriteAllText(SavePath, "{\"Gym/Wallet:Pu");

        var (world, purse, load) = LoadGame();

        Assert.Equal(SaveLoadStatus.RecoveredFromBackup, load.Status);
        Assert.Equal(0, purse.state.Count);
        Assert.Equal("Gym/Wallet:Purse", Assert.Single(load.RepairedRecords).Key);
        // The copy is named after the backup, which tells it apart from the damaged save that was
        // set aside under save.json.corrupt-.
        var copy = Assert.Single(folder.Names(), n => n.StartsWith("save.json.bak.corrupt-", StringComparison.Ordinal));
        Assert.Equal(backup, File.ReadAllBytes(folder.File(copy)));
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"copied to '{folder.File(copy)}'"));

        // The saves that follow write the repaired value over the save and its backup; the copy stays.
        Assert.True(world.Saves.Save(SavePath).Succeeded);
        // Two saves are needed again, because the backup's own contents are replaced when the
        // first of them is rotated.
        Assert.True(world.Saves.Save(SavePath).Succeeded);
        Assert.Equal(backup, File.ReadAllBytes(folder.File(copy)));
    }

    [Fact]
    public void A_file_with_a_record_unread_and_one_repaired_is_copied_aside_once_and_both_are_named()
    {
        // The purse's count cannot be read as a number, and the tutorial's stage can be read but
        // is out of range, so one load meets both kinds of trouble.
        var original = """{"Gym/Wallet:Purse":{"Count":"lots"},"tutorial":{"Stage":-1}}""";
        File.WriteAllText(SavePath, original);
        SaveLoadReport? load = null;

        SaveWorld.Build(w => load = w.Saves.Load(SavePath));

        Assert.Equal(new[] { new UnreadRecord("Gym/Wallet:Purse", FromBackup: false) }, load!.UnreadRecords);
        Assert.Equal("tutorial", Assert.Single(load.RepairedRecords).Key);
        // Single, because the second problem must reuse the copy made for the first.
        var aside = Assert.Single(folder.Names(), n => n.Contains("corrupt"));
        Assert.Equal(folder.File(aside), load.KeptAsidePath);
        Assert.Equal(original, File.ReadAllText(folder.File(aside)));
    }

    [Fact]
    public void A_record_repaired_from_text_is_named_and_a_repair_outside_a_load_is_only_logged()
    {
        SaveLoadReport? load = null;
        var (world, _, stage) = SaveWorld.Build(w => load = w.Saves.LoadFromText("""{"tutorial":{"Stage":-4}}"""));
        Assert.Equal("tutorial", Assert.Single(load!.RepairedRecords).Key);
        // Text has no file behind it, so there is nothing to set aside, even though a record was
        // repaired.
        Assert.Null(load.KeptAsidePath);

        stage.OnLoad("""{"Stage":-6}"""); // the game reading a record itself, not from a load

        Assert.Equal(0, stage.state.Stage);
        // The report belongs to its load: the later repair is logged but not added to it.
        Assert.Single(load.RepairedRecords);
        // One warning comes from the load and one from the direct OnLoad call.
        Assert.Equal(2, world.Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains("out of range")));
        Assert.Equal(0, world.Log.ErrorCount);
        Assert.Empty(folder.Names());
    }

    [Fact]
    public void A_save_path_that_is_a_folder_is_unreadable_and_cannot_be_written()
    {
        // Something exists at the path but cannot be read as a file, which is neither Missing nor
        // Corrupt.
        Directory.CreateDirectory(SavePath);
        var (world, _, report) = LoadGame();
        Assert.Equal(SaveLoadStatus.Unreadable, report.Status);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(SavePath));
    }

    [Fact]
    public void Writing_into_a_folder_that_is_a_file_fails_cleanly()
    {
        // An ordinary file stands where the save's parent folder should be, so the folder can be
        // neither used nor created.
        var blocker = folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var (world, _, _) = SaveWorld.Build();
        var report = world.Saves.Save(Path.Combine(blocker, "save.json"));
        // The failure comes back in the report and the log; an exception from Save would fail the
        // test before this line.
        Assert.False(report.Succeeded);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("not-a-folder") && e.Message.Contains("last good save is kept"));
    }

    /// <summary>
    /// The values are compared as text in FailingFiles, so a new step needs a branch there too, or
    /// the write would simply succeed.
    /// </summary>
    public static TheoryData<string> FailingSteps => new() { "write", "flush", "replace" };

    [Theory]
    [MemberData(nameof(FailingSteps))]
    public void A_failed_write_leaves_the_last_good_save_and_its_backup_untouched(string failingStep)
    {
        SaveGame(10);
        SaveGame(20);
        // Taken before the failing save, while the save holds 20 and the backup 10, to compare
        // byte for byte afterwards.
        var good = File.ReadAllBytes(SavePath);
        var backup = File.ReadAllBytes(SavePath + ".bak");

        var (world, purse, _) = SaveWorld.Build();
        // Set only now, since the two good saves above need the real file system.
        world.Saves.Files = new FailingFiles(failingStep);
        purse.state.Count = 30;
        var report = world.Saves.Save(SavePath);

        Assert.False(report.Succeeded);
        Assert.Contains("No space left", report.Problem);
        Assert.Equal(good, File.ReadAllBytes(SavePath));
        Assert.Equal(backup, File.ReadAllBytes(SavePath + ".bak"));
        // FailingFiles leaves a partial or complete temporary file behind, so Save has to delete
        // it after a failure for this list to hold.
        Assert.Equal(new[] { "save.json", "save.json.bak" }, folder.Names());
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(SavePath));
    }

    /// <summary>Fails like a full disk at one step of the write, after a partial temporary file is on disk.</summary>
    private sealed class FailingFiles(string failingStep) : SaveFileSystem
    {
        public override void WriteDurably(string path, ReadOnlySpan<byte> bytes)
        {
            if (failingStep == "write")
            {
                // Half of the bytes reach the disk before the exception, as when space runs out in
                // the middle of a write.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)].ToArray());
                throw new IOException("No space left on device");
            }
            base.WriteDurably(path, bytes);
            // The file is complete by now, but the caller is told that it failed and must not put
            // it in place of the save.
            if (failingStep == "flush") throw new IOException("No space left on device : flush");
        }

        public override void Replace(string source, string destination, string backup)
        {
            // Thrown before the base call, so neither the save nor its backup has been moved.
            if (failingStep == "replace") throw new IOException("No space left on device");
            base.Replace(source, destination, backup);
        }
    }
}

/// <summary>
/// Covers a save in which one record name appears twice, which JSON parsers accept. The last one
/// wins, but the other value would vanish at the next save, so the load warns and keeps a copy of
/// the file.
/// </summary>
public class SaveDuplicateKeyTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void A_save_naming_one_record_twice_loads_the_last_warns_naming_it_and_keeps_the_file_aside_as_it_was()
    {
        var path = folder.File("save.json");
        // The two purse records differ, 5 and 9, and the tutorial stands between them, so the
        // result shows which one was used and that the record in between is still read.
        var content = """{"Gym/Wallet:Purse": {"Count": 5}, "tutorial": {"Stage": 1}, "Gym/Wallet:Purse": {"Count": 9}}""";
        File.WriteAllText(path, content);
        SaveLoadReport? report = null;

        var (world, purse, stage) = SaveWorld.Build(w => report = w.Saves.Load(path));

        // The status stays Loaded: a repeated name is a warning and does not make the file
        // corrupt.
        Assert.Equal(SaveLoadStatus.Loaded, report!.Status);
        Assert.Equal(9, purse.CountAtAwake);
        Assert.Equal(1, stage.state.Stage);
        var warning = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'Gym/Wallet:Purse'", warning.Message);
        Assert.Contains(path, warning.Message);
        Assert.NotNull(report.KeptAsidePath);
        // The copy holds both purse records, so the count of 5 that was passed over can still be
        // found.
        Assert.Equal(content, File.ReadAllText(report.KeptAsidePath!));
        Assert.Equal(0, world.Log.ErrorCount);
    }
}
