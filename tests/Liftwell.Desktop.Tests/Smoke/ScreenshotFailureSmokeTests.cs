using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// A screenshot that cannot be written, or is never taken, fails the run with the reason; the game is still
/// saved on its way out.
/// </summary>
[Collection(ScreenCollection.Name)]
public class ScreenshotFailureSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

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
            File.WriteAllText(Path.Combine(folder.Path, "file"), "");
            shots = Path.Combine(folder.Path, "file");
        }
        else if (inTheWay.Length > 0) Directory.CreateDirectory(Path.Combine(shots, inTheWay));
        var shot = Path.Combine(shots, name);
        var saves = Path.Combine(folder.Path, "saves");

        var run = ProgramRun.Start(Display.RequiredLauncher, new[] { "--frames", "20", "--screenshot", shot, "--save-dir", saves, "--seed", "1" }, Timeout);

        Assert.True(run.ExitCode == exitCode, run.ToString());
        Assert.Contains("save: written to", run.Output);
        Assert.Contains("\"wallet:Cash\"", File.ReadAllText(Path.Combine(saves, "save.json")));
        if (reason is null)
        {
            Assert.Contains($"screenshot: {shot}", run.Output);
            Assert.True(File.Exists(shot), run.ToString());
        }
        else
        {
            Assert.DoesNotContain("screenshot: /", run.Output);
            Assert.Contains($"The screenshot '{shot}' could not be written", run.Errors);
            Assert.Contains(reason, run.Errors);
        }
    }

    [DisplayFact]
    public void A_run_stopped_before_its_last_frame_says_the_screenshot_was_not_taken()
    {
        if (OperatingSystem.IsWindows()) return; // no SIGTERM there
        using var folder = new TempFolder();
        var output = Path.Combine(folder.Path, "out.txt");
        var shot = Path.Combine(folder.Path, "never.png");
        var run = ProgramRun.StartThenAct(Display.RequiredLauncher, $"--save-dir '{folder.Path}' --seed 2 --frames 1000000 --screenshot '{shot}'",
            output, ProgramRun.TerminateAfterASecond, Timeout);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("leaving: SIGTERM", run.Output);
        Assert.Contains("save: written to", run.Output);
        Assert.Contains($"The screenshot '{shot}' was not taken", run.Output);
        Assert.False(File.Exists(shot));
    }
}
