using System.Numerics;

namespace Liftwell.Engine.Physics;

/// <summary>The cells of the grid that a box covers, corners included.</summary>
internal struct CellRange : IEquatable<CellRange>
{
    public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;

    /// <summary>How many cells the range holds, or long.MaxValue when that is more than a long can count.</summary>
    public readonly long Count
    {
        get
        {
            // Each side is at most 2^31 cells, so two of them multiply safely; the third may not.
            long across = ((long)MaxX - MinX + 1) * ((long)MaxZ - MinZ + 1), up = (long)MaxY - MinY + 1;
            return across > long.MaxValue / up ? long.MaxValue : across * up;
        }
    }

    public readonly bool Equals(CellRange o) =>
        MinX == o.MinX && MinY == o.MinY && MinZ == o.MinZ && MaxX == o.MaxX && MaxY == o.MaxY && MaxZ == o.MaxZ;

    public override readonly bool Equals(object? obj) => obj is CellRange o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(MinX, MinY, MinZ, MaxX, MaxY, MaxZ);
}

/// <summary>Where a collider sits in the broad phase.</summary>
internal enum GridPlacement : byte { None, Cells, Oversized }

/// <summary>
/// The broad phase: a uniform grid of cells, stored sparsely (only cells that hold a collider exist).
/// Cells are <see cref="CellWidth"/> across and four times as tall, their floors and ceilings half a
/// cell height away from y = 0, so what stands on the floor lies in one layer of cells. Each collider
/// is listed in every cell its bounds touch; one too big for that (a floor, a huge volume) goes to a
/// short "oversized" list that every search also reads. Moving a collider only touches the grid when it
/// crosses into other cells, so static and moving colliders cost the same.
/// </summary>
internal sealed class SpatialGrid
{
    /// <summary>Colliders covering more cells than this are kept in the oversized list.</summary>
    public const int MaxCellsPerCollider = 256;
    // Cells are named by whole numbers up to this far from the origin (a thousand million metres at
    // one-metre cells). Their keys keep 21 bits of each number, so cells 2^21 apart share one listing:
    // every search tests the bounds of what it finds, so a few far neighbours there only cost a test,
    // where treating everything far out as oversized would have every search compare it with everything.
    private const int CoordinateLimit = (1 << 30) - 1;
    private const int InitialCellCapacity = 16;
    private const float HeightPerWidth = 4f;

    private struct CellList
    {
        public int[] Items;
        public int Count;
    }

    private readonly CellTable lookup = new();
    // Cells in use are in the lookup; emptied ones wait with their arrays in a free stack per array size
    // (size class k holds arrays of InitialCellCapacity << k), so things moving from cell to cell allocate
    // nothing. A new cell takes the smallest array on hand; a cell that outgrows its array swaps it for a
    // bigger one left by an emptied cell, and one left at a quarter of its array swaps it back for a
    // smaller one, so arrays are only made when more crowded cells stand at once than ever before.
    private CellList[] cells = Array.Empty<CellList>();
    private int cellsMade;
    private FreeStack[] free = { new FreeStack() };

    private sealed class FreeStack
    {
        public int[] Items = Array.Empty<int>();
        public int Count;

