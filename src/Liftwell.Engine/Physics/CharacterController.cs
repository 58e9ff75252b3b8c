using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

/// <summary>
/// An upright capsule moved by displacements. <see cref="Move"/> applies the whole displacement in one
/// call, stopping at and sliding along solid (non-trigger) colliders; it never tunnels through thin walls.
/// It also counts as a solid capsule collider for trigger volumes it walks into.
/// <para>The capsule stays upright whatever the object's rotation; <see cref="Collider.Center"/> defaults to
/// half the height above the object's origin, so a character whose origin is at its feet stands on it.
/// Colliders on the controller's own object and below it (what the character carries) never block it,
/// nor do layers the layer matrix keeps apart from the controller's layer.</para>
/// </summary>
public sealed class CharacterController : Collider
{
    [SceneField] private float radius = 0.4f;
    [SceneField] private float height = 1.8f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public float Height
    {
        get => height;
        set { height = value; ShapeChanged(); }
    }
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.02f;

    public CharacterController() => Center = new Vector3(0f, Height * 0.5f, 0f);

    /// <summary>The motion of the last <see cref="Move"/> divided by the frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>True when the last <see cref="Move"/> ended touching something below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>
    /// Moves the object by <paramref name="displacement"/> in one call: the capsule is swept along it,
    /// stops at the first solid collider it would touch, slides along it with what is left, and so on
    /// (a few contacts at most per call). Returns the sides on which it touched something. A controller
    /// that is disabled or inactive does not move and logs an error.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!float.IsFinite(displacement.X) || !float.IsFinite(displacement.Y) || !float.IsFinite(displacement.Z))
            throw new ArgumentException($"CharacterController.Move on '{Name}': the displacement {displacement} is not finite.", nameof(displacement));
        if (Slot < 0)
        {
            if (!FaultReported)
            {
                FaultReported = true;
                World.Log.Error($"CharacterController.Move on '{Name}': the controller is disabled or its object is inactive; it does not move.");
            }
            return CollisionFlags.None;
        }
        var start = Transform.Position;
        var flags = World.Physics.MoveController(this, displacement, out var end);
        float dt = World.Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        return flags;
    }

    public override Bounds WorldBounds => CurrentShape().Bounds;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var shape = CurrentShape();
        return ShapeGeometry.ClosestPoint(shape, point);
    }

    internal override Vector4 ShapeParameters => new(Radius, Height, 0f, 0f);

    /// <summary>World radius and half length of the capsule's axis at the given scale.</summary>
    internal void CapsuleSize(Vector3 scale, out float radius, out float halfAxis)
    {
        radius = MathF.Abs(Radius) * WorldShape.MaxAbs(scale.X, scale.Z);
        halfAxis = MathF.Max(0f, MathF.Abs(Height * scale.Y) * 0.5f - radius);
    }

    internal override void ComputeWorldShape(out WorldShape shape)
    {
        WorldShape.Pose(Transform, Center, out var center, out _, out var scale);
        CapsuleSize(scale, out float radius, out float half);
        shape = WorldShape.Rounded(center - Vector3.UnitY * half, center + Vector3.UnitY * half, radius);
    }
}
