using System.Numerics;

namespace Liftwell.Engine.Navigation;

/// <summary>
/// The baked floor: a grid of square cells over the x–z plane, each walkable or blocked, with the
/// connected walkable areas labelled as regions. Points are floor points (x, z) as <see cref="Vector2"/>.
/// A cell is blocked when any point of it lies closer to an obstacle than the agent radius, so a point
/// anywhere in a walkable cell keeps an agent clear of every baked obstacle.
/// </summary>
internal sealed class NavGrid
{
    private bool[] walkable = Array.Empty<bool>();
    private int[] region = Array.Empty<int>();
    private int[] fillStack = Array.Empty<int>();
    private byte[] moves = Array.Empty<byte>();
    // Blocked cells counted over every rectangle from the grid's corner: (Width + 1) x (Height + 1), so
    // whether any cell of a rectangle is blocked is four reads.
    private int[] blockedBefore = Array.Empty<int>();

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int CellCount => Width * Height;
    public float CellSize { get; private set; }
    public Vector2 Origin { get; private set; }
    public int RegionCount { get; private set; }
    public int WalkableCount { get; private set; }

    /// <summary>Sets the grid's extent and marks every cell walkable; buffers are kept when the size does not change.</summary>
    public void Reset(Vector2 min, Vector2 max, float cellSize)
    {
        Origin = min;
        CellSize = cellSize;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize - 1e-4f));
        Height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize - 1e-4f));
        int count = Width * Height;
        if (walkable.Length != count)
        {
            walkable = new bool[count];
            region = new int[count];
            fillStack = new int[count];
            moves = new byte[count];
        }
        int corners = (Width + 1) * (Height + 1);
        if (blockedBefore.Length != corners) blockedBefore = new int[corners];
        Array.Fill(walkable, true);
    }

    public int CellX(float x) => (int)MathF.Floor((x - Origin.X) / CellSize);
    public int CellZ(float z) => (int)MathF.Floor((z - Origin.Y) / CellSize);
    public bool InBounds(int cx, int cz) => (uint)cx < (uint)Width && (uint)cz < (uint)Height;
    public int Index(int cx, int cz) => cz * Width + cx;

    /// <summary>The cell holding <paramref name="p"/>, or -1 outside the grid (a point that is not a number is nowhere).</summary>
    public int CellOf(Vector2 p)
    {
        // Turned into a whole number, NaN would read as 0: the corner cell.
        if (float.IsNaN(p.X) || float.IsNaN(p.Y)) return -1;
        int cx = CellX(p.X), cz = CellZ(p.Y);
        return InBounds(cx, cz) ? Index(cx, cz) : -1;
    }

    public bool IsWalkable(int cell) => walkable[cell];
    public bool IsWalkable(int cx, int cz) => InBounds(cx, cz) && walkable[Index(cx, cz)];
    public int RegionOf(int cell) => region[cell];

    /// <summary>
    /// The steps allowed from a walkable cell, one bit per direction (see <see cref="MoveDx"/>): onto a
    /// walkable neighbour, and diagonally only when both cells beside the corner are walkable too.
    /// </summary>
    public int Moves(int cell) => moves[cell];

    /// <summary>Direction k of a step: east, west, north, south, then north-east, north-west, south-east, south-west.</summary>
    public static int MoveDx(int k) => k switch { 0 or 4 or 6 => 1, 1 or 5 or 7 => -1, _ => 0 };
    public static int MoveDz(int k) => k switch { 2 or 4 or 5 => 1, 3 or 6 or 7 => -1, _ => 0 };
    public void Block(int cx, int cz) => walkable[Index(cx, cz)] = false;

    public Vector2 CellCenter(int cell)
    {
        int cz = cell / Width, cx = cell - cz * Width;
        return new Vector2(Origin.X + (cx + 0.5f) * CellSize, Origin.Y + (cz + 0.5f) * CellSize);
    }

    /// <summary>The point of the cell nearest to <paramref name="p"/>, pulled in a hair so it maps back to that cell.</summary>
    public Vector2 ClampIntoCell(int cell, Vector2 p)
    {
        int cz = cell / Width, cx = cell - cz * Width;
        float inset = CellSize * 1e-3f;
        float minX = Origin.X + cx * CellSize, minZ = Origin.Y + cz * CellSize;
        float x = Math.Clamp(p.X, minX + inset, minX + CellSize - inset);
        float z = Math.Clamp(p.Y, minZ + inset, minZ + CellSize - inset);
        // Far from the origin a float's step outgrows the inset, and the clamped value can round onto
        // the cell's edge and so into its neighbour: step it back in.
        for (int i = 0; i < 8 && CellX(x) != cx; i++) x = CellX(x) > cx ? MathF.BitDecrement(x) : MathF.BitIncrement(x);
        for (int i = 0; i < 8 && CellZ(z) != cz; i++) z = CellZ(z) > cz ? MathF.BitDecrement(z) : MathF.BitIncrement(z);
        return new Vector2(x, z);
    }

    /// <summary>
    /// True when the straight segment crosses walkable cells only. Every cell the segment touches is
    /// tested; where it passes exactly through a cell corner, both cells beside the corner must be free.
    /// </summary>
    public bool SegmentClear(Vector2 a, Vector2 b)
    {
        if (!IsFinite(a) || !IsFinite(b)) return false; // NaN would read as the corner cell
        int cx = CellX(a.X), cz = CellZ(a.Y);
        int ex = CellX(b.X), ez = CellZ(b.Y);
        // Open floor all round the segment: the walk below could only find walkable cells. It never
        // leaves the cells between the two ends by more than a cell or two (a corner check, rounding at
        // the far end), so a margin of three settles it.
        if (InBounds(cx, cz) && InBounds(ex, ez))
        {
            int x0 = Math.Min(cx, ex) - SegmentMargin, x1 = Math.Max(cx, ex) + SegmentMargin;
            int z0 = Math.Min(cz, ez) - SegmentMargin, z1 = Math.Max(cz, ez) + SegmentMargin;
            if (x0 >= 0 && z0 >= 0 && x1 < Width && z1 < Height && BlockedIn(x0, z0, x1, z1) == 0) return true;
        }
        return SegmentClearByWalk(a, b);
    }

    private const int SegmentMargin = 3;

    private static bool IsFinite(Vector2 p) => float.IsFinite(p.X) && float.IsFinite(p.Y);

    /// <summary>Blocked cells in the rectangle of cells from (x0, z0) to (x1, z1), both included and inside the grid.</summary>
    public int BlockedIn(int x0, int z0, int x1, int z1)
    {
        int stride = Width + 1;
        return blockedBefore[(z1 + 1) * stride + x1 + 1] - blockedBefore[z0 * stride + x1 + 1]
             - blockedBefore[(z1 + 1) * stride + x0] + blockedBefore[z0 * stride + x0];
    }

    /// <summary><see cref="SegmentClear"/> worked out by walking every cell the segment touches.</summary>
    internal bool SegmentClearByWalk(Vector2 a, Vector2 b)
    {
        int cx = CellX(a.X), cz = CellZ(a.Y);
        int ex = CellX(b.X), ez = CellZ(b.Y);
        if (!IsWalkable(cx, cz) || !IsWalkable(ex, ez)) return false;
        float dx = b.X - a.X, dz = b.Y - a.Y;
        int stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
        int stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tMaxX = stepX == 0 ? float.PositiveInfinity : (Origin.X + (cx + (stepX > 0 ? 1 : 0)) * CellSize - a.X) / dx;
        float tMaxZ = stepZ == 0 ? float.PositiveInfinity : (Origin.Y + (cz + (stepZ > 0 ? 1 : 0)) * CellSize - a.Y) / dz;
        float tDeltaX = stepX == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dx);
        float tDeltaZ = stepZ == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dz);
        int guard = Math.Abs(ex - cx) + Math.Abs(ez - cz) + 2;
        while ((cx != ex || cz != ez) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxZ) <= 1e-5f)
            {
                if (tMaxX > 1f) break;
                if (!IsWalkable(cx + stepX, cz) || !IsWalkable(cx, cz + stepZ)) return false;
                cx += stepX; cz += stepZ;
                tMaxX += tDeltaX; tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                if (tMaxX > 1f) break;
                cx += stepX; tMaxX += tDeltaX;
            }
            else
            {
                if (tMaxZ > 1f) break;
                cz += stepZ; tMaxZ += tDeltaZ;
            }
            if (!IsWalkable(cx, cz)) return false;
        }
        return true;
    }

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/> (in <paramref name="requiredRegion"/> unless it is
    /// negative), searched ring by ring; ties go to the first cell in row order. -1 when there is none.
    /// </summary>
    public int NearestWalkableCell(Vector2 p, int requiredRegion, out Vector2 nearestPoint)
    {
        nearestPoint = p;
        if (!IsFinite(p)) return -1; // no cell is near it; searching every ring would only find that out slowly
        p = PulledIn(p);
        int pcx = Math.Clamp(CellX(p.X), 0, Width - 1);
        int pcz = Math.Clamp(CellZ(p.Y), 0, Height - 1);
        int maxRing = Math.Max(Width, Height);
        int best = -1;
        // Squared distances in double: in a float, a point a few kilometres off already rounds the
        // cells of a whole edge to one distance.
        double bestD2 = double.PositiveInfinity;
        for (int r = 0; r <= maxRing; r++)
        {
            if (best >= 0)
            {
                double lower = (r - 1) * (double)CellSize;
                if (lower > 0 && lower * lower > bestD2) break;
            }
            int z0 = pcz - r, z1 = pcz + r;
            for (int cz = Math.Max(z0, 0); cz <= Math.Min(z1, Height - 1); cz++)
            {
                bool edgeRow = cz == z0 || cz == z1;
                int step = edgeRow ? 1 : 2 * r;
                for (int cx = pcx - r; cx <= pcx + r; cx += Math.Max(step, 1))
                {
                    if (!InBounds(cx, cz)) continue;
                    int cell = Index(cx, cz);
                    if (!walkable[cell] || (requiredRegion >= 0 && region[cell] != requiredRegion)) continue;
                    double d2 = DistanceSquaredToCell(p, cx, cz);
                    if (d2 < bestD2 || (d2 == bestD2 && cell < best)) { bestD2 = d2; best = cell; }
                }
            }
        }
        if (best >= 0) nearestPoint = ClampIntoCell(best, p);
        return best;
    }

    private double DistanceSquaredToCell(Vector2 p, int cx, int cz)
    {
        double minX = Origin.X + cx * (double)CellSize, minZ = Origin.Y + cz * (double)CellSize;
        double ddx = Math.Max(Math.Max(minX - p.X, 0.0), p.X - (minX + CellSize));
        double ddz = Math.Max(Math.Max(minZ - p.Y, 0.0), p.Y - (minZ + CellSize));
        return ddx * ddx + ddz * ddz;
    }

    // Farther off the area than this, a point is only a way to look from it.
    private const double FarOff = 1e6;

    /// <summary>
    /// A point far off the area brought to <see cref="FarOff"/> from it, the way it lies: even in double,
    /// from farther off the cells of an edge would all be equally far.
    /// </summary>
    private Vector2 PulledIn(Vector2 p)
    {
        double maxX = Origin.X + Width * (double)CellSize, maxZ = Origin.Y + Height * (double)CellSize;
        double qx = Math.Clamp(p.X, Origin.X, maxX), qz = Math.Clamp(p.Y, Origin.Y, maxZ);
        double ox = p.X - qx, oz = p.Y - qz;
        double off = Math.Sqrt(ox * ox + oz * oz);
        if (off <= FarOff) return p;
        double k = FarOff / off;
        return new Vector2((float)(qx + ox * k), (float)(qz + oz * k));
    }

    /// <summary>
    /// Finishes a bake: works out the allowed steps of every cell and labels the connected walkable areas
    /// (cells joined through their sides, which is what diagonal steps need too); blocked cells get -1.
    /// </summary>
    public void Finish()
    {
        ComputeMoves();
        LabelRegions();
        CountBlocked();
    }

    private void CountBlocked()
    {
        int stride = Width + 1;
        Array.Clear(blockedBefore);
        for (int cz = 0; cz < Height; cz++)
        {
            int row = 0;
            for (int cx = 0; cx < Width; cx++)
            {
                if (!walkable[Index(cx, cz)]) row++;
                blockedBefore[(cz + 1) * stride + cx + 1] = blockedBefore[cz * stride + cx + 1] + row;
            }
        }
    }

    private void ComputeMoves()
    {
        for (int cz = 0; cz < Height; cz++)
        for (int cx = 0; cx < Width; cx++)
        {
            int cell = Index(cx, cz);
            if (!walkable[cell]) { moves[cell] = 0; continue; }
            bool e = IsWalkable(cx + 1, cz), w = IsWalkable(cx - 1, cz), n = IsWalkable(cx, cz + 1), s = IsWalkable(cx, cz - 1);
            int m = (e ? 1 : 0) | (w ? 2 : 0) | (n ? 4 : 0) | (s ? 8 : 0);
            if (n && e && IsWalkable(cx + 1, cz + 1)) m |= 16;
            if (n && w && IsWalkable(cx - 1, cz + 1)) m |= 32;
            if (s && e && IsWalkable(cx + 1, cz - 1)) m |= 64;
            if (s && w && IsWalkable(cx - 1, cz - 1)) m |= 128;
            moves[cell] = (byte)m;
        }
    }

    private void LabelRegions()
    {
        int count = CellCount;
        Array.Fill(region, -1, 0, count);
        int next = 0, walkableCount = 0;
        for (int seed = 0; seed < count; seed++)
        {
            if (!walkable[seed] || region[seed] >= 0) continue;
            int top = 0;
            fillStack[top++] = seed;
            region[seed] = next;
            while (top > 0)
            {
                int cell = fillStack[--top];
                walkableCount++;
                int cz = cell / Width, cx = cell - cz * Width;
                if (cx > 0) Push(cell - 1, next, ref top);
                if (cx < Width - 1) Push(cell + 1, next, ref top);
                if (cz > 0) Push(cell - Width, next, ref top);
                if (cz < Height - 1) Push(cell + Width, next, ref top);
            }
            next++;
        }
        RegionCount = next;
        WalkableCount = walkableCount;
    }

    private void Push(int cell, int label, ref int top)
    {
        if (!walkable[cell] || region[cell] >= 0) return;
        region[cell] = label;
        fillStack[top++] = cell;
    }
}
