using System.Numerics;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Saving;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Input;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Game;

/// <summary>
/// A new game chosen from the pause menu while the output has stopped taking lines (a closed pipe, a full disk): the
/// old save is kept aside and the new game starts all the same, and the failed output only turns the exit status to 1.
/// </summary>
public class NewGameOutputFailureTests
{
    private const int EarnedCash = 5;

    [Fact]
    public void A_new_game_starts_though_the_output_fails_and_is_not_said_to_have_failed_keeping_the_old_save()
    {
        using var folder = new TempFolder();
        var devices = new FakeDevices();
        var window = new NewGameFromTheMenu(devices);
        var output = new FailingWriter(() => window.Paused);
        var errors = new StringWriter();

        int status = GameHost.Run(new GameOptions { Seed = 1, SaveDirectory = folder.Path }, output, errors, window, devices);

        var text = $"{errors}{output}";
        Assert.Equal(1, status);
        Assert.DoesNotContain("could not be kept aside", text);
        Assert.DoesNotContain("The game stopped", text);
        Assert.Single(Directory.GetFiles(folder.Path, "save.json.bak-*"));
        Assert.True(window.CashAtEnd == 0, $"the game went on with {window.CashAtEnd} cash instead of a new game\n{text}");
        Assert.Equal(0, GameFixtures.Start(new SaveSlot(folder.Path)).Gym.Wallet.Count);
    }

    /// <summary>Earns cash, pauses (autosaving), then clicks NEW GAME and YES with the mouse, plays a little and closes.</summary>
    private sealed class NewGameFromTheMenu(FakeDevices devices) : IGameWindow
    {
        private const int PauseFrame = 20;
        private int drawn;

        public bool Paused { get; private set; }
        public int CashAtEnd { get; private set; } = -1;

        public bool ShouldClose => drawn >= PauseFrame + 20;
        public Vector2 ScreenSize => new(1280, 720);
        public float FrameTime => 1f / 60f;
        public void ToggleFullscreen() { }
        public Action? DisplayLost { get; set; }

        public void DrawFrame(World world, Camera? camera = null, IFrameOverlay? overlay = null, string? screenshotPath = null)
        {
            drawn++;
            if (drawn == PauseFrame / 2) Cash.Instance(world).Add(EarnedCash);
            devices.Pressed.Clear();
            if (drawn == PauseFrame) devices.Pressed.Add(Key.Escape);
            if (drawn > PauseFrame) Paused = true;
            // NEW GAME (the middle row of a 1280x720 menu), then YES, one row below it.
            devices.PointerPosition = drawn < PauseFrame + 6 ? new Vector2(640, 399) : new Vector2(640, 477);
            devices.PointerDown = drawn is PauseFrame + 3 or PauseFrame + 7;
            CashAtEnd = Cash.Instance(world).Count;
        }
    }
}
