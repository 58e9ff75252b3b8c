using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

[Flags]
internal enum BroadFlags : byte
{
    None = 0,
    /// <summary>Registered with a finite shape: searches look at it.</summary>
    Searchable = 1,
    Trigger = 2,
    Static = 4,
    /// <summary>Sorted into grid cells (not among the oversized ones).</summary>
    InCells = 8,
}

/// <summary>
/// The few values a search reads for every candidate, kept in their own small array (32 bytes each) so
/// that searches among many colliders stay in the processor's cache.
/// </summary>
internal struct BroadEntry
{
    public Bounds Bounds;
    /// <summary>Marks the entry as already looked at by the current search.</summary>
    public int Stamp;
    /// <summary>The object's layer at the last sync, or -1 when it is not a valid layer.</summary>
    public short Layer;
    public BroadFlags Flags;
}

/// <summary>
/// What the physics world keeps about one registered collider: the shape at the last synced pose, where
/// it sits in the grid, and what the shape was computed from.
/// </summary>
internal struct ColliderEntry
{
    public Collider? Collider;
    public Transform? Transform;
    public GameObject? Object;
    public WorldShape Shape;
    public CellRange Cells;
    public GridPlacement Placement;
    public uint Id;
    public long CreationIndex;
    // What the shape was computed from, to notice when it needs computing again.
    public int Version;
    /// <summary>Waiting in the list of colliders the next pass re-reads.</summary>
    public bool Stale;
    /// <summary>Place in the list of colliders that search for trigger partners, or -1.</summary>
    public int SearcherIndex;
    public Vector3 LocalCenter;
    public Vector4 LocalParameters;
}
