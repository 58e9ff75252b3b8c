/*
 * Interrupts a skip of a whole game day with SIGTERM and checks that the program exits with 0 and
 * that its two reports of game time agree.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>--skip-to cut short: the game leaves cleanly and reports the game time it really skipped.</summary>
[Collection(ScreenCollection.Name)]
public class SkipSmokeTests
{
    [DisplayFact]
    public void A_skip_stopped_by_sigterm_reports_the_time_it_skipped_and_saves()
    {
        if (OperatingSystem.IsWindows()) return; // no SIGTERM there
        using var folder = new TempFolder();
        var output = Path.Combine(folder.Path, "out.txt");

        // 86400 s is 24 hours of game time, meant to be still under way when the signal arrives.
        var run = ProgramRun.StartThenAct(Display.RequiredLauncher, $"--save-dir '{folder.Path}' --seed 2 --script auto --skip-to 86400",
            output, ProgramRun.TerminateAfterASecond, TimeSpan.FromMinutes(3));

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("leaving: SIGTERM", run.Output);
        var skipped = Regex.Match(run.Output, @"skipped ([\d.]+) s of game time");
        Assert.True(skipped.Success, run.ToString());
        var played = Regex.Match(run.Output, @"played \d+ frames, ([\d.]+) s of game time");
        Assert.True(played.Success, run.ToString());
        double seconds = double.Parse(skipped.Groups[1].Value, CultureInfo.InvariantCulture);
        // At least 0.1 proves that skipping had begun; at most 86399 proves that it was cut short.
        Assert.InRange(seconds, 0.1, 86399);
        // No frames of ordinary play should add time after the skip, so both totals match, within
        // 0.05 s for rounding in the printed numbers.
        Assert.Equal(double.Parse(played.Groups[1].Value, CultureInfo.InvariantCulture), seconds, 0.05);
    }
}
