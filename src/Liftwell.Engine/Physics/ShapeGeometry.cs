using System.Numerics;

namespace Liftwell.Engine.Physics;

/// <summary>Closest points and distances between points, segments and boxes.</summary>
internal static class ShapeGeometry
{
    private const float Epsilon = 1e-12f;

    public static Vector3 ClosestPointOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 <= Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points c1 on p1–q1 and c2 on p2–q2; returns their squared distance.</summary>
    public static float ClosestPointsSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            s = t = 0f;
        }
        else if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>The point of the box nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPointOnBox(in WorldShape box, Vector3 p)
    {
        var local = Vector3.Clamp(box.ToBoxLocal(p), -box.HalfExtents, box.HalfExtents);
        return box.FromBoxLocal(local);
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.Kind == ShapeKind.Box) return ClosestPointOnBox(s, p);
        var core = ClosestPointOnSegment(s.P0, s.P1, p);
        var d = p - core;
        float len2 = d.LengthSquared();
        if (len2 <= s.Radius * s.Radius) return p;
        return core + d * (s.Radius / MathF.Sqrt(len2));
    }

    /// <summary>Whether the shape touches the sphere (touching counts).</summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 center, float radius)
    {
        if (s.Kind == ShapeKind.Box) return Vector3.DistanceSquared(ClosestPointOnBox(s, center), center) <= radius * radius;
        float r = radius + s.Radius;
        return Vector3.DistanceSquared(ClosestPointOnSegment(s.P0, s.P1, center), center) <= r * r;
    }

    /// <summary>
    /// Closest points between the segment a–b and the box: <paramref name="onSegment"/> and
    /// <paramref name="onBox"/>; returns their squared distance (0 when the segment cuts the box).
    /// The squared distance to a box is convex and piecewise quadratic along the segment, so the exact
    /// minimum is found among the pieces between the points where the segment crosses a face plane.
    /// </summary>
    public static float ClosestPointsSegmentBox(in WorldShape box, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onBox)
    {
        var la = box.ToBoxLocal(a);
        var ld = box.ToBoxLocalDirection(b - a);
        var h = box.HalfExtents;

        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        AddCrossings(la.X, ld.X, h.X, cuts, ref n);
        AddCrossings(la.Y, ld.Y, h.Y, cuts, ref n);
        AddCrossings(la.Z, ld.Z, h.Z, cuts, ref n);
        cuts[n++] = 1f;
        cuts[..n].Sort();

        float bestT = 0f, best = float.PositiveInfinity;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = cuts[i], t1 = cuts[i + 1];
            float mid = (t0 + t1) * 0.5f;
            // On this piece each axis is above, below or within its slab: sum the quadratics of the first two.
            float qa = 0f, qb = 0f;
            Piece(la.X, ld.X, h.X, mid, ref qa, ref qb);
            Piece(la.Y, ld.Y, h.Y, mid, ref qa, ref qb);
            Piece(la.Z, ld.Z, h.Z, mid, ref qa, ref qb);
            float t = qa > Epsilon ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float d = OutsideSquared(la + ld * t, h);
            if (d < best) { best = d; bestT = t; }
            if (t1 - t0 > 0f)
            {
                float dEnd = OutsideSquared(la + ld * t1, h);
                if (dEnd < best) { best = dEnd; bestT = t1; }
            }
        }
        var q = la + ld * bestT;
        onSegment = box.FromBoxLocal(q);
        onBox = box.FromBoxLocal(Vector3.Clamp(q, -h, h));
        return best;
    }

    private static void AddCrossings(float a, float d, float h, Span<float> cuts, ref int n)
    {
        if (MathF.Abs(d) <= Epsilon) return;
        float t = (h - a) / d;
        if (t > 0f && t < 1f) cuts[n++] = t;
        t = (-h - a) / d;
        if (t > 0f && t < 1f) cuts[n++] = t;
    }

    private static void Piece(float a, float d, float h, float t, ref float qa, ref float qb)
    {
        float x = a + d * t;
        float c;
        if (x > h) c = a - h;
        else if (x < -h) c = a + h;
        else return;
        qa += d * d;
        qb += 2f * d * c;
    }

    private static float OutsideSquared(Vector3 local, Vector3 h)
    {
        var outside = local - Vector3.Clamp(local, -h, h);
        return outside.LengthSquared();
    }

    /// <summary>
    /// For a rounded segment a–b of <paramref name="radius"/> that cuts the box: the outward normal of the
    /// face it leaves by the shortest move, and that move's length (until it just touches the face). Judged
    /// on the whole segment, not one point of it, so a standing capsule inside a machine leaves by a side
    /// or over the top rather than down through the floor below.
    /// </summary>
    public static Vector3 ShortestExit(in WorldShape box, Vector3 a, Vector3 b, float radius, out float push)
    {
        var la = box.ToBoxLocal(a);
        var lb = box.ToBoxLocal(b);
        var h = box.HalfExtents;
        push = float.PositiveInfinity;
        var normal = box.AxisY;
        Exit(MathF.Min(la.X, lb.X), MathF.Max(la.X, lb.X), h.X, radius, box.AxisX, ref push, ref normal);
        Exit(MathF.Min(la.Y, lb.Y), MathF.Max(la.Y, lb.Y), h.Y, radius, box.AxisY, ref push, ref normal);
        Exit(MathF.Min(la.Z, lb.Z), MathF.Max(la.Z, lb.Z), h.Z, radius, box.AxisZ, ref push, ref normal);
        return normal;
    }

    private static void Exit(float lo, float hi, float h, float radius, Vector3 axis, ref float push, ref Vector3 normal)
    {
        float up = h - lo + radius, down = h + hi + radius;
        if (up < push) { push = up; normal = axis; }
        if (down < push) { push = down; normal = -axis; }
    }
}
