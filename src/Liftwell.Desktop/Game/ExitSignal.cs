using System.Runtime.InteropServices;

namespace Liftwell.Desktop.Game;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a request to leave the game loop, so the game saves and closes its window
/// instead of dying mid-frame. A second Ctrl+C while the first is pending ends the process at once.
/// </summary>
public sealed class ExitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private readonly CancellationTokenSource stop = new();
    private volatile bool requested;

    public ExitSignal()
    {
        Console.CancelKeyPress += OnCancelKeyPress;
        if (!OperatingSystem.IsWindows())
        {
            registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal));
            registrations.Add(PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal));
        }
    }

    /// <summary>True once an exit was asked for (read every frame by the loop).</summary>
    public bool Requested => requested;

    /// <summary>Cancelled once an exit was asked for, for loops that take a token (the headless runner).</summary>
    public CancellationToken Token => stop.Token;

    /// <summary>What asked for the exit, for the log.</summary>
    public string? Reason { get; private set; }

    public void Request(string reason)
    {
        Reason ??= reason;
        requested = true;
        stop.Cancel();
    }

    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e)
    {
        if (requested) return; // the second press: let the runtime end the process
        e.Cancel = true;
        Request("Ctrl+C");
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Request(context.Signal.ToString());
    }

    public void Dispose()
    {
        Console.CancelKeyPress -= OnCancelKeyPress;
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
        stop.Dispose();
    }
}
