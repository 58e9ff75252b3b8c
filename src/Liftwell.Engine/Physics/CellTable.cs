namespace Liftwell.Engine.Physics;

/// <summary>
/// Maps grid cell keys (never negative) to cell indices: open addressing with linear probing, kept at
/// most half full, with backward-shift removal so no tombstones pile up as cells empty and fill.
/// </summary>
internal sealed class CellTable
{
    private const long Empty = -1;
    private long[] keys = Array.Empty<long>();
    private int[] values = Array.Empty<int>();
    private int mask = -1;
    private int shift;

    public int Count { get; private set; }

    public CellTable() => Resize(64);

    public bool TryGetValue(long key, out int value)
    {
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            long k = keys[i];
            if (k == key) { value = values[i]; return true; }
            if (k == Empty) { value = 0; return false; }
        }
    }

    /// <summary>Adds a key that is not in the table yet.</summary>
    public void Add(long key, int value)
    {
        if ((Count + 1) * 2 > keys.Length) Resize(keys.Length * 2);
        int i = Home(key);
        while (keys[i] != Empty) i = (i + 1) & mask;
        keys[i] = key;
        values[i] = value;
        Count++;
    }

    public bool Remove(long key)
    {
        int i = Home(key);
        while (true)
        {
            long k = keys[i];
            if (k == Empty) return false;
            if (k == key) break;
            i = (i + 1) & mask;
        }
        // Shift later members of the run back into the hole when their home allows it.
        int hole = i;
        for (int j = (hole + 1) & mask; keys[j] != Empty; j = (j + 1) & mask)
        {
            int home = Home(keys[j]);
            bool movable = hole <= j ? home <= hole || home > j : home <= hole && home > j;
            if (!movable) continue;
            keys[hole] = keys[j];
            values[hole] = values[j];
            hole = j;
        }
        keys[hole] = Empty;
        Count--;
        return true;
    }

    public void Clear()
    {
        Array.Fill(keys, Empty);
        Count = 0;
    }

    /// <summary>Makes room for <paramref name="count"/> keys without growing later.</summary>
    public void EnsureCapacity(int count)
    {
        int size = keys.Length;
        while (count * 2 > size) size *= 2;
        if (size != keys.Length) Resize(size);
    }

    private int Home(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15UL)) >> shift);

    private void Resize(int size)
    {
        var oldKeys = keys;
        var oldValues = values;
        keys = new long[size];
        values = new int[size];
        Array.Fill(keys, Empty);
        mask = size - 1;
        shift = 64 - System.Numerics.BitOperations.Log2((uint)size);
        Count = 0;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldKeys[i] == Empty) continue;
            int j = Home(oldKeys[i]);
            while (keys[j] != Empty) j = (j + 1) & mask;
            keys[j] = oldKeys[i];
            values[j] = oldValues[i];
            Count++;
        }
    }
}
