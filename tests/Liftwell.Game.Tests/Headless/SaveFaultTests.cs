/*
 * Starts games from save folders that are damaged, half-written, edited by hand or impossible to
 * write to, and checks what is loaded, reported and left on disk. Most tests take a SaveFolder
 * with two saves, so the save file holds the second state and the backup the first, then spoil one
 * thing and start a session. They compare GameState.Of(session) with AtFirstSave or AtSecondSave
 * to tell which file was used, and read LoadReport, Notices and the log for what was said. Many go
 * on to play and save again, since a recovered game must also keep working.
 */
using System.Text;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Saving;
using Liftwell.Game.Headless;
using Liftwell.Game.Level;

namespace Liftwell.Game.Tests.Headless;

/// <summary>
/// Damaged saves and save folders: each time the game starts, says what it found and what it did, keeps the
/// bad file aside, loses nothing saved before, and plays on.
/// </summary>
public class SaveFaultTests
{
    /// <summary>
    /// These names are the cases of the switch in Damage; a name without a case there throws.
    /// </summary>
    public static TheoryData<string> DamagedFiles => new() { "truncated", "random bytes", "empty", "not an object" };

    /// <summary>
    /// Each case fails at a different point: half a text is broken JSON, random bytes are not text,
    /// an empty file has nothing to parse, and "[1, 2, 3]" is valid JSON of the wrong shape.
    /// </summary>
    private static byte[] Damage(string how, string good) => how switch
    {
        "truncated" => Encoding.UTF8.GetBytes(good[..(good.Length / 2)]),
        "random bytes" => RandomBytes(2048),
        "empty" => Array.Empty<byte>(),
        "not an object" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        _ => throw new ArgumentOutOfRangeException(nameof(how)),
    };

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_save_is_kept_aside_and_the_game_goes_on_from_the_last_good_save(string how)
    {
        // Two saves are needed because the second is what turns the first into the backup.
        using var folder = new SaveFolder().WithTwoSaves();
        var bad = Damage(how, folder.SecondSave);
        File.WriteAllBytes(folder.SaveFile, bad);

        var session = folder.Start();

        var load = session.LoadReport!;
        Assert.Equal(SaveLoadStatus.RecoveredFromBackup, load.Status);
        // Said clearly: the file, what was wrong, where it went and what was loaded instead.
        Assert.Contains(folder.SaveFile, session.Notices[0]);
        Assert.Contains("backup", session.Notices[0]);
        // Exactly one error is expected: a fault told twice, or a further one while loading the
        // backup, fails here.
        var error = Assert.Single(session.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(folder.SaveFile, error.Message);
        // Kept aside byte for byte.
        var aside = Assert.Single(folder.FilesStartingWith("save.json.corrupt-"));
        // The report must point to the very file found on disk, so that a player can be told where
        // the bad save went.
        Assert.Equal(aside, load.KeptAsidePath);
        Assert.Equal(bad, File.ReadAllBytes(aside));
        // Nothing saved before is lost: the game is the one of the backup.
        Assert.Equal(folder.AtFirstSave, GameState.Of(session));

        // And it plays and saves on.
        SaveFolder.Play(session, 0.25);
        // Saving must work again after the recovery, and the last line checks that it does not
        // remove the file kept aside.
        Assert.True(session.Save()!.Succeeded);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
        Assert.True(File.Exists(aside));
    }

    [Fact]
    public void A_damaged_save_without_a_backup_is_kept_aside_and_a_new_game_starts()
    {
        // A new SaveFolder has no saves, so there is no backup to fall back on.
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.SaveFile, RandomBytes(300));

        var session = folder.Start();

        // The status is Corrupt and not Missing: a file was there but could not be used. The zero
        // cash and tutorial stage below show that nothing was taken from it.
        Assert.Equal(SaveLoadStatus.Corrupt, session.LoadReport!.Status);
        Assert.Contains("new game starts", session.Notices[0]);
        Assert.Single(folder.FilesStartingWith("save.json.corrupt-"));
        Assert.Equal(0, session.Play.Wallet.Count);
        Assert.Equal(0, session.Play.Tutorial!.Stage);
        SaveFolder.Play(session, 0.25);
        Assert.True(session.Save()!.Succeeded);
    }