        public void Push(int cell)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Math.Max(64, Items.Length * 2));
            Items[Count++] = cell;
        }
    }
    private int[] oversized = new int[8];
    private int oversizedCount;
    private float width, inverseWidth, height, inverseHeight, floorShift;

    public SpatialGrid(float cellWidth) => SetCellSize(cellWidth);

    public float CellWidth => width;
    public float CellHeight => height;

    public ReadOnlySpan<int> Oversized => new(oversized, 0, oversizedCount);

    /// <summary>Changes the cell width; the grid is emptied and the caller adds every collider again.</summary>
    public void SetCellSize(float cellWidth)
    {
        width = cellWidth;
        inverseWidth = 1f / cellWidth;
        height = cellWidth * HeightPerWidth;
        inverseHeight = 1f / height;
        floorShift = height * 0.5f;
        Clear();
    }

    public void Clear()
    {
        lookup.Clear();
        for (int k = 0; k < free.Length; k++) free[k].Count = 0;
        for (int i = cellsMade - 1; i >= 0; i--)
        {
            cells[i].Count = 0;
            Free(i);
        }
        oversizedCount = 0;
    }

    /// <summary>Where a collider with these bounds belongs, and the cells it covers.</summary>
    public GridPlacement Place(in Bounds b, out CellRange range)
    {
        if (!RangeOf(b, out range)) return GridPlacement.Oversized;
        return range.Count > MaxCellsPerCollider ? GridPlacement.Oversized : GridPlacement.Cells;
    }

    /// <summary>The cells covered by the box; false when it reaches past the coordinates the grid can name.</summary>
    public bool RangeOf(in Bounds b, out CellRange range)
    {
        bool inside = true;
        range.MinX = Coordinate(b.Min.X * inverseWidth, ref inside);
        range.MinY = Coordinate((b.Min.Y + floorShift) * inverseHeight, ref inside);
        range.MinZ = Coordinate(b.Min.Z * inverseWidth, ref inside);
        range.MaxX = Coordinate(b.Max.X * inverseWidth, ref inside);
        range.MaxY = Coordinate((b.Max.Y + floorShift) * inverseHeight, ref inside);
        range.MaxZ = Coordinate(b.Max.Z * inverseWidth, ref inside);
        return inside;
    }

    /// <summary>The cell holding a point (clamped to the coordinates the grid can name).</summary>
    public void CellOf(Vector3 p, out int x, out int y, out int z)
    {
        bool inside = true;
        x = Coordinate(p.X * inverseWidth, ref inside);
        y = Coordinate((p.Y + floorShift) * inverseHeight, ref inside);
        z = Coordinate(p.Z * inverseWidth, ref inside);
    }

    private static int Coordinate(float scaled, ref bool inside)
    {
        float c = MathF.Floor(scaled);
        if (c >= -CoordinateLimit && c <= CoordinateLimit) return (int)c;
        inside = false;
        return c < 0f ? -CoordinateLimit : CoordinateLimit;
    }

    /// <summary>World coordinates of the lower faces of cell (x, y, z).</summary>
    public Vector3 CellCorner(int x, int y, int z) => new(x * width, y * height - floorShift, z * width);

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
            if (cell.Count == cell.Items.Length) Grow(ref cell);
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
            long key = Key(x, y, z);
            if (!lookup.TryGetValue(key, out int index)) continue;
            ref var cell = ref cells[index];
            for (int i = 0; i < cell.Count; i++)
            {
                if (cell.Items[i] != slot) continue;
                cell.Items[i] = cell.Items[--cell.Count];
                break;
            }
            if (cell.Count > 0)
            {
                if (cell.Count <= cell.Items.Length / 4 && cell.Items.Length > InitialCellCapacity) Shrink(ref cell);
                continue;
            }
            lookup.Remove(key);
            Free(index);
        }
    }

    /// <summary>The colliders listed in one cell (empty when no collider is in it).</summary>
    public ReadOnlySpan<int> Cell(int x, int y, int z)
    {
        if (!lookup.TryGetValue(Key(x, y, z), out int index)) return ReadOnlySpan<int>.Empty;
        ref var cell = ref cells[index];
        return new ReadOnlySpan<int>(cell.Items, 0, cell.Count);
    }

    private ref CellList GetOrCreate(long key)
    {
        if (lookup.TryGetValue(key, out int index)) return ref cells[index];
        int k = 0;
        while (k < free.Length && free[k].Count == 0) k++;
        if (k == free.Length)
        {
            MakeSpareCells();
            k = 0;
        }
        index = free[k].Items[--free[k].Count];
        cells[index].Count = 0;
        lookup.Add(key, index);
        return ref cells[index];
    }

    /// <summary>Makes cells in batches, with room to spare, so the working set can grow a little without allocating.</summary>
    private void MakeSpareCells()
    {
        int batch = Math.Max(64, cellsMade / 4);
        int total = cellsMade + batch;
        if (total > cells.Length) Array.Resize(ref cells, Math.Max(cells.Length * 2, total));
        for (int i = total - 1; i >= cellsMade; i--)
        {
            cells[i].Items = new int[InitialCellCapacity];
            free[0].Push(i);
        }
        cellsMade = total;
        lookup.EnsureCapacity(total);
    }

    /// <summary>Gives a full cell a bigger array: one of an emptied cell when there is one (the two swap), else a new one.</summary>
    private void Grow(ref CellList cell)
    {
        int k = SizeClass(cell.Items.Length) + 1;
        while (k < free.Length && free[k].Count == 0) k++;
        if (k >= free.Length)
        {
            Array.Resize(ref cell.Items, cell.Items.Length * 2);
            return;
        }
        TradeArrays(ref cell, k);
    }

    /// <summary>
    /// Gives a cell that a crowd has left a smaller array from an emptied cell (the two swap), so its big one
    /// waits on the free stacks for the next crowd instead of sitting idle here.
    /// </summary>
    private void Shrink(ref CellList cell)
    {
        // The smallest array on hand that leaves the cell room to double, up to half of its present one.
        int top = Math.Min(SizeClass(cell.Items.Length) - 1, free.Length - 1);
        int k = 0;
        while (k <= top && (free[k].Count == 0 || InitialCellCapacity << k < 2 * cell.Count)) k++;
        if (k > top) return;
        TradeArrays(ref cell, k);
    }

    /// <summary>Swaps the cell's array with that of the next empty cell on free stack <paramref name="k"/>, keeping the cell's items.</summary>
    private void TradeArrays(ref CellList cell, int k)
    {
        int spare = free[k].Items[--free[k].Count];
        var other = cells[spare].Items;
        Array.Copy(cell.Items, other, cell.Count);
        cells[spare].Items = cell.Items;
        cell.Items = other;
        Free(spare);
    }

    /// <summary>Puts an empty cell on the free stack of its array's size.</summary>
    private void Free(int index)
    {
        int k = SizeClass(cells[index].Items.Length);
        if (k >= free.Length)
        {
            int old = free.Length;
            Array.Resize(ref free, k + 1);
            for (int i = old; i < free.Length; i++) free[i] = new FreeStack();
        }
        free[k].Push(index);
    }

    private static int SizeClass(int length) => BitOperations.Log2((uint)(length / InitialCellCapacity));

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
