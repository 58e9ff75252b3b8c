/// <summary>Wall-clock helpers.</summary>
public static class TimeUtils
{
    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC, now.</summary>
    public static int GetCurrentTime() => GetCurrentTime(TimeProvider.System);

    /// <summary>Whole seconds since 1970-01-01 00:00:00 UTC at the clock's present moment, truncated toward zero.</summary>
    /// <exception cref="OverflowException">The moment lies beyond 2038-01-19 03:14:07 UTC (or before 1901), out of a 32-bit count.</exception>
    public static int GetCurrentTime(TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        long ticks = (clock.GetUtcNow() - DateTimeOffset.UnixEpoch).Ticks;
        long seconds = ticks / TimeSpan.TicksPerSecond; // division truncates toward zero
        if (seconds is > int.MaxValue or < int.MinValue)
            throw new OverflowException($"{clock.GetUtcNow():u} is {seconds} seconds from 1970, beyond a 32-bit count of seconds.");
        return (int)seconds;
    }
}
