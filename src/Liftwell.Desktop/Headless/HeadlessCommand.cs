using Liftwell.Desktop.Cli;
using Liftwell.Engine.Logging;
using Liftwell.Game.Headless;

namespace Liftwell.Desktop.Headless;

/// <summary>
/// <c>liftwell --headless ...</c>: plays the standard gym without a window (see <see cref="HeadlessArguments"/>).
/// What the run found at start (the save) and everything the game logs above info go to the error stream,
/// with a progress line every game minute or so; the summary goes to the output stream as <c>name: value</c>
/// lines. Exit status: 0 when no error was logged and every invariant held, 1 otherwise, 64 for a command
/// line that cannot be followed.
/// </summary>
public static class HeadlessCommand
{
    public const int FailedExitCode = 1;

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        HeadlessArguments.Parsed parsed;
        try { parsed = HeadlessArguments.Parse(args); }
        catch (CommandLineException e)
        {
            errors.WriteLine($"liftwell: {e.Message}");
            return CommandLineException.ExitCode;
        }
        if (parsed.Help)
        {
            output.WriteLine(HeadlessArguments.Usage);
            return 0;
        }

        HeadlessSession session;
        try { session = HeadlessSession.Start(parsed.Options); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            errors.WriteLine($"liftwell: --headless: the gym could not be built: {e.Message}");
            return FailedExitCode;
        }
        session.LogEcho = entry =>
        {
            if (entry.Level != LogLevel.Info) errors.WriteLine($"liftwell: [{entry.Level.ToString().ToLowerInvariant()}] {entry.Message}");
        };
        foreach (var notice in session.Notices) errors.WriteLine($"liftwell: {notice}");

        Action<string>? progress = parsed.Quiet ? null : line => errors.WriteLine($"liftwell: {line}");
        var summary = HeadlessRunner.Run(session, progress);

        var save = session.Save();
        if (save is not null && save.Succeeded) errors.WriteLine($"liftwell: save: {save}");
        // A failed save has been logged as an error: the summary counts it and the run fails.
        summary.ErrorsLogged = session.World.Log.ErrorCount;
        summary.FirstError ??= session.FirstError;
        summary.WriteTo(output);
        output.Flush();
        return summary.Passed ? 0 : FailedExitCode;
    }
}
