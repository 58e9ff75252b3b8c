using System.Numerics;
using Liftwell.Desktop.Rendering;
using Liftwell.Desktop.Rendering.Icons;
using Liftwell.Desktop.Rendering.Text;
using Liftwell.Engine.Interface;
using Liftwell.Engine.Scene;
using Raylib_cs;

namespace Liftwell.Desktop.Platform;

/// <summary>Draws on top of the 3D scene each frame (the HUD, debug text): screen pixels, y down.</summary>
public interface IFrameOverlay
{
    void DrawOverlay(World world, WindowHost host);
}

/// <summary>
/// The game window and everything drawn in it: opens a resizable raylib window (after checking there is a
/// display), loads the renderer, fonts and icons, and draws one frame of a world per <see cref="DrawFrame"/>.
/// One per process; dispose to close the window.
/// </summary>
public sealed class WindowHost : IGameWindow, IDisposable
{
    // The open window, for the X11 library's word that its display is gone.
    private static WindowHost? current;
    private bool disposed;
    private readonly ScreenSizeKeeper screenSize;

    private WindowHost(WindowOptions options, SceneRenderer scene, FontSet fonts)
    {
        Options = options;
        Scene = scene;
        Fonts = fonts;
        Icons = new IconPainter();
        Text = new TextDrawer(fonts, Icons);
        screenSize = new ScreenSizeKeeper(new Vector2(options.Width, options.Height));
    }

    /// <summary>
    /// Called when the connection to the display breaks, on the game loop's thread in the middle of a window call;
    /// the process ends with status 1 when it returns. Before it is set the break is only said.
    /// </summary>
    public Action? DisplayLost { get; set; }

    public WindowOptions Options { get; }
    public SceneRenderer Scene { get; }
    public WorldTextRenderer WorldText { get; } = new();
    public FontSet Fonts { get; }
    public IconPainter Icons { get; }
    public TextDrawer Text { get; }

    /// <summary>
    /// Opens the window. Throws <see cref="DisplayUnavailableException"/> (exit code 2) when there is no
    /// display, and <see cref="ShaderLoadException"/>, <see cref="Rendering.Meshes.MeshLoadException"/> or a file
    /// error when the renderer's parts fail to load.
    /// </summary>
    public static WindowHost Open(WindowOptions options)
    {
        options.Validate();
        var display = DisplayDetection.CheckCurrent(out var trialConnection);
        // Held until the window has its own connection, so the display does not start over in between.
        using (trialConnection)
        {
            if (!display.Available) throw new DisplayUnavailableException(display.Reason);

            // Before the window: keeps start-up chatter out and shader compile errors in.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            var flags = (ConfigFlags)0;
            if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            // No MSAA: it costs milliseconds on software GL, and screenshots would read unresolved pixels.
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(options.Width, options.Height, options.Title);
            if (!Raylib.IsWindowReady())
                throw new DisplayUnavailableException($"The window could not be opened ({display.Reason}); the display refused an OpenGL 3.3 window.");
        }
        // A display that goes away ends the process from inside the X11 library; the game hears of it first.
        if (!OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS()) X11ConnectionLoss.Watch(OnDisplayLost);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(options.TargetFps);

        SceneRenderer? scene = null;
        try
        {
            scene = new SceneRenderer();
            var fonts = FontSet.Load(options.AssetsDirectory is null ? null : Path.Combine(options.AssetsDirectory, "Fonts"));
            var host = new WindowHost(options, scene, fonts);
            current = host;
            if (options.Fullscreen) host.ToggleFullscreen();
            return host;
        }
        catch
        {
            scene?.Dispose();
            Raylib.CloseWindow();
            throw;
        }
    }

    /// <summary>True once the user asked to close the window.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose();

    /// <summary>Size of the drawing area in pixels (follows resizes and full screen; a minimised window keeps its last size).</summary>
    public Vector2 ScreenSize => screenSize.Update(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Switches between the window and borderless full screen (exclusive full screen misreports its size).</summary>
    public void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Seconds the last frame took.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    /// <summary>
    /// Draws one frame: the world through <paramref name="camera"/> (the world's main camera, or its first
    /// camera, when null), its world-space labels, then the overlay. With <paramref name="screenshotPath"/> the
    /// finished frame is also saved there (a <see cref="ScreenshotException"/> when it cannot be). Tells the world's
    /// interface layer the screen size first.
    /// </summary>
    public void DrawFrame(World world, Camera? camera = null, IFrameOverlay? overlay = null, string? screenshotPath = null)
    {
        var size = ScreenSize;
        world.Interface.ScreenSize = size;
        camera ??= FindCamera(world);

        Raylib.BeginDrawing();
        Raylib.ClearBackground(ColorConvert.ToRay(Scene.Lighting.Background));
        if (camera.IsAlive() && size.X >= 1 && size.Y >= 1)
        {
            Scene.Draw(world, camera, size);
            WorldText.Draw(world, Scene.LastView, Text);
        }
        overlay?.DrawOverlay(world, this);
        try
        {
            if (screenshotPath is not null) Screenshot.SaveCurrentFrame(screenshotPath);
        }
        finally
        {
            // A screenshot that failed still ends the frame: the window stays usable for what follows.
            Raylib.EndDrawing();
        }
    }

    private static void OnDisplayLost()
    {
        if (current?.DisplayLost is { } lost) lost();
        else Console.Error.WriteLine("liftwell: the connection to the display was lost; the game ends.");
    }

    private static Camera? FindCamera(World world)
    {
        var main = world.Interface.MainCamera;
        if (main.IsAlive() && main.IsActiveAndEnabled) return main;
        return world.FindFirst<Camera>();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        DisplayLost = null;
        if (current == this) current = null;
        Fonts.Dispose();
        Scene.Dispose();
        Raylib.CloseWindow();
    }
}
