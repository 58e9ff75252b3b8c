/*
 * Runs the real program with `--screenshot` and checks the exit code, the printed reason and the
 * files left behind. The picture's path is blocked by a folder or a file, or the run ends too
 * early, by SIGTERM in play or by a window close in the render demo. Each test builds its paths in
 * a fresh temporary folder and starts the program through ProgramRun, which returns only when the
 * process has ended, so files can be read straight after it. Where a message is looked for depends
 * on how the run was started: StartThenAct merges both streams into Output, while Start and
 * StartShell keep Errors apart.
 */
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// A screenshot that cannot be written, or is never taken, fails the run with the reason; the game is still
/// saved on its way out.
/// </summary>
[Collection(ScreenCollection.Name)]
public class ScreenshotFailureSmokeTests
{
    /// <summary>
    /// Covers the whole child process, including starting a screen and the up to 60 s that
    /// StartThenAct polls for play. Past it, ProgramRun kills the process tree and throws, so a
    /// hang shows as a TimeoutException and not as a failed assertion.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    /// <summary>
    /// `inTheWay` picks the obstacle: empty leaves the "shots" folder missing, "shot.png" puts a
    /// folder exactly where the picture should go, and "file" puts a plain file where its parent
    /// folder should be. A null `reason` marks the case that must succeed.
    /// </summary>
    [DisplayTheory]
    [InlineData("shot.png", "", 0, null)] // a folder that does not exist yet is made
    [InlineData("shot.png", "shot.png", 1, "it is a folder")]
    [InlineData("shot.png", "file", 1, "could not be made")]
    public void A_screenshot_that_cannot_be_written_fails_the_run_but_the_game_is_saved(string name, string inTheWay, int exitCode, string? reason)
    {
        using var folder = new TempFolder();
        var shots = Path.Combine(folder.Path, "shots");
        if (inTheWay == "file")
        {
            // The path becomes <temp>/file/shot.png, whose parent is a file, so no folder can be
            // created there.
            File.WriteAllText(Path.Combine(folder.Path, "file"), "");
            shots = Path.Combine(folder.Path, "file");
        }
        else if (inTheWay.Length > 0) Directory.CreateDirectory(Path.Combine(shots, inTheWay));
        var shot = Path.Combine(shots, name);
        // Saves go to a sibling of the screenshot folder, so no obstacle can stop the save as
        // well.
        var saves = Path.Combine(folder.Path, "saves");

        // Twenty frames let the run end by itself, with the last frame reached and the screenshot
        // attempted in all three cases.
        var run = ProgramRun.Start(Display.RequiredLauncher, new[] { "--frames", "20", "--screenshot", shot, "--save-dir", saves, "--seed", "1" }, Timeout);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        // The save is checked before the cases part, because it must be written whether or not the
        // picture was.
        Assert.Contains("save: written to", run.Output);
        Assert.Contains("\"wallet:Cash\"", File.ReadAllText(Path.Combine(saves, "save.json")));
        if (reason is null)
        {
            Assert.Contains($"screenshot: {shot}", run.Output);
            Assert.True(File.Exists(shot), run.ToString());
        }
        else
        {
            // The path is absolute, so on Unix a success line would begin with "screenshot: /"; a
            // failed write must not also announce success.
            Assert.DoesNotContain("screenshot: /", run.Output);
            Assert.Contains($"The screenshot '{shot}' could not be written", run.Errors);
            Assert.Contains(reason, run.Errors);
        }
    }

