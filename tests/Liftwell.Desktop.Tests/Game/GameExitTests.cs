using System.Numerics;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Saving;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Game;

/// <summary>
/// The way out of the window's game once the player closed it, when the output, the error stream or the save
/// itself fails then (a full disk behind a redirected stream, say): the game is saved when it still can be, the
/// failure is one line where a line can still go, and the exit status is 1; nothing escapes the game.
/// </summary>
public class GameExitTests
{
    public enum Failure { Output, ErrorsAndSaveFolder, ExitSave }

    private const int Frames = 20;
    private const int EarnedCash = 5;

    [Theory]
    // The output (its summary lines) fails: the game is saved all the same.
    [InlineData(Failure.Output, true)]
    // The save cannot be written, and the error stream fails as that is said.
    [InlineData(Failure.ErrorsAndSaveFolder, false)]
    // A record cannot be saved and the log fails as it says so: the save escapes with an error.
    [InlineData(Failure.ExitSave, false)]
    public void A_failure_on_the_way_out_is_exit_1_and_the_game_is_saved_when_it_can_be(Failure failure, bool saved)
    {
        using var folder = new TempFolder();
        var saveFolder = failure == Failure.ErrorsAndSaveFolder ? MadeUnwritable(folder.Path) : folder.Path;
        var window = new EarningWindow(Frames, breakSaving: failure == Failure.ExitSave);
        var output = failure == Failure.Output ? new FailingWriter(() => window.Closed) : new StringWriter();
        var errors = failure == Failure.ErrorsAndSaveFolder ? new FailingWriter(() => window.Closed) : new StringWriter();

        int status = GameHost.Run(new GameOptions { Seed = 1, SaveDirectory = saveFolder }, output, errors, window, new FakeDevices());

        var text = $"{errors}{output}";
        Assert.True(status == 1, text);
        Assert.True(window.Closed, text);
        var slot = new SaveSlot(saveFolder);
        Assert.Equal(saved, File.Exists(slot.FilePath));
        if (saved) Assert.Equal(EarnedCash, GameFixtures.Start(slot).Gym.Wallet.Count);
        Assert.DoesNotContain("   at ", text); // no stack trace
        if (failure == Failure.ExitSave)
        {
            var stopped = Assert.Single(errors.ToString().Split('\n'), l => l.Contains("The game stopped", StringComparison.Ordinal));
            Assert.StartsWith("[error] The game stopped on an error while saving on the way out: InvalidOperationException: the log broke; ", stopped);
            Assert.Contains("the last save", stopped);
        }
    }

    [Fact]
    public void A_display_lost_in_the_middle_of_a_frame_saves_the_game_once_and_is_exit_1()
    {
        using var folder = new TempFolder();
        var window = new EarningWindow(Frames, breakSaving: false, loseDisplayAt: Frames - 2);
        var output = new StringWriter();
        var errors = new StringWriter();

        int status = GameHost.Run(new GameOptions { Seed = 1, SaveDirectory = folder.Path }, output, errors, window, new FakeDevices());

        var text = $"{errors}{output}";
        Assert.Equal(1, status);
        var stopped = Assert.Single(errors.ToString().Split('\n'), l => l.Contains("The game stopped", StringComparison.Ordinal));
        Assert.StartsWith("[error] The game stopped while drawing the frame: the connection to the display was lost", stopped);
        Assert.Contains("it is saved before it closes", stopped);
        Assert.Single(output.ToString().Split('\n'), l => l.StartsWith("save: written", StringComparison.Ordinal));
        Assert.Equal(EarnedCash, GameFixtures.Start(new SaveSlot(folder.Path)).Gym.Wallet.Count);
        Assert.Null(window.DisplayLost); // nothing of the game is left to call once it has ended
    }

    /// <summary>A save folder that cannot be made: a file stands where its parent folder would be.</summary>
    private static string MadeUnwritable(string root)
    {
        var file = Path.Combine(root, "not-a-folder");
        File.WriteAllText(file, "");
        return Path.Combine(file, "saves");
    }


    /// <summary>
    /// A window its player closes after <paramref name="frames"/> frames, the game having earned some cash; with
    /// <paramref name="breakSaving"/> a record that fails to save, and a log that fails saying so, come in the last frame;
    /// the display is lost in frame <paramref name="loseDisplayAt"/>.
    /// </summary>
    private sealed class EarningWindow(int frames, bool breakSaving, int loseDisplayAt = -1) : IGameWindow
    {
        private int drawn;

        public bool Closed { get; private set; }

        public bool ShouldClose => Closed = drawn >= frames;
        public Vector2 ScreenSize => new(1280, 720);
        public float FrameTime => 1f / 60f;
        public void ToggleFullscreen() { }
        public Action? DisplayLost { get; set; }

        public void DrawFrame(World world, Camera? camera = null, IFrameOverlay? overlay = null, string? screenshotPath = null)
        {
            drawn++;
            if (drawn == frames / 2) Cash.Instance(world).Add(EarnedCash);
            if (breakSaving && drawn == frames) BrokenLog.Break<FailingSave>(world, "Unsavable", "record broke");
            // The X11 library hears of it in the middle of a window call, and ends the process once the game was told.
            if (drawn == loseDisplayAt) DisplayLost?.Invoke();
        }
    }

    private sealed class FailingSave : Behaviour, ISaveable
    {
        public string SaveKey => "unsavable";
        public string OnSave() => throw new InvalidOperationException("record broke");
        public void OnLoad(string json) { }
        public bool OnSaveCondition() => true;
    }
}
