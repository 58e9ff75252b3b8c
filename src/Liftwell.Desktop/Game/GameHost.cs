using System.Globalization;
using System.Numerics;
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Headless;
using Liftwell.Desktop.Hud;
using Liftwell.Desktop.Input;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Saving;
using Liftwell.Engine.Input;
using Liftwell.Engine.Logging;
using Liftwell.Engine.Saving;
using RayColor = Raylib_cs.Color;

namespace Liftwell.Desktop.Game;

/// <summary>
/// The game in its window. Each frame: the screen size goes to the interface layer (so the camera and the
/// HUD follow resizes), F11 and Esc are handled, then — unless paused — the devices (or the script) feed the
/// world's input and the world steps; then the frame is drawn with the HUD on top. The game is saved every
/// <see cref="Autosave.DefaultInterval"/> seconds of play, when it pauses and when it ends (window closed,
/// Quit, Ctrl+C or SIGTERM), and when an error stops it, unless the error came out of the middle of the world's
/// step or out of saving.
/// </summary>
public sealed class GameHost
{
    /// <summary>Longest step the world takes in one frame; a slower frame runs the game slower rather than skipping.</summary>
    public const float MaxStep = 1f / 20f;
    public const float FixedStep = 1f / 60f;

    private static readonly RayColor ProblemColor = new(196, 64, 52, 235);
    private static readonly RayColor WarningColor = new(214, 128, 30, 235);

    private readonly GameOptions options;
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private readonly SaveSlot slot;
    private readonly ExitSignal exit;
    private readonly IInputDevices devices;
    private readonly InputRouter router = new();
    private readonly PauseMenu pause = new();
    private readonly Banner banner = new();
    private readonly Autosave autosave = new();
    private readonly GameOverlay overlay;
    private GameSession session = null!;
    private ScriptedPlayer? script;
    private Liftwell.Game.Headless.ScriptedPlayer? autoPlayer;
    // A script tapped Esc: the game pauses as if the player had pressed it.
    private bool scriptPaused;
    // Frames drawn, and where the frame being played is (an error that stops the game names it).
    private int frame;
    private LoopPart part;
    // Set once the last frame was drawn: the screenshot was written, or why it was not.
    private string? screenshotProblem;
    private bool screenshotTried;
    // Set while the game is being saved: an error out of saving is not tried again on the way out.
    private bool saving;
    // Set once the output or the error stream failed a line of the way out.
    private bool streamFailed;
    // Set once the save on the way out was tried (by the loop's end or a lost display): it is never tried twice.
    private bool exitSaveTried;
    private bool displayLost;

    private GameHost(GameOptions options, TextWriter output, TextWriter errors, ExitSignal exit, IInputDevices devices)
    {
        this.options = options;
        this.devices = devices;
        this.output = output;
        this.errors = errors;
        this.exit = exit;
        slot = new SaveSlot(SaveLocation.Directory(options.SaveDirectory));
        overlay = new GameOverlay(router, pause, banner);
        router.SteerWithA = !options.Dev;
    }

