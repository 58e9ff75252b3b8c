using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

/// <summary>
/// What the physics world keeps about one registered collider: the shape at the last synced pose, where
/// it sits in the grid, and the values read from it at that time.
/// </summary>
internal struct ColliderEntry
{
    public Collider? Collider;
    public Transform? Transform;
    public GameObject? Object;
    public WorldShape Shape;
    public CellRange Cells;
    public GridPlacement Placement;
    public bool IsTrigger;
    public bool IsStatic;
    /// <summary>The object's layer at the last sync, or -1 when it is not a valid layer.</summary>
    public int Layer;
    /// <summary>Marks the entry as already looked at by the current search.</summary>
    public int Stamp;
    public uint Id;
    public long CreationIndex;
    // What the shape was computed from, to notice when it needs computing again.
    public int Version;
    public Vector3 LocalCenter;
    public Vector4 LocalParameters;
}
