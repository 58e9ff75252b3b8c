/*
 * Runs the program for three frames at 640x480, in play and in the render demo, and measures the
 * screenshot it saves to learn the window's real size.
 */
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>--windowed sizes the window of every mode that opens one for play or show.</summary>
[Collection(ScreenCollection.Name)]
public class WindowSizeSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [DisplayTheory]
    [InlineData("--seed 1 --save-dir SAVES")]
    [InlineData("--render-demo")]
    public void The_last_frame_has_the_size_asked_for(string mode)
    {
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "frame.png");
        // Only the play mode names a save folder, so SAVES is filled in there and the demo's
        // arguments pass unchanged.
        var args = new List<string>(mode.Replace("SAVES", folder.Path).Split(' ')) { "--windowed", "640x480", "--frames", "3", "--screenshot", shot };

        var run = ProgramRun.Start(Display.RequiredLauncher, args, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var image = ScreenshotImage.Load(shot);
        Assert.Equal((640, 480), (image.Width, image.Height));
    }
}
