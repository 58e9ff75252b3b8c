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

    private struct OpenNode
    {
        public int F;
        public int H;
        public int Cell;
    }

    private readonly int[] offsets = new int[8];
    private readonly int[] stepCosts = new int[8];
    private int[] gCost = Array.Empty<int>();
    private int[] parent = Array.Empty<int>();
    private int[] heapIndex = Array.Empty<int>();
    // stamp: seen in this search (open); stamp + 1: closed. Stamps advance by two per search.
    private int[] state = Array.Empty<int>();
    private OpenNode[] heap = Array.Empty<OpenNode>();
    private int[] path = Array.Empty<int>();
    private int pathLength;
    private int heapCount;
    private int stamp;
    private int goalX, goalZ;
    private NavGrid grid = null!;

    /// <summary>Cells expanded by the last search (for benchmarks).</summary>
    public int LastExpanded { get; private set; }

    public void Prepare(NavGrid grid)
    {
        this.grid = grid;
        int w = grid.Width;
        for (int k = 0; k < 8; k++)
        {
            offsets[k] = NavGrid.MoveDx(k) + NavGrid.MoveDz(k) * w;
            stepCosts[k] = k < 4 ? StraightCost : DiagonalCost;
        }
        int count = grid.CellCount;
        if (gCost.Length == count) return;
        gCost = new int[count];
        parent = new int[count];
        heapIndex = new int[count];
        state = new int[count];
        heap = new OpenNode[count];
        path = new int[count];
        stamp = 0;
    }

    /// <summary>The cells of the last path found, start first (valid until the next search).</summary>
    public ReadOnlySpan<int> LastPath => new(path, 0, pathLength);

    /// <summary>
    /// Finds the cell path from <paramref name="start"/> to <paramref name="goal"/> (both walkable, same
    /// region) into <see cref="LastPath"/>. False when the goal cannot be reached.
    /// </summary>
    public bool Search(int start, int goal)
    {
        pathLength = 0;
        stamp += 2;
        if (stamp >= int.MaxValue - 2)
        {
            Array.Clear(state);
            stamp = 2;
        }
        int width = grid.Width;
        goalZ = goal / width;
        goalX = goal - goalZ * width;
        heapCount = 0;
        LastExpanded = 0;
        int closed = stamp + 1;
        Open(start, 0, -1);
        while (heapCount > 0)
        {
            int cell = Pop();
            if (cell == goal) return Extract(start, goal);
            state[cell] = closed;
            LastExpanded++;
            int g = gCost[cell];
            int moves = grid.Moves(cell);
            for (int k = 0; moves != 0; k++, moves >>= 1)
            {
                if ((moves & 1) == 0) continue;
                int next = cell + offsets[k];
                int s = state[next];
                if (s == closed) continue;
                int ng = g + stepCosts[k];
                if (s != stamp) { Open(next, ng, cell); continue; }
                if (ng >= gCost[next]) continue;
                gCost[next] = ng;
                parent[next] = cell;
                int i = heapIndex[next];
                heap[i].F = ng + heap[i].H;
                SiftUp(i);
            }
        }
        return false;
    }

    private void Open(int cell, int g, int from)
    {
        state[cell] = stamp;
        gCost[cell] = g;
        parent[cell] = from;
        int cz = cell / grid.Width, cx = cell - cz * grid.Width;
        int dx = Math.Abs(cx - goalX), dz = Math.Abs(cz - goalZ);
        int h = StraightCost * Math.Max(dx, dz) + (DiagonalCost - StraightCost) * Math.Min(dx, dz);
        int i = heapCount++;
        heap[i] = new OpenNode { F = g + h, H = h, Cell = cell };
        SiftUp(i);
    }

    private bool Extract(int start, int goal)
    {
        int length = 0;
        for (int c = goal; c >= 0; c = parent[c]) length++;
        int i = length;
        for (int c = goal; c >= 0; c = parent[c]) path[--i] = c;
        pathLength = length;
        return path[0] == start;
    }

    private static bool Before(in OpenNode a, in OpenNode b)
    {
        if (a.F != b.F) return a.F < b.F;
        if (a.H != b.H) return a.H < b.H;
        return a.Cell < b.Cell;
    }

    private int Pop()
    {
        int top = heap[0].Cell;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var node = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(node, heap[p])) break;
            heap[i] = heap[p];
            heapIndex[heap[i].Cell] = i;
            i = p;
        }
        heap[i] = node;
        heapIndex[node.Cell] = i;
    }

    private void SiftDown(int i)
    {
        var node = heap[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= heapCount) break;
            int r = l + 1;
            int best = r < heapCount && Before(heap[r], heap[l]) ? r : l;
            if (!Before(heap[best], node)) break;
            heap[i] = heap[best];
            heapIndex[heap[i].Cell] = i;
            i = best;
        }
        heap[i] = node;
        heapIndex[node.Cell] = i;
    }
}
