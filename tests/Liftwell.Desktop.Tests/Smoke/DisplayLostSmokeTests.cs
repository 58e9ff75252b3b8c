using Liftwell.Desktop.Saving;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// The X server the window is on goes away while the game plays (the session ends, the virtual screen is
/// stopped): the X11 library ends the process then, and the game is saved and says so before it does.
/// </summary>
[Collection(ScreenCollection.Name)]
public class DisplayLostSmokeTests
{
    [XvfbFact]
    public void The_game_is_saved_when_its_x_server_goes_away()
    {
        using var folder = new TempFolder();
        var script = $$"""
            dir='{{folder.Path}}'
            Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$dir/display" 2>/dev/null &
            xpid=$!
            for i in $(seq 100); do [ -s "$dir/display" ] && break; sleep 0.1; done
            export DISPLAY=":$(head -n1 "$dir/display")"
            dotnet "$GAME_DLL" --save-dir "$dir/save" --seed 1 > "$dir/out.txt" 2>&1 &
            pid=$!
            for i in $(seq 600); do grep -q "player start" "$dir/out.txt" && break; sleep 0.1; done
            sleep 1
            kill $xpid
            wait $pid
            code=$?
            cat "$dir/out.txt"
            exit $code
            """;

        var run = ProgramRun.StartShell([], script, TimeSpan.FromMinutes(2));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("the connection to the display was lost", run.Output);
        Assert.Single(run.Output.Split('\n'), l => l.StartsWith("save: written", StringComparison.Ordinal));
        Assert.True(File.Exists(new SaveSlot(Path.Combine(folder.Path, "save")).FilePath), run.ToString());
    }
}