    [Fact]
    public void A_damaged_backup_without_its_save_is_kept_aside_and_said_and_a_new_game_starts()
    {
        using var folder = new SaveFolder();
        var bad = RandomBytes(300);
        File.WriteAllBytes(folder.Backup, bad);

        var session = folder.Start();

        // The status speaks of the save file itself, which is not there; the damaged backup is
        // told of only through the notices.
        Assert.Equal(SaveLoadStatus.Missing, session.LoadReport!.Status);
        // The name kept aside is built from the backup's own name, so it can be told from a
        // damaged main save.
        var aside = Assert.Single(folder.FilesStartingWith("save.json.bak.corrupt-"));
        Assert.Equal(bad, File.ReadAllBytes(aside));
        Assert.Contains(session.Notices, n => n.Contains("could not be read") && n.Contains(aside));
        // The bad backup is moved and not copied, so a later start does not trip over it again.
        Assert.False(File.Exists(folder.Backup));
    }

    [Fact]
    public void A_damaged_save_that_could_not_be_moved_aside_is_not_said_to_be_kept()
    {
        using var folder = new SaveFolder().WithTwoSaves();
        // A save that cannot be read, nor moved aside: a folder in its place.
        File.Delete(folder.SaveFile);
        // A folder under the save's name makes reading it as a file fail on any platform, without
        // changing permissions.
        Directory.CreateDirectory(folder.SaveFile);

        var session = folder.Start();

        Assert.Equal(SaveLoadStatus.RecoveredFromBackup, session.LoadReport!.Status);
        Assert.Equal(folder.AtFirstSave, GameState.Of(session));
        Assert.Contains("backup was loaded instead", session.Notices[0]);
        // The notice may only claim a kept copy when there is one; here it has to say that the
        // move failed.
        Assert.DoesNotContain("kept as", session.Notices[0]);
        Assert.Contains("could not be moved aside", session.Notices[0]);
    }

