using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Navigation;

// CONTRACT (engine runtime): the navigation helper fills in the behaviour; keep these public members.

/// <summary>Settings of a navigation bake.</summary>
public sealed class NavBakeSettings
{
    /// <summary>The walkable area's corners on the floor (x–z).</summary>
    public Vector2 Min = new(-50, -50);
    public Vector2 Max = new(50, 50);
    /// <summary>Grid cell size in metres.</summary>
    public float CellSize = 0.25f;
    /// <summary>Radius of the agents: obstacles are grown by it.</summary>
    public float AgentRadius = 0.35f;
    /// <summary>Only solid static colliders on these layers are obstacles.</summary>
    public int ObstacleLayerMask = ~0;
}

/// <summary>
/// The walkable floor of one world, baked from the solid static colliders, with A* path finding and
/// path smoothing, and the agents that walk it (moved at step 9).
/// </summary>
public sealed class NavigationWorld
{
    internal NavigationWorld(World world) => World = world;

    public World World { get; }

    /// <summary>True once <see cref="Bake"/> has run.</summary>
    public bool IsBaked { get; private set; }

    /// <summary>Number of paths planned so far (tests read it to prove paths are not re-planned needlessly).</summary>
    public int PathsPlanned { get; private set; }

    /// <summary>Bakes the walkable floor from the solid static colliders of the scene.</summary>
    public void Bake(NavBakeSettings settings) => throw new NotImplementedException();

    /// <summary>Plans a smoothed path (corners, start excluded, end included) into <paramref name="path"/>. False when nothing of the goal's region is reachable.</summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> path) => throw new NotImplementedException();

    /// <summary>The walkable point nearest to <paramref name="point"/>.</summary>
    public Vector3 NearestWalkable(Vector3 point) => throw new NotImplementedException();

    public bool IsWalkable(Vector3 point) => throw new NotImplementedException();

    /// <summary>Step 9: moves the agents.</summary>
    internal void Step() { }
}
