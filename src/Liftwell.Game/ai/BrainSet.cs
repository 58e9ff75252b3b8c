using System.Collections.Generic;

namespace AI
{
    /// <summary>
    /// A set of references whose members are visited in the order of their positions. A new member takes
    /// the position freed most recently, otherwise the position after all used ones; a set that becomes empty
    /// starts again from the first position. So members come in insertion order, with freed positions reused
    /// last-freed-first. Adding a member that is there, or removing one that is not, changes nothing.
    /// <para>Adding, removing and enumerating do not allocate once the set has grown to its working size.
    /// Changes made while enumerating are seen by the running enumeration at the positions it has not
    /// reached yet.</para>
    /// </summary>
    public sealed class BrainSet<T> where T : class
    {
        private T?[] slots = new T?[8];
        private readonly Dictionary<T, int> positions = new(ReferenceEqualityComparer.Instance);
        private readonly Stack<int> freed = new();
        // Positions 0 .. used-1 have been handed out since the set was last empty.
        private int used;

        public int Count => positions.Count;

        public bool Contains(T item) => item is not null && positions.ContainsKey(item);

        /// <summary>Adds <paramref name="item"/>; false when it was already a member.</summary>
        public bool Add(T item)
        {
            ArgumentNullException.ThrowIfNull(item);
            if (positions.ContainsKey(item)) return false;
            int position;
            if (freed.Count > 0) position = freed.Pop();
            else
            {
                if (used == slots.Length) Array.Resize(ref slots, slots.Length * 2);
                position = used++;
            }
            slots[position] = item;
            positions.Add(item, position);
            return true;
        }

        /// <summary>Removes <paramref name="item"/>; false when it was not a member.</summary>
        public bool Remove(T item)
        {
            if (item is null || !positions.Remove(item, out int position)) return false;
            slots[position] = null;
            if (positions.Count == 0) Reset();
            else freed.Push(position);
            return true;
        }

        public void Clear()
        {
            positions.Clear();
            Array.Clear(slots, 0, used);
            Reset();
        }

        /// <summary>The first member in enumeration order, or null when the set is empty.</summary>
        public T? First()
        {
            if (positions.Count == 0) return null;
            for (int i = 0; i < used; i++)
                if (slots[i] is { } member) return member;
            return null;
        }

        public Enumerator GetEnumerator() => new(this);

        private void Reset()
        {
            freed.Clear();
            used = 0;
        }

        /// <summary>Visits the members in the order of their positions, without allocating.</summary>
        public struct Enumerator
        {
            private readonly BrainSet<T> set;
            private int index;
            private T? current;

            internal Enumerator(BrainSet<T> set)
            {
                this.set = set;
                index = -1;
                current = null;
            }

            public readonly T Current => current!;

            public bool MoveNext()
            {
                var slots = set.slots;
                while (++index < set.used)
                {
                    if (slots[index] is not { } member) continue;
                    current = member;
                    return true;
                }
                current = null;
                return false;
            }
        }
    }
}
