/*
 * Tests the headless command at two depths: HeadlessArguments.Parse alone shows what the options
 * become, and HeadlessCommand.Run shows the exit code and the text of a whole run, with writers
 * standing in for the output and error streams. Faults come in from outside, through the
 * AfterFrame hook or a FailingWriter. Runs that save do so in a folder with a fresh GUID in its
 * name, so they cannot meet each other's saves, and delete it in a finally block.
 */
using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Headless;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Headless;

public class HeadlessCommandTests
{
    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Mixes both spellings in one line: --seed and --save-dir carry their value after '=', the
        // others take the next argument, and the flags take none. Five trainers is the most that
        // can go with --save-dir; six is refused below.
        var p = HeadlessArguments.Parse(new[]
        {
            "--headless", "--minutes", "2.5", "--seed=-3", "--full-gym", "--trainers", "5", "--new-game", "--save-dir=/tmp/x", "--cash", "40", "--quiet",
        });
        var o = p.Options;
        Assert.Equal(2.5, o.Minutes);
        Assert.Equal(-3, o.Seed);
        Assert.True(o.FullGym && o.NewGame && p.Quiet);
        Assert.Equal(5, o.Trainers);
        Assert.Equal("/tmp/x", o.SaveDirectory);
        Assert.Equal(40, o.StartingCash);
        // 2.5 minutes x 60 seconds x 60 frames = 9000.
        Assert.Equal(9000, o.TotalFrames);
        // More trainers than the hiring window lists are for runs that keep no save.
        Assert.Equal(100, HeadlessArguments.Parse(new[] { "--headless", "--trainers=100" }).Options.Trainers);
    }

    [Fact]
    public void Without_options_it_plays_30_minutes_with_seed_1_and_no_save()
    {
        var o = HeadlessArguments.Parse(new[] { "--headless" }).Options;
        Assert.Equal(30, o.Minutes);
        Assert.Equal(1, o.Seed);
        Assert.Null(o.SaveDirectory);
        Assert.False(o.FullGym || o.NewGame);
        Assert.Equal(0, o.Trainers);
    }

    /// <summary>
    /// Each reason is only a fragment of the message, so wording around it can change freely. The
    /// line is split at spaces, so no value in these rows can contain one.
    /// </summary>
    [Theory]
    [InlineData("--minutes", "--minutes needs a value")]
    [InlineData("--minutes abc", "--minutes needs a number of minutes, not 'abc'")]
    [InlineData("--minutes 0", "positive")]
    [InlineData("--minutes -5", "positive")]
    [InlineData("--minutes NaN", "--minutes needs a number")]
    [InlineData("--minutes 1 --minutes 2", "twice")]
    [InlineData("--seed 1 --minutes 0.1 --seed 2", "--seed is given twice")]
    [InlineData("--save-dir /tmp/liftwell-a --save-dir=/tmp/liftwell-b", "--save-dir is given twice")]
    [InlineData("--trainers 2 --trainers 2", "--trainers is given twice")]
    [InlineData("--cash=5 --cash 9", "--cash is given twice")]
    [InlineData("--seed 1.5", "--seed needs a whole number, not '1.5'")]
    [InlineData("--trainers -1", "--trainers needs a whole number from 0 to 100, not -1")]
    [InlineData("--trainers 1000", "--trainers needs a whole number from 0 to 100")]
    [InlineData("--trainers 6 --save-dir /tmp/liftwell-never-written", "a save keeps at most 5 hired trainers")]
    [InlineData("--cash -1", "--cash needs a whole number from 0")]
    [InlineData("--full-gym=yes", "--full-gym takes no value")]
    [InlineData("--frobnicate", "does not know the option '--frobnicate'")]
    [InlineData("stray", "does not take the argument 'stray'")]
    [InlineData("--new-game", "--new-game needs --save-dir")]
    [InlineData("--save-dir --seed 2", "--save-dir needs a value")]
    [InlineData("--minutes 20000", "more than a week")]
    [InlineData("--minutes 0.0001", "shorter than one frame")]
    public void A_command_line_that_cannot_be_followed_is_refused_with_the_reason(string line, string reason)
    {
        // "--save-dir --seed 2" becomes four arguments with the prefix; the option after
        // --save-dir must count as a missing value, not as a folder called "--seed".
        var args = ("--headless " + line).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var e = Assert.Throws<CommandLineException>(() => HeadlessArguments.Parse(args));
        Assert.Contains(reason, e.Message);

        // The same arguments through Run: the exception must not escape, but turn into its exit
        // code and a message on the error stream.
        var errors = new StringWriter();
        int status = HeadlessCommand.Run(args, new StringWriter(), errors);
        Assert.Equal(CommandLineException.ExitCode, status);
        Assert.Contains(reason, errors.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_succeeds()
    {
        var output = new StringWriter();
        Assert.Equal(0, HeadlessCommand.Run(new[] { "--headless", "--help" }, output, new StringWriter()));
        Assert.Contains("--minutes M", output.ToString());
    }

    [Fact]
    public void A_short_run_prints_progress_and_a_summary_scripts_can_read_and_succeeds()
    {
        // Only a name so far: the run itself has to create the folder, which is why the cleanup
        // asks whether it exists.
        var dir = Path.Combine(Path.GetTempPath(), "liftwell-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new StringWriter();
            var errors = new StringWriter();
            int status = HeadlessCommand.Run(new[] { "--headless", "--minutes", "1.5", "--seed", "1", "--save-dir", dir }, output, errors);

            // Puts both streams in the failure message, since the exit code alone would not say
            // what went wrong.
            Assert.True(status == 0, errors.ToString() + output);
            var summary = new Dictionary<string, string>();
            foreach (var line in output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                // Splits at the first ": ", so a value may hold another. "frames: 5400" gives
                // colon 6 and the value from index 8. Requiring more than 0 refuses both a line
                // without the separator (-1) and one with an empty name (0).
                int colon = line.IndexOf(": ", StringComparison.Ordinal);
                Assert.True(colon > 0, $"'{line}' is not a 'name: value' line");
                // Splitting at '\n' leaves a '\r' on each line where the platform's line ending is
                // "\r\n".
                summary[line[..colon]] = line[(colon + 2)..].TrimEnd('\r');
            }
            foreach (var name in new[] { "game minutes", "frames", "wall seconds", "speed vs real time", "frame ms mean", "frame ms worst", "bytes per frame",
                         "clients served", "cash earned", "cash spent", "cash held", "notes thrown", "notes collected", "zones bought", "trainers hired",
                         "tutorial stage", "errors logged", "invariants" })
                Assert.True(summary.ContainsKey(name), $"the summary has no '{name}' line");
            Assert.Equal("1.5", summary["game minutes"]);
            // 1.5 minutes x 3600 frames a minute.
            Assert.Equal("5400", summary["frames"]);
            Assert.Equal("held", summary["invariants"]);
            Assert.Equal("0", summary["errors logged"]);
            Assert.Matches(@"^\d+ of \d+$", summary["zones bought"]);
            // The speed depends on the machine, so only its form is checked.
            Assert.Matches(@"^\d+x$", summary["speed vs real time"]);
            // Progress goes to the error stream; on the output stream it would break the 'name:
            // value' rule checked above.
            Assert.Contains("minute 1.0 of 1.5", errors.ToString());
            Assert.Contains("a new game starts", errors.ToString());
            Assert.True(File.Exists(Path.Combine(dir, "save.json")));

            // The next run finds the save and goes on from it.
            errors = new StringWriter();
            Assert.Equal(0, HeadlessCommand.Run(new[] { "--headless", "--minutes", "0.2", "--save-dir", dir, "--quiet" }, new StringWriter(), errors));
            Assert.Contains("save: loaded", errors.ToString());
            // Needs the fresh writer: the first run's progress lines contain this text. --quiet
            // drops progress but still lets the save line through.
            Assert.DoesNotContain("minute ", errors.ToString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A run whose game broke a rule or logged an error fails with 1 and says what in its summary.</summary>
    [Theory]
    [InlineData("invariant", "invariants: cash conserved broken between frames 31 and 36 (")]
    [InlineData("error", "first error: a shelf fell over")]
    public void A_run_that_broke_a_rule_or_logged_an_error_exits_with_1_and_names_it(string fault, string line)
    {
        var output = new StringWriter();
        var hooks = new HeadlessCommand.Hooks
        {
            AfterFrame = (session, frame) =>
            {
                // Acts once, after frame 30, so the wallet is wrong from frame 31 on; the expected
                // line names the range of frames, 31 to 36, in which the break was found.
                if (frame != 30) return;
                if (fault == "invariant") session.Play.Wallet.Add(1); // cash out of nowhere
                else session.World.Log.Error("a shelf fell over");
            },
        };

        int status = HeadlessCommand.Run(new[] { "--headless", "--minutes", "0.1", "--quiet" }, output, new StringWriter(), hooks);

        Assert.Equal(HeadlessCommand.FailedExitCode, status);
        Assert.Contains(line, output.ToString());
        // 0.1 minutes is 360 frames: the run plays to its end although the fault came at frame 30.
        Assert.Contains("frames: 360", output.ToString());
        // A broken invariant is reported on its own line and must not be counted as a logged
        // error.
        Assert.Contains(fault == "error" ? "errors logged: 1" : "errors logged: 0", output.ToString());
    }

    [Theory]
    [InlineData(true, false)]  // the error stream (progress, save lines) on a full disk
    [InlineData(false, true)]  // the summary's stream on a full disk
    [InlineData(true, true)]
    public void A_stream_that_cannot_be_written_still_lets_the_run_play_and_save_and_fails_it(bool errorsFail, bool outputFails)
    {
        var dir = Path.Combine(Path.GetTempPath(), "liftwell-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var output = new FailingWriter(outputFails);
            var errors = new FailingWriter(errorsFail);
            // Runs without --quiet and past one game minute (1.2 x 3600 = 4320 frames), so a
            // progress line falls due during play and not only at the end.
            int status = HeadlessCommand.Run(new[] { "--headless", "--minutes", "1.2", "--seed", "1", "--save-dir", dir }, output, errors);

            Assert.Equal(HeadlessCommand.FailedExitCode, status);
            Assert.True(File.Exists(Path.Combine(dir, "save.json")), "the run saved its game");
            // Text is checked only on a stream that works. When both fail, the exit code and the
            // save file are the only evidence left.
            if (!outputFails) Assert.Contains("invariants: held", output.ToString());
            if (!errorsFail) Assert.Contains("save: ", errors.ToString());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

}
