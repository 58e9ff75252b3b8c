using System.Numerics;
using Liftwell.Desktop.Platform;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Tests.Support;

/// <summary>A 1280×720 window that draws nothing and is closed by its player after <paramref name="frames"/> frames.</summary>
public sealed class ClosingWindow(int frames) : IGameWindow
{
    public int Drawn { get; private set; }
    public bool ShouldClose => Drawn >= frames;
    public Vector2 ScreenSize => new(1280, 720);
    public float FrameTime => 1f / 60f;
    public void ToggleFullscreen() { }
    public Action? DisplayLost { get; set; }
    public void DrawFrame(World world, Camera? camera = null, IFrameOverlay? overlay = null, string? screenshotPath = null) => Drawn++;
}
