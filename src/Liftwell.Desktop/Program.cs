using Liftwell.Desktop.Cli;
using Liftwell.Desktop.Diagnostics;
using Liftwell.Desktop.Game;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Rendering;

namespace Liftwell.Desktop;

/// <summary>
/// The game's entry point: reads the command line and plays the game in its window, runs the render
/// benchmark, or hands the command line to the headless runner. Failures end with a one-line message and an
/// exit code (see <see cref="HelpText"/>), never a crash.
/// </summary>
public static class Program
{
    public const int FailureExitCode = 1;

    public static int Main(string[] args)
    {
        if (CommandLine.IsHeadless(args)) return HeadlessDispatch.Run(args);
        GameOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            return Fail(e.Message, CommandLineException.ExitCode);
        }
        if (options.Help) return Say(Console.Out, HelpText.Text) ? 0 : FailureExitCode;

        try
        {
            if (options.BenchRender) return GymRenderBenchmark.Run(options, Console.Out);
            if (options.BenchSynthetic)
            {
                RenderBenchmark.Run(options.Frames > 0 ? options.Frames : RenderBenchmark.DefaultFrames, options.Width, options.Height);
                return 0;
            }
            if (options.RenderDemo)
            {
                RenderDemo.Run(options.Frames, options.Screenshot, options.DemoView, new WindowOptions
                {
                    Title = "Liftwell render demo", Width = options.Width, Height = options.Height, Fullscreen = options.Fullscreen,
                });
                return 0;
            }
            return GameHost.Run(options, Console.Out, Console.Error);
        }
        catch (DisplayUnavailableException e)
        {
            return Fail(e.Message, DisplayUnavailableException.ExitCode);
        }
        catch (Exception e) when (e is ShaderLoadException or Rendering.Meshes.MeshLoadException)
        {
            return Fail(e.Message, FailureExitCode);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or Liftwell.Game.Level.LevelDataException)
        {
            return Fail(e.Message, FailureExitCode);
        }
        catch (Exception e)
        {
            return Fail($"the game stopped on an unexpected error: {e}", FailureExitCode);
        }
    }

    /// <summary>Says why the program ends, in the error stream, and returns <paramref name="exitCode"/>.</summary>
    private static int Fail(string message, int exitCode)
    {
        Say(Console.Error, $"liftwell: {message}");
        return exitCode;
    }

    /// <summary>
    /// Writes a line; false when the stream cannot take it (redirected to a full disk): the exit code must still
    /// say what happened, rather than the program dying on its own message.
    /// </summary>
    private static bool Say(TextWriter writer, string line)
    {
        try
        {
            writer.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) // a full disk, a stream closed before the start
        {
            return false;
        }
    }
}
