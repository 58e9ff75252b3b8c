namespace Liftwell.Engine.Navigation;

/// <summary>
/// Recently searched cell paths, keyed by start and goal cell, so characters that walk the same routes
/// (from a spawner to the reception, from a machine to the door) skip the search. Paths are written one
/// after another into a fixed ring of cells; a new path overwrites the oldest ones in its way, and at
/// most <c>capacity</c> paths are kept. Nothing is allocated after construction. Emptied by every bake.
/// <para>A path is kept only the second time it is searched for: a trainer chasing a walking client
/// searches a new pair of cells each time, and keeping those would push out the routes walked again and
/// again. The pairs searched once are remembered in a small table, a pair to a slot, the newest winning.</para>
/// </summary>
internal sealed class PathCache
{
    private readonly Dictionary<long, int> slots;
    private readonly int[] arena;
    private readonly long[] keys;
    private readonly int[] offsets;
    private readonly int[] lengths;
    private readonly long[] searchedOnce;
    private int nextSlot;
    private int head;

    public PathCache(int capacity, int arenaCells)
    {
        slots = new Dictionary<long, int>(capacity * 2);
        arena = new int[arenaCells];
        keys = new long[capacity];
        offsets = new int[capacity];
        lengths = new int[capacity];
        searchedOnce = new long[OnceSlots];
        Array.Fill(searchedOnce, NoPair);
    }

    private const int OnceSlots = 1024;
    private const long NoPair = -1;

    private static int OnceSlot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> 54);

    private static long Key(int start, int goal) => ((long)start << 32) | (uint)goal;

    /// <summary>The cached path from <paramref name="start"/> to <paramref name="goal"/> as a slice of the ring.</summary>
    public bool TryGet(int start, int goal, out ReadOnlySpan<int> path)
    {
        if (slots.TryGetValue(Key(start, goal), out int slot))
        {
            path = new ReadOnlySpan<int>(arena, offsets[slot], lengths[slot]);
            return true;
        }
        path = default;
        return false;
    }

    /// <summary>Keeps a copy of the path; paths longer than a quarter of the ring are not kept.</summary>
    public void Store(int start, int goal, ReadOnlySpan<int> path)
    {
        long key = Key(start, goal);
        if (path.Length == 0 || path.Length > arena.Length / 4 || slots.ContainsKey(key)) return;
        int once = OnceSlot(key);
        if (searchedOnce[once] != key)
        {
            searchedOnce[once] = key;
            return;
        }
        if (head + path.Length > arena.Length) head = 0;
        int end = head + path.Length;
        for (int i = 0; i < lengths.Length; i++)
        {
            if (lengths[i] > 0 && offsets[i] < end && offsets[i] + lengths[i] > head) Evict(i);
        }
        int slot = nextSlot;
        nextSlot = (nextSlot + 1) % keys.Length;
        if (lengths[slot] > 0) Evict(slot);
        path.CopyTo(arena.AsSpan(head));
        keys[slot] = key;
        offsets[slot] = head;
        lengths[slot] = path.Length;
        slots[key] = slot;
        head = end;
    }

    private void Evict(int slot)
    {
        slots.Remove(keys[slot]);
        lengths[slot] = 0;
    }

    public void Clear()
    {
        slots.Clear();
        Array.Clear(lengths);
        Array.Fill(searchedOnce, NoPair);
        nextSlot = 0;
        head = 0;
    }
}
