using Liftwell.Desktop.Platform;
using Liftwell.Engine.Scene;
using Raylib_cs;

namespace Liftwell.Desktop.Diagnostics;

/// <summary>
/// Shows the synthetic gym in a window: characters walking, labels, the icon gallery. Runs until the window
/// closes or for a number of frames, and can save the last frame. F11 toggles full screen, Tab switches
/// between the overview and a follow-camera view.
/// </summary>
public static class RenderDemo
{
    /// <param name="frames">Frames to draw; 0 runs until the window is closed.</param>
    /// <param name="screenshotPath">Where to save the last frame (needs a frame count).</param>
    /// <param name="followView">Start in the follow-camera view instead of the overview.</param>
    public static void Run(int frames, string? screenshotPath, bool followView, WindowOptions? options = null)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), frames, "Frame count cannot be negative.");
        if (screenshotPath is not null && frames == 0) throw new ArgumentException("A screenshot needs a frame count (--frames N).");
        using var host = WindowHost.Open(options ?? new WindowOptions { Title = "Liftwell render demo" });
        var world = new World(seed: 3);
        var gym = SyntheticGym.Build(world);
        var overlay = new ShowcaseOverlay();
        bool follow = followView;
        float time = 0f;
        for (int frame = 1; frames == 0 || frame <= frames; frame++)
        {
            if (host.ShouldClose) break;
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) host.ToggleFullscreen();
            if (Raylib.IsKeyPressed(KeyboardKey.Tab)) follow = !follow;
            time += 1f / 60f;
            gym.Animate(time);
            if (follow) gym.UseFollowView(new System.Numerics.Vector3(0, 0, -3f));
            else gym.UseOverview();
            host.DrawFrame(world, gym.Camera, overlay, frame == frames ? screenshotPath : null);
        }
    }
}
