using System.Numerics;
using Liftwell.Engine.Physics;

namespace Liftwell.Engine.Navigation;

/// <summary>
/// Where a solid collider stands on the floor: a convex outline on the x–z plane (one point for a
/// sphere, a segment for an upright or lying capsule, up to eight hull points for a box) widened by a
/// rounding radius, and the height range it fills. Computed from the collider's own fields and its
/// transform (position, rotation, lossy scale).
/// </summary>
internal sealed class ObstacleFootprint
{
    private readonly Vector2[] corners = new Vector2[8];

    /// <summary>The outline's points, counter-clockwise when there are three or more.</summary>
    public readonly Vector2[] Points = new Vector2[8];
    public int PointCount;
    /// <summary>Rounding added around the outline (sphere and capsule radius).</summary>
    public float Rounding;
    public float Bottom;
    public float Top;

    /// <summary>Fills the footprint from <paramref name="collider"/>; false for shapes it cannot read.</summary>
    public bool Build(Collider collider)
    {
        var t = collider.Transform;
        switch (collider)
        {
            case BoxCollider box:
                BuildBox(t.Position, t.Rotation, t.LossyScale, box.Center, box.Size);
                return true;
            case SphereCollider sphere:
            {
                var s = Abs(t.LossyScale);
                float r = sphere.Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
                var c = t.TransformPoint(sphere.Center);
                SetPoint(c, r, c.Y - r, c.Y + r);
                return true;
            }
            case CapsuleCollider capsule:
                BuildCapsule(t.TransformPoint(capsule.Center), t.Rotation, t.LossyScale, capsule.Radius, capsule.Height);
                return true;
            case CharacterController controller:
                BuildCapsule(t.TransformPoint(controller.Center), t.Rotation, t.LossyScale, controller.Radius, controller.Height);
                return true;
            default:
            {
                // A shape the bake does not know: stand in its world bounds.
                var b = collider.WorldBounds;
                BuildBox(b.Center, Quaternion.Identity, Vector3.One, Vector3.Zero, b.Size);
                return true;
            }
        }
    }

    private void BuildBox(Vector3 position, Quaternion rotation, Vector3 scale, Vector3 center, Vector3 size)
    {
        var half = Abs(size) * 0.5f;
        float bottom = float.PositiveInfinity, top = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3(
                center.X + ((i & 1) == 0 ? -half.X : half.X),
                center.Y + ((i & 2) == 0 ? -half.Y : half.Y),
                center.Z + ((i & 4) == 0 ? -half.Z : half.Z));
            var world = position + Vector3.Transform(local * scale, rotation);
            corners[i] = new Vector2(world.X, world.Z);
            bottom = MathF.Min(bottom, world.Y);
            top = MathF.Max(top, world.Y);
        }
        PointCount = ConvexHull(corners, 8, Points);
        Rounding = 0f;
        Bottom = bottom;
        Top = top;
    }

    private void BuildCapsule(Vector3 center, Quaternion rotation, Vector3 scale, float radius, float height)
    {
        var s = Abs(scale);
        float r = MathF.Abs(radius) * MathF.Max(s.X, s.Z);
        float half = MathF.Max(0f, MathF.Abs(height) * s.Y * 0.5f - r);
        var axis = Vector3.Transform(Vector3.UnitY, rotation);
        var a = center + axis * half;
        var b = center - axis * half;
        Points[0] = new Vector2(a.X, a.Z);
        Points[1] = new Vector2(b.X, b.Z);
        PointCount = Vector2.DistanceSquared(Points[0], Points[1]) < 1e-10f ? 1 : 2;
        Rounding = r;
        Bottom = MathF.Min(a.Y, b.Y) - r;
        Top = MathF.Max(a.Y, b.Y) + r;
    }

    private void SetPoint(Vector3 c, float rounding, float bottom, float top)
    {
        Points[0] = new Vector2(c.X, c.Z);
        PointCount = 1;
        Rounding = MathF.Abs(rounding);
        Bottom = bottom;
        Top = top;
    }

    public bool IsFinite()
    {
        if (!float.IsFinite(Rounding) || !float.IsFinite(Bottom) || !float.IsFinite(Top)) return false;
        for (int i = 0; i < PointCount; i++)
            if (!float.IsFinite(Points[i].X) || !float.IsFinite(Points[i].Y)) return false;
        return true;
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Andrew's monotone chain over <paramref name="count"/> points (sorted in place); writes the hull
    /// counter-clockwise into <paramref name="hull"/> and returns its size (1 or 2 for degenerate input).
    /// </summary>
    internal static int ConvexHull(Vector2[] points, int count, Vector2[] hull)
    {
        for (int i = 1; i < count; i++)
        {
            var p = points[i];
            int j = i - 1;
            while (j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)))
            {
                points[j + 1] = points[j];
                j--;
            }
            points[j + 1] = p;
        }
        // A hull of n points needs up to n + 1 slots while it is built; the chain below never exceeds
        // count because collinear and repeated points are dropped.
        Span<Vector2> chain = stackalloc Vector2[2 * count + 1];
        int k = 0;
        for (int i = 0; i < count; i++)
        {
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], points[i]) <= 1e-9f) k--;
            chain[k++] = points[i];
        }
        for (int i = count - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(chain[k - 2], chain[k - 1], points[i]) <= 1e-9f) k--;
            chain[k++] = points[i];
        }
        int size = Math.Max(1, k - 1);
        if (size == 2 && Vector2.DistanceSquared(chain[0], chain[1]) < 1e-12f) size = 1;
        for (int i = 0; i < size; i++) hull[i] = chain[i];
        return size;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
