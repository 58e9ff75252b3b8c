/*
 * Turns the world's colliders into blocked cells of a navigation grid. Bake resets the grid,
 * gathers the colliders, and takes each one that passes the layer and state filter through
 * footprint building, a height check and rasterizing, then finishes the grid. Outlines are flat: a
 * Vector2's Y holds world Z. The geometry helpers treat one point as a dot, two as a segment and
 * three or more as a convex polygon. One footprint object is shared, so a collider must be
 * rasterized before the next is built.
 */
using System.Numerics;
using Liftwell.Engine.Physics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Navigation;

/// <summary>
/// Bakes the walkable floor: every enabled, solid, static collider on the obstacle layers whose height
/// range reaches between the step height and the agent height blocks the cells within the agent radius
/// of its footprint. Buffers are reused from bake to bake.
/// </summary>
internal sealed class FloorBaker
{
    private readonly List<Collider> colliders = new();
    private readonly ObstacleFootprint footprint = new();

    /// <summary>Number of colliders baked as obstacles by the last bake.</summary>
    public int ObstacleCount { get; private set; }

    /// <summary>
    /// Order matters: the grid is reset before any cell is blocked and finished after the last.
    /// ObstacleCount also includes obstacles whose outline ends up blocking no cell.
    /// </summary>
    public void Bake(World world, NavGrid grid, NavBakeSettings settings)
    {
        grid.Reset(settings.Min, settings.Max, settings.CellSize);
        colliders.Clear();
        world.FindAll(colliders);
        int obstacles = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!IsObstacle(c, settings)) continue;
            if (!TryBuildFootprint(world, c)) continue;
            // Touching a limit does not block: with step height 0.3 and agent height 1.8, a top at
            // 0.3 is stepped over and a bottom at 1.8 is walked under.
            if (footprint.Top <= settings.StepHeight || footprint.Bottom >= settings.AgentHeight) continue;
            Rasterize(grid, footprint, footprint.Rounding + settings.AgentRadius);
            obstacles++;
        }
        // Emptied again so that the reused list does not keep colliders alive until the next bake.
        colliders.Clear();
        ObstacleCount = obstacles;
        grid.Finish();
    }

    /// <summary>
    /// The cast turns a negative layer into a huge number, so one comparison checks both ends.
    /// Without it the shift would wrap, and layer 32 would test the bit of layer 0.
    /// </summary>
    private static bool IsObstacle(Collider c, NavBakeSettings settings) =>
        c.IsStatic && !c.IsTrigger && c.IsActiveAndEnabled && (uint)c.Layer < 32 && (settings.ObstacleLayerMask & (1 << c.Layer)) != 0 && !c.IsLeaving();

    /// <summary>
    /// A collider that cannot be read is logged and skipped, so one bad shape does not stop the
    /// bake.
    /// </summary>
    private bool TryBuildFootprint(World world, Collider c)
    {
        try
        {
            footprint.Build(c);
        }
        catch (Exception e)
        {
            world.Log.Error($"Navigation bake: cannot read the shape of {c.GetType().Name} on '{c.Name}', left out: {e.Message}", e);
            return false;
        }
        // NaN fails both comparisons of the height check in Bake, so it has to be caught here.
        if (footprint.IsFinite()) return true;
        world.Log.Error($"Navigation bake: {c.GetType().Name} on '{c.Name}' has a position, rotation, scale or size that is not finite; left out.");
        return false;
    }

    /// <summary>Blocks every cell whose square comes closer than <paramref name="grow"/> to the outline (or overlaps it).</summary>
    private static void Rasterize(NavGrid grid, ObstacleFootprint f, float grow)
    {
        var pts = f.Points;
        int n = f.PointCount;
        float minX = pts[0].X, maxX = pts[0].X, minZ = pts[0].Y, maxZ = pts[0].Y;
        for (int i = 1; i < n; i++)
        {
            minX = MathF.Min(minX, pts[i].X); maxX = MathF.Max(maxX, pts[i].X);
            minZ = MathF.Min(minZ, pts[i].Y); maxZ = MathF.Max(maxZ, pts[i].Y);
        }
        // Clamped to the grid; where the start passes the end, the loops do not run.
        int x0 = Math.Max(0, grid.CellX(minX - grow)), x1 = Math.Min(grid.Width - 1, grid.CellX(maxX + grow));
        int z0 = Math.Max(0, grid.CellZ(minZ - grow)), z1 = Math.Min(grid.Height - 1, grid.CellZ(maxZ + grow));
        float cs = grid.CellSize, grow2 = grow * grow, halfDiagonal = cs * 0.70711f;
        for (int cz = z0; cz <= z1; cz++)
        {
            float rz0 = grid.Origin.Y + cz * cs;
            for (int cx = x0; cx <= x1; cx++)
            {
                // A cell blocked by an earlier obstacle needs no second test.
                if (!grid.IsWalkable(cx, cz)) continue;
                float rx0 = grid.Origin.X + cx * cs;
                // The centre's distance settles most cells: every point of the cell lies within half a
                // diagonal of it. Only cells near the margin's edge need the exact square test.
                float d = PointDistance(new Vector2(rx0 + cs * 0.5f, rz0 + cs * 0.5f), pts, n);
                // With cells of 0.2 and a margin of 0.35, half a diagonal is about 0.141: a centre
                // 0.492 away leaves the cell free, one under 0.208 blocks it, and those between go
                // to the exact test.
                if (d - halfDiagonal >= grow) continue;
                // Overlap is asked before distance, because the distance test measures to edges
                // and would find a gap for a cell deep inside a large polygon.
                if (d + halfDiagonal < grow
                    || RectOverlaps(rx0, rz0, rx0 + cs, rz0 + cs, pts, n)
                    || RectDistanceSquared(rx0, rz0, rx0 + cs, rz0 + cs, pts, n) < grow2)
                    grid.Block(cx, cz);
            }
        }
    }

    /// <summary>Distance from a point to the outline (0 inside a polygon outline).</summary>
    private static float PointDistance(Vector2 p, Vector2[] pts, int n)
    {
        if (n == 1) return Vector2.Distance(p, pts[0]);
        if (n == 2) return MathF.Sqrt(PointSegmentDistanceSquared(p, pts[0], pts[1]));
        bool inside = true;
        float best = float.PositiveInfinity;
        for (int e = 0; e < n; e++)
        {
            var a = pts[e];
            var b = pts[e + 1 == n ? 0 : e + 1];
            // A negative cross product puts the point to the right of the edge. The inside test
            // therefore needs a convex outline running counterclockwise in (X, Y); a point on an
            // edge counts as inside.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0f) inside = false;
            best = MathF.Min(best, PointSegmentDistanceSquared(p, a, b));
        }
        return inside ? 0f : MathF.Sqrt(best);
    }

    /// <summary>True when the outline reaches into the open rectangle (touching its border does not count).</summary>
    internal static bool RectOverlaps(float minX, float minZ, float maxX, float maxZ, Vector2[] pts, int n)
    {
        float pMinX = float.PositiveInfinity, pMaxX = float.NegativeInfinity, pMinZ = float.PositiveInfinity, pMaxZ = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            pMinX = MathF.Min(pMinX, pts[i].X); pMaxX = MathF.Max(pMaxX, pts[i].X);
            pMinZ = MathF.Min(pMinZ, pts[i].Y); pMaxZ = MathF.Max(pMaxZ, pts[i].Y);
        }
        // The x and z axes are tried first; for a single point they decide alone.
        if (pMaxX <= minX || pMinX >= maxX || pMaxZ <= minZ || pMinZ >= maxZ) return false;
        int edges = n == 2 ? 1 : n >= 3 ? n : 0;
        for (int e = 0; e < edges; e++)
        {
            var a = pts[e];
            var b = pts[e + 1 == n ? 0 : e + 1];
            // Left unnormalized, since both shapes are projected on the same vector and only
            // compared.
            var normal = new Vector2(a.Y - b.Y, b.X - a.X);
            float polyMin = float.PositiveInfinity, polyMax = float.NegativeInfinity;
            for (int i = 0; i < n; i++)
            {
                float d = Vector2.Dot(pts[i], normal);
                polyMin = MathF.Min(polyMin, d); polyMax = MathF.Max(polyMax, d);
            }
            float r0 = normal.X * minX + normal.Y * minZ, r1 = normal.X * maxX + normal.Y * minZ;
            float r2 = normal.X * minX + normal.Y * maxZ, r3 = normal.X * maxX + normal.Y * maxZ;
            float rectMin = MathF.Min(MathF.Min(r0, r1), MathF.Min(r2, r3));
            float rectMax = MathF.Max(MathF.Max(r0, r1), MathF.Max(r2, r3));
            // Both ends of a segment project to one value on its own normal, so that value must
            // fall strictly between the rectangle's extremes.
            if (n == 2 ? polyMin <= rectMin || polyMin >= rectMax : polyMax <= rectMin || polyMin >= rectMax) return false;
        }
        return true;
    }

    /// <summary>Squared distance between the rectangle and the outline, for shapes that do not overlap.</summary>
    internal static float RectDistanceSquared(float minX, float minZ, float maxX, float maxZ, Vector2[] pts, int n)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            // The gap along one axis, 0 between the sides: for sides 0 and 1, a point at 1.5 gives
            // 0.5.
            float dx = MathF.Max(MathF.Max(minX - pts[i].X, 0f), pts[i].X - maxX);
            float dz = MathF.Max(MathF.Max(minZ - pts[i].Y, 0f), pts[i].Y - maxZ);
            best = MathF.Min(best, dx * dx + dz * dz);
        }
        int edges = n == 2 ? 1 : n >= 3 ? n : 0;
        // Between separate convex shapes the shortest gap touches a corner of one of them, so
        // outline points against the rectangle and rectangle corners against the edges cover it.
        for (int e = 0; e < edges; e++)
        {
            var a = pts[e];
            var b = pts[e + 1 == n ? 0 : e + 1];
            best = MathF.Min(best, PointSegmentDistanceSquared(new Vector2(minX, minZ), a, b));
            best = MathF.Min(best, PointSegmentDistanceSquared(new Vector2(maxX, minZ), a, b));
            best = MathF.Min(best, PointSegmentDistanceSquared(new Vector2(minX, maxZ), a, b));
            best = MathF.Min(best, PointSegmentDistanceSquared(new Vector2(maxX, maxZ), a, b));
        }
        return best;
    }

    /// <summary>
    /// Clamping keeps the nearest point on the segment: for (3,1) against (0,0) to (2,0), t is 1.5,
    /// cut to 1, giving 2. A segment of no length is measured from a, avoiding a division by zero.
    /// </summary>
    private static float PointSegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
