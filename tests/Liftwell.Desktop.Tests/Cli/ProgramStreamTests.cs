using Liftwell.Desktop.Tests.Smoke;

namespace Liftwell.Desktop.Tests.Cli;

/// <summary>
/// The program's own messages going to a stream that cannot take them (redirected to a full disk, or closed): the program
/// still ends with the exit code of what happened, never a crash of its own.
/// </summary>
public class ProgramStreamTests
{
    [Theory]
    [InlineData("--no-such-option", "2>/dev/full", 64)]
    [InlineData("--help", ">/dev/full", 1)]
    // No display: the window is never tried.
    [InlineData("--frames 1", "2>/dev/full", 2)]
    // A stream closed before the program starts: a write to it fails as a denied access, not as an I/O error.
    [InlineData("--no-such-option", "2>&-", 64)]
    [InlineData("--help", ">&-", 1)]
    [InlineData("--headless --minutes 0.05 --quiet", ">&-", 1)]
    [InlineData("--headless --minutes 0.05 --quiet", "2>&-", 1)]
    [InlineData("--headless --minutes 0.05 --quiet", "2>/dev/full", 1)]
    public void A_message_to_a_full_stream_still_ends_with_the_programs_exit_code(string arguments, string redirect, int expected)
    {
        using var folder = new Support.TempFolder();
        var run = ProgramRun.StartShell([],
            $"env -u DISPLAY -u WAYLAND_DISPLAY dotnet \"$GAME_DLL\" {arguments} --save-dir '{folder.Path}' {redirect}",
            TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == expected, run.ToString());
        Assert.DoesNotContain("Unhandled exception", run.Errors);
    }
}
