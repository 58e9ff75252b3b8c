namespace Liftwell.Engine.Navigation;

/// <summary>
/// Recently searched cell paths, keyed by start and goal cell, so characters that walk the same routes
/// (from a spawner to the reception, from a machine to the door) skip the search. A fixed number of
/// entries is kept; the oldest is replaced first. Entry buffers and the lookup table are reused, so
/// lookups and stores do not allocate once the buffers have grown to the longest path seen.
/// Emptied by every bake.
/// </summary>
internal sealed class PathCache
{
    private readonly Dictionary<long, int> slots;
    private readonly long[] keys;
    private readonly int[][] cells;
    private readonly int[] lengths;
    private int next;

    public PathCache(int capacity)
    {
        slots = new Dictionary<long, int>(capacity * 2);
        keys = new long[capacity];
        cells = new int[capacity][];
        lengths = new int[capacity];
        for (int i = 0; i < capacity; i++) cells[i] = new int[64];
    }

    public int Hits { get; private set; }

    private static long Key(int start, int goal) => ((long)start << 32) | (uint)goal;

    /// <summary>The cached path from <paramref name="start"/> to <paramref name="goal"/>, if any.</summary>
    public bool TryGet(int start, int goal, out int[] path, out int length)
    {
        if (slots.TryGetValue(Key(start, goal), out int slot))
        {
            Hits++;
            path = cells[slot];
            length = lengths[slot];
            return true;
        }
        path = cells[0];
        length = 0;
        return false;
    }

    public void Store(int start, int goal, int[] path, int length)
    {
        long key = Key(start, goal);
        if (slots.ContainsKey(key)) return;
        int slot = next;
        next = (next + 1) % keys.Length;
        if (lengths[slot] > 0) slots.Remove(keys[slot]);
        if (cells[slot].Length < length) cells[slot] = new int[Math.Max(length, cells[slot].Length * 2)];
        Array.Copy(path, cells[slot], length);
        lengths[slot] = length;
        keys[slot] = key;
        slots[key] = slot;
    }

    public void Clear()
    {
        slots.Clear();
        Array.Clear(lengths);
        next = 0;
    }
}
