namespace Liftwell.Desktop.Tests.Smoke;

/// <summary>
/// A test that opens the real window: it runs when there is an X11 display (DISPLAY) or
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

/// <summary>A table of window tests, run or skipped as <see cref="DisplayFactAttribute"/> says.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (Display.Launcher is null && !Display.Required)
            Skip = "No display and no xvfb-run: the desktop smoke test needs a screen (install xvfb, or run .ci/run).";
    }
}

/// <summary>A window test that starts (and stops) an X server of its own; skipped without Xvfb (unless required).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!Display.Required && Display.Find("Xvfb") is null)
            Skip = "No Xvfb: the test needs an X server of its own to stop (install xvfb, or run .ci/run).";
    }
}

/// <summary>
/// A window test that drives the mouse with xdotool, always on a virtual screen of its own (never the mouse of a
/// desktop session); skipped without xvfb-run or xdotool (unless required).
/// </summary>
public sealed class MouseFactAttribute : FactAttribute
{
    public MouseFactAttribute()
    {
        if (Display.Required) return;
        if (Display.VirtualScreen is null) Skip = "No xvfb-run: the mouse smoke test needs a virtual screen of its own (install xvfb, or run .ci/run).";
        else if (Display.Find("xdotool") is null) Skip = "No xdotool to move the mouse with (install xdotool, or run .ci/run).";
    }
}

/// <summary>
/// A mouse window test that also asks the window to close as a window manager's close button does, through a
/// small python3 script: skipped without python3 as well (unless required).
/// </summary>
public sealed class WindowCloseFactAttribute : FactAttribute
{
    public WindowCloseFactAttribute()
    {
        if (Display.Required) return;
        if (Display.VirtualScreen is null) Skip = "No xvfb-run: the window test needs a virtual screen of its own (install xvfb, or run .ci/run).";
        else if (Display.Find("xdotool") is null) Skip = "No xdotool to find the window with (install xdotool, or run .ci/run).";
        else if (Display.Find("python3") is null) Skip = "No python3 to ask the window to close with (install python3, or run .ci/run).";
    }
}

/// <summary>A table of window tests that drive the keyboard or mouse with xdotool, run or skipped as <see cref="MouseFactAttribute"/> says.</summary>
public sealed class MouseTheoryAttribute : TheoryAttribute
{
    public MouseTheoryAttribute()
    {
        if (Display.Required) return;
        if (Display.VirtualScreen is null) Skip = "No xvfb-run: the mouse smoke test needs a virtual screen of its own (install xvfb, or run .ci/run).";
        else if (Display.Find("xdotool") is null) Skip = "No xdotool to move the mouse with (install xdotool, or run .ci/run).";
    }
}

/// <summary>How the smoke test reaches a screen.</summary>
public static class Display
{
    public static bool Required => Environment.GetEnvironmentVariable("LIFTWELL_SMOKE") == "required";

    /// <summary>xvfb-run with a 1280×720 screen, whether or not a display is set, or null (set before the launcher, which reads it).</summary>
    public static string[]? VirtualScreen { get; } = Find("xvfb-run") is { } xvfb ? new[] { xvfb, "-a", "-s", "-screen 0 1280x720x24" } : null;

    /// <summary>The command that runs a program on a screen: none needed (a display is set), xvfb-run, or null.</summary>
    public static string[]? Launcher { get; } = FindLauncher();

    private static string[]? FindLauncher()
    {
        // The window is an X11 one: a Wayland session without DISPLAY needs the virtual screen too.
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return Array.Empty<string>();
        return VirtualScreen;
    }

    /// <summary>The launcher, for a test that runs only when there is a screen (its attribute skips it otherwise).</summary>
    public static string[] RequiredLauncher => Launcher
        ?? throw new InvalidOperationException("LIFTWELL_SMOKE=required, but there is no display and no xvfb-run: install xvfb (see .ci/run).");

    /// <summary>The virtual screen, for a test that runs only under xvfb-run (its attribute skips it otherwise).</summary>
    public static string[] RequiredVirtualScreen => VirtualScreen
        ?? throw new InvalidOperationException("LIFTWELL_SMOKE=required, but there is no xvfb-run: install xvfb (see .ci/run).");

    /// <summary>The full path of a program on the PATH, or null.</summary>
    public static string? Find(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
