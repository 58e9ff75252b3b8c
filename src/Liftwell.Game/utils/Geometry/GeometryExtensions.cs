using System.Numerics;

/// <summary>Angle helpers (degrees) and the intersection of two lines in space.</summary>
public static class GeometryExtensions
{
    /// <summary>The angle wrapped into [0, 360).</summary>
    public static float Clamp0360(this float eulerAngles)
    {
        float r = eulerAngles - MathF.Ceiling(eulerAngles / 360f) * 360f;
        if (r >= 0f) return r;
        r += 360f;
        // A hair below a whole turn rounds up to 360 itself, the turn's start.
        return r < 360f ? r : 0f;
    }

    /// <summary>
    /// <paramref name="angle"/> clamped into the window [<paramref name="min"/>, <paramref name="max"/>] taken on the
    /// turn nearest to the angle, so ClampAngle(350, −30, 30) stays 350 and ClampAngle(200, −30, 30) gives 330.
    /// </summary>
    public static float ClampAngle(this float angle, float min, float max)
    {
        if (min > max) throw new ArgumentException($"ClampAngle: min ({min}) is greater than max ({max}).", nameof(min));
        float n = MathF.Floor((angle - ((min + max) * 0.5f - 180f)) / 360f);
        float shift = n * 360f;
        float low = shift + min, high = shift + max;
        return angle < low ? low : angle > high ? high : angle;
    }

    /// <summary>True when <paramref name="angleToCheck"/> lies on the shorter arc between the two angles, ends included.</summary>
    public static bool IsAngleBetween(this float angleToCheck, float angle1, float angle2) =>
        MathF.Abs(DeltaAngle(angle1, angle2)) >= MathF.Abs(DeltaAngle(angleToCheck, angle1)) + MathF.Abs(DeltaAngle(angleToCheck, angle2));

    /// <summary>
    /// Where the line through <paramref name="linePoint1"/> along <paramref name="lineVec1"/> meets the line through
    /// <paramref name="linePoint2"/> along <paramref name="lineVec2"/>. False, with (0, 0, 0), for parallel lines and
    /// for lines that are not exactly coplanar (a planarity off zero by rounding alone counts as skew).
    /// </summary>
    public static bool LineLineIntersection(out Vector3 intersection, Vector3 linePoint1, Vector3 lineVec1, Vector3 linePoint2, Vector3 lineVec2)
    {
        var d = linePoint2 - linePoint1;
        var c12 = Vector3.Cross(lineVec1, lineVec2);
        var c32 = Vector3.Cross(d, lineVec2);
        float planar = Vector3.Dot(d, c12);
        float lengthSquared = c12.LengthSquared();
        if (!Approximately(planar, 0f) || Approximately(lengthSquared, 0f))
        {
            intersection = Vector3.Zero;
            return false;
        }
        float s = Vector3.Dot(c32, c12) / lengthSquared;
        intersection = linePoint1 + lineVec1 * s;
        return true;
    }

    /// <summary>The shortest signed turn from <paramref name="a"/> to <paramref name="b"/>, in (−180, 180].</summary>
    internal static float DeltaAngle(float a, float b)
    {
        float t = b - a;
        float r = t - MathF.Floor(t / 360f) * 360f;
        return r > 180f ? r - 360f : r;
    }

    internal static bool Approximately(float x, float y) =>
        MathF.Abs(y - x) < MathF.Max(0.000001f * MathF.Max(MathF.Abs(x), MathF.Abs(y)), float.Epsilon * 8f);
}
