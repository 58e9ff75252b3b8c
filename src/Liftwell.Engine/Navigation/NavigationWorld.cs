using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Navigation;

/// <summary>Settings of a navigation bake.</summary>
public sealed class NavBakeSettings
{
    /// <summary>The walkable area's corners on the floor (x–z), rounded up to whole cells.</summary>
    public Vector2 Min = new(-50, -50);
    public Vector2 Max = new(50, 50);
    /// <summary>Grid cell size in metres.</summary>
    public float CellSize = 0.25f;
    /// <summary>Radius of the agents: obstacles are grown by it.</summary>
    public float AgentRadius = 0.35f;
    /// <summary>Only solid static colliders on these layers are obstacles.</summary>
    public int ObstacleLayerMask = ~0;
    /// <summary>Colliders whose top is at or below this height are walked over (floor slabs, mats).</summary>
    public float StepHeight = 0.2f;
    /// <summary>Colliders whose bottom is at or above this height are walked under (shelves, lamps).</summary>
    public float AgentHeight = 1.8f;

    public NavBakeSettings Clone() => (NavBakeSettings)MemberwiseClone();

    internal void Validate()
    {
        if (!float.IsFinite(Min.X) || !float.IsFinite(Min.Y) || !float.IsFinite(Max.X) || !float.IsFinite(Max.Y) || Max.X <= Min.X || Max.Y <= Min.Y)
            throw new ArgumentException($"NavBakeSettings: the area from {Min} to {Max} is empty or not finite; Max must be greater than Min on both axes.");
        if (!(CellSize > 0f) || !float.IsFinite(CellSize))
            throw new ArgumentException($"NavBakeSettings: CellSize must be a positive number of metres (was {CellSize}).");
        if (!(AgentRadius >= 0f) || !float.IsFinite(AgentRadius))
            throw new ArgumentException($"NavBakeSettings: AgentRadius must be zero or positive (was {AgentRadius}).");
        if (!float.IsFinite(StepHeight) || !float.IsFinite(AgentHeight) || AgentHeight <= StepHeight)
            throw new ArgumentException($"NavBakeSettings: AgentHeight ({AgentHeight}) must be above StepHeight ({StepHeight}).");
        double cells = Math.Ceiling((Max.X - Min.X) / CellSize) * Math.Ceiling((Max.Y - Min.Y) / CellSize);
        if (cells > MaxCells)
            throw new ArgumentException($"NavBakeSettings: an area of {Max.X - Min.X} x {Max.Y - Min.Y} m at cells of {CellSize} m needs {cells:0} cells, more than the {MaxCells} allowed; use larger cells or a smaller area.");
    }

    // Path costs are whole numbers (1000 a cell); this keeps even a path through every cell inside an int.
    internal const int MaxCells = 1_000_000;
}

/// <summary>
/// The walkable floor of one world, baked from the solid static colliders, with A* path finding and
/// path smoothing, and the agents that walk it (moved at step 9).
/// <para>Rebaking: <see cref="Bake"/> may run again at any time (a bought room adds walls and furniture);
/// <see cref="Rebake"/> repeats the last bake reusing its buffers, and <see cref="RequestRebake"/> folds
/// any number of requests in one frame into a single rebake at the next navigation step. After a bake the
/// agents keep their destinations: a path that is still clear on the new floor is kept, a path that
/// is now blocked, or that led only to the nearest reachable point, is planned again at the next step.</para>
/// </summary>
public sealed class NavigationWorld
{
    private readonly NavGrid grid = new();
    private readonly FloorBaker baker = new();
    private readonly GridPathfinder pathfinder = new();
    // Made at the first bake: a world that never walks anything does not pay for it.
    private PathCache? cache;
    private PlanCache? plans;
    private readonly List<NavAgent> agents = new();
    private NavBakeSettings? settings;
    private bool rebakeRequested;

    internal NavigationWorld(World world) => World = world;

    public World World { get; }

    /// <summary>True once <see cref="Bake"/> has run.</summary>
    public bool IsBaked { get; private set; }

    /// <summary>Number of paths planned so far (tests read it to prove paths are not re-planned needlessly).</summary>
    public int PathsPlanned { get; private set; }

    /// <summary>How many of the planned paths needed an A* search (the others came from the path cache).</summary>
    public int PathSearches { get; private set; }

