using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

// The trigger pass of frame step 3.
public sealed partial class PhysicsWorld
{
    private ContactSet previousContacts = new();
    private ContactSet currentContacts = new();
    private Contact[] exits = new Contact[16];
    private int exitCount;
    private Contact[] enters = new Contact[16];
    private int enterCount;

    /// <summary>Number of overlapping trigger pairs found by the last pass.</summary>
    public int TriggerPairCount => previousContacts.Count;

    /// <summary>
    /// Step 3: brings every collider up to date with its transform, finds the overlapping pairs in which at
    /// least one collider is a trigger and the layer matrix lets the two layers meet (colliders of one
    /// object never pair, nor do two static ones), then delivers the exits of pairs that stopped
    /// overlapping and after them the enters of new pairs.
    /// <para>Each event goes to every enabled behaviour of the first-created collider's object (with the
    /// other collider), then to those of the other object; exits and enters each in creation order of
    /// the pairs' colliders. A pair whose collider was switched off, deactivated or destroyed is dropped
    /// without an exit, also when that happens inside a hook of this pass; an error thrown by a hook is
    /// logged and the pass goes on.</para>
    /// </summary>
    internal void Step()
    {
        SyncTransforms();
        FindTriggerPairs();
        CompareWithLastPass();
        Deliver();
    }

    private void FindTriggerPairs()
    {
        var found = currentContacts;
        found.Clear();
        // Only colliders that can move search: a pair of two static colliders never counts, so every pair
        // has a moving member, and searching from it finds it. Static volumes (zones, machines, the lobby)
        // are many and large, and need not search at all; nor can a collider on a layer that meets nothing.
        var searching = Searchers();
        for (int n = 0; n < searching.Length; n++)
        {
            int s = searching[n];
            ref var a = ref broad[s];
            int mark = NextStamp();
            a.Stamp = mark;
            if (entries[s].Placement == GridPlacement.Oversized)
            {
                for (int o = 0; o < slotCount; o++) TryPair(ref a, s, o, mark, found);
                continue;
            }
            var r = entries[s].Cells;
            for (int x = r.MinX; x <= r.MaxX; x++)
            for (int y = r.MinY; y <= r.MaxY; y++)
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                var cell = grid.Cell(x, y, z);
                for (int i = 0; i < cell.Length; i++) TryPair(ref a, s, cell[i], mark, found);
            }
            var big = grid.Oversized;
            for (int i = 0; i < big.Length; i++) TryPair(ref a, s, big[i], mark, found);
        }
    }

    private void TryPair(ref BroadEntry a, int s, int o, int mark, ContactSet found)
    {
        ref var b = ref broad[o];
        if (b.Stamp == mark) return;
        b.Stamp = mark;
        if ((b.Flags & BroadFlags.Searchable) == 0 || b.Layer < 0) return;
        bool aTrigger = (a.Flags & BroadFlags.Trigger) != 0, bTrigger = (b.Flags & BroadFlags.Trigger) != 0;
        if (!aTrigger && !bTrigger) return; // a pair needs a trigger
        if ((b.Flags & BroadFlags.Static) == 0)
        {
            // Both move, so both search: the pair is taken from one side only.
            if (aTrigger && bTrigger ? o < s : !aTrigger) return;
        }
        if (!Layers.CollidesUnchecked(a.Layer, b.Layer)) return;
        if (!a.Bounds.Intersects(b.Bounds)) return;
        ref var ea = ref entries[s];
        ref var eb = ref entries[o];
        if (ReferenceEquals(ea.Object, eb.Object)) return;
        if (!ShapeOverlap.Overlaps(ea.Shape, eb.Shape)) return;
        found.Add(ea.Collider!, ea.Id, eb.Collider!, eb.Id);
    }

    private void CompareWithLastPass()
    {
        var now = currentContacts;
        var before = previousContacts;
        enterCount = 0;
        exitCount = 0;
        for (int i = 0; i < now.Count; i++)
        {
            ref readonly var c = ref now[i];
            if (!before.Contains(c.Key)) Append(ref enters, ref enterCount, c);
        }
        for (int i = 0; i < before.Count; i++)
        {
            ref readonly var c = ref before[i];
            // A pair whose collider left the physics since is simply forgotten.
            if (!now.Contains(c.Key) && c.IsCurrent) Append(ref exits, ref exitCount, c);
        }
        previousContacts = now;
        currentContacts = before;
        before.Clear();
        exits.AsSpan(0, exitCount).Sort();
        enters.AsSpan(0, enterCount).Sort();
    }

    private static void Append(ref Contact[] list, ref int count, in Contact c)
    {
        if (count == list.Length) Array.Resize(ref list, list.Length * 2);
        list[count++] = c;
    }

    private void Deliver()
    {
        // Hooks may switch colliders off or on: each event checks that its pair still stands.
        for (int i = 0; i < exitCount; i++) Deliver(exits[i], enter: false);
        for (int i = 0; i < enterCount; i++) Deliver(enters[i], enter: true);
        Array.Clear(exits, 0, exitCount);
        Array.Clear(enters, 0, enterCount);
        exitCount = 0;
        enterCount = 0;
    }

    private void Deliver(in Contact pair, bool enter)
    {
        if (!pair.IsCurrent) return;
        Notify(pair.First, pair.Second, enter);
        if (!pair.IsCurrent) return;
        Notify(pair.Second, pair.First, enter);
    }

    private void Notify(Collider owner, Collider other, bool enter)
    {
        var components = owner.GameObject.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (enter) b.OnTriggerEnter(other);
                else b.OnTriggerExit(other);
            }
            catch (Exception e)
            {
                World.Log.Exception(e, $"{b.GetType().Name}.{(enter ? nameof(Behaviour.OnTriggerEnter) : nameof(Behaviour.OnTriggerExit))} on '{b.Name}'");
            }
        }
    }
}
