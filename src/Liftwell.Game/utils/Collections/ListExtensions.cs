/// <summary>Small list helpers.</summary>
public static class ListExtensions
{
    /// <summary>Exchanges the items at <paramref name="indexA"/> and <paramref name="indexB"/>; a bad index fails with the list's own range error.</summary>
    public static void Swap<T>(this IList<T> list, int indexA, int indexB)
    {
        ArgumentNullException.ThrowIfNull(list);
        var kept = list[indexA];
        list[indexA] = list[indexB];
        list[indexB] = kept;
    }
}
