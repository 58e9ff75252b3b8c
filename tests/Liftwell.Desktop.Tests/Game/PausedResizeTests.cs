using System.Numerics;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Tests.Support;
using Liftwell.Engine.Input;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;
using Liftwell.Game.Level;
using UI;

namespace Liftwell.Desktop.Tests.Game;

/// <summary>
/// A window resized while the game is paused: the world does not step, yet what the HUD lays out from the screen
/// (elements over world points, the top bar's narrow layout) is drawn for the new size at once, not for the old one
/// until play resumes.
/// </summary>
public class PausedResizeTests
{
    private const int PauseFrame = 150;
    private const int ResizeFrame = 160;
    private const int CloseFrame = 170;

    [Theory]
    // Narrow: the counters panel goes under the cash panel.
    [InlineData(360, 700, true)]
    // Wide again after a narrow start.
    [InlineData(1600, 900, false)]
    public void The_hud_follows_a_resize_made_while_paused(int width, int height, bool stacked)
    {
        using var folder = new TempFolder();
        var devices = new FakeDevices();
        var start = stacked ? new Vector2(1280, 720) : new Vector2(360, 700);
        var window = new ResizedWhilePaused(devices, start, new Vector2(width, height));

        int status = GameHost.Run(new GameOptions { Seed = 1, SaveDirectory = folder.Path }, new StringWriter(), new StringWriter(), window, devices);

        Assert.Equal(0, status);
        Assert.True(window.Checked > 0, "no element over a world point was shown while paused");
        Assert.True(window.Misplaced.Count == 0, string.Join("\n", window.Misplaced));
        Assert.Equal(stacked, window.StackedAfterResize);
    }

    /// <summary>
    /// A window whose player pauses, resizes the window and looks at the paused game a few frames, then closes it;
    /// in those frames it notes where the HUD's world-attached elements are drawn against where their points are.
    /// </summary>
    private sealed class ResizedWhilePaused(FakeDevices devices, Vector2 before, Vector2 after) : IGameWindow
    {
        private int drawn;

        public int Checked { get; private set; }
        public List<string> Misplaced { get; } = new();
        public bool? StackedAfterResize { get; private set; }

        public bool ShouldClose => drawn >= CloseFrame;
        public Vector2 ScreenSize => drawn >= ResizeFrame ? after : before;
        public float FrameTime => 1f / 60f;
        public void ToggleFullscreen() { }
        public Action? DisplayLost { get; set; }

        public void DrawFrame(World world, Camera? camera = null, IFrameOverlay? overlay = null, string? screenshotPath = null)
        {
            if (drawn == PauseFrame - 1) devices.Pressed.Add(Key.Escape);
            else devices.Pressed.Remove(Key.Escape);
            if (drawn > ResizeFrame) Look(world, camera!);
            drawn++;
        }

        private void Look(World world, Camera camera)
        {
            Assert.Equal(after, world.Interface.ScreenSize);
            var attachers = new List<ToWorldAttacher>();
            world.FindAll(attachers);
            foreach (var attacher in attachers)
            {
                if (!attacher.IsActiveAndEnabled) continue;
                Vector3 point;
                if (attacher.AttachedPosition is { } p) point = p;
                else if (attacher.AttachedTransform.IsAlive()) point = attacher.AttachedTransform!.Position;
                else continue;
                var screen = camera.WorldToScreenPoint(point + attacher.Offset);
                var shown = attacher.GetComponent<RectElement>()!.ScreenPosition;
                Checked++;
                if (Vector2.Distance(shown, new Vector2(screen.X, screen.Y)) > 0.5f)
                    Misplaced.Add($"frame {drawn}: '{attacher.Name}' is drawn at {shown}, its point is at {screen.X},{screen.Y}");
            }
            StackedAfterResize = world.FindFirst<TopBarLayout>()!.Stacked;
        }
    }
}
