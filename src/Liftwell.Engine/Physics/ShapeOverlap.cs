/*
 * Answers the exact overlap question for a pair of world shapes, which the trigger pass asks only
 * after its cheaper stamp, flag, layer and bounds checks. Overlaps picks a test by the two shape
 * kinds: pairs with a rounded shape compare a squared distance from ShapeGeometry with a squared
 * radius, and two boxes go to BoxBox. Nothing is stored between calls.
 */
using System.Numerics;

namespace Liftwell.Engine.Physics;

/// <summary>Whether two world shapes overlap (touching counts as overlapping).</summary>
internal static class ShapeOverlap
{
    public static bool Overlaps(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Rounded && b.Kind == ShapeKind.Rounded)
        {
            // A rounded shape is all points within Radius of the segment P0–P1, so two of them
            // meet when their segments are no further apart than both radii together. With radii
            // 0.5 and 0.25, the squared distance may be at most 0.5625.
            float r = a.Radius + b.Radius;
            // Spheres are common (notes, relays): their tests need no segment maths.
            if (a.P0 == a.P1) return Vector3.DistanceSquared(ShapeGeometry.ClosestPointOnSegment(b.P0, b.P1, a.P0), a.P0) <= r * r;
            if (b.P0 == b.P1) return Vector3.DistanceSquared(ShapeGeometry.ClosestPointOnSegment(a.P0, a.P1, b.P0), b.P0) <= r * r;
            return ShapeGeometry.ClosestPointsSegmentSegment(a.P0, a.P1, b.P0, b.P1, out _, out _) <= r * r;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b);
        // Exactly one shape is a box here, so the pair can be put in a fixed order whichever way
        // the caller passed it.
        ref readonly var box = ref a.Kind == ShapeKind.Box ? ref a : ref b;
        ref readonly var round = ref a.Kind == ShapeKind.Box ? ref b : ref a;
        float rr = round.Radius * round.Radius;
        if (round.P0 == round.P1) return Vector3.DistanceSquared(ShapeGeometry.ClosestPointOnBox(box, round.P0), round.P0) <= rr;
        // A segment that cuts the box gives distance 0, which passes even with a zero radius.
        return ShapeGeometry.ClosestPointsSegmentBox(box, round.P0, round.P1, out _, out _) <= rr;
    }

    /// <summary>Separating-axis test of two oriented boxes: the three axes of each and their nine cross products.</summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float eps = 1e-6f; // keeps near-parallel edge axes from reporting false separations
        var ea = a.HalfExtents;
        var eb = b.HalfExtents;

        // Entry rij is axis i of a dotted with axis j of b: rows turn b's axes into a's frame,
        // columns the reverse.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);

        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;

        // Axes of a.
        if (MathF.Abs(t0) > ea.X + eb.X * q00 + eb.Y * q01 + eb.Z * q02) return false;
        // Aligned boxes of half extent 0.5 whose centres are 1 apart on Y compare 1 with just over
        // 1, so touching is no separation.
        if (MathF.Abs(t1) > ea.Y + eb.X * q10 + eb.Y * q11 + eb.Z * q12) return false;
        if (MathF.Abs(t2) > ea.Z + eb.X * q20 + eb.Y * q21 + eb.Z * q22) return false;

        // Axes of b.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea.X * q00 + ea.Y * q10 + ea.Z * q20 + eb.X) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea.X * q01 + ea.Y * q11 + ea.Z * q21 + eb.Y) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea.X * q02 + ea.Y * q12 + ea.Z * q22 + eb.Z) return false;

        // Cross products of an axis of a with an axis of b.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea.Y * q20 + ea.Z * q10 + eb.Y * q02 + eb.Z * q01) return false;
        // The cross axis is not normalised: both sides scale with its length. The extents a.X and
        // b.Y are missing because the axis is perpendicular to both.
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea.Y * q21 + ea.Z * q11 + eb.X * q02 + eb.Z * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea.Y * q22 + ea.Z * q12 + eb.X * q01 + eb.Y * q00) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) > ea.X * q20 + ea.Z * q00 + eb.Y * q12 + eb.Z * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea.X * q21 + ea.Z * q01 + eb.X * q12 + eb.Z * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea.X * q22 + ea.Z * q02 + eb.X * q11 + eb.Y * q10) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) > ea.X * q10 + ea.Y * q00 + eb.Y * q22 + eb.Z * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea.X * q11 + ea.Y * q01 + eb.X * q22 + eb.Z * q20) return false;
        // Convex boxes with no gap on any of the fifteen axes must overlap.
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea.X * q12 + ea.Y * q02 + eb.X * q21 + eb.Y * q20) return false;
        return true;
    }
}
