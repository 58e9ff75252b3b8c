using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Liftwell.Desktop.Platform;

/// <summary>
/// Hears of the window's X11 connection breaking (the X server went away: the session ended, the virtual screen
/// was stopped, a remote connection dropped). The X11 library then ends the process as soon as the handler
/// returns, so the handler is the last chance to save the game and say what happened.
/// </summary>
internal static unsafe partial class X11ConnectionLoss
{
    private const string Library = "libX11.so.6";

    private static Action? onLost;
    private static int mainThread;

    /// <summary>
    /// Calls <paramref name="lost"/> when the connection breaks, on the thread that watches (the window's, where
    /// the game loop runs); a break heard on another thread is only said. False when the X11 library is missing.
    /// </summary>
    public static bool Watch(Action lost)
    {
        onLost = lost;
        mainThread = Environment.CurrentManagedThreadId;
        try
        {
            XSetIOErrorHandler(&OnConnectionBroken);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnConnectionBroken(IntPtr display)
    {
        try
        {
            if (Environment.CurrentManagedThreadId == mainThread && onLost is { } lost) lost();
            else Console.Error.WriteLine("liftwell: the connection to the display was lost; the game ends.");
        }
        catch (Exception)
        {
            // Nothing may leave a native callback; the process ends right after it all the same.
        }
        return 0;
    }

    [LibraryImport(Library)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);
}
