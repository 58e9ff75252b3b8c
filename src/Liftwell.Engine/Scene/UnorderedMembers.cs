namespace Liftwell.Engine.Scene;

/// <summary>A component an <see cref="UnorderedMembers{T}"/> keeps: it holds its own place there, -1 while out.</summary>
internal interface IUnorderedMember
{
    int MemberIndex { get; set; }
}

/// <summary>
/// The enabled components of one kind that a facility walks every frame (animators, renderers), in no
/// particular order. Joining and leaving cost the same whatever the count: each member knows its place, and a
/// leaving member's place goes to the last one.
/// </summary>
internal sealed class UnorderedMembers<T> where T : class, IUnorderedMember
{
    private readonly List<T> items = new();

    public int Count => items.Count;
    public T this[int index] => items[index];
    public IReadOnlyList<T> Items => items;

    public void Add(T member)
    {
        if (member.MemberIndex >= 0) return;
        member.MemberIndex = items.Count;
        items.Add(member);
    }

    public void Remove(T member)
    {
        int i = member.MemberIndex;
        if (i < 0) return;
        int last = items.Count - 1;
        items[i] = items[last];
        items[i].MemberIndex = i;
        items.RemoveAt(last);
        member.MemberIndex = -1;
    }
}
