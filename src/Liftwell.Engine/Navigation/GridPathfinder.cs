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

    private readonly int[] offsets = new int[8];
    private readonly int[] stepCosts = new int[8];
    private readonly int[] stepX = new int[8];
    private readonly int[] stepZ = new int[8];
    // What a search knows of each cell, kept together: a step to a neighbour reads one small record
    // instead of four arrays far apart.
    private Node[] nodes = Array.Empty<Node>();
    // The open list, a binary heap: estimated total in the high half of the key and estimate to the goal
    // in the low half, so one comparison orders both; the cell breaks what ties remain.
    private ulong[] heapKeys = Array.Empty<ulong>();
    private int[] heapCells = Array.Empty<int>();
    private int[] path = Array.Empty<int>();
    private int pathLength;
    private int heapCount;
    private int stamp;
    private int width;
    private int goalX, goalZ;
    private NavGrid grid = null!;

    /// <summary>Cells expanded by the last search (for benchmarks).</summary>
    public int LastExpanded { get; private set; }

    public void Prepare(NavGrid grid)
    {
        this.grid = grid;
        width = grid.Width;
        for (int k = 0; k < 8; k++)
        {
            stepX[k] = NavGrid.MoveDx(k);
            stepZ[k] = NavGrid.MoveDz(k);
            offsets[k] = stepX[k] + stepZ[k] * width;
            stepCosts[k] = k < 4 ? StraightCost : DiagonalCost;
        }
        int count = grid.CellCount;
        if (nodes.Length == count) return;
        nodes = new Node[count];
        heapKeys = new ulong[count];
        heapCells = new int[count];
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
            for (int i = 0; i < nodes.Length; i++) nodes[i].State = 0;
            stamp = 2;
        }
        goalZ = goal / width;
        goalX = goal - goalZ * width;
        heapCount = 0;
        LastExpanded = 0;
        int open = stamp, closed = stamp + 1;
        var all = nodes;
        int startZ = start / width;
        Open(start, 0, -1, start - startZ * width, startZ);
        while (heapCount > 0)
        {
            int cell = Pop();
            if (cell == goal) return Extract(start, goal);
            ref var here = ref all[cell];
            here.State = closed;
            LastExpanded++;
            int gHere = here.G;
            int cz = cell / width, cx = cell - cz * width;
            int moves = grid.Moves(cell);
            for (int k = 0; moves != 0; k++, moves >>= 1)
            {
                if ((moves & 1) == 0) continue;
                int next = cell + offsets[k];
                ref var node = ref all[next];
                int s = node.State;
                if (s == closed) continue;
                int ng = gHere + stepCosts[k];
                if (s != open) { Open(next, ng, cell, cx + stepX[k], cz + stepZ[k]); continue; }
                int old = node.G;
                if (ng >= old) continue;
                // A shorter way to an open cell: its estimate to the goal stays, its total drops by the saving.
                node.G = ng;
                node.Parent = cell;
                int i = node.HeapIndex;
                SiftUp(i, heapKeys[i] - ((ulong)(uint)(old - ng) << 32), next);
            }
        }
        return false;
    }

    private void Open(int cell, int g, int from, int cx, int cz)
    {
        ref var node = ref nodes[cell];
        node.State = stamp;
        node.G = g;
        node.Parent = from;
        int dx = Math.Abs(cx - goalX), dz = Math.Abs(cz - goalZ);
        int h = StraightCost * Math.Max(dx, dz) + (DiagonalCost - StraightCost) * Math.Min(dx, dz);
        SiftUp(heapCount++, ((ulong)(uint)(g + h) << 32) | (uint)h, cell);
    }

    private bool Extract(int start, int goal)
    {
        int length = 0;
        for (int c = goal; c >= 0; c = nodes[c].Parent) length++;
        int i = length;
        for (int c = goal; c >= 0; c = nodes[c].Parent) path[--i] = c;
        pathLength = length;
        return path[0] == start;
    }

    private static bool Before(ulong keyA, int cellA, ulong keyB, int cellB) => keyA < keyB || (keyA == keyB && cellA < cellB);

    /// <summary>Puts the entry (key, cell) at slot <paramref name="i"/> or above it, wherever it belongs.</summary>
    private void SiftUp(int i, ulong key, int cell)
    {
        var keys = heapKeys;
        var cells = heapCells;
        var all = nodes;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (!Before(key, cell, keys[p], cells[p])) break;
            keys[i] = keys[p];
            cells[i] = cells[p];
            all[cells[i]].HeapIndex = i;
            i = p;
        }
        keys[i] = key;
        cells[i] = cell;
        all[cell].HeapIndex = i;
    }

    private int Pop()
    {
        var keys = heapKeys;
        var cells = heapCells;
        var all = nodes;
        int top = cells[0];
        int count = --heapCount;
        if (count == 0) return top;
        ulong key = keys[count];
        int cell = cells[count];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= count) break;
            int r = l + 1;
            int best = r < count && Before(keys[r], cells[r], keys[l], cells[l]) ? r : l;
            if (!Before(keys[best], cells[best], key, cell)) break;
            keys[i] = keys[best];
            cells[i] = cells[best];
            all[cells[i]].HeapIndex = i;
            i = best;
        }
        keys[i] = key;
        cells[i] = cell;
        all[cell].HeapIndex = i;
        return top;
    }

    // stamp: seen in this search (open); stamp + 1: closed. Stamps advance by two per search.
    private struct Node
    {
        public int State;
        public int G;
        public int Parent;
        public int HeapIndex;
    }
}
