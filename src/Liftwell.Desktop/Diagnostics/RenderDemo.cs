using Liftwell.Desktop.Platform;
using Liftwell.Engine.Scene;
using Raylib_cs;

namespace Liftwell.Desktop.Diagnostics;

/// <summary>
/// Shows the synthetic gym in a window: characters walking, labels, the icon gallery. Runs until the window
/// closes or for a number of frames, and can save the last frame. F11 toggles full screen, Tab cycles
/// through the views.
/// </summary>
public static class RenderDemo
{
    public enum View { Overview, Follow, Close }

    /// <param name="frames">Frames to draw; 0 runs until the window is closed.</param>
    /// <param name="screenshotPath">Where to save the last frame (needs a frame count).</param>
    /// <param name="view">Where the camera starts.</param>
    /// <exception cref="ScreenshotException">The screenshot could not be written, or the window was closed before its frame.</exception>
    public static void Run(int frames, string? screenshotPath, View view, WindowOptions? options = null)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "Frame count cannot be negative.");
        if (screenshotPath is not null && frames == 0) throw new ArgumentException("A screenshot needs a frame count (--frames N).");
        using var host = WindowHost.Open(options ?? new WindowOptions { Title = "Liftwell render demo" });
        var world = new World(seed: 3);
        var gym = SyntheticGym.Build(world);
        var overlay = new ShowcaseOverlay();

        float time = 0f;
        for (int frame = 1; frames == 0 || frame <= frames; frame++)
        {
            if (host.ShouldClose)
            {
                if (screenshotPath is not null)
                    throw new ScreenshotException(Path.GetFullPath(screenshotPath), $"the window was closed before frame {frames}");
                break;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) host.ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.Tab)) view = (View)(((int)view + 1) % 3);
            time += 1f / 60f;
            gym.Animate(time);
            switch (view)
            {
                case View.Follow: gym.UseFollowView(new System.Numerics.Vector3(0, 0, -3f)); break;
                case View.Close: gym.UseFollowView(new System.Numerics.Vector3(-2.6f, 0.6f, -7f), distance: 5f, pitchDegrees: 35f); break;
                default: gym.UseOverview(); break;
            }
            host.DrawFrame(world, gym.Camera, overlay, frame == frames ? screenshotPath : null);
        }
    }
}
