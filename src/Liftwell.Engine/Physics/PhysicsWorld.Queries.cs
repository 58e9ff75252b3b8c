using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

// Overlap and ray queries. The layer (kept current by the object's layer setter) and the trigger flag are
// those at the time of the query (a game may move an object to another layer in the same frame to hide it
// from later queries); the shapes are the synced ones (see the class docs).
public sealed partial class PhysicsWorld
{
    private struct QueryHit : IComparable<QueryHit>
    {
        public long Order;
        public Collider Collider;

        public readonly int CompareTo(QueryHit other) => Order.CompareTo(other.Order);
    }

    private QueryHit[] hits = new QueryHit[64];
    private int hitCount;

    /// <summary>
    /// Fills <paramref name="results"/> with the colliders on <paramref name="layerMask"/> that overlap the
    /// sphere, in a stable order (creation order), and returns how many were written (at most the array's length).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsFinite(center)) throw new ArgumentException($"OverlapSphere: the centre {center} is not finite.", nameof(center));
        if (!(radius >= 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "OverlapSphere: the radius must be zero or a positive number.");
        SyncFresh();

        var box = new Bounds(center - new Vector3(radius), center + new Vector3(radius));
        if (!MaskBounds(layerMask, out var near) || !near.Intersects(box)) return 0;
        int mark = NextStamp();
        hitCount = 0;
        if (grid.RangeOf(box, out var r) && r.Count <= Math.Max(64, ColliderCount))
        {
            for (int x = r.MinX; x <= r.MaxX; x++)
            for (int y = r.MinY; y <= r.MaxY; y++)
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                var cell = grid.Cell(x, y, z);
                for (int i = 0; i < cell.Length; i++) TestSphere(cell[i], mark, box, center, radius, layerMask, triggers);
            }
            var big = grid.Oversized;
            for (int i = 0; i < big.Length; i++) TestSphere(big[i], mark, box, center, radius, layerMask, triggers);
        }
        else
        {
            // A sphere wider than the scene: looking at every collider is cheaper than at every cell.
            for (int slot = 0; slot < slotCount; slot++) TestSphere(slot, mark, box, center, radius, layerMask, triggers);
        }

