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
        private int used;

        public int Count => positions.Count;

        public bool Contains(T item) => throw new NotImplementedException();

        /// <summary>Adds <paramref name="item"/>; false when it was already a member.</summary>
        public bool Add(T item) => throw new NotImplementedException();

        /// <summary>Removes <paramref name="item"/>; false when it was not a member.</summary>
        public bool Remove(T item) => throw new NotImplementedException();

        public void Clear() => throw new NotImplementedException();

        /// <summary>The first member in enumeration order, or null when the set is empty.</summary>
        public T? First() => throw new NotImplementedException();

        public Enumerator GetEnumerator() => new(this);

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

            public T Current => current!;

            public bool MoveNext() => throw new NotImplementedException();
        }
    }
}
