namespace Liftwell.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the world's log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, Exception? Exception);

/// <summary>
/// The world's log. Lines go to the optional sink (the desktop program prints them) and are counted
/// per level so headless runs and tests can check that nothing went wrong.
/// </summary>
public sealed class Log
{
    private readonly HashSet<string> onceKeys = new();
    private int keepLimit = 1000;

    /// <summary>Receives every line as it is written. Null writes nowhere.</summary>
    public Action<LogEntry>? Sink { get; set; }

    /// <summary>When true, lines are also kept in <see cref="Entries"/> (tests read them).</summary>
    public bool Keep { get; set; } = true;

    /// <summary>At most this many kept lines (0 keeps none); older ones are dropped first. Negative values are refused.</summary>
    public int KeepLimit
    {
        get => keepLimit;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Log.KeepLimit must be zero or more.");
            keepLimit = value;
        }
    }

    public List<LogEntry> Entries { get; } = new();
    public int InfoCount { get; private set; }
    public int WarningCount { get; private set; }
    public int ErrorCount { get; private set; }

    public void Info(string message) => Write(new LogEntry(LogLevel.Info, message, null));
    public void Warning(string message) => Write(new LogEntry(LogLevel.Warning, message, null));
    public void Error(string message, Exception? exception = null) => Write(new LogEntry(LogLevel.Error, message, exception));

    /// <summary>Reports an error caught by the engine around a hook, callback, routine or task.</summary>
    public void Exception(Exception exception, string where) =>
        Write(new LogEntry(LogLevel.Error, $"{where}: {exception.GetType().Name}: {exception.Message}", exception));

    /// <summary>Writes a warning only the first time this key is seen, so a per-frame fault is reported once.</summary>
    public void WarningOnce(string key, string message)
    {
        if (onceKeys.Add(key)) Warning(message);
    }

    /// <summary>Writes an error only the first time this key is seen.</summary>
    public void ErrorOnce(string key, string message)
    {
        if (onceKeys.Add(key)) Error(message);
    }

    private void Write(LogEntry entry)
    {
        switch (entry.Level)
        {
            case LogLevel.Info: InfoCount++; break;
            case LogLevel.Warning: WarningCount++; break;
            default: ErrorCount++; break;
        }
        if (Keep)
        {
            // Room for the new line; a limit lowered since the last line drops every line now beyond it.
            int excess = Entries.Count - (keepLimit - 1);
            if (excess > 0) Entries.RemoveRange(0, Math.Min(excess, Entries.Count));
            if (keepLimit > 0) Entries.Add(entry);
        }
        Sink?.Invoke(entry);
    }
}
