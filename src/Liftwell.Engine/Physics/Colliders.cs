using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Physics;

// CONTRACT (engine runtime): the physics helper fills in the behaviour; keep these public members.

/// <summary>
/// A collision shape on its object's layer. A trigger collider raises enter and exit events with the
/// colliders that overlap it (where the layer matrix allows); a solid one blocks character controllers
/// and is what navigation bakes as an obstacle when its object is static.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>True for a trigger volume: it reports overlaps and blocks nothing.</summary>
    public bool IsTrigger;

    /// <summary>True for colliders that never move (walls, furniture): they are baked into navigation.</summary>
    public bool IsStatic;

    /// <summary>The layer of this collider (its object's layer).</summary>
    public int Layer => GameObject.Layer;

    /// <summary>World-space axis-aligned bounds of the shape at the current pose.</summary>
    public abstract Bounds WorldBounds { get; }

    /// <summary>The point of this shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);
}

/// <summary>A box of <see cref="Size"/> around <see cref="Collider.Center"/>, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;
    public override Bounds WorldBounds => throw new NotImplementedException();
    public override Vector3 ClosestPoint(Vector3 point) => throw new NotImplementedException();
}

/// <summary>A sphere of <see cref="Radius"/> (scaled by the object's largest scale axis).</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;
    public override Bounds WorldBounds => throw new NotImplementedException();
    public override Vector3 ClosestPoint(Vector3 point) => throw new NotImplementedException();
}

/// <summary>A capsule of <see cref="Radius"/> and total <see cref="Height"/> along the local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;
    public float Height = 2f;
    public override Bounds WorldBounds => throw new NotImplementedException();
    public override Vector3 ClosestPoint(Vector3 point) => throw new NotImplementedException();
}

/// <summary>Which sides a <see cref="CharacterController.Move"/> touched something.</summary>
[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by displacements. <see cref="Move"/> applies the whole displacement in one
/// call, stopping at and sliding along solid (non-trigger) colliders; it never tunnels through thin walls.
/// It also counts as a solid capsule collider for trigger volumes it walks into.
/// </summary>
public sealed class CharacterController : Collider
{
    public float Radius = 0.4f;
    public float Height = 1.8f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.02f;

    public Vector3 Velocity { get; private set; }
    public bool IsGrounded { get; private set; }

    public CollisionFlags Move(Vector3 displacement) => throw new NotImplementedException();

    public override Bounds WorldBounds => throw new NotImplementedException();
    public override Vector3 ClosestPoint(Vector3 point) => throw new NotImplementedException();
}
