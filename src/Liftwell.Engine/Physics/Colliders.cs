using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

/// <summary>
/// A collision shape on its object's layer. A trigger collider raises enter and exit events with the
/// colliders that overlap it (where the layer matrix allows); a solid one blocks character controllers
/// and is what navigation bakes as an obstacle when its object is static.
/// <para>A collider takes part in physics while it is enabled and its object is active: it joins the
/// world's physics when enabled (OnEnable) and leaves it when disabled, deactivated or destroyed
/// (OnDisable), dropping its overlaps without exit events. Its shape follows the object's world
/// position, rotation and scale (<see cref="Transform.LossyScale"/>).</para>
/// </summary>
public abstract class Collider : Behaviour
{
    // The shape's settings are properties so that an edit reaches the physics: it only re-reads colliders
    // that moved or changed since the last pass, not every collider every frame.
    [SceneField] private Vector3 center;
    [SceneField] private bool isTrigger;
    [SceneField] private bool isStatic;

    /// <summary>Centre of the shape in the object's local space (scaled and turned with the object).</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; ShapeChanged(); }
    }

    /// <summary>True for a trigger volume: it reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; ShapeChanged(); }
    }

    /// <summary>
    /// True for colliders that never move (walls, furniture): they are baked into navigation. Two static
    /// colliders never raise trigger events with each other.
    /// </summary>
    public bool IsStatic
    {
        get => isStatic;
        set { isStatic = value; ShapeChanged(); }
    }

    /// <summary>The layer of this collider (its object's layer).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>World-space axis-aligned bounds of the shape at the current pose.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The point of this shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>Index of this collider in its world's physics tables, or -1 while it takes no part.</summary>
    internal int Slot { get; set; } = -1;

    /// <summary>Changes every time the collider joins the physics (0 while it takes no part), so pairs seen
    /// before a switch-off are recognised as gone.</summary>
    internal uint RegistrationId { get; set; }

    /// <summary>Set once a fault of this collider was logged, so a per-frame fault is written once.</summary>
    internal bool FaultReported { get; set; }

    /// <summary>The shape in world space at the object's current pose.</summary>
    internal abstract void ComputeWorldShape(out WorldShape shape);

    /// <summary>The shape's own sizes, compared when the collider is re-read to notice whether an edit changed them.</summary>
    internal abstract Vector4 ShapeParameters { get; }

    /// <summary>Tells the physics that a setting of the shape changed (taken at the next pass).</summary>
    private protected void ShapeChanged()
    {
        if (Slot >= 0) World.Physics.OnColliderSettingChanged(this);
    }

    private protected WorldShape CurrentShape()
    {
        ComputeWorldShape(out var shape);
        return shape;
    }

    protected internal sealed override void OnEnable() => World.Physics.Register(this);

    protected internal sealed override void OnDisable() => World.Physics.Unregister(this);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    [SceneField] private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set { size = value; ShapeChanged(); }
    }

    public override Bounds WorldBounds => CurrentShape().Bounds;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var shape = CurrentShape();
        return ShapeGeometry.ClosestPoint(shape, point);
    }

    internal override Vector4 ShapeParameters => new(Size, 0f);

    internal override void ComputeWorldShape(out WorldShape shape)
    {
        WorldShape.Pose(Transform, Center, out var center, out var rotation, out var scale);
        shape = WorldShape.Box(center, rotation, Size * Vector3.Abs(scale) * 0.5f);
    }
}

/// <summary>A sphere of <see cref="Radius"/> (scaled by the object's largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    [SceneField] private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = value; ShapeChanged(); }
    }

    public override Bounds WorldBounds => CurrentShape().Bounds;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var shape = CurrentShape();
        return ShapeGeometry.ClosestPoint(shape, point);
    }

    internal override Vector4 ShapeParameters => new(Radius, 0f, 0f, 0f);

    internal override void ComputeWorldShape(out WorldShape shape)
    {
        WorldShape.Pose(Transform, Center, out var center, out _, out var scale);
        shape = WorldShape.Rounded(center, center, Radius * WorldShape.MaxAbs(scale));
    }
}

/// <summary>
/// A capsule of <see cref="Radius"/> and total <see cref="Height"/> along the local y axis. The radius is
/// scaled by the larger of the x and z scales, the height by the y scale; a height below twice the
/// radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SceneField] private float radius = 0.5f;
    [SceneField] private float height = 2f;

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

    public override Bounds WorldBounds => CurrentShape().Bounds;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var shape = CurrentShape();
        return ShapeGeometry.ClosestPoint(shape, point);
    }

    internal override Vector4 ShapeParameters => new(Radius, Height, 0f, 0f);

    internal override void ComputeWorldShape(out WorldShape shape)
    {
        WorldShape.Pose(Transform, Center, out var center, out var rotation, out var scale);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        shape = WorldShape.Capsule(center, up, Radius * WorldShape.MaxAbs(scale.X, scale.Z), Height * MathF.Abs(scale.Y));
    }
}

/// <summary>Which sides a <see cref="CharacterController.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }
