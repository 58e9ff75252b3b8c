using System.Numerics;

namespace Liftwell.Engine.Physics;

// Character controller motion: sweep, stop, slide.
public sealed partial class PhysicsWorld
{
    /// <summary>At most this many contacts per move; what is left after them is dropped.</summary>
    private const int MaxSlides = 8;
    private const int MaxPushOuts = 4;
    private const float MinSkin = 0.001f;
    /// <summary>Contacts whose normal leans more than this towards up (or down) count as below (or above).</summary>
    private const float FloorNormal = 0.7f;

    private int[] obstacles = new int[32];
    private int obstacleCount;

    /// <summary>Moves a registered controller by <paramref name="displacement"/>; see <see cref="CharacterController.Move"/>.</summary>
    internal CollisionFlags MoveController(CharacterController controller, Vector3 displacement, out Vector3 end)
    {
        SyncFresh(); // as for queries: a wall switched on since the last pass blocks where it stands now
        var transform = controller.Transform;
        var pos = transform.Position;
        WorldShape.Pose(transform, controller.Center, out var center, out _, out var scale);
        controller.CapsuleSize(scale, out float radius, out float half);
        // The capsule's axis relative to the object's position; it only translates during a move.
        var low = center - pos - Vector3.UnitY * half;
        var high = center - pos + Vector3.UnitY * half;
        float skin = MathF.Max(controller.SkinWidth, MinSkin);

        float reach = displacement.Length() + radius + skin + 0.01f;
        var near = new Bounds(Vector3.Min(pos + low, pos + high) - new Vector3(reach), Vector3.Max(pos + low, pos + high) + new Vector3(reach));
        GatherObstacles(controller, near);

        var flags = CollisionFlags.None;
        pos = PushOut(pos, low, high, radius, skin, ref flags);

        Span<Vector3> planes = stackalloc Vector3[3];
        int planeCount = 0;
        var remaining = displacement;
        for (int slide = 0; slide < MaxSlides; slide++)
        {
            float length = remaining.Length();
            if (length <= 1e-6f) break;
            var dir = remaining / length;
            float travel = length;
            var result = SweepResult.Clear;
            var normal = Vector3.Zero;
            for (int i = 0; i < obstacleCount; i++)
            {
                var r = CapsuleSweep.TimeOfImpact(entries[obstacles[i]].Shape, pos + low, pos + high, radius, dir, travel, skin, out float t, out var n);
                if (r == SweepResult.Clear || t > travel || (t == travel && result == SweepResult.Contact)) continue;
                travel = t;
                result = r;
                normal = n;
            }
            if (result == SweepResult.Clear)
            {
                pos += remaining; // the whole rest, exactly
                break;
            }
            pos += dir * travel;
            remaining = dir * (length - travel);
            if (result == SweepResult.Unresolved) continue; // a safe partial advance; sweep again from there
            flags |= Classify(normal);
            remaining = Slide(remaining, normal, planes, ref planeCount);
        }

        flags |= Resting(pos, low, high, radius, skin);
        transform.Position = pos;
        Refresh(controller.Slot, force: true);
        end = pos;
        return flags;
    }

