using System.Numerics;
using Liftwell.Engine.Scene;

namespace Liftwell.Engine.Interface;

// CONTRACT (engine runtime): the interface helper fills in the behaviour; keep these public members.

/// <summary>A world ray.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera at its object's pose, looking along its forward (+z). Screen points are pixels of
/// the interface layer's screen, (0, 0) top-left, y growing downward.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 50f;
    public float NearClip = 0.1f;
    public float FarClip = 200f;

    /// <summary>x, y in screen pixels; z the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => throw new NotImplementedException();

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screen) => throw new NotImplementedException();

    /// <summary>View matrix (System.Numerics row-vector convention, left-handed).</summary>
    public Matrix4x4 ViewMatrix => throw new NotImplementedException();

    /// <summary>Projection matrix for the screen's aspect (left-handed).</summary>
    public Matrix4x4 ProjectionMatrix => throw new NotImplementedException();
}
