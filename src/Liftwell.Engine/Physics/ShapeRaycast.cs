/*
 * Finds where a ray enters a world shape and the surface normal there, and clips rays against
 * axis-aligned boxes. Raycast picks the test by the shape's kind: Box narrows an interval slab by
 * slab in the box's own frame, while Rounded takes the nearest hit among two end spheres and the
 * cylinder side between them. Both reject an origin in or on the shape before looking for a hit,
 * and their outputs mean something only when the result is true. ClipToBounds stands apart, with
 * its own slab helper, and accepts an origin inside the box.
 */
using System.Numerics;

namespace Liftwell.Engine.Physics;

/// <summary>
/// Ray tests against world shapes. The direction is a unit vector; a ray that starts inside a shape does
/// not report that shape (it only reports surfaces it enters).
/// </summary>
internal static class ShapeRaycast
{
    /// <summary>
    /// Slabs compare this with a direction component, but Rounded compares it with a squared
    /// length, where it equals a sideways part of about 3e-5.
    /// </summary>
    private const float ParallelEpsilon = 1e-9f;

    public static bool Raycast(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        if (s.Kind == ShapeKind.Box) return Box(s, origin, dir, maxDistance, out distance, out normal);
        return Rounded(s, origin, dir, maxDistance, out distance, out normal);
    }

    /// <summary>Entry and exit distances of the ray through an axis-aligned box, or false when it misses.</summary>
    public static bool ClipToBounds(Bounds b, Vector3 origin, Vector3 dir, float maxDistance, out float tEnter, out float tExit)
    {
        // Starting from [0, maxDistance] keeps the result within the ray's reach, so an origin
        // inside the box gives an entry of 0. A miss on one axis skips the rest and leaves the
        // outputs half narrowed.
        tEnter = 0f;
        tExit = maxDistance;
        return Slab(origin.X, dir.X, b.Min.X, b.Max.X, ref tEnter, ref tExit)
            && Slab(origin.Y, dir.Y, b.Min.Y, b.Max.Y, ref tEnter, ref tExit)
            && Slab(origin.Z, dir.Z, b.Min.Z, b.Max.Z, ref tEnter, ref tExit);
    }

    private static bool Slab(float o, float d, float min, float max, ref float tEnter, ref float tExit)
    {
        // A ray parallel to the faces stays between them or outside them for its whole length;
        // returning here also avoids dividing by zero.
        if (MathF.Abs(d) < ParallelEpsilon) return o >= min && o <= max;
        float inv = 1f / d;
        float t0 = (min - o) * inv, t1 = (max - o) * inv;
        // A negative direction meets the max face first: o = 3, d = -1 on [-1, 1] gives 4 and 2,
        // swapped to enter at 2 and leave at 4.
        if (t0 > t1) (t0, t1) = (t1, t0);
        if (t0 > tEnter) tEnter = t0;
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }

    private static bool Box(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        var o = s.ToBoxLocal(origin);
        var d = s.ToBoxLocalDirection(dir);
        var h = s.HalfExtents;
        if (MathF.Abs(o.X) <= h.X && MathF.Abs(o.Y) <= h.Y && MathF.Abs(o.Z) <= h.Z) return false;

        // The open interval lets the first slab that isn't parallel set the axis, even when its
        // entry lies behind the origin.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        if (!BoxSlab(o.X, d.X, h.X, 0, ref tEnter, ref tExit, ref axis)) return false;
        if (!BoxSlab(o.Y, d.Y, h.Y, 1, ref tEnter, ref tExit, ref axis)) return false;
        if (!BoxSlab(o.Z, d.Z, h.Z, 2, ref tEnter, ref tExit, ref axis)) return false;
        // The axis stays -1 only if all three slabs counted as parallel, as with a zero direction.
        // A negative entry means the box is behind the ray.
        if (axis < 0 || tEnter < 0f || tEnter > maxDistance) return false;

        distance = tEnter;
        // The ray enters through the face that looks against its travel, so moving towards +X
        // gives a normal of -X.
        var localNormal = axis switch
        {
            0 => new Vector3(d.X > 0f ? -1f : 1f, 0f, 0f),
            1 => new Vector3(0f, d.Y > 0f ? -1f : 1f, 0f),
            _ => new Vector3(0f, 0f, d.Z > 0f ? -1f : 1f),
        };
        normal = s.FromBoxLocalDirection(localNormal);
        return true;
    }