    /// <summary>Collects the solid colliders that could block the controller within <paramref name="near"/>.</summary>
    private void GatherObstacles(CharacterController controller, in Bounds near)
    {
        obstacleCount = 0;
        int own = controller.Slot;
        var ownTransform = controller.Transform;
        int layer = controller.GameObject.Layer;
        int blocking = (uint)layer < LayerTable.Count ? Layers.CollisionMask(layer) : ~0;
        int mark = NextStamp();
        broad[own].Stamp = mark;
        if (grid.RangeOf(near, out var r) && r.Count <= Math.Max(64, ColliderCount))
        {
            for (int x = r.MinX; x <= r.MaxX; x++)
            for (int y = r.MinY; y <= r.MaxY; y++)
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                var cell = grid.Cell(x, y, z);
                for (int i = 0; i < cell.Length; i++) ConsiderObstacle(cell[i], mark, near, blocking, ownTransform);
            }
            var big = grid.Oversized;
            for (int i = 0; i < big.Length; i++) ConsiderObstacle(big[i], mark, near, blocking, ownTransform);
        }
        else
        {
            for (int slot = 0; slot < slotCount; slot++) ConsiderObstacle(slot, mark, near, blocking, ownTransform);
        }
    }

    private void ConsiderObstacle(int slot, int mark, in Bounds near, int blocking, Scene.Transform ownTransform)
    {
        ref var hot = ref broad[slot];
        if (hot.Stamp == mark) return;
        hot.Stamp = mark;
        if ((hot.Flags & BroadFlags.Searchable) == 0 || !hot.Bounds.Intersects(near)) return;
        ref var e = ref entries[slot];
        if (e.Collider!.IsTrigger) return;
        int layer = e.Object!.Layer;
        if ((uint)layer >= LayerTable.Count || (blocking & (1 << layer)) == 0) return;
        if (e.Transform!.IsChildOf(ownTransform)) return; // what the character carries
        if (obstacleCount == obstacles.Length) Array.Resize(ref obstacles, obstacles.Length * 2);
        obstacles[obstacleCount++] = slot;
    }

    /// <summary>Moves the capsule out of obstacles it already sits closer to than the skin (something moved into it).</summary>
    private Vector3 PushOut(Vector3 pos, Vector3 low, Vector3 high, float radius, float skin, ref CollisionFlags flags)
    {
        for (int round = 0; round < MaxPushOuts; round++)
        {
            bool moved = false;
            for (int i = 0; i < obstacleCount; i++)
            {
                float d = CapsuleSweep.SurfaceDistance(entries[obstacles[i]].Shape, pos + low, pos + high, radius, out var n);
                if (d >= skin - CapsuleSweep.Tolerance) continue;
                pos += n * (skin - d);
                flags |= Classify(n);
                moved = true;
            }
            if (!moved) break;
        }
        return pos;
    }

    /// <summary>What the capsule rests against where it stopped, so standing on a floor reads as below.</summary>
    private CollisionFlags Resting(Vector3 pos, Vector3 low, Vector3 high, float radius, float skin)
    {
        var flags = CollisionFlags.None;
        for (int i = 0; i < obstacleCount; i++)
        {
            float d = CapsuleSweep.SurfaceDistance(entries[obstacles[i]].Shape, pos + low, pos + high, radius, out var n);
            if (d <= skin + 10f * CapsuleSweep.Tolerance && n.Y > FloorNormal) flags |= CollisionFlags.Below;
        }
        return flags;
    }

    private static CollisionFlags Classify(Vector3 normal) =>
        normal.Y > FloorNormal ? CollisionFlags.Below : normal.Y < -FloorNormal ? CollisionFlags.Above : CollisionFlags.Sides;

    /// <summary>
    /// What is left of the move after touching a surface: the part along the surface. Against two
    /// surfaces at once (a corner) it follows their crease; against three it stops.
    /// </summary>
    private static Vector3 Slide(Vector3 remaining, Vector3 normal, Span<Vector3> planes, ref int planeCount)
    {
        var v = remaining - normal * MathF.Min(0f, Vector3.Dot(remaining, normal));
        for (int i = 0; i < planeCount; i++)
        {
            if (Vector3.Dot(v, planes[i]) >= -1e-6f) continue;
            var crease = Vector3.Cross(planes[i], normal);
            if (crease.LengthSquared() < 1e-10f) { v = Vector3.Zero; break; }
            crease = Vector3.Normalize(crease);
            v = crease * Vector3.Dot(crease, remaining);
            for (int j = 0; j < planeCount; j++)
                if (j != i && Vector3.Dot(v, planes[j]) < -1e-6f) { v = Vector3.Zero; break; }
            break;
        }
        if (planeCount < planes.Length) planes[planeCount++] = normal;
        else
        {
            planes[0] = planes[1];
            planes[1] = planes[2];
            planes[2] = normal;
        }
        return v;
    }
}
