/*
 * Plays short game sessions against a save folder in a temporary directory and checks what the
 * next session gets back. In most tests GameFixtures.Start loads from the slot, the test changes
 * the game or edits the files by hand, and a second Start on the same slot is the reload whose
 * report and wallet are checked. The file names carry the meaning: ".bak" is the save before the
 * current one, ".corrupt-" marks a file kept because its content was bad, and ".bak-" with a time
 * is a game set aside for a new one. A slot has no ".bak" until its second save.
 */
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Saving;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Saving;

namespace Liftwell.Desktop.Tests.Saving;

public class SaveSlotTests
{
    /// <summary>A game holding 40 saved twice, so that the save and its backup both hold it.</summary>
    private static void SaveTwiceWith40(SaveSlot slot)
    {
        var first = GameFixtures.Start(slot);
        // A fresh game starts with 0, so finding 40 later proves that a file was loaded.
        first.Gym.Wallet.Add(40);
        Assert.True(slot.Save(first.World).Succeeded);
        Assert.True(slot.Save(first.World).Succeeded); // the first save is now the backup
    }

    [Fact]
    public void A_game_comes_back_from_its_save_with_the_wallet_and_the_bought_zones()
    {
        using var folder = new TempFolder();
        // The subfolder does not exist yet: loading must report a missing save instead of failing,
        // and saving must still succeed.
        var slot = new SaveSlot(Path.Combine(folder.Path, "nested"));
        var first = GameFixtures.Start(slot);
        Assert.Equal(SaveLoadStatus.Missing, first.LoadReport!.Status);
        first.Gym.Wallet.Add(137);
        var hiringZone = first.Gym.Zones[0];
        // At price 0 the zone is bought within the three frames below without touching the wallet,
        // so the full 137 is there to be saved. The second zone keeps its price and stays
        // unbought, which shows that purchases are stored zone by zone.
        hiringZone.Price = 0;
        first.World.Step(GameFixtures.Frame, 3);
        var written = slot.Save(first.World);
        Assert.True(written.Succeeded, written.Problem);

        var second = GameFixtures.Start(slot);
        Assert.Equal(SaveLoadStatus.Loaded, second.LoadReport!.Status);
        Assert.Equal(137, second.Gym.Wallet.Count);
        Assert.True(second.Gym.Zones[0].IsBought);
        Assert.False(second.Gym.Zones[1].IsBought);
    }

    [Fact]
    public void The_options_of_a_new_game_leave_a_game_that_comes_back_from_its_save_as_it_was()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        // These options clash with what the save holds, 900 cash against 40 and five trainers
        // against nothing bought at the hiring point, so an option applied over the loaded game
        // would show in the checks.
        var newGame = new GameOptions { FullGym = true, Trainers = 5, Cash = 900 };
        var first = GameFixtures.Start(slot);
        first.Gym.Wallet.Add(40);
        Assert.True(slot.Save(first.World).Succeeded);

        var second = GameFixtures.Start(slot, newGame);

