using System.Numerics;

namespace Liftwell.Engine.Scene;

/// <summary>Quaternion helpers in the engine's convention (y up, forward +z, right +x, angles in degrees).</summary>
public static class Rotations
{
    private const float Deg2Rad = MathF.PI / 180f;
    private const float Rad2Deg = 180f / MathF.PI;

    /// <summary>
    /// The rotation whose forward (+z) points along <paramref name="forward"/> and whose up is as near to
    /// <paramref name="up"/> as possible. A zero direction gives the identity; a direction parallel to
    /// up picks a stable fallback up axis. A direction that is not a number gives the identity too.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (!IsDirection(forward)) return Quaternion.Identity;
        var f = UnitDirection(forward);
        var r = Vector3.Cross(up, f);
        float rr = r.LengthSquared();
        if (!(rr >= 1e-10f) || float.IsInfinity(rr)) // up along the direction, or up no number
        {
            var fallbackUp = MathF.Abs(f.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX;
            r = Vector3.Cross(fallbackUp, f);
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Rows of the rotation matrix are the images of the unit axes (row-vector convention).
        var m = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>
    /// A finite, non-zero direction made one long. One whose squared length overflows or underflows a float (a
    /// point far away, a tiny step) is divided by its largest part first, so it still points where it points.
    /// </summary>
    public static Vector3 UnitDirection(Vector3 direction)
    {
        float lengthSquared = direction.LengthSquared();
        if (lengthSquared >= 1e-30f && lengthSquared < float.PositiveInfinity) return direction / MathF.Sqrt(lengthSquared);
        var scaled = direction / MathF.Max(MathF.Abs(direction.X), MathF.Max(MathF.Abs(direction.Y), MathF.Abs(direction.Z)));
        return scaled / scaled.Length();
    }

    /// <summary>True for a direction that can be looked along: numbers, and not (nearly) zero.</summary>
    public static bool IsDirection(Vector3 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && !(v.LengthSquared() < 1e-12f);

    /// <summary>True for a quaternion that stands for a rotation once normalised: numbers, not all zero.</summary>
    public static bool IsRotation(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
        && (q.X != 0f || q.Y != 0f || q.Z != 0f || q.W != 0f);

    /// <summary>Rotation from Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion FromEulerDegrees(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * Deg2Rad, euler.X * Deg2Rad, euler.Z * Deg2Rad);

    public static Quaternion FromEulerDegrees(float x, float y, float z) => FromEulerDegrees(new Vector3(x, y, z));

    /// <summary>Euler angles in degrees in [0, 360), inverse of <see cref="FromEulerDegrees(Vector3)"/>.</summary>
    public static Vector3 ToEulerDegrees(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Yaw (y), pitch (x), roll (z) for the y-x-z order used by CreateFromYawPitchRoll.
        float sinPitch = 2f * (q.W * q.X - q.Y * q.Z);
        if (MathF.Abs(sinPitch) >= 0.9999999f)
        {
            // Straight up or down, yaw and roll turn about the same axis and the formulas below read noise: the
            // whole turn is given to yaw, read off where the right axis points on the floor.
            var right = Vector3.Transform(Vector3.UnitX, q);
            float turn = MathF.Atan2(-right.Z, right.X);
            return new Vector3(Wrap(MathF.CopySign(90f, sinPitch)), Wrap(turn * Rad2Deg), 0f);
        }
        float pitch = MathF.Asin(sinPitch);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * Rad2Deg), Wrap(yaw * Rad2Deg), Wrap(roll * Rad2Deg));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>Rotates from <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDegrees"/>.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, maxDegrees / angle);
    }

    /// <summary>Rotation about the world y axis by <paramref name="degrees"/> (positive turns forward toward right).</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees < 0f) degrees += 360f;
        if (degrees >= 360f - 1e-4f) degrees = 0f;
        return degrees;
    }
}
