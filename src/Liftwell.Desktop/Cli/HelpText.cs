/*
 * Holds the usage text as one constant with no logic, so nothing checks it against the code that
 * reads the options. CommandLine.Parse only sets the Help flag for -h or --help and goes on
 * reading, so a bad option beside it still throws. Several refusals there and in ModeOptions end
 * with "see --help", which makes this text the place a player is sent to find out what is
 * accepted.
 */
namespace Liftwell.Desktop.Cli;

/// <summary>What <c>--help</c> prints.</summary>
public static class HelpText
{
    /// <summary>
    /// The numbers are typed in, not computed, so they must be changed by hand with their sources:
    /// 1280x720 with the GameOptions defaults, 0 to 5 with the length of
    /// StaffBuilder.TrainerPrices, 64 with CommandLineException.ExitCode. The note on what the
    /// three diagnostic modes take mirrors the ModeOptions table: --bench-synthetic --seed 7 is
    /// refused because that mode lists only --windowed and --frames. In this raw string the closing
    /// quotes set the margin: their indentation is cut from each line, and a non-blank line
    /// indented less does not compile. Deeper spaces are printed, so they keep the columns aligned.
    /// </summary>
    public const string Text = """
        Liftwell: run a gym. Carry the clients to the machines, fetch what the machines ask for,
        pick up the cash and spend it on machines, rooms and trainers.

        Usage: Liftwell.Desktop [options]

        Controls:
          mouse or touch   press anywhere outside the buttons and the hiring window and drag:
                           the on-screen joystick
          WASD, arrows     walk; a gamepad's left stick or direction pad does the same
          click            buttons (the hiring window opens when you stand on the hiring point)
          Esc              pause: resume, new game, quit (gamepad: start)
          F11              full screen on and off

        Options:
          --seed N           seed of the game's randomness (a run can be replayed exactly)
          --windowed WxH     window size, such as 1600x900 (default 1280x720)
          --fullscreen       start in (borderless) full screen
          --save-dir DIR     keep the save in DIR instead of the user's data folder
          --new-game         start over; the old save is kept as save.json.bak-<time>
                             and its backup as save.json.bak-<time>.bak
                             (if it cannot be moved aside, the old save is played on)
          --dev              development aids: A drops cash notes (walk left with the arrow key),
                             C adds 100 cash, 1/2/3 fly coins, followers and experience to their counters
          --full-gym         a new game starts with everything bought
          --trainers N       a new game starts with N trainers hired (0 to 5)
          --cash N           a new game starts with N cash
          --frames N         play N frames (1/60 s of game time each) and exit
          --screenshot FILE  with --frames: save the last frame (.png)
          --script STEPS     scripted joystick for automated runs: "walk", or steps such as
                             "up 1.5; right 2; wait 1; to -4.5,16.5; key C; click 640,360";
                             "auto" lets the game's own scripted player play
          --skip-to SECONDS  play the first SECONDS of game time before drawing anything
          --bench-render     render benchmark on the fully bought gym (5 trainers, 40 clients):
                             prints the median and 90th-percentile frame times (--frames N) and the
                             bytes allocated per frame; exits with 1 when drawing allocated anything
          --render-demo      the renderer's showcase instead of the game (--view overview|follow|close)
          --bench-synthetic  the renderer's benchmark on its made-up gym of 200 characters
                             (these three take --windowed and --frames; --bench-render also --seed,
                             --render-demo also --fullscreen, --screenshot and --view)
          --headless ...     run the game without a window (the headless runner reads the rest)
          -h, --help         this text

        Saves: one file, save.json, in $XDG_DATA_HOME/liftwell (or ~/.local/share/liftwell;
        %LOCALAPPDATA%\Liftwell on Windows, ~/Library/Application Support/Liftwell on macOS),
        written every 10 seconds of play, on pause and on exit.
        Exit codes: 0 done, 1 failed, 2 no display to open the window on, 64 bad command line,
        130 a headless run stopped by Ctrl+C or SIGTERM.
        """;
}