    /// <summary>Bumped by every bake; agents compare it to notice a new floor.</summary>
    public int BakeVersion { get; private set; }

    /// <summary>A copy of the settings of the last bake, or null before the first.</summary>
    public NavBakeSettings? Settings => settings?.Clone();

    /// <summary>The agent radius of the last bake; NaN before the first.</summary>
    internal float BakedAgentRadius => settings?.AgentRadius ?? float.NaN;

    /// <summary>Colliders baked as obstacles by the last bake.</summary>
    public int ObstacleCount => baker.ObstacleCount;

    /// <summary>The baked grid (for tests of the grid's own queries).</summary>
    internal NavGrid Grid => grid;

    /// <summary>Agents enabled in the scene.</summary>
    public int AgentCount => agents.Count;

    /// <summary>
    /// A destination set again within this distance (metres, on the floor) of the one an agent's path was
    /// planned for changes nothing. Farther, but inside the same cell or within half a metre, only the
    /// path's last leg is moved (when the straight line to the new point is clear).
    /// </summary>
    public float DestinationTolerance { get; set; } = 0.1f;

    /// <summary>Bakes the walkable floor from the solid static colliders of the scene.</summary>
    public void Bake(NavBakeSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        this.settings = settings.Clone();
        BakeNow();
    }

    /// <summary>Bakes again with the settings of the last bake (after obstacles were added, moved or removed).</summary>
    public void Rebake()
    {
        if (settings is null) throw new InvalidOperationException("NavigationWorld.Rebake: the floor has never been baked; call Bake with settings first.");
        BakeNow();
    }

    /// <summary>Asks for a rebake at the next navigation step; several requests in a frame cost one bake.</summary>
    public void RequestRebake()
    {
        if (settings is null) throw new InvalidOperationException("NavigationWorld.RequestRebake: the floor has never been baked; call Bake with settings first.");
        rebakeRequested = true;
    }

    private void BakeNow()
    {
        rebakeRequested = false;
        baker.Bake(World, grid, settings!);
        pathfinder.Prepare(grid);
        cache ??= new PathCache(capacity: 512, arenaCells: 128 * 1024);
        cache.Clear();
        plans ??= new PlanCache();
        plans.Clear();
        BakeVersion++;
        IsBaked = true;
    }

    /// <summary>
    /// Plans a smoothed path (corners, start excluded, end included) into <paramref name="path"/>. A goal
    /// that is blocked or cut off gives the path to the nearest point that can be reached. False (and an
    /// empty path) only when nothing can be planned: the floor is not baked or has no walkable cell. A point
    /// that is not finite is refused with an error.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path) => FindPath(from, to, path, out _);

    /// <inheritdoc cref="FindPath(Vector3, Vector3, List{Vector3})"/>
    /// <param name="reachesGoal">True when the path ends at <paramref name="to"/> itself, false when it ends at the nearest reachable point.</param>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path, out bool reachesGoal)
    {
        ArgumentNullException.ThrowIfNull(path);
        RequireFinite(from, nameof(FindPath), "start");
        RequireFinite(to, nameof(FindPath), "goal");
        path.Clear();
        bool ok = Plan(from, to, path, out bool partial);
        reachesGoal = ok && !partial;
        return ok;
    }

    /// <summary>The walkable point nearest to <paramref name="point"/>, at height 0.</summary>
    public Vector3 NearestWalkable(Vector3 point)
    {
        RequireFinite(point, nameof(NearestWalkable), "point");
        RequireBaked(nameof(NearestWalkable));
        if (!TryNearestWalkable(point, out var nearest))
            throw new InvalidOperationException("NavigationWorld.NearestWalkable: the baked floor has no walkable cell.");
        return nearest;
    }

    public bool IsWalkable(Vector3 point)
    {
        if (!IsBaked) return false;
        int cell = grid.CellOf(Flat(point));
        return cell >= 0 && grid.IsWalkable(cell);
    }

    /// <summary>True when a straight walk between the two floor points stays on walkable cells.</summary>
    public bool CanWalkStraight(Vector3 from, Vector3 to) => IsBaked && grid.SegmentClear(Flat(from), Flat(to));