    /// <summary>
    /// Plays the game; returns the exit code: 0, or 1 when an error stopped the game, the last save could not be
    /// written or the screenshot asked for was not written (the game is saved all the same).
    /// </summary>
    public static int Run(GameOptions options, TextWriter output, TextWriter errors)
    {
        using var window = WindowHost.Open(new WindowOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
        });
        return Run(options, output, errors, window, new RaylibDevices());
    }

    /// <summary>Plays the game in <paramref name="window"/>, read through <paramref name="devices"/> (tests pass their own of both).</summary>
    internal static int Run(GameOptions options, TextWriter output, TextWriter errors, IGameWindow window, IInputDevices devices)
    {
        using var exit = new ExitSignal();
        var host = new GameHost(options, output, errors, exit, devices);
        window.DisplayLost = host.OnDisplayLost;
        try
        {
            return host.Play(window);
        }
        finally
        {
            window.DisplayLost = null;
        }
    }

    private int Play(IGameWindow window)
    {
        // Held until the game has left, past its last save: no other game may play from the folder meanwhile.
        IDisposable claim;
        try { claim = slot.Claim(); }
        catch (SaveFolderInUseException e)
        {
            errors.WriteLine($"liftwell: {e.Message}; so the game did not start.");
            return 1;
        }
        using (claim) return PlayClaimed(window);
    }

    private int PlayClaimed(IGameWindow window)
    {
        // When the old save cannot be kept aside, the game goes on with it rather than start over on top of it.
        if (options.NewGame) KeepOldSave(atStartUp: true);
        StartSession();
        output.WriteLine(Invariant($"player start {session.PlayerStart.X:0.00},{session.PlayerStart.Z:0.00}"));

        if (options.Script is not null && !InputScript.IsAutoPlay(options.Script)) script = new ScriptedPlayer(InputScript.Parse(options.Script));
        Exception? failure = null;
        try
        {
            PlayUntilExit(window);
        }
        catch (Exception e)
        {
            failure = e;
        }
        if (failure is not null && !ReportFailure(failure)) return 1;
        // The display went away: the game was saved (or not) as it did; the process would have ended there.
        if (displayLost) return 1;

        var end = session.PlayerPosition;
        Say(output, Invariant($"player end {end.X:0.00},{end.Z:0.00}"));
        Say(output, Invariant($"played {frame} frames, {session.World.Time.Time:0.0} s of game time; cash {session.Gym.Wallet.Count}"));
        if (exit.Reason is { } reason) Say(output, $"leaving: {reason}");
        bool saved = false;
        part = LoopPart.Leaving;
        exitSaveTried = true;
        try
        {
            saved = Save("exit").Succeeded;
        }
        catch (Exception e)
        {
            ReportFailure(e);
        }
        bool shotWritten = ReportScreenshot(screenshotTried, screenshotProblem);
        return failure is null && saved && shotWritten && !streamFailed ? 0 : 1;
    }

    /// <summary>
    /// Writes a line of the way out; a stream that fails (a full disk behind a redirection) must not keep the game
    /// from being saved, so the failure only turns the exit status to 1.
    /// </summary>
    private void Say(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            streamFailed = true;
        }
    }

    /// <summary>
    /// The frames, until the window closes, the player quits, a signal asks to stop or the frames asked for are
    /// played. <see cref="part"/> follows where the frame is, for an error that comes out of it.
    /// </summary>
    private void PlayUntilExit(IGameWindow window)
    {
        bool fixedStep = options.Frames > 0 || options.Script is not null;
        part = LoopPart.Window;
        if (options.SkipSeconds > 0)
        {
            int toSkip = (int)MathF.Round(options.SkipSeconds / FixedStep);
            int skipped = 0;
            // Nothing is drawn, so the window's size cannot change during the skip.
            var skipScreen = window.ScreenSize;
            // A signal may cut the skip short: the line says what was played.
            for (; skipped < toSkip && !exit.Requested; skipped++) PlayFrame(FixedStep, skipScreen);
            output.WriteLine(Invariant($"skipped {skipped * (double)FixedStep:0.0} s of game time"));
        }
        while (!exit.Requested)
        {
            part = LoopPart.Window;
            if (window.ShouldClose)
            {
                exit.Request("window closed");
                break;
            }
            devices.BeginFrame();
            var screen = window.ScreenSize;
            float scale = GameOverlay.ScaleFor(screen);
            var world = session.World;
            world.Interface.ScreenSize = screen;
            float real = window.FrameTime;
            banner.Tick(real);

            if (devices.WasKeyPressed(Key.F11)) window.ToggleFullscreen();
            bool escape = devices.WasKeyPressed(Key.Escape) || devices.GamepadStartPressed || scriptPaused;
            scriptPaused = false;
            part = LoopPart.PauseMenu;
            if (pause.IsOpen) HandlePause(pause.Update(screen, scale, devices.PointerPosition, devices.PointerDown, escape));
            else if (escape) Pause();
            else
            {
                PlayFrame(fixedStep || real <= 0f ? FixedStep : MathF.Min(real, MaxStep), screen);
            }

            frame++;
            bool last = options.Frames > 0 && frame >= options.Frames;
            part = LoopPart.Drawing;
            try
            {
                window.DrawFrame(session.World, session.Gym.Camera, overlay, last ? options.Screenshot : null);
            }
            catch (ScreenshotException e)
            {
                // Only the picture failed: the game is whole, so it leaves the usual way and is saved.
                screenshotProblem = e.Message;
            }
            if (last)
            {
                screenshotTried = true;
                break;
            }
        }
    }

    /// <summary>
    /// The connection to the display broke, in the middle of a window call of the frame (the X11 library ends the
    /// process once this returns): says so in one line and saves the game, unless the world is not whole, saving is
    /// what was going on, or the save on the way out was tried already.
    /// </summary>
    private void OnDisplayLost()
    {
        if (displayLost) return;
        displayLost = true;
        var what = "the connection to the display was lost (its X server went away)";
        if (exitSaveTried)
        {
            Report($"The game stopped as it was closing: {what}; it was saved before.", null);
            return;
        }
        if (!ReportStop($"The game stopped {part.Describe()}: {what}", null)) return;
        exitSaveTried = true;
        try
        {
            Save("exit");
        }
        catch (Exception e)
        {
            part = LoopPart.Leaving;
            ReportFailure(e);
        }
    }

    /// <summary>
    /// Says in one line, through the world's log (which goes to the error stream), what stopped the game; true
    /// when the world is whole and is to be saved on the way out.
    /// </summary>
    private bool ReportFailure(Exception e) =>
        ReportStop($"The game stopped on an error {part.Describe()}: {UnexpectedError.Describe(e).TrimEnd('.')}", e);

    /// <summary><paramref name="what"/> stopped the game: says it with what becomes of the save; true when it is to be saved.</summary>
    private bool ReportStop(string what, Exception? e)
    {
        bool whole = part.LeavesWorldWhole();
        var outcome = !whole
            ? $"the world may be half way through a change, so it is not saved: the last save ('{slot.FilePath}') is left as it was"
            : saving
                ? $"saving is what failed, so it is not tried again: the last save ('{slot.FilePath}') is left as it was"
                : "it is saved before it closes";
        Report($"{what}; {outcome}.", e);
        return whole && !saving;
    }

    private void Report(string line, Exception? e)
    {
        try
        {
            session.World.Log.Error(line, e);
        }
        catch (Exception)
        {
            // The log may be what failed: the line still reaches the error stream, unless that is what failed.
            try { errors.WriteLine($"liftwell: {line}"); }
            catch (Exception) { /* nowhere left to say it; the game is still saved when it can be */ }
        }
    }

    /// <summary>Says where the screenshot asked for went, or why there is none; false when there is none.</summary>
    private bool ReportScreenshot(bool tried, string? problem)
    {
        if (options.Screenshot is not { } shot) return true;
        var full = Path.GetFullPath(shot);
        if (!tried) problem = $"The screenshot '{full}' was not taken: the game left before frame {options.Frames}.";
        if (problem is not null)
        {
            Say(errors, $"liftwell: {problem}");
            return false;
        }
        Say(output, $"screenshot: {full}");
        return true;
    }

    /// <summary>One frame of play: the input of the devices, the script or the scripted player, then the world's step.</summary>
    private void PlayFrame(float dt, Vector2 screen)
    {
        part = LoopPart.Input;
        var world = session.World;
        world.Interface.ScreenSize = screen;
        var scripted = script?.Next(dt, session.PlayerPosition, session.Gym.Camera.Transform.Rotation) ?? default;
        if (scripted.Tap == Key.Escape) scriptPaused = true;
        router.Feed(world, devices, scripted, screen);
        // The scripted player writes the joystick and its clicks itself, over what the devices gave.
        autoPlayer?.BeforeFrame();
        part = LoopPart.WorldStep;
        world.Step(dt);
        part = LoopPart.Autosave;
        if (autosave.Tick(dt)) Save("autosave");
    }

    private void StartSession()
    {
        int seed = options.Seed ?? Environment.TickCount;
        session = GameSession.Start(options, seed, slot, WriteLog);
        autosave.Saved();
        router.Release(session.World);
        if (InputScript.IsAutoPlay(options.Script))
            autoPlayer = new Liftwell.Game.Headless.ScriptedPlayer(Liftwell.Game.Headless.PlayField.Of(session.Gym), FixedStep);
        ReportLoad(session.LoadReport!);
        if (!session.LoadReport!.StartsFresh && NewGameOnlyOptions() is { } ignored)
            errors.WriteLine($"liftwell: {ignored} set up a new game only: the saved game goes on as it was saved (add --new-game to start over with them).");
    }

    /// <summary>The options given that set up a new game only (such as "--full-gym and --cash"), or null for none.</summary>
    private string? NewGameOnlyOptions()
    {
        var given = new List<string>(3);
        if (options.FullGym) given.Add("--full-gym");
        if (options.Trainers > 0) given.Add("--trainers");
        if (options.Cash > 0) given.Add("--cash");
        return given.Count switch
        {
            0 => null,
            1 => given[0],
            _ => string.Join(", ", given.GetRange(0, given.Count - 1)) + " and " + given[^1],
        };
    }

    private void ReportLoad(SaveLoadReport report)
    {
        switch (report.Status)
        {
            case SaveLoadStatus.Loaded:
                Say(output, $"save: loaded '{report.Path}'");
                if (PartlyDamaged(report) is { } message) banner.Show(message, WarningColor);
                break;
            case SaveLoadStatus.Missing:
                Say(output, $"save: none yet, a new game (it will be written to '{report.Path}')");
                break;
            case SaveLoadStatus.RecoveredFromBackup:
                banner.Show(FromBackup(report), WarningColor);
                break;
            default:
                var aside = report.KeptAsidePath is null ? "" : $" It was kept as {Path.GetFileName(report.KeptAsidePath)}.";
                banner.Show($"Your save could not be read, so a new game has started.{aside}", ProblemColor);
                break;
        }
    }

    /// <summary>
    /// The banner for a save that loaded with bad or repaired records (read as the gym was built: a bad one left its
    /// part of the game at an older value or at the start, a repaired one at a value the game can have), or null.
    /// </summary>
    internal static string? PartlyDamaged(SaveLoadReport report)
    {
        var unread = report.UnreadRecords.Count > 0;
        var repaired = report.RepairedRecords.Count > 0;
        if (!unread && !repaired) return null;
        var what = (unread, repaired) switch
        {
            (true, false) => "Part of your save could not be read, so that part came from the save before it or started over.",
            (false, true) => "Part of your save held a value the game cannot have, so it was set to one it can.",
            _ => "Parts of your save could not be read or held values the game cannot have, so they came from the save before it, started over or were set right.",
        };
        var kept = report.KeptAsidePath is null ? "" : $" The file was kept as {Path.GetFileName(report.KeptAsidePath)}.";
        return what + kept;
    }

    /// <summary>The banner for a damaged save whose backup was loaded instead, and what the backup's records needed.</summary>
    internal static string FromBackup(SaveLoadReport report)
    {
        var kept = report.KeptAsidePath is null
            ? "The damaged file could not be moved aside and stays where it was."
            : $"The damaged file was kept as {Path.GetFileName(report.KeptAsidePath)}.";
        var message = $"Your save was damaged, so the one before it was loaded. {kept}";
        bool unread = report.UnreadRecords.Count > 0, repaired = report.RepairedRecords.Count > 0;
        if (unread || repaired)
            message += " Part of the one before it " + (unread && repaired ? "could not be read or held a value the game cannot have" : unread ? "could not be read" : "held a value the game cannot have") +
                       ", so that part " + (unread && repaired ? "started over or was set right" : unread ? "started over" : "was set to one it can") + ".";
        return message;
    }

    private void Pause()
    {
        router.Release(session.World);
        var saved = Save("pause");
        pause.Open(saved.Succeeded ? "Your gym is saved." : "Saving failed: see the log.", !saved.Succeeded);
    }

    private void HandlePause(PauseAction action)
    {
        switch (action)
        {
            case PauseAction.Resume:
                pause.Close();
                break;
            case PauseAction.Quit:
                exit.Request("quit from the menu");
                break;
            case PauseAction.NewGame:
                pause.Close();
                if (KeepOldSave(atStartUp: false)) StartSession();
                break;
        }
    }

    /// <summary>
    /// Moves the save aside before a new game; false when it cannot be moved. Then no new game starts, since
    /// it would load that save again or later overwrite it: at start-up the old save is played on, from the
    /// pause menu the game being played goes on. The failure is shown and written to the error stream.
    /// </summary>
    private bool KeepOldSave(bool atStartUp)
    {
        string? backup;
        try
        {
            backup = slot.BackUpForNewGame(DateTime.UtcNow);
        }
        catch (IOException e)
        {
            var outcome = atStartUp
                ? "so no new game was started: the game goes on with the old save"
                : "so no new game was started: the game goes on";
            errors.WriteLine($"liftwell: {e.Message.TrimEnd('.')}; {outcome}.");
            banner.Show($"The old save could not be kept aside, {outcome}.", ProblemColor);
            return false;
        }
        // Said after the move, outside it: an output that fails is no failure to keep the old save.
        if (backup is not null) Say(output, $"save: {(atStartUp ? "--new-game" : "new game")}, the old save is kept as '{backup}'");
        return true;
    }

    private SaveWriteReport Save(string why)
    {
        saving = true;
        var report = slot.Save(session.World);
        saving = false;
        autosave.Saved();
        if (!report.Succeeded)
        {
            Say(errors, $"liftwell: {why} save failed: {report.Problem}");
            banner.Show($"The game could not be saved: {report.Problem}", ProblemColor);
        }
        else if (why == "exit") Say(output, $"save: written to '{report.Path}'");
        return report;
    }

    private void WriteLog(LogEntry entry)
    {
        var level = entry.Level switch { LogLevel.Info => "info", LogLevel.Warning => "warning", _ => "error" };
        var writer = entry.Level == LogLevel.Info ? output : errors;
        writer.WriteLine($"[{level}] {entry.Message}");
    }

    private static string Invariant(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
