using System.Globalization;

namespace Liftwell.Desktop.Cli;

/// <summary>A command line that cannot be followed; the message says which option and why.</summary>
public sealed class CommandLineException(string message) : Exception(message)
{
    /// <summary>Exit code for a command line the program does not understand.</summary>
    public const int ExitCode = 64;
}

/// <summary>
/// Reads the game's command line into <see cref="GameOptions"/>. Options take their value as the next
/// argument or after '=' (<c>--seed 7</c>, <c>--seed=7</c>). <c>--headless</c> is not read here: the program
/// hands the whole command line to the headless runner.
/// </summary>
public static class CommandLine
{
    public const string HeadlessFlag = "--headless";

    /// <summary>True when the command line asks for a run without a window.</summary>
    public static bool IsHeadless(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
            if (args[i] == HeadlessFlag) return true;
        return false;
    }

    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        var r = new ArgumentReader(args, "--help");
        var given = new List<string>();
        while (r.MoveNext())
        {
            var name = r.Name;
            given.Add(name);
            switch (name)
            {
                case "-h" or "--help": r.NoValue(); o = o with { Help = true }; break;
                case "--seed": o = o with { Seed = r.Int(int.MinValue) }; break;
                case "--windowed":
                    var (w, h) = Size(name, r.Value());
                    o = o with { Width = w, Height = h, Fullscreen = false };
                    break;
                case "--fullscreen": r.NoValue(); o = o with { Fullscreen = true }; break;
                case "--frames": o = o with { Frames = r.Int(1) }; break;
                case "--screenshot": o = o with { Screenshot = ScreenshotPath(name, r.Value()) }; break;
                case "--script": o = o with { Script = ScriptText(name, r.Value()) }; break;
                case "--skip-to": o = o with { SkipSeconds = r.Int(0, 24 * 3600) }; break;
                case "--bench-render": r.NoValue(); o = o with { BenchRender = true }; break;
                case "--render-demo": r.NoValue(); o = o with { RenderDemo = true }; break;
                case "--view":
                    var view = r.Value();
                    // One view by its name: the enum parser would also take numbers and lists such as "follow,close".
                    if (!Enum.TryParse<Diagnostics.RenderDemo.View>(view, ignoreCase: true, out var demoView)
                        || !string.Equals(view.Trim(), demoView.ToString(), StringComparison.OrdinalIgnoreCase))
                        throw new CommandLineException($"--view is overview, follow or close, not '{view}'.");
                    o = o with { DemoView = demoView };
                    break;
                case "--bench-synthetic": r.NoValue(); o = o with { BenchSynthetic = true }; break;
                case "--dev": r.NoValue(); o = o with { Dev = true }; break;
                case "--full-gym": r.NoValue(); o = o with { FullGym = true }; break;
                case "--trainers": o = o with { Trainers = r.Int(0, Liftwell.Game.Level.StaffBuilder.TrainerPrices.Length) }; break;
                case "--cash": o = o with { Cash = r.Int(0, global::Cash.MaxStartingBalance) }; break; // room above it for every note a game earns
                case "--save-dir":
                    var dir = r.Value();
                    if (string.IsNullOrWhiteSpace(dir)) throw new CommandLineException("--save-dir needs a folder, not an empty value.");
                    o = o with { SaveDirectory = dir };
                    break;
                case "--new-game": r.NoValue(); o = o with { NewGame = true }; break;
                case HeadlessFlag:
                    // Only "--headless=..." gets here: a plain --headless was handed to the headless runner.
                    r.NoValue();
                    throw new CommandLineException("--headless runs without a window; the program hands it to the headless runner before reading the rest.");
                default:
                    throw r.Unexpected($"Unknown option '{name}' (see --help).",
                        $"Unexpected argument '{r.Argument}': the game takes options only (see --help).");
            }
        }
        if (o.Screenshot is not null && o.Frames == 0)
            throw new CommandLineException("--screenshot saves the last of a fixed number of frames: give --frames N as well.");
        ModeOptions.Check(o, given);
        return o;
    }

    private static (int, int) Size(string name, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h))
            throw new CommandLineException($"{name} needs a size as WIDTHxHEIGHT (such as 1280x720), not '{value}'.");
        if (w < 320 || h < 240 || w > 16384 || h > 16384)
            throw new CommandLineException($"{name} {w}x{h} is out of range: from 320x240 up to 16384x16384.");
        return (w, h);
    }

    private static string ScreenshotPath(string name, string value)
    {
        var extension = Path.GetExtension(value).ToLowerInvariant();
        if (extension is not (".png" or ".bmp" or ".qoi"))
            throw new CommandLineException($"{name} '{value}' must end in .png, .bmp or .qoi.");
        return value;
    }

    private static string ScriptText(string name, string value)
    {
        if (Game.InputScript.IsAutoPlay(value)) return value;
        try
        {
            Game.InputScript.Parse(value);
        }
        catch (FormatException e)
        {
            throw new CommandLineException($"{name}: {e.Message}");
        }
        return value;
    }
}
