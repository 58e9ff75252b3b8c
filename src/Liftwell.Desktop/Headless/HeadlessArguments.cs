/*
 * Turns the words of a headless command line into the options of one run. Parse walks them once
 * with an ArgumentReader, filling a HeadlessOptions as it goes, then checks the rules that span
 * several options and works out the progress interval. Refusals written here are
 * CommandLineExceptions, which HeadlessCommand prints before it returns their exit code. Help and
 * quiet come back as flags for the caller to act on.
 */
using System.Globalization;
using Liftwell.Desktop.Cli;
using Liftwell.Game.Headless;

namespace Liftwell.Desktop.Headless;

/// <summary>
/// Reads a <c>--headless</c> command line: <c>--minutes M --seed S [--full-gym] [--trainers N] [--new-game]
/// [--save-dir DIR] [--cash N] [--quiet]</c>. Values follow their option or come after '=' (<c>--seed=7</c>).
/// Anything else is refused with a message that names the option and the reason.
/// </summary>
public static class HeadlessArguments
{
    /// <summary>
    /// The limits and the default are plain text here, so a change to a range in Parse must be
    /// repeated in this string.
    /// </summary>
    public const string Usage =
        "Usage: liftwell --headless [--minutes M] [--seed S] [--full-gym] [--trainers N] [--new-game] [--save-dir DIR] [--cash N] [--quiet]\n" +
        "  Plays the standard gym for M minutes of game time (default 30) at 60 frames a second, as fast as the machine\n" +
        "  allows, with a scripted player. Prints progress on the error stream and a summary of 'name: value' lines.\n" +
        "  Without --save-dir the run neither reads nor writes a save; with --new-game it keeps the old save as\n" +
        "  save.json.bak-<time> (and its backup as that name plus .bak) and plays nothing when it cannot be moved aside.\n" +
        "  --trainers takes up to 100, but with --save-dir at most the hiring point's 5 (a save holds no more).\n" +
        "  Exit status 0 only when no error was logged and every invariant held, otherwise 1. Ctrl+C or SIGTERM ends\n" +
        "  the run after the current frame with the summary so far and the save, and exit status 130.";

    /// <summary>The run's options, whether help was asked for, and whether progress lines are left out.</summary>
    public sealed record Parsed(HeadlessOptions Options, bool Help, bool Quiet);

    /// <summary>
    /// Asking for help does not end the parsing, so a bad option beside --help is still refused.
    /// The progress interval has a floor of 60 game seconds: 30 minutes gives 60, while 120 minutes
    /// gives 120 and so about sixty lines.
    /// </summary>
    public static Parsed Parse(IReadOnlyList<string> args)
    {
        var o = new HeadlessOptions();
        bool help = false, quiet = false;
        var r = new ArgumentReader(args, "--headless --help");
        while (r.MoveNext())
        {
            var name = r.Name;
            switch (name)
            {
                // The flag that chose this mode may still be among the arguments; without this
                // case the default branch would refuse it.
                case CommandLine.HeadlessFlag: r.NoValue(); break;
                case "-h" or "--help": r.NoValue(); help = true; break;
                case "--minutes": o.Minutes = Minutes(r.Value()); break;
                // The lowest int as the lower bound lets negative seeds through.
                case "--seed": o.Seed = r.Int(int.MinValue); break;
                case "--full-gym": r.NoValue(); o.FullGym = true; break;
                case "--trainers": o.Trainers = r.Int(0, 100); break;
                case "--new-game": r.NoValue(); o.NewGame = true; break;
                case "--save-dir":
                    var dir = r.Value();
                    // A name of spaces alone counts as empty, but an accepted name is stored
                    // untrimmed.
                    if (dir.Trim().Length == 0) throw new CommandLineException("--save-dir needs a folder, not an empty name.");
                    o.SaveDirectory = dir;
                    break;
                case "--cash": o.StartingCash = r.Int(0, Cash.MaxStartingBalance); break;
                case "--quiet": r.NoValue(); quiet = true; break;
                default:
                    throw r.Unexpected($"--headless does not know the option '{name}' (see --headless --help).",
                        $"--headless does not take the argument '{r.Argument}' (see --headless --help).");
            }
        }
        // Checked after the loop, so --new-game may stand before --save-dir.
        if (o.NewGame && o.SaveDirectory is null) throw new CommandLineException("--new-game needs --save-dir: without a save folder every headless run is a new game.");
        var problem = o.Problem();
        if (problem is not null) throw new CommandLineException($"--headless: {problem}.");
        // A progress line a game minute, but no more than about sixty lines for a long run.
        o.ProgressEverySeconds = Math.Max(60, o.Minutes * 60 / 60);
        return new Parsed(o, help, quiet);
    }

    private static double Minutes(string text)
    {
        // The invariant culture reads "2.5" alike on every machine, and "1,000" is refused. NaN
        // must be caught here, since it would pass the test for m <= 0 below.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) || !double.IsFinite(m))
            throw new CommandLineException($"--minutes needs a number of minutes, not '{text}'.");
        if (m <= 0) throw new CommandLineException($"--minutes needs a positive number of minutes, not {text}.");
        return m;
    }
}
