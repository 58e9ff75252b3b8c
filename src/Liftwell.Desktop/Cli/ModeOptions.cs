namespace Liftwell.Desktop.Cli;

/// <summary>
/// The options each diagnostic mode reads. Any other option given with one of them would do nothing there,
/// so it is refused rather than left looking as if it had been followed.
/// </summary>
public static class ModeOptions
{
    private static readonly (string Mode, Func<GameOptions, bool> Chosen, string[] Reads)[] Modes =
    {
        ("--bench-render", o => o.BenchRender, new[] { "--seed", "--windowed", "--frames" }),
        ("--bench-synthetic", o => o.BenchSynthetic, new[] { "--windowed", "--frames" }),
        ("--render-demo", o => o.RenderDemo, new[] { "--windowed", "--fullscreen", "--frames", "--screenshot", "--view" }),
    };

    /// <summary>Throws a <see cref="CommandLineException"/> for a second mode or an option the chosen mode ignores.</summary>
    /// <param name="given">The names of the options on the command line.</param>
    public static void Check(GameOptions options, IReadOnlyList<string> given)
    {
        if (options.Help) return;
        string? mode = null;
        string[] reads = Array.Empty<string>();
        foreach (var (name, chosen, modeReads) in Modes)
        {
            if (!chosen(options)) continue;
            if (mode is not null) throw new CommandLineException($"{mode} and {name} are two different runs: give one of them.");
            mode = name;
            reads = modeReads;
        }
        foreach (var option in given)
        {
            if (mode is null)
            {
                if (option == "--view") throw new CommandLineException("--view sets where the render demo looks from: give --render-demo as well.");
                continue;
            }
            if (option != mode && Array.IndexOf(reads, option) < 0)
                throw new CommandLineException($"{mode} does not use {option}: it would do nothing there (see --help).");
        }
    }
}