    private static bool BoxSlab(float o, float d, float h, int index, ref float tEnter, ref float tExit, ref int axis)
    {
        if (MathF.Abs(d) < ParallelEpsilon) return MathF.Abs(o) <= h;
        float inv = 1f / d;
        float t0 = (-h - o) * inv, t1 = (h - o) * inv;
        if (t0 > t1) (t0, t1) = (t1, t0);
        // The latest entry decides the face. On a tie, at an edge or corner, the earlier axis is
        // kept.
        if (t0 > tEnter) { tEnter = t0; axis = index; }
        if (t1 < tExit) tExit = t1;
        return tEnter <= tExit;
    }

    private static bool Rounded(in WorldShape s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r = s.Radius;
        if (Vector3.DistanceSquared(ShapeGeometry.ClosestPointOnSegment(s.P0, s.P1, origin), origin) <= r * r) return false;

        // The shape is the union of the two end spheres and the cylinder between them: the first
        // surface the ray meets is the nearest of their first hits.
        float best = float.PositiveInfinity;
        if (Sphere(s.P0, r, origin, dir, out float t) && t < best) { best = t; normal = SafeNormal(origin + dir * t - s.P0, -dir); }
        // A sphere has equal end points, so its second test would only repeat the first.
        if (s.P1 != s.P0 && Sphere(s.P1, r, origin, dir, out t) && t < best) { best = t; normal = SafeNormal(origin + dir * t - s.P1, -dir); }

        var axis = s.P1 - s.P0;
        float length = axis.Length();
        if (length > 1e-6f)
        {
            axis /= length;
            var m = origin - s.P0;
            // Dropping the parts along the axis turns the cylinder into a circle. For a segment
            // (0,0,0) to (0,4,0), radius 1, origin (-3,2,0) and direction +X: a = 1, b = -3, c =
            // 8, disc = 1, so t = 2.
            var dPerp = dir - axis * Vector3.Dot(dir, axis);
            var mPerp = m - axis * Vector3.Dot(m, axis);
            float a = dPerp.LengthSquared();
            // A ray running along the axis can only enter through an end sphere.
            if (a > ParallelEpsilon)
            {
                float b = Vector3.Dot(mPerp, dPerp);
                float c = mPerp.LengthSquared() - r * r;
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    t = (-b - MathF.Sqrt(disc)) / a;
                    float along = Vector3.Dot(m + dir * t, axis);
                    // Past either end the endless cylinder is no part of the shape; the spheres
                    // cover those places.
                    if (t >= 0f && t < best && along >= 0f && along <= length)
                    {
                        best = t;
                        normal = SafeNormal(mPerp + dPerp * t, -dir);
                    }
                }
            }
        }
        // Best still infinite: no surface was met, which a ray of endless reach must not take for a hit.
        if (float.IsPositiveInfinity(best) || best > maxDistance) return false;
        distance = best;
        return true;
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        // With a radius near zero the hit lies on the centre line and gives no usable direction,
        // so the caller's fallback stands in.
        float len2 = v.LengthSquared();
        return len2 > 1e-20f ? v / MathF.Sqrt(len2) : fallback;
    }

    private static bool Sphere(Vector3 center, float r, Vector3 origin, Vector3 dir, out float t)
    {
        t = 0f;
        var m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = m.LengthSquared() - r * r;
        // Outside the sphere and heading away from its centre. The quadratic leaves out its
        // leading factor, which holds only for a unit direction.
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }
}
