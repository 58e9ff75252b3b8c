using System.Numerics;

/// <summary>Launch helpers for thrown objects.</summary>
public static class PhysicsExtensions
{
    /// <summary>Standard gravity, pointing down.</summary>
    public static readonly Vector3 StandardGravity = new(0f, -9.81f, 0f);

    /// <summary>The launch velocity at elevation <paramref name="angle"/> (degrees) that lands on <paramref name="target"/> under standard gravity.</summary>
    public static Vector3 CalcBallisticVelocityVector(this Vector3 source, Vector3 target, float angle) =>
        CalcBallisticVelocityVector(source, target, angle, StandardGravity);

    /// <summary>
    /// The launch velocity that makes a projectile leaving <paramref name="source"/> at elevation
    /// <paramref name="angle"/> (degrees above the ground plane) land on <paramref name="target"/> under
    /// <paramref name="gravity"/> (only its length is used; it pulls down). The target may lie higher or lower
    /// than the source. Zero when source and target coincide.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The elevation is not strictly between 0 and 90 degrees, gravity is zero,
    /// the target lies straight above or below the source, or it is too high to be reached at that elevation.</exception>
    public static Vector3 CalcBallisticVelocityVector(this Vector3 source, Vector3 target, float angle, Vector3 gravity)
    {
        if (source == target) return Vector3.Zero;
        if (!(angle > 0f && angle < 90f))
            throw new ArgumentOutOfRangeException(nameof(angle), angle, "The elevation of a ballistic launch must lie strictly between 0 and 90 degrees.");
        float g = gravity.Length();
        if (!(g > 0f) || !float.IsFinite(g)) throw new ArgumentOutOfRangeException(nameof(gravity), gravity, "Gravity must be a finite, non-zero vector.");

        var dir = new Vector3(target.X - source.X, 0f, target.Z - source.Z);
        float h = target.Y - source.Y;
        float dist = dir.Length();
        if (dist <= 0f) throw new ArgumentOutOfRangeException(nameof(target), target, "A target straight above or below the source cannot be reached by an angled launch.");
        double a = angle * 0.017453292;
        double tan = Math.Tan(a);
        // Height reached over the horizontal distance on a straight line at the elevation, minus the target's height:
        // the drop gravity must account for. Zero or less means the target is on or above that line.
        double rise = dist * tan - h;
        if (rise <= 0) throw new ArgumentOutOfRangeException(nameof(target), target, $"The target is too high to be reached at an elevation of {angle} degrees.");
        double cos = Math.Cos(a);
        double speed = Math.Sqrt(g * (double)dist * dist / (2.0 * cos * cos * rise));
        dir.Y = (float)(dist * tan);
        return Vector3.Normalize(dir) * (float)speed;
    }
}
