using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

/// <summary>A ray cast result.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers { Collide, Ignore }

/// <summary>
/// The physics of one world: the layer table and collision matrix, the trigger pass of step 3, and
/// overlap and ray queries. Colliders register themselves when enabled.
/// <para>Poses: at step 3 every collider's shape is brought up to date from its transform (the poses at
/// the end of the last frame, plus whatever input moved at step 2). Queries and controller moves between
/// two passes see that snapshot, except for colliders enabled since (seen where they are now), character
/// controllers (seen where their last <see cref="CharacterController.Move"/> left them) and after
/// <see cref="SyncTransforms"/>, which brings every collider up to date at once. Bringing up to date
/// only re-reads the colliders that were told to it since: a transform tells its colliders when its world
/// pose goes stale, a collider when a setting of its shape changes, an object when its layer changes; so
/// colliders at rest (walls, zones, notes on the floor) cost nothing per frame.</para>
/// <para>The broad phase is a sparse uniform grid of cells <see cref="CellSize"/> wide: the pass and the
/// queries only look at colliders in the cells they touch, so their cost grows with the number of colliders,
/// never with the number of pairs.</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private const float DefaultCellSize = 2f;

    private ColliderEntry[] entries = new ColliderEntry[64];
    private BroadEntry[] broad = new BroadEntry[64];
    private int slotCount;
    private int[] freeSlots = new int[16];
    private int freeCount;
    private uint lastId;
    private int stamp;
    private readonly SpatialGrid grid = new(DefaultCellSize);
    // Colliders registered since the last sync, with their registration id: queries bring them up to date.
    private (int slot, uint id)[] fresh = new (int, uint)[16];
    private int freshCount;
    // Colliders whose object moved, or whose settings changed, since the last pass: the pass re-reads only these.
    private (int slot, uint id)[] stale = new (int, uint)[64];
    private int staleCount;
    // Union of the bounds of the colliders in grid cells: where a ray can find anything.
    private Bounds gridBounds;
    private bool hasGridBounds;
    // Per layer, a box holding every searchable collider on it (one bit per layer that has any), so a query
    // for layers that are elsewhere or empty (a door ray in the middle of the floor) ends before any search.
    // The boxes may be larger than needed between passes; they are never smaller.
    private readonly Bounds[] layerBounds = new Bounds[LayerTable.Count];
    private const int BoundsRecomputeInterval = 30;
    private int passesSinceBoundsRecomputed;
    // Per layer, how often what queries on it can see has changed (see ChangesOn).
    private readonly int[] layerChanges = new int[LayerTable.Count];
    private int layersWithBounds;

    internal PhysicsWorld(World world)
    {
        World = world;
        Layers = new LayerTable();
    }

    public World World { get; }

    /// <summary>Layer names and which layers raise trigger events and block each other.</summary>
    public LayerTable Layers { get; }

    /// <summary>Number of colliders taking part (enabled, on active objects).</summary>
    public int ColliderCount { get; private set; }

    /// <summary>
    /// Width of the broad phase's grid cells in metres (default 2; cells are four times as tall, so what
    /// stands on the floor shares one layer of cells). About the size of the common colliders works
    /// best; changing it re-sorts every collider.
    /// </summary>
    public float CellSize
    {
        get => grid.CellWidth;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Physics cell size must be a positive number of metres.");
            grid.SetCellSize(value);
            for (int slot = 0; slot < slotCount; slot++)
            {
                ref var e = ref entries[slot];
                if (e.Collider is null) continue;
                e.Placement = GridPlacement.None;
                Refresh(slot, force: true);
            }
            RecomputeGridBounds();
        }
    }

    /// <summary>Brings every collider's shape up to date with its transform now, for queries made after a move.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < staleCount; i++)
        {
            var (slot, id) = stale[i];
            ref var e = ref entries[slot];
            if (e.Id != id) continue; // left the physics since
            e.Stale = false;
            Refresh(slot, force: false);
        }
        staleCount = 0;
        freshCount = 0;
        // Growing, the boxes of the grid and of each layer are kept up by every refresh; they shrink back
        // (colliders left or moved away) twice a second, as a box too large only costs a query some time.
        if (++passesSinceBoundsRecomputed >= BoundsRecomputeInterval) RecomputeGridBounds();
    }

    /// <summary>Appends every collider taking part to <paramref name="results"/>, in creation order.</summary>
    public void GetColliders(List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int start = results.Count;
        for (int slot = 0; slot < slotCount; slot++)
        {
            var c = entries[slot].Collider;
            if (c is not null) results.Add(c);
        }
        results.Sort(start, results.Count - start, CreationOrder.Instance);
    }

    internal void Register(Collider collider)
    {
        if (collider.Slot >= 0) return;
        int slot;
        if (freeCount > 0) slot = freeSlots[--freeCount];
        else
        {
            if (slotCount == entries.Length)
            {
                Array.Resize(ref entries, entries.Length * 2);
                Array.Resize(ref broad, entries.Length);
            }
            slot = slotCount++;
        }
        if (++lastId == 0) lastId = 1; // 0 means "not registered"
        collider.Slot = slot;
        collider.RegistrationId = lastId;
        entries[slot] = new ColliderEntry
        {
            Collider = collider,
            Transform = collider.Transform,
            Object = collider.GameObject,
            Id = lastId,
            CreationIndex = collider.CreationIndex,
            Placement = GridPlacement.None,
            SearcherIndex = -1,
        };
        broad[slot] = default;
        collider.Transform.AddWatcher(collider);
        Refresh(slot, force: true); // also brings the transform up to date, so its next move is heard
        if (freshCount == fresh.Length) Array.Resize(ref fresh, fresh.Length * 2);
        fresh[freshCount++] = (slot, lastId);
        ColliderCount++;
    }

    /// <summary>Takes the collider out of the physics; its overlaps end without exit events.</summary>
    internal void Unregister(Collider collider)
    {
        int slot = collider.Slot;
        if (slot < 0) return;
        ref var e = ref entries[slot];
        CountChange(broad[slot].Layer);
        RemoveSearcher(slot);
        grid.Remove(slot, e.Placement, e.Cells);
        e.Transform!.RemoveWatcher(collider);
        e = default;
        broad[slot] = default;
        if (freeCount == freeSlots.Length) Array.Resize(ref freeSlots, freeSlots.Length * 2);
        freeSlots[freeCount++] = slot;
        collider.Slot = -1;
        collider.RegistrationId = 0;
        ColliderCount--;
    }

    /// <summary>Re-reads a collider's flags, layer and (when its pose or sizes changed) its shape.</summary>
    private void Refresh(int slot, bool force)
    {
        RefreshEntry(slot, force);
        UpdateSearcher(slot);
        CountChange(broad[slot].Layer);
    }

    /// <summary>
    /// Changes whenever something a query on <paramref name="layerMask"/> can see may have changed: a
    /// collider on those layers joined, left, moved, changed a setting, or came onto or left them. Until it
    /// changes, the same query from the same place gives the same answer.
    /// </summary>
    public long ChangesOn(int layerMask)
    {
        long sum = 0;
        for (int layers = layerMask; layers != 0; layers &= layers - 1)
            sum += layerChanges[BitOperations.TrailingZeroCount(layers)];
        return sum;
    }

    private void CountChange(short layer)
    {
        if (layer >= 0) layerChanges[layer]++;
    }

    private void RefreshEntry(int slot, bool force)
    {
        ref var e = ref entries[slot];
        ref var hot = ref broad[slot];
        var c = e.Collider!;
        var flags = hot.Flags & (BroadFlags.Searchable | BroadFlags.InCells);
        if (c.IsTrigger) flags |= BroadFlags.Trigger;
        if (c.IsStatic) flags |= BroadFlags.Static;
        hot.Flags = flags;
        if (force) ReadLayer(slot);

        int version = e.Transform!.Version;
        var center = c.Center;
        var parameters = c.ShapeParameters;
        if (!force && version == e.Version && center == e.LocalCenter && parameters == e.LocalParameters) return;
        e.Version = version;
        e.LocalCenter = center;
        e.LocalParameters = parameters;
        c.ComputeWorldShape(out e.Shape);
        hot.Bounds = SearchBounds(e.Shape.Bounds);

        var placement = GridPlacement.None;
        CellRange range = default;
        if (e.Shape.IsFinite) placement = grid.Place(hot.Bounds, out range);
        else ReportFault(c, $"Collider {c.GetType().Name} on '{c.Name}' has a position, rotation or size that is not a finite number; it takes no part in triggers or queries.");

        if (placement == GridPlacement.Cells) IncludeInGridBounds(hot.Bounds);
        if (placement != GridPlacement.None) IncludeInLayerBounds(hot.Layer, hot.Bounds);
        flags &= ~(BroadFlags.Searchable | BroadFlags.InCells);
        if (placement != GridPlacement.None) flags |= BroadFlags.Searchable;
        if (placement == GridPlacement.Cells) flags |= BroadFlags.InCells;
        hot.Flags = flags;
        if (placement == e.Placement && (placement != GridPlacement.Cells || range.Equals(e.Cells))) return;
        grid.Remove(slot, e.Placement, e.Cells);
        grid.Add(slot, placement, range);
        e.Placement = placement;
        e.Cells = range;
    }

    /// <summary>
    /// The box searches test a shape by: its bounds, widened by two float steps of its distance from the
    /// origin. Rounded to the nearest float, a corner far out (a float's step is 6 cm at a thousand
    /// kilometres) can fall inside the shape the exact tests see, and what lies between would be missed.
    /// </summary>
    private static Bounds SearchBounds(in Bounds b)
    {
        var far = Vector3.Max(Vector3.Abs(b.Min), Vector3.Abs(b.Max));
        float margin = MathF.Max(far.X, MathF.Max(far.Y, far.Z)) * (2f / (1 << 23));
        return b.Expand(margin);
    }

    /// <summary>The collider moved (its transform tells): re-read it at the next pass.</summary>
    internal void OnColliderChanged(Collider collider) => MarkStale(collider.Slot);

    /// <summary>A setting of the collider's shape changed: re-read it at the next pass. Queries read the trigger
    /// flag at once, so what they see may have changed already.</summary>
    internal void OnColliderSettingChanged(Collider collider)
    {
        CountChange(broad[collider.Slot].Layer);
        MarkStale(collider.Slot);
    }

    private void MarkStale(int slot)
    {
        ref var e = ref entries[slot];
        if (e.Stale) return;
        e.Stale = true;
        if (staleCount == stale.Length) Array.Resize(ref stale, stale.Length * 2);
        stale[staleCount++] = (slot, e.Id);
    }

    /// <summary>Takes an object's new layer into the entries of its registered colliders.</summary>
    internal void OnLayerChanged(GameObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { Slot: >= 0 } c) ReadLayer(c.Slot);
    }

    private void ReadLayer(int slot)
    {
        var c = entries[slot].Collider!;
        int layer = entries[slot].Object!.Layer;
        CountChange(broad[slot].Layer); // the layer it leaves
        if ((uint)layer < LayerTable.Count)
        {
            broad[slot].Layer = (short)layer;
            if (entries[slot].Placement != GridPlacement.None) IncludeInLayerBounds(broad[slot].Layer, broad[slot].Bounds);
        }
        else
        {
            broad[slot].Layer = -1;
            ReportFault(c, $"Collider {c.GetType().Name} on '{c.Name}' is on layer {layer}; layers are 0 to 31, so it takes no part in triggers or queries.");
        }
        CountChange(broad[slot].Layer); // the layer it comes onto
        UpdateSearcher(slot);
    }

    private void ReportFault(Collider c, string message)
    {
        if (c.FaultReported) return;
        c.FaultReported = true;
        World.Log.Error(message);
    }

    /// <summary>Brings the colliders registered since the last sync up to date (they may have been placed since).</summary>
    private void SyncFresh()
    {
        for (int i = 0; i < freshCount; i++)
        {
            var (slot, id) = fresh[i];
            if (entries[slot].Id != id) continue;
            Refresh(slot, force: false);
        }
    }

    private void IncludeInGridBounds(in Bounds b)
    {
        gridBounds = hasGridBounds ? gridBounds.Encapsulate(b) : b;
        hasGridBounds = true;
    }

    private void RecomputeGridBounds()
    {
        passesSinceBoundsRecomputed = 0;
        hasGridBounds = false;
        layersWithBounds = 0;
        // Twice a second (the boxes only grow in between) and after a change of cell size: it reads the small entries only.
        for (int slot = 0; slot < slotCount; slot++)
        {
            ref var hot = ref broad[slot];
            if ((hot.Flags & BroadFlags.Searchable) == 0) continue;
            if ((hot.Flags & BroadFlags.InCells) != 0) IncludeInGridBounds(hot.Bounds);
            IncludeInLayerBounds(hot.Layer, hot.Bounds);
        }
    }

    private void IncludeInLayerBounds(short layer, in Bounds b)
    {
        if (layer < 0) return;
        int bit = 1 << layer;
        layerBounds[layer] = (layersWithBounds & bit) != 0 ? layerBounds[layer].Encapsulate(b) : b;
        layersWithBounds |= bit;
    }

    /// <summary>A box around every searchable collider on the layers of <paramref name="layerMask"/>; false when there is none.</summary>
    private bool MaskBounds(int layerMask, out Bounds bounds)
    {
        bounds = default;
        int layers = layerMask & layersWithBounds;
        if (layers == 0) return false;
        bounds = layerBounds[BitOperations.TrailingZeroCount(layers)];
        for (layers &= layers - 1; layers != 0; layers &= layers - 1)
            bounds = bounds.Encapsulate(layerBounds[BitOperations.TrailingZeroCount(layers)]);
        return true;
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            // Wrapped around after two billion searches: forget old marks so none looks current.
            for (int i = 0; i < slotCount; i++) broad[i].Stamp = 0;
            stamp = 1;
        }
        return stamp;
    }

    private sealed class CreationOrder : IComparer<Collider>
    {
        public static readonly CreationOrder Instance = new();
        public int Compare(Collider? x, Collider? y) => x!.CreationIndex.CompareTo(y!.CreationIndex);
    }
}
