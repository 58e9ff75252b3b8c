namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>Shell lines for <see cref="ProgramRun.StartThenAct"/> that work the pause menu of a 1280x720 window with xdotool.</summary>
public static class MenuClicks
{
    /// <summary>Esc, then NEW GAME, then YES (the confirmation's YES stands one row below where NEW GAME stood).</summary>
    public const string EscThenNewGameThenYes = """
        sleep 0.5
        xdotool keydown Escape; sleep 0.15; xdotool keyup Escape
        sleep 0.4
        xdotool mousemove 640 399; sleep 0.1
        xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
        sleep 0.4
        xdotool mousemove 640 477; sleep 0.1
        xdotool mousedown 1; sleep 0.15; xdotool mouseup 1
        """;
}
