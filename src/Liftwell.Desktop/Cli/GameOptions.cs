namespace Liftwell.Desktop.Cli;

/// <summary>What the player (or an automated check) asked for on the command line.</summary>
public sealed record GameOptions
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public bool Help { get; init; }

    /// <summary>Seed of the world's random source; null picks one from the clock.</summary>
    public int? Seed { get; init; }

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Open in borderless full screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Play this many frames and exit; 0 plays until the window closes.</summary>
    public int Frames { get; init; }

    /// <summary>Where to save the last frame (with <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>Scripted joystick input (see <see cref="Game.InputScript"/>); null leaves the controls to the player.</summary>
    public string? Script { get; init; }

    /// <summary>Game seconds played before the first frame is drawn (with the script, if any), to look at later moments quickly.</summary>
    public int SkipSeconds { get; init; }

    /// <summary>Run the render benchmark on the fully bought standard gym instead of playing.</summary>
    public bool BenchRender { get; init; }

    /// <summary>The renderer's own showcase (a made-up gym) instead of the game, seen from <see cref="DemoView"/>.</summary>
    public bool RenderDemo { get; init; }
    public Diagnostics.RenderDemo.View DemoView { get; init; }

    /// <summary>The renderer's benchmark on its made-up gym of 200 characters (the renderer's own yardstick).</summary>
    public bool BenchSynthetic { get; init; }

    /// <summary>Development aids: the cash-drop key, free cash and reward test keys.</summary>
    public bool Dev { get; init; }

    /// <summary>Start with every purchase zone bought (ignored when a save says otherwise).</summary>
    public bool FullGym { get; init; }

    /// <summary>Start with this many trainers hired.</summary>
    public int Trainers { get; init; }

    /// <summary>Starting balance of a new game.</summary>
    public int Cash { get; init; }

    /// <summary>Folder of the save file; null uses the user's data folder.</summary>
    public string? SaveDirectory { get; init; }

    /// <summary>Start a fresh game, keeping the old save as a backup.</summary>
    public bool NewGame { get; init; }
}
