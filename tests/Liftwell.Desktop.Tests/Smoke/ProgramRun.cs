using System.Diagnostics;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>The game program run as a separate process, the way a player starts it.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors)
{
    /// <summary>The built program beside this test assembly (the project reference copies it here).</summary>
    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "Liftwell.Desktop.dll");
            if (!File.Exists(path)) throw new FileNotFoundException($"The game program is not beside the tests: '{path}' is missing.");
            return path;
        }
    }

    /// <summary>Runs the program with <paramref name="args"/> through <paramref name="launcher"/>, for at most <paramref name="timeout"/>.</summary>
    public static ProgramRun Start(string[] launcher, IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string?>? environment = null)
    {
        var all = new List<string>(launcher) { "dotnet", ProgramPath };
        all.AddRange(args);
        return Run(all, timeout, environment);
    }

    /// <summary>
    /// Runs a shell <paramref name="script"/> through <paramref name="launcher"/>; <c>dotnet "$GAME_DLL"</c> in it starts
    /// the program.
    /// </summary>
    public static ProgramRun StartShell(string[] launcher, string script, TimeSpan timeout)
    {
        var all = new List<string>(launcher) { "bash", "-c", script };
        return Run(all, timeout, new Dictionary<string, string?> { ["GAME_DLL"] = ProgramPath });
    }

    /// <summary>
    /// Starts the program with <paramref name="gameArguments"/> (shell words) in the background, its output going to
    /// <paramref name="outputFile"/>, waits (up to 60 s) until it plays, runs <paramref name="actions"/> (shell lines;
    /// <c>$pid</c> is the game) and waits for the game to end; <paramref name="afterExit"/> runs then. The run's
    /// output is the game's, its exit code the game's.
    /// </summary>
    public static ProgramRun StartThenAct(string[] launcher, string gameArguments, string outputFile, string actions, TimeSpan timeout, string afterExit = "")
    {
        var script = $$"""
            dotnet "$GAME_DLL" {{gameArguments}} > '{{outputFile}}' 2>&1 &
            pid=$!
            for i in $(seq 600); do grep -q "player start" '{{outputFile}}' && break; sleep 0.1; done
            {{actions}}
            wait $pid
            code=$?
            {{afterExit}}
            cat '{{outputFile}}'
            exit $code
            """;
        return StartShell(launcher, script, timeout);
    }

    /// <summary>The actions of <see cref="StartThenAct"/> that let the game play a second, then ask it to stop.</summary>
    public const string TerminateAfterASecond = "sleep 1\nkill -TERM $pid";

    private static ProgramRun Run(List<string> all, TimeSpan timeout, IDictionary<string, string?>? environment)
    {
        var info = new ProcessStartInfo(all[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        for (int i = 1; i < all.Count; i++) info.ArgumentList.Add(all[i]);
        if (environment is not null)
            foreach (var (k, v) in environment)
            {
                if (v is null) info.Environment.Remove(k);
                else info.Environment[k] = v;
            }
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"Could not start '{all[0]}'.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s.\nout:\n{output.Result}\nerr:\n{errors.Result}");
        }
        process.WaitForExit();
        return new ProgramRun(process.ExitCode, output.Result, errors.Result);
    }

    public override string ToString() => $"exit {ExitCode}\nout:\n{Output}\nerr:\n{Errors}";
}
