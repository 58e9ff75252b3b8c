using Liftwell.Desktop.Headless;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Headless;

/// <summary>A headless new game over a folder that holds a game keeps that game, its save and its backup, beside the new one.</summary>
public class HeadlessNewGameTests
{
    private const string OldSave = "{\"wallet:Cash\": {\"Count\": 7}}";
    private const string OldBackup = "{\"wallet:Cash\": {\"Count\": 9}}";

    [Fact]
    public void A_new_game_keeps_the_old_save_and_its_backup_aside_and_the_next_run_plays_the_new_game()
    {
        using var folder = new TempFolder();
        var save = Path.Combine(folder.Path, "save.json");
        File.WriteAllText(save, OldSave);
        File.WriteAllText(save + ".bak", OldBackup);
        var output = new StringWriter();
        var errors = new StringWriter();

        int status = HeadlessCommand.Run(new[] { "--headless", "--new-game", "--minutes", "0.2", "--save-dir", folder.Path, "--quiet" }, output, errors);

        Assert.True(status == 0, errors.ToString() + output);
        var kept = Assert.Single(Directory.GetFiles(folder.Path, "save.json.bak-*"), f => !f.EndsWith(".bak", StringComparison.Ordinal));
        Assert.Equal(OldSave, File.ReadAllText(kept));
        Assert.Equal(OldBackup, File.ReadAllText(kept + ".bak"));
        Assert.Contains($"the old save is kept as '{kept}'", errors.ToString());
        Assert.DoesNotContain("replaced", errors.ToString());
        // The new game's save stands alone: no backup of the old game sits where its own backup goes.
        Assert.False(File.Exists(save + ".bak"));
        Assert.True(File.Exists(save));

        // A second new game keeps the first new game too, under a name of its own.
        Assert.Equal(0, HeadlessCommand.Run(new[] { "--headless", "--new-game", "--minutes", "0.1", "--save-dir", folder.Path, "--quiet" }, new StringWriter(), new StringWriter()));
        Assert.Equal(OldSave, File.ReadAllText(kept));
        Assert.Equal(OldBackup, File.ReadAllText(kept + ".bak"));
        Assert.Equal(2, Directory.GetFiles(folder.Path, "save.json.bak-*").Count(f => !f.EndsWith(".bak", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_new_game_in_an_empty_folder_says_there_was_no_old_save_to_keep()
    {
        using var folder = new TempFolder();
        var errors = new StringWriter();

        Assert.Equal(0, HeadlessCommand.Run(new[] { "--headless", "--new-game", "--minutes", "0.1", "--save-dir", folder.Path, "--quiet" }, new StringWriter(), errors));

        Assert.Contains("no old save", errors.ToString());
        Assert.Empty(Directory.GetFiles(folder.Path, "save.json.bak-*"));
        Assert.True(File.Exists(Path.Combine(folder.Path, "save.json")));
    }
}
