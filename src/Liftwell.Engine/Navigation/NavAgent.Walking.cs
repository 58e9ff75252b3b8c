using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Navigation;

// How an agent plans and walks its path, one navigation step at a time.
public sealed partial class NavAgent
{
    private const float Rad2Deg = 180f / MathF.PI;
    // The sine of a turn too small to be worth writing (a thousandth of a degree).
    private const float FacingSine = 1.745e-5f;

    /// <summary>Step 9 for this agent: plans when needed, then walks along the path and turns.</summary>
    internal void Tick(float dt)
    {
        if (!hasDestination) return;
        var nav = World.Navigation;
        if (!nav.IsBaked) return;
        var position = Transform.Position;
        if (needsPlan || (HasPath && MovedByOthers(position))) Plan(position);
        else if (bakeVersion != nav.BakeVersion) CheckAgainstNewFloor(position);

        if (!HasPath || IsStopped)
        {
            speed = 0f;
            Velocity = Vector3.Zero;
            return;
        }
        if (dt <= 0f || !SettingsAreNumbers())
        {
            Velocity = Vector3.Zero;
            return;
        }
        Walk(Flat(position), dt);
    }

    /// <summary>
    /// False (said once, until mended) while a motion setting is not a number: walking on it would put the
    /// character nowhere or fail every step.
    /// </summary>
    private bool SettingsAreNumbers()
    {
        string? bad = float.IsNaN(Speed) ? nameof(Speed)
            : float.IsNaN(Acceleration) ? nameof(Acceleration)
            : float.IsNaN(AngularSpeed) ? nameof(AngularSpeed)
            : float.IsNaN(StoppingDistance) ? nameof(StoppingDistance)
            : null;
        if (bad is null)
        {
            settingsFaultReported = false;
            return true;
        }
        speed = 0f;
        if (!settingsFaultReported)
        {
            settingsFaultReported = true;
            World.Log.Error($"NavAgent on '{Name}': its {bad} is not a number; it stands where it is until the setting is mended.");
        }
        return false;
    }

