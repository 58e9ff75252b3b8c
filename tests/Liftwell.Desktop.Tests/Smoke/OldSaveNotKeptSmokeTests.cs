using System.Globalization;
using Liftwell.Desktop.Saving;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// A new game asked for while the old save cannot be moved aside (a folder stands at every backup name the
/// next minutes could use): the game must not start over on top of that save, and must say what it did.
/// </summary>
[Collection(ScreenCollection.Name)]
public class OldSaveNotKeptSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [DisplayFact]
    public void At_start_up_a_new_game_that_cannot_keep_the_old_save_plays_on_with_it()
    {
        using var folder = new TempFolder();
        var slot = WriteSaveWithCash(folder.Path, 77);
        BlockBackupNames(slot);

        var run = ProgramRun.Start(Display.RequiredLauncher, new[] { "--new-game", "--frames", "30", "--save-dir", folder.Path, "--seed", "1" }, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("save: loaded", run.Output);
        Assert.Contains("; cash 77", run.Output);
        Assert.Contains("goes on with the old save", run.Errors);
        Assert.DoesNotContain("overwritten", run.Errors + run.Output);
    }

    [MouseFact]
    public void From_the_pause_menu_a_new_game_that_cannot_keep_the_old_save_leaves_the_game_running()
    {
        using var folder = new TempFolder();
        var slot = WriteSaveWithCash(folder.Path, 77);
        BlockBackupNames(slot);
        var output = Path.Combine(folder.Path, "out.txt");
        var run = ProgramRun.StartThenAct(Display.RequiredVirtualScreen, $"--save-dir '{folder.Path}' --seed 5 --frames 420",
            output, MenuClicks.EscThenNewGameThenYes, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("the game goes on", run.Output);
        Assert.DoesNotContain("overwritten", run.Output);
        // The save was read once, at start-up: the session that was playing is the one that ended.
        Assert.Single(run.Output.Split('\n'), line => line.StartsWith("save: loaded", StringComparison.Ordinal));
        Assert.Contains("; cash 77", run.Output);
        Assert.Empty(Directory.GetFiles(folder.Path, "save.json.bak-*"));
    }

    private static SaveSlot WriteSaveWithCash(string directory, int cash)
    {
        var slot = new SaveSlot(directory);
        var session = GameFixtures.Start(slot);
        session.Gym.Wallet.Add(cash);
        session.World.Step(GameFixtures.Frame);
        var written = slot.Save(session.World);
        Assert.True(written.Succeeded, written.Problem);
        return slot;
    }

    /// <summary>A folder at every backup name of the next five minutes, so moving the save aside fails.</summary>
    private static void BlockBackupNames(SaveSlot slot)
    {
        var now = DateTime.UtcNow;
        for (int s = -5; s <= 300; s++)
            Directory.CreateDirectory($"{slot.FilePath}.bak-{now.AddSeconds(s).ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}");
    }
}
