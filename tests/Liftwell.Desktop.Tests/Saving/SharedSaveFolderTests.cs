using System.Numerics;
using System.Text.Json.Nodes;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Headless;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Saving;

/// <summary>
/// Two games on one save folder: each would write its own game over the other's, and the one that saved last
/// would take the other's progress away while both said they had saved. A second game on a folder in play is
/// refused: it plays nothing and touches no file there.
/// </summary>
public class SharedSaveFolderTests
{
    private const int SavedCash = 7;

    public enum Second { Headless, HeadlessNewGame, Window }

    [Theory]
    [InlineData(Second.Headless)]
    [InlineData(Second.HeadlessNewGame)]
    [InlineData(Second.Window)]
    public void A_second_game_on_a_save_folder_in_play_is_refused_and_the_first_keeps_its_save(Second kind)
    {
        using var folder = new TempFolder();
        var save = Path.Combine(folder.Path, "save.json");
        File.WriteAllText(save, $"{{\"wallet:Cash\": {{\"Count\": {SavedCash}}}}}");
        int? secondStatus = null;
        var secondText = new StringWriter();
        var window = new ClosingWindow(frames: 120);
        var hooks = new HeadlessCommand.Hooks
        {
            AfterFrame = (_, frame) =>
            {
                if (frame != 60) return;
                secondStatus = kind switch
                {
                    Second.Window => GameHost.Run(new GameOptions { Seed = 2, SaveDirectory = folder.Path }, secondText, secondText, window, new FakeDevices()),
                    _ => HeadlessCommand.Run(kind == Second.HeadlessNewGame
                        ? new[] { "--headless", "--new-game", "--minutes", "0.1", "--seed", "2", "--save-dir", folder.Path, "--quiet" }
                        : new[] { "--headless", "--minutes", "0.1", "--seed", "2", "--save-dir", folder.Path, "--quiet", "--cash", "900" }, secondText, secondText),
                };
            },
        };
        var output = new StringWriter();
        var errors = new StringWriter();

        int status = HeadlessCommand.Run(new[] { "--headless", "--minutes", "0.05", "--seed", "1", "--save-dir", folder.Path, "--quiet" }, output, errors, hooks);

        Assert.True(status == 0, errors.ToString() + output);
        Assert.True(secondStatus == 1, $"the second game ended with {secondStatus}:\n{secondText}");
        Assert.Contains($"the save folder '{folder.Path}' is in use by another Liftwell game", secondText.ToString());
        Assert.Equal(0, window.Drawn);
        // The first game's save holds what it earned; the second game kept nothing aside and wrote nothing.
        var wallet = JsonNode.Parse(File.ReadAllText(save))!["wallet:Cash"]!["Count"]!.GetValue<int>();
        var held = int.Parse(output.ToString().Split('\n').Single(l => l.StartsWith("cash held: ", StringComparison.Ordinal))["cash held: ".Length..]);
        Assert.Equal(held, wallet);
        Assert.Equal(SavedCash, held);
        Assert.Empty(Directory.GetFiles(folder.Path, "save.json.bak-*"));
    }

    /// <summary>A window that closes after <paramref name="frames"/> frames; it counts what it drew.</summary>
    private sealed class ClosingWindow(int frames) : IGameWindow
    {
        public int Drawn { get; private set; }
        public bool ShouldClose => Drawn >= frames;
        public Vector2 ScreenSize => new(1280, 720);
        public float FrameTime => 1f / 60f;
        public Action? DisplayLost { get; set; }
        public void ToggleFullscreen() { }
        public void DrawFrame(World world, Camera? camera = null, IFrameOverlay? overlay = null, string? screenshotPath = null) => Drawn++;
    }
}