    /// <summary>One record of the save replaced: (save key, record text).</summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { "wallet", """{"Count":"lots"}""" },
        { "wallet", """{"Count":[1,2]}""" },
        { "tutorial", """{"Stage":{"x":1}}""" },
        { "tutorial", "null" },
        { "hiring-point", """{"BoughtCount":true}""" },
    };

    /// <summary>
    /// The file stays valid JSON and one record alone is wrong, so only that record comes from the
    /// backup. With a bad wallet, cash is that of the first save while zones, tutorial stage and
    /// hires are those of the second.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_record_of_the_wrong_type_is_reported_the_file_is_copied_aside_and_taken_from_the_backup(string key, string record)
    {
        using var folder = new SaveFolder().WithTwoSaves();
        File.WriteAllText(folder.SaveFile, ReplaceRecord(folder.SecondSave, key, record));

        var session = folder.Start();

        var error = Assert.Single(session.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(folder.SaveFile, error.Message);
        // The message gives the full record key, which goes on after the colon, so the test looks
        // for the short key and the colon.
        Assert.Contains($"'{key}:", error.Message);
        Assert.Contains("from the backup", error.Message);
        // What the run says about the save names the record it could not read, not only that the save loaded.
        Assert.Contains(session.Notices, n => n.Contains($"'{key}:") && n.Contains("could not be read") && n.Contains("backup"));
        Assert.Single(folder.FilesStartingWith("save.json.corrupt-"));
        // The other records are those of the last save; the bad one is its last good value, from the backup.
        var state = GameState.Of(session);
        // The backup holds the first save, so the conditions below expect "before" for the record
        // that was spoiled and "last" for the others. Zones are not among the bad records and must
        // match the second save in each row.
        var last = folder.AtSecondSave;
        var before = folder.AtFirstSave;
        Assert.Equal(last.Zones, state.Zones);
        Assert.Equal(key == "wallet" ? before.Cash : last.Cash, state.Cash);
        Assert.Equal(key == "tutorial" ? before.Stage : last.Stage, state.Stage);
        Assert.Equal(key == "hiring-point" ? before.Hired : last.Hired, state.Hired);
        SaveFolder.Play(session, 0.25);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
    }

    [Fact]
    public void Missing_members_keep_their_defaults_and_the_rest_of_the_save_loads()
    {
        using var folder = new SaveFolder().WithTwoSaves();
        // A member that is absent is not an error: "{}" leaves the cash at its default of 0
        // instead of fetching it from the backup, and the unknown member is passed over. This is
        // what lets the status stay Loaded with no error logged.
        File.WriteAllText(folder.SaveFile, ReplaceRecord(ReplaceRecord(folder.SecondSave, "wallet", "{}"), "tutorial", """{"Unknown":3}"""));

        var session = folder.Start();

        Assert.Equal(SaveLoadStatus.Loaded, session.LoadReport!.Status);
        Assert.Equal(0, session.World.Log.ErrorCount);
        Assert.Equal(0, session.Play.Wallet.Count);
        Assert.Equal(0, session.Play.Tutorial!.Stage);
        Assert.Equal(folder.AtSecondSave.Zones, GameState.Of(session).Zones);
    }

    /// <summary>Values no game can reach: (save key, record, what the game should show).</summary>
    public static TheoryData<string, string, int> OutOfRange => new()
    {
        { "wallet", """{"Count":-50}""", 0 },
        { "wallet", """{"Count":2147483647}""", Cash.MaxBalance },
        { "tutorial", """{"Stage":-3}""", 0 },
        { "hiring-point", """{"BoughtCount":-4}""", 0 },
        { "hiring-point", """{"BoughtCount":99999}""", 5 },
        // An unbought zone with nothing left to pay could never be bought; one asking more than its full price was edited.
        { "zone:Yoga room", """{"IsBought":false,"Price":0}""", StandardGym.YogaRoomPrice },
        { "zone:Yoga room", """{"IsBought":false,"Price":-40}""", StandardGym.YogaRoomPrice },
        { "zone:Yoga room", """{"IsBought":false,"Price":2147483647}""", StandardGym.YogaRoomPrice },
        { "zone:Boxing room", """{"IsBought":false}""", StandardGym.BoxingRoomPrice },
    };

    /// <summary>
    /// The file parses and the types fit, but the value is beyond what the game allows. A balance
    /// of -50 becomes 0, 99999 hires become 5, and an unbought zone with a price of 0 goes back to
    /// its full price.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_reported_and_brought_into_range(string key, string record, int expected)
    {
        using var folder = new SaveFolder().WithTwoSaves();
        File.WriteAllText(folder.SaveFile, ReplaceRecord(folder.SecondSave, key, record));

        var session = folder.Start();

        // The filter on the text lets other warnings pass, but the repair itself must be told
        // once.
        var warning = Assert.Single(session.World.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("out of range"));
        // Shown reads the live game and not the report, so it proves that the repaired value is
        // really in use. For a zone it looks for the SaveId equal to the key.
        Assert.Equal(expected, Shown(session, key));
        Assert.Equal(0, session.World.Log.ErrorCount);
        SaveFolder.Play(session, 0.5);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_repaired_value_keeps_the_file_as_it_was_aside_and_the_report_names_the_record(string key, string record, int expected)
    {
        using var folder = new SaveFolder().WithTwoSaves();
        // Kept as bytes so that the copy can be compared exactly with what was on disk.
        var original = Encoding.UTF8.GetBytes(ReplaceRecord(folder.SecondSave, key, record));
        File.WriteAllBytes(folder.SaveFile, original);

        var session = folder.Start();

        var load = session.LoadReport!;
        // A repair does not change the status: the file counts as loaded, unlike one recovered
        // from the backup.
        Assert.Equal(SaveLoadStatus.Loaded, load.Status);
        Assert.Equal(expected, Shown(session, key));
        // The file as it was on disk is copied aside once, under the name of a file with a bad record.
        var aside = Assert.Single(folder.FilesStartingWith("save.json.corrupt-"));
        Assert.Equal(aside, load.KeptAsidePath);
        Assert.Equal(original, File.ReadAllBytes(aside));
        // The report names the record and the repair, and so does what the run says about the save.
        var repaired = Assert.Single(load.RepairedRecords);
        // The report uses the full key, such as "wallet:Cash" for the row "wallet", so only its
        // start can be compared.
        Assert.StartsWith(key + ":", repaired.Key);
        Assert.Contains("out of range", repaired.Repair);
        Assert.Contains(session.Notices, n => n.Contains($"'{repaired.Key}'") && n.Contains("repaired") && n.Contains(repaired.Repair));
        Assert.Contains(session.Notices, n => n.Contains(aside));
        // Unlike in the test above there is no filter on the text, so one warning has to carry
        // both the repair and the path of the copy.
        var warning = Assert.Single(session.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(repaired.Repair, warning.Message);
        Assert.Contains($"copied to '{aside}'", warning.Message);
        // A repaired record could be read, so it must not be listed among the unread ones as well.
        Assert.Empty(load.UnreadRecords);
        // The game goes on with the repaired value: the next save writes it, the one after rotates the backup,
        // and the copy still holds the file as it was.
        Assert.True(session.Save()!.Succeeded);
        Assert.True(session.Save()!.Succeeded);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Single(folder.FilesStartingWith("save.json.corrupt-"));
        // After a single save the backup would still be the file as it was. The second save pushes
        // it out, and from then on the copy kept aside is the only one left.
        Assert.NotEqual(original, File.ReadAllBytes(folder.Backup));
        SaveFolder.Play(session, 0.25);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    /// <summary>The value of the record under <paramref name="key"/> as the game holds it.</summary>
    private static int Shown(HeadlessSession session, string key) => key switch
    {
        "wallet" => session.Play.Wallet.Count,
        "tutorial" => session.Play.Tutorial!.Stage,
        "hiring-point" => session.Gym.HiringPoint.state.BoughtCount,
        _ => session.Gym.Zones.Single(z => z.GetComponent<SaveId>()!.Id == key).Price,
    };

    [Fact]
    public void A_save_folder_that_cannot_be_written_is_reported_and_the_last_good_save_is_kept()
    {
        using var folder = new SaveFolder().WithTwoSaves();
        // Where the new save would be written first stands a folder: the write fails as on a read-only disk.
        Directory.CreateDirectory(folder.SaveFile + ".tmp");
        // The folder in the way is there before the start, so loading has to get past it too. The
        // single error expected below covers the whole run, which means the start itself logs
        // none.
        var session = folder.Start();
        SaveFolder.Play(session, 0.25);

        var report = session.Save()!;

        Assert.False(report.Succeeded);
        Assert.NotNull(report.Problem);
        var error = Assert.Single(session.World.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(folder.SaveFile, error.Message);
        Assert.Contains("last good save is kept", error.Message);
        // Compared with the text of the second save: a failed write must leave the file as it was,
        // not empty or half replaced.
        Assert.Equal(folder.SecondSave, File.ReadAllText(folder.SaveFile));
        // The game goes on.
        SaveFolder.Play(session, 0.25);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
    }

    [Fact]
    public void A_save_folder_that_does_not_exist_is_made_at_the_first_save()
    {
        using var folder = new SaveFolder();
        // Neither of the two levels exists, so the first save has to make the whole path and not
        // just its last folder.
        var nested = Path.Combine(folder.Path, "deeper", "still");
        var session = HeadlessSession.Start(new HeadlessOptions { SaveDirectory = nested, Minutes = 1 });
        // An absent folder is treated like an absent save: a new game with a notice.
        Assert.Equal(SaveLoadStatus.Missing, session.LoadReport!.Status);
        Assert.Contains("new game starts", session.Notices[0]);
        SaveFolder.Play(session, 0.1);
        Assert.True(session.Save()!.Succeeded);
        Assert.True(File.Exists(Path.Combine(nested, HeadlessOptions.SaveFileName)));
    }

    [Fact]
    public void A_half_written_temporary_file_left_by_a_killed_save_is_set_aside_and_the_save_loads()
    {
        using var folder = new SaveFolder().WithTwoSaves();
        // The process died while writing the next save: the temporary file holds half of it.
        var half = folder.SecondSave[..(folder.SecondSave.Length / 2)];
        // The save file itself is whole, since a save goes to the temporary file first and takes
        // the real name only when done.
        File.WriteAllText(folder.SaveFile + ".tmp", half);

        var session = folder.Start();

        // The half-written file must not lead to the backup: the state expected is that of the
        // second save.
        Assert.Equal(SaveLoadStatus.Loaded, session.LoadReport!.Status);
        Assert.Equal(folder.AtSecondSave, GameState.Of(session));
        // A warning and not an error, because nothing that had been saved was lost.
        var warning = Assert.Single(session.World.Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains(folder.SaveFile + ".tmp", warning.Message);
        // The temporary file is moved away, which leaves its name free for the save made further
        // down.
        Assert.False(File.Exists(folder.SaveFile + ".tmp"));
        var aside = Assert.Single(folder.FilesStartingWith("save.json.tmp.corrupt-"));
        Assert.Equal(half, File.ReadAllText(aside));
        SaveFolder.Play(session, 0.25);
        Assert.True(session.Save()!.Succeeded);
        Assert.Equal(0, session.World.Log.ErrorCount);
    }

    [Fact]
    public void A_new_game_leaves_the_old_save_alone_until_it_saves_and_then_keeps_it_as_the_backup()
    {
        using var folder = new SaveFolder().WithTwoSaves();
        var session = folder.Start(newGame: true);
        // No report at all, because a new game does not look at the old save. The file is still
        // untouched at this point and changes only with the first save.
        Assert.Null(session.LoadReport);
        Assert.Equal(0, session.Play.Wallet.Count);
        Assert.Equal(folder.SecondSave, File.ReadAllText(folder.SaveFile));
        SaveFolder.Play(session, 0.1);
        Assert.True(session.Save()!.Succeeded);
        // The first save of the new game turns the old save file into the backup, so one more save
        // would drop the old game for good.
        Assert.Equal(folder.SecondSave, File.ReadAllText(folder.Backup));
    }

    [Fact]
    public void The_options_of_a_new_game_leave_a_loaded_game_as_it_was_saved()
    {
        using var folder = new SaveFolder().WithTwoSaves();

        // Each of these options would change the state if it were applied: full gym the zones,
        // trainers the hires, starting cash the wallet.
        var session = HeadlessSession.Start(new HeadlessOptions { SaveDirectory = folder.Path, Minutes = 1, FullGym = true, Trainers = 5, StartingCash = 900 });

        Assert.Equal(SaveLoadStatus.Loaded, session.LoadReport!.Status);
        // Every zone as saved, those of the rooms not bought yet too: none is given away.
        Assert.Equal(folder.AtSecondSave, GameState.Of(session));
        // Makes sure the comparison above means something: had the saved game owned all zones
        // already, a full gym given away would not show.
        Assert.Contains(session.Play.Zones, z => !z.IsBought);
        SaveFolder.Play(session, 0.25);
        Assert.True(session.Checker.AllHeld, session.Checker.Verdict);
    }

    /// <summary>
    /// Only options that differ from their defaults are named, so 0 trainers and 0 cash count as
    /// not given and the last row expects no notice. Minutes is set in each row and is not named,
    /// as it applies to loaded games too.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, "--full-gym set up a new game only")]
    [InlineData(false, 3, 900, "--trainers and --cash set up a new game only")]
    [InlineData(true, 5, 1, "--full-gym, --trainers and --cash set up a new game only")]
    [InlineData(false, 0, 0, null)]
    public void Options_of_a_new_game_given_to_a_loaded_game_are_said_to_go_unused(bool fullGym, int trainers, int cash, string? notice)
    {
        using var folder = new SaveFolder().WithTwoSaves();

        var session = HeadlessSession.Start(new HeadlessOptions { SaveDirectory = folder.Path, Minutes = 1, FullGym = fullGym, Trainers = trainers, StartingCash = cash });

        // Joined into one text so that the test does not depend on which notice carries the words.
        var said = string.Join("\n", session.Notices);
        if (notice is null) Assert.DoesNotContain("new game only", said);
        else Assert.Contains($"save: {notice}: the saved game goes on as it was saved (add --new-game to start over with them)", said);
    }

    /// <summary>
    /// There are two ways to a new game, an empty folder and NewGame over an existing save. The
    /// options take effect in both, so the notice would be wrong.
    /// </summary>
    [Fact]
    public void Options_of_a_new_game_that_makes_a_new_game_are_not_said_to_go_unused()
    {
        using var folder = new SaveFolder();
        var fresh = HeadlessSession.Start(new HeadlessOptions { SaveDirectory = folder.Path, Minutes = 1, FullGym = true, StartingCash = 5 });
        Assert.DoesNotContain(fresh.Notices, n => n.Contains("new game only"));

        using var saved = new SaveFolder().WithTwoSaves();
        var over = HeadlessSession.Start(new HeadlessOptions { SaveDirectory = saved.Path, NewGame = true, Minutes = 1, Trainers = 2 });
        Assert.DoesNotContain(over.Notices, n => n.Contains("new game only"));
    }

    /// <summary>
    /// Swaps one record of a save for another and leaves the rest as parsed. The short key is
    /// matched with its colon, so "wallet" finds "wallet:Cash" and "zone:Yoga room" finds
    /// "zone:Yoga room:BuyRect", but not a longer name that merely starts the same.
    /// </summary>
    private static string ReplaceRecord(string save, string key, string record)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(save)!.AsObject();
        var full = root.Select(p => p.Key).FirstOrDefault(k => k.StartsWith(key + ":", StringComparison.Ordinal));
        // Fails with the list of keys when nothing matches; otherwise a renamed record would leave
        // the save undamaged and the test would check nothing.
        Assert.True(full is not null, $"the save has no record '{key}'; it has {string.Join(", ", root.Select(p => p.Key))}");
        // The text "null" parses to a null node, which is written back as a JSON null, so the key
        // stays in the file with no object behind it.
        root[full!] = System.Text.Json.Nodes.JsonNode.Parse(record);
        return root.ToJsonString();
    }
}
