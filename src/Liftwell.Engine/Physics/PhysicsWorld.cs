using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

// CONTRACT (engine runtime): the physics helper fills in the behaviour; keep these public members.

/// <summary>A ray cast result.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance);

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers { Collide, Ignore }

/// <summary>
/// The physics of one world: the layer table and collision matrix, the trigger pass of step 3, and
/// overlap and ray queries. Colliders register themselves when enabled.
/// </summary>
public sealed class PhysicsWorld
{
    internal PhysicsWorld(World world)
    {
        World = world;
        Layers = new LayerTable();
    }

    public World World { get; }

    /// <summary>Layer names and which layers raise trigger events and block each other.</summary>
    public LayerTable Layers { get; }

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that overlap the
    /// sphere, in a stable order (creation order), and returns how many were written (at most the array's length).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
        => throw new NotImplementedException();

    /// <summary>The first collider on <paramref name="layerMask"/> hit by the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
        => throw new NotImplementedException();

    /// <summary>Step 3: brings overlaps up to date and delivers trigger exits, then enters.</summary>
    internal void Step() { }
}
