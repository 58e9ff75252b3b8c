using System.Diagnostics;
using System.Text.RegularExpressions;
using Liftwell.Desktop.Headless;
using Liftwell.Desktop.Tests.Smoke;
using Liftwell.Desktop.Tests.Support;

namespace Liftwell.Desktop.Tests.Headless;

/// <summary>
/// A headless run stopped by Ctrl+C or SIGTERM ends like a finished one, only earlier: the summary of what it
/// played, the save, and the exit code of an interrupted run.
/// </summary>
public class HeadlessSignalTests
{
    // Whether this system's env can start a program with a signal's default handling (coreutils 8.31 and later).
    private static readonly Lazy<bool> EnvResetsSignals = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("env", new[] { "--default-signal=INT", "true" }) { UseShellExecute = false, RedirectStandardError = true })!;
            probe.StandardError.ReadToEnd();
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    });

    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "Ctrl+C")]
    public async Task A_signal_stops_the_run_prints_the_summary_so_far_and_saves(string signal, string reason)
    {
        if (OperatingSystem.IsWindows()) return; // no POSIX signals there
        using var folder = new TempFolder();
        // A shell's background job ignores SIGINT, and a process inherits that: a test run started in the background
        // would start the game deaf to Ctrl+C. On Linux the game starts with the signal's default handling, as from
        // a terminal (coreutils' env resets it); elsewhere it is started straight from here.
        bool resetSignal = OperatingSystem.IsLinux() && EnvResetsSignals.Value;
        var info = new ProcessStartInfo(resetSignal ? "env" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (resetSignal) { info.ArgumentList.Add($"--default-signal={signal}"); info.ArgumentList.Add("dotnet"); }
        foreach (var a in new[] { ProgramRun.ProgramPath, "--headless", "--minutes", "1440", "--save-dir", folder.Path }) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        var errors = new System.Text.StringBuilder();
        // The first progress line: the game is playing.
        string? line;
        while ((line = game.StandardError.ReadLine()) is not null && !line.Contains("minute ", StringComparison.Ordinal)) errors.AppendLine(line);
        Assert.True(line is not null, $"the run ended before it played a game minute:\n{errors}");
        using (var kill = Process.Start("kill", new[] { "-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
        var rest = game.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
        {
            try { await game.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail($"the run did not stop within a minute of the signal; it said:\n{errors}{line}\n{await rest}");
            }
        }
        var summary = await output;
        var tail = await rest;
        var all = $"exit {game.ExitCode}\nout:\n{summary}\nerr:\n{errors}{line}\n{tail}";

        Assert.True(game.ExitCode == HeadlessCommand.InterruptedExitCode, all);
        Assert.Contains($"stopped by: {reason}", summary);
        Assert.Contains("invariants: held", summary);
        long frames = long.Parse(Regex.Match(summary, @"^frames: (\d+)", RegexOptions.Multiline).Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(frames, 3600, 1440 * 3600 - 1);
        Assert.Contains("save: Saved ", tail);
        Assert.Contains("\"wallet:Cash\"", File.ReadAllText(Path.Combine(folder.Path, "save.json")));
    }

    [Fact]
    public async Task A_signal_while_the_gym_is_being_built_ends_the_run_at_its_first_frame_with_its_summary_and_save()
    {
        if (OperatingSystem.IsWindows()) return; // no POSIX signals there
        using var folder = new TempFolder();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { ProgramRun.ProgramPath, "--headless", "--minutes", "60", "--new-game", "--save-dir", folder.Path }) info.ArgumentList.Add(a);
        using var game = Process.Start(info)!;
        var output = game.StandardOutput.ReadToEndAsync();
        // Its first line says the new game keeps no old save: the gym is built right after it.
        string? first = game.StandardError.ReadLine();
        Assert.True(first is not null && first.Contains("--new-game", StringComparison.Ordinal), $"first line: {first}");
        using (var kill = Process.Start("kill", new[] { "-s", "TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
        var rest = game.StandardError.ReadToEndAsync();
        using (var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1)))
        {
            try { await game.WaitForExitAsync(limit.Token); }
            catch (OperationCanceledException)
            {
                game.Kill(entireProcessTree: true);
                Assert.Fail($"the run did not stop within a minute of the signal; it said:\n{first}\n{await rest}");
            }
        }
        var summary = await output;
        var all = $"exit {game.ExitCode}\nout:\n{summary}\nerr:\n{first}\n{await rest}";

        Assert.True(game.ExitCode == HeadlessCommand.InterruptedExitCode, all);
        Assert.Contains("stopped by: SIGTERM", summary);
        Assert.Contains("invariants: held", summary);
        Assert.True(File.Exists(Path.Combine(folder.Path, "save.json")), all);
    }
}
