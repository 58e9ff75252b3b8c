using Liftwell.Engine.Injection;
using Settings;

/// <summary>
/// Pulls cash notes in: every frame it takes the collectable notes within its radius into the air and
/// flies them toward itself; a note that arrives goes back to the pool and adds 1 to the wallet. Sits on
/// the character that gathers cash.
/// </summary>
public class ItemsCollector : Behaviour
{
    [Inject] internal CashSettings? settings;
    [Inject] internal CashPool? pool;

    // Squared distance below which a flying note has arrived.
    private const float ArrivalDistanceSquared = 0.3f;

    // Notes on their way to the collector; a note here is on the "Item" layer, so no query finds it again.
    private readonly List<Transform> flyingItems = new(128);
    private readonly Collider[] hits = new Collider[128];
    private int collectableMask;
    private int collectableLayer;
    private int itemLayer;

    /// <summary>Notes in the air on their way to the collector.</summary>
    public int FlyingCount => flyingItems.Count;

    protected override void Awake()
    {
        var layers = World.Physics.Layers;
        collectableLayer = layers.LayerOf("ItemCollectable");
        collectableMask = 1 << collectableLayer;
        itemLayer = layers.LayerOf("Item");
    }

    protected override void Update()
    {
        var tuning = settings ?? throw new InvalidOperationException($"Cash collector on '{Name}' has no CashSettings: the root scope registers none.");
        var notes = pool.IsAlive() ? pool : throw new InvalidOperationException($"Cash collector on '{Name}' has no live CashPool: the scene scope registers none.");
        var position = Transform.Position;
        TakeNotesInReach(position, tuning.CollectRadius);
        FlyNotes(position, tuning.CollectSpeed * World.Time.DeltaTime, notes);
    }

    /// <summary>
    /// A collector switched off or destroyed no longer pulls: its notes in the air are left lying where they are,
    /// for it (when back) or any other collector to take, instead of hanging there out of every collector's reach.
    /// </summary>
    protected override void OnDisable()
    {
        for (int i = 0; i < flyingItems.Count; i++)
        {
            var note = flyingItems[i];
            if (note.GameObject.IsAlive()) note.GameObject.Layer = collectableLayer;
        }
        flyingItems.Clear();
    }

    private void TakeNotesInReach(Vector3 position, float radius)
    {
        int found = World.Physics.OverlapSphere(position, radius, hits, collectableMask);
        var tweens = World.Tweens;
        for (int i = 0; i < found; i++)
        {
            var note = hits[i].Transform;
            hits[i] = null!;
            // A note caught while something still moves it stops where it is.
            tweens.Kill(note, complete: false);
            note.GameObject.Layer = itemLayer;
            flyingItems.Add(note);
        }
    }

    private void FlyNotes(Vector3 position, float step, CashPool notes)
    {
        for (int i = flyingItems.Count - 1; i >= 0; i--)
        {
            var note = flyingItems[i];
            if (!note.GameObject.IsAlive())
            {
                RemoveFlying(i);
                continue;
            }
            var now = MoveTowards(note.Position, position, step);
            note.Position = now;
            if (Vector3.DistanceSquared(now, position) >= ArrivalDistanceSquared) continue;
            // The wallet is found first: without one the note keeps flying instead of being lost.
            var wallet = Cash.Instance(World);
            RemoveFlying(i);
            notes.Push(note);
            wallet.Add(1);
        }
    }

    // The walk goes from the last entry down, so the last entry moved into the gap has already been seen.
    private void RemoveFlying(int index)
    {
        int last = flyingItems.Count - 1;
        flyingItems[index] = flyingItems[last];
        flyingItems.RemoveAt(last);
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var delta = target - current;
        float distance = delta.Length();
        if (distance <= maxDelta || distance == 0f) return target;
        return current + delta / distance * maxDelta;
    }
}
