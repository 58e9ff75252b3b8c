using System.Numerics;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Platform;

/// <summary>What the game loop uses of its window; <see cref="WindowHost"/> is the real one, tests hand the loop their own.</summary>
public interface IGameWindow
{
    /// <summary>True once the user asked to close the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Size of the drawing area in pixels.</summary>
    Vector2 ScreenSize { get; }

    /// <summary>Seconds the last frame took.</summary>
    float FrameTime { get; }

    /// <summary>
    /// Called when the connection to the display breaks (the game is to be saved then, if it can be); the process
    /// ends when it returns.
    /// </summary>
    Action? DisplayLost { get; set; }

    void ToggleFullscreen();

    /// <summary>Draws one frame of <paramref name="world"/> with <paramref name="overlay"/> on top, saving it to <paramref name="screenshotPath"/> when given.</summary>
    void DrawFrame(World world, Camera? camera = null, IFrameOverlay? overlay = null, string? screenshotPath = null);
}
