using Liftwell.Engine.Randomness;

/// <summary>In-place list helpers: shuffling and adding without duplicates.</summary>
public static class ArrayExtensions
{
    /// <summary>Reorders <paramref name="list"/> uniformly at random in place (Fisher–Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list, WorldRandom random)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(random);
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>Appends <paramref name="element"/> unless an equal one is already there; true when it was added.</summary>
    public static bool AddExclusive<T>(this IList<T> list, T element)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Contains(element)) return false;
        list.Add(element);
        return true;
    }

    /// <summary>Appends, in order, each of <paramref name="elements"/> that the list does not hold yet.</summary>
    public static void AddRangeExclusive<T>(this IList<T> list, IList<T> elements)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(elements);
        for (int i = 0; i < elements.Count; i++) list.AddExclusive(elements[i]);
    }
}
