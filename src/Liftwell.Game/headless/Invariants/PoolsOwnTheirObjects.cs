using Modules.Bars;
using Pooling;

namespace Liftwell.Game.Headless;

/// <summary>
/// The pools own every pooled object. Cash notes never leave their pool's container: the stored ones are
/// switched off on the "Item" layer, the ones in use switched on, and together they make the pool's capacity;
/// notes flying to collectors are among those in use. Progress bars are either stored or lent to exactly
/// one anchor, and stored bars are switched off. Clients are stored in their spawner's pool exactly when
/// they are switched off, each having walked out there, and the ones in use are switched on. The pools made
/// per template (carried items, workout bursts, the bodies clients change into) hold their stored objects
/// switched off under the pool's parent, and the ones they handed out stay switched on. No object is owned
/// by two pools (one pushed into a pool it did not come from is handed out by both).
/// </summary>
public sealed class PoolsOwnTheirObjects : Invariant
{
    private readonly PlayField play;
    private readonly List<ItemsCollector> collectors = new(8);
    private readonly int itemLayer;
    private int collectorLookupIn;
    private readonly int collectableLayer;
    private readonly List<ObjectPool<GameObject>> objectPools = new(16);
    private readonly List<ObjectPool<CharacterView>> bodyPools = new(16);
    // Every pooled object seen in one check, with the template of the pool that owns it.
    private readonly Dictionary<GameObject, GameObject?> owners = new(256, ReferenceEqualityComparer.Instance);

    public PoolsOwnTheirObjects(PlayField play)
    {
        this.play = play;
        itemLayer = play.World.Physics.Layers.LayerOf("Item");
        collectableLayer = play.World.Physics.Layers.LayerOf("ItemCollectable");
    }

    public override string Name => "pools own their objects";

    /// <summary>Once a second: it walks every note.</summary>
    public override int Period => 60;

    public override bool Holds(out string? detail) =>
        NotesHeld(out detail) && BarsHeld(out detail) && ClientsHeld(out detail) && TemplatePoolsHeld(out detail) && OwnedByOnePool(out detail);

    /// <summary>Each live pooled object has one owner. Run after <see cref="TemplatePoolsHeld"/>, which lists the template pools.</summary>
    private bool OwnedByOnePool(out string? detail)
    {
        detail = null;
        owners.Clear();
        var notes = play.CashPool.container;
        if (notes is not null && notes.GameObject.IsAlive())
            for (int i = 0; i < notes.ChildCount; i++)
                if (!Claim(notes.GetChild(i).GameObject, play.CashPool.itemTemplate, out detail)) return false;
        if (play.BarPool?.Pool is { } bars && !ClaimAll(bars, out detail)) return false;
        var spawners = play.Spawners;
        for (int s = 0; s < spawners.Count; s++)
        {
            if (!spawners[s].IsAlive()) continue;
            var pools = spawners[s].Pools;
            for (int p = 0; p < pools.Count; p++)
                if (pools[p] is { } pool && !ClaimAll(pool, out detail)) return false;
        }
        for (int p = 0; p < objectPools.Count; p++)
            if (!ClaimAll(objectPools[p], out detail)) return false;
        for (int p = 0; p < bodyPools.Count; p++)
            if (!ClaimAll(bodyPools[p], out detail)) return false;
        return true;
    }

    private bool ClaimAll<T>(ObjectPool<T> pool, out string? detail) where T : class
    {
        detail = null;
        var template = PooledObject.GameObjectOf(pool.Template);
        var owned = pool.Owned;
        for (int i = 0; i < owned.Count; i++)
        {
            var obj = owned[i];
            if (PooledObject.IsAlive(obj) && !Claim(PooledObject.GameObjectOf(obj)!, template, out detail)) return false;
        }
        return true;
    }

    private bool Claim(GameObject pooled, GameObject? poolTemplate, out string? detail)
    {
        detail = null;
        if (!pooled.IsAlive() || owners.TryAdd(pooled, poolTemplate)) return true;
        detail = $"'{pooled.Name}' is owned by two pools, the pool of '{owners[pooled]?.Name}' and the pool of '{poolTemplate?.Name}'";
        return false;
    }

    private bool TemplatePoolsHeld(out string? detail)
    {
        detail = null;
        objectPools.Clear();
        TemplatePools<GameObject>.All(play.World, objectPools);
        for (int p = 0; p < objectPools.Count; p++)
            if (!PoolHeld(objectPools[p], out detail)) return false;
        bodyPools.Clear();
        TemplatePools<CharacterView>.All(play.World, bodyPools);
        for (int p = 0; p < bodyPools.Count; p++)
            if (!PoolHeld(bodyPools[p], out detail)) return false;
        return true;
    }

