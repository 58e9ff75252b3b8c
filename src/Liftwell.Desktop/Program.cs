using Liftwell.Desktop.Diagnostics;
using Liftwell.Desktop.Platform;
using Liftwell.Desktop.Rendering;

namespace Liftwell.Desktop;

/// <summary>
/// Entry point. For now it offers the renderer's demo and benchmark:
/// <c>--render-demo [--view overview|follow|close] [--frames N] [--screenshot FILE]</c> and <c>--bench-render [--frames N]</c>.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            int frames = IntOption(args, "--frames", 0);
            if (Has(args, "--bench-render"))
            {
                RenderBenchmark.Run(frames > 0 ? frames : RenderBenchmark.DefaultFrames);
                return 0;
            }
            if (args.Length == 0 || Has(args, "--render-demo"))
            {
                var view = StringOption(args, "--view") ?? "overview";
                if (!Enum.TryParse<RenderDemo.View>(view, ignoreCase: true, out var startView))
                    throw new ArgumentException($"--view is overview, follow or close, not '{view}'.");
                RenderDemo.Run(frames, StringOption(args, "--screenshot"), startView);
                return 0;
            }
            Console.Error.WriteLine($"Unknown arguments: {string.Join(' ', args)}");
            Console.Error.WriteLine("Usage: Liftwell.Desktop --render-demo [--view overview|follow|close] [--frames N] [--screenshot FILE] | --bench-render [--frames N]");
            return 1;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine($"liftwell: {e.Message}");
            return DisplayUnavailableException.ExitCode;
        }
        catch (Exception e) when (e is ShaderLoadException or IOException or ArgumentException or InvalidDataException)
        {
            Console.Error.WriteLine($"liftwell: {e.Message}");
            return 1;
        }
    }

    private static bool Has(string[] args, string name) => Array.IndexOf(args, name) >= 0;

    private static string? StringOption(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        if (i < 0) return null;
        if (i + 1 >= args.Length) throw new ArgumentException($"{name} needs a value.");
        return args[i + 1];
    }

    private static int IntOption(string[] args, string name, int fallback)
    {
        var value = StringOption(args, name);
        if (value is null) return fallback;
        if (!int.TryParse(value, out int n) || n < 0) throw new ArgumentException($"{name} needs a whole number of at least 0, not '{value}'.");
        return n;
    }
}
