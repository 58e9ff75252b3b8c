namespace Liftwell.Desktop.Platform;

/// <summary>Whether a window can be opened, and why not.</summary>
public readonly record struct DisplayStatus(bool Available, string Reason);

/// <summary>
/// Tells before the window opens whether there is a display to open it on. On Linux and the BSDs that means
/// an X11 display (<c>DISPLAY</c>): the window library the game ships with speaks X11 only, so a Wayland
/// session serves through its X11 server (XWayland, which sets <c>DISPLAY</c>) and not by itself. Without
/// one, or with a DISPLAY that no server answers, raylib's window creation crashes the process instead of
/// failing, so the program must not try.
/// </summary>
public static class DisplayDetection
{
    /// <summary>
    /// The display of this process: its environment, then whether the X11 display named there answers. The
    /// trial connection comes back in <paramref name="held"/>: dispose it once the window is open (see
    /// <see cref="X11Connection"/>).
    /// </summary>
    internal static DisplayStatus CheckCurrent(out IDisposable? held)
    {
        held = null;
        bool desktop = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();
        var status = Check(Environment.GetEnvironmentVariable, desktop);
        if (!status.Available || desktop) return status;
        held = X11Connection.TryOpen(out var problem);
        if (problem is null) return status;
        return new DisplayStatus(false,
            $"No display to open the window on: the {status.Reason} cannot be reached ({problem}). " +
            "Check DISPLAY, or run it under a virtual screen: xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.");
    }

    /// <param name="getVariable">Reads an environment variable (null when unset).</param>
    /// <param name="platformAlwaysHasDisplay">Windows and macOS have a desktop whenever a user runs the program.</param>
    public static DisplayStatus Check(Func<string, string?> getVariable, bool platformAlwaysHasDisplay)
    {
        if (platformAlwaysHasDisplay) return new DisplayStatus(true, "desktop session");
        var x11 = getVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(x11)) return new DisplayStatus(true, $"X11 display {x11.Trim()}");
        var wayland = getVariable("WAYLAND_DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland))
            return new DisplayStatus(false,
                $"No display to open the window on: the window needs X11, and this Wayland session ({wayland.Trim()}) sets no DISPLAY. " +
                "Turn on its X11 support (XWayland) and set DISPLAY, or run it under a virtual screen: xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.");
        return new DisplayStatus(false,
            "No display to open the window on: DISPLAY (X11) is not set. " +
            "Run it inside a desktop session, or under a virtual screen: xvfb-run -a -s \"-screen 0 1280x720x24\" <command>.");
    }
}

/// <summary>The window could not be opened (no display, or the platform refused).</summary>
public sealed class DisplayUnavailableException(string message) : Exception(message)
{
    /// <summary>Exit code the program uses for this failure.</summary>
    public const int ExitCode = 2;
}
