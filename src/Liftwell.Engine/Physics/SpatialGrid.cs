namespace Liftwell.Engine.Physics;

/// <summary>The cubes of the grid that a box covers, corners included.</summary>
internal struct CellRange : IEquatable<CellRange>
{
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    public readonly long Count => (long)(MaxX - MinX + 1) * (MaxY - MinY + 1) * (MaxZ - MinZ + 1);

    public readonly bool Equals(CellRange o) =>
        MinX == o.MinX && MinY == o.MinY && MinZ == o.MinZ && MaxX == o.MaxX && MaxY == o.MaxY && MaxZ == o.MaxZ;

    public override readonly bool Equals(object? obj) => obj is CellRange o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(MinX, MinY, MinZ, MaxX, MaxY, MaxZ);
}

/// <summary>Where a collider sits in the broad phase.</summary>
internal enum GridPlacement : byte { None, Cells, Oversized }

/// <summary>
/// The broad phase: a uniform grid of cubes, stored sparsely (only cubes that ever held a collider
/// exist). Each collider is listed in every cube its bounds touch; one too big for that (a floor, a
/// huge volume) goes to a short "oversized" list that every search also reads. Moving a collider only
/// touches the grid when it crosses into other cubes, so static and moving colliders cost the same.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Colliders covering more cubes than this are kept in the oversized list.</summary>
    public const int MaxCellsPerCollider = 256;
    private const int CoordinateLimit = (1 << 20) - 1;

    private struct CellList
    {
        public int[] Items;
        public int Count;
    }

    private readonly Dictionary<long, int> lookup = new();
    private CellList[] cells = new CellList[256];
    private int cellCount;
    private int[] oversized = new int[8];
    private int oversizedCount;
    private float cellSize;
    private float inverse;

    public SpatialGrid(float cellSize) => SetCellSize(cellSize);

    public float CellSize => cellSize;

    public ReadOnlySpan<int> Oversized => new(oversized, 0, oversizedCount);

    /// <summary>Changes the cube size; the grid is emptied and the caller adds every collider again.</summary>
    public void SetCellSize(float size)
    {
        cellSize = size;
        inverse = 1f / size;
        Clear();
    }

    public void Clear()
    {
        lookup.Clear();
        for (int i = 0; i < cellCount; i++) cells[i].Count = 0;
        cellCount = 0;
        oversizedCount = 0;
    }

    /// <summary>Where a collider with these bounds belongs, and the cubes it covers.</summary>
    public GridPlacement Place(in Bounds b, out CellRange range)
    {
        if (!RangeOf(b, out range)) return GridPlacement.Oversized;
        return range.Count > MaxCellsPerCollider ? GridPlacement.Oversized : GridPlacement.Cells;
    }

    /// <summary>The cubes covered by the box; false when it reaches past the coordinates the grid can name.</summary>
    public bool RangeOf(in Bounds b, out CellRange range)
    {
        bool inside = true;
        range.MinX = Coordinate(b.Min.X, ref inside);
        range.MinY = Coordinate(b.Min.Y, ref inside);
        range.MinZ = Coordinate(b.Min.Z, ref inside);
        range.MaxX = Coordinate(b.Max.X, ref inside);
        range.MaxY = Coordinate(b.Max.Y, ref inside);
        range.MaxZ = Coordinate(b.Max.Z, ref inside);
        return inside;
    }

    public int Coordinate(float v)
    {
        bool inside = true;
        return Coordinate(v, ref inside);
    }

    private int Coordinate(float v, ref bool inside)
    {
        float c = MathF.Floor(v * inverse);
        if (c >= -CoordinateLimit && c <= CoordinateLimit) return (int)c;
        inside = false;
        return c < 0f ? -CoordinateLimit : CoordinateLimit;
    }

    /// <summary>World coordinate of the lower face of cube <paramref name="index"/> along one axis.</summary>
    public float Boundary(int index) => index * cellSize;

    public void Add(int slot, GridPlacement placement, in CellRange r)
    {
        if (placement == GridPlacement.Oversized)
        {
            if (oversizedCount == oversized.Length) Array.Resize(ref oversized, oversized.Length * 2);
            oversized[oversizedCount++] = slot;
            return;
        }
        if (placement != GridPlacement.Cells) return;
        for (int x = r.MinX; x <= r.MaxX; x++)
        for (int y = r.MinY; y <= r.MaxY; y++)
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            ref var cell = ref GetOrCreate(Key(x, y, z));
            if (cell.Count == cell.Items.Length) Array.Resize(ref cell.Items, cell.Items.Length * 2);
            cell.Items[cell.Count++] = slot;
        }
    }

    public void Remove(int slot, GridPlacement placement, in CellRange r)
    {
        if (placement == GridPlacement.Oversized)
        {
            for (int i = 0; i < oversizedCount; i++)
            {
                if (oversized[i] != slot) continue;
                oversized[i] = oversized[--oversizedCount];
                return;
            }
            return;
        }
        if (placement != GridPlacement.Cells) return;
        for (int x = r.MinX; x <= r.MaxX; x++)
        for (int y = r.MinY; y <= r.MaxY; y++)
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            if (!lookup.TryGetValue(Key(x, y, z), out int index)) continue;
            ref var cell = ref cells[index];
            for (int i = 0; i < cell.Count; i++)
            {
                if (cell.Items[i] != slot) continue;
                cell.Items[i] = cell.Items[--cell.Count];
                break;
            }
        }
    }

    /// <summary>The colliders listed in one cube (empty when the cube never held one).</summary>
    public ReadOnlySpan<int> Cell(int x, int y, int z)
    {
        if (!lookup.TryGetValue(Key(x, y, z), out int index)) return ReadOnlySpan<int>.Empty;
        ref var cell = ref cells[index];
        return new ReadOnlySpan<int>(cell.Items, 0, cell.Count);
    }

    private ref CellList GetOrCreate(long key)
    {
        if (lookup.TryGetValue(key, out int index)) return ref cells[index];
        if (cellCount == cells.Length) Array.Resize(ref cells, cells.Length * 2);
        index = cellCount++;
        cells[index].Items ??= new int[8];
        cells[index].Count = 0;
        lookup.Add(key, index);
        return ref cells[index];
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