        Assert.Equal(SaveLoadStatus.Loaded, second.LoadReport!.Status);
        Assert.Equal(40, second.Gym.Wallet.Count);
        Assert.Equal(0, second.Gym.HiringPoint.state.BoughtCount);
        // The zones of the rooms not bought yet have no records; they stay as the room's own zone left them.
        Assert.Equal(first.Gym.Zones.Select(z => z.IsBought), second.Gym.Zones.Select(z => z.IsBought));
        // Without a save the options make the new game.
        var fresh = GameFixtures.Start(new SaveSlot(Path.Combine(folder.Path, "other")), newGame);
        Assert.All(fresh.Gym.Zones, z => Assert.True(z.IsBought, z.Name));
        Assert.Equal(900, fresh.Gym.Wallet.Count);
    }

    [Fact]
    public void A_corrupt_save_is_kept_aside_and_the_game_starts_fresh()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        File.WriteAllText(slot.FilePath, "{\"wallet\": {\"Count\": 12"); // cut off mid-write

        var session = GameFixtures.Start(slot);
        var report = session.LoadReport!;
        // No backup lies beside this file, so there is nothing to fall back on.
        Assert.True(report.StartsFresh);
        Assert.Equal(SaveLoadStatus.Corrupt, report.Status);
        Assert.NotNull(report.KeptAsidePath);
        Assert.True(File.Exists(report.KeptAsidePath));
        // The cut-off text does contain a count of 12; a wallet of 0 shows that nothing is
        // salvaged from a file that does not parse.
        Assert.Equal(0, session.Gym.Wallet.Count);
        Assert.True(session.World.Log.ErrorCount > 0);
    }

    /// <summary>A record replaced by one its component repairs as it reads it: (key, record, the value the game holds then).</summary>
    public static TheoryData<string, string, int> RepairedRecords => new()
    {
        { "wallet:Cash", """{"Count":-20}""", 0 },
        { "wallet:Cash", """{"Count":2147483647}""", Cash.MaxBalance },
        { "tutorial:Tutorial", """{"Stage":-2}""", 0 },
    };

    [Theory]
    [MemberData(nameof(RepairedRecords))]
    public void A_repaired_record_keeps_the_file_as_it_was_aside_and_the_banner_says_so(string key, string record, int expected)
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        var first = GameFixtures.Start(slot);
        first.Gym.Wallet.Add(40);
        Assert.True(slot.Save(first.World).Succeeded);
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(slot.FilePath))!.AsObject();
        // Assigning to a key that a JsonObject lacks adds it. Without this check a renamed record
        // would stay intact and the test would be damaging nothing.
        Assert.True(root.ContainsKey(key), $"the save has no record '{key}'");
        root[key] = System.Text.Json.Nodes.JsonNode.Parse(record);
        // These are the bytes after the edit, not those the game wrote: the kept copy must match
        // the bad file exactly, bad value included.
        var original = System.Text.Encoding.UTF8.GetBytes(root.ToJsonString());
        File.WriteAllBytes(slot.FilePath, original);

        var session = GameFixtures.Start(slot);

        var report = session.LoadReport!;
        Assert.Equal(SaveLoadStatus.Loaded, report.Status);
        // In the wallet cases -20 becomes 0 and int.MaxValue becomes Cash.MaxBalance; in the
        // tutorial case stage -2 becomes 0. The wallet held 40 before the edit, so neither result
        // can be a leftover.
        Assert.Equal(expected, key == "wallet:Cash" ? session.Gym.Wallet.Count : session.Gym.Tutorial.Stage);
        Assert.Equal(key, Assert.Single(report.RepairedRecords).Key);
        Assert.NotNull(report.KeptAsidePath);
        Assert.StartsWith(slot.FilePath + ".corrupt-", report.KeptAsidePath);
        Assert.Equal(original, File.ReadAllBytes(report.KeptAsidePath));
        var banner = GameHost.PartlyDamaged(report);
        Assert.NotNull(banner);
        Assert.Contains("value the game cannot have", banner);
        Assert.Contains(Path.GetFileName(report.KeptAsidePath), banner);

        // The autosaves that follow write the repaired value and rotate the backup; the copy stays as it was.
        session.World.Step(GameFixtures.Frame, 3);
        // It takes two saves for the repaired value to reach both the save and its backup. After
        // that the kept copy is the only file with the old bytes.
        Assert.True(slot.Save(session.World).Succeeded);
        Assert.True(slot.Save(session.World).Succeeded);
        Assert.Equal(original, File.ReadAllBytes(report.KeptAsidePath));
        // A repair is not logged as an error, unlike a save that cannot be parsed.
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    [Fact]
    public void A_damaged_save_whose_backup_needed_a_repair_says_both_on_the_banner()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        SaveTwiceWith40(slot);
        // The two files are broken in different ways: the backup still parses but holds an
        // impossible -20, while the save is not JSON at all. The load has to fall back first and
        // then repair what it fell back on.
        var backup = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(slot.FilePath + ".bak"))!.AsObject();
        backup["wallet:Cash"] = System.Text.Json.Nodes.JsonNode.Parse("""{"Count":-20}""");
        File.WriteAllText(slot.FilePath + ".bak", backup.ToJsonString());
        File.WriteAllText(slot.FilePath, "{ not json");

        var session = GameFixtures.Start(slot);

        var report = session.LoadReport!;
        Assert.Equal(SaveLoadStatus.RecoveredFromBackup, report.Status);
        Assert.Equal(0, session.Gym.Wallet.Count);
        var banner = GameHost.FromBackup(report);
        Assert.Contains("the one before it was loaded", banner);
        Assert.Contains(Path.GetFileName(report.KeptAsidePath!), banner);
        Assert.Contains("Part of the one before it held a value the game cannot have", banner);
    }

    [Fact]
    public void A_damaged_save_that_could_not_be_moved_aside_is_not_said_to_be_kept()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        SaveTwiceWith40(slot);
        // A save that cannot be read, nor moved aside: a folder in its place.
        File.Delete(slot.FilePath);
        Directory.CreateDirectory(slot.FilePath);

        var session = GameFixtures.Start(slot);

        var report = session.LoadReport!;
        Assert.Equal(SaveLoadStatus.RecoveredFromBackup, report.Status);
        // With nothing moved there is no path to report, and the banner must not promise a kept
        // file. The 40 below shows that the failed move does not stop the backup from being
        // loaded.
        Assert.Null(report.KeptAsidePath);
        Assert.Equal(40, session.Gym.Wallet.Count);
        var banner = GameHost.FromBackup(report);
        Assert.Contains("the one before it was loaded", banner);
        Assert.DoesNotContain("kept as", banner);
        Assert.Contains("could not be moved aside", banner);
    }

    [Fact]
    public void A_new_game_keeps_the_old_save_under_a_name_of_its_own()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        // With no save and no backup there is nothing to set aside, and null says so.
        Assert.Null(slot.BackUpForNewGame(DateTime.UtcNow));

        // Both calls get the same instant, so their names collide and the second one gains "-2".
        // The time in the name stops at whole seconds; the 7 ms does not appear.
        var when = new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc);
        File.WriteAllText(slot.FilePath, "{\"a\":1}");
        var first = slot.BackUpForNewGame(when);
        File.WriteAllText(slot.FilePath, "{\"a\":2}");
        var second = slot.BackUpForNewGame(when);

        Assert.Equal(slot.FilePath + ".bak-20250304-050607", first);
        Assert.Equal(slot.FilePath + ".bak-20250304-050607-2", second);
        // The save is moved, not copied. Left in place, it would be loaded at the next start
        // instead of a new game.
        Assert.False(File.Exists(slot.FilePath));
        Assert.Equal("{\"a\":1}", File.ReadAllText(first!));
        Assert.Equal("{\"a\":2}", File.ReadAllText(second!));
    }

    [Fact]
    public void A_new_game_keeps_a_backup_left_without_its_save_aside_too()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        const string oldGame = "{\"wallet:Cash\": {\"Count\": 500}}";
        File.WriteAllText(slot.FilePath + ".bak", oldGame);

        var kept = slot.BackUpForNewGame(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc));

        // A lone backup gets the name it would have had beside its save: the timed name plus
        // ".bak".
        Assert.Equal(slot.FilePath + ".bak-20250304-050607.bak", kept);
        Assert.Equal(oldGame, File.ReadAllText(kept!));
        Assert.False(File.Exists(slot.FilePath + ".bak"));
        var fresh = GameFixtures.Start(slot);
        // Had the backup kept its usual name, this start could have brought the old 500 back.
        Assert.True(fresh.LoadReport!.StartsFresh);
        Assert.Equal(0, fresh.Gym.Wallet.Count);

        // A save and its backup kept in the same second take a name of their own: the lone backup holds the first one's ".bak".
        File.WriteAllText(slot.FilePath, "{\"a\":2}");
        File.WriteAllText(slot.FilePath + ".bak", "{\"a\":1}");
        var next = slot.BackUpForNewGame(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        Assert.Equal(slot.FilePath + ".bak-20250304-050607-2", next);
        Assert.Equal("{\"a\":2}", File.ReadAllText(next!));
        // The backup's name is the returned path plus ".bak", so that one path leads to both files
        // of the old game.
        Assert.Equal("{\"a\":1}", File.ReadAllText(next + ".bak"));
        Assert.Equal(oldGame, File.ReadAllText(kept!));
    }

    /// <summary>How the new game's save is damaged before it is read again: the whole file, or the wallet's record alone.</summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("wallet")]
    public void A_new_game_never_falls_back_on_the_old_games_backup(string damage)
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        var old = GameFixtures.Start(slot);
        old.Gym.Wallet.Add(500);
        Assert.True(slot.Save(old.World).Succeeded);
        Assert.True(slot.Save(old.World).Succeeded); // the old game now has a backup as well
        var oldBackup = File.ReadAllText(slot.FilePath + ".bak");

        // The old backup must move along with its save. The new game saves only once below and so
        // makes no backup of its own; a ".bak" found at the reload could only be the old game's.
        var kept = slot.BackUpForNewGame(new DateTime(2025, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        var fresh = GameFixtures.Start(slot);
        fresh.Gym.Wallet.Add(3);
        Assert.True(slot.Save(fresh.World).Succeeded);
        // "wallet" is a switch, not file content: the file stays valid JSON and one count turns
        // into text, so a single record fails to read. The other value replaces the whole file.
        if (damage == "wallet")
        {
            var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(slot.FilePath))!.AsObject();
            root["wallet:Cash"] = System.Text.Json.Nodes.JsonNode.Parse("""{"Count":"lots"}""");
            File.WriteAllText(slot.FilePath, root.ToJsonString());
        }
        else File.WriteAllText(slot.FilePath, damage);

        var again = GameFixtures.Start(slot);

        Assert.NotEqual(SaveLoadStatus.RecoveredFromBackup, again.LoadReport!.Status);
        // A single unreadable record can be filled from a backup while the overall status says
        // otherwise, so the status check alone is not enough.
        Assert.All(again.LoadReport.UnreadRecords, r => Assert.False(r.FromBackup));
        // The 3 went with the damage, and 500 would mean the old game had leaked in.
        Assert.Equal(0, again.Gym.Wallet.Count);
        // The old game is kept whole beside the new one: its save and its backup.
        Assert.Equal(oldBackup, File.ReadAllText(kept + ".bak"));
        Assert.True(File.Exists(kept));
    }

    [Fact]
    public void A_save_folder_is_claimed_by_one_game_at_a_time()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(System.IO.Path.Combine(folder.Path, "not yet made"));

        var first = slot.Claim();
        // The second claim comes from a new SaveSlot on the same path, so the claim has to belong
        // to the folder and not to the object.
        var refused = Assert.Throws<SaveFolderInUseException>(() => new SaveSlot(slot.Directory).Claim());
        Assert.Contains($"'{slot.Directory}' is in use by another Liftwell game", refused.Message);
        // Disposing the claim releases the folder; without it the next claim would be refused like
        // the one above.
        first.Dispose();
        using var again = new SaveSlot(slot.Directory).Claim();
    }

    [Fact]
    public void A_save_folder_that_can_hold_no_lock_file_is_played_unclaimed()
    {
        using var folder = new TempFolder();
        var notAFolder = System.IO.Path.Combine(folder.Path, "a file");
        File.WriteAllText(notAFolder, "");
        // A plain file stands where the folder should be, so no lock file can be created inside
        // it.
        var slot = new SaveSlot(notAFolder);

        // The claims overlap on purpose. In a usable folder the inner one would throw
        // SaveFolderInUseException; here both must go through, so that the game can still be
        // played.
        using (slot.Claim())
        using (slot.Claim()) { }

        Assert.False(File.Exists(slot.LockPath));
    }
}
