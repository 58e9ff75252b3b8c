/*
 * Runs the game as a separate process and judges it from outside, by its exit code, printed text,
 * save files and screenshot pixels. ProgramRun.Start serves runs steered by arguments alone;
 * StartThenAct also runs shell lines, such as xdotool clicks, against the playing game. The
 * launcher passed first picks the screen: the current or a virtual one, a virtual one only for
 * mouse tests, or none where the program must end without a window. Position reads the walk from
 * the printed "player start" and "player end" lines. Sharing a collection keeps xUnit from running
 * these tests alongside the other classes in it.
 */
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// Starts the real program in its window (under a virtual screen when there is no display), plays a few
/// seconds with scripted joystick input, and checks the saved frame, the player's walk and the save.
/// </summary>
[Collection(ScreenCollection.Name)]
public class GameWindowSmokeTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [DisplayFact]
    public void The_gym_is_drawn_with_its_hud_and_the_player_walks_under_the_joystick()
    {
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "frame.png");
        // Not created here, so the game has to make the folder itself before it can save.
        var saves = Path.Combine(folder.Path, "saves");
        var run = ProgramRun.Start(Display.RequiredLauncher, new[]
        {
            "--frames", "200", "--screenshot", shot, "--save-dir", saves, "--seed", "3", "--windowed", "1280x720",
            "--script", "up 1.2; right 1; wait 1",
        }, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var start = Position(run, "player start");
        var end = Position(run, "player end");
        // Neither walk check covers the other: a walk of (0, 4) passes this one and fails the
        // next, while (2.1, 2.1) is only about 2.97 long and fails here.
        Assert.True(Vector2.Distance(start, end) > 3f, $"the player went from {start} to {end} only\n{run}");
        Assert.True(end.Y > start.Y + 2f && end.X > start.X + 2f, $"the player went from {start} to {end}, not up and right\n{run}");

        var image = ScreenshotImage.Load(shot);
        // The rectangles below are left, top, right and bottom in pixels of a 1280x720 frame, so
        // at another size they would sample the wrong places.
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(image.DistinctColours() > 200, $"the frame looks blank: {image.DistinctColours()} colours");
        double floor = image.Share(Colours.Floor);
        Assert.True(floor > 0.25, $"only {floor:P0} of the frame is floor");
        // The wallet panel, top left, and the cash note in it.
        double panel = image.Share(20, 20, 180, 70, Colours.Panel);
        Assert.True(panel > 0.5, $"the wallet panel is missing: {panel:P0} of its place is panel-coloured");
        double cash = image.Share(180, 20, 240, 70, Colours.CashGreen);
        Assert.True(cash > 0.1, $"the cash icon is missing: {cash:P0} green");
        // The counters, top right.
        double counters = image.Share(860, 20, 1250, 70, Colours.Panel);
        Assert.True(counters > 0.4, $"the counters panel is missing: {counters:P0}");

        var save = File.ReadAllText(Path.Combine(saves, "save.json"));
        Assert.Contains("\"wallet:Cash\"", save);
        Assert.Contains("\"tutorial:Tutorial\"", save);
    }

    [DisplayFact]
    public void A_corrupt_save_is_kept_aside_and_a_new_game_is_played_and_saved()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Path);
        var file = Path.Combine(folder.Path, "save.json");
        // JSON cut off before its value, so it cannot be parsed.
        File.WriteAllText(file, "{\"wallet\": ");
        var run = ProgramRun.Start(Display.RequiredLauncher, new[] { "--frames", "30", "--save-dir", folder.Path, "--seed", "1" }, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("kept as", run.Errors);
        Assert.Single(Directory.GetFiles(folder.Path, "save.json.corrupt-*"));
        // The broken text had "wallet" but not "wallet:Cash", so finding this key shows that
        // save.json was written anew.
        Assert.Contains("\"wallet:Cash\"", File.ReadAllText(file));
    }

    [MouseFact]
    public void A_mouse_drag_outside_the_hud_is_the_joystick()
    {
        using var folder = new TempFolder();
        var output = Path.Combine(folder.Path, "out.txt");
        var shot = Path.Combine(folder.Path, "drag.png");
        // Press in the lower right of the floor and drag up and to the right; hold until the last frame.
        var drag = """
            sleep 0.3
            xdotool mousemove 900 500 mousedown 1
            sleep 0.2
            xdotool mousemove 930 480
            sleep 0.1
            xdotool mousemove 960 460
            """;
        // The arguments are shell text, hence the quotes around the paths. The button is released
        // only after the game has exited; an earlier release would end the drag before the last
        // frame.
        var run = ProgramRun.StartThenAct(Display.RequiredVirtualScreen, $"--save-dir '{folder.Path}' --seed 4 --frames 150 --screenshot '{shot}'",
            output, drag, Timeout, afterExit: "xdotool mouseup 1");

        Assert.True(run.ExitCode == 0, run.ToString());
        var start = Position(run, "player start");
        var end = Position(run, "player end");
        // The pointer goes from (900, 500) to (960, 460), which is 60 right and 40 up: screen y
        // counts downwards, while the player's Y grows upwards.
        Assert.True(end.X > start.X + 1f && end.Y > start.Y + 1f, $"the drag did not walk the player up and right: {start} to {end}\n{run}");
        // The joystick's knob (white with a teal centre) is drawn under the pointer.
        var image = ScreenshotImage.Load(shot);
        // A 60x60 square centred on (960, 460), where the drag ends; more than 720 of its 3600
        // pixels must be near white.
        double knob = image.Share(930, 430, 990, 490, c => c.R > 235 && c.G > 235 && c.B > 235);
        Assert.True(knob > 0.2, $"no joystick knob under the pointer ({knob:P0} white)");
    }

    [MouseFact]
    public void Esc_pauses_and_saves_and_the_menu_starts_a_new_game_after_asking()
    {
        using var folder = new TempFolder();
        var output = Path.Combine(folder.Path, "out.txt");
        // The sleeps between the clicks add up to 1.95 seconds, while 420 frames at 60 a second
        // last 7, which leaves the game open for the last click. Longer sleeps need more frames.
        var run = ProgramRun.StartThenAct(Display.RequiredVirtualScreen, $"--save-dir '{folder.Path}' --seed 5 --frames 420",
            output, MenuClicks.EscThenNewGameThenYes, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("the old save is kept as", run.Output);
        // The folder held no save at the start, so a backup can exist only if this run saved
        // before the new game moved that save aside.
        var backup = Assert.Single(Directory.GetFiles(folder.Path, "save.json.bak-*"));
        Assert.Contains("\"wallet:Cash\"", File.ReadAllText(backup)); // written when the game paused
        Assert.True(File.Exists(Path.Combine(folder.Path, "save.json")), run.ToString());
    }

    [DisplayFact]
    public void A_terminated_game_leaves_its_loop_cleanly_and_saves()
    {
        // Returning here reports the test as passed, not skipped.
        if (OperatingSystem.IsWindows()) return; // no SIGTERM there
        using var folder = new TempFolder();
        var output = Path.Combine(folder.Path, "out.txt");
        // Start the game with no frame limit, wait until it plays, then ask it to stop.
        var run = ProgramRun.StartThenAct(Display.RequiredLauncher, $"--save-dir '{folder.Path}' --seed 2 --script \"right 30\"",
            output, ProgramRun.TerminateAfterASecond, Timeout);

        // A process that SIGTERM kills outright does not exit with 0, so this code shows that the
        // game handled the signal and ended by itself.
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("leaving: SIGTERM", run.Output);
        Assert.True(Position(run, "player end").X > Position(run, "player start").X + 1f, run.ToString());
        Assert.Contains("\"wallet:Cash\"", File.ReadAllText(Path.Combine(folder.Path, "save.json")));
    }

    /// <summary>
    /// No display at all, a Wayland session without the X11 display the window is opened on, or an X11 display
    /// that no server answers (a stale DISPLAY).
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(null, "wayland-0")]
    [InlineData(":4711", null)]
    public void Without_a_display_the_program_says_so_and_exits_with_code_2(string? display, string? wayland)
    {
        // Display :4711 has its socket at this path. With a server there the display would not be
        // stale, and the case would prove nothing.
        if (display is not null) Assert.False(File.Exists("/tmp/.X11-unix/X4711"), "an X server runs on :4711");
        using var folder = new TempFolder();
        // The empty launcher starts the program directly, since xvfb-run would supply the very
        // display this test must do without.
        var run = ProgramRun.Start(Array.Empty<string>(), new[] { "--frames", "5", "--save-dir", folder.Path },
            Timeout, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland });
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains("No display", run.Errors);
        Assert.DoesNotContain("Unhandled", run.Errors);
    }

    [Fact]
    public void A_bad_command_line_exits_with_the_usage_code_and_help_exits_cleanly()
    {
        // Neither run gets a launcher, so both must be answered before a window is needed; without
        // a display, opening one first would end in code 2 instead.
        var bad = ProgramRun.Start(Array.Empty<string>(), new[] { "--trainers", "9" }, Timeout);
        Assert.True(bad.ExitCode == 64, bad.ToString());
        Assert.Contains("--trainers", bad.Errors);

        var help = ProgramRun.Start(Array.Empty<string>(), new[] { "--help" }, Timeout);
        Assert.True(help.ExitCode == 0, help.ToString());
        Assert.Contains("--save-dir", help.Output);
    }

    private static Vector2 Position(ProgramRun run, string label)
    {
        // Takes the first match: "player start 1.5,-2" gives (1.5, -2). The label is escaped so
        // that its characters are matched literally.
        var m = Regex.Match(run.Output, Regex.Escape(label) + @" (-?[\d.]+),(-?[\d.]+)");
        Assert.True(m.Success, $"no \"{label}\" line\n{run}");
        // The invariant culture keeps the point a decimal separator on machines whose own culture
        // uses a comma.
        return new Vector2(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }
}