    /// <summary>Every live object of the pool is stored (switched off, under the pool's parent) or handed out (switched on).</summary>
    private static bool PoolHeld<T>(ObjectPool<T> pool, out string? detail) where T : class
    {
        detail = null;
        var owned = pool.Owned;
        for (int i = 0; i < owned.Count; i++)
        {
            var obj = owned[i];
            if (!PooledObject.IsAlive(obj)) continue;
            var go = PooledObject.GameObjectOf(obj)!;
            if (!pool.IsStored(obj))
            {
                if (go.ActiveSelf) continue;
                detail = $"'{go.Name}' of the pool of '{PooledObject.GameObjectOf(pool.Template)?.Name}' is handed out but switched off, where nobody sees it";
                return false;
            }
            if (go.ActiveSelf || go.Transform.Parent != pool.Parent)
            {
                detail = $"'{go.Name}' is stored in the pool of '{PooledObject.GameObjectOf(pool.Template)?.Name}' but {(go.ActiveSelf ? "switched on" : $"parented to '{go.Transform.Parent?.Name}'")}";
                return false;
            }
        }
        return true;
    }

    private bool ClientsHeld(out string? detail)
    {
        detail = null;
        var spawners = play.Spawners;
        for (int s = 0; s < spawners.Count; s++)
        {
            if (!spawners[s].IsAlive()) continue;
            var pools = spawners[s].Pools;
            for (int p = 0; p < pools.Count; p++)
            {
                var pool = pools[p];
                if (pool is null) continue;
                var owned = pool.Owned;
                int stored = 0;
                for (int i = 0; i < owned.Count; i++)
                {
                    var client = owned[i];
                    if (!client.IsAlive()) continue;
                    bool inPool = pool.IsStored(client);
                    if (inPool) stored++;
                    if (inPool == client.GameObject.ActiveSelf || inPool != client.IsStored)
                    {
                        detail = $"client '{client.Name}' of '{spawners[s].Name}' is {(inPool ? "stored" : "in use")} but {(client.GameObject.ActiveSelf ? "switched on" : "switched off")} and {(client.IsStored ? "" : "not ")}marked as back from its visit";
                        return false;
                    }
                }
                if (stored != pool.InactiveCount)
                {
                    detail = $"the client pool of '{spawners[s].Name}' stores {pool.InactiveCount} clients but {stored} of its live clients are stored";
                    return false;
                }
            }
        }
        return true;
    }

    private bool NotesHeld(out string? detail)
    {
        detail = null;
        var pool = play.CashPool;
        var container = pool.container;
        if (container is null || !container.GameObject.IsAlive()) return true;
        int stored = 0, inUse = 0;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var note = container.GetChild(i).GameObject;
            if (!note.IsAlive()) continue;
            if (note.ActiveSelf)
            {
                inUse++;
                if (note.Layer != itemLayer && note.Layer != collectableLayer)
                {
                    detail = $"cash note '{note.Name}' in use is on layer {note.Layer}, neither \"Item\" nor \"ItemCollectable\"";
                    return false;
                }
            }
            else
            {
                stored++;
                if (note.Layer != itemLayer)
                {
                    detail = $"stored cash note '{note.Name}' is on layer {note.Layer}, not \"Item\"";
                    return false;
                }
            }
        }
        if (stored != pool.InactiveCount || stored + inUse != pool.Capacity)
        {
            detail = $"the cash pool counts {pool.Capacity} notes with {pool.InactiveCount} stored, but its container holds {stored + inUse} with {stored} stored";
            return false;
        }
        // Collectors come and go with the characters that carry them: looked up every ten checks.
        if (collectorLookupIn-- <= 0)
        {
            collectorLookupIn = 10;
            collectors.Clear();
            play.World.FindAll(collectors);
        }
        int flying = 0;
        for (int i = 0; i < collectors.Count; i++)
            if (collectors[i].IsAlive()) flying += collectors[i].FlyingCount;
        if (flying > inUse)
        {
            detail = $"{flying} notes fly to collectors but only {inUse} are out of the pool";
            return false;
        }
        return true;
    }

    private bool BarsHeld(out string? detail)
    {
        detail = null;
        var bars = play.BarPool;
        var pool = bars?.Pool;
        if (bars is null || pool is null) return true;
        if (bars.ActiveCount + pool.InactiveCount != pool.Capacity)
        {
            detail = $"the bar pool owns {pool.Capacity} bars, but {bars.ActiveCount} are lent and {pool.InactiveCount} stored";
            return false;
        }
        var container = bars.container?.Transform;
        if (container is null) return true;
        int storedOff = 0;
        for (int i = 0; i < container.ChildCount; i++)
        {
            var bar = container.GetChild(i).GameObject;
            if (bar.IsAlive() && !bar.ActiveSelf && bar.GetComponent<TimeActionBar>() is not null) storedOff++;
        }
        if (storedOff != pool.InactiveCount)
        {
            detail = $"the bar pool stores {pool.InactiveCount} bars but {storedOff} switched-off bars lie in its container";
            return false;
        }
        return true;
    }
}
