namespace Liftwell.Game.Headless;

/// <summary>
/// The scripted player's own route planning: A* on a coarse grid over the floor, walls taken from the baked
/// navigation floor, with patches to keep away from (a purchase zone it does not mean to pay into, a shelf
/// that would make it drop the clients it carries). Such patches cost much more to cross but are never
/// forbidden, so a route always exists while the floor does. All buffers are made once; planning allocates
/// nothing.
/// </summary>
public sealed class FloorRoute
{
    /// <summary>Extra cost of stepping onto a cell to keep away from, in cells of distance.</summary>
    private const float AvoidCost = 40f;

    private readonly NavigationWorld navigation;
    private readonly Vector2 min;
    private readonly float cell;
    private readonly int width, height;
    private readonly bool[] walkable;
    // The steps allowed from each cell, one bit per neighbour in the order the search tries them (rows
    // from south to north, each from west to east): onto a walkable cell, diagonally only past two.
    private readonly byte[] steps;
    private readonly int[] stepOffset = new int[8];
    private static readonly int[] StepX = { -1, 0, 1, -1, 1, -1, 0, 1 };
    private static readonly int[] StepZ = { -1, -1, -1, 0, 0, 1, 1, 1 };
    private readonly bool[] avoid;
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] seen;
    private readonly int[] closed;
    private readonly int[] heap;
    private readonly float[] heapKey;
    private readonly int[] cellPath;
    private int heapCount;
    private int generation;
    private int bakeVersion = -1;
    private long avoidSignature = 17;

    /// <summary>The corners of the last route, start excluded, goal included.</summary>
    public readonly List<Vector3> Corners = new(64);

    public FloorRoute(NavigationWorld navigation, Vector2 min, Vector2 max, float cellSize = 0.5f)
    {
        this.navigation = navigation;
        this.min = min;
        cell = cellSize;
        width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cellSize));
        height = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cellSize));
        int n = width * height;
        walkable = new bool[n];
        steps = new byte[n];
        for (int k = 0; k < 8; k++) stepOffset[k] = StepZ[k] * width + StepX[k];
        avoid = new bool[n];
        cost = new float[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        heap = new int[n * 8 + 8];
        heapKey = new float[heap.Length];
        cellPath = new int[n];
    }

    public int CellCount => width * height;

    /// <summary>Forgets every patch to keep away from.</summary>
    public void ClearAvoid()
    {
        Array.Clear(avoid);
        avoidSignature = 17;
    }

    /// <summary>A digest of the patches marked since <see cref="ClearAvoid"/>: equal digests mean (nearly surely) equal patches.</summary>
    public long AvoidSignature => avoidSignature;

    /// <summary>Marks the floor rectangle (x, z) to keep away from, grown by <paramref name="margin"/>.</summary>
    public void Avoid(Vector2 from, Vector2 to, float margin)
    {
        var lo = Vector2.Min(from, to) - new Vector2(margin);
        var hi = Vector2.Max(from, to) + new Vector2(margin);
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - min.X) / cell));
        int z0 = Math.Max(0, (int)MathF.Floor((lo.Y - min.Y) / cell));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((hi.X - min.X) / cell));
        int z1 = Math.Min(height - 1, (int)MathF.Floor((hi.Y - min.Y) / cell));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float cx = min.X + (x + 0.5f) * cell, cz = min.Y + (z + 0.5f) * cell;
                if (cx >= lo.X && cx <= hi.X && cz >= lo.Y && cz <= hi.Y && !avoid[z * width + x])
                {
                    avoid[z * width + x] = true;
                    avoidSignature = avoidSignature * 31 + z * width + x;
                }
            }
    }

    /// <summary>Marks the floor around a collider to keep away from.</summary>
    public void Avoid(Collider collider, float margin)
    {
        var b = collider.WorldBounds;
        Avoid(new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z), margin);
    }

    /// <summary>True when the floor point lies on a patch to keep away from.</summary>
    public bool IsAvoided(Vector3 point)
    {
        int c = CellOf(point);
        return c >= 0 && avoid[c];
    }

    /// <summary>
    /// Plans from <paramref name="from"/> to <paramref name="to"/> into <see cref="Corners"/>. A goal off the
    /// floor leads to the nearest walkable cell. False when no route could be planned (then the corners hold
    /// just the goal, for a straight walk).
    /// </summary>
    public bool Plan(Vector3 from, Vector3 to)
    {
        RefreshWalls();
        Corners.Clear();
        int start = NearestOpen(CellOf(from), from);
        int goal = NearestOpen(CellOf(to), to);
        if (start < 0 || goal < 0)
        {
            Corners.Add(Flat(to));
            return false;
        }
        if (!Search(start, goal))
        {
            Corners.Add(Flat(to));
            return false;
        }
        int length = 0;
        for (int c = goal; c != start; c = parent[c]) cellPath[length++] = c;
        Array.Reverse(cellPath, 0, length);
        Smooth(start, length, Flat(to), goal == CellOf(to));
        return true;
    }

    private void RefreshWalls()
    {
        int version = navigation.IsBaked ? navigation.BakeVersion : 0;
        if (version == bakeVersion) return;
        bakeVersion = version;
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
            {
                var p = new Vector3(min.X + (x + 0.5f) * cell, 0f, min.Y + (z + 0.5f) * cell);
                walkable[z * width + x] = !navigation.IsBaked || navigation.IsWalkable(p);
            }
        for (int z = 0; z < height; z++)
            for (int x = 0; x < width; x++)
            {
                int allowed = 0;
                for (int k = 0; k < 8; k++)
                {
                    int nx = x + StepX[k], nz = z + StepZ[k];
                    if (nx < 0 || nz < 0 || nx >= width || nz >= height || !walkable[nz * width + nx]) continue;
                    // No cutting a wall's corner diagonally.
                    if (StepX[k] != 0 && StepZ[k] != 0 && (!walkable[z * width + nx] || !walkable[nz * width + x])) continue;
                    allowed |= 1 << k;
                }
                steps[z * width + x] = (byte)allowed;
            }
    }

    private bool Search(int start, int goal)
    {
        generation++;
        heapCount = 0;
        seen[start] = generation;
        cost[start] = 0f;
        parent[start] = start;
        int goalX = goal % width, goalZ = goal / width;
        Push(start, Heuristic(start % width, start / width, goalX, goalZ));
        while (heapCount > 0)
        {
            int current = Pop();
            if (closed[current] == generation) continue;
            closed[current] = generation;
            if (current == goal) return true;
            int cx = current % width, cz = current / width;
            float here = cost[current];
            int allowed = steps[current];
            for (int k = 0; allowed != 0; k++, allowed >>= 1)
            {
                if ((allowed & 1) == 0) continue;
                int next = current + stepOffset[k];
                if (closed[next] == generation) continue;
                float step = k is 0 or 2 or 5 or 7 ? 1.41421356f : 1f;
                if (avoid[next]) step += AvoidCost;
                float g = here + step;
                if (seen[next] == generation && g >= cost[next]) continue;
                seen[next] = generation;
                cost[next] = g;
                parent[next] = current;
                if (heapCount >= heap.Length) return false;
                Push(next, g + Heuristic(cx + StepX[k], cz + StepZ[k], goalX, goalZ));
            }
        }
        return false;
    }

    /// <summary>String pulling: from each corner, the farthest later cell in straight view becomes the next corner.</summary>
    private void Smooth(int start, int length, Vector3 goal, bool goalReachable)
    {
        var from = Center(start);
        bool fromAvoided = avoid[start];
        int i = 0;
        while (i < length)
        {
            int best = i;
            for (int j = length - 1; j > i; j--)
            {
                if (Clear(from, Center(cellPath[j]), fromAvoided || avoid[cellPath[j]])) { best = j; break; }
            }
            var corner = Center(cellPath[best]);
            if (best < length - 1) Corners.Add(corner);
            from = corner;
            fromAvoided = avoid[cellPath[best]];
            i = best + 1;
        }
        Corners.Add(goalReachable ? goal : (length > 0 ? Center(cellPath[length - 1]) : goal));
    }

    /// <summary>True when the straight line stays on walkable cells (and off avoided ones unless allowed).</summary>
    private bool Clear(Vector3 a, Vector3 b, bool allowAvoided)
    {
        float distance = Vector3.Distance(a, b);
        int steps = Math.Max(1, (int)MathF.Ceiling(distance / (cell * 0.35f)));
        for (int s = 1; s < steps; s++)
        {
            int c = CellOf(Vector3.Lerp(a, b, (float)s / steps));
            if (c < 0 || !walkable[c]) return false;
            if (avoid[c] && !allowAvoided) return false;
        }
        return true;
    }

    private int NearestOpen(int c, Vector3 point)
    {
        if (c >= 0 && walkable[c]) return c;
        int px = (int)MathF.Floor((point.X - min.X) / cell), pz = (int)MathF.Floor((point.Z - min.Y) / cell);
        for (int r = 1; r < Math.Max(width, height); r++)
        {
            int best = -1;
            float bestDistance = float.MaxValue;
            for (int z = pz - r; z <= pz + r; z++)
                for (int x = px - r; x <= px + r; x++)
                {
                    if (x < 0 || z < 0 || x >= width || z >= height) continue;
                    if (Math.Abs(x - px) != r && Math.Abs(z - pz) != r) continue;
                    int n = z * width + x;
                    if (!walkable[n]) continue;
                    float d = Vector3.DistanceSquared(Center(n), Flat(point));
                    if (d < bestDistance) { bestDistance = d; best = n; }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    private int CellOf(Vector3 p)
    {
        int x = (int)MathF.Floor((p.X - min.X) / cell), z = (int)MathF.Floor((p.Z - min.Y) / cell);
        if (x < 0 || z < 0 || x >= width || z >= height) return -1;
        return z * width + x;
    }

    private Vector3 Center(int c) => new(min.X + (c % width + 0.5f) * cell, 0f, min.Y + (c / width + 0.5f) * cell);

    private static float Heuristic(int x, int z, int goalX, int goalZ)
    {
        float dx = MathF.Abs(x - goalX), dz = MathF.Abs(z - goalZ);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    // A binary heap of cells by key; entries move along a hole instead of being swapped, which puts every
    // entry where swapping would.
    private void Push(int c, float key)
    {
        int i = heapCount++;
        while (i > 0)
        {
            int up = (i - 1) / 2;
            if (heapKey[up] <= key) break;
            heap[i] = heap[up];
            heapKey[i] = heapKey[up];
            i = up;
        }
        heap[i] = c;
        heapKey[i] = key;
    }

    private int Pop()
    {
        int top = heap[0];
        heapCount--;
        int moving = heap[heapCount];
        float key = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, smallest = i;
            float smallestKey = key;
            if (l < heapCount && heapKey[l] < smallestKey) { smallest = l; smallestKey = heapKey[l]; }
            if (r < heapCount && heapKey[r] < smallestKey) smallest = r;
            if (smallest == i) break;
            heap[i] = heap[smallest];
            heapKey[i] = heapKey[smallest];
            i = smallest;
        }
        heap[i] = moving;
        heapKey[i] = key;
        return top;
    }
}
