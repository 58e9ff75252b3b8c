using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

internal enum ShapeKind : byte { Box, Rounded }

/// <summary>
/// A collider's shape in world space at one pose. Boxes are oriented boxes; spheres and capsules are
/// both "rounded segments": every point within <see cref="Radius"/> of the segment P0–P1 (a sphere has
/// P0 == P1), so one set of tests serves both.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Box centre, or the midpoint of a rounded segment.</summary>
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 HalfExtents;
    public Vector3 P0, P1;
    public float Radius;
    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var s = new WorldShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            HalfExtents = Vector3.Abs(halfExtents),
        };
        var h = s.HalfExtents;
        // Half size of the turned box along each world axis.
        var extent = Vector3.Abs(s.AxisX) * h.X + Vector3.Abs(s.AxisY) * h.Y + Vector3.Abs(s.AxisZ) * h.Z;
        s.Bounds = new Bounds(center - extent, center + extent);
        return s;
    }

    public static WorldShape Rounded(Vector3 p0, Vector3 p1, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Rounded,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Bounds = new Bounds(Vector3.Min(p0, p1) - r, Vector3.Max(p0, p1) + r),
        };
    }

    /// <summary>A capsule of total <paramref name="height"/> around <paramref name="center"/> along <paramref name="up"/>.</summary>
    public static WorldShape Capsule(Vector3 center, Vector3 up, float radius, float height)
    {
        radius = MathF.Abs(radius);
        float half = MathF.Max(0f, MathF.Abs(height) * 0.5f - radius);
        return Rounded(center - up * half, center + up * half, radius);
    }

    public readonly bool IsFinite =>
        float.IsFinite(Bounds.Min.X) && float.IsFinite(Bounds.Min.Y) && float.IsFinite(Bounds.Min.Z) &&
        float.IsFinite(Bounds.Max.X) && float.IsFinite(Bounds.Max.Y) && float.IsFinite(Bounds.Max.Z);

    /// <summary>Largest absolute scale along the given axes (a sphere grows with its widest axis).</summary>
    public static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    public static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>A point in the box's own frame (centre at the origin, axes aligned).</summary>
    public readonly Vector3 ToBoxLocal(Vector3 world)
    {
        var d = world - Center;
        return new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
    }

    public readonly Vector3 ToBoxLocalDirection(Vector3 d) =>
        new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromBoxLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 FromBoxLocalDirection(Vector3 local) => AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    /// <summary>Reads a transform's world pose for a collider.</summary>
    public static void Pose(Transform t, Vector3 localCenter, out Vector3 worldCenter, out Quaternion rotation, out Vector3 scale)
    {
        rotation = t.Rotation;
        scale = t.LossyScale;
        worldCenter = t.Position + Vector3.Transform(localCenter * scale, rotation);
    }
}
