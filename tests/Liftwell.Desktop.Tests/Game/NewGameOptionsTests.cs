using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Saving;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Game;

/// <summary>
/// The options that set up a new game (--full-gym, --trainers, --cash) given while a saved game is there to go on
/// with: the saved game goes on as saved, and the player is told the options were not followed and how to start over.
/// </summary>
public class NewGameOptionsTests
{
    private const int SavedCash = 7;

    [Theory]
    [InlineData("cash over a save", false, 0, 500, "--cash")]
    [InlineData("full gym and trainers over a save", true, 2, 0, "--full-gym and --trainers")]
    [InlineData("all three over a save", true, 2, 500, "--full-gym, --trainers and --cash")]
    [InlineData("nothing asked of a new game", false, 0, 0, null)]
    public void New_game_options_over_a_saved_game_are_said_to_be_ignored(string what, bool fullGym, int trainers, int cash, string? named)
    {
        var asked = new GameOptions { FullGym = fullGym, Trainers = trainers, Cash = cash };
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        var saved = GameFixtures.Start(slot);
        saved.Gym.Wallet.Add(SavedCash - saved.Gym.Wallet.Count);
        Assert.True(slot.Save(saved.World).Succeeded);
        var output = new StringWriter();
        var errors = new StringWriter();

        int status = GameHost.Run(asked with { Seed = 1, SaveDirectory = folder.Path }, output, errors, new ClosingWindow(3), new FakeDevices());

        Assert.True(status == 0, $"{what}: {errors}{output}");
        Assert.Equal(SavedCash, GameFixtures.Start(slot).Gym.Wallet.Count); // the saved game went on as saved
        var notice = Array.Find(errors.ToString().Split('\n'), l => l.Contains("new game only", StringComparison.Ordinal));
        if (named is null)
        {
            Assert.True(notice is null, $"{what}: {notice}");
            return;
        }
        Assert.True(notice is not null, $"{what}: nothing said the options were not followed\n{errors}{output}");
        Assert.StartsWith($"liftwell: {named} ", notice);
        Assert.Contains("--new-game", notice);
    }

    [Fact]
    public void New_game_options_without_a_save_start_the_game_with_no_notice()
    {
        using var folder = new TempFolder();
        var errors = new StringWriter();

        int status = GameHost.Run(new GameOptions { Seed = 1, SaveDirectory = folder.Path, Cash = 500 }, new StringWriter(), errors, new ClosingWindow(3), new FakeDevices());

        Assert.Equal(0, status);
        Assert.Equal(500, GameFixtures.Start(new SaveSlot(folder.Path)).Gym.Wallet.Count);
        Assert.DoesNotContain("new game only", errors.ToString());
    }
}
