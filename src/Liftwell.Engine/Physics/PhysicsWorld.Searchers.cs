namespace Liftwell.Engine.Physics;

// The colliders that look for partners in the trigger pass: taking part, able to move, on a layer that
// meets some layer. Kept as a list so that the pass does not walk the many colliders that never search
// (the walls, the zones, and the cash notes on the floor, whose layer meets nothing).
public sealed partial class PhysicsWorld
{
    private int[] searchers = new int[32];
    private int searcherCount;
    // The layer table's version the list was built for; a change of which layers meet rebuilds it.
    private int searchersLayerVersion = -1;

    private bool Searches(int slot)
    {
        ref var a = ref broad[slot];
        return entries[slot].Collider is not null
            && (a.Flags & (BroadFlags.Searchable | BroadFlags.Static)) == BroadFlags.Searchable
            && a.Layer >= 0 && !Layers.MeetsNothingUnchecked(a.Layer);
    }

    /// <summary>The searchers, brought in line with the layer table first.</summary>
    private ReadOnlySpan<int> Searchers()
    {
        if (searchersLayerVersion != Layers.Version) RebuildSearchers();
        return searchers.AsSpan(0, searcherCount);
    }

    private void UpdateSearcher(int slot)
    {
        if (searchersLayerVersion != Layers.Version) return; // rebuilt before the next pass anyway
        bool listed = entries[slot].SearcherIndex >= 0;
        if (Searches(slot) == listed) return;
        if (listed) RemoveSearcher(slot);
        else AddSearcher(slot);
    }

    private void AddSearcher(int slot)
    {
        if (searcherCount == searchers.Length) Array.Resize(ref searchers, searchers.Length * 2);
        entries[slot].SearcherIndex = searcherCount;
        searchers[searcherCount++] = slot;
    }

    private void RemoveSearcher(int slot)
    {
        int index = entries[slot].SearcherIndex;
        if (index < 0) return;
        int last = searchers[--searcherCount];
        searchers[index] = last;
        entries[last].SearcherIndex = index;
        entries[slot].SearcherIndex = -1;
    }

    private void RebuildSearchers()
    {
        searcherCount = 0;
        searchersLayerVersion = Layers.Version;
        for (int slot = 0; slot < slotCount; slot++)
        {
            entries[slot].SearcherIndex = -1;
            if (Searches(slot)) AddSearcher(slot);
        }
    }
}
