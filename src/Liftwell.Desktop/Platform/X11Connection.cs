using System.Runtime.InteropServices;

namespace Liftwell.Desktop.Platform;

/// <summary>
/// Tries the X11 display named by <c>DISPLAY</c> the way the window library does when it starts: a DISPLAY
/// that no server answers (the virtual screen has gone, a remote session was closed) would make it crash the
/// process instead of failing.
/// </summary>
internal static partial class X11Connection
{
    private const string Library = "libX11.so.6";

    /// <summary>Null when the display answers; otherwise why it cannot be used.</summary>
    public static string? Problem()
    {
        try
        {
            // The window library makes this call before its first connection; it has to come before any other.
            XInitThreads();
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return "no X server answers there, or it refused the connection";
            XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"the X11 client library {Library} could not be loaded";
        }
    }

    [LibraryImport(Library)]
    private static partial int XInitThreads();

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