    private bool Plan(Vector3 position)
    {
        var nav = World.Navigation;
        needsPlan = false;
        bakeVersion = nav.BakeVersion;
        lastPosition = position;
        plannedFor = searchedFor = Destination;
        plannedCell = nav.CellOf(Destination);
        corners.Clear();
        cornerIndex = 0;
        IsPathPartial = false;
        if (FlatDistanceSquared(position, Destination) <= AtDestinationTolerance * AtDestinationTolerance)
        {
            Arrive();
            return true;
        }
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Z)) ReportLostPosition(position);
        if (!nav.Plan(position, Destination, corners, out bool partial))
        {
            // Nothing to walk on: try again at the next step (a bake may bring a floor).
            corners.Clear();
            HasPath = false;
            arrived = false;
            needsPlan = true;
            speed = 0f;
            Velocity = Vector3.Zero;
            return false;
        }
        IsPathPartial = partial;
        HasPath = true;
        arrived = false;
        if (RemainingFrom(Flat(position)) <= MathF.Max(StoppingDistance, 0f) + ArriveEpsilon) Arrive();
        return true;
    }

    /// <summary>
    /// After a bake: a path that led only near the destination may now reach it, and a path whose legs
    /// cross new obstacles must go around them; both are planned again (then true). A clear path is kept.
    /// </summary>
    private bool CheckAgainstNewFloor(Vector3 position)
    {
        var nav = World.Navigation;
        bakeVersion = nav.BakeVersion;
        plannedCell = nav.CellOf(plannedFor);
        if ((IsPathPartial && (HasPath || arrived)) || (HasPath && !RemainingLegsClear(Flat(position))))
        {
            Plan(position);
            return true;
        }
        return false;
    }

    private bool RemainingLegsClear(Vector2 from)
    {
        var nav = World.Navigation;
        var a = new Vector3(from.X, 0f, from.Y);
        for (int i = cornerIndex; i < corners.Count; i++)
        {
            if (!nav.SegmentClear(a, corners[i])) return false;
            a = corners[i];
        }
        return true;
    }

    /// <summary>
    /// A new destination in the cell the path was planned for, or within <see cref="MaxEndShift"/> of the
    /// destination searched for: the last leg is pointed at it when the straight line there is clear; no
    /// search is needed.
    /// </summary>
    private bool TryMoveEnd(Vector3 position, Vector3 destination)
    {
        var nav = World.Navigation;
        int cell = nav.CellOf(destination);
        if (cell < 0) return false;
        if (IsPathPartial)
        {
            // The nearest reachable point of a cut-off cell hardly moves inside that cell.
            if (cell != plannedCell) return false;
            plannedFor = destination;
            return true;
        }
        if (cell != plannedCell && FlatDistanceSquared(destination, searchedFor) > MaxEndShift * MaxEndShift) return false;
        var end = new Vector3(destination.X, 0f, destination.Z);
        if (HasPath)
        {
            var legStart = corners.Count - cornerIndex >= 2 ? corners[^2] : position;
            if (!nav.SegmentClear(legStart, end)) return false;
            corners[^1] = end;
        }
        else
        {
            if (!nav.SegmentClear(position, end)) return false;
            corners.Clear();
            corners.Add(end);
            cornerIndex = 0;
            HasPath = true;
            arrived = false;
        }
        plannedFor = destination;
        if (RemainingFrom(Flat(position)) <= MathF.Max(StoppingDistance, 0f) + ArriveEpsilon) Arrive();
        return true;
    }

    private void Walk(Vector2 p, float dt)
    {
        float toStop = RemainingFrom(p) - MathF.Max(StoppingDistance, 0f);
        if (toStop <= ArriveEpsilon) { Arrive(); return; }

        float top = MathF.Max(Speed, 0f);
        if (Acceleration > 0f)
        {
            // Never faster than what still brakes to a stop at the stopping point.
            float braking = MathF.Sqrt(2f * Acceleration * toStop);
            speed = MathF.Min(MathF.Min(speed + Acceleration * dt, top), braking);
        }
        else speed = top;
        if (speed <= 0f) { Velocity = Vector3.Zero; return; }

        float step = speed * dt;
        bool reaches = step >= toStop - ArriveEpsilon;
        if (reaches) step = toStop;
        // Stepped on from the point walked to last, kept in double while the object still stands there: far
        // out the object's float position is centimetres coarse, and a step, or its share across a shallow
        // leg, smaller than half of that would be rounded away frame after frame (the agent leaving its leg
        // by decimetres, or braking to a stand short of its destination for good).
        double x = p.X, z = p.Y, left = step;
        if ((float)walkedX == p.X && (float)walkedZ == p.Y) { x = walkedX; z = walkedZ; }
        var direction = Vector2.Zero;
        while (cornerIndex < corners.Count)
        {
            var corner = corners[cornerIndex];
            double legX = corner.X - x, legZ = corner.Z - z;
            double length = Math.Sqrt(legX * legX + legZ * legZ);
            if (length > 1e-6) direction = new Vector2((float)(legX / length), (float)(legZ / length));
            if (length <= left)
            {
                x = corner.X;
                z = corner.Z;
                left -= length;
                cornerIndex++;
                if (left <= 0.0) break;
            }
            else
            {
                x += legX / length * left;
                z += legZ / length * left;
                break;
            }
        }

        walkedX = x;
        walkedZ = z;
        Transform.Position = new Vector3((float)x, 0f, (float)z);
        lastPosition = Transform.Position;
        Velocity = new Vector3(direction.X, 0f, direction.Y) * speed;
        Turn(direction, dt);
        if (reaches || cornerIndex >= corners.Count) Arrive();
    }

    private void Turn(Vector2 direction, float dt)
    {
        if (direction.LengthSquared() < 1e-12f || AngularSpeed <= 0f) return;
        var rotation = Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        // Already upright and facing the way on (most steps of a straight leg): writing the same turn
        // again would only make everything under the character refresh its pose. Told apart on the two
        // unit vectors, before any angle is worked out.
        if (rotation.X == 0f && rotation.Z == 0f && forward.X * direction.X + forward.Z * direction.Y > 0f
            && MathF.Abs(forward.X * direction.Y - forward.Z * direction.X) <= FacingSine) return;
        float target = MathF.Atan2(direction.X, direction.Y) * Rad2Deg;
        float current = forward.X * forward.X + forward.Z * forward.Z > 1e-8f ? MathF.Atan2(forward.X, forward.Z) * Rad2Deg : target;
        float delta = target - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        float maxTurn = AngularSpeed * dt;
        float yaw = MathF.Abs(delta) <= maxTurn ? target : current + MathF.CopySign(maxTurn, delta);
        Transform.Rotation = Rotations.Yaw(yaw);
    }

    private void Arrive()
    {
        HasPath = false;
        arrived = true;
        corners.Clear();
        cornerIndex = 0;
        speed = 0f;
        Velocity = Vector3.Zero;
    }

    private float RemainingFrom(Vector2 p)
    {
        float total = 0f;
        for (int i = cornerIndex; i < corners.Count; i++)
        {
            var c = Flat(corners[i]);
            total += Vector2.Distance(p, c);
            p = c;
        }
        return total;
    }

    // Written so that a position that is not a number counts as moved: the agent then plans, and says why it cannot.
    private bool MovedByOthers(Vector3 position) => !(FlatDistanceSquared(position, lastPosition) <= MovedEpsilon * MovedEpsilon);

    private void ReportLostPosition(Vector3 position)
    {
        if (positionFaultReported) return;
        positionFaultReported = true;
        World.Log.Error($"NavAgent on '{Name}': its object stands at {position}, which is not a finite point; it plans no path until it is put back on the floor.");
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
