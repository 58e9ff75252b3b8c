using Liftwell.Engine.Randomness;

/// <summary>Picks a key from a table of percentage odds.</summary>
public static class RandomExtensions
{
    /// <summary>Draws the number a weighted choice is made with.</summary>
    public delegate int GetRandomDelegate();

    /// <summary>
    /// A key of <paramref name="table"/> chosen with the world's random source, drawing a whole number from
    /// 0 to 100 inclusive: each key comes out with probability odds ÷ 101, and the last key also takes the
    /// draw of 100.
    /// </summary>
    public static TKey GetRandom<TKey>(this Dictionary<TKey, int> table, WorldRandom random) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(random);
        ThrowIfInvalid(table);
        return Pick(table, random.Range(0, 101));
    }

    /// <summary>
    /// A key of <paramref name="table"/>, whose odds (in percent) must add up to exactly 100, chosen by the
    /// number <paramref name="getRandomMethod"/> draws: walking the entries in the table's order, the first
    /// whose band [sum of earlier odds, that sum + its odds) holds the number; the last key when none does.
    /// </summary>
    public static TKey GetRandom<TKey>(this Dictionary<TKey, int> table, GetRandomDelegate getRandomMethod) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(getRandomMethod);
        ThrowIfInvalid(table);
        return Pick(table, getRandomMethod());
    }

    private static void ThrowIfInvalid<TKey>(Dictionary<TKey, int> table) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(table);
        long sum = 0; // a long, so that huge odds cannot wrap round to 100
        foreach (var entry in table)
        {
            if (entry.Value < 0) throw new ArgumentException($"The odds of '{entry.Key}' are negative: {entry.Value}.", nameof(table));
            sum += entry.Value;
        }
        if (sum != 100) throw new ArgumentException(string.Format("The sum of odds must be 100. Now is {0}", sum));
    }

    private static TKey Pick<TKey>(Dictionary<TKey, int> table, int r) where TKey : notnull
    {
        long lower = 0;
        TKey last = default!;
        foreach (var entry in table)
        {
            if (lower <= r && r < lower + entry.Value) return entry.Key;
            lower += entry.Value;
            last = entry.Key;
        }
        return last;
    }
}