    internal bool TryNearestWalkable(Vector3 point, out Vector3 nearest)
    {
        var p = Flat(point);
        int cell = grid.CellOf(p);
        if (cell >= 0 && grid.IsWalkable(cell)) { nearest = new Vector3(p.X, 0f, p.Y); return true; }
        cell = grid.NearestWalkableCell(p, -1, out var q);
        nearest = new Vector3(q.X, 0f, q.Y);
        return cell >= 0;
    }

    /// <summary>The cell of a floor point, or -1 outside the baked area (or before a bake).</summary>
    internal int CellOf(Vector3 point) => IsBaked ? grid.CellOf(Flat(point)) : -1;

    internal bool SegmentClear(Vector3 from, Vector3 to) => IsBaked && grid.SegmentClear(Flat(from), Flat(to));

    /// <summary>
    /// Appends the corners of a path from <paramref name="from"/> to <paramref name="to"/> (or to the nearest
    /// reachable point, then <paramref name="partial"/> is true). A start off the floor (inside an obstacle's
    /// margin or outside the area) first leads to the nearest walkable point.
    /// </summary>
    internal bool Plan(Vector3 from, Vector3 to, List<Vector3> corners, out bool partial)
    {
        partial = true;
        if (!IsBaked || grid.WalkableCount == 0) return false;
        var start = Flat(from);
        var goal = Flat(to);
        var kept = plans!; // made by the bake that IsBaked vouches for
        if (kept.TryGet(start, goal, corners, out partial))
        {
            PathsPlanned++;
            return true;
        }
        int first = corners.Count;
        if (!PlanAnew(start, goal, corners, out partial)) return false;
        kept.Store(start, goal, corners, first, partial);
        return true;
    }

    /// <summary>The plan itself: off the floor to the nearest walkable point, the cell path (from the path cache or a search), smoothed.</summary>
    private bool PlanAnew(Vector2 start, Vector2 goal, List<Vector3> corners, out bool partial)
    {
        partial = true;
        int startCell = grid.CellOf(start);
        if (startCell < 0 || !grid.IsWalkable(startCell))
        {
            startCell = grid.NearestWalkableCell(start, -1, out start);
            if (startCell < 0) return false;
            corners.Add(new Vector3(start.X, 0f, start.Y));
        }
        int region = grid.RegionOf(startCell);
        int goalCell = grid.CellOf(goal);
        if (goalCell >= 0 && grid.IsWalkable(goalCell) && grid.RegionOf(goalCell) == region) partial = false;
        else goalCell = grid.NearestWalkableCell(goal, region, out goal);

        PathsPlanned++;
        var paths = cache!; // made by the bake that IsBaked vouches for
        if (!paths.TryGet(startCell, goalCell, out var cells))
        {
            PathSearches++;
            if (!pathfinder.Search(startCell, goalCell))
            {
                // Cannot happen for cells of one region; fail loudly rather than walk through walls.
                World.Log.ErrorOnce("nav-search-failed", $"Navigation: no path between cells {startCell} and {goalCell} of the same region.");
                corners.Clear();
                return false;
            }
            cells = pathfinder.LastPath;
            paths.Store(startCell, goalCell, cells);
        }
        PathSmoother.Smooth(grid, start, cells, goal, corners);
        return true;
    }

    internal void Register(NavAgent agent)
    {
        if (!agents.Contains(agent)) agents.Add(agent);
    }

    internal void Unregister(NavAgent agent) => agents.Remove(agent);

    /// <summary>Step 9: carries out a requested rebake, then moves the agents in the order they were enabled.</summary>
    internal void Step()
    {
        if (rebakeRequested) BakeNow();
        float dt = World.Time.DeltaTime;
        for (int i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            try { agent.Tick(dt); }
            catch (Exception e) { World.Log.Exception(e, $"NavAgent on '{agent.Name}'"); }
        }
    }

    private static void RequireFinite(Vector3 p, string what, string role)
    {
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            throw new ArgumentException($"NavigationWorld.{what}: the {role} {p} is not a finite point.", role);
    }

    private void RequireBaked(string what)
    {
        if (!IsBaked) throw new InvalidOperationException($"NavigationWorld.{what}: the floor has not been baked yet; call Bake first.");
    }

    internal static Vector2 Flat(Vector3 p) => new(p.X, p.Z);
}