    /// <summary>
    /// Stops a playing game by signal long before its screenshot frame.
    /// </summary>
    [DisplayFact]
    public void A_run_stopped_before_its_last_frame_says_the_screenshot_was_not_taken()
    {
        if (OperatingSystem.IsWindows()) return; // no SIGTERM there
        using var folder = new TempFolder();
        var output = Path.Combine(folder.Path, "out.txt");
        var shot = Path.Combine(folder.Path, "never.png");
        // At 60 frames a second, 1000000 frames take over four hours, so only the signal can end
        // this run within the timeout.
        var run = ProgramRun.StartThenAct(Display.RequiredLauncher, $"--save-dir '{folder.Path}' --seed 2 --frames 1000000 --screenshot '{shot}'",
            output, ProgramRun.TerminateAfterASecond, Timeout);

        // A process killed outright by SIGTERM would make bash's `wait` report 128 + 15 = 143, so
        // 1 shows that the game handled the signal and chose to fail.
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("leaving: SIGTERM", run.Output);
        Assert.Contains("save: written to", run.Output);
        // The message is looked for in Output because StartThenAct sends the game's error stream
        // into the same file.
        Assert.Contains($"The screenshot '{shot}' was not taken", run.Output);
        Assert.False(File.Exists(shot));
    }
    /// <summary>Asks an X11 window to close, the way a window manager's close button does (WM_DELETE_WINDOW).</summary>
    private const string CloseWindow = """
        import ctypes, sys
        x = ctypes.CDLL("libX11.so.6")
        x.XOpenDisplay.restype = ctypes.c_void_p
        x.XInternAtom.restype = ctypes.c_ulong
        x.XInternAtom.argtypes = [ctypes.c_void_p, ctypes.c_char_p, ctypes.c_int]
        x.XSendEvent.argtypes = [ctypes.c_void_p, ctypes.c_ulong, ctypes.c_int, ctypes.c_long, ctypes.c_void_p]
        x.XFlush.argtypes = [ctypes.c_void_p]
        class ClientMessage(ctypes.Structure):
            _fields_ = [("type", ctypes.c_int), ("serial", ctypes.c_ulong), ("send_event", ctypes.c_int), ("display", ctypes.c_void_p),
                        ("window", ctypes.c_ulong), ("message_type", ctypes.c_ulong), ("format", ctypes.c_int), ("data", ctypes.c_long * 5),
                        ("pad", ctypes.c_long * 12)]
        display = x.XOpenDisplay(None)
        window = int(sys.argv[1])
        m = ClientMessage(type=33, window=window, format=32, message_type=x.XInternAtom(display, b"WM_PROTOCOLS", 0))
        m.data[0] = x.XInternAtom(display, b"WM_DELETE_WINDOW", 0)
        x.XSendEvent(display, window, 0, 0, ctypes.byref(m))
        x.XFlush(display)
        """;

    /// <summary>
    /// Closes the render demo as a window manager would, so the program ends through its own close
    /// handling and not through a signal.
    /// </summary>
    [WindowCloseFact]
    public void A_render_demo_closed_before_its_last_frame_says_the_screenshot_was_not_taken()
    {
        using var folder = new TempFolder();
        var closer = Path.Combine(folder.Path, "close.py");
        // The script becomes a file so that bash can hand it the window id as its first argument.
        File.WriteAllText(closer, CloseWindow);
        var shot = Path.Combine(folder.Path, "never.png");
        // The loop looks for the window by title up to 600 times, 0.1 s apart, since the close
        // message needs its id. `wait` comes last, so the shell's exit code is the demo's, and
        // with no redirection the demo's errors stay in Errors.
        var run = ProgramRun.StartShell(Display.RequiredVirtualScreen, $"""
            dotnet "$GAME_DLL" --render-demo --frames 1000000 --screenshot '{shot}' &
            pid=$!
            for i in $(seq 600); do window=$(xdotool search --name "Liftwell render demo" | head -1); [ -n "$window" ] && break; sleep 0.1; done
            sleep 1
            python3 '{closer}' "$window"
            wait $pid
            """, Timeout);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains($"The screenshot '{shot}'", run.Errors);
        // The frame number is the one passed to `--frames`, which shows that the message names the
        // frame the screenshot was waiting for.
        Assert.Contains("the window was closed before frame 1000000", run.Errors);
        Assert.False(File.Exists(shot));
    }
}
