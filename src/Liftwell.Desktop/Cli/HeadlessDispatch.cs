namespace Liftwell.Desktop.Cli;

/// <summary>
/// Where <c>--headless</c> goes: the headless runner reads the whole command line itself. Until the runner's
/// command is part of the program, the program says so and fails rather than opening a window.
/// </summary>
public static class HeadlessDispatch
{
    public const int NotBuiltExitCode = 1;

    public static int Run(string[] args)
    {
        Console.Error.WriteLine("liftwell: --headless: the headless runner is not part of this build yet.");
        return NotBuiltExitCode;
    }
}
