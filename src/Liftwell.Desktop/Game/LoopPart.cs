namespace Liftwell.Desktop.Game;

/// <summary>
/// The part of a frame the game loop is in, so that an error that ends the game can say what failed and whether
/// the world is still fit to save.
/// </summary>
public enum LoopPart { Window, PauseMenu, Input, WorldStep, Autosave, Drawing, Leaving }

public static class LoopParts
{
    /// <summary>Words for the error line: "The game stopped on an error …".</summary>
    public static string Describe(this LoopPart part) => part switch
    {
        LoopPart.Window => "while reading the window",
        LoopPart.PauseMenu => "while handling the pause menu",
        LoopPart.Input => "while reading the input",
        LoopPart.WorldStep => "in the middle of the world's step",
        LoopPart.Autosave => "while autosaving",
        LoopPart.Leaving => "while saving on the way out",
        _ => "while drawing the frame",
    };

    /// <summary>
    /// False only for the world's step: cut short, it may leave the world half way through a change, whose save
    /// would be worse than the last one. The other parts read the world, set its input before the step, or build
    /// a whole new game.
    /// </summary>
    public static bool LeavesWorldWhole(this LoopPart part) => part != LoopPart.WorldStep;
}
