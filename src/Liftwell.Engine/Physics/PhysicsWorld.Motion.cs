using System.Numerics;

namespace Liftwell.Engine.Physics;

// Character controller motion: sweep, stop, slide.
public sealed partial class PhysicsWorld
{
    /// <summary>At most this many contacts per move; what is left after them is dropped.</summary>
    private const int MaxSlides = 8;
    private const int MaxPushOuts = 4;
    private const float MinSkin = 0.001f;
    /// <summary>Margin gathered around the capsule beyond the length of the move.</summary>
    private const float NearSlack = 0.01f;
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

        float reach = displacement.Length() + radius + skin + NearSlack;
        var near = new Bounds(Vector3.Min(pos + low, pos + high) - new Vector3(reach), Vector3.Max(pos + low, pos + high) + new Vector3(reach));
        GatherObstacles(controller, near);

        var flags = CollisionFlags.None;
        var start = pos;
        pos = PushOut(start, low, high, radius, skin, ref flags);
        var pushed = pos - start;
        if (pushed.LengthSquared() > NearSlack * NearSlack)
        {
            // Pushed farther than the margin gathered: gather again as far as the push led, and push again.
            near = near.Encapsulate(new Bounds(near.Min + pushed, near.Max + pushed));
            GatherObstacles(controller, near);
            flags = CollisionFlags.None;
            pos = PushOut(start, low, high, radius, skin, ref flags);
        }

        Span<Vector3> planes = stackalloc Vector3[3];
        int planeCount = 0;
        var remaining = displacement;
        // The share of the asked displacement still to go. After each contact the slide is that share of
        // the asked move taken along every surface touched so far, not the previous slide bent again along
        // the new surface: in a corner that can point back out of it, and the character shakes.
        float left = 1f;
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
            left *= 1f - travel / length;
            if (result == SweepResult.Unresolved) continue; // a safe partial advance; sweep again from there
            flags |= Classify(normal);
            AddPlane(normal, planes, ref planeCount);
            remaining = Slide(displacement, left, planes, planeCount);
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

    /// <summary>
    /// Moves the capsule out of obstacles it already sits closer to than the skin (something moved into it or
    /// appeared on it). Each push is swept against the other obstacles like a move, so it never carries the
    /// character into or through a wall behind it; where there is no room, it stays overlapping and can
    /// walk out of the overlap.
    /// </summary>
    private Vector3 PushOut(Vector3 pos, Vector3 low, Vector3 high, float radius, float skin, ref CollisionFlags flags)
    {
        for (int round = 0; round < MaxPushOuts; round++)
        {
            bool moved = false;
            for (int i = 0; i < obstacleCount; i++)
            {
                float d = CapsuleSweep.SurfaceDistance(entries[obstacles[i]].Shape, pos + low, pos + high, radius, out var n);
                if (d >= skin - CapsuleSweep.Tolerance) continue;
                flags |= Classify(n);
                float push = skin - d;
                for (int j = 0; j < obstacleCount && push > 0f; j++)
                {
                    if (j == i) continue;
                    var r = CapsuleSweep.TimeOfImpact(entries[obstacles[j]].Shape, pos + low, pos + high, radius, n, push, skin, out float t, out _);
                    if (r != SweepResult.Clear) push = MathF.Min(push, t);
                }
                if (push <= 0f) continue;
                pos += n * push;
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

    /// <summary>Remembers a surface touched during a move; one facing the same way as a remembered one takes its place.</summary>
    private static void AddPlane(Vector3 normal, Span<Vector3> planes, ref int planeCount)
    {
        for (int i = 0; i < planeCount; i++)
        {
            if (Vector3.Dot(planes[i], normal) <= 0.999f) continue;
            planes[i] = normal;
            return;
        }
        if (planeCount < planes.Length)
        {
            planes[planeCount++] = normal;
            return;
        }
        planes[0] = planes[1];
        planes[1] = planes[2];
        planes[2] = normal;
    }

    /// <summary>
    /// What is left of the move after touching a surface: the <paramref name="left"/> part of the asked
    /// <paramref name="displacement"/>, taken along the surfaces touched so far. Along one surface when
    /// that keeps clear of the others; along the crease of two when none does alone (a corner's edge);
    /// nothing when no crease does either, or when what remains would go back against the asked move.
    /// </summary>
    private static Vector3 Slide(Vector3 displacement, float left, ReadOnlySpan<Vector3> planes, int planeCount)
    {
        var wanted = displacement * left;
        for (int i = 0; i < planeCount; i++)
        {
            var v = wanted - planes[i] * MathF.Min(0f, Vector3.Dot(wanted, planes[i]));
            if (KeepsClear(v, planes, planeCount, i, i)) return Forward(v, displacement);
        }
        for (int i = 0; i < planeCount; i++)
        for (int j = i + 1; j < planeCount; j++)
        {
            var crease = Vector3.Cross(planes[i], planes[j]);
            if (crease.LengthSquared() < 1e-10f) continue;
            crease = Vector3.Normalize(crease);
            var v = crease * Vector3.Dot(crease, wanted);
            if (KeepsClear(v, planes, planeCount, i, j)) return Forward(v, displacement);
        }
        return Vector3.Zero;
    }

    /// <summary>True when <paramref name="v"/> goes into none of the surfaces but the two skipped.</summary>
    private static bool KeepsClear(Vector3 v, ReadOnlySpan<Vector3> planes, int planeCount, int skip, int skipToo)
    {
        for (int k = 0; k < planeCount; k++)
            if (k != skip && k != skipToo && Vector3.Dot(v, planes[k]) < -1e-6f) return false;
        return true;
    }

    private static Vector3 Forward(Vector3 v, Vector3 displacement) => Vector3.Dot(v, displacement) > 0f ? v : Vector3.Zero;
}
