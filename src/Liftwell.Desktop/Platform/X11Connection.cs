using System.Runtime.InteropServices;

namespace Liftwell.Desktop.Platform;

/// <summary>
/// A trial connection to the X11 display named by <c>DISPLAY</c>, made the way the window library makes its
/// own when it starts: a DISPLAY that no server answers (the virtual screen has gone, a remote session was
/// closed) would make that library crash the process instead of failing. Keep the connection open until the
/// window is open: an X server whose last client leaves starts over (a virtual screen does), and a window
/// opened while it does so fails.
/// </summary>
internal sealed partial class X11Connection : IDisposable
{
    private const string Library = "libX11.so.6";

    private IntPtr display;

    private X11Connection(IntPtr display) => this.display = display;

    /// <summary>The open connection, or null with <paramref name="problem"/> saying why there is none.</summary>
    public static X11Connection? TryOpen(out string? problem)
    {
        try
        {
            // The window library makes this call before its first connection; it has to come before any other.
            XInitThreads();
            var display = XOpenDisplay(IntPtr.Zero);
            problem = display == IntPtr.Zero ? "no X server answers there, or it refused the connection" : null;
            return display == IntPtr.Zero ? null : new X11Connection(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = $"the X11 client library {Library} could not be loaded";
            return null;
        }
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero) return;
        XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport(Library)]
    private static partial int XInitThreads();

    [LibraryImport(Library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(IntPtr display);
}
