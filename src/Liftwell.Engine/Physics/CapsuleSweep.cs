using System.Numerics;

namespace Liftwell.Engine.Physics;

internal enum SweepResult { Clear, Contact, Unresolved }

/// <summary>
/// Distances and times of impact between a moving capsule (the axis a–b grown by a radius) and a still
/// shape. The distance between two convex shapes is a convex function of how far one is translated, so
/// Newton steps from the start never pass the first contact: each step lands on or before it. That makes
/// the sweep continuous: a capsule cannot jump over a wall however thin, however long the move.
/// </summary>
internal static class CapsuleSweep
{
    /// <summary>How close to the wanted gap counts as touching.</summary>
    public const float Tolerance = 1e-4f;
    private const int MaxNewtonSteps = 24;

    /// <summary>
    /// Gap between the capsule's surface and the shape (negative when they overlap), and the unit normal
    /// pointing from the shape towards the capsule.
    /// </summary>
    public static float SurfaceDistance(in WorldShape shape, Vector3 a, Vector3 b, float radius, out Vector3 normal)
    {
        if (shape.Kind == ShapeKind.Box)
        {
            float d2 = ShapeGeometry.ClosestPointsSegmentBox(shape, a, b, out var onAxis, out var onBox);
            if (d2 > 1e-12f)
            {
                float d = MathF.Sqrt(d2);
                normal = (onAxis - onBox) / d;
                return d - radius;
            }
            // The axis runs through the box: leave by the face the whole capsule clears soonest.
            normal = ShapeGeometry.ShortestExit(shape, a, b, radius, out float push);
            return -push;
        }

        float reach = radius + shape.Radius;
        float dd = ShapeGeometry.ClosestPointsSegmentSegment(a, b, shape.P0, shape.P1, out var c1, out var c2);
        if (dd > 1e-12f)
        {
            float d = MathF.Sqrt(dd);
            normal = (c1 - c2) / d;
            return d - reach;
        }
        // The axes cross: step aside on the floor plane, away from the other shape's middle.
        var away = (a + b) * 0.5f - shape.Center;
        away.Y = 0f;
        normal = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Vector3.UnitX;
        return -reach;
    }

    /// <summary>
    /// How far along <paramref name="dir"/> (at most <paramref name="length"/>) the capsule can move before
    /// its gap to the shape shrinks to <paramref name="gap"/>. Clear: it never gets that close within the
    /// move. Contact: it does at <paramref name="t"/>, touching with <paramref name="normal"/>. Unresolved:
    /// the steps ran out; moving to <paramref name="t"/> is still safe.
    /// </summary>
    public static SweepResult TimeOfImpact(in WorldShape shape, Vector3 a, Vector3 b, float radius, Vector3 dir, float length, float gap, out float t, out Vector3 normal)
    {
        t = 0f;
        for (int step = 0; step < MaxNewtonSteps; step++)
        {
            var offset = dir * t;
            float distance = SurfaceDistance(shape, a + offset, b + offset, radius, out normal);
            float closing = -Vector3.Dot(dir, normal);
            // Not closing in: by convexity the gap only grows from here on.
            if (closing <= 1e-5f) return SweepResult.Clear;
            float left = distance - gap;
            if (left <= Tolerance) return SweepResult.Contact;
            t += left / closing;
            if (t >= length) return SweepResult.Clear;
        }
        normal = default;
        return SweepResult.Unresolved;
    }
}
