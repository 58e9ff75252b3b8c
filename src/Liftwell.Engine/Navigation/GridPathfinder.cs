namespace Liftwell.Engine.Navigation;

/// <summary>
/// A* over the walkable cells of a <see cref="NavGrid"/>: eight neighbours, no cutting past a blocked
/// corner (a diagonal step needs both side cells free), octile costs in whole numbers. Ties are broken
/// the same way every time: lower estimated total, then lower estimate to the goal, then lower cell index,
/// so a given grid, start and goal always give the same path. All buffers are kept between searches.
/// </summary>
internal sealed class GridPathfinder
{
    private const int StraightCost = 1000;
    private const int DiagonalCost = 1414;

    private int[] gCost = Array.Empty<int>();
    private int[] hCost = Array.Empty<int>();
    private int[] parent = Array.Empty<int>();
    private int[] heapIndex = Array.Empty<int>();
    private int[] visitStamp = Array.Empty<int>();
    private int[] closedStamp = Array.Empty<int>();
    private int[] heap = Array.Empty<int>();
    private int heapCount;
    private int stamp;
    private int goalX, goalZ;
    private NavGrid grid = null!;

    /// <summary>Cells expanded by the last search (for benchmarks).</summary>
    public int LastExpanded { get; private set; }

    public void Prepare(NavGrid grid)
    {
        this.grid = grid;
        int count = grid.CellCount;
        if (gCost.Length == count) return;
        gCost = new int[count];
        hCost = new int[count];
        parent = new int[count];
        heapIndex = new int[count];
        visitStamp = new int[count];
        closedStamp = new int[count];
        heap = new int[count];
        stamp = 0;
    }

    /// <summary>
    /// Finds the cell path from <paramref name="start"/> to <paramref name="goal"/> (both walkable, same
    /// region) and writes it, start first, into <paramref name="path"/> (grown when too small). Returns the
    /// number of cells, or 0 when the goal cannot be reached.
    /// </summary>
    public int Search(int start, int goal, ref int[] path)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visitStamp);
            Array.Clear(closedStamp);
            stamp = 1;
        }
        int width = grid.Width;
        goalZ = goal / width;
        goalX = goal - goalZ * width;
        heapCount = 0;
        LastExpanded = 0;
        Visit(start, 0, -1);
        while (heapCount > 0)
        {
            int cell = Pop();
            if (cell == goal) return Extract(start, goal, ref path);
            closedStamp[cell] = stamp;
            LastExpanded++;
            int cz = cell / width, cx = cell - cz * width;
            int g = gCost[cell];
            bool east = grid.IsWalkable(cx + 1, cz), west = grid.IsWalkable(cx - 1, cz);
            bool north = grid.IsWalkable(cx, cz + 1), south = grid.IsWalkable(cx, cz - 1);
            if (east) Relax(cell + 1, g + StraightCost, cell);
            if (west) Relax(cell - 1, g + StraightCost, cell);
            if (north) Relax(cell + width, g + StraightCost, cell);
            if (south) Relax(cell - width, g + StraightCost, cell);
            if (north && east && grid.IsWalkable(cx + 1, cz + 1)) Relax(cell + width + 1, g + DiagonalCost, cell);
            if (north && west && grid.IsWalkable(cx - 1, cz + 1)) Relax(cell + width - 1, g + DiagonalCost, cell);
            if (south && east && grid.IsWalkable(cx + 1, cz - 1)) Relax(cell - width + 1, g + DiagonalCost, cell);
            if (south && west && grid.IsWalkable(cx - 1, cz - 1)) Relax(cell - width - 1, g + DiagonalCost, cell);
        }
        return 0;
    }

    private void Relax(int cell, int g, int from)
    {
        if (closedStamp[cell] == stamp) return;
        if (visitStamp[cell] != stamp) { Visit(cell, g, from); return; }
        if (g >= gCost[cell]) return;
        gCost[cell] = g;
        parent[cell] = from;
        SiftUp(heapIndex[cell]);
    }

    private void Visit(int cell, int g, int from)
    {
        visitStamp[cell] = stamp;
        gCost[cell] = g;
        parent[cell] = from;
        int cz = cell / grid.Width, cx = cell - cz * grid.Width;
        int dx = Math.Abs(cx - goalX), dz = Math.Abs(cz - goalZ);
        hCost[cell] = StraightCost * Math.Max(dx, dz) + (DiagonalCost - StraightCost) * Math.Min(dx, dz);
        heap[heapCount] = cell;
        heapIndex[cell] = heapCount;
        SiftUp(heapCount++);
    }

    private int Extract(int start, int goal, ref int[] path)
    {
        int length = 0;
        for (int c = goal; c >= 0; c = parent[c]) length++;
        if (path.Length < length) path = new int[Math.Max(length, path.Length * 2)];
        int i = length;
        for (int c = goal; c >= 0; c = parent[c]) path[--i] = c;
        return path[0] == start ? length : 0;
    }

    private bool Before(int a, int b)
    {
        long fa = (long)gCost[a] + hCost[a], fb = (long)gCost[b] + hCost[b];
        if (fa != fb) return fa < fb;
        if (hCost[a] != hCost[b]) return hCost[a] < hCost[b];
        return a < b;
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapIndex[heap[0]] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        int cell = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(cell, heap[p])) break;
            heap[i] = heap[p];
            heapIndex[heap[i]] = i;
            i = p;
        }
        heap[i] = cell;
        heapIndex[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int best = r < heapCount && Before(heap[r], heap[l]) ? r : l;
            if (!Before(heap[best], cell)) break;
            heap[i] = heap[best];
            heapIndex[heap[i]] = i;
            i = best;
        }
        heap[i] = cell;
        heapIndex[cell] = i;
    }
}