        var found = hits.AsSpan(0, hitCount);
        found.Sort(); // by creation order; a comparer here would allocate on every call
        int n = Math.Min(hitCount, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i].Collider;
        found.Clear();
        hitCount = 0;
        return n;
    }

    private void TestSphere(int slot, int mark, in Bounds box, Vector3 center, float radius, int layerMask, QueryTriggers triggers)
    {
        ref var hot = ref broad[slot];
        if (hot.Stamp == mark) return;
        hot.Stamp = mark;
        if ((hot.Flags & BroadFlags.Searchable) == 0 || !InMask(hot.Layer, layerMask) || !hot.Bounds.Intersects(box)) return;
        ref var e = ref entries[slot];
        if (!Accepts(e, triggers)) return;
        if (!ShapeGeometry.OverlapsSphere(e.Shape, center, radius)) return;
        if (hitCount == hits.Length) Array.Resize(ref hits, hits.Length * 2);
        hits[hitCount++] = new QueryHit { Order = e.CreationIndex, Collider = e.Collider! };
    }

    /// <summary>The first collider on <paramref name="layerMask"/> hit by the ray within <paramref name="maxDistance"/>.</summary>
    /// <remarks>A ray that starts inside a collider does not report that collider. The distance is measured
    /// along the normalised direction; the normal is the surface's outward normal at the hit point.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, QueryTriggers triggers = QueryTriggers.Collide)
    {
        if (!IsFinite(origin)) throw new ArgumentException($"Raycast: the origin {origin} is not finite.", nameof(origin));
        if (!IsFinite(direction) || direction == Vector3.Zero) throw new ArgumentException($"Raycast: the direction {direction} has no length or is not finite.", nameof(direction));
        if (!(maxDistance >= 0f)) throw new ArgumentOutOfRangeException(nameof(maxDistance), maxDistance, "Raycast: the distance must be zero or positive.");
        var unit = Rotations.UnitDirection(direction);
        SyncFresh();
        if (!MaskBounds(layerMask, out var near) || !ShapeRaycast.ClipToBounds(near, origin, unit, maxDistance, out _, out _))
        {
            hit = default;
            return false;
        }

        var ray = new RayState { Origin = origin, Direction = unit, Best = maxDistance, Mask = layerMask, Triggers = triggers, Mark = NextStamp() };
        var big = grid.Oversized;
        for (int i = 0; i < big.Length; i++) TestRay(big[i], ref ray);
        if (hasGridBounds && ShapeRaycast.ClipToBounds(gridBounds, ray.Origin, ray.Direction, maxDistance, out float t0, out float t1))
            WalkCells(ref ray, t0, t1);

        if (ray.Found is null)
        {
            hit = default;
            return false;
        }
        hit = new RaycastHit(ray.Found, origin + ray.Direction * ray.Best, ray.Normal, ray.Best);
        return true;
    }

    private struct RayState
    {
        public Vector3 Origin, Direction;
        public float Best;
        public Vector3 Normal;
        public Collider? Found;
        public long FoundOrder;
        public int Mask;
        public QueryTriggers Triggers;
        public int Mark;
    }

    /// <summary>
    /// Visits the grid cells along the ray in order, stopping once the best hit lies before the next cell. A
    /// hit exactly where the next cell begins (at full reach, or a tie broken by creation order) is still
    /// looked for there.
    /// </summary>
    private void WalkCells(ref RayState ray, float tStart, float tEnd)
    {
        var d = ray.Direction;
        grid.CellOf(ray.Origin + d * tStart, out int x, out int y, out int z);
        int stepX = Math.Sign(d.X), stepY = Math.Sign(d.Y), stepZ = Math.Sign(d.Z);
        var corner = grid.CellCorner(x + (stepX > 0 ? 1 : 0), y + (stepY > 0 ? 1 : 0), z + (stepZ > 0 ? 1 : 0));
        float nextX = stepX != 0 ? (corner.X - ray.Origin.X) / d.X : float.PositiveInfinity;
        float nextY = stepY != 0 ? (corner.Y - ray.Origin.Y) / d.Y : float.PositiveInfinity;
        float nextZ = stepZ != 0 ? (corner.Z - ray.Origin.Z) / d.Z : float.PositiveInfinity;
        float deltaX = stepX != 0 ? grid.CellWidth / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaY = stepY != 0 ? grid.CellHeight / MathF.Abs(d.Y) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? grid.CellWidth / MathF.Abs(d.Z) : float.PositiveInfinity;

        while (true)
        {
            var cell = grid.Cell(x, y, z);
            for (int i = 0; i < cell.Length; i++) TestRay(cell[i], ref ray);
            float exit = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (ray.Best < exit || exit > tEnd) return;
            if (nextX <= nextY && nextX <= nextZ) { x += stepX; nextX += deltaX; }
            else if (nextY <= nextZ) { y += stepY; nextY += deltaY; }
            else { z += stepZ; nextZ += deltaZ; }
        }
    }

    private void TestRay(int slot, ref RayState ray)
    {
        ref var hot = ref broad[slot];
        if (hot.Stamp == ray.Mark) return;
        hot.Stamp = ray.Mark;
        if ((hot.Flags & BroadFlags.Searchable) == 0 || !InMask(hot.Layer, ray.Mask)) return;
        if (!ShapeRaycast.ClipToBounds(hot.Bounds, ray.Origin, ray.Direction, ray.Best, out _, out _)) return;
        ref var e = ref entries[slot];
        if (!Accepts(e, ray.Triggers)) return;
        if (!ShapeRaycast.Raycast(e.Shape, ray.Origin, ray.Direction, ray.Best, out float t, out var normal)) return;
        if (ray.Found is not null && (t > ray.Best || (t == ray.Best && e.CreationIndex > ray.FoundOrder))) return;
        ray.Best = t;
        ray.Normal = normal;
        ray.Found = e.Collider;
        ray.FoundOrder = e.CreationIndex;
    }

    private static bool InMask(short layer, int layerMask) => layer >= 0 && (layerMask & (1 << layer)) != 0;

    private static bool Accepts(in ColliderEntry e, QueryTriggers triggers) =>
        triggers == QueryTriggers.Collide || !e.Collider!.IsTrigger;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
