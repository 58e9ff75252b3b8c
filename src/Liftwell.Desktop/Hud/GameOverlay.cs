using System.Numerics;
using Liftwell.Desktop.Input;
using Liftwell.Desktop.Platform;
using Liftwell.Engine.Scene;

namespace Liftwell.Desktop.Hud;

/// <summary>
/// Everything drawn over the 3D scene, in this order: the game's interface layer (HUD, bars, reward icons,
/// the hiring window, tutorial arrows), the on-screen joystick, the message banner and the pause menu.
/// </summary>
public sealed class GameOverlay : IFrameOverlay
{
    private readonly InputRouter input;

    public GameOverlay(InputRouter input, PauseMenu pause, Banner banner)
    {
        this.input = input;
        Pause = pause;
        Banner = banner;
    }

    public HudRenderer Hud { get; } = new();
    public PauseMenu Pause { get; }
    public Banner Banner { get; }

    /// <summary>Scale of screen-space drawing for a screen: the canvas's (1280×720 reference, matching width and height evenly).</summary>
    public static float ScaleFor(Vector2 screen) => MathF.Sqrt(MathF.Max(screen.X, 1f) / 1280f * (MathF.Max(screen.Y, 1f) / 720f));

    public void DrawOverlay(World world, WindowHost host)
    {
        var screen = host.ScreenSize;
        float scale = ScaleFor(screen);
        Hud.Draw(world, host.Text, host.Icons);
        if (!Pause.IsOpen) JoystickPainter.Draw(input.Joystick);
        Banner.Draw(host.Text, screen, scale);
        Pause.Draw(host.Text, screen, scale);
    }
}
