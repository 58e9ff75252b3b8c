namespace Liftwell.Engine.Physics;

/// <summary>Two colliders overlapping in a trigger pair, each with the registration it had then.</summary>
internal struct Contact : IComparable<Contact>
{
    public ulong Key;
    public Collider First;
    public Collider Second;
    public uint FirstId;
    public uint SecondId;

    /// <summary>Both colliders still hold the registration they had when the pair was seen.</summary>
    public readonly bool IsCurrent => First.RegistrationId == FirstId && Second.RegistrationId == SecondId;

    /// <summary>Creation order of the first collider, then of the second (sorting by this allocates nothing).</summary>
    public readonly int CompareTo(Contact other)
    {
        int c = First.CreationIndex.CompareTo(other.First.CreationIndex);
        return c != 0 ? c : Second.CreationIndex.CompareTo(other.Second.CreationIndex);
    }
}

/// <summary>
/// The set of overlapping trigger pairs of one pass: a dense list plus an open-addressing index on the
/// pair's key (the two registration ids). Grows when needed and is reused from pass to pass.
/// </summary>
internal sealed class ContactSet
{
    private ulong[] keys = new ulong[64];
    private Contact[] items = new Contact[32];
    private int count;

    public int Count => count;

    public ref readonly Contact this[int index] => ref items[index];

    /// <summary>The key of a pair; the same whichever collider comes first. Ids are never 0.</summary>
    public static ulong KeyOf(uint a, uint b) => a < b ? ((ulong)a << 32) | b : ((ulong)b << 32) | a;

    public bool Contains(ulong key)
    {
        int mask = keys.Length - 1;
        for (int i = Hash(key) & mask; ; i = (i + 1) & mask)
        {
            ulong k = keys[i];
            if (k == key) return true;
            if (k == 0) return false;
        }
    }

    /// <summary>Adds the pair unless it is already in; the first collider is the one created first.</summary>
    public bool Add(Collider a, uint idA, Collider b, uint idB)
    {
        ulong key = KeyOf(idA, idB);
        if ((count + 1) * 2 > keys.Length) Grow();
        int mask = keys.Length - 1;
        int i = Hash(key) & mask;
        while (keys[i] != 0)
        {
            if (keys[i] == key) return false;
            i = (i + 1) & mask;
        }
        keys[i] = key;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        bool aFirst = a.CreationIndex < b.CreationIndex || (a.CreationIndex == b.CreationIndex && idA < idB);
        items[count++] = aFirst
            ? new Contact { Key = key, First = a, FirstId = idA, Second = b, SecondId = idB }
            : new Contact { Key = key, First = b, FirstId = idB, Second = a, SecondId = idA };
        return true;
    }

    public void Clear()
    {
        if (count == 0) return;
        Array.Clear(keys);
        Array.Clear(items, 0, count); // lets go of the colliders
        count = 0;
    }

    private void Grow()
    {
        var oldKeys = keys;
        keys = new ulong[oldKeys.Length * 2];
        int mask = keys.Length - 1;
        for (int j = 0; j < oldKeys.Length; j++)
        {
            if (oldKeys[j] == 0) continue;
            int i = Hash(oldKeys[j]) & mask;
            while (keys[i] != 0) i = (i + 1) & mask;
            keys[i] = oldKeys[j];
        }
    }

    private static int Hash(ulong key)
    {
        ulong h = key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) ^ (int)h;
    }
}
