using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

/// <summary>A world ray.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera at its object's pose (scale is ignored), looking along its forward (+z) with its
/// up (+y) up and its right (+x) to the right of the screen, left-handed. Screen points are pixels of the
/// interface layer's screen, (0, 0) top-left, y growing downward; the aspect is the screen's.
/// An enabled camera on an active object is a candidate for <see cref="InterfaceLayer.MainCamera"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;

    // Labels and bars ask for many points a frame from a camera that moves once: the view matrix is
    // kept for the pose it was made for, the lens factor for its field of view.
    private bool hasView;
    private Vector3 viewPosition;
    private Quaternion viewRotation;
    private Matrix4x4 view;
    private float tanHalfFor = float.NaN;
    private float tanHalf;

    /// <summary>Width over height of the screen.</summary>
    public float Aspect
    {
        get
        {
            var size = World.Interface.ScreenSize;
            return size.X / size.Y;
        }
    }

    /// <summary>
    /// x, y in screen pixels; z the depth in front of the camera along its forward, in world units
    /// (negative behind it, where x and y come out mirrored through the screen centre).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var tanHalf = TanHalfFieldOfView();
        var view = Vector3.Transform(world, ViewMatrix);
        float depth = view.Z;
        float w = MathF.Abs(depth) < 1e-6f ? (depth < 0f ? -1e-6f : 1e-6f) : depth;
        var size = World.Interface.ScreenSize;
        float ndcX = view.X / (w * tanHalf * Aspect);
        float ndcY = view.Y / (w * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, depth);
    }

    /// <summary>The ray from the camera through a screen point, starting on the near plane, direction of length 1.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var tanHalf = TanHalfFieldOfView();
        var size = World.Interface.ScreenSize;
        float ndcX = screen.X / size.X * 2f - 1f;
        float ndcY = 1f - screen.Y / size.Y * 2f;
        var local = new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, 1f);
        var through = Vector3.Transform(local, Transform.Rotation);
        return new Ray(Transform.Position + through * NearClip, Vector3.Normalize(through));
    }

    /// <summary>Screen pixels per world unit for something facing the camera at <paramref name="depth"/>.</summary>
    public float PixelsPerUnitAt(float depth) =>
        World.Interface.ScreenSize.Y / (2f * MathF.Max(depth, 1e-6f) * TanHalfFieldOfView());

    /// <summary>View matrix (System.Numerics row-vector convention, left-handed).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var position = Transform.Position;
            var rotation = Transform.Rotation;
            if (hasView && position == viewPosition && rotation == viewRotation) return view;
            view = Matrix4x4.CreateLookAtLeftHanded(position, position + Vector3.Transform(Vector3.UnitZ, rotation), Vector3.Transform(Vector3.UnitY, rotation));
            viewPosition = position;
            viewRotation = rotation;
            hasView = true;
            return view;
        }
    }

    /// <summary>Projection matrix for the screen's aspect (left-handed; depth maps to 0 at the near plane, 1 at the far).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            TanHalfFieldOfView();
            if (!(NearClip > 0f) || !(FarClip > NearClip))
                throw new InvalidOperationException($"Camera on '{Name}': clip planes near {NearClip} and far {FarClip} need 0 < near < far.");
            return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * (MathF.PI / 180f), Aspect, NearClip, FarClip);
        }
    }

    private float TanHalfFieldOfView()
    {
        float fov = FieldOfView;
        if (fov == tanHalfFor) return tanHalf;
        // A field of view so narrow that its lens factor rounds to nothing would map every point to infinity.
        float tan = fov > 0f && fov < 180f ? MathF.Tan(fov * (MathF.PI / 360f)) : float.NaN;
        if (!(tan > 0f) || !float.IsFinite(tan))
            throw new InvalidOperationException($"Camera on '{Name}': field of view {fov} must lie between 0 and 180 degrees (and be wide enough to see through).");
        tanHalf = tan;
        tanHalfFor = fov;
        return tanHalf;
    }

    protected internal override void OnEnable() => World.Interface.AddCamera(this);
    protected internal override void OnDisable() => World.Interface.RemoveCamera(this);
}
