using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Saving;
using Liftwell.Engine.Logging;
using Liftwell.Game.Headless;

namespace Liftwell.Desktop.Headless;

/// <summary>
/// <c>liftwell --headless ...</c>: plays the standard gym without a window (see <see cref="HeadlessArguments"/>).
/// What the run found at start (the save) and everything the game logs above info go to the error stream,
/// with a progress line every game minute or so; the summary goes to the output stream as <c>name: value</c>
/// lines. Ctrl+C or SIGTERM ends the run after the current frame, with the summary so far and the save.
/// Exit status: 0 when no error was logged and every invariant held, 1 otherwise (or when an unexpected
/// error stopped the run, a new game could not keep the old save aside, or a message or the summary could not be
/// written), 130 for a run stopped by a signal before its time, 64 for a command line that cannot be followed.
/// </summary>
public static class HeadlessCommand
{
    public const int FailedExitCode = 1;
    public const int InterruptedExitCode = 130;

    /// <summary>Ways into a run for tests: how the session is built, and what runs after each frame.</summary>
    internal sealed class Hooks
    {
        public Func<HeadlessOptions, HeadlessSession> Start { get; init; } = HeadlessSession.Start;
        public Action<HeadlessSession, long>? AfterFrame { get; init; }
    }

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors) => Run(args, output, errors, new Hooks());

    /// <summary>
    /// As below, with streams that cannot break the run: a message or summary that cannot be written (the
    /// stream redirected to a full disk) is given up, the run still plays and saves, and a status of 0 becomes 1.
    /// </summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Hooks hooks)
    {
        var guardedOutput = new GuardedWriter(output);
        var guardedErrors = new GuardedWriter(errors);
        int status = RunGuarded(args, guardedOutput, guardedErrors, hooks);
        return status == 0 && (guardedOutput.Failed || guardedErrors.Failed) ? FailedExitCode : status;
    }

    private static int RunGuarded(IReadOnlyList<string> args, TextWriter output, TextWriter errors, Hooks hooks)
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

        // Listened for from here, before the gym is built (a good part of a second): a signal during the build
        // ends the run at its first frame, with the summary and the save, rather than killing the process.
        using var exit = new ExitSignal();
        // Held to the end of the run, past its last save: no other game may play from the folder meanwhile.
        using var claim = ClaimSaveFolder(parsed.Options, errors);
        if (claim is null) return FailedExitCode;
        if (!KeepOldSave(parsed.Options, errors)) return FailedExitCode;

        HeadlessSession session;
        try { session = hooks.Start(parsed.Options); }
        catch (Exception e)
        {
            errors.WriteLine($"liftwell: --headless: the gym could not be built: {UnexpectedError.Describe(e)}");
            return FailedExitCode;
        }
        session.LogEcho = entry =>
        {
            if (entry.Level != LogLevel.Info) errors.WriteLine($"liftwell: [{entry.Level.ToString().ToLowerInvariant()}] {entry.Message}");
        };
        foreach (var notice in session.Notices) errors.WriteLine($"liftwell: {notice}");

        Action<string>? progress = parsed.Quiet ? null : line => errors.WriteLine($"liftwell: {line}");
        Action<long>? afterFrame = hooks.AfterFrame is { } after ? f => after(session, f) : null;
        HeadlessSummary summary;
        try { summary = HeadlessRunner.Run(session, progress, afterFrame, exit.Token); }
        catch (Exception e)
        {
            errors.WriteLine($"liftwell: --headless: the run stopped after {session.Frame} frames on an unexpected error: {UnexpectedError.Describe(e)}");
            if (session.WorldIsSound) Save(session, errors);
            else if (session.Options.SavePath is { } path)
                errors.WriteLine($"liftwell: --headless: the error came out of the middle of a frame, so the game is not saved: the last save ('{path}') is left as it was.");
            return FailedExitCode;
        }
        bool stopped = summary.Frames < session.Options.TotalFrames;
        if (stopped) summary.StoppedBy = exit.Reason ?? "a stop request";

        Save(session, errors);
        // A failed save has been logged as an error: the summary counts it and the run fails.
        summary.ErrorsLogged = session.World.Log.ErrorCount;
        summary.FirstError ??= session.FirstError;
        summary.WriteTo(output);
        output.Flush();
        if (!summary.Passed) return FailedExitCode;
        return stopped ? InterruptedExitCode : 0;
    }

    /// <summary>The save folder taken for this run alone; null (said on the error stream) when another game plays from it.</summary>
    private static IDisposable? ClaimSaveFolder(HeadlessOptions options, TextWriter errors)
    {
        if (options.SaveDirectory is not { } directory) return NoSaveFolder.Instance;
        try { return new SaveSlot(directory).Claim(); }
        catch (SaveFolderInUseException e)
        {
            errors.WriteLine($"liftwell: --headless: {e.Message}; so nothing was played.");
            return null;
        }
    }

    private sealed class NoSaveFolder : IDisposable
    {
        public static readonly NoSaveFolder Instance = new();
        public void Dispose() { }
    }

    /// <summary>
    /// A new game over a save folder moves the old save (and its backup) aside first, as the windowed game
    /// does: replaced at the end, the old game would become the new one's backup and be rotated out by the
    /// next save. False when it cannot be moved: then nothing is played, since a new game would overwrite it.
    /// </summary>
    private static bool KeepOldSave(HeadlessOptions options, TextWriter errors)
    {
        if (!options.NewGame || options.SaveDirectory is not { } directory) return true;
        string? kept;
        try { kept = new SaveSlot(directory).BackUpForNewGame(DateTime.UtcNow); }
        catch (IOException e)
        {
            errors.WriteLine($"liftwell: --headless: {e.Message.TrimEnd('.')}; so no new game was played.");
            return false;
        }
        if (kept is null) errors.WriteLine("liftwell: save: --new-game, there is no old save to keep");
        else errors.WriteLine($"liftwell: save: --new-game, the old save is kept as '{kept}'{(File.Exists(kept + ".bak") ? $" and its backup as '{kept}.bak'" : "")}");
        return true;
    }

    private static void Save(HeadlessSession session, TextWriter errors)
    {
        var save = session.Save();
        if (save is not null && save.Succeeded) errors.WriteLine($"liftwell: save: {save}");
    }
}
