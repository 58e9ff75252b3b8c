using System.Numerics;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Saving;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Input;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Saving;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Game;

/// <summary>
/// The window's game loop hit by an error: it says in one line what failed, saves the game as it stands when the
/// world is whole (drawing only reads it), leaves the last save alone when the error cut a world step short, and
/// exits with 1 instead of crashing.
/// </summary>
public class GameLoopFaultTests
{
    public enum Fault { Drawing, Window, WorldStep, Autosave, PauseSave }

    private const int FaultFrame = 30;
    // The last save holds 7 cash; the play since then earns 5 more before the error.
    private const int SavedCash = 7;
    private const int EarnedCash = 5;

    [Theory]
    [InlineData(Fault.Drawing, "while drawing the frame: InvalidOperationException: the floor shader broke", true)]
    [InlineData(Fault.Window, "while reading the window: InvalidOperationException: the window was lost", true)]
    [InlineData(Fault.WorldStep, "in the middle of the world's step: InvalidOperationException: the log broke", false)]
    // Saving itself failed: it is not tried again on the way out.
    [InlineData(Fault.Autosave, "while autosaving: InvalidOperationException: the log broke", false)]
    [InlineData(Fault.PauseSave, "while handling the pause menu: InvalidOperationException: the log broke", false)]
    public void An_error_in_the_loop_is_one_line_and_exit_1_and_a_whole_world_is_saved(Fault fault, string what, bool saved)
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        var save = slot.FilePath;
        var last = GameFixtures.Start(slot);
        last.Gym.Wallet.Add(SavedCash - last.Gym.Wallet.Count);
        Assert.True(slot.Save(last.World).Succeeded);
        var oldSave = File.ReadAllText(save);
        var devices = new FakeDevices();
        var window = new FaultyWindow(fault, devices);
        var output = new StringWriter();
        var errors = new StringWriter();

        int status = GameHost.Run(new GameOptions { Seed = 1, SaveDirectory = folder.Path }, output, errors, window, devices);

        var text = errors.ToString() + output;
        Assert.True(status == 1, text);
        Assert.True(window.Failed, $"the {fault} fault never happened:\n{text}");
        // One line, through the world's log, which the game prints to the error stream.
        var stopped = Assert.Single(errors.ToString().Split('\n'), l => l.Contains("The game stopped", StringComparison.Ordinal));
        Assert.StartsWith($"[error] The game stopped on an error {what}; ", stopped);
        Assert.DoesNotContain("   at ", text); // no stack trace
        if (saved)
        {
            Assert.Equal(window.StateAtFault, File.ReadAllText(save));
            Assert.Contains($"save: written to '{save}'", output.ToString());
        }
        else
        {
            Assert.Equal(oldSave, File.ReadAllText(save));
            Assert.Contains($"the last save ('{save}') is left as it was", errors.ToString());
        }
        Assert.Equal(saved ? SavedCash + EarnedCash : SavedCash, GameFixtures.Start(slot).Gym.Wallet.Count);
    }

    [Fact]
    public void A_drawing_error_with_an_error_stream_that_fails_too_still_saves_the_game()
    {
        using var folder = new TempFolder();
        var slot = new SaveSlot(folder.Path);
        var window = new FaultyWindow(Fault.Drawing, new FakeDevices());
        var errors = new FailingWriter(() => window.Failed, "Broken pipe");
        var output = new StringWriter();

        int status = GameHost.Run(new GameOptions { Seed = 1, SaveDirectory = folder.Path }, output, errors, window, new FakeDevices());

        Assert.Equal(1, status);
        Assert.True(window.Failed);
        Assert.Equal(window.StateAtFault, File.ReadAllText(slot.FilePath));
        Assert.Contains($"save: written to '{slot.FilePath}'", output.ToString());
    }


    /// <summary>A window that fails in frame <see cref="FaultFrame"/>, and closes a little later if nothing failed.</summary>
    private sealed class FaultyWindow(Fault fault, FakeDevices devices) : IGameWindow
    {
        private int drawn;
        private World? world;

        public bool Failed { get; private set; }

        /// <summary>The save the world would write at the moment of the error.</summary>
        public string? StateAtFault { get; private set; }

        public bool ShouldClose
        {
            get
            {
                if (fault == Fault.Window && drawn == FaultFrame) Fail("the window was lost");
                // The autosave is due after 10 s of play, 200 frames of the longest step.
                return drawn > (fault == Fault.Autosave ? 240 : FaultFrame + 10);
            }
        }

        public Vector2 ScreenSize => new(1280, 720);
        public float FrameTime => fault == Fault.Autosave ? GameHost.MaxStep : 1f / 60f;
        public void ToggleFullscreen() { }
        public Action? DisplayLost { get; set; }

        public void DrawFrame(World world, Camera? camera = null, IFrameOverlay? overlay = null, string? screenshotPath = null)
        {
            this.world = world;
            drawn++;
            if (drawn == FaultFrame / 2) Cash.Instance(world).Add(EarnedCash);
            if (fault == Fault.Drawing && drawn == FaultFrame) Fail("the floor shader broke");
            if (fault == Fault.WorldStep && drawn == FaultFrame - 1) BreakTheNextStep(world);
            if (fault is Fault.Autosave or Fault.PauseSave && drawn == FaultFrame - 1) BreakSaving(world);
            // Esc in the frame after: the game pauses, and pausing saves.
            if (fault == Fault.PauseSave && drawn == FaultFrame - 1) devices.Pressed.Add(Key.Escape);
            else devices.Pressed.Remove(Key.Escape);
        }

        // A record that fails to save is logged; a log that then fails itself escapes the save.
        private void BreakSaving(World world) => BrokenLog.Break<FailingSave>(world, "Unsavable", "record broke", () => Failed = true);

        private void Fail(string message)
        {
            Failed = true;
            StateAtFault = world!.Saves.SaveToText();
            throw new InvalidOperationException(message);
        }

        // The engine reports a failing update through the log; a log that then fails itself escapes the step.
        private void BreakTheNextStep(World world) => BrokenLog.Break<FailingUpdate>(world, "Faulty", "update failed", () => Failed = true);
    }

    private sealed class FailingUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("update failed");
    }

    private sealed class FailingSave : Behaviour, ISaveable
    {
        public string SaveKey => "unsavable";
        public string OnSave() => throw new InvalidOperationException("record broke");
        public void OnLoad(string json) { }
        public bool OnSaveCondition() => true;
    }
}
