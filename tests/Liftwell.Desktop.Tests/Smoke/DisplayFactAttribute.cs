using System.Diagnostics;

namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// A test that opens the real window: it runs when there is a display (DISPLAY or WAYLAND_DISPLAY) or
/// xvfb-run to make one, and is skipped with the reason otherwise — unless LIFTWELL_SMOKE=required (set by
/// .ci/run), where a missing virtual screen is a failure rather than a skip.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (Display.Launcher is null && !Display.Required)
            Skip = "No display and no xvfb-run: the desktop smoke test needs a screen (install xvfb, or run .ci/run).";
    }
}

/// <summary>How the smoke test reaches a screen.</summary>
public static class Display
{
    public static bool Required => Environment.GetEnvironmentVariable("LIFTWELL_SMOKE") == "required";

    /// <summary>The command that runs a program on a screen: none needed (a display is set), xvfb-run, or null.</summary>
    public static string[]? Launcher { get; } = FindLauncher();

    private static string[]? FindLauncher()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return Array.Empty<string>();
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, "xvfb-run");
            if (File.Exists(candidate)) return new[] { candidate, "-a", "-s", "-screen 0 1280x720x24" };
        }
        return null;
    }
}
