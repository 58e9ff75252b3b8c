namespace Liftwell.Desktop.Cli;

/// <summary>Where <c>--headless</c> goes: the headless runner reads the whole command line itself.</summary>
public static class HeadlessDispatch
{
    public static int Run(string[] args) => Headless.HeadlessCommand.Run(args);
}
