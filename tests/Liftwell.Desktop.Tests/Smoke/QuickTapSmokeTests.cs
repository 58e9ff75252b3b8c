using System.Globalization;
using System.Text.RegularExpressions;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// Keys tapped so quickly that they go down and up again between two frames (a brisk tap on a slow frame, or
/// xdotool's <c>key</c>): the game must still see the press.
/// </summary>
[Collection(ScreenCollection.Name)]
public class QuickTapSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    public enum Tapped { EscapePauses, DevelopmentCashKey }

    [MouseTheory]
    [InlineData(Tapped.EscapePauses)]
    [InlineData(Tapped.DevelopmentCashKey)]
    public void A_key_tapped_down_and_up_between_two_frames_is_seen(Tapped tapped)
    {
        using var folder = new TempFolder();
        var output = Path.Combine(folder.Path, "out.txt");
        var key = tapped == Tapped.EscapePauses ? "Escape" : "c";
        // 240 frames are 4 s of play; the tap comes half a second in. With no delay, xdotool sends the key down and up at once.
        var run = ProgramRun.StartThenAct(Display.RequiredVirtualScreen, $"--save-dir '{folder.Path}' --seed 6 --frames 240 --dev",
            output, $"sleep 0.5\nxdotool key --delay 0 {key}", Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var played = Regex.Match(run.Output, @"played \d+ frames, ([\d.]+) s of game time; cash (\d+)");
        Assert.True(played.Success, run.ToString());
        double gameSeconds = double.Parse(played.Groups[1].Value, CultureInfo.InvariantCulture);
        int cash = int.Parse(played.Groups[2].Value, CultureInfo.InvariantCulture);
        if (tapped == Tapped.EscapePauses) Assert.True(gameSeconds < 2.5, $"the tapped Esc did not pause the game: {gameSeconds} s were played\n{run}");
        else Assert.True(cash == 100, $"the tapped C did not add its 100 cash: {cash}\n{run}");
    }
}
